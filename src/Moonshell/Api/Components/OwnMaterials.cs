using System.Runtime.CompilerServices;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Api.Components;

/// <summary>
/// A renderer's own material: a copy made on first use and given to the renderer, so that changing it
/// affects only that renderer while others keep sharing the original.
/// </summary>
public static class OwnMaterials
{
    private static readonly ConditionalWeakTable<MeshRenderer, Material> copies = new();

    /// <summary>The renderer's own copy of its material; null when it has none.</summary>
    public static Material? Of(MeshRenderer renderer)
    {
        var current = renderer.Material;
        if (current is null || current.IsDestroyed) return null;
        if (copies.TryGetValue(renderer, out var own) && ReferenceEquals(own, current)) return own;
        own = new Material(current) { Name = current.Name + " (Instance)" };
        renderer.Material = own;
        copies.AddOrUpdate(renderer, own);
        return own;
    }
}
