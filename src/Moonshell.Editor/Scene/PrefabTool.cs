using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Editor.Scene;

/// <summary>
/// Hooks for saving a level's map as an object template in an authoring tool. The desktop editor has no such
/// tool, so saving does nothing; the material list stays empty.
/// </summary>
public sealed class PrefabTool : Behaviour
{
    public static readonly List<Material> createMat = new();

    public static void SavePrefab(Node? tobj, string path)
    {
    }

    public static void SaveMat(Transform? ts, string path)
    {
    }

    /// <summary>Where in <see cref="createMat"/> a material with mat's shader and colour is; −1 when none is.</summary>
    public static int CheckMat(Material mat) =>
        createMat.FindIndex(m => m.Shader == mat.Shader && m.Color == mat.Color);
}
