using System.Numerics;
using System.Runtime.InteropServices;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Turns a canvas's tree into draws. Each frame it walks the tree in hierarchy order, working out
/// for every graphic its drawing depth, group alpha, clip and stencil; only when that walk differs
/// from the last one (a mesh, a matrix, a state changed) are the vertex buffers and batches rebuilt.
/// A canvas where nothing could have changed skips the walk: no change to the world's hierarchy,
/// activity or enabled components, no graphic redrawn anywhere, every graphic where it was (looked at
/// only once a transform moved somewhere) and every clip rectangle where it was (looked at then too,
/// and on every frame a camera sees the canvas, as a camera may zoom without moving a transform).
/// </summary>
internal sealed class CanvasBatcher
{
    private struct Entry
    {
        public Graphic Graphic;
        public int Version;
        public Matrix4x4 Matrix;
        public float Alpha;
        public bool HasClip;
        public Rect Clip;
        public StencilMode Stencil;
        public int StencilRef;
        public bool WriteColor;
        public Texture2D? Texture;
        public Material? Material;
        // Where the graphic's vertices and indices sit in the canvas buffers.
        public int VertexStart, VertexCount, IndexStart, IndexCount;
    }

    private List<Entry> _entries = new();
    private List<Entry> _previous = new();
    // Each graphic's transform version as walked, in drawing order.
    private readonly List<int> _placements = new();
    private readonly List<(RectMask2D Mask, Rect Rect)> _clips = new();
    private bool _walked;
    private int _hierarchyVersion, _renderChanges, _transformChanges;
    private Camera? _camera;

    public List<DrawVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();
    /// <summary>The canvas's draws: consecutive graphics sharing texture, material, clip and stencil are one.</summary>
    public List<DrawCommand> Commands { get; } = new();

    /// <summary>Graphics of the canvas in drawing order (their <see cref="Graphic.depth"/>), empty ones included.</summary>
    public List<Graphic> Graphics { get; } = new();

    /// <summary>How many times the buffers were rebuilt; a frame with nothing changed leaves it alone.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>How many times changed graphics were rewritten in place, the buffers' layout kept.</summary>
    public int PatchCount { get; private set; }

    /// <summary>How many times the tree was walked; a canvas where nothing could have changed is not.</summary>
    public int WalkCount { get; private set; }

    public void Build(Canvas canvas)
    {
        var camera = canvas.eventCamera;
        if (Unchanged(camera)) return;
        WalkCount++;
        // Taken before the walk, so that anything the walk itself sets off is seen next frame.
        _hierarchyVersion = HierarchyVersion.Value;
        _renderChanges = Graphic.RenderChanges;
        _transformChanges = Transform.ChangeCount;
        _camera = camera;
        _walked = true;
        (_previous, _entries) = (_entries, _previous);
        _entries.Clear();
        Graphics.Clear();
        _placements.Clear();
        _clips.Clear();
        int depth = 0;
        Visit(canvas, canvas.Transform, camera, 1, false, default, 0, ref depth);
        switch (Compare())
        {
            case Change.Structure: Rebuild(); break;
            case Change.Contents: Patch(); break;
        }
    }

