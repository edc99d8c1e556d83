using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Something drawn on a canvas: a colour, a material, a texture and a mesh built through a
/// <see cref="VertexHelper"/> and passed through the node's mesh modifiers in component order.
/// Changes only mark it dirty; the frame's UI stage rebuilds each dirty graphic once.
/// </summary>
public abstract class Graphic : Behaviour, ICanvasElement, IRectDimensionsListener
{
    private static readonly VertexHelper s_vertexHelper = new();

    [SerializeField] private Color m_Color = new(1, 1, 1, 1);
    [SerializeField] private Material? m_Material;
    [SerializeField] private bool m_RaycastTarget = true;
    private bool _verticesDirty, _materialDirty;
    private Color _rendererColor = Color.White;

    internal readonly List<UiVertex> MeshVertices = new();
    internal readonly List<int> MeshIndices = new();

    /// <summary>The mesh as last built, modifiers applied, in the graphic's local space.</summary>
    public IReadOnlyList<UiVertex> meshVertices => MeshVertices;

    /// <summary>Triangles of <see cref="meshVertices"/>, three indices each.</summary>
    public IReadOnlyList<int> meshIndices => MeshIndices;

    /// <summary>Bumped whenever what the graphic draws changes, so canvases know to re-batch.</summary>
    internal int RenderVersion { get; private set; }

    /// <summary>
    /// Bumped with every graphic's <see cref="RenderVersion"/>, and by what changes drawing without one
    /// (<see cref="defaultGraphicMaterial"/>, a clip's padding): a canvas that sees it still knows no
    /// graphic changed.
    /// </summary>
    internal static int RenderChanges { get; private set; }

    internal static void CountRenderChange() => RenderChanges++;

    private void Rendered()
    {
        RenderVersion++;
        RenderChanges++;
    }

    /// <summary>The rectangle the current mesh was built for; a different one means a rebuild.</summary>
    internal Rect MeshRect { get; private set; }

    /// <summary>The white texture drawn by graphics that have none of their own.</summary>
    public static Texture2D whiteTexture => Texture2D.WhiteTexture;

    private static Material? s_defaultMaterial;

    /// <summary>The material graphics use unless given one; null is the renderer's default UI material.</summary>
    public static Material? defaultGraphicMaterial
    {
        get => s_defaultMaterial;
        set
        {
            if (ReferenceEquals(s_defaultMaterial, value)) return;
            s_defaultMaterial = value;
            // Every graphic without a material of its own now draws with another one.
            CountRenderChange();
        }
    }

    /// <summary>Makes <see cref="defaultGraphicMaterial"/> <paramref name="material"/> until the result is disposed.</summary>
    public static IDisposable OverrideDefaultMaterial(Material? material) =>
        SettingOverride.Apply(material, () => defaultGraphicMaterial, value => defaultGraphicMaterial = value);

    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color.Equals(value)) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    public virtual Material? material
    {
        get => m_Material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(m_Material, value)) return;
            m_Material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material? defaultMaterial => defaultGraphicMaterial;

    /// <summary>
    /// A tint over the graphic's own colour, applied when it is drawn and changed without
    /// rebuilding its mesh; cross-fades (a pressed button, a fading hint) move it.
    /// </summary>
    public Color canvasRendererColor
    {
        get => _rendererColor;
        set
        {
            if (_rendererColor == value) return;
            _rendererColor = value;
            Rendered();
        }
    }

    /// <summary>Fades the render tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var target = GraphicFades.Blend(_rendererColor, targetColor, useRGB, useAlpha);
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            GraphicFades.Stop(this);
            canvasRendererColor = target;
            return;
        }
        GraphicFades.Start(this, target, duration, ignoreTimeScale, useAlpha, useRGB);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(_rendererColor with { A = alpha }, duration, ignoreTimeScale, true, false);

    // Canvases learn of a new texture or material only through the graphic's render version:
    // an override whose value changes marks the graphic (SetMaterialDirty, or SetAllDirty) when it does.
    public virtual Material? materialForRendering => material;

    public virtual Texture2D? mainTexture => whiteTexture;

    public virtual bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>Drawing order on its canvas in the last frame; −1 when it was not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public RectTransform rectTransform => Transform as RectTransform ?? Node.AddComponent<RectTransform>();

    public Canvas? canvas => Canvas.FindFor(Transform);

    /// <summary>Canvas pixels per UI unit, for graphics whose detail follows the screen.</summary>
    public float canvasScaleFactor => canvas?.scaleFactor ?? 1;

    Transform ICanvasElement.Transform => Transform;

    protected internal override void Awake()
    {
        if (Transform is not RectTransform) Node.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDisable()
    {
        depth = -1;
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        _verticesDirty = _materialDirty = false;
    }

    protected internal override void OnDestroy() => CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        CanvasUpdateRegistry.MarkLayoutDirty(rectTransform);
    }

    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled) return;
        _verticesDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActiveAndEnabled) return;
        _materialDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public virtual void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || !IsActiveAndEnabled) return;
        if (_verticesDirty)
        {
            UpdateGeometry();
            _verticesDirty = false;
        }
        if (_materialDirty)
        {
            Rendered();
            _materialDirty = false;
        }
    }

    /// <summary>Builds the mesh now: the graphic's own, then each mesh modifier's changes.</summary>
    protected virtual void UpdateGeometry()
    {
        var vh = s_vertexHelper;
        vh.Clear();
        var r = rectTransform.rect;
        MeshRect = r;
        if (r.Width >= 0 && r.Height >= 0) OnPopulateMesh(vh);
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMeshModifier modifier) continue;
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            modifier.ModifyMesh(vh);
        }
        vh.FillMesh(MeshVertices, MeshIndices);
        Rendered();
    }

    /// <summary>Rebuilds at once when the rectangle changed without telling (a parent resized, a reparent).</summary>
    internal void RebuildIfRectChanged()
    {
        var r = rectTransform.rect;
        if (r != MeshRect)
        {
            UpdateGeometry();
            _verticesDirty = false;
        }
    }

    /// <summary>The default mesh: the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        vh.Clear();
        ImageMesh.AddQuad(vh, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), color.ToColor32(), Vector2.Zero, Vector2.One);
    }

    public Rect GetPixelAdjustedRect()
    {
        var c = canvas;
        if (c == null || !c.pixelPerfect || c.renderMode == RenderMode.WorldSpace) return rectTransform.rect;
        return RectTransformUtility.PixelAdjustRect(rectTransform, c);
    }

    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var c = canvas;
        if (c == null || !c.pixelPerfect || c.renderMode == RenderMode.WorldSpace) return point;
        return RectTransformUtility.PixelAdjustPoint(point, Transform, c);
    }

    /// <summary>
    /// Whether a screen point hits this graphic: every ray-cast filter on its node and above it
    /// must agree, up to a canvas that sorts apart. A group that ignores its parents ends the
    /// groups' say.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool groupsDone = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            bool stopAfter = false;
            var components = t.Node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is Canvas c && c.Enabled && c.overrideSorting) stopAfter = true;
                if (component is not ICanvasRaycastFilter filter) continue;
                if (component is Behaviour b && !b.Enabled) continue;
                if (component is CanvasGroup group)
                {
                    if (groupsDone) continue;
                    if (group.ignoreParentGroups) groupsDone = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (stopAfter) break;
        }
        return true;
    }
}
