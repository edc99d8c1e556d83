namespace Moonshell.Engine.Core;

/// <summary>
/// Behaviours that take a per-frame hook. Removal leaves a hole that is filled after the pass,
/// so a hook may enable, disable or destroy others while the list is being walked.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getIndex, Action<Behaviour, int> setIndex)
{
    private readonly List<Behaviour?> _items = new();
    private bool _holes;

    public int Count => _items.Count;

    public Behaviour? this[int i] => _items[i];

    /// <summary>The slots themselves, for the frame loop's tight pass; holes are null.</summary>
    public List<Behaviour?> Items => _items;

    public void Add(Behaviour b)
    {
        if (getIndex(b) >= 0) return;
        setIndex(b, _items.Count);
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var i = getIndex(b);
        if (i < 0) return;
        _items[i] = null;
        setIndex(b, -1);
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            setIndex(b, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }

    public void Clear()
    {
        foreach (var b in _items) if (b is not null) setIndex(b, -1);
        _items.Clear();
        _holes = false;
    }
}
