using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>
/// Projects a texture along its node's +z onto the meshes in its frustum, except those on <see cref="IgnoreLayers"/>:
/// by default a soft dark blob, the cheap shadow of whatever stands above. With <see cref="CasterMask"/> set it first
/// draws the meshes of those layers, seen from itself, as silhouettes into its own texture and projects that instead.
/// </summary>
public sealed class Projector : Behaviour
{
    private static readonly List<Projector> Active = new();
    private static Texture2D? _blob;

    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 100f;
    public float FieldOfView = 60f;
    public float AspectRatio = 1f;
    public bool Orthographic;
    public float OrthographicSize = 10f;

    /// <summary>Bit mask of the layers the projector leaves alone.</summary>
    public int IgnoreLayers;

    /// <summary>What is projected: its "_MainTex" and "_Color"; none for the blob shadow.</summary>
    public Material? Material;

    /// <summary>Bit mask of the layers whose meshes cast into the projector's texture; 0 projects the material's texture.</summary>
    public int CasterMask;

    /// <summary>How dark a full shadow of the casters is, 0–1.</summary>
    public float ShadowStrength = 0.65f;

    /// <summary>Side of the caster texture in pixels.</summary>
    public int ShadowResolution = 256;

    [NonSerialized] private Material? _draw;
    [NonSerialized] private Material? _caster;
    [NonSerialized] private RenderTexture? _shadow;
    private Material? _drawnFrom;
    private int _drawnVersion = -1;

    public static IReadOnlyList<Projector> All => Active;

    public Matrix4x4 ViewProjection => Projection.ViewOf(Transform) * Projection.Of(Orthographic, OrthographicSize, FieldOfView, AspectRatio, NearClipPlane, FarClipPlane);

    /// <summary>The casters' silhouettes as last drawn, once the projector has casters.</summary>
    public RenderTexture? ShadowTexture => _shadow;

    /// <summary>A dark disc fading out towards its rim, as a blob shadow looks.</summary>
    public static Texture2D BlobTexture => _blob ??= MakeBlob(64);

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    /// <summary>Whether the projector reaches meshes on <paramref name="layer"/>.</summary>
    public bool ProjectsOnto(int layer) => (IgnoreLayers & (1 << layer)) == 0;

    /// <summary>The material receivers are drawn again with: the projected texture and this frame's projection.</summary>
    internal Material DrawMaterial()
    {
        if (_draw is null || !ReferenceEquals(_drawnFrom, Material) || (Material is not null && Material.Version != _drawnVersion))
        {
            _draw = Material is null ? new Material(Shader.Find(Shader.Projector)) { MainTexture = BlobTexture } : new Material(Material) { Shader = Shader.Find(Shader.Projector) };
            _drawnFrom = Material;
            _drawnVersion = Material?.Version ?? -1;
        }
        if (CasterMask != 0) _draw.MainTexture = _shadow;
        // The fragment shader takes world positions into the projector's clip space column by column.
        var m = ViewProjection;
        _draw.SetVector("_ProjectorX", new Vector4(m.M11, m.M21, m.M31, m.M41));
        _draw.SetVector("_ProjectorY", new Vector4(m.M12, m.M22, m.M32, m.M42));
        _draw.SetVector("_ProjectorZ", new Vector4(m.M13, m.M23, m.M33, m.M43));
        _draw.SetVector("_ProjectorW", new Vector4(m.M14, m.M24, m.M34, m.M44));
        return _draw;
    }

    /// <summary>The target the casters are drawn into and the flat colour they are drawn with.</summary>
    internal (RenderTexture Target, Material Silhouette) CasterPass()
    {
        var side = Math.Clamp(ShadowResolution, 16, 2048);
        if (_shadow is null || _shadow.Width != side) _shadow = new RenderTexture(side, side) { Name = Node.Name + " shadow", ReadBack = false };
        _caster ??= new Material(Shader.Find(Shader.Unlit));
        _caster.Color = new Color(0, 0, 0, Math.Clamp(ShadowStrength, 0, 1));
        return (_shadow, _caster);
    }

    private static Texture2D MakeBlob(int size)
    {
        var t = new Texture2D(size, size) { Name = "Blob Shadow", WrapMode = WrapMode.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, gone at the rim, so the square edge of the frustum never shows.
                var a = 1 - Math.Clamp((r - 0.35f) / 0.6f, 0, 1);
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * a * 170)));
            }
        t.Apply();
        return t;
    }

    internal static void ResetAll() => Active.Clear();
}
