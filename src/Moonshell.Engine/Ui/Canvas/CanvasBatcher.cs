using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>One draw of a canvas: a run of consecutive graphics sharing texture, material, clip and stencil.</summary>
public struct UiBatch
{
    public Texture2D? Texture;
    public Material? Material;
    public bool HasClip;
    /// <summary>Scissor rectangle in screen pixels, origin bottom-left.</summary>
    public Rect ClipRect;
    public StencilState Stencil;
    public int IndexStart, IndexCount;
}

/// <summary>
/// Turns a canvas's tree into draws. Each frame it walks the tree in hierarchy order, working out
/// for every graphic its drawing depth, group alpha, clip and stencil; only when that walk differs
/// from the last one (a mesh, a matrix, a state changed) are the vertex buffers and batches rebuilt.
/// </summary>
internal sealed class CanvasBatcher
{
    struct Entry
    {
        public Graphic Graphic;
        public int Version;
        public Matrix4x4 Matrix;
        public float Alpha;
        public bool HasClip;
        public Rect Clip;
        public StencilState Stencil;
        public Texture2D? Texture;
        public Material? Material;
    }

    List<Entry> _entries = new();
    List<Entry> _previous = new();

    public List<UiVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();
    public List<UiBatch> Batches { get; } = new();

    /// <summary>Graphics of the canvas in drawing order (their <see cref="Graphic.depth"/>), empty ones included.</summary>
    public List<Graphic> Graphics { get; } = new();

    /// <summary>How many times the buffers were rebuilt; a frame with nothing changed leaves it alone.</summary>
    public int RebuildCount { get; private set; }

    public void Build(Canvas canvas)
    {
        (_previous, _entries) = (_entries, _previous);
        _entries.Clear();
        Graphics.Clear();
        var camera = canvas.eventCamera;
        int depth = 0;
        Visit(canvas, canvas.Transform, camera, 1, false, default, 0, ref depth);
        if (!SameAsBefore()) Rebuild();
    }

    void Visit(Canvas canvas, Transform t, ICanvasCamera? camera, float alpha, bool hasClip, Rect clip, int stencil, ref int depth)
    {
        var node = t.Node;
        if (!node.ActiveSelf) return;
        Graphic? graphic = null;
        Mask? mask = null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when t != canvas.Transform && nested.Enabled && nested.overrideSorting:
                    return; // drawn on its own
                case CanvasGroup group when group.Enabled:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D rectMask when rectMask.Enabled:
                    var r = rectMask.ScreenRect(camera);
                    clip = hasClip ? Intersect(clip, r) : r;
                    hasClip = true;
                    break;
                case Graphic g when graphic == null && g.Enabled:
                    graphic = g;
                    break;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
            }
        }

        bool masking = mask != null && graphic != null;
        if (graphic != null)
        {
            graphic.depth = depth++;
            Graphics.Add(graphic);
            graphic.RebuildIfRectChanged();
            bool clipped = graphic is not MaskableGraphic { maskable: false };
            var state = masking
                ? StencilState.Push(stencil, mask!.showMaskGraphic)
                : clipped ? StencilState.Test(stencil) : StencilState.None;
            Add(graphic, alpha, clipped && hasClip, clip, state);
        }
        if (masking) stencil++;

        for (int i = 0; i < t.ChildCount; i++)
            Visit(canvas, t.GetChild(i), camera, alpha, hasClip, clip, stencil, ref depth);

        if (masking) Add(graphic!, alpha, hasClip, clip, StencilState.Pop(stencil));
    }

    void Add(Graphic g, float alpha, bool hasClip, Rect clip, StencilState stencil)
    {
        if (g.MeshIndices.Count == 0) return;
        _entries.Add(new Entry
        {
            Graphic = g,
            Version = g.RenderVersion,
            Matrix = g.Transform.LocalToWorldMatrix,
            Alpha = alpha,
            HasClip = hasClip,
            Clip = clip,
            Stencil = stencil,
            Texture = g.mainTexture,
            Material = g.materialForRendering,
        });
    }

    bool SameAsBefore()
    {
        if (_entries.Count != _previous.Count) return false;
        for (int i = 0; i < _entries.Count; i++)
        {
            var a = _entries[i];
            var b = _previous[i];
            if (!ReferenceEquals(a.Graphic, b.Graphic) || a.Version != b.Version || a.Matrix != b.Matrix
                || a.Alpha != b.Alpha || a.HasClip != b.HasClip || !SameRect(a.Clip, b.Clip) || a.Stencil != b.Stencil
                || !ReferenceEquals(a.Texture, b.Texture) || !ReferenceEquals(a.Material, b.Material))
                return false;
        }
        return true;
    }

    void Rebuild()
    {
        RebuildCount++;
        Vertices.Clear();
        Indices.Clear();
        Batches.Clear();
        foreach (var e in _entries)
        {
            int baseVertex = Vertices.Count;
            var mesh = e.Graphic.MeshVertices;
            for (int i = 0; i < mesh.Count; i++)
            {
                var v = mesh[i];
                v.Position = Vector3.Transform(v.Position, e.Matrix);
                if (e.Alpha < 1) v.Color.A = (byte)MathF.Round(v.Color.A * e.Alpha);
                Vertices.Add(v);
            }
            bool joins = Batches.Count > 0 && Joins(Batches[^1], e);
            if (!joins)
                Batches.Add(new UiBatch
                {
                    Texture = e.Texture,
                    Material = e.Material,
                    HasClip = e.HasClip,
                    ClipRect = e.Clip,
                    Stencil = e.Stencil,
                    IndexStart = Indices.Count,
                });
            foreach (int index in e.Graphic.MeshIndices) Indices.Add(baseVertex + index);
            var last = Batches[^1];
            last.IndexCount = Indices.Count - last.IndexStart;
            Batches[^1] = last;
        }
    }

    static bool Joins(in UiBatch batch, in Entry e) =>
        ReferenceEquals(batch.Texture, e.Texture) && ReferenceEquals(batch.Material, e.Material)
        && batch.HasClip == e.HasClip && (!e.HasClip || SameRect(batch.ClipRect, e.Clip)) && batch.Stencil == e.Stencil;

    static bool SameRect(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
