/*
 * Converts one glTF model into package assets, with Import as the driver. It checks the file's
 * references, loads the model, then has NamePaths give each node of the chosen scene a template
 * path. That node-to-path map decides which nodes get meshes and which animation channels are
 * kept, and it names the bones. Material, meshes and clips are encoded first, and the template
 * that refers to them by path is written last. The Mirror overloads must be applied alike to
 * vertices, bind matrices, curves and node transforms, or skinning and animation would no longer
 * match the nodes.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Moonshell.Engine.Content;
using Moonshell.Engine.Rendering;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;
using Mesh = Moonshell.Engine.Rendering.Mesh;

namespace Moonshell.ContentBuilder;

/// <summary>
/// Turns a glTF 2.0 model ("hero.gltf" with its ".bin") into assets of our own: the node template "hero.prefab"
/// (the model's nodes under one root named after the file; a node with a mesh gets a <c>SkinnedMeshRenderer</c>
/// whose bones are the skin's joints; the root gets a <c>ClipPlayer</c> holding every clip and an
/// <c>Animator</c> without a controller), the mesh "hero.mesh" per mesh node ("hero_N.mesh" after the first),
/// the material "hero.mat" from the first base colour, and one clip "hero@NAME.anim" per animation. glTF is
/// right-handed, our world left-handed: every z is mirrored, rotations and matrices with it, and triangles
/// turned to keep their faces outward.
/// </summary>
internal static class GltfImporter
{
    public const string Extension = ".gltf";
    private const string AnimationNamespace = "Moonshell.Engine.Animation.";

    /// <summary>
    /// Case is ignored, so "Hero.GLTF" counts as a model. TemplatePath cuts the ending off by
    /// length and so expects a path that passes this test.
    /// </summary>
    public static bool IsModel(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The path of the model's node template, which stands for the model among the package's files.</summary>
    public static string TemplatePath(string sourcePath) => sourcePath[..^Extension.Length] + ".prefab";

    /// <summary>
    /// Expects templatePath to end in ".prefab", as TemplatePath makes it, because the paths of the
    /// other assets come from cutting that ending off.
    /// </summary>
    public static void Import(string sourceFile, string templatePath, PackageWriter writer)
    {
        // Has to run before the load, since loading is what opens the buffers and images the model
        // refers to.
        CheckUris(sourceFile);
        ModelRoot model;
        try
        {
            model = ModelRoot.Load(sourceFile);
        }
        catch (Exception ex)
        {
            throw new ContentBuildException(sourceFile, "the glTF model cannot be read: " + ex.Message, ex);
        }
        var baseName = templatePath[..^".prefab".Length];
        var name = PackageEntry.ShortName(templatePath);
        // Holds the nodes of the imported scene only; a node that is missing here is treated as
        // not part of the template.
        var paths = new Dictionary<GltfNode, string>();
        // One scene is imported: the default one, or the first in the file when none is marked as
        // default.
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new ContentBuildException(sourceFile, "the glTF model has no scene.");
        NamePaths(scene.VisualChildren, name, paths);

        var materialPath = baseName + ".mat";
        // Written even for a model without materials, because each mesh renderer in the template
        // refers to this path.
        writer.Add(materialPath, AssetKind.Material, MaterialFor(model));
        var meshes = new Dictionary<GltfNode, string>();
        // Goes by node and not by glTF mesh: weights and bind poses depend on the node's skin, so
        // two nodes sharing a mesh get an asset each.
        foreach (var node in paths.Keys.Where(n => n.Mesh is not null))
        {
            // The count is taken before the node is added, so the first mesh is "hero.mesh" and
            // the second "hero_1.mesh".
            var meshPath = meshes.Count == 0 ? baseName + ".mesh" : $"{baseName}_{meshes.Count}.mesh";
            writer.Add(meshPath, AssetKind.Mesh, MeshFormat.Encode(MeshOf(node, sourceFile)));
            meshes[node] = meshPath;
        }
        var clips = new List<string>();
        foreach (var animation in model.LogicalAnimations)
        {
            var clipName = string.IsNullOrEmpty(animation.Name) ? $"clip{animation.LogicalIndex}" : animation.Name;
            var clipPath = $"{baseName}@{clipName}.anim";
            writer.Add(clipPath, AssetKind.AnimationClip, ClipFor(animation, paths, name));
            // The order matters: TemplateFor makes the first clip in this list the player's
            // "Clip".
            clips.Add(clipPath);
        }
        writer.Add(templatePath, AssetKind.NodeTemplate, TemplateFor(scene, name, paths, meshes, materialPath, clips));
    }

    /// <summary>Buffers and images may only be embedded or sit beside the model: a model must not pull in files from elsewhere.</summary>
    private static void CheckUris(string sourceFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(sourceFile));
            foreach (var list in new[] { "buffers", "images" })
            {
                if (!doc.RootElement.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) continue;
                foreach (var item in items.EnumerateArray())
                {
                    // An item without a uri names no file, and a "data:" one carries its bytes
                    // inline, so both are passed over.
                    if (!item.TryGetProperty("uri", out var uri) || uri.GetString() is not { } text || text.StartsWith("data:", StringComparison.Ordinal)) continue;
                    // Escapes are undone before the test, or "%2E%2E%2Fa.bin" would look like a
                    // plain name although it means "../a.bin".
                    var decoded = Uri.UnescapeDataString(text);
                    // What is left must be a bare file name: a slash leads into another folder and
                    // a colon marks a scheme or a drive. A name such as "a..b.bin" is refused too,
                    // since ".." is looked for anywhere in the text.
                    if (decoded.Contains("..", StringComparison.Ordinal) || decoded.IndexOfAny(['/', '\\', ':']) >= 0)
                        throw new ContentBuildException(sourceFile, $"the model refers to \"{text}\"; its files must be embedded or lie in its own folder.");
                }
            }
        }
        catch (JsonException ex)
        {
            throw new ContentBuildException(sourceFile, "the glTF model is not valid JSON: " + ex.Message, ex);
        }
    }

    /// <summary>Template paths of every node: root name, then names below; a name an earlier sibling has gets "#n".</summary>
    private static void NamePaths(IEnumerable<GltfNode> children, string parentPath, Dictionary<GltfNode, string> paths)
    {
        // Created anew for each call, so names are counted among siblings only; equal names under
        // different parents already differ by their parent path.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var child in children)
        {
            var own = NodeName(child);
            // Three siblings called "arm" find the counts 0, 1 and 2 and end as "arm", "arm#1" and
            // "arm#2".
            var n = seen.TryGetValue(own, out var count) ? count : 0;
            seen[own] = n + 1;
            var path = $"{parentPath}/{own}{(n > 0 ? "#" + n : "")}";
            paths[child] = path;
            NamePaths(child.VisualChildren, path, paths);
        }
    }

    /// <summary>
    /// A slash separates the steps of a path, so one inside a name becomes "_". NamePaths and
    /// WriteChildren both take names from here, which keeps the paths in step with the names in the
    /// template.
    /// </summary>
    private static string NodeName(GltfNode node) => string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name.Replace('/', '_');

    // Mirroring z: positions and directions lose the sign of z, quaternions that of x and y.
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    /// <summary>
    /// A mirror in z reverses turns about x and y but keeps those about z: a quarter turn about y,
    /// (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
    /// </summary>
    private static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// Equals S * m * S with S = diag(1, 1, -1, 1). An element changes sign when just one of its
    /// indices is 2; [2, 2] is negated twice and stays. The z translation in [3, 2] is therefore
    /// negated.
    /// </summary>
    private static Matrix4x4 Mirror(Matrix4x4 m)
    {
        var result = m;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if ((r == 2) != (c == 2)) result[r, c] = -m[r, c];
        return result;
    }

    /// <summary>
    /// Joins all primitives of the node's mesh into one. The per-vertex lists must grow by the same
    /// number of entries for each primitive, so absent normals, texture coordinates and colours are
    /// filled with defaults. Positions, and for a skinned node joints and weights, have no default
    /// and their absence fails the build.
    /// </summary>
    private static Mesh MeshOf(GltfNode node, string sourceFile)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color32>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var skinned = node.Skin is not null;
        foreach (var primitive in node.Mesh!.Primitives)
        {
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                throw new ContentBuildException(sourceFile, $"mesh \"{node.Mesh.Name}\" draws {primitive.DrawPrimitiveType}; only triangles are imported.");
            // A primitive's indices start again at 0, so its triangles are shifted by the number
            // of vertices already collected.
            var first = positions.Count;
            var p = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                ?? throw new ContentBuildException(sourceFile, $"mesh \"{node.Mesh.Name}\" has a part without positions.");
            positions.AddRange(p.Select(Mirror));
            var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            normals.AddRange(n is null ? p.Select(_ => Vector3.UnitY) : n.Select(Mirror));
            var uv = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            // glTF counts v from the top of the picture, and the flip makes it count from the
            // bottom: (0.25, 0) becomes (0.25, 1).
            uvs.AddRange(uv is null ? p.Select(_ => Vector2.Zero) : uv.Select(t => new Vector2(t.X, 1 - t.Y)));
            // The argument is the alpha used when the file stores colours as RGB only, which makes
            // them opaque.
            var c = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1);
            colors.AddRange(c is null ? p.Select(_ => Color32.White) : c.Select(ToColor32));
            if (skinned)
            {
                var joints = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var w = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                if (joints is null || w is null)
                    throw new ContentBuildException(sourceFile, $"skinned mesh \"{node.Mesh.Name}\" has a part without JOINTS_0 and WEIGHTS_0.");
                for (var i = 0; i < joints.Count; i++) weights.Add(Weight(joints[i], w[i]));
            }
            // Mirroring reverses the winding, so the second and third corners trade places: with
            // first = 24, the triangle (0, 1, 2) is stored as 24, 26, 25.
            foreach (var (a, b, t) in primitive.GetTriangleIndices())
                triangles.AddRange([first + a, first + t, first + b]);
        }
        var mesh = new Mesh
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        if (skinned)
        {
            mesh.BoneWeights = [.. weights];
            // Inverse bind matrices in the order of the skin's joints. The joint numbers in the
            // vertices and the "Bones" list from WriteChildren use that same order, so none of the
            // three may be sorted alone.
            mesh.BindPoses = [.. Enumerable.Range(0, node.Skin!.JointsCount).Select(j => Mirror(node.Skin.GetJoint(j).Item2))];
        }
        return mesh;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, so 1.2 gives 255 and does not wrap
    /// round.
    /// </summary>
    private static Color32 ToColor32(Vector4 c) =>
        new((byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255),
            (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.W * 255), 0, 255));

    /// <summary>Weights scaled to add up to 1, as exporters do not always leave them.</summary>
    private static BoneWeight Weight(Vector4 joints, Vector4 w)
    {
        var sum = w.X + w.Y + w.Z + w.W;
        // Weights 0.5 and 0.3 add up to 0.8 and become 0.625 and 0.375. A vertex without any
        // weight is bound wholly to its first joint, which also avoids dividing by zero.
        if (sum > 0) w /= sum;
        else w = new Vector4(1, 0, 0, 0);
        return new BoneWeight((int)joints.X, w.X, (int)joints.Y, w.Y, (int)joints.Z, w.Z, (int)joints.W, w.W);
    }

    private static byte[] MaterialFor(ModelRoot model)
    {
        var colour = Vector4.One;
        // The first material's colour serves the whole model; without a material or that channel
        // it stays white.
        if (model.LogicalMaterials.FirstOrDefault()?.FindChannel("BaseColor") is { } channel) colour = channel.Color;
        return Json(json =>
        {
            json.WriteString("shader", Shader.Lit);
            json.WriteStartObject("colors");
            WriteNumbers(json, "_Color", colour.X, colour.Y, colour.Z, colour.W);
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Writes one curve per translation, scale or rotation channel of the animation; a channel for
    /// any other property matches no case and leaves nothing in the clip.
    /// </summary>
    private static byte[] ClipFor(SharpGLTF.Schema2.Animation animation, Dictionary<GltfNode, string> paths, string rootName)
    {
        return Json(json =>
        {
            json.WriteNumber("length", animation.Duration);
            json.WriteString("wrapMode", "Loop");
            json.WriteStartArray("curves");
            foreach (var channel in animation.Channels)
            {
                // Channels without a target node, or aimed at a node outside the imported scene,
                // have no path to write and are dropped.
                if (channel.TargetNode is not { } target || !paths.TryGetValue(target, out var path)) continue;
                // Curve paths start below the root: with the root "hero", "hero/hips/spine"
                // becomes "hips/spine". The extra 1 skips the slash.
                var relative = path[(rootName.Length + 1)..];
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        WriteCurve(json, relative, "localPosition", channel.GetTranslationSampler(), v => Numbers(Mirror(v)));
                        break;
                    case PropertyPath.scale:
                        // Scale has no direction, so mirroring leaves it as it is.
                        WriteCurve(json, relative, "localScale", channel.GetScaleSampler(), v => Numbers(v));
                        break;
                    case PropertyPath.rotation:
                        WriteCurve(json, relative, "localRotation", channel.GetRotationSampler(), q => { var m = Mirror(q); return [m.X, m.Y, m.Z, m.W]; });
                        break;
                }
            }
            json.WriteEndArray();
        });
    }

    private static float[] Numbers(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// Cubic samplers yield keys with a value and two tangents, while step and linear ones share
    /// the plain key form and differ only in the "interpolation" text.
    /// </summary>
    private static void WriteCurve<T>(Utf8JsonWriter json, string path, string property, IAnimationSampler<T> sampler, Func<T, float[]> convert)
    {
        json.WriteStartObject();
        json.WriteString("path", path);
        json.WriteString("property", property);
        var cubic = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE;
        json.WriteString("interpolation", cubic ? "hermite" : sampler.InterpolationMode == AnimationInterpolationMode.STEP ? "step" : "linear");
        json.WriteStartArray("keys");
        if (cubic)
            foreach (var (time, (tin, value, tout)) in sampler.GetCubicKeys())
            {
                json.WriteStartObject();
                json.WriteNumber("t", time);
                WriteNumbers(json, "v", convert(value));
                // Tangents pass through the same conversion as values. That holds because
                // mirroring only flips signs, so the slope of a mirrored curve is the mirrored
                // slope.
                WriteNumbers(json, "in", convert(tin));
                WriteNumbers(json, "out", convert(tout));
                json.WriteEndObject();
            }
        else
            foreach (var (time, value) in sampler.GetLinearKeys())
            {
                json.WriteStartObject();
                json.WriteNumber("t", time);
                WriteNumbers(json, "v", convert(value));
                json.WriteEndObject();
            }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static byte[] TemplateFor(Scene scene, string name, Dictionary<GltfNode, string> paths, Dictionary<GltfNode, string> meshes, string materialPath, List<string> clips)
    {
        return Json(json =>
        {
            json.WriteString("format", "moonshell.template");
            json.WriteNumber("version", 1);
            json.WriteStartArray("roots");
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartArray("components");
            json.WriteStartObject();
            json.WriteString("type", AnimationNamespace + "ClipPlayer");
            json.WriteStartObject("fields");
            // "Clip" is left out for a model without animations, whereas "Clips" is still written
            // as an empty array.
            if (clips.Count > 0) WriteAsset(json, "Clip", clips[0]);
            json.WriteStartArray("Clips");
            foreach (var clip in clips) WriteAsset(json, null, clip);
            json.WriteEndArray();
            json.WriteBoolean("PlayAutomatically", false);
            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteStartObject();
            json.WriteString("type", AnimationNamespace + "Animator");
            json.WriteEndObject();
            json.WriteEndArray();
            WriteChildren(json, scene.VisualChildren, paths, meshes, materialPath);
            json.WriteEndObject();
            json.WriteEndArray();
        });
    }

    /// <summary>
    /// Recurses through the same tree as NamePaths. The "name" written here has no "#n" suffix;
    /// that appears only in paths.
    /// </summary>
    private static void WriteChildren(Utf8JsonWriter json, IEnumerable<GltfNode> children, Dictionary<GltfNode, string> paths, Dictionary<GltfNode, string> meshes, string materialPath)
    {
        // A leaf gets no "children" property at all.
        if (!children.Any()) return;
        json.WriteStartArray("children");
        foreach (var node in children)
        {
            json.WriteStartObject();
            json.WriteString("name", NodeName(node));
            // Yields separate translation, rotation and scale even where the file gives the node a
            // matrix, as the template stores the three apart.
            var local = node.LocalTransform.GetDecomposed();
            json.WriteStartObject("transform");
            WriteNumbers(json, "position", Numbers(Mirror(local.Translation)));
            var r = Mirror(local.Rotation);
            WriteNumbers(json, "rotation", r.X, r.Y, r.Z, r.W);
            WriteNumbers(json, "scale", Numbers(local.Scale));
            json.WriteEndObject();
            if (meshes.TryGetValue(node, out var meshPath))
            {
                json.WriteStartArray("components");
                json.WriteStartObject();
                json.WriteString("type", "Moonshell.Engine.Scene3D.SkinnedMeshRenderer");
                json.WriteStartObject("fields");
                WriteAsset(json, "SharedMesh", meshPath);
                WriteAsset(json, "Material", materialPath);
                if (node.Skin is { } skin)
                {
                    json.WriteStartArray("Bones");
                    foreach (var joint in skin.Joints)
                    {
                        json.WriteStartObject();
                        // Bones are named by full path including the root, unlike the curve paths
                        // in clips. The indexer throws for an unknown node, so a joint has to
                        // belong to the imported scene.
                        json.WriteString("node", paths[joint]);
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                }
                var (min, max) = BindBounds(node);
                WriteNumbers(json, "LocalBoundsCenter", Numbers((min + max) / 2));
                // Room for limbs swinging out of their bind pose.
                WriteNumbers(json, "LocalBoundsSize", Numbers((max - min) * 1.5f));
                json.WriteEndObject();
                json.WriteEndObject();
                json.WriteEndArray();
            }
            WriteChildren(json, node.VisualChildren, paths, meshes, materialPath);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Box around the stored vertex positions, before any skinning. Each point is mirrored before
    /// it is compared, because mirroring a finished box would swap its smallest and largest z.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) BindBounds(GltfNode node)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var primitive in node.Mesh!.Primitives)
            foreach (var p in primitive.GetVertexAccessor("POSITION")?.AsVector3Array() ?? (IEnumerable<Vector3>)[])
            {
                min = Vector3.Min(min, Mirror(p));
                max = Vector3.Max(max, Mirror(p));
            }
        // With no positions min is still above max, and an empty box at the origin is returned in
        // place of the huge starting values.
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>
    /// A null property writes a bare object, as needed inside an array such as "Clips"; within an
    /// object the property name is required.
    /// </summary>
    private static void WriteAsset(Utf8JsonWriter json, string? property, string path)
    {
        if (property is null) json.WriteStartObject();
        else json.WriteStartObject(property);
        json.WriteString("asset", path);
        json.WriteEndObject();
    }

    private static void WriteNumbers(Utf8JsonWriter json, string property, params float[] values)
    {
        json.WriteStartArray(property);
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    /// <summary>
    /// Wraps what body writes in one root object, so body must write properties and close whatever
    /// it opens.
    /// </summary>
    private static byte[] Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, since it buffers and its last bytes
        // arrive only on that flush.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }
}
