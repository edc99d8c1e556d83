using System.Numerics;

namespace Moonshell.Editor.Level;

/// <summary>One level: a width × hight board of cells with paths, events and recommended heroes.</summary>
public sealed class LevelData
{
    public const string DefaultName = "新建关卡";

    /// <summary>Level name; also names the edit file.</summary>
    public string Name;

    public string mapname = "";

    /// <summary>Level number; names the game file.</summary>
    public int ID;

    /// <summary>Number of rows.</summary>
    public int hight;

    /// <summary>Number of columns.</summary>
    public int width;

    public int heroNum;
    public int ce;
    public string BGM = "";
    public Vector2 pointCenter;

    /// <summary>World position the grid corresponds to.</summary>
    public Vector2 pointcell;

    /// <summary>Protagonist position.</summary>
    public Vector2 pointrole;

    public int rolerotate;
    public float maprotate;
    public List<LevelEvent> events = new();
    public List<PathData> paths = new();

    /// <summary>The touched cells; a cell comes into being the first time it is asked for.</summary>
    public CellPropList allCell = new();

    public List<RecommendHero> recommendHeroes = new();

    public LevelData(int width, int hight, string? name)
    {
        this.hight = hight;
        this.width = width;
        Name = name ?? DefaultName;
    }

    /// <summary>The cell at idx, created and appended when it has not been touched yet.</summary>
    public CellProp GetCellProp(int idx)
    {
        if (allCell.TryGetByIdx(idx, out CellProp? cell))
            return cell;
        cell = new CellProp(idx, width);
        allCell.Add(cell);
        return cell;
    }

    public void SetLevelParam(int id, string name, int width, int hight, Vector2 point, Vector2 pcell, Vector2 prole)
    {
        bool resized = width != this.width || hight != this.hight;
        Name = name;
        this.hight = hight;
        this.width = width;
        ID = id;
        pointCenter = point;
        pointcell = pcell;
        pointrole = prole;
        if (resized)
            ResetLevel();
    }

    public void CreateHexCell()
    {
    }

    internal void Discard()
    {
    }

    public void ResetLevel()
    {
        ResetCell();
    }

    /// <summary>Drops the cells outside the board, taking them out of their groups first.</summary>
    public void ResetCell()
    {
        for (int i = allCell.Count - 1; i >= 0; i--)
        {
            CellProp cell = allCell[i];
            if (cell.posidx.X < width && cell.posidx.Y < hight)
                continue;
            cell.Box.UnBindingOneCell(cell);
            allCell.RemoveAt(i);
        }
    }

    /// <summary>Numbers the path after the last one and appends it.</summary>
    public void AddPath(PathData path)
    {
        path.id = paths.Count == 0 ? 1 : paths[^1].id + 1;
        paths.Add(path);
    }

    /// <summary>Monsters of a wave over the level; a bound group counts once, through its first cell.</summary>
    public int GetMonsterCountByWaveIdx(int waveIdx)
    {
        var seen = new HashSet<CellBox>(ReferenceEqualityComparer.Instance);
        int count = 0;
        foreach (CellProp cell in allCell)
        {
            if (seen.Add(cell.Box))
                count += cell.Box.GetMonsterCountByWaveIdx(waveIdx);
        }
        return count;
    }
}
