using System.Text.Json;
using Moonshell.Engine.Content;

namespace Moonshell.Sound;

/// <summary>
/// A sound bank: a JSON file "NAME.bnk" naming events, each playing clips from files beside it, or stopping
/// another event, with default values of the parameters its events listen to:
/// <code>
/// { "parameters": { "music": 100 },
///   "events": { "play_bgm": { "clips": ["a.wav", "b.wav"], "container": "sequence", "loop": true, "volume": 0.8, "parameter": "music" },
///               "stop_bgm": { "stop": "play_bgm" } } }
/// </code>
/// A "random" container (the default) picks any of its clips, a "sequence" one the next in turn.
/// Clip files must lie in the bank's folder or below it.
/// </summary>
public sealed class SoundBank
{
    public const string Extension = ".bnk";

    private SoundBank(string name, Dictionary<string, SoundEvent> events, Dictionary<string, float> parameters)
    {
        Name = name;
        Events = events;
        Parameters = parameters;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, SoundEvent> Events { get; }

    /// <summary>Parameter values (0–100) that hold until a script sets them.</summary>
    public IReadOnlyDictionary<string, float> Parameters { get; }

    /// <summary>The file of bank <paramref name="name"/> in <paramref name="folder"/>; the extension may be given or not.</summary>
    public static string FileOf(string folder, string name) =>
        Path.Combine(folder, name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name : name + Extension);

    /// <summary>Refuses a name that could reach outside the bank folder (a path, a drive, a dot name).</summary>
    internal static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name.StartsWith('.'))
            throw new InvalidDataException($"\"{name}\" is not a sound bank name.");
    }

    /// <summary>
    /// The full path of clip <paramref name="relative"/> of a bank in <paramref name="folder"/> (a full path); it must lie inside.
    /// Its copy in <paramref name="updated"/> when there is one (see <see cref="Newest"/>).
    /// </summary>
    internal static string ClipPath(string folder, string relative, string? updated = null)
    {
        var path = Path.GetFullPath(Path.Combine(folder, relative));
        if (Path.IsPathRooted(relative) || !path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"Clip \"{relative}\" lies outside the bank's folder.");
        path = Newest(path, folder, updated);
        if (!File.Exists(path)) throw new InvalidDataException($"Clip \"{relative}\" is missing.");
        return path;
    }

    /// <summary>
    /// The copy of <paramref name="path"/> (a file inside <paramref name="folder"/>) in <paramref name="updated"/>, a folder laid
    /// out like it, when there is one, else the path itself: a content update puts the bank files that changed there.
    /// </summary>
    internal static string Newest(string path, string folder, string? updated)
    {
        if (string.IsNullOrEmpty(updated)) return path;
        var copy = Path.Combine(updated, Path.GetRelativePath(folder, path));
        return File.Exists(copy) ? copy : path;
    }

    /// <summary>
    /// Reads and decodes bank <paramref name="name"/> with its clips; a clear <see cref="InvalidDataException"/> for what is wrong.
    /// A file of the bank (the bank or a clip) that <paramref name="updated"/> also holds is read from there.
    /// </summary>
    public static SoundBank Load(string folder, string name, string? updated = null)
    {
        CheckName(name);
        var file = Newest(FileOf(folder, name), folder, updated);
        if (!File.Exists(file)) throw new InvalidDataException($"There is no sound bank \"{name}\" at {file}.");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateObject()) parameters[p.Name] = p.Value.GetSingle();
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            var events = new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
            foreach (var e in root.GetProperty("events").EnumerateObject())
                events[e.Name] = ReadEvent(e.Name, e.Value, Path.GetDirectoryName(Path.GetFullPath(FileOf(folder, name)))!, updated, clips);
            return new SoundBank(name, events, parameters);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            throw new InvalidDataException($"Sound bank \"{name}\" cannot be read: {ex.Message}", ex);
        }
    }

    private static SoundEvent ReadEvent(string name, JsonElement e, string folder, string? updated, Dictionary<string, AudioClip> clips)
    {
        if (e.TryGetProperty("stop", out var stops)) return new SoundEvent(name, [], false, 1, false, null, stops.GetString());
        var list = e.GetProperty("clips").EnumerateArray().Select(c => Clip(c.GetString() ?? "", folder, updated, clips)).ToArray();
        if (list.Length == 0) throw new InvalidDataException($"Event \"{name}\" plays no clip.");
        var container = e.TryGetProperty("container", out var c) ? c.GetString() : "random";
        if (container is not ("random" or "sequence")) throw new InvalidDataException($"Event \"{name}\" has an unknown container \"{container}\".");
        return new SoundEvent(
            name,
            list,
            container == "sequence",
            e.TryGetProperty("volume", out var v) ? Math.Clamp(v.GetSingle(), 0, 1) : 1,
            e.TryGetProperty("loop", out var l) && l.GetBoolean(),
            e.TryGetProperty("parameter", out var p) ? p.GetString() : null,
            null);
    }

    private static AudioClip Clip(string relative, string folder, string? updated, Dictionary<string, AudioClip> clips)
    {
        if (clips.TryGetValue(relative, out var known)) return known;
        var path = ClipPath(folder, relative, updated);
        var clip = new AudioClip(File.ReadAllBytes(path), AudioClip.FormatOf(path)) { Name = Path.GetFileNameWithoutExtension(path) };
        clips[relative] = clip;
        return clip;
    }
}

/// <summary>
/// What posting an event does: play one of <see cref="Clips"/> (in turn when <see cref="InSequence"/>) at
/// <see cref="Volume"/> times its parameter's share, or stop event <see cref="Stops"/> on the same object.
/// </summary>
public sealed record SoundEvent(string Name, AudioClip[] Clips, bool InSequence, float Volume, bool Loop, string? Parameter, string? Stops);
