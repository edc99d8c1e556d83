using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' mesh renderers: the renderer's own material, its colours and textures.</summary>
[ScriptClass]
public static class zmeshrenderer
{
    [ScriptHidden]
    public static MeshRenderer? getcomponent(int temid, string? tempath) => UiScriptTools.Find<MeshRenderer>(temid, tempath);

    [ScriptHidden]
    public static List<MeshRenderer> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<MeshRenderer>(temid, tempath);

    /// <summary>The renderer's own material, made on first use so that changing it changes only this renderer.</summary>
    public static Material? getmat(int temid, string? tempath) => getcomponent(temid, tempath) is { } r ? OwnMaterials.Of(r) : null;

    /// <summary>Gives the renderer the material (nil removes it).</summary>
    public static void setmat(int temid, string? tempath, Material? temmat)
    {
        if (getcomponent(temid, tempath) is { } r) r.Material = temmat;
    }

    /// <summary>Sets colour property param of the renderer's own material from four channels 0 to 255; nothing for no name.</summary>
    public static void setmatcolor(int temid, string? tempath, string? param, int r, int g, int b, int a)
    {
        if (param is not null && getmat(temid, tempath) is { } material) material.SetColor(param, UiScriptTools.ToColor(r, g, b, a));
    }

    /// <summary>
    /// Sets texture <paramref name="param"/> to a sprite's texture (a picture counts as a sprite of all of it, as for
    /// images); an asset that is neither changes nothing.
    /// </summary>
    public static void setmattexture(int temid, string? tempath, string? param, string? assetBundle, string? assetname)
    {
        if (param is null || getcomponent(temid, tempath) is null || zimage.SpriteOf(zxload.addsync(assetBundle, assetname)) is not { } sprite) return;
        getmat(temid, tempath)?.SetTexture(param, sprite.Texture);
    }
}
