using System.Numerics;
using LitJson;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Level;

/// <summary>
/// One cell of a level. A cell carries all three setting records; <see cref="Type"/> selects which one counts.
/// Cells bound into a group share the very same spawn point list and setting records.
/// </summary>
public sealed class CellProp
{
    private int idx;

    public int Idx
    {
        get => idx;
        set
        {
            idx = value;
            posidx = new CellPos(value / 10000, value % 10000);
        }
    }

    public string effClick = "";
    public string effSound = "";
    public string effNormal = "";
    public string intelligencepoint = "";
    public string notes = "";

    /// <summary>0 shows no note marker; 1 … 6 choose its colour.</summary>
    public int noteLevel;

    public bool isColorEgg;
    public int coloreggid = -1;
    public Vector3 coloreggpos;
    public Vector3 coloreggrotate;
    public int coloreggwave;
    public int coloreggwait;

    /// <summary>(column, row) of the cell.</summary>
    public CellPos posidx { get; private set; }

    public CellType Type { get; set; }

    /// <summary>The group the cell belongs to; an unbound cell is alone in its own box.</summary>
    public CellBox Box { get; private set; }

    /// <summary>The cell's tile in the level map, or none when the map has no tile at that index.</summary>
    public Node? node;

    /// <summary>Monster spawn position in scene x, z, always rounded to 2 decimals.</summary>
    public Vector2 monpos;

    public List<MonsterPoint> monsterPoints = new();

    /// <summary>The cell is bound into a group with other cells.</summary>
    public bool IsBinding { get; private set; }

    public CellNone cellNone = new();
    public CellObstacle cellObstacle = new();
    public CellObj cellObj = new();

    /// <summary>An empty cell with default values and no tile, for clearing fields that show a cell.</summary>
    public CellProp()
    {
        Box = new CellBox(this);
    }

    public CellProp(int idx, int width, Node? map)
    {
        Idx = idx;
        node = CellTools.GetCellObj(idx, width, map);
        Type = CellType.None;
        Box = new CellBox(this);
        SetMonPos(CellTools.GetCellCenterPos(idx));
    }

    /// <summary>Reads a cell from an edit file; "cellNone", "cellObstacle" and "monsterPoints" are required.</summary>
    public CellProp(JsonData json, int width, Node? map)
        : this(SaveTool.GetJsonVauleInt(json, "Idx", 0), width, map)
    {
        Type = (CellType)SaveTool.GetJsonVauleInt(json, "Type", 0);
        effClick = SaveTool.GetJsonVauleString(json, "clickeff", "");
        effSound = SaveTool.GetJsonVauleString(json, "soundeff", "");
        effNormal = SaveTool.GetJsonVauleString(json, "normaleff", "");
        intelligencepoint = SaveTool.GetJsonVauleString(json, "intelligencepoint", "");
        notes = SaveTool.GetJsonVauleString(json, "notes", "");
        noteLevel = SaveTool.GetJsonVauleInt(json, "noteLevel", 0);
        SetMonPos(SaveTool.GetJsonVauleV2(json, "monpos"));
        isColorEgg = SaveTool.GetJsonVauleBoolean(json, "isColorEgg", false);
        coloreggid = SaveTool.GetJsonVauleInt(json, "coloreggid", 0);
        coloreggpos = SaveTool.GetJsonVauleV3(json, "coloreggpos");
        coloreggrotate = SaveTool.GetJsonVauleV3(json, "coloreggrotate");
        coloreggwave = SaveTool.GetJsonVauleInt(json, "coloreggwave", 0);
        coloreggwait = SaveTool.GetJsonVauleInt(json, "coloreggwait", 0);

        cellNone = new CellNone(SaveTool.Require(json, "cellNone"));
        cellObstacle = new CellObstacle(SaveTool.Require(json, "cellObstacle"));
        cellObj = json.ContainsKey("cellObj") ? new CellObj(json["cellObj"]) : new CellObj();
        JsonData points = SaveTool.RequireList(json, "monsterPoints");
        for (int i = 0; i < points.Count; i++)
            monsterPoints.Add(LevelFileException.ReadElement("monsterPoints", i, points[i], static p => new MonsterPoint(p)));
    }

