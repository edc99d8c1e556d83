using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>
/// Feeds the scene shaders' rolling-world bend every frame and gives its camera a widened culling
/// frustum, because the shaders move geometry after the engine has decided what is visible.
/// </summary>
public sealed class CurlyScene : Behaviour
{
    public const string RollStrengthName = "_RollStrength";
    public const string PlayerPosName = "_PlayerPos";
    public const string OnlyZKeyword = "GroundRollOnlyZ";

    // The culling pass wants depth 0..w; the helper's projection gives −w..w.
    private static readonly Matrix4x4 DepthToZeroOne = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 0.5f, 0,
        0, 0, 0.5f, 1);

    public bool _Open;
    public Camera? cam;
    public float rollStrength = 0.01f;
    public Transform? centerObj;
    public RollType rollType = RollType.OnlyZ;
    public float fov = 60f;
    public float aspect = 1.777778f;
    public float eularXOffset;

    private Camera? _overridden;
    private readonly List<GizmoLine> _overlayLines = new();

    protected override void Start()
    {
        if (!IsAlive(cam)) cam = GetComponent<Camera>();
    }

    protected override void OnEnable() => Camera.PreCull += OnPreCull;

    protected override void Update()
    {
        SetShaderProperties();
        if (DebugOverlay.Visible) ShowOnOverlay();
    }

    /// <summary>
    /// The culling frustum on the window's debug overlay, in the editor's green, beside the camera's own
    /// view frustum in grey: what lies between the two is drawn only because of the wider culling.
    /// </summary>
    private void ShowOnOverlay()
    {
        var camera = IsAlive(cam) ? cam! : GetComponent<Camera>();
        if (!IsAlive(camera)) return;
        _overlayLines.Clear();
        GizmosHelper.DrawFrustum(Transform.Position, Transform.Forward, Transform.Up, camera!.FieldOfView, camera.Aspect,
            camera.NearClipPlane, camera.FarClipPlane, _overlayLines);
        foreach (var line in _overlayLines) DebugOverlay.AddLine(line.From, line.To, ViewFrustumColor);
        _overlayLines.Clear();
        DrawGizmos(_overlayLines);
        foreach (var line in _overlayLines) DebugOverlay.AddLine(line.From, line.To, GizmoColor);
    }

    /// <summary>The camera's own view frustum on the debug overlay.</summary>
    public static readonly Color ViewFrustumColor = new(0.6f, 0.6f, 0.6f, 1);

    protected override void OnDisable()
    {
        Camera.PreCull -= OnPreCull;
        Shader.SetGlobalFloat(RollStrengthName, 0f);
        // A frozen matrix would keep culling from where the camera stood when the bend was switched off.
        if (IsAlive(_overridden)) _overridden!.ResetCullingMatrix();
        _overridden = null;
    }

    protected override void OnDestroy() => Shader.SetGlobalFloat(RollStrengthName, 0f);

    /// <summary>The bend strength always; the centre and style only while bending around a player.</summary>
    public void SetShaderProperties()
    {
        var bending = _Open && IsAlive(centerObj);
        Shader.SetGlobalFloat(RollStrengthName, bending ? rollStrength : 0f);
        if (!bending) return;
        var p = centerObj!.Position;
        Shader.SetGlobalVector(PlayerPosName, new Vector4(p, 0));
        if (rollType == RollType.OnlyZ) Shader.EnableKeyword(OnlyZKeyword);
        else Shader.DisableKeyword(OnlyZKeyword);
    }

    /// <summary>Projection × pitch-only view from the configured frustum, in the camera's row-vector form.</summary>
    public Matrix4x4 BuildCullingMatrix(Camera camera)
    {
        var projection = MatrixHelper.ProjectionMatrix(fov, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var view = MatrixHelper.World2CameraMatrix_PosFull_EularX_ScaleNone(camera.Transform.Position, camera.Transform.EulerAngles.X + eularXOffset);
        return Matrix4x4.Transpose(projection * view) * DepthToZeroOne;
    }

    private void OnPreCull(Camera camera)
    {
        if (camera != cam || !IsAlive(camera)) return;
        camera.CullingMatrix = BuildCullingMatrix(camera);
        _overridden = camera;
    }

    /// <summary>
    /// The culling frustum as the scene editor outlines it (in green): the node's forward and up pitched by
    /// <see cref="eularXOffset"/>. The editor calls this with the list it draws.
    /// </summary>
    public void DrawGizmos(ICollection<GizmoLine> lines)
    {
        var camera = IsAlive(cam) ? cam! : GetComponent<Camera>();
        if (!IsAlive(camera)) return;
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, eularXOffset * 0.017453292f);
        var forward = Vector3.Transform(Transform.Forward, pitch);
        var up = Vector3.Transform(Transform.Up, pitch);
        GizmosHelper.DrawFrustum(Transform.Position, forward, up, fov, aspect, camera!.NearClipPlane, camera.FarClipPlane, lines);
    }

    public static readonly Color GizmoColor = new(0, 1, 0, 1);
}
