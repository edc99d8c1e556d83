namespace Moonshell.Core;

/// <summary>A two-level dictionary: the first key selects an inner dictionary, the second a value in it.</summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull
    where K2 : notnull
{
    /// <summary>The inner dictionary for <paramref name="key"/>; an empty one is created and kept when there is none.</summary>
    public new Dictionary<K2, V> this[K1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key, inner);
            }
            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>Whether <paramref name="key1"/> has an inner dictionary holding <paramref name="key2"/>; creates nothing.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
