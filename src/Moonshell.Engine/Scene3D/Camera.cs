using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>A ray from an origin along a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Looks along its node's +z and renders the layers of its culling mask, lowest depth first.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Active = new();

    public float Depth;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public int CullingMask = -1;
    /// <summary>Viewport in normalised screen coordinates.</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);
    [NonSerialized] public RenderTexture? TargetTexture;
    /// <summary>The camera <see cref="Main"/> prefers.</summary>
    public bool IsMainCamera;

    /// <summary>The enabled main camera, or the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Active) if (c.IsMainCamera) return c;
            return Active.Count > 0 ? Active[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Active;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    public int PixelWidth => TargetTexture?.Width ?? (int)MathF.Round(Screen.Width * ViewportRect.Width);
    public int PixelHeight => TargetTexture?.Height ?? (int)MathF.Round(Screen.Height * ViewportRect.Height);
    public Rect PixelRect => TargetTexture is not null
        ? new Rect(0, 0, TargetTexture.Width, TargetTexture.Height)
        : new Rect(Screen.Width * ViewportRect.X, Screen.Height * ViewportRect.Y, PixelWidth, PixelHeight);
    private float? _aspect;

    /// <summary>Width to height: the viewport's own until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight);
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>World to camera space: the inverse of the node's placement, without scale.</summary>
    public Matrix4x4 ViewMatrix => Projection.ViewOf(Transform);

    public Matrix4x4 ProjectionMatrix => Projection.Of(Orthographic, OrthographicSize, FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    private Matrix4x4? _cullingMatrix;

    /// <summary>
    /// World to clip space (row-vector, depth 0 to w) for deciding what is visible: the view-projection unless
    /// overridden, for effects that move geometry after culling and need a wider frustum.
    /// </summary>
    public Matrix4x4 CullingMatrix
    {
        get => _cullingMatrix ?? ViewProjection;
        set => _cullingMatrix = value;
    }

    public bool HasCullingMatrixOverride => _cullingMatrix.HasValue;

    /// <summary>Culls with the view-projection again.</summary>
    public void ResetCullingMatrix() => _cullingMatrix = null;

    /// <summary>Raised just before a camera decides what it draws, so the culling matrix can be set for this pass.</summary>
    public static event Action<Camera>? PreCull;

    internal void RaisePreCull() => PreCull?.Invoke(this);

    /// <summary>Whether what the renderer draws may be in view (the culling frustum's test on its bounds).</summary>
    public bool CanSee(MeshRenderer renderer) =>
        SceneRenderSystem.ShapeOf(renderer) is { } shape && SceneRenderSystem.IsVisible(shape.Box, shape.ToWorld * CullingMatrix);

    /// <summary>Screen pixels (origin bottom-left) and, in z, the distance along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-12f) clip.W = 1e-12f;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var r = PixelRect;
        return new Vector3(r.X + (ndc.X + 1) / 2 * r.Width, r.Y + (ndc.Y + 1) / 2 * r.Height, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        // The ray starts on the near plane; z is counted from the camera itself.
        if (Orthographic) return ray.Origin + forward * (screen.Z - NearClipPlane);
        var cos = Vector3.Dot(ray.Direction, forward);
        return Transform.Position + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var ndcX = (screen.X - r.X) / r.Width * 2 - 1;
        var ndcY = (screen.Y - r.Y) / r.Height * 2 - 1;
        Matrix4x4.Invert(ViewProjection, out var inv);
        // Depth 0 is the near plane in this projection's range.
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1, 1), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, Vector3.Normalize(f - n));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>
    /// Renders this camera once, now, into its <see cref="TargetTexture"/> (or the screen), outside the frame's
    /// own render pass; for captures taken at the end of a frame.
    /// </summary>
    public void Render() => SceneRenderSystem.RenderNow(this);

    /// <summary>
    /// Lets other drawing systems add what they draw through a camera (canvases it renders) to a one-off
    /// <see cref="Render"/>; they rent each list they fill from the function given.
    /// </summary>
    public static event Action<Camera, Func<string, DrawList>>? RenderingOnce;

    internal static void AddOneOffDraws(Camera camera, Func<string, DrawList> rent) => RenderingOnce?.Invoke(camera, rent);

    internal static void ResetAll()
    {
        Active.Clear();
        // Listeners belong to the world being dropped.
        PreCull = null;
    }
}
