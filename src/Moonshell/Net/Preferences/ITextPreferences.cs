namespace Moonshell.Net.Preferences;

/// <summary>
/// The slice of the preferences store that the file tools remember paths in. The persistent store
/// (the preferences tool over the engine's store) plugs in here; until then values live in memory.
/// </summary>
public interface ITextPreferences
{
    string? GetText(string key);

    void SetText(string key, string value);
}

/// <summary>Preferences held for the life of the process only.</summary>
public sealed class MemoryTextPreferences : ITextPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? GetText(string key) => _values.GetValueOrDefault(key);

    public void SetText(string key, string value) => _values[key] = value;
}
