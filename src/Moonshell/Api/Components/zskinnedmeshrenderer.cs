using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' skinned renderers: the renderer's own material, and layers and bounds of every skinned renderer at or below a node.</summary>
[ScriptClass]
public static class zskinnedmeshrenderer
{
    [ScriptHidden]
    public static SkinnedMeshRenderer? getcomponent(int temid, string? tempath) => UiScriptTools.Find<SkinnedMeshRenderer>(temid, tempath);

    [ScriptHidden]
    public static List<SkinnedMeshRenderer> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<SkinnedMeshRenderer>(temid, tempath);

    /// <summary>The renderer's own material, made on first use so that changing it changes only this renderer.</summary>
    public static Material? getmat(int temid, string? tempath) => getcomponent(temid, tempath) is { } r ? OwnMaterials.Of(r) : null;

    /// <summary>Gives the renderer the material (nil removes it).</summary>
    public static void setmat(int temid, string? tempath, Material? temmat)
    {
        if (getcomponent(temid, tempath) is { } r) r.Material = temmat;
    }

    /// <summary>Puts the node of every skinned renderer on the node and its active descendants on layer temlayer (0–31); other nodes keep theirs.</summary>
    public static void setchildrenlayer(int temid, string? tempath, int temlayer)
    {
        if (temlayer is < 0 or > 31) return;
        foreach (var r in getcomponentsinchildren(temid, tempath)) r.Node.Layer = temlayer;
    }

    /// <summary>For every skinned renderer on the node and its active descendants: its bounds keep their centre and take this size.</summary>
    public static void setboundssize(int temid, string? tempath, float temx, float temy, float temz)
    {
        foreach (var r in getcomponentsinchildren(temid, tempath)) r.LocalBoundsSize = new System.Numerics.Vector3(temx, temy, temz);
    }
}
