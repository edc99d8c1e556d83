using Moonshell.Engine.Core;

namespace Moonshell.Sound;

/// <summary>
/// The sound engine's shared state: the loaded banks (a bank loaded twice is held twice and needs two unloads),
/// the global parameters scripts set, and the emitters that sound. A fresh world starts it empty.
/// </summary>
public static class SoundEngine
{
    private static readonly List<SoundBank> Banks = new();
    private static readonly Dictionary<string, float> Values = new(StringComparer.Ordinal);
    internal static readonly List<SoundEmitter> Emitters = new();

    static SoundEngine() => EngineLoop.WorldReset += Reset;

    public static IReadOnlyList<SoundBank> LoadedBanks => Banks;

    public static void Add(SoundBank bank) => Banks.Add(bank);

    /// <summary>Lets one load of bank <paramref name="name"/> go; the sounds it started play on.</summary>
    public static bool Remove(string name)
    {
        var i = Banks.FindLastIndex(b => b.Name == name);
        if (i < 0) return false;
        Banks.RemoveAt(i);
        return true;
    }

    public static void RemoveAll() => Banks.Clear();

    /// <summary>The event of that name in the most recently loaded bank that has it.</summary>
    public static SoundEvent? FindEvent(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (var i = Banks.Count - 1; i >= 0; i--)
            if (Banks[i].Events.TryGetValue(name, out var e)) return e;
        return null;
    }

    /// <summary>Sets a global parameter (0–100); sounding events that listen to it follow at once.</summary>
    public static void SetParameter(string? name, float value)
    {
        if (string.IsNullOrEmpty(name) || float.IsNaN(value)) return;
        Values[name] = Math.Clamp(value, 0, 100);
        foreach (var emitter in Emitters) emitter.Remix();
    }

    /// <summary>A parameter's value: the one a script set, else the default of the newest bank naming it, else 100.</summary>
    public static float ParameterValue(string name)
    {
        if (Values.TryGetValue(name, out var value)) return value;
        for (var i = Banks.Count - 1; i >= 0; i--)
            if (Banks[i].Parameters.TryGetValue(name, out var fallback)) return Math.Clamp(fallback, 0, 100);
        return 100;
    }

    /// <summary>Stops every sound of every object.</summary>
    public static void StopAll()
    {
        foreach (var emitter in Emitters.ToArray()) emitter.StopAll();
    }

    private static void Reset()
    {
        Banks.Clear();
        Values.Clear();
        Emitters.Clear();
    }
}
