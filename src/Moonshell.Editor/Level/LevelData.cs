using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Level;

/// <summary>One level: a width × hight board of cells with paths, events and recommended heroes.</summary>
public sealed class LevelData
{
    public const string DefaultName = "新建关卡";

    private const string MapNodeName = "levelmap";

    // Tiles are a little smaller than their cells, leaving a 2% gap between neighbours.
    private const float TileScale = CellTools.side * 0.98f;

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

    /// <summary>Node "levelmap", the parent of the tile nodes.</summary>
    public Node map;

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
        map = LevelScene.NewChild(MapNodeName, LevelScene.MapParent);
    }

    /// <summary>The cell at idx, created and appended when it has not been touched yet.</summary>
    public CellProp GetCellProp(int idx)
    {
        if (allCell.TryGetByIdx(idx, out CellProp? cell))
            return cell;
        cell = new CellProp(idx, width, map);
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

    /// <summary>
    /// Clones the editor's tile once per cell into the map, row by row, so tile (column, row) is child
    /// column + width × row of the map.
    /// </summary>
    public void CreateHexCell()
    {
        Node? template = LevelScene.TileTemplate;
        if (hight <= 0 || width <= 0 || !EngineObject.IsAlive(template))
            return;
        for (int row = 0; row < hight; row++)
        {
            for (int column = 0; column < width; column++)
            {
                Node tile = Node.Instantiate(template!);
                tile.Transform.LocalScale = Vector3.One * TileScale;
                tile.Transform.SetParent(map.Transform, false);
                tile.Transform.LocalPosition = new Vector3(column * CellTools.side, 0, row * CellTools.side);
                tile.SetActive(true);
            }
        }
    }

    /// <summary>Rebuilds the tiles for the current size and drops the cells that fall outside.</summary>
    public void ResetLevel()
    {
        EngineObject.Destroy(map);
        // The replacement hangs where the first map did, so the editor finds every level's map in one place.
        map = LevelScene.NewChild(MapNodeName, LevelScene.MapParent);
        CreateHexCell();
        ResetCell();
    }

    /// <summary>Destroys the nodes of a level that is being thrown away (an import that failed half way).</summary>
    internal void Discard()
    {
        EngineObject.DestroyImmediate(map);
        foreach (PathData path in paths)
        {
            if (EngineObject.IsAlive(path.node))
                EngineObject.DestroyImmediate(path.node);
        }
    }

    /// <summary>Drops the cells outside the board, taking them out of their groups first.</summary>
    public void ResetCell()
    {
        for (int i = allCell.Count - 1; i >= 0; i--)
        {
            CellProp cell = allCell[i];
            if (cell.posidx.X < width && cell.posidx.Y < hight)
            {
                cell.node = CellTools.GetCellObj(cell.Idx, width, map);
                continue;
            }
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
