namespace Moonshell.Editor.Level;

/// <summary>
/// The editor's clipboard, one slot per kind of thing. A copy stores an independent copy; a paste writes the
/// slot's values into the existing target, so cells bound to the target receive the paste too.
/// </summary>
public static class CopyTool
{
    public static CellNone? copyCellNone;
    public static CellObstacle? copyCellObstacle;
    public static CellObj? cellObj;
    public static List<MonsterPoint>? copyMonsterPoints;
    public static MonsterPoint? copyMonPoint;
    public static MonsterProp? copyMonsterProp;
    public static CellObj.ObjState objstate = new();

    /// <summary>Copies the record the cell's type selects.</summary>
    public static void CopyCellType(CellProp cell)
    {
        switch (cell.Type)
        {
            case CellType.None:
                copyCellNone = cell.cellNone.CopyCell();
                break;
            case CellType.Obstacle:
                copyCellObstacle = cell.cellObstacle.CopyCell();
                break;
            case CellType.Obj:
                cellObj = cell.cellObj.CopyCell();
                break;
        }
    }

    /// <summary>Pastes into the record of the cell's type, when that kind was copied.</summary>
    public static void PasteCellType(CellProp cell)
    {
        switch (cell.Type)
        {
            case CellType.None when copyCellNone is not null:
                cell.cellNone.SetValues(copyCellNone);
                break;
            case CellType.Obstacle when copyCellObstacle is not null:
                cell.cellObstacle.SetValues(copyCellObstacle);
                break;
            case CellType.Obj when cellObj is not null:
                cell.cellObj.SetValues(cellObj);
                break;
        }
    }

    public static void CopyMonsterPoints(CellProp cell) => copyMonsterPoints = cell.CopyMonsterPoints(null);

    /// <summary>Replaces the cell's spawn points, in its existing list, by copies of the copied ones.</summary>
    public static void PasteMonsterPoints(CellProp cell)
    {
        if (copyMonsterPoints is not null)
            CellProp.CopyMonsterPoints(copyMonsterPoints, cell.monsterPoints);
    }

    public static void CopyMonPoint(MonsterPoint monpoint) => copyMonPoint = monpoint.CopyMonsterPoint(null);

    public static void PasteMonPoint(MonsterPoint monpoint) => copyMonPoint?.CopyMonsterPoint(monpoint);

    public static void CopyMonsterProp(MonsterProp monProp) => copyMonsterProp = monProp.CopyMonsterProp(null);

    public static void PasteMonsterProp(MonsterProp monProp) => copyMonsterProp?.CopyMonsterProp(monProp);

    public static void CopyCellObjitem(CellObj.ObjState obj) => objstate = obj.CopyCell();

    /// <summary>Replaces the state at idx of list by a copy of the copied state (a default state before any copy).</summary>
    public static void PasteCellObjitem(List<CellObj.ObjState> list, int idx)
    {
        list.RemoveAt(idx);
        list.Insert(idx, objstate.CopyCell());
    }
}
