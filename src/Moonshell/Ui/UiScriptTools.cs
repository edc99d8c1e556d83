using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Res;

namespace Moonshell.Ui;

/// <summary>What the UI's script classes share: finding a component by node id and path, script colours and the grey material.</summary>
public static class UiScriptTools
{
    /// <summary>Scripts give colour channels as 0–255 integers; this is the factor they are taken by.</summary>
    public const float ChannelFactor = 0.00392157f;

    public const string GreyPackage = "uishaders";
    public const string GreyAsset = "uigreymat";

    public static T? Find<T>(int temid, string? tempath) where T : Component =>
        GameNode.GetChildGameObject(temid, tempath)?.GetComponent<T>();

    /// <summary>Every active component of the kind at or below the node; empty when the node is missing.</summary>
    public static List<T> FindInChildren<T>(int temid, string? tempath) where T : Component =>
        GameNode.GetChildGameObject(temid, tempath)?.GetComponentsInChildren<T>(includeInactive: false) ?? new List<T>();

    public static Color ToColor(int temred, int temgreen, int temblue, int temalpha) =>
        new(temred * ChannelFactor, temgreen * ChannelFactor, temblue * ChannelFactor, temalpha * ChannelFactor);

    /// <summary>The grey material, loaded from its package; null when it is missing or not a material.</summary>
    public static Material? GreyMaterial() => zxload.addsync(GreyPackage, GreyAsset) as Material;

    /// <summary>A grey factor within 0–1; a value that is not a number means no grey (0), never NaN in the material.</summary>
    public static float GreyValue(float greyval) => float.IsNaN(greyval) ? 0f : Math.Clamp(greyval, 0f, 1f);

    /// <summary>Grey material on, or back to the default one (also when the grey one cannot be had).</summary>
    public static void SetGrey(Graphic graphic, bool bgrey) => graphic.material = bgrey ? GreyMaterial() : null;
}
