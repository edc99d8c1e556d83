/*
 * Reads the optional settings file that steers how a folder's assets are packed. Load gives null
 * for a folder without one; otherwise values the file leaves out stay null, or empty for
 * dependencies, so that ContentBuilder can take them from a folder further up or use its defaults.
 */
using System.Text.Json;

namespace Moonshell.ContentBuilder;

/// <summary>
/// The settings of one "_package.json" file, which apply to its folder and every folder below it
/// unless a deeper file overrides them.
/// </summary>
internal sealed record FolderRule(string? Package, bool? PerFile, string[] Dependencies, string? Manifest)
{
    public const string FileName = "_package.json";

    public static FolderRule? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentBuildException(path, "the folder rule must be a JSON object.");
            string? package = null, manifest = null;
            bool? perFile = null;
            string[] dependencies = [];
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "package": package = p.Value.GetString(); break;
                    case "perFile": perFile = p.Value.GetBoolean(); break;
                    case "manifest": manifest = p.Value.GetString(); break;
                    case "dependencies": dependencies = [.. p.Value.EnumerateArray().Select(e => e.GetString() ?? "")]; break;
                    // Refused rather than ignored, so that a misspelled key such as "perfile"
                    // cannot quietly change the packing.
                    default: throw new ContentBuildException(path, $"unknown key \"{p.Name}\" (known: package, perFile, dependencies, manifest).");
                }
            }
            return new FolderRule(package, perFile, dependencies, manifest);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A value of the wrong JSON type raises InvalidOperationException and is reported with
            // the path. The exceptions thrown above already carry it and pass the filter by.
            throw new ContentBuildException(path, "not a valid folder rule: " + ex.Message, ex);
        }
    }
}
