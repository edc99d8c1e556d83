using System.Runtime.CompilerServices;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Scene;

/// <summary>
/// Recolouring a marker or tile without touching its template's material: every node shown in one colour
/// shares one copy of the material in that colour, so a board of many thousand tiles has a handful of
/// materials and draws in a handful of batches.
/// </summary>
internal static class TintedMaterials
{
    private static readonly ConditionalWeakTable<Material, Dictionary<Color, Material>> Tints = new();
    private static readonly ConditionalWeakTable<Material, Material> BaseOf = new();

    /// <summary>Gives the node's first mesh renderer (its own or a descendant's) its material in color.</summary>
    public static void SetColor(Node node, Color color)
    {
        MeshRenderer? renderer = node.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Material is { } material)
            renderer.Material = Tint(material, color);
    }

    /// <summary>The shared copy of material's original in color.</summary>
    public static Material Tint(Material material, Color color)
    {
        Material source = BaseOf.TryGetValue(material, out Material? original) ? original : material;
        Dictionary<Color, Material> tints = Tints.GetOrCreateValue(source);
        if (!tints.TryGetValue(color, out Material? tint) || !EngineObject.IsAlive(tint))
        {
            tint = new Material(source) { Color = color };
            tints[color] = tint;
            BaseOf.AddOrUpdate(tint, source);
        }
        return tint;
    }
}
