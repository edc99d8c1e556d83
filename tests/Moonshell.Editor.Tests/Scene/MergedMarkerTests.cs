/*
 * Checks that MergedMarker.Merge turns a marker made of several flat parts into one mesh on its
 * root, and that it leaves a marker alone when a part differs. Frame builds the selection frame of
 * four bars in code, and both tests start from it. The first compares the merged mesh with the
 * bars' own meshes and then counts what the renderer draws. The second spoils one bar in one way
 * for each case and expects the marker to keep its four children.
 */
using System.Numerics;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>A marker authored as flat parts of one material draws as one mesh of the same triangles; anything else stays as authored.</summary>
public sealed class MergedMarkerTests : IDisposable
{
    /// <summary>
    /// A small headless host is enough, as only the list of draws is read and no pixels are.
    /// </summary>
    private readonly HeadlessHost _host = new(320, 200);
    private readonly Material _material = new(Shader.Find(Shader.Unlit)) { Name = "frame" };

    public void Dispose() => _host.Dispose();

    /// <summary>The selection frame's four bars, as the editor's world template has them (inactive, so not yet awake).</summary>
    private Node Frame()
    {
        var frame = new Node("select");
        // Switched off before the bars are added, so that their components do not wake while the
        // marker is being built.
        frame.SetActive(false);
        (Vector3 Center, Vector3 Size)[] bars =
            [(new(0.5f, 0.01f, 0.03f), new(1, 1, 0.06f)), (new(0.5f, 0.01f, 0.97f), new(1, 1, 0.06f)),
             (new(0.03f, 0.01f, 0.5f), new(0.06f, 1, 1)), (new(0.97f, 0.01f, 0.5f), new(0.06f, 1, 1))];
        foreach (var (center, size) in bars)
        {
            var bar = new Node("bar");
            bar.Transform.SetParent(frame.Transform, false);
            bar.AddComponent<MeshFilter>();
            var shape = bar.AddComponent<PrimitiveMesh>();
            (shape.Shape, shape.Center, shape.Size) = (PrimitiveShape.Plane, center, size);
            // All bars share the same material object, which is what lets them be merged.
            bar.AddComponent<MeshRenderer>().Material = _material;
        }
        return frame;
    }

    /// <summary>
    /// Works out the mesh from the shape's own values, because the bars are inactive and the test
    /// cannot count on their filters holding one yet.
    /// </summary>
    private static Mesh PartMesh(Transform part)
    {
        var shape = part.Node.GetComponent<PrimitiveMesh>()!;
        return PrimitiveMesh.MeshOf(shape.Shape, shape.Size, shape.Center);
    }

    [Fact]
    public void The_frame_becomes_one_renderer_whose_mesh_is_its_bars_in_order()
    {
        Node frame = Frame();
        // Taken before Merge, which removes the bars.
        Mesh[] bars = [.. frame.Transform.Children.Select(PartMesh)];

        MergedMarker.Merge(frame);

        Assert.Equal(0, frame.Transform.ChildCount);
        Assert.Same(_material, frame.GetComponent<MeshRenderer>()!.Material);
        Mesh merged = frame.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(bars.SelectMany(b => b.Vertices), merged.Vertices);
        Assert.Equal(bars.SelectMany(b => b.Normals), merged.Normals);
        Assert.Equal(bars.SelectMany(b => b.Uv), merged.Uv);
        // A bar has four vertices, so the indexes of bar i move up by 4 × i: index 0 of the third
        // bar becomes 8. Without the shift, all triangles would point at the first bar.
        Assert.Equal(bars.SelectMany((b, i) => b.Triangles.Select(t => t + 4 * i)), merged.Triangles);

        // A clone drawn in view is one draw of the four bars' eight triangles.
        Node clone = Node.Instantiate(frame);
        // The merged marker is still inactive, as Frame left it, so the clone has to be switched
        // on to be drawn.
        clone.SetActive(true);
        var camera = new Node("Cam").AddComponent<Camera>();
        // Five units above the middle of the marker and, with the turn of 90° below, looking
        // straight down, so the whole frame is in view.
        camera.Transform.Position = new Vector3(0.5f, 5, 0.5f);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        _host.Step();
        // The filter by material keeps other draws out of the count. Four bars of two triangles
        // make 8, and the single entry shows that they went out as one draw.
        Assert.Equal([("Cam", 8)], _host.Renderer.LastDraws.Where(d => d.Material == _material).Select(d => (d.List, d.Triangles)));
    }

    /// <summary>
    /// The ways in which one bar can differ; a new value needs a case in the switch below and an
    /// InlineData line, or it is not tested.
    /// </summary>
    public enum Unlike { OtherMaterial, Moved, HasAChild, Hidden, NoMesh, Collides }

    [Theory]
    [InlineData(Unlike.OtherMaterial)]
    [InlineData(Unlike.Moved)]
    [InlineData(Unlike.HasAChild)]
    [InlineData(Unlike.Hidden)]
    [InlineData(Unlike.NoMesh)]
    [InlineData(Unlike.Collides)]
    public void A_marker_with_a_part_unlike_the_others_stays_as_authored(Unlike unlike)
    {
        Node frame = Frame();
        // The third bar is changed, so a check of the first part alone would not notice it.
        Node part = frame.Transform.GetChild(2).Node;
        switch (unlike)
        {
            case Unlike.OtherMaterial:
                // The copy looks the same but is another object, so equal looks are not enough for
                // merging.
                part.GetComponent<MeshRenderer>()!.Material = new Material(_material);
                break;
            case Unlike.Moved:
                part.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
                break;
            case Unlike.HasAChild:
                new Node("child").Transform.SetParent(part.Transform, false);
                break;
            case Unlike.Hidden:
                part.SetActive(false);
                break;
            case Unlike.Collides:
                part.AddComponent<BoxCollider>();
                break;
            case Unlike.NoMesh:
                // Removed at once and not at the end of the frame, because Merge runs before any
                // frame does.
                EngineObject.DestroyImmediate(part.GetComponent<PrimitiveMesh>()!);
                break;
        }

        MergedMarker.Merge(frame);

        Assert.Equal(4, frame.Transform.ChildCount);
        // The root must stay bare as well: a refusal may not leave behind a renderer or filter
        // from a merge begun too early.
        Assert.Null(frame.GetComponent<MeshRenderer>());
        Assert.Null(frame.GetComponent<MeshFilter>());
    }
}