    private void Visit(Canvas canvas, Transform t, Camera? camera, float alpha, bool hasClip, Rect clip, int stencil, ref int depth)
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
                    _clips.Add((rectMask, r));
                    clip = hasClip ? clip.Intersect(r) : r;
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
            _placements.Add(graphic.Transform.Version);
            bool clipped = graphic is not MaskableGraphic { maskable: false };
            if (masking) Add(graphic, alpha, hasClip, clip, StencilMode.Increment, stencil + 1, mask!.showMaskGraphic);
            else if (clipped && stencil > 0) Add(graphic, alpha, hasClip, clip, StencilMode.Test, stencil, true);
            else Add(graphic, alpha, clipped && hasClip, clip, StencilMode.None, 0, true);
        }
        if (masking) stencil++;

        for (int i = 0; i < t.ChildCount; i++)
            Visit(canvas, t.GetChild(i), camera, alpha, hasClip, clip, stencil, ref depth);

        if (masking) Add(graphic!, alpha, hasClip, clip, StencilMode.Decrement, stencil, false);
    }

    private void Add(Graphic g, float alpha, bool hasClip, Rect clip, StencilMode stencil, int stencilRef, bool writeColor)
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
            StencilRef = stencilRef,
            WriteColor = writeColor,
            Texture = g.mainTexture,
            Material = g.materialForRendering,
        });
    }

    /// <summary>Whether walking the tree again would find exactly what the last walk found.</summary>
    private bool Unchanged(Camera? camera)
    {
        // A graphic's mesh, tint, texture or material changes only with the count of render changes.
        if (!_walked || _hierarchyVersion != HierarchyVersion.Value || _renderChanges != Graphic.RenderChanges
            || !ReferenceEquals(_camera, camera))
            return false;
        if (_transformChanges == Transform.ChangeCount)
            return camera == null || ClipsHold(camera);
        var graphics = CollectionsMarshal.AsSpan(Graphics);
        var placements = CollectionsMarshal.AsSpan(_placements);
        for (int i = 0; i < graphics.Length; i++)
            if (graphics[i].Transform.Version != placements[i]) return false;
        if (!ClipsHold(camera)) return false;
        // What moved was elsewhere.
        _transformChanges = Transform.ChangeCount;
        return true;
    }

    private bool ClipsHold(Camera? camera)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Mask.ScreenRect(camera) != _clips[i].Rect) return false;
        return true;
    }

    private enum Change { None, Contents, Structure }

    /// <summary>
    /// Compares this walk with the last. Contents changes (a mesh, a matrix, an alpha) that keep every
    /// graphic's vertex and index count and every draw's state can be patched in place; anything
    /// else rebuilds the buffers.
    /// </summary>
    private Change Compare()
    {
        if (_entries.Count != _previous.Count) return Change.Structure;
        var change = Change.None;
        for (int i = 0; i < _entries.Count; i++)
        {
            var a = _entries[i];
            var b = _previous[i];
            if (!ReferenceEquals(a.Graphic, b.Graphic) || a.HasClip != b.HasClip || a.Clip != b.Clip || a.Stencil != b.Stencil
                || a.StencilRef != b.StencilRef || a.WriteColor != b.WriteColor
                || !ReferenceEquals(a.Texture, b.Texture) || !ReferenceEquals(a.Material, b.Material))
                return Change.Structure;
            a.VertexStart = b.VertexStart;
            a.IndexStart = b.IndexStart;
            a.VertexCount = b.VertexCount;
            a.IndexCount = b.IndexCount;
            _entries[i] = a;
            if (a.Version == b.Version && a.Matrix == b.Matrix && a.Alpha == b.Alpha) continue;
            if (a.Graphic.MeshVertices.Count != b.VertexCount || a.Graphic.MeshIndices.Count != b.IndexCount) return Change.Structure;
            change = Change.Contents;
        }
        return change;
    }

    private void Patch()
    {
        PatchCount++;
        for (int i = 0; i < _entries.Count; i++)
        {
            var a = _entries[i];
            var b = _previous[i];
            if (a.Version == b.Version && a.Matrix == b.Matrix && a.Alpha == b.Alpha) continue;
            WriteVertices(a, a.VertexStart);
            // Indices are relative to the graphic's first vertex, so an unchanged count may still reorder them.
            int indexStart = a.IndexStart;
            var indices = a.Graphic.MeshIndices;
            for (int k = 0; k < indices.Count; k++) Indices[indexStart + k] = a.VertexStart + indices[k];
        }
    }

    private void WriteVertices(in Entry e, int start)
    {
        var mesh = e.Graphic.MeshVertices;
        var tint = e.Graphic.canvasRendererColor;
        tint = tint with { A = tint.A * e.Alpha };
        bool tinted = tint != Color.White;
        for (int i = 0; i < mesh.Count; i++)
        {
            var v = mesh[i];
            var c = tinted ? (v.Color.ToColor() * tint).ToColor32() : v.Color;
            var d = new DrawVertex(Vector3.Transform(v.Position, e.Matrix), c, v.Uv0);
            if (start + i < Vertices.Count) Vertices[start + i] = d;
            else Vertices.Add(d);
        }
    }

    private void Rebuild()
    {
        RebuildCount++;
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
        for (int n = 0; n < _entries.Count; n++)
        {
            var e = _entries[n];
            int baseVertex = Vertices.Count;
            WriteVertices(e, baseVertex);
            int start = Indices.Count;
            foreach (int index in e.Graphic.MeshIndices) Indices.Add(baseVertex + index);
            e.VertexStart = baseVertex;
            e.VertexCount = Vertices.Count - baseVertex;
            e.IndexStart = start;
            e.IndexCount = Indices.Count - start;
            _entries[n] = e;
            Rect? clip = e.HasClip ? e.Clip : null;
            if (Commands.Count > 0 && Joins(Commands[^1], e, clip))
            {
                var last = Commands[^1];
                last.IndexCount += Indices.Count - start;
                Commands[^1] = last;
                continue;
            }
            Commands.Add(new DrawCommand
            {
                IndexStart = start,
                IndexCount = Indices.Count - start,
                Texture = e.Texture,
                Material = e.Material,
                Clip = clip,
                Stencil = e.Stencil,
                StencilRef = e.StencilRef,
                WriteColor = e.WriteColor,
            });
        }
    }

    private static bool Joins(in DrawCommand last, in Entry e, Rect? clip) =>
        ReferenceEquals(last.Texture, e.Texture) && ReferenceEquals(last.Material, e.Material) && last.Clip == clip
        && last.Stencil == e.Stencil && last.StencilRef == e.StencilRef && last.WriteColor == e.WriteColor;

    /// <summary>Appends the canvas's draws to a frame's draw list.</summary>
    public void CopyTo(DrawList list)
    {
        int baseIndex = list.Indices.Count, baseVertex = list.Vertices.Count;
        list.Vertices.AddRange(Vertices);
        if (baseVertex == 0) list.Indices.AddRange(Indices);
        else foreach (int i in Indices) list.Indices.Add(baseVertex + i);
        foreach (var c in Commands) list.Commands.Add(c with { IndexStart = c.IndexStart + baseIndex });
    }

}
