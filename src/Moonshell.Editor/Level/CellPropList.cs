using System.Collections.ObjectModel;

namespace Moonshell.Editor.Level;

/// <summary>
/// The touched cells of a level, in the order they were touched, with a lookup by cell index kept in step
/// with every change so that finding a cell does not walk a board of tens of thousands of cells.
/// </summary>
public sealed class CellPropList : Collection<CellProp>
{
    private readonly Dictionary<int, CellProp> byIdx = new();

    // Files edited by hand may list an index twice; only then does a removal have to look for the next one.
    private bool hasRepeats;

    /// <summary>The first cell in the list with index idx.</summary>
    public bool TryGetByIdx(int idx, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out CellProp cell) =>
        byIdx.TryGetValue(idx, out cell);

    protected override void InsertItem(int index, CellProp item)
    {
        base.InsertItem(index, item);
        if (!byIdx.TryAdd(item.Idx, item))
        {
            hasRepeats = true;
            if (index < IndexOf(byIdx[item.Idx]))
                byIdx[item.Idx] = item;
        }
    }

    protected override void RemoveItem(int index)
    {
        CellProp removed = this[index];
        base.RemoveItem(index);
        Forget(removed);
    }

    protected override void SetItem(int index, CellProp item)
    {
        CellProp replaced = this[index];
        base.SetItem(index, item);
        Forget(replaced);
        if (!byIdx.TryAdd(item.Idx, item))
        {
            hasRepeats = true;
            if (index < IndexOf(byIdx[item.Idx]))
                byIdx[item.Idx] = item;
        }
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        byIdx.Clear();
        hasRepeats = false;
    }

    private void Forget(CellProp cell)
    {
        if (!byIdx.TryGetValue(cell.Idx, out CellProp? known) || !ReferenceEquals(known, cell))
            return;
        byIdx.Remove(cell.Idx);
        if (!hasRepeats)
            return;
        foreach (CellProp other in this)
        {
            if (other.Idx == cell.Idx)
            {
                byIdx[cell.Idx] = other;
                return;
            }
        }
    }
}
