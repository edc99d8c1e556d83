using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Routes a post-processed camera through a render target: while its lists are filled the camera draws into its
/// layer's picture texture; afterwards one list draws that picture where the camera would have drawn, through the
/// effects of the volume that reaches it.
/// </summary>
internal static class PostProcessPass
{
    public readonly record struct Pending(Camera Camera, PostProcessLayer Layer, PostProcessVolume Volume, RenderTexture? Target);

    /// <summary>Redirects the camera when it shows effects this frame; null (and nothing changed) when it does not.</summary>
    public static Pending? Begin(Camera cam)
    {
        if (PostProcessLayer.All.Count == 0 || cam.GetComponent<PostProcessLayer>() is not { ActiveVolume: { } volume } layer) return null;
        var pending = new Pending(cam, layer, volume, cam.TargetTexture);
        cam.TargetTexture = layer.PictureFor(cam.PixelWidth, cam.PixelHeight);
        return pending;
    }

    /// <summary>Gives the camera its own target back and adds the list that shows the picture with its effects.</summary>
    public static void End(in Pending p, DrawList first, Func<string, DrawList> rent)
    {
        var cam = p.Camera;
        cam.TargetTexture = p.Target;
        // A camera that does not clear would keep the last frame's picture underneath; empty is what it would show through.
        first.ClearColor ??= Color.Clear;
        var list = rent(SceneRenderSystem.ListName(cam.Name, " post"));
        list.Target = p.Target;
        list.DoubleSided = true;
        var screen = cam.PixelRect;
        var width = p.Target?.Width ?? Core.Screen.Width;
        var height = p.Target?.Height ?? Core.Screen.Height;
        list.ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        var material = p.Layer.EffectMaterial(p.Volume);
        ReadOnlySpan<DrawVertex> quad =
        [
            new(new Vector3(screen.X, screen.Y, 0), Color32.White, new Vector2(0, 0)),
            new(new Vector3(screen.X, screen.Y + screen.Height, 0), Color32.White, new Vector2(0, 1)),
            new(new Vector3(screen.X + screen.Width, screen.Y + screen.Height, 0), Color32.White, new Vector2(1, 1)),
            new(new Vector3(screen.X + screen.Width, screen.Y, 0), Color32.White, new Vector2(1, 0)),
        ];
        list.AddTriangles(quad, [0, 1, 2, 2, 3, 0], material.MainTexture, material);
    }
}
