/*
 * Tests CurlyScene, a camera component with two jobs: feeding the world-bend values to global
 * shader state each frame, and giving its camera a wider frustum for culling. Shader globals are
 * shared by all tests, so the constructor sets them to marker values that a test can recognise as
 * overwritten or left alone. Most tests set fields on the component, step the host once and read
 * the globals, the camera's override or the names of what was drawn.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;

namespace Moonshell.Tests.Fx;

public sealed class CurlySceneTests : IDisposable
{
    /// <summary>
    /// A position no test uses, so "not written" can be told apart from a position written as zero.
    /// </summary>
    private static readonly Vector4 Untouched = new(-9, -9, -9, -9);
    private readonly HeadlessHost _host = new(320, 200);

    public CurlySceneTests()
    {
        // Globals outlive worlds; start every test from values the component must overwrite.
        Shader.SetGlobalFloat(CurlyScene.RollStrengthName, 123f);
        Shader.SetGlobalVector(CurlyScene.PlayerPosName, Untouched);
        Shader.DisableKeyword(CurlyScene.OnlyZKeyword);
    }

    public void Dispose() => _host.Dispose();

    private static CurlyScene Curly(Camera? camera = null)
    {
        camera ??= new Node("Cam").AddComponent<Camera>();
        return camera.Node.AddComponent<CurlyScene>();
    }

    private static Transform Player(Vector3 at)
    {
        var t = new Node("Player").Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// The material takes the node's name because draws are identified by their material in Drawn.
    /// </summary>
    private static void Cube(string name, Vector3 position)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Lit)) { Name = name };
        node.Transform.Position = position;
    }

    /// <summary>
    /// Reads only the list called "Cam", so a camera whose draws are checked must be on a node of
    /// that name.
    /// </summary>
    private List<string> Drawn() => _host.Renderer.LastDraws.Where(d => d.List == "Cam").Select(d => d.Material!.Name).ToList();

    [Fact]
    public void Defaults()
    {
        var c = Curly();
        Assert.False(c._Open);
        Assert.Equal(0.01f, c.rollStrength);
        Assert.Null(c.centerObj);
        Assert.Equal(RollType.OnlyZ, c.rollType);
        Assert.Equal(60f, c.fov);
        Assert.Equal(1.777778f, c.aspect);
        Assert.Equal(0f, c.eularXOffset);
    }

    [Theory]
    // open, has player, style → strength, position written, keyword
    [InlineData(false, true, RollType.OnlyZ, 0f, false, false)]
    [InlineData(false, false, RollType.OnlyZ, 0f, false, false)]
    [InlineData(true, false, RollType.OnlyZ, 0f, false, false)]
    [InlineData(true, true, RollType.OnlyZ, 0.05f, true, true)]
    [InlineData(true, true, RollType.XZ, 0.05f, true, false)]
    public void Each_frame_feeds_the_bend_values(bool open, bool player, RollType style, float strength, bool positionWritten, bool keyword)
    {
        var c = Curly();
        c._Open = open;
        c.rollStrength = 0.05f;
        c.rollType = style;
        if (player) c.centerObj = Player(new Vector3(1, 2, 3));
        // The keyword is switched on first, so finding it off afterwards proves that the component
        // cleared it.
        if (style == RollType.XZ) Shader.EnableKeyword(CurlyScene.OnlyZKeyword);
        _host.Step();
        // The global started at 123, so a 0 here means the component wrote it. Strength is written
        // even when the bend is closed or has no player; the position is not.
        Assert.Equal(strength, Shader.GetGlobalFloat(CurlyScene.RollStrengthName));
        Assert.Equal(positionWritten ? new Vector4(1, 2, 3, 0) : Untouched, Shader.GetGlobalVector(CurlyScene.PlayerPosName));
        if (positionWritten) Assert.Equal(keyword, Shader.IsKeywordEnabled(CurlyScene.OnlyZKeyword));
    }

    [Fact]
    public void The_player_position_and_settings_are_followed_every_frame()
    {
        var c = Curly();
        c._Open = true;
        c.centerObj = Player(Vector3.Zero);
        _host.Step();
        c.centerObj.Position = new Vector3(4, 0, 9);
        c.rollStrength = 0.2f;
        c.rollType = RollType.XZ;
        _host.Step();
        Assert.Equal(new Vector4(4, 0, 9, 0), Shader.GetGlobalVector(CurlyScene.PlayerPosName));
        Assert.Equal(0.2f, Shader.GetGlobalFloat(CurlyScene.RollStrengthName));
        Assert.False(Shader.IsKeywordEnabled(CurlyScene.OnlyZKeyword));

        // The component still refers to the destroyed player. The next frame must treat it as
        // missing and drop the strength to 0.
        EngineObject.DestroyImmediate(c.centerObj.Node);
        _host.Step();
        Assert.Equal(0f, Shader.GetGlobalFloat(CurlyScene.RollStrengthName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_component_off_or_destroying_it_drops_the_bend(bool destroy)
    {
        var c = Curly();
        c._Open = true;
        c.centerObj = Player(Vector3.One);
        _host.Step();
        Assert.Equal(0.01f, Shader.GetGlobalFloat(CurlyScene.RollStrengthName));
        // Both ways of ending the component must reset the strength; otherwise the global would
        // keep the scene bent with nobody updating it.
        if (destroy) EngineObject.Destroy(c);
        else c.Enabled = false;
        _host.Step();
        Assert.Equal(0f, Shader.GetGlobalFloat(CurlyScene.RollStrengthName));
    }

    [Fact]
    public void Start_up_takes_the_camera_of_its_node()
    {
        var c = Curly();
        // The camera is picked up on the first frame, not when the component is added.
        Assert.Null(c.cam);
        _host.Step();
        Assert.Same(c.Node.GetComponent<Camera>(), c.cam);
    }

    [Fact]
    public void The_wider_culling_frustum_keeps_what_the_camera_alone_would_cull()
    {
        var camera = new Node("Cam").AddComponent<Camera>();
        // With 30 degrees taken vertically, the half height at depth 10 is 10 * tan 15, about 2.7.
        // The 320 by 200 view makes the half width 1.6 times that, about 4.3, so the cube at x = 6
        // is culled.
        camera.FieldOfView = 30;
        Cube("centre", new Vector3(0, 0, 10));
        Cube("side", new Vector3(6, 0, 10));
        _host.Step();
        Assert.Equal(["centre"], Drawn());

        var c = Curly(camera);
        // At 90 degrees the half height at depth 10 is 10, and the default aspect makes the half
        // width about 17.8, well past x = 6.
        c.fov = 90;
        _host.Step();
        Assert.True(camera.HasCullingMatrixOverride);
        Assert.Equal(["centre", "side"], Drawn());
        // The camera still draws with its own view.
        Assert.Equal(camera.ViewProjection, RenderQueue.Frame.Lists.Single(l => l.Name == "Cam").ViewProjection);

        // Disabling must also remove the override, or the camera would go on culling with the old
        // wide frustum.
        c.Enabled = false;
        _host.Step();
        Assert.False(camera.HasCullingMatrixOverride);
        Assert.Equal(["centre"], Drawn());
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 60f, true)]
    [InlineData(60f, 0f, true)]
    [InlineData(30f, 30f, true)]
    public void The_culling_pitch_is_the_camera_pitch_plus_the_offset(float cameraPitch, float offset, bool belowIsDrawn)
    {
        var camera = new Node("Cam").AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(cameraPitch, 0, 0);
        // Seen from the origin this cube is about 72 degrees below the horizon (30 down, 10
        // ahead). The default 60 degree frustum reaches 30 degrees to each side of its axis: level
        // it misses the cube, pitched 60 it spans 30 to 90 and includes it. The last row reaches
        // 60 as 30 + 30.
        Cube("below", new Vector3(0, -30, 10));
        var c = Curly(camera);
        c.eularXOffset = offset;
        _host.Step();
        Assert.Equal(belowIsDrawn, Drawn().Contains("below"));
    }

    [Fact]
    public void Only_its_own_camera_is_widened()
    {
        var main = new Node("Cam").AddComponent<Camera>();
        var other = new Node("Other").AddComponent<Camera>();
        // The holder has no camera of its own, so the one assigned by hand before the first frame
        // is the one that must be used.
        var c = new Node("Holder").AddComponent<CurlyScene>();
        c.cam = main;
        _host.Step();
        Assert.True(main.HasCullingMatrixOverride);
        Assert.False(other.HasCullingMatrixOverride);
        Assert.Equal(c.BuildCullingMatrix(main), main.CullingMatrix);
    }

    [Fact]
    public void The_editor_outline_is_the_culling_frustum_pitched_by_the_offset()
    {
        var c = Curly();
        // No frame is stepped here, so the camera has to be assigned by hand.
        c.cam = c.Node.GetComponent<Camera>();
        c.cam!.NearClipPlane = 1;
        c.cam.FarClipPlane = 10;
        c.eularXOffset = 90;
        var lines = new List<GizmoLine>();
        c.DrawGizmos(lines);
        // A frustum has twelve edges. The average below relies on the first four lines ending at
        // the four far corners, so the drawing order matters to this test.
        Assert.Equal(12, lines.Count);
        // Pitched a right angle down: the far section's centre lies straight below the camera.
        var farCentre = (lines[0].To + lines[1].To + lines[2].To + lines[3].To) / 4;
        // With the far plane at 10 and a pitch of 90 degrees, the centre moves from straight ahead
        // to (0, -10, 0). The tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(0, -10, 0), farCentre) < 1e-4f, farCentre.ToString());
    }
}
