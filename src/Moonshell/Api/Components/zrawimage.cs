using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' raw images: textures by package and asset name, an own material, colour, and screen or camera captures.</summary>
[ScriptClass]
public static class zrawimage
{
    private static ResManager Manager => GameCenter.mIns.m_ResMgr;

    [ScriptHidden]
    public static RawImage? getcomponent(int temid, string? tempath) => UiScriptTools.Find<RawImage>(temid, tempath);

    [ScriptHidden]
    public static List<RawImage> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<RawImage>(temid, tempath);

    /// <summary>A colour from four 0–255 channels, as the value scripts may keep and print.</summary>
    public static Color NewColor(int temred, int temgreen, int temblue, int temalpha) => UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);

    /// <summary>What a raw image shows for a loaded asset: a sprite's texture, a texture as it is, anything else nothing.</summary>
    [ScriptHidden]
    public static Texture2D? TextureOf(EngineObject? asset) => asset switch
    {
        Sprite sprite => sprite.Texture,
        Texture2D texture => texture,
        _ => null,
    };

    /// <summary>A material of its own, copied from the current one (the default UI material when it has none), so later changes touch nothing else.</summary>
    public static void recreatemat(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is not { } raw) return;
        raw.material = raw.material is { } current ? new Material(current) : new Material(Shader.Find(Shader.DefaultUi));
    }

    /// <summary>Loads asset assetname from package abname now: a texture is shown as it is, a sprite shows its texture, anything else clears it.</summary>
    public static void setsyncsprite(int temid, string? tempath, string? abname, string? assetname)
    {
        if (getcomponent(temid, tempath) is { } raw) raw.texture = TextureOf(zxload.addsync(abname, assetname));
    }

    /// <summary>Sets the texture on the raw image found now, if it is still there when it arrives; then calls <paramref name="tcallback"/>, as images do.</summary>
    public static void setasyncsprite(int temid, string? tempath, string? abname, string? assetname, ScriptFunction? tcallback)
    {
        var raw = getcomponent(temid, tempath);
        var done = ScriptCallbacks.Once(tcallback);
        zxload.LoadAsync(abname, assetname, asset =>
        {
            if (EngineObject.IsAlive(raw)) raw!.texture = TextureOf(asset);
            done?.Invoke();
        });
    }

    /// <summary>Sizes the rectangle to the texture's pixel size.</summary>
    public static void setnativesize(int temid, string? tempath) => getcomponent(temid, tempath)?.SetNativeSize();

    /// <summary>Sets the raw image's colour from four channels 0 to 255.</summary>
    public static void setcolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        if (getcomponent(temid, tempath) is { } raw) raw.color = NewColor(temred, temgreen, temblue, temalpha);
    }

    /// <summary>At the end of this frame captures the screen; the raw image, looked up again then, shows it, and <paramref name="tcallback"/> is called.</summary>
    public static void capturescreen(int temid, string? tempath, ScriptFunction? tcallback) =>
        Manager.DoCaptureScreen(Shower(temid, tempath, tcallback));

    /// <summary>The same with what the cameras on the nodes <paramref name="vcamtag"/> render.</summary>
    public static void capturecamera(int temid, string? tempath, ScriptFunction? tcallback, int[]? vcamtag) =>
        Manager.DoCaptureCamera(Shower(temid, tempath, tcallback), vcamtag);

    private static Action<Texture2D?> Shower(int temid, string? tempath, ScriptFunction? tcallback)
    {
        var done = ScriptCallbacks.Once(tcallback);
        return capture =>
        {
            if (getcomponent(temid, tempath) is { } raw) raw.texture = capture;
            else EngineObject.Destroy(capture); // nothing else will ever hold it
            done?.Invoke();
        };
    }
}
