using System.Collections;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The selected cells in the order they were selected, each once, with a set beside the list so that asking
/// whether a cell is selected does not walk a selection of thousands. It remembers the first place that
/// changed since the markers were last put down, so they are redrawn from there on only.
/// </summary>
public sealed class CellSelection : IReadOnlyList<CellProp>
{
    private readonly List<CellProp> _cells = new();
    private readonly HashSet<CellProp> _set = new(ReferenceEqualityComparer.Instance);
    private int _firstChange;

    public int Count => _cells.Count;

    public CellProp this[int index] => _cells[index];

    public bool Contains(CellProp cell) => _set.Contains(cell);

    /// <summary>Appends cell unless it is selected already; true when it was added.</summary>
    public bool Add(CellProp cell)
    {
        if (!_set.Add(cell))
            return false;
        _cells.Add(cell);
        return true;
    }

    public void Clear()
    {
        _cells.Clear();
        _set.Clear();
        _firstChange = 0;
    }

    /// <summary>Takes out the cells that match; how many went.</summary>
    public int RemoveAll(Predicate<CellProp> match)
    {
        int first = _cells.FindIndex(match);
        if (first < 0)
            return 0;
        _firstChange = Math.Min(_firstChange, first);
        return _cells.RemoveAll(cell => match(cell) && _set.Remove(cell));
    }

    public bool TrueForAll(Predicate<CellProp> match) => _cells.TrueForAll(match);

    /// <summary>The first position that changed since the last call (the count when nothing did).</summary>
    internal int TakeFirstChange()
    {
        int first = Math.Min(_firstChange, _cells.Count);
        _firstChange = _cells.Count;
        return first;
    }

    /// <summary>Counts every position as changed, for when what the positions show may have moved.</summary>
    internal void MarkAllChanged() => _firstChange = 0;

    public List<CellProp>.Enumerator GetEnumerator() => _cells.GetEnumerator();

    IEnumerator<CellProp> IEnumerable<CellProp>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
