using Moonshell.Engine.Rendering;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>Scripts' frame animations, by node id and path: switching, colour, size and grey-out. A missing node or animation does nothing.</summary>
[ScriptClass]
public static class zimageanimation
{
    [ScriptHidden]
    public const string GreyFactor = "_GreyFactor";

    private static ImageAnimation? Find(int temid, string? tempath) => UiScriptTools.Find<ImageAnimation>(temid, tempath);

    /// <summary>The frame animation on the node; nil when the node or animation is missing.</summary>
    public static ImageAnimation? getcomponent(int temid, string? tempath) => Find(temid, tempath);

    /// <summary>Every active frame animation at or below the node.</summary>
    public static List<ImageAnimation> getcomponentsinchildren(int temid, string? tempath) =>
        UiScriptTools.FindInChildren<ImageAnimation>(temid, tempath);

    /// <summary>Enables or disables the frame animation.</summary>
    public static void setenable(int temid, string? tempath, bool benable)
    {
        if (Find(temid, tempath) is { } a) a.Enabled = benable;
    }

    /// <summary>Sets the animation's colour from four channels 0 to 255.</summary>
    public static void setcolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        if (Find(temid, tempath) is { } a) a.color = UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);
    }

    /// <summary>Sets the colour (channels 0 to 255) of every active frame animation at or below the node.</summary>
    public static void setchildrencolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        var c = UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);
        foreach (var a in UiScriptTools.FindInChildren<ImageAnimation>(temid, tempath)) a.color = c;
    }

    /// <summary>Sets the animation's alpha (0 to 255), keeping red, green and blue.</summary>
    public static void setalpha(int temid, string? tempath, int temalpha)
    {
        if (Find(temid, tempath) is { } a) a.color = a.color with { A = temalpha * UiScriptTools.ChannelFactor };
    }

    /// <summary>Sizes the rectangle to the current frame's pixel size.</summary>
    public static void setnativesize(int temid, string? tempath) => Find(temid, tempath)?.SetNativeSize();

    /// <summary>Sets colour property tname of the animation's material from four channels 0 to 255; nothing for an empty name or no material.</summary>
    public static void setmaterialcolor(int temid, string? tempath, string? tname, int temred, int temgreen, int temblue, int temalpha)
    {
        if (string.IsNullOrEmpty(tname) || Find(temid, tempath)?.material is not { } m) return;
        m.SetColor(tname, UiScriptTools.ToColor(temred, temgreen, temblue, temalpha));
    }

    /// <summary>Draws the animation with the grey material (bgrey true) or its default material.</summary>
    public static void setgrey(int temid, string? tempath, bool bgrey)
    {
        if (Find(temid, tempath) is { } a) UiScriptTools.SetGrey(a, bgrey);
    }

    /// <summary>Greys (bgrey true) or restores every active frame animation at or below the node.</summary>
    public static void setchildrengrey(int temid, string? tempath, bool bgrey)
    {
        var all = UiScriptTools.FindInChildren<ImageAnimation>(temid, tempath);
        if (all.Count == 0) return;
        var material = bgrey ? UiScriptTools.GreyMaterial() : null;
        foreach (var a in all) a.material = material;
    }

    /// <summary>How grey, 0–1; a graphic without any material takes the grey one first.</summary>
    public static void setgreyval(int temid, string? tempath, float greyval)
    {
        if (Find(temid, tempath) is not { } a) return;
        if (a.material is null) a.material = UiScriptTools.GreyMaterial();
        a.material?.SetFloat(GreyFactor, UiScriptTools.GreyValue(greyval));
    }

    /// <summary>A colour from four 0–255 channels, as the value scripts may keep and print.</summary>
    public static Color NewColor(int temred, int temgreen, int temblue, int temalpha) =>
        UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);
}
