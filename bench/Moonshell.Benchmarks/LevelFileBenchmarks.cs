/*
 * Times writing and reading level files, with both classes working on the level that
 * LevelFileBench.BuildLevel fills. The save class keeps that level in memory and writes it through
 * SaveTool or, as the baseline, through WriteEditModel. The read class saves the level once in
 * Setup, discards it, and then reads the file back in three ways. Each class works in a temporary
 * folder of its own, which Cleanup removes with all its files.
 */
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Moonshell.Editor.Level;

namespace Moonshell.Benchmarks;

/// <summary>
/// Saving the edit file of a 200 × 200 level with every cell touched and 500 bound groups, against
/// <see cref="Utf8JsonWriter"/> writing the same model's values under the same keys into a file.
/// </summary>
[SimpleJob(iterationCount: 5, warmupCount: 2)]
[MemoryDiagnoser]
public class LevelFileSaveBenchmarks
{
    private LevelData level = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        level = LevelFileBench.BuildLevel();
        folder = Directory.CreateTempSubdirectory("moonshell-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public long Utf8JsonWriterSameModel()
    {
        string path = Path.Combine(folder, "plain.json");
        // Both must be closed before the length is read: the writer is disposed first and flushes
        // its buffer into the file, then the file itself closes. Otherwise the length could come
        // out short.
        using (var file = File.Create(path))
        using (var w = new Utf8JsonWriter(file))
            LevelFileBench.WriteEditModel(level, w);
        return new FileInfo(path).Length;
    }

    /// <summary>
    /// SaveTool returns the path it wrote, so the number returned here is the path's length in
    /// characters, not the file's size; it only gives the benchmark a result.
    /// </summary>
    [Benchmark]
    public int SaveEditFile() => SaveTool.WriteEditCfg(level, folder).Length;

    [Benchmark]
    public int SaveGameFile() => SaveTool.WriteLevelCfg(level, folder).Length;
}

/// <summary>Reading that edit file back into a level, against <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/> of its bytes.</summary>
[SimpleJob(iterationCount: 5, warmupCount: 2)]
[MemoryDiagnoser]
public class LevelFileReadBenchmarks
{
    private string folder = "";
    private string editFile = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("moonshell-bench-").FullName;
        LevelData level = LevelFileBench.BuildLevel();
        editFile = SaveTool.WriteEditCfg(level, folder);
        // Only the file is needed from here on, so the level is let go before any reading is
        // timed.
        level.Discard();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Reading the bytes from disk is part of the measured time, as it is for the benchmarks that
    /// go through SaveTool. GetProperty throws if the file has no allCell key.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(editFile));
        return document.RootElement.GetProperty("allCell").GetArrayLength();
    }

    [Benchmark]
    public int ReadEditFile()
    {
        // Each run discards the level it read, so that levels do not pile up over the iterations.
        LevelData read = SaveTool.ReadEditLevel(editFile);
        read.Discard();
        return read.allCell.Count;
    }

    /// <summary>The same file through the JSON document library's tree, as hand-edited files are read.</summary>
    [Benchmark]
    public int ReadEditFileThroughDocument()
    {
        // Two steps are timed together: parsing the file into a tree, then building the level from
        // that tree.
        LevelData read = SaveTool.ImportEditLevel(SaveTool.ReadEditLevelJson(editFile)!);
        read.Discard();
        return read.allCell.Count;
    }
}

