namespace Moonshell.Engine.Core;

/// <summary>
/// Behaviours that take a per-frame hook. Removal leaves a hole that is filled after the pass,
/// so a hook may enable, disable or destroy others while the list is being walked.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getIndex, Action<Behaviour, int> setIndex)
{
    /// <summary>A slot: the behaviour (none for a hole) and whether it has started.</summary>
    public struct Slot
    {
        public Behaviour? Behaviour;
        public bool Started;
    }

    private Slot[] _slots = new Slot[16];
    // The array a running pass walks. A growth during the pass leaves it behind, so what changes a slot
    // changes it there too, and the pass sees every removal.
    private Slot[]? _walked;
    private int _count;
    private bool _holes;
    private (int Index, Behaviour? Behaviour) _lastRemoved;

    public int Count => _count;

    public Behaviour? this[int i] => i < _count ? _slots[i].Behaviour : throw new ArgumentOutOfRangeException(nameof(i));

    public void Add(Behaviour b)
    {
        if (getIndex(b) >= 0) return;
        if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
        setIndex(b, _count);
        _slots[_count++] = new Slot { Behaviour = b, Started = b.Started };
    }

    public void Remove(Behaviour b)
    {
        var i = getIndex(b);
        if (i < 0) return;
        Set(i, default);
        _lastRemoved = (i, b);
        setIndex(b, -1);
        _holes = true;
    }

    /// <summary>Notes that <paramref name="b"/> has started, when it is in the list.</summary>
    public void MarkStarted(Behaviour b)
    {
        var i = getIndex(b);
        if (i >= 0) Set(i, new Slot { Behaviour = b, Started = true });
    }

    /// <summary>The slots a pass walks, the first <see cref="Count"/> of them; <see cref="EndPass"/> ends it.</summary>
    public Slot[] BeginPass() => _walked = _slots;

    public void EndPass() => _walked = null;

    /// <summary>
    /// The behaviour in slot <paramref name="i"/>, or the one last taken out of it while the slot stayed a hole:
    /// a hook that removed its own behaviour and then failed is still named.
    /// </summary>
    public Behaviour? InSlot(int i) => _slots[i].Behaviour ?? (_lastRemoved.Index == i ? _lastRemoved.Behaviour : null);

    public void Compact()
    {
        _lastRemoved = default;
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var slot = _slots[r];
            if (slot.Behaviour is null) continue;
            _slots[w] = slot;
            setIndex(slot.Behaviour, w);
            w++;
        }
        Array.Clear(_slots, w, _count - w);
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
            if (_slots[i].Behaviour is { } b) setIndex(b, -1);
        Array.Clear(_slots, 0, _count);
        _count = 0;
        _lastRemoved = default;
        _holes = false;
    }

    private void Set(int i, Slot slot)
    {
        _slots[i] = slot;
        if (_walked is { } walked && walked != _slots && i < walked.Length) walked[i] = slot;
    }
}
