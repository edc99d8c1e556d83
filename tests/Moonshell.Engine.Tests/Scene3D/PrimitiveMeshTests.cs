/*
 * Checks that a PrimitiveMesh component gives its node's MeshFilter a built-in mesh, adding a
 * filter where there is none. The first test goes through template JSON, the second builds a node
 * in code.
 */
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Node templates name a built-in mesh by its shape, since meshes are no content assets.</summary>
public sealed class PrimitiveMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Wraps the component JSON in a template with a single root. The two dollar signs make
    /// {{components}} the inserted part and leave single braces as plain JSON.
    /// </summary>
    private static MeshFilter Instantiate(string components)
    {
        var json = $$"""{ "format": "moonshell.template", "version": 1, "roots": [ { "name": "block", "components": [ {{components}} ] } ] }""";
        return NodeTemplate.Parse(Encoding.UTF8.GetBytes(json), "block.prefab").Instantiate().GetComponent<MeshFilter>()!;
    }

    /// <summary>
    /// A cube has 4 vertices for each of its 6 faces, hence 24. The last case has a filter already
    /// and names no shape, which gives a cube.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Moonshell.Engine.Scene3D.PrimitiveMesh", "fields": { "Shape": "Cube" } }""", "Cube", 24)]
    [InlineData("""{ "type": "Moonshell.Engine.Scene3D.PrimitiveMesh", "fields": { "Shape": "Quad" } }""", "Quad", 4)]
    [InlineData("""{ "type": "Moonshell.Engine.Scene3D.MeshFilter", "fields": { } }, { "type": "Moonshell.Engine.Scene3D.PrimitiveMesh", "fields": { } }""", "Cube", 24)]
    public void The_node_gets_the_named_shape_on_a_filter_of_its_own_or_the_one_it_has(string components, string mesh, int vertices)
    {
        var filter = Instantiate(components);
        Assert.Equal(mesh, filter.Mesh!.Name);
        Assert.Equal(vertices, filter.Mesh.Vertices.Length);
        Assert.Single(filter.Node.Components.OfType<MeshFilter>());
        // Every block of a board shares one mesh.
        Assert.Same(filter.Mesh, Instantiate(components).Mesh);
    }

    [Fact]
    public void A_mesh_already_given_is_kept()
    {
        // The node stays off until both components are in place. The mesh is a quad because the
        // default shape is a cube, so an overwrite would show.
        var node = new Engine.Core.Node("made");
        node.SetActive(false);
        var own = Mesh.Quad();
        node.AddComponent<MeshFilter>().Mesh = own;
        node.AddComponent<PrimitiveMesh>();
        node.SetActive(true);
        Assert.Same(own, node.GetComponent<MeshFilter>()!.Mesh);
    }
}
