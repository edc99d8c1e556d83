using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode sizes its rectangle to the screen
/// (divided by its scale factor) and places itself over the screen or in front of its camera; its
/// graphics are drawn in hierarchy order. A nested canvas with its own sorting is drawn apart,
/// ordered with the root canvases by sorting order.
/// </summary>
public sealed class Canvas : Behaviour, ICopyHook
{
    private float _scaleFactor = 1;
    private bool _scaleChanged;

    [SerializeField] private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    public RenderMode renderMode { get => m_RenderMode; set => m_RenderMode = value; }
    /// <summary>The camera of the screen-space-camera mode; without one the canvas behaves as an overlay.</summary>
    [SerializeField] private Camera? m_WorldCamera;
    public Camera? worldCamera { get => m_WorldCamera; set => m_WorldCamera = value; }
    [SerializeField] private float m_PlaneDistance = 100;
    public float planeDistance { get => m_PlaneDistance; set => m_PlaneDistance = value; }
    [SerializeField] private int m_SortingOrder;
    public int sortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }
    /// <summary>A nested canvas with its own sorting is drawn and hit-tested apart from its parent.</summary>
    [SerializeField] private bool m_OverrideSorting;
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set
        {
            m_OverrideSorting = value;
            HierarchyVersion.Bump();
        }
    }

    // Sorting written straight into its field (the inspector) reaches the draws as the setter's does.
    void ICopyHook.OnCopied() => HierarchyVersion.Bump();
    [SerializeField] private bool m_PixelPerfect;
    public bool pixelPerfect { get => m_PixelPerfect; set => m_PixelPerfect = value; }
    [SerializeField] private float m_ReferencePixelsPerUnit = 100;
    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }

    /// <summary>Canvas units to screen pixels; a nested canvas uses its root's.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive.");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            _scaleChanged = true;
        }
    }

    public RectTransform rectTransform => Transform as RectTransform ?? Node.AddComponent<RectTransform>();

    public bool isRootCanvas => ParentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>Whether this canvas draws apart from its parent (a root, or nested with its own sorting).</summary>
    public bool isSortingRoot => isRootCanvas || overrideSorting;

    /// <summary>The sorting order in force: its own where it sorts apart, else its parent's.</summary>
    public int effectiveSortingOrder => isSortingRoot ? sortingOrder : ParentCanvas!.effectiveSortingOrder;

    /// <summary>Position in the last frame's drawing order of sorting roots.</summary>
    public int renderOrder { get; internal set; }

    /// <summary>The camera pointer events and drawing go through, or null for an overlay.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode switch
            {
                RenderMode.ScreenSpaceCamera => root.worldCamera,
                // A canvas placed in the world is seen through its camera, or the main one.
                RenderMode.WorldSpace => root.worldCamera ?? Camera.Main,
                _ => null,
            };
        }
    }

    internal CanvasBatcher Batcher { get; } = new();

    private Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Node.GetComponent<Canvas>();
                if (c != null && c.Enabled && !c.IsDestroyed) return c;
            }
            return null;
        }
    }

    /// <summary>The nearest enabled canvas at or above a transform.</summary>
    public static Canvas? FindFor(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.Node.GetComponent<Canvas>();
            if (c != null && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    protected internal override void Awake()
    {
        if (Transform is not RectTransform) Node.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Register(this);

    protected internal override void OnDisable() => UiSystem.Unregister(this);

    protected internal override void OnDestroy() => UiSystem.Unregister(this);

    /// <summary>
    /// Texts are rasterised at the scale they are shown, so a new scale rebuilds every graphic
    /// below the canvas (once, in the frame it changed).
    /// </summary>
    internal void RebuildIfScaleChanged()
    {
        if (!_scaleChanged) return;
        _scaleChanged = false;
        foreach (var g in Node.GetComponentsInChildren<Graphic>()) g.SetVerticesDirty();
    }

    /// <summary>Runs the frame's UI update at once: screen fitting, layout and graphic rebuilds, batching.</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateCanvases();

    /// <summary>Sizes and places a root screen-space canvas for the current screen.</summary>
    internal void FitToScreen(float screenWidth, float screenHeight)
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace) return;
        var rt = rectTransform;
        float s = _scaleFactor;
        var camera = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        // A camera may draw into a texture or part of the screen: the canvas covers what it sees.
        if (camera != null && camera.PixelWidth > 0 && camera.PixelHeight > 0)
            (screenWidth, screenHeight) = (camera.PixelWidth, camera.PixelHeight);
        rt.SetGeometry(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(screenWidth / s, screenHeight / s));
        if (camera == null)
        {
            // Overlay: the canvas's world space is the screen's pixels.
            Place(rt, new Vector3(screenWidth / 2, screenHeight / 2, 0), Quaternion.Identity, s);
            return;
        }
        float distance = Math.Clamp(planeDistance, camera.NearClipPlane, camera.FarClipPlane);
        float worldHeight = camera.Orthographic
            ? camera.OrthographicSize * 2
            : 2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float worldPerUnit = worldHeight / (screenHeight / s);
        var eye = camera.Transform;
        Place(rt, eye.Position + eye.Forward * distance, eye.Rotation, worldPerUnit);
    }

    // Writes only what changed: a moved canvas makes every graphic below it re-batch.
    private static void Place(RectTransform rt, Vector3 position, Quaternion rotation, float scale)
    {
        var scale3 = new Vector3(scale, scale, scale);
        if (rt.LocalScale != scale3) rt.LocalScale = scale3;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-10f) rt.Position = position;
    }
}
