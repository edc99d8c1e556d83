using System.Numerics;
using BenchmarkDotNet.Attributes;
using LitJson;
using Moonshell.Editor.Level;
using Moonshell.Script.Json;

namespace Moonshell.Benchmarks;

/// <summary>
/// Saving both files of a 200 × 200 level with every cell touched and 500 bound groups, and reading its edit
/// file back, against the JSON library's own compact text of the same two documents.
/// </summary>
[SimpleJob(iterationCount: 5, warmupCount: 2)]
[MemoryDiagnoser]
public class LevelFileBenchmarks
{
    private LevelData level = null!;
    private JsonData editDocument = null!;
    private JsonData gameDocument = null!;
    private string folder = "";
    private string editFile = "";

    [GlobalSetup]
    public void Setup()
    {
        level = BuildLevel();
        editDocument = SaveTool.GetEditLevelJson(level);
        gameDocument = SaveTool.GetLevelJson(level);
        folder = Directory.CreateTempSubdirectory("moonshell-bench-").FullName;
        editFile = SaveTool.WriteEditCfg(level, folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int LibraryCompactText() => JsonTextForms.Compact(editDocument).Length + JsonTextForms.Compact(gameDocument).Length;

    /// <summary>Only the text forms of both files, from the same built documents as the baseline.</summary>
    [Benchmark]
    public int TextOfBuiltDocuments()
    {
        string edit = JsonTextForms.LayOut(LevelJsonWriter.ToCompact(editDocument), true);
        string game = JsonTextForms.ToLua(JsonTextForms.LayOut(LevelJsonWriter.ToCompact(gameDocument), true));
        return edit.Length + game.Length;
    }

    [Benchmark]
    public int SaveBothFiles() => SaveTool.WriteEditCfg(level, folder).Length + SaveTool.WriteLevelCfg(level, folder).Length;

    [Benchmark]
    public int ReadEditFile()
    {
        LevelData read = SaveTool.ImportEditLevel(SaveTool.ReadEditLevelJson(editFile)!);
        read.Discard();
        return read.allCell.Count;
    }

    private static LevelData BuildLevel()
    {
        const int Side = 200;
        var built = new LevelData(Side, Side, "bench") { ID = 1, pointCenter = new Vector2(120.5f, 88.25f), maprotate = 45f };
        var cells = new List<CellProp>(Side * Side);
        for (int column = 0; column < Side; column++)
        {
            for (int row = 0; row < Side; row++)
                cells.Add(built.GetCellProp(column * 10000 + row));
        }
        for (int i = 0; i < cells.Count; i++)
        {
            CellProp cell = cells[i];
            cell.Type = (CellType)(i % 3);
            cell.effClick = "eff_click_" + (i % 17);
            if (i % 7 == 0)
                cell.notes = "注意：第" + i + "格";
            cell.cellObstacle.hight = i % 500;
            cell.cellObstacle.crossType = i % 8;
            cell.cellNone.recomType = i % 64;
            if (cell.Type == CellType.Obj)
            {
                cell.cellObj.modelid = 1000 + i % 50;
                cell.cellObj.addObjState(new CellObj.ObjState { typename = "idle", offpram = "0.5,1,2", rotpram = "0,90,0" });
                cell.cellObj.addObjState(new CellObj.ObjState { typename = "open", offpram = "", rotpram = "0,180,0" });
            }
            if (i % 10 == 0)
            {
                var point = new MonsterPoint { waveidx = i % 19 + 1, pathid = 1, startTime = i % 60 };
                point.monsterProps.Add(new MonsterProp { monsterId = 3, name = "史莱姆", num = 4, interval = 500 });
                point.monsterProps.Add(new MonsterProp { monsterId = 9, name = "蝙蝠", num = 2, interval = 250 });
                cell.monsterPoints.Add(point);
            }
        }
        // 500 groups of four neighbouring cells of a column.
        for (int g = 0; g < 500; g++)
            CellBox.SetAllBindingCells(cells.GetRange(g * 8, 4));
        var path = new PathData();
        for (int p = 0; p < 50; p++)
            path.AddPoint(p * 10000 + 100);
        built.AddPath(path);
        return built;
    }
}
