using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// Values scripts keep on a pooled item, by key, so that they survive re-binding to other records.
/// Script tables and functions among them are released when replaced or cleared.
/// </summary>
public sealed class ItemSaveData
{
    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public void Set(string key, object? obj)
    {
        if (values.TryGetValue(key, out var old) && !ReferenceEquals(old, obj)) (old as ScriptReference)?.Dispose();
        values[key] = obj;
    }

    public object? Get(string key) => values.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// The value under <paramref name="key"/>; when there is none, the first result of <paramref name="make"/>,
    /// stored under the key first. The function and any further results are released.
    /// </summary>
    public object? GetOrMake(string key, ScriptFunction? make)
    {
        using (make)
        {
            if (Get(key) is { } value) return value;
            if (make?.Invoke() is not { } results) return null;
            var made = results.Length > 0 ? results[0] : null;
            for (var i = 1; i < results.Length; i++) (results[i] as ScriptReference)?.Dispose();
            Set(key, made);
            return made;
        }
    }

    public void Clear()
    {
        foreach (var value in values.Values) (value as ScriptReference)?.Dispose();
        values.Clear();
    }
}
