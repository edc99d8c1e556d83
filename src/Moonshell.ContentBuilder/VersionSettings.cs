/*
 * Reads the optional settings file by starting from defaults and replacing one property per JSON
 * key. A missing file yields the defaults, while unknown keys, wrong value types and malformed
 * JSON end as a ContentBuildException naming the path.
 */
using System.Text.Json;

namespace Moonshell.ContentBuilder;

/// <summary>The hand-written part of the version file, from "version.json" at the source root (all keys optional).</summary>
internal sealed record VersionSettings(bool Split, bool CanUpdate, string Language, int Version, JsonElement? AudioList)
{
    public static VersionSettings Load(string path)
    {
        var settings = new VersionSettings(false, false, "", 1, null);
        if (!File.Exists(path))
            return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Each key copies the record with one value changed, so a repeated key leaves its
                // last value. The audio list is cloned because its element would otherwise become
                // unusable once doc is disposed.
                settings = p.Name switch
                {
                    "split" => settings with { Split = p.Value.GetBoolean() },
                    "canupdate" => settings with { CanUpdate = p.Value.GetBoolean() },
                    "lanstr" => settings with { Language = p.Value.GetString() ?? "" },
                    "ver" => settings with { Version = p.Value.GetInt32() },
                    "audiolist" => settings with { AudioList = p.Value.ValueKind == JsonValueKind.Array ? p.Value.Clone() : throw new InvalidOperationException("\"audiolist\" must be an array") },
                    _ => throw new InvalidOperationException($"unknown key \"{p.Name}\" (known: split, canupdate, lanstr, ver, audiolist)"),
                };
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // GetBoolean and its kin throw InvalidOperationException for a wrong kind, and
            // GetInt32 throws FormatException for a number like 1.5.
            throw new ContentBuildException(path, "bad version settings: " + ex.Message, ex);
        }
    }
}