    /// <summary>Sets the spawn position, rounded to 2 decimals (half to even).</summary>
    public void SetMonPos(Vector2 pos)
    {
        monpos = new Vector2(Round2(pos.X), Round2(pos.Y));
    }

    /// <summary>Puts the cell into box as a bound cell.</summary>
    public void SetBindng(CellBox? box)
    {
        if (box is null)
            return;
        Box = box;
        IsBinding = true;
    }

    /// <summary>Detaches the cell from its group: it keeps its values but no longer shares them.</summary>
    public void UnBinding()
    {
        IsBinding = false;
        Box = new CellBox(this);
        monsterPoints = CopyMonsterPoints(monsterPoints, null);
        cellNone = cellNone.CopyCell();
        cellObstacle = cellObstacle.CopyCell();
        cellObj = cellObj.CopyCell();
    }

    public List<MonsterPoint> CopyMonsterPoints(List<MonsterPoint>? taget) => CopyMonsterPoints(monsterPoints, taget);

    /// <summary>Deep-copies a spawn point list into taget (a new list when none), which is emptied first.</summary>
    public static List<MonsterPoint> CopyMonsterPoints(List<MonsterPoint> monsterPoints, List<MonsterPoint>? taget)
    {
        if (ReferenceEquals(monsterPoints, taget))
            monsterPoints = new List<MonsterPoint>(monsterPoints);
        taget ??= new List<MonsterPoint>(monsterPoints.Count);
        taget.Clear();
        foreach (MonsterPoint point in monsterPoints)
            taget.Add(point.CopyMonsterPoint(null));
        return taget;
    }

    /// <summary>
    /// Makes cell take over this cell's settings. The spawn points and the three setting records are shared
    /// by reference; cell keeps its own index, place and spawn position.
    /// </summary>
    public void CopyCellTo(CellProp cell)
    {
        CellProp target = cell;
        Vector2 keptMonpos = target.monpos;
        int keptIdx = target.idx;
        Node? keptNode = target.node;

        target.Type = Type;
        target.Box = Box;
        target.IsBinding = IsBinding;
        target.effClick = effClick;
        target.effSound = effSound;
        target.effNormal = effNormal;
        target.intelligencepoint = intelligencepoint;
        target.notes = notes;
        target.noteLevel = noteLevel;
        target.isColorEgg = isColorEgg;
        target.coloreggid = coloreggid;
        target.coloreggpos = coloreggpos;
        target.coloreggrotate = coloreggrotate;
        target.coloreggwave = coloreggwave;
        target.coloreggwait = coloreggwait;
        target.monsterPoints = monsterPoints;
        target.cellNone = cellNone;
        target.cellObstacle = cellObstacle;
        target.cellObj = cellObj;

        target.Idx = keptIdx;
        target.node = keptNode;
        target.monpos = keptMonpos;
    }

    /// <summary>Resets, in place, the record the cell's type selects, so bound cells sharing it see the reset.</summary>
    public void SetInitCellType()
    {
        switch (Type)
        {
            case CellType.None:
                cellNone.SetValues(new CellNone());
                break;
            case CellType.Obstacle:
                cellObstacle.SetValues(new CellObstacle());
                break;
            case CellType.Obj:
                cellObj.SetValues(new CellObj());
                break;
        }
    }

    /// <summary>Monsters of wave waveidx over every spawn point of this cell.</summary>
    public int CalcMonsterCount(int waveidx)
    {
        int count = 0;
        foreach (MonsterPoint point in monsterPoints)
        {
            if (point.waveidx != waveidx)
                continue;
            foreach (MonsterProp kind in point.monsterProps)
                count += kind.num;
        }
        return count;
    }

    private static float Round2(float value) => (float)Math.Round(value, 2, MidpointRounding.ToEven);
}
