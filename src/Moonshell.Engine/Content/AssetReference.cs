using System.Runtime.CompilerServices;
using System.Text.Json;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// How a stored asset (template, material) names another asset: <c>{"asset": name}</c> in the same package,
/// <c>{"package": p, "asset": name}</c> in another open package, or <c>{"builtin": path}</c> among the built-in resources.
/// </summary>
public sealed record AssetReference(string? Package, string? Asset, string? Builtin)
{
    private static readonly ConditionalWeakTable<EngineObject, AssetReference> Origins = new();

    /// <summary>Where a loaded asset came from, so that templates written later can refer to it.</summary>
    public static AssetReference? OriginOf(EngineObject asset) => Origins.TryGetValue(asset, out var r) ? r : null;

    internal static void Remember(EngineObject asset, AssetReference origin) => Origins.AddOrUpdate(asset, origin);

    public static bool IsReference(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("asset", out _) || e.TryGetProperty("builtin", out _));

    public static AssetReference Read(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            string? package = null, asset = null, builtin = null;
            foreach (var p in e.EnumerateObject())
            {
                var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                switch (p.Name)
                {
                    case "package": package = text; break;
                    case "asset": asset = text; break;
                    case "builtin": builtin = text; break;
                    default: throw new ContentFormatException($"{where}: unknown key \"{p.Name}\" in an asset reference.");
                }
            }
            if ((asset is not null) != (builtin is not null) && !(builtin is not null && package is not null))
                return new AssetReference(package, asset, builtin);
        }
        throw new ContentFormatException($"{where}: an asset reference is {{\"asset\": name}}, {{\"package\": p, \"asset\": name}} or {{\"builtin\": path}}; found {e.GetRawText()}.");
    }

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        if (Builtin is not null)
            json.WriteString("builtin", Builtin);
        else
        {
            if (Package is not null)
                json.WriteString("package", Package);
            json.WriteString("asset", Asset);
        }
        json.WriteEndObject();
    }

    /// <summary>The asset, or null (with a warning) when its package is not open or it is missing.</summary>
    public EngineObject? Resolve(IAssetResolver? local, Type type, string where)
    {
        EngineObject? found;
        if (Builtin is not null)
            found = BuiltinResources.Load(Builtin, type);
        else if (Package is null)
            found = local?.Resolve(Asset!, type);
        else
        {
            var package = Content.Package.FindOpen(Package);
            if (package is null)
            {
                Log.Warning($"{where}: package \"{Package}\" is not open, so \"{Asset}\" stays empty.");
                return null;
            }
            found = package.LoadAsset(Asset!, type);
        }
        if (found is null)
            Log.Warning($"{where}: no {type.Name} \"{Builtin ?? Asset}\"{(Package is null ? "" : $" in package \"{Package}\"")}.");
        return found;
    }
}
