using System.Numerics;
using System.Reflection;

namespace Moonshell.Editor.Level;

/// <summary>
/// A group of bound cells. The first cell of <see cref="cellList"/> is the representative whose records the
/// others share; a lone cell is alone in its own box.
/// </summary>
public sealed class CellBox
{
    public List<CellProp> cellList;

    public CellBox(CellProp cell)
    {
        cellList = [cell];
    }

    /// <summary>Binds the given cells, and every cell already bound to any of them, into the first cell's group.</summary>
    public static void SetAllBindingCells(List<CellProp>? binCells)
    {
        if (binCells is null || binCells.Count < 2)
            return;
        var boxes = new List<CellBox>();
        var seen = new HashSet<CellBox>(ReferenceEqualityComparer.Instance);
        foreach (CellProp cell in binCells)
        {
            if (seen.Add(cell.Box))
                boxes.Add(cell.Box);
        }
        CellBox target = binCells[0].Box;
        foreach (CellBox box in boxes)
        {
            foreach (CellProp cell in box.cellList)
                target.SetCellParam(cell);
        }
        foreach (CellBox box in boxes)
        {
            if (!ReferenceEquals(box, target))
                box.cellList.Clear();
        }
    }

    /// <summary>Adds cell to this group; a newly added cell takes over the representative's settings.</summary>
    public void SetCellParam(CellProp cell)
    {
        cell.SetBindng(this);
        if (cellList.Contains(cell))
            return;
        cellList.Add(cell);
        if (cellList.Count >= 2 && !ReferenceEquals(cellList[0], cell))
            cellList[0].CopyCellTo(cell);
    }

    public void UnBindingAllCells()
    {
        foreach (CellProp cell in cellList)
            cell.UnBinding();
        cellList.Clear();
    }

    public void UnBindingOneCell(CellProp cell)
    {
        cellList.Remove(cell);
        cell.UnBinding();
    }

    // Value members are not shared between bound cells, so the panels write them through the group.
    public void ChangeValue(string propname, int value) => SetOnEveryCell(propname, value);

    public void ChangeValue(string propname, bool value) => SetOnEveryCell(propname, value);

    public void ChangeValue(string propname, string value) => SetOnEveryCell(propname, value);

    public void ChangeValue(string propname, Vector3 value) => SetOnEveryCell(propname, value);

    public void ChangeValue(string propname, Vector2 value) => SetOnEveryCell(propname, value);

    /// <summary>Monsters of a wave in this group, counted once through its representative.</summary>
    public int GetMonsterCountByWaveIdx(int idx) => cellList.Count == 0 ? 0 : cellList[0].CalcMonsterCount(idx);

    public List<CellProp> GetCellNList(List<CellProp>? list) => new();

    private void SetOnEveryCell(string propname, object value)
    {
        Action<CellProp, object> set = FindSetter(propname);
        foreach (CellProp cell in cellList)
            set(cell, value);
    }

    // A public property of the name is preferred over a field, as the panels address both kinds by name.
    private static Action<CellProp, object> FindSetter(string propname)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        if (typeof(CellProp).GetProperty(propname, Public) is { } property)
        {
            MethodInfo setter = property.GetSetMethod()
                ?? throw new ArgumentException($"CellProp.{propname} cannot be set from outside", nameof(propname));
            return (cell, value) => setter.Invoke(cell, [Fit(property.PropertyType, value)]);
        }
        if (typeof(CellProp).GetField(propname, Public) is { } field)
            return (cell, value) => field.SetValue(cell, Fit(field.FieldType, value));
        throw new ArgumentException($"CellProp has no member named \"{propname}\"", nameof(propname));
    }

    private static object Fit(Type memberType, object value) =>
        memberType.IsEnum && value is int number ? Enum.ToObject(memberType, number) : value;
}
