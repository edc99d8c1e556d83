using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;
using Moonshell.Ui.Shapes;

namespace Moonshell.Api.Components;

/// <summary>
/// Scripts' UI images: pictures by package and asset name, colours as integers 0–255, hit and ray-cast
/// settings, fill, material colours and grey-out. A missing node or image does nothing.
/// </summary>
[ScriptClass]
public static class zimage
{
    /// <summary>The grey material's float for how grey it draws (0 colour, 1 grey).</summary>
    [ScriptHidden]
    public const string GreyFactor = "_GreyFactor";

    [ScriptHidden]
    public static Image? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Image>(temid, tempath);

    [ScriptHidden]
    public static List<Image> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Image>(temid, tempath);

    /// <summary>A colour from four 0–255 channels, as the value scripts may keep and print.</summary>
    public static Color NewColor(int temred, int temgreen, int temblue, int temalpha) => UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);

    /// <summary>
    /// What an image shows for a loaded asset: a sprite as it is, a texture through a sprite over all of it
    /// (pivot at its lower-left corner), anything else nothing.
    /// </summary>
    [ScriptHidden]
    public static Sprite? SpriteOf(EngineObject? asset) => asset switch
    {
        Sprite sprite => sprite,
        Texture2D texture => new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero),
        _ => null,
    };

    /// <summary>Enables or disables the image component.</summary>
    public static void setenable(int temid, string? tempath, bool benable)
    {
        if (getcomponent(temid, tempath) is { } image) image.Enabled = benable;
    }

    /// <summary>Loads asset assetname from package abname now and shows it: a sprite as it is, a texture over the whole image; anything else clears the picture.</summary>
    public static void setsyncsprite(int temid, string? tempath, string? abname, string? assetname)
    {
        if (getcomponent(temid, tempath) is { } image) image.sprite = SpriteOf(zxload.addsync(abname, assetname));
    }

    /// <summary>Shows the picture on the image found now, if it is still there when the picture arrives; <paramref name="callback"/> is called either way.</summary>
    public static void setasyncsprite(int temid, string? tempath, string? abname, string? assetname, ScriptFunction? callback)
    {
        var image = getcomponent(temid, tempath);
        var done = ScriptCallbacks.Once(callback);
        zxload.LoadAsync(abname, assetname, asset =>
        {
            if (EngineObject.IsAlive(image)) image!.sprite = SpriteOf(asset);
            done?.Invoke();
        });
    }

    /// <summary>Sets the image's colour from four channels 0 to 255.</summary>
    public static void setcolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        if (getcomponent(temid, tempath) is { } image) image.color = NewColor(temred, temgreen, temblue, temalpha);
    }

    /// <summary>Every image on the node and its active descendants.</summary>
    public static void setchildrencolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        var color = NewColor(temred, temgreen, temblue, temalpha);
        foreach (var image in getcomponentsinchildren(temid, tempath)) image.color = color;
    }

    /// <summary>Sets the image's alpha (0 to 255), keeping red, green and blue.</summary>
    public static void setalpha(int temid, string? tempath, int temalpha)
    {
        if (getcomponent(temid, tempath) is not { } image) return;
        var c = image.color;
        image.color = new Color(c.R, c.G, c.B, temalpha * UiScriptTools.ChannelFactor);
    }

    /// <summary>Pointer hits count only where the picture's alpha reaches the given value (0–255).</summary>
    public static void sethitalpha(int temid, string? tempath, int temalpha)
    {
        if (getcomponent(temid, tempath) is { } image) image.alphaHitTestMinimumThreshold = temalpha * UiScriptTools.ChannelFactor;
    }

    /// <summary>Whether the image receives pointer events.</summary>
    public static void setraycast(int temid, string? tempath, bool braycast)
    {
        if (getcomponent(temid, tempath) is { } image) image.raycastTarget = braycast;
    }

    /// <summary>Sizes the image's rectangle to its picture's pixel size.</summary>
    public static void setnativesize(int temid, string? tempath) => getcomponent(temid, tempath)?.SetNativeSize();

    /// <summary>Sets the fill fraction (0 to 1) of a filled image.</summary>
    public static void setfillamount(int temid, string? tempath, float temval)
    {
        if (getcomponent(temid, tempath) is { } image) image.fillAmount = temval;
    }

    /// <summary>Sets a colour of the image's material (the material itself, shared with whatever else uses it).</summary>
    /// <param name="tname">Name of the material's colour property; channels are 0 to 255.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    /// <param name="temred">Red, 0–255.</param>
    /// <param name="temgreen">Green, 0–255.</param>
    /// <param name="temblue">Blue, 0–255.</param>
    /// <param name="temalpha">Alpha, 0–255.</param>
    public static void setmaterialcolor(int temid, string? tempath, string? tname, int temred, int temgreen, int temblue, int temalpha)
    {
        if (string.IsNullOrEmpty(tname) || getcomponent(temid, tempath)?.material is not { } material) return;
        material.SetColor(tname, NewColor(temred, temgreen, temblue, temalpha));
    }

    /// <summary>The grey material, or the default one (also when the grey one cannot be loaded).</summary>
    public static void setgrey(int temid, string? tempath, bool bgrey)
    {
        if (getcomponent(temid, tempath) is { } image) UiScriptTools.SetGrey(image, bgrey);
    }

    /// <summary>Greys (bgrey true) or restores every UI image on the node and its active descendants.</summary>
    public static void setchildrengrey(int temid, string? tempath, bool bgrey)
    {
        var images = getcomponentsinchildren(temid, tempath);
        if (images.Count == 0) return;
        var grey = bgrey ? UiScriptTools.GreyMaterial() : null;
        foreach (var image in images) image.material = grey;
    }

    /// <summary>Sets the grey amount, clamped to 0–1, giving the image the grey material first when it has none of its own.</summary>
    public static void setgreyval(int temid, string? tempath, float greyval)
    {
        if (getcomponent(temid, tempath) is not { } image) return;
        if (ReferenceEquals(image.material, image.defaultMaterial)) image.material = UiScriptTools.GreyMaterial();
        image.material?.SetFloat(GreyFactor, UiScriptTools.GreyValue(greyval));
    }

    /// <summary>Passes the five values, in order, to the radar chart on the node; nothing for a plain image.</summary>
    public static void setradarmap(int temid, string? tempath, float p1, float p2, float p3, float p4, float p5) =>
        UiScriptTools.Find<RadarMap>(temid, tempath)?.SetPropsVlaue([p1, p2, p3, p4, p5]);

}
