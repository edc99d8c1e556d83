using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Scene3D;

/// <summary>Turns each enabled camera's view of the mesh renderers into a draw list, cameras by depth.</summary>
/// <remarks>
/// Culling works on groups of <see cref="ClusterSize"/> renderers that follow each other in draw order, each
/// group with the world box around its members: a group wholly outside the view is passed over without looking
/// at its members, and the members of the others are tested one by one as before. A renderer's world box is
/// measured again only when its placement, mesh or mesh bounds changed, so a big board of tiles that stands
/// still costs a check of a few fields per tile a frame, and what is out of view costs next to nothing.
/// </remarks>
internal static class SceneRenderSystem
{
    /// <summary>Renderers per culling group; tiles made one after another lie next to each other.</summary>
    internal const int ClusterSize = 64;

    private static readonly List<Camera> Sorted = new();
    private static DrawVertex[] _scratch = new DrawVertex[256];
    private static Vector3[] _normals = new Vector3[256];
    private static bool _installed;
    private static readonly RenderFrame OneOff = new() { ClearsScreen = false };
    private static readonly Stack<DrawList> OneOffPool = new();
    private static readonly Func<string, DrawList> RentOneOff = name =>
    {
        var list = OneOffPool.Count > 0 ? OneOffPool.Pop() : new DrawList();
        list.Clear();
        list.Name = name;
        OneOff.Lists.Add(list);
        return list;
    };

    // Each frame rents its lists by name; the names are joined once per owner, not once per frame.
    private static readonly Dictionary<(string Owner, string Part), string> ListNames = new();

