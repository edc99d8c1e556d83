/*
 * Builds a small skinned and animated figure in code and saves it as glTF. Write calls Build,
 * which creates the bone nodes from the Bones table, hangs the mesh from BodyMesh on a separate
 * node, binds it to the bones and adds the clips. The position of a bone in that table is its
 * number everywhere: in the vertex joints, in the skin and in the node array used by AddClips.
 * Reordering the table therefore means changing the numbers in BodyMesh and AddClips as well.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Moonshell.ContentBuilder;

/// <summary>
/// Writes the sample game's walking figure as a glTF 2.0 model ("walker.gltf" and "walker.bin"): seven bones
/// (hips, spine, head, two arms, two legs), a body of coloured boxes skinned to them (the torso shared between
/// hips and spine) and three clips: "idle" (2 s, breathing), "walk" (1 s, legs and arms swinging) and "wave"
/// (1.2 s, the right arm raised and waving). glTF's own axes: y up, the figure facing +z.
/// </summary>
public static class WalkerModel
{
    public const string FileName = "walker.gltf";

    /// <summary>Bones with their bind places in model space, parents before children.</summary>
    public static readonly (string Name, int Parent, Vector3 Place)[] Bones =
    [
        ("hips", -1, new(0, 0.95f, 0)),
        ("spine", 0, new(0, 1.2f, 0)),
        ("head", 1, new(0, 1.6f, 0)),
        ("arm_l", 1, new(0.29f, 1.55f, 0)),
        ("arm_r", 1, new(-0.29f, 1.55f, 0)),
        ("leg_l", 0, new(0.15f, 0.95f, 0)),
        ("leg_r", 0, new(-0.15f, 0.95f, 0)),
    ];

    /// <summary>
    /// Largest angle to either side of straight down, so a leg sweeps 60 degrees in all.
    /// </summary>
    public const float WalkSwingDegrees = 30;

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Build().SaveGLTF(Path.Combine(folder, FileName));
    }

    public static ModelRoot Build()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("walker");
        var nodes = new Node[Bones.Length];
        // Relies on parents standing before children in Bones: nodes[parent] must exist when its
        // child is created.
        for (var i = 0; i < Bones.Length; i++)
        {
            var (name, parent, place) = Bones[i];
            nodes[i] = parent < 0 ? scene.CreateNode(name) : nodes[parent].CreateNode(name);
            // Places are in model space but a node's transform is relative to its parent, so the
            // parent's place is subtracted: the head at 1.6 under the spine at 1.2 gets a local y
            // of 0.4. The hips have no parent and keep their place.
            nodes[i].LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, parent < 0 ? place : place - Bones[parent].Place);
        }
        // The mesh node stands beside the hips at the scene root with no transform of its own,
        // which fits the identity passed to BindJoints.
        var body = scene.CreateNode("body");
        body.Mesh = BodyMesh(model);
        var skin = model.CreateSkin("walker");
        // Takes the bind pose from where the nodes stand now, so all of them must be placed before
        // this call. The order of nodes fixes the joint numbers used by the vertices.
        skin.BindJoints(Matrix4x4.Identity, nodes);
        body.Skin = skin;
        AddClips(model, nodes);
        return model;
    }

    /// <summary>
    /// Collects six boxes of 6 faces with 4 vertices each, 144 vertices and 216 indices, which fits
    /// 16-bit indices. The figure has neither material nor texture coordinates; its colours are
    /// stored per vertex.
    /// </summary>
    private static Mesh BodyMesh(ModelRoot model)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Vector4>();
        var joints = new List<byte>();
        var weights = new List<Vector4>();
        var indices = new List<ushort>();
        // Each box: its corners, a colour, and the bone of its lower and upper half.
        void Box(Vector3 min, Vector3 max, Vector4 colour, int lower, int upper)
        {
            Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            var centre = (min + max) / 2;
            var half = (max - min) / 2;
            foreach (var n in axes)
            {
                // Two axes across the face, ordered so that the face winds counter-clockwise seen from outside (glTF's front).
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
                // Perpendicular to both n and u, so the three are unit axes that together cover x,
                // y and z.
                var v = Vector3.Cross(n, u);
                // Each face adds four vertices of its own, because corners shared between faces
                // could not carry a different normal for each.
                var first = (ushort)positions.Count;
                foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    // The bracket is 1 or -1 in each component, so scaling by half lands on a
                    // corner: the torso's half size (0.22, 0.325, 0.12) puts its +x face at x =
                    // 0.22.
                    var p = centre + (n + u * b + v * a) * half;
                    positions.Add(p);
                    normals.Add(n);
                    colours.Add(colour);
                    // The torso spans y 0.95 to 1.6 with its middle at 1.275, so its lower corners
                    // follow the hips and its upper ones the spine, and the sides stretch between
                    // them. Boxes given the same bone twice move rigidly.
                    var bone = p.Y > (min.Y + max.Y) / 2 ? upper : lower;
                    // Four joint bytes per vertex, of which only the first counts: the others
                    // carry weight 0.
                    joints.AddRange([(byte)bone, 0, 0, 0]);
                    weights.Add(new Vector4(1, 0, 0, 0));
                }
                // Two triangles that share the diagonal from the first corner to the third.
                indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
            }
        }
        var blue = new Vector4(0.2f, 0.43f, 0.86f, 1);
        var skinTone = new Vector4(0.94f, 0.78f, 0.63f, 1);
        var trousers = new Vector4(0.24f, 0.24f, 0.3f, 1);
        var sleeves = new Vector4(0.9f, 0.55f, 0.16f, 1);
        // The last two arguments are indices into Bones, here 0 for the hips and 1 for the spine.
        Box(new(-0.22f, 0.95f, -0.12f), new(0.22f, 1.6f, 0.12f), blue, 0, 1);
        Box(new(-0.15f, 1.65f, -0.15f), new(0.15f, 1.95f, 0.15f), skinTone, 2, 2);
        Box(new(0.24f, 0.9f, -0.06f), new(0.34f, 1.55f, 0.06f), sleeves, 3, 3);
        Box(new(-0.34f, 0.9f, -0.06f), new(-0.24f, 1.55f, 0.06f), sleeves, 4, 4);
        Box(new(0.06f, 0.05f, -0.08f), new(0.24f, 0.93f, 0.08f), trousers, 5, 5);
        Box(new(-0.24f, 0.05f, -0.08f), new(-0.06f, 0.93f, 0.08f), trousers, 6, 6);

        var mesh = model.CreateMesh("body");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Accessor(model, positions.ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Accessor(model, normals.ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("COLOR_0", Accessor(model, colours.ToArray(), DimensionType.VEC4));
        var jointView = model.UseBufferView(joints.ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var jointAccessor = model.CreateAccessor();
        // Counts vertices and not bytes, as joints holds four entries for each. The values are not
        // normalised, so a stored 5 is read as joint 5.
        jointAccessor.SetVertexData(jointView, 0, positions.Count, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false));
        primitive.SetVertexAccessor("JOINTS_0", jointAccessor);
        primitive.SetVertexAccessor("WEIGHTS_0", Accessor(model, weights.ToArray(), DimensionType.VEC4));
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indexAccessor);
        return mesh;
    }

    /// <summary>
    /// Copies the values as raw bytes into a buffer view of their own. T has to match dimensions in
    /// floats, Vector3 with VEC3 and Vector4 with VEC4, or the elements would be read at the wrong
    /// offsets.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    /// <summary>
    /// A positive angle swings a hanging limb towards -z, which is backwards for this figure.
    /// </summary>
    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>
    /// Expects n in the order of Bones: 0 is the hips, 3 and 4 the left and right arm, 5 and 6 the
    /// left and right leg. Each channel ends on the value it began with, so a looping clip does not
    /// jump.
    /// </summary>
    private static void AddClips(ModelRoot model, Node[] n)
    {
        var hipsPlace = Bones[0].Place;
        var idle = model.CreateAnimation("idle");
        // Translation keys replace the node's local position and are not added to it, so each one
        // includes the hips' bind place.
        idle.CreateTranslationChannel(n[0], new Dictionary<float, Vector3> { [0] = hipsPlace, [1] = hipsPlace - new Vector3(0, 0.02f, 0), [2] = hipsPlace });
        // Turning the left arm by a positive angle about z moves it away from the body; the right
        // arm needs the opposite sign.
        idle.CreateRotationChannel(n[3], new Dictionary<float, Quaternion> { [0] = AboutZ(4), [1] = AboutZ(8), [2] = AboutZ(4) });
        idle.CreateRotationChannel(n[4], new Dictionary<float, Quaternion> { [0] = AboutZ(-4), [1] = AboutZ(-8), [2] = AboutZ(-4) });

        var walk = model.CreateAnimation("walk");
        var swing = WalkSwingDegrees;
        walk.CreateRotationChannel(n[5], new Dictionary<float, Quaternion> { [0] = AboutX(swing), [0.25f] = AboutX(0), [0.5f] = AboutX(-swing), [0.75f] = AboutX(0), [1] = AboutX(swing) });
        walk.CreateRotationChannel(n[6], new Dictionary<float, Quaternion> { [0] = AboutX(-swing), [0.25f] = AboutX(0), [0.5f] = AboutX(swing), [0.75f] = AboutX(0), [1] = AboutX(-swing) });
        // Each arm swings against the leg on its own side: at 0 s the left leg is back and the
        // left arm forward.
        walk.CreateRotationChannel(n[3], new Dictionary<float, Quaternion> { [0] = AboutX(-swing), [0.5f] = AboutX(swing), [1] = AboutX(-swing) });
        walk.CreateRotationChannel(n[4], new Dictionary<float, Quaternion> { [0] = AboutX(swing), [0.5f] = AboutX(-swing), [1] = AboutX(swing) });
        // The hips rise by 0.04 at 0.25 s and 0.75 s, when both legs pass through the upright
        // position.
        walk.CreateTranslationChannel(n[0], new Dictionary<float, Vector3>
        {
            [0] = hipsPlace,
            [0.25f] = hipsPlace + new Vector3(0, 0.04f, 0),
            [0.5f] = hipsPlace,
            [0.75f] = hipsPlace + new Vector3(0, 0.04f, 0),
            [1] = hipsPlace,
        });

        var wave = model.CreateAnimation("wave");
        // At -150 degrees the hanging arm points up and outwards, and the wave runs between that
        // and -120. Each step is under 180 degrees, so the shortest turn takes the arm up past its
        // own side.
        wave.CreateRotationChannel(n[4], new Dictionary<float, Quaternion>
        {
            [0] = AboutZ(0),
            [0.3f] = AboutZ(-150),
            [0.6f] = AboutZ(-120),
            [0.9f] = AboutZ(-150),
            [1.2f] = AboutZ(0),
        });
    }
}
