using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>
/// Draws a simple image twice or four times, mirrored, so that half or a quarter of a symmetric
/// picture fills the rectangle; as a layout element it asks for twice the picture along each
/// mirrored axis, so each piece shows the sprite at its own size.
/// </summary>
public class ImageMirror : BaseMeshEffect, ILayoutElement
{
    private static readonly List<UiVertex> s_stream = new();

    [SerializeField] private MirrorModeType mirrorMode = MirrorModeType.Horizontal;
    private Image? image;
    private Vector2 xy;

    private Image? Picture => EngineObject.IsAlive(image) ? image : image = GetComponent<Image>();

    public MirrorModeType MirrorMode
    {
        get => mirrorMode;
        set
        {
            if (mirrorMode == value) return;
            mirrorMode = value;
            graphic?.SetVerticesDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.currentVertCount == 0) return;
        var r = ((RectTransform)Transform).rect;
        xy = new Vector2(r.Width, r.Height);
        var stream = s_stream;
        vh.GetUIVertexStream(stream);
        if (Picture is { type: ImageType.Simple }) Mirror(stream, mirrorMode, xy.X, xy.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>Mirrors a triangle stream of quads (six vertices each) across a rectangle of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static void Mirror(List<UiVertex> stream, MirrorModeType mode, float w, float h)
    {
        int n = stream.Count;
        switch (mode)
        {
            case MirrorModeType.Horizontal:
                Reserve(stream, 2 * n);
                Shift(stream, 0, n, 0, 0, -w / 2, 0, true);
                Shift(stream, n, 2 * n, w, 0, -w / 2, 0, false);
                break;
            case MirrorModeType.Vertical:
                Reserve(stream, 2 * n);
                Shift(stream, 0, n, 0, 0, 0, h / 2, true);
                Shift(stream, n, 2 * n, 0, -h, 0, h / 2, false);
                break;
            case MirrorModeType.Quad:
                Reserve(stream, 4 * n);
                Shift(stream, 0, n, 0, 0, -w / 2, h / 2, true);
                Shift(stream, n, 2 * n, w, 0, -w / 2, h / 2, true);
                Shift(stream, 2 * n, 3 * n, 0, -h, -w / 2, h / 2, true);
                Shift(stream, 3 * n, 4 * n, w, -h, -w / 2, h / 2, false);
                break;
        }
    }

    private static void Reserve(List<UiVertex> stream, int count)
    {
        if (stream.Capacity < count) stream.Capacity = count;
    }

    /// <summary>
    /// Moves the edges of each quad of [start, end): a vertex's place in its quad (index mod 6) says
    /// whether it is on the left or right edge and on the top or bottom edge. With
    /// <paramref name="copy"/>, an unmoved copy of each vertex goes to the end first.
    /// </summary>
    private static void Shift(List<UiVertex> stream, int start, int end, float left, float top, float right, float bottom, bool copy)
    {
        Reserve(stream, stream.Count * 2);
        for (int i = start; i < end; i++)
        {
            var v = stream[i];
            if (copy) stream.Add(v);
            int role = i % 6;
            bool isLeft = role is 0 or 1 or 5, isTop = role is 1 or 2 or 3;
            v.Position += new Vector3(isLeft ? left : right, isTop ? top : bottom, 0);
            stream[i] = v;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    public float preferredWidth => Picture is { } p ? (mirrorMode == MirrorModeType.Vertical ? 1 : 2) * p.preferredWidth : 0;

    public float preferredHeight => Picture is { } p ? (mirrorMode == MirrorModeType.Horizontal ? 1 : 2) * p.preferredHeight : 0;
}
