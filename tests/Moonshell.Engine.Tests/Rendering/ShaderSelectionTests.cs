/*
 * Builds small UI and mesh scenes, steps the headless host and reads back what reached its
 * renderer. LastDraws gives the shader, material and triangles of each draw, and RenderQueue.Frame
 * the vertices and normals behind them. Lists are found by the name of the canvas or camera node
 * they belong to. Neighbours share a draw while they share the same material object, and a
 * material's values travel with the draw instead of the vertices. DrawListNormalTests checks
 * batching and normals on a bare DrawList, with no host.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tests.Ui;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Rendering;

/// <summary>Which shader each draw names, and where materials split batches.</summary>
public sealed class ShaderSelectionTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call makes a new material, so the results of two calls do not batch together even with
    /// equal factors.
    /// </summary>
    private static Material Grey(float factor = 1)
    {
        var m = new Material(Shader.Find(Shader.GreyUi));
        m.SetFloat("_GreyFactor", factor);
        return m;
    }

    /// <summary>
    /// Gives one name per draw, in draw order, so a name that repeats shows a split batch. Draws of
    /// other lists in the frame are passed over.
    /// </summary>
    private List<string> ShadersOf(string list)
    {
        var names = new List<string>();
        foreach (var d in _host.Renderer.LastDraws) if (d.List == list) names.Add(d.Shader);
        return names;
    }

    [Theory]
    // Images in hierarchy order, each with no material (-), the shared grey one (g) or a second grey one (h).
    [InlineData("--", new[] { Shader.DefaultUi })]
    [InlineData("gg", new[] { Shader.GreyUi })]
    [InlineData("-g-", new[] { Shader.DefaultUi, Shader.GreyUi, Shader.DefaultUi })]
    // Two materials of one shader are still two draws: their values may differ.
    [InlineData("gh", new[] { Shader.GreyUi, Shader.GreyUi })]
    [InlineData("ggh-", new[] { Shader.GreyUi, Shader.GreyUi, Shader.DefaultUi })]
    public void Ui_draws_name_their_material_shader_and_split_where_the_material_changes(string materials, string[] expected)
    {
        var canvas = UiScene.Canvas("UI");
        // Made once, outside the loop, so that images with the same letter share one object and
        // can batch.
        Material g = Grey(), h = Grey(0.5f);
        for (var i = 0; i < materials.Length; i++)
        {
            // The images are 10 wide and 20 apart, so they do not overlap. Even so, "-g-" gives
            // three draws: hierarchy order is kept, and the two plain images are not joined across
            // the grey one.
            var image = UiScene.Add<Image>(canvas.Transform, "Image" + i, new Vector2(i * 20, 0), new Vector2(10, 10));
            image.material = materials[i] switch { 'g' => g, 'h' => h, _ => null };
        }
        _host.Step();

        Assert.Equal(expected, ShadersOf("UI"));
    }

    [Fact]
    public void Swapping_a_graphic_to_the_grey_material_and_back_changes_its_draw_the_next_frame()
    {
        var canvas = UiScene.Canvas("UI");
        var image = UiScene.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(10, 10));
        _host.Step();
        Assert.Equal([Shader.DefaultUi], ShadersOf("UI"));

        var grey = Grey();
        image.material = grey;
        _host.Step();
        Assert.Equal([Shader.GreyUi], ShadersOf("UI"));
        // The draw holds the very material that was assigned, not a copy.
        Assert.Same(grey, _host.Renderer.LastDraws[^1].Material);

        // Null puts the graphic back on the default UI shader.
        image.material = null;
        _host.Step();
        Assert.Equal([Shader.DefaultUi], ShadersOf("UI"));
    }

    [Fact]
    public void A_material_value_changed_between_frames_reaches_the_draw_without_baking_into_vertices()
    {
        var canvas = UiScene.Canvas("UI");
        var image = UiScene.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(10, 10));
        var grey = Grey(0.25f);
        grey.Color = new Color(1, 0, 0, 1);
        image.material = grey;
        _host.Step();

        // The image itself is not touched between the two frames, so the new values must arrive
        // through the material it already holds.
        grey.SetFloat("_GreyFactor", 0.75f);
        grey.Color = new Color(0, 0, 1, 1);
        _host.Step();

        // Single also proves that the change of values did not split the draw.
        var draw = Assert.Single(_host.Renderer.LastDraws, d => d.List == "UI");
        Assert.Equal(0.75f, draw.Material!.GetFloat("_GreyFactor"));
        Assert.Equal(new Color(0, 0, 1, 1), draw.Material.Color);
        // The shader applies the material's colour: the vertices keep the graphic's own.
        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "UI");
        Assert.All(list.Vertices, v => Assert.Equal(Color32.White, v.Color));
    }

    /// <summary>
    /// Position and rotation are set last, which is fine because nothing is drawn until the test
    /// steps the host. A null material is passed on as it is.
    /// </summary>
    private static MeshRenderer MeshNode(string name, Material? material, Vector3 position, Vector3 euler = default)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var r = node.AddComponent<MeshRenderer>();
        r.Material = material;
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        return r;
    }

    /// <summary>
    /// Stands at z = -10 with no rotation, so it looks along +z at meshes placed around the origin.
    /// </summary>
    private static Camera SceneCamera()
    {
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void Mesh_draws_name_lit_unlit_or_default_and_split_per_material()
    {
        SceneCamera();
        var lit = new Material(Shader.Find(Shader.Lit)) { Color = Color.Red };
        MeshNode("A", lit, new Vector3(-2, 0, 0));
        MeshNode("B", lit, new Vector3(0, 0, 0));
        MeshNode("C", new Material(Shader.Find(Shader.Unlit)), new Vector3(2, 0, 0));
        // A mesh with no material is drawn under the default UI shader's name.
        MeshNode("D", null, new Vector3(4, 0, 0));
        MeshNode("E", new Material(Shader.Find("Custom/Unknown")), new Vector3(6, 0, 0));
        _host.Step();

        // The engine names what the material names; mapping unknown names is the backend's business.
        Assert.Equal([Shader.Lit, Shader.Unlit, Shader.DefaultUi, "Custom/Unknown"], ShadersOf("Cam"));
        // A and B share one material, so their two cubes of 12 triangles make a single draw of 24.
        // That is also why five meshes give four names.
        Assert.Equal(24, _host.Renderer.LastDraws[0].Triangles);
    }

    [Fact]
    public void Mesh_vertices_carry_world_normals_and_their_own_colour_while_the_material_keeps_its_tint()
    {
        SceneCamera();
        var r = MeshNode("Turned", new Material(Shader.Find(Shader.Lit)) { Color = Color.Green }, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        // The scale works on the cube's own x before the turn, so a face that looks along its own
        // z keeps its direction.
        r.Transform.LocalScale = new Vector3(3, 1, 1);
        _host.Step();

        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "Cam");
        // Normals are matched to vertices by index, so the counts must agree.
        Assert.Equal(list.Vertices.Count, list.Normals.Count);
        // White although the material is green: the tint is left to the shader.
        Assert.All(list.Vertices, v => Assert.Equal(Color32.White, v.Color));
        // The cube's first face looks along -z; turned 90° about y it looks along -x, scale or not.
        var n = Vector3.Normalize(list.Normals[0]);
        // The normal was normalized first, so this checks its direction and not its stored length.
        Assert.Equal(-1, n.X, 4);
        Assert.Equal(0, n.Y, 4);
        Assert.Equal(0, n.Z, 4);
    }
}

public sealed class DrawListNormalTests
{
    private static readonly DrawVertex[] Tri = [new(Vector3.Zero, Color32.White, Vector2.Zero), new(Vector3.UnitX, Color32.White, Vector2.Zero), new(Vector3.UnitY, Color32.White, Vector2.Zero)];
    /// <summary>
    /// Indices count from the first vertex of the same call, so each test can add the triangle
    /// again with the same array.
    /// </summary>
    private static readonly int[] Indices = [0, 1, 2];

    [Fact]
    public void Normals_line_up_with_their_vertices_after_vertices_without_any()
    {
        var list = new DrawList();
        list.AddTriangles(Tri, Indices, null, null);
        // Normals are not stored until some call brings them.
        Assert.Empty(list.Normals);
        // The three earlier vertices are given zero normals at this point; without them the new
        // normals would line up with vertices 0 to 2 instead of 3 to 5.
        list.AddTriangles(Tri, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices, null, null);
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], list.Normals);
        list.Clear();
        Assert.Empty(list.Normals);
    }

    [Fact]
    public void A_normal_count_that_differs_from_the_vertex_count_is_refused()
    {
        var list = new DrawList();
        var e = Assert.Throws<ArgumentException>(() => list.AddTriangles(Tri, [Vector3.UnitZ], Indices, null, null));
        Assert.Contains("Expected 3 normals", e.Message);
        // The counts are checked before anything is added, so a refused call leaves the list as it
        // was.
        Assert.Empty(list.Vertices);
    }

    [Fact]
    public void Same_material_batches_and_another_material_of_the_same_shader_splits()
    {
        var list = new DrawList();
        var shader = Shader.Find(Shader.GreyUi);
        // Both use the same shader object, so the material is the one thing that can split them.
        Material a = new(shader), b = new(shader);
        list.AddTriangles(Tri, Indices, null, a);
        list.AddTriangles(Tri, Indices, null, a);
        list.AddTriangles(Tri, Indices, null, b);
        // The two calls with a merge into 3 + 3 = 6 indices, and b opens a second command with 3.
        Assert.Equal([6, 3], list.Commands.Select(c => c.IndexCount));
        Assert.Equal([Shader.GreyUi, Shader.GreyUi], list.Commands.Select(c => c.ShaderName));
    }
}
