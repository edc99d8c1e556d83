using Moonshell.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Device;

/// <summary>Scripts' projected shadows: which layers cast, and which camera decides whether the shadow is seen.</summary>
[ScriptClass]
public static class ushadow
{
    /// <summary>Sets which layers cast the projected shadow (a layer mask).</summary>
    public static void SetSceneCullingMask(int temid, string? tempath, int tarlayers)
    {
        if (UiScriptTools.Find<ShadowSceneDrawer>(temid, tempath) is { } drawer) drawer.CullingMask = tarlayers;
    }

    /// <summary>The camera on <paramref name="camid"/> becomes the first the renderer tests, when its list has one to replace.</summary>
    public static void settarcamera(int temid, string? tempath, int camid)
    {
        if (UiScriptTools.Find<ShadowTextureRenderer>(temid, tempath) is not { Cameras.Count: > 0 } renderer) return;
        if (GameNode.GetGameObject(camid)?.GetComponent<Camera>() is { } camera) renderer.Cameras[0] = camera;
    }
}