/// <summary>
/// Holds the level that both benchmark classes share and the hand-written writer used as the save
/// baseline. The level is filled by fixed arithmetic on the cell's number, without random values,
/// so each run measures the same content.
/// </summary>
internal static class LevelFileBench
{
    public static LevelData BuildLevel()
    {
        const int Side = 200;
        var built = new LevelData(Side, Side, "bench") { ID = 1, pointCenter = new Vector2(120.5f, 88.25f), maprotate = 45f };
        // Filled column by column, so a cell's place in the list is column × 200 + row. Its id is
        // column × 10000 + row instead: column 3, row 7 is id 30007 at place 607.
        var cells = new List<CellProp>(Side * Side);
        for (int column = 0; column < Side; column++)
        {
            for (int row = 0; row < Side; row++)
                cells.Add(built.GetCellProp(column * 10000 + row));
        }
        // The remainders below spread different values over the cells, so the file is not one
        // block repeated 40,000 times.
        for (int i = 0; i < cells.Count; i++)
        {
            CellProp cell = cells[i];
            cell.Type = (CellType)(i % 3);
            cell.effClick = "eff_click_" + (i % 17);
            // Every seventh cell has a note in Chinese, so the writers also meet text outside
            // ASCII.
            if (i % 7 == 0)
                cell.notes = "注意：第" + i + "格";
            cell.cellObstacle.hight = i % 500;
            cell.cellObstacle.crossType = i % 8;
            cell.cellNone.recomType = i % 64;
            // One cell in three is of this type, and each gets two states; the other cells are
            // left with no states added.
            if (cell.Type == CellType.Obj)
            {
                cell.cellObj.modelid = 1000 + i % 50;
                cell.cellObj.addObjState(new CellObj.ObjState { typename = "idle", offpram = "0.5,1,2", rotpram = "0,90,0" });
                cell.cellObj.addObjState(new CellObj.ObjState { typename = "open", offpram = "", rotpram = "0,180,0" });
            }
            // Every tenth cell, 4,000 in all, gets one monster point with two kinds of monster.
            // Waves run from 1 to 19.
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
        // A straight path along row 100 through columns 0 to 49, using the same ids as the cells:
        // 100, 10100, up to 490100.
        for (int p = 0; p < 50; p++)
            path.AddPoint(p * 10000 + 100);
        built.AddPath(path);
        return built;
    }

    /// <summary>The edit file's keys and values, as plainly as the library writes them.</summary>
    public static void WriteEditModel(LevelData level, Utf8JsonWriter w)
    {
        // The keys are literals and do not always match the member names, for example "height" for
        // hight and "celloffset" for pointcell. A key changed in the edit file has to be changed
        // here too, or the baseline no longer writes the same model.
        w.WriteStartObject();
        w.WriteString("Name", level.Name);
        w.WriteString("mapname", level.mapname);
        w.WriteNumber("ID", level.ID);
        w.WriteNumber("width", level.width);
        w.WriteNumber("height", level.hight);
        w.WriteString("BGM", level.BGM);
        w.WriteNumber("heronum", level.heroNum);
        w.WriteNumber("ce", level.ce);
        Vector(w, "pointCenter", level.pointCenter.X, level.pointCenter.Y);
        Vector(w, "celloffset", level.pointcell.X, level.pointcell.Y);
        Vector(w, "rolepos", level.pointrole.X, level.pointrole.Y);
        w.WriteNumber("rolerotate", level.rolerotate);
        // Widened to double, which is written with more digits when the float is not exact: 45
        // stays 45, but 0.1 would become 0.10000000149011612.
        w.WriteNumber("maprotate", (double)level.maprotate);
        // Written empty whatever the level holds, as is "events" below; BuildLevel adds nothing to
        // either.
        w.WriteStartArray("recomhero");
        w.WriteEndArray();
        w.WriteStartArray("Box");
        // Ids already written as part of a group. Each group is written once, when its first cell
        // comes up: cells 0 to 3 give [0,1,2,3], and cells 1, 2 and 3 are then skipped.
        var written = new HashSet<int>();
        foreach (CellProp cell in level.allCell)
        {
            if (written.Contains(cell.Idx))
                continue;
            w.WriteStartArray();
            foreach (CellProp member in cell.Box.cellList)
            {
                w.WriteNumberValue(member.Idx);
                written.Add(member.Idx);
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("events");
        w.WriteEndArray();
        w.WriteStartArray("allCell");
        foreach (CellProp cell in level.allCell)
        {
            w.WriteStartObject();
            w.WriteNumber("Idx", cell.Idx);
            // Enums are written as their number, so renaming a type leaves the file as it was,
            // while renumbering one changes it.
            w.WriteNumber("Type", (int)cell.Type);
            Vector(w, "monpos", cell.monpos.X, cell.monpos.Y);
            w.WriteString("clickeff", cell.effClick);
            w.WriteString("soundeff", cell.effSound);
            w.WriteString("intelligencepoint", cell.intelligencepoint);
            w.WriteString("normaleff", cell.effNormal);
            // A null string is written as JSON null, so the key is there for cells without a note
            // as well.
            w.WriteString("notes", cell.notes);
            w.WriteNumber("noteLevel", cell.noteLevel);
            w.WriteBoolean("isColorEgg", cell.isColorEgg);
            w.WriteNumber("coloreggid", cell.coloreggid);
            Vector(w, "coloreggpos", cell.coloreggpos.X, cell.coloreggpos.Y, cell.coloreggpos.Z);
            Vector(w, "coloreggrotate", cell.coloreggrotate.X, cell.coloreggrotate.Y, cell.coloreggrotate.Z);
            w.WriteNumber("coloreggwave", cell.coloreggwave);
            w.WriteNumber("coloreggwait", cell.coloreggwait);
            // Cells with no monster points still get the key, with an empty array.
            w.WriteStartArray("monsterPoints");
            foreach (MonsterPoint point in cell.monsterPoints)
            {
                w.WriteStartObject();
                w.WriteNumber("waveidx", point.waveidx);
                w.WriteNumber("factor", point.factor);
                w.WriteNumber("pathid", point.pathid);
                w.WriteNumber("startTime", point.startTime);
                w.WriteNumber("endTime", point.endTime);
                w.WriteStartArray("monsterProps");
                foreach (MonsterProp kind in point.monsterProps)
                {
                    w.WriteStartObject();
                    w.WriteNumber("monsterId", kind.monsterId);
                    w.WriteString("name", kind.name);
                    w.WriteNumber("num", kind.num);
                    w.WriteNumber("interval", kind.interval);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // This object and the two after it are written for every cell, whichever type it has,
            // so all cells carry the same set of keys.
            w.WriteStartObject("cellNone");
            w.WriteNumber("recomHero", cell.cellNone.recomHero);
            w.WriteNumber("recomType", cell.cellNone.recomType);
            w.WriteBoolean("isslow", cell.cellNone.isslow);
            w.WriteNumber("slowParam", cell.cellNone.slowParam);
            w.WriteEndObject();
            w.WriteStartObject("cellObstacle");
            w.WriteNumber("hight", (double)cell.cellObstacle.hight);
            w.WriteNumber("crossType", cell.cellObstacle.crossType);
            w.WriteBoolean("canHurt", cell.cellObstacle.canHurt);
            w.WriteNumber("hp", cell.cellObstacle.hp);
            w.WriteNumber("defence", cell.cellObstacle.defence);
            w.WriteNumber("backHurt", cell.cellObstacle.backHurt);
            w.WriteNumber("refTime", cell.cellObstacle.refTime);
            w.WriteEndObject();
            CellObj obj = cell.cellObj;
            w.WriteStartObject("cellObj");
            w.WriteNumber("modelid", obj.modelid);
            w.WriteBoolean("isuplock", obj.isuplock);
            w.WriteNumber("uplockid", obj.uplockid);
            w.WriteString("pra1", obj.pra1);
            w.WriteString("pra2", obj.pra2);
            w.WriteString("pra3", obj.pra3);
            w.WriteStartArray("objitem");
            // In the built level this runs twice for a cell of type Obj, once for "idle" and once
            // for "open", in the order they were added.
            foreach (CellObj.ObjState state in obj.ObjStateDataList)
            {
                w.WriteStartObject();
                w.WriteNumber("modelid", state.modelid);
                w.WriteString("typename", state.typename);
                w.WriteString("offpram", state.offpram);
                w.WriteString("rotpram", state.rotpram);
                w.WriteString("pram1", state.pram1);
                w.WriteString("pram2", state.pram2);
                w.WriteString("pram3", state.pram3);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("paths");
        foreach (PathData path in level.paths)
        {
            w.WriteStartObject();
            w.WriteNumber("id", path.id);
            w.WriteStartArray("points");
            // Points are bare cell ids in walking order, so the order of the array is part of the
            // data.
            foreach (int point in path.points)
                w.WriteNumberValue(point);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a vector as an array of its components, two or three as the caller passes them.
    /// Taking a span lets the values be passed without an array on the heap, which would otherwise
    /// add to the baseline's measured memory.
    /// </summary>
    private static void Vector(Utf8JsonWriter w, string name, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray(name);
        foreach (float value in values)
            w.WriteNumberValue((double)value);
        w.WriteEndArray();
    }
}