    private static Vector3[] _clusterMin = [], _clusterMax = [];
    private static bool[] _clusterDirty = [], _clusterEmpty = [], _clusterSkinned = [];
    private static int _clusters, _listVersion = -1, _movesSeen = -1, _hierarchySeen = -1;
    private static readonly Vector4[] Planes = new Vector4[6];

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        EngineLoop.AddSystem(FrameStage.Render, 0, Render);
        EngineLoop.WorldReset += () => { ListNames.Clear(); Camera.ResetAll(); MeshRenderer.ResetAll(); ParticleSystem.ResetAll(); LineRenderer.ResetAll(); TrailRenderer.ResetAll(); Projector.ResetAll(); PostProcessVolume.ResetAll(); InstancedCharacter.ResetAll(); };
    }

    private static void Render()
    {
        UpdateBounds();
        Sorted.Clear();
        Sorted.AddRange(Camera.AllCameras);
        Sorted.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        if (Projector.All.Count > 0) ProjectorBatcher.FillCasters(RenderQueue.Rent);
        foreach (var cam in Sorted) FillCamera(cam, RenderQueue.Rent);
    }

    /// <summary>Every list a camera draws: its meshes, then what goes over them, then its post-processing.</summary>
    private static void FillCamera(Camera cam, Func<string, DrawList> rent)
    {
        var post = PostProcessPass.Begin(cam);
        var meshes = rent(cam.Name);
        Fill(meshes, cam);
        if (InstancedBatcher.HasWork(cam)) InstancedBatcher.Fill(rent(ListName(cam.Name, " instanced")), cam);
        if (ProjectorBatcher.HasWork(cam)) ProjectorBatcher.Fill(rent(ListName(cam.Name, " projectors")), cam);
        if (ParticleBatcher.HasWork(cam)) ParticleBatcher.Fill(rent(ListName(cam.Name, " particles")), cam);
        if (StripBatcher.HasWork(cam)) StripBatcher.Fill(rent(ListName(cam.Name, " lines")), cam);
        if (post is { } p) PostProcessPass.End(p, meshes, rent);
    }

    /// <summary>The name of one of an owner's draw lists: the owner's name followed by the part.</summary>
    internal static string ListName(string owner, string part)
    {
        if (ListNames.TryGetValue((owner, part), out var name)) return name;
        // Nodes renamed over and over must not grow the table for ever.
        if (ListNames.Count >= 1024) ListNames.Clear();
        return ListNames[(owner, part)] = owner + part;
    }

    /// <summary>One camera drawn on its own, straight to the renderer.</summary>
    public static void RenderNow(Camera cam)
    {
        UpdateBounds();
        if (Projector.All.Count > 0) ProjectorBatcher.FillCasters(RentOneOff);
        FillCamera(cam, RentOneOff);
        Camera.AddOneOffDraws(cam, RentOneOff);
        try
        {
            EngineLoop.Renderer?.Render(OneOff);
        }
        finally
        {
            foreach (var list in OneOff.Lists) OneOffPool.Push(list);
            OneOff.Lists.Clear();
        }
    }

    private static void Fill(DrawList list, Camera cam)
    {
        list.ViewProjection = cam.ViewProjection;
        list.DepthTest = true;
        list.ClearDepth = cam.ClearFlags != CameraClearFlags.Nothing;
        list.Target = cam.TargetTexture;
        if (cam.ClearFlags == CameraClearFlags.SolidColor) list.ClearColor = cam.BackgroundColor;
        cam.RaisePreCull();
        // A pre-cull handler may have moved what it draws.
        if (Transform.ChangeCount != _movesSeen) UpdateBounds();
        var culling = cam.CullingMatrix;
        SetPlanes(culling);
        var all = MeshRenderer.All;
        for (var c = 0; c < _clusters; c++)
        {
            // Skinned meshes move with their bones, so they are tested each frame whatever their group's box says.
            var skinnedHere = _clusterSkinned[c];
            var side = _clusterEmpty[c] ? -1 : Side(_clusterMin[c], _clusterMax[c]);
            if (side < 0 && !skinnedHere) continue;
            var end = Math.Min(all.Count, (c + 1) * ClusterSize);
            for (var i = c * ClusterSize; i < end; i++)
            {
                var r = all[i];
                if ((cam.CullingMask & (1 << r.Node.Layer)) == 0) continue;
                if (r.Culling.Skinned)
                {
                    var skinned = (SkinnedMeshRenderer)r;
                    if (skinned.SharedMesh is { } shared && shared.Vertices.Length > 0 && IsVisible(skinned.LocalBox, skinned.BoundsToWorld * culling))
                    {
                        skinned.Draw(list);
                        r.LastDrawnFrame = Time.FrameCount;
                    }
                    continue;
                }
                var mesh = r.Culling.Mesh;
                if (side < 0 || !r.Culling.Drawable || mesh is null) continue;
                // Inside a group wholly in view, every corner of every member is in view.
                if (side == 0 && !IsVisible(mesh.Bounds, r.Transform.LocalToWorldMatrix * culling)) continue;
                AddMesh(list, mesh, r);
                r.LastDrawnFrame = Time.FrameCount;
            }
        }
    }

    /// <summary>
    /// Brings every renderer's world box up to date and the boxes of the groups whose members changed; when
    /// renderers joined or left the draw order, the groups from the first place that changed on are laid out again.
    /// </summary>
    private static void UpdateBounds()
    {
        var all = MeshRenderer.All;
        _movesSeen = Transform.ChangeCount;
        if (_listVersion != MeshRenderer.ListVersion)
        {
            _listVersion = MeshRenderer.ListVersion;
            _clusters = (all.Count + ClusterSize - 1) / ClusterSize;
            if (_clusterMin.Length < _clusters)
            {
                var size = Math.Max(_clusters, _clusterMin.Length * 2);
                Array.Resize(ref _clusterMin, size);
                Array.Resize(ref _clusterMax, size);
                Array.Resize(ref _clusterDirty, size);
                Array.Resize(ref _clusterEmpty, size);
                Array.Resize(ref _clusterSkinned, size);
            }
            // Renderers that joined at the end leave the groups before them as they were.
            var from = MeshRenderer.TakeFirstChange() / ClusterSize;
            if (from < _clusters) Array.Fill(_clusterDirty, true, from, _clusters - from);
        }
        var hierarchyChanged = _hierarchySeen != HierarchyVersion.Value;
        _hierarchySeen = HierarchyVersion.Value;
        for (var i = 0; i < all.Count; i++)
            if (Refresh(all[i], hierarchyChanged))
                _clusterDirty[i / ClusterSize] = true;
        for (var c = 0; c < _clusters; c++)
        {
            if (!_clusterDirty[c]) continue;
            _clusterDirty[c] = false;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var empty = true;
            var skinned = false;
            var end = Math.Min(all.Count, (c + 1) * ClusterSize);
            for (var i = c * ClusterSize; i < end; i++)
            {
                ref readonly var s = ref all[i].Culling;
                skinned |= s.Skinned;
                if (!s.Drawable) continue;
                empty = false;
                min = Vector3.Min(min, s.Center - s.Extents);
                max = Vector3.Max(max, s.Center + s.Extents);
            }
            _clusterEmpty[c] = empty;
            _clusterSkinned[c] = skinned;
            _clusterMin[c] = min;
            _clusterMax[c] = max;
        }
    }

    /// <summary>
    /// Measures the renderer's world box again if its placement, mesh or mesh bounds changed; true when it did.
    /// Which filter and transform a renderer has can change only with the hierarchy, so they are looked up
    /// again only then; otherwise the check is four fields.
    /// </summary>
    private static bool Refresh(MeshRenderer r, bool hierarchyChanged)
    {
        ref var s = ref r.Culling;
        if (s.Skinned)
            return false;
        if (r is SkinnedMeshRenderer)
        {
            // Its box follows its bones; it is tested on its own every frame.
            s.Skinned = true;
            s.Drawable = false;
            return true;
        }
        if (hierarchyChanged || s.Filter is null)
        {
            if (s.Filter is null || !EngineObject.IsAlive(s.Filter) || s.Filter.Node != r.Node) s.Filter = r.GetComponent<MeshFilter>();
            if (!ReferenceEquals(s.Transform, r.Transform)) s.Drawable = false;
        }
        var mesh = s.Filter?.Mesh;
        if (s.Drawable && ReferenceEquals(s.Mesh, mesh) && s.MeshRevision == mesh!.Revision && s.Version == s.Transform!.Version)
            return false;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            var was = s.Drawable;
            s.Drawable = false;
            s.Mesh = null;
            return was;
        }
        var bounds = mesh.Bounds;
        var transform = r.Transform;
        var m = transform.LocalToWorldMatrix;
        var centre = (bounds.Min + bounds.Max) / 2;
        var half = (bounds.Max - bounds.Min) / 2;
        s.Center = Vector3.Transform(centre, m);
        s.Extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        s.Mesh = mesh;
        s.MeshRevision = mesh.Revision;
        s.Transform = transform;
        s.Version = transform.Version;
        s.Drawable = true;
        return true;
    }

    /// <summary>The six clip planes of the culling matrix (row-vector form), each as (normal, offset) with inside ≥ 0.</summary>
    private static void SetPlanes(Matrix4x4 m)
    {
        Vector4 x = new(m.M11, m.M21, m.M31, m.M41), y = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 z = new(m.M13, m.M23, m.M33, m.M43), w = new(m.M14, m.M24, m.M34, m.M44);
        Planes[0] = w + x;
        Planes[1] = w - x;
        Planes[2] = w + y;
        Planes[3] = w - y;
        Planes[4] = z;
        Planes[5] = w - z;
    }

    /// <summary>
    /// −1 when the whole box lies outside one clip plane, as <see cref="IsVisible"/> decides for one renderer; 1
    /// when it lies inside all six; 0 when it crosses one. A hair of slack on either side keeps rounding from
    /// hiding a member that shows or from passing one that a test of its own would hide.
    /// </summary>
    private static int Side(Vector3 min, Vector3 max)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2 * 1.0001f + new Vector3(1e-4f);
        var inside = true;
        foreach (var p in Planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var middle = Vector3.Dot(n, centre) + p.W;
            var reach = Vector3.Dot(Vector3.Abs(n), half);
            if (middle + reach < 0) return -1;
            if (middle - reach <= 0) inside = false;
        }
        return inside ? 1 : 0;
    }

    /// <summary>
    /// False when all eight corners of the box lie outside one clip plane (depth 0 to w); boxes that merely
    /// straddle corners of the frustum are kept, which is the cheap, safe side.
    /// </summary>
    internal static bool IsVisible((Vector3 Min, Vector3 Max) box, Matrix4x4 toClip)
    {
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) down++;
            if (c.Y > c.W) up++;
            if (c.Z < 0) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
    }

    /// <summary>The box a renderer draws inside, in the space <c>ToWorld</c> places; none when it has nothing to draw.</summary>
    internal static ((Vector3 Min, Vector3 Max) Box, Matrix4x4 ToWorld)? ShapeOf(MeshRenderer r)
    {
        if (r is SkinnedMeshRenderer skinned)
            return skinned.SharedMesh is { Vertices.Length: > 0 } ? (skinned.LocalBox, skinned.BoundsToWorld) : null;
        return r.GetComponent<MeshFilter>()?.Mesh is { Vertices.Length: > 0 } mesh ? (mesh.Bounds, r.Transform.LocalToWorldMatrix) : null;
    }

    /// <summary>A renderer's mesh in world space, its normal matrix inverted again only when its transform moved.</summary>
    internal static void AddMesh(DrawList list, Mesh mesh, MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        AddMesh(list, mesh, m, r.Material, mesh.Normals.Length == mesh.Vertices.Length ? CachedNormalMatrix(r, m) : null);
    }

    /// <summary>The mesh's triangles in world space, drawn with <paramref name="material"/>.</summary>
    internal static void AddMesh(DrawList list, Mesh mesh, Matrix4x4 m, Material? material, Matrix4x4? normalMatrix = null)
    {
        var n = mesh.Vertices.Length;
        if (_scratch.Length < n)
        {
            _scratch = new DrawVertex[Math.Max(n, _scratch.Length * 2)];
            _normals = new Vector3[_scratch.Length];
        }
        // The material's colour, light and bending are the shader's; vertices carry the mesh's own values in world space.
        // Read once into locals: the loops run for every vertex drawn each frame.
        ReadOnlySpan<Vector3> positions = mesh.Vertices;
        ReadOnlySpan<Color32> colors = mesh.Colors;
        ReadOnlySpan<Vector2> uvs = mesh.Uv;
        ReadOnlySpan<Vector3> meshNormals = mesh.Normals;
        var placed = _scratch.AsSpan(0, n);
        for (var i = 0; i < placed.Length; i++)
            placed[i] = new DrawVertex(Vector3.Transform(positions[i], m), i < colors.Length ? colors[i] : Color32.White, i < uvs.Length ? uvs[i] : Vector2.Zero);
        var hasNormals = meshNormals.Length == n;
        var turned = hasNormals ? _normals.AsSpan(0, n) : default;
        if (hasNormals)
        {
            var normals = normalMatrix ?? NormalMatrix(m);
            for (var i = 0; i < turned.Length; i++)
                turned[i] = Vector3.TransformNormal(meshNormals[i], normals);
        }
        list.AddTriangles(placed, turned, mesh.Triangles, material?.MainTexture, material);
    }

    /// <summary>The renderer's normal matrix, inverted again only when its transform changed.</summary>
    private static Matrix4x4 CachedNormalMatrix(MeshRenderer r, Matrix4x4 m)
    {
        ref var s = ref r.Culling;
        var transform = r.Transform;
        if (!ReferenceEquals(s.NormalOf, transform) || s.NormalVersion != transform.Version)
        {
            s.Normal = NormalMatrix(m);
            s.NormalOf = transform;
            s.NormalVersion = transform.Version;
        }
        return s.Normal;
    }

    /// <summary>Keeps normals perpendicular to their surfaces under non-uniform scale: the inverse transpose.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
}
