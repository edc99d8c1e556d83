/*
 * Holds the dependency lists of a set of packages and converts them to and from JSON. The
 * constructor fills the name list and the dictionary together, so each listed name has an entry,
 * which Encode relies on. Decode builds its result through the same constructor and so refuses
 * duplicate names too. The lists are kept as given: nothing here works out indirect dependencies
 * or sorts them.
 */
using System.Text.Json;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// The manifest object of a manifest package, stored as the asset <see cref="AssetName"/>: every package
/// with its direct dependencies and all its dependencies (direct and indirect, in load order).
/// </summary>
public sealed class PackageManifest : EngineObject
{
    /// <summary>The name the manifest asset is stored and found under.</summary>
    public const string AssetName = "AssetBundleManifest";

    /// <summary>
    /// Keeps the order in which the packages were given, which a dictionary does not promise;
    /// Encode writes in this order.
    /// </summary>
    private readonly List<string> _names = [];
    /// <summary>
    /// Ordinal keys make "UI" and "ui" two different packages.
    /// </summary>
    private readonly Dictionary<string, (string[] Direct, string[] All)> _dependencies = new(StringComparer.Ordinal);

    public PackageManifest(IEnumerable<(string Name, string[] Direct, string[] All)> packages)
    {
        Name = AssetName;
        foreach (var (name, direct, all) in packages)
        {
            if (!_dependencies.TryAdd(name, (direct, all)))
                throw new ArgumentException($"The manifest lists \"{name}\" twice.", nameof(packages));
            _names.Add(name);
        }
    }

    /// <summary>
    /// Returns a new array, so a caller may change it without touching the manifest.
    /// </summary>
    public string[] GetAllAssetBundles() => [.. _names];

    /// <summary>
    /// An unknown package gives an empty array, just like one without dependencies, so callers
    /// cannot tell the two apart.
    /// </summary>
    public string[] GetDirectDependencies(string packageName) =>
        _dependencies.TryGetValue(packageName, out var d) ? [.. d.Direct] : [];

    public string[] GetAllDependencies(string packageName) =>
        _dependencies.TryGetValue(packageName, out var d) ? [.. d.All] : [];

    public byte[] Encode()
    {
        using var memory = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the memory is
        // copied out below.
        using (var json = new Utf8JsonWriter(memory))
        {
            json.WriteStartObject();
            json.WriteStartArray("packages");
            foreach (var name in _names)
            {
                var (direct, all) = _dependencies[name];
                json.WriteStartObject();
                json.WriteString("name", name);
                WriteNames(json, "direct", direct);
                WriteNames(json, "all", all);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return memory.ToArray();
    }

    private static void WriteNames(Utf8JsonWriter json, string key, string[] names)
    {
        json.WriteStartArray(key);
        foreach (var n in names)
            json.WriteStringValue(n);
        json.WriteEndArray();
    }

    public static PackageManifest Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data.ToArray());
            var packages = doc.RootElement.GetProperty("packages").EnumerateArray().Select(p => (
                p.GetProperty("name").GetString()!,
                ReadNames(p.GetProperty("direct")),
                ReadNames(p.GetProperty("all")))).ToList();
            return new PackageManifest(packages);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // A missing key arrives as KeyNotFoundException, a value of the wrong JSON type as
            // InvalidOperationException, and a duplicate name as the constructor's
            // ArgumentException.
            throw new ContentFormatException("The package manifest is malformed: " + ex.Message, ex);
        }
    }

    private static string[] ReadNames(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetString()!)];
}
