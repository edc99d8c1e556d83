/*
 * Draws one cube through a camera and compares the resulting draw list with values worked out here
 * from the node's matrix. Each case removes or shortens one vertex array before the step, to show
 * what the list holds in its place.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>A mesh renderer's vertices reach the camera's list placed in world space with the mesh's own values.</summary>
public sealed class MeshDrawTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public MeshDrawTests() => new Node("Cam").AddComponent<Camera>();

    public void Dispose() => _host.Dispose();

    public enum Values { All, NoColours, NoUv, NoNormals, ShortColours }

    [Theory]
    [InlineData(Values.All)]
    [InlineData(Values.NoColours)]
    [InlineData(Values.NoUv)]
    [InlineData(Values.NoNormals)]
    [InlineData(Values.ShortColours)]
    public void Vertices_are_placed_with_their_colours_uv_and_turned_normals_and_missing_ones_get_the_defaults(Values values)
    {
        Mesh mesh = Mesh.Cube();
        // The vertex index is stored in red, so a colour given to the wrong vertex shows up.
        var colours = mesh.Vertices.Select((_, i) => new Color32((byte)i, 10, 20, 255)).ToArray();
        // The short case colours only vertices 0 to 2; from index 3 on, white is expected.
        mesh.Colors = values switch { Values.NoColours => [], Values.ShortColours => colours[..3], _ => colours };
        if (values == Values.NoUv)
            mesh.Uv = [];
        if (values == Values.NoNormals)
            mesh.Normals = [];
        var node = new Node("cube");
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit));
        node.Transform.Position = new Vector3(0.5f, -0.25f, 10);
        node.Transform.EulerAngles = new Vector3(10, 30, 0);
        // The uneven scale matters: under it, normals turned by the plain matrix would no longer
        // stand square to their faces.
        node.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        _host.Step();

        DrawList list = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam");
        Matrix4x4 m = node.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out Matrix4x4 inverse);
        // Normals go through the inverse transpose, which keeps them perpendicular to the surface.
        // They are compared as they come out, without being normalized, so their length may differ
        // from 1.
        Matrix4x4 turn = Matrix4x4.Transpose(inverse);
        Assert.Equal(mesh.Vertices.Length, list.Vertices.Count);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            DrawVertex drawn = list.Vertices[i];
            Assert.Equal(Vector3.Transform(mesh.Vertices[i], m), drawn.Position);
            Assert.Equal(i < mesh.Colors.Length ? colours[i] : Color32.White, drawn.Color);
            Assert.Equal(i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero, drawn.Uv);
        }
        if (values == Values.NoNormals)
            Assert.Empty(list.Normals);
        else
            Assert.Equal(mesh.Normals.Select(n => Vector3.TransformNormal(n, turn)), list.Normals);
        // The cube is the only mesh in the list, so its indices start at vertex 0 and match
        // unshifted.
        Assert.Equal(mesh.Triangles, list.Indices);
    }
}
