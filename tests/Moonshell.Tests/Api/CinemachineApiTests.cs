/*
 * Tests the ucinemachinecamera functions from Lua on a small rig: a dolly camera on a three-point
 * path, an overview camera high above, and a main camera whose brain takes its pose from the live
 * virtual camera. Scripts set targets, speeds, priorities or follow nodes; the host then steps in
 * frames of 0.1 s, and the tests read poses and blend weights back. The dolly is live at the
 * start, so moving it moves the main camera too, until a test raises the overview's priority.
 */
using System.Numerics;
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api;

/// <summary>ucinemachinecamera from Lua over exact frames: the damped dolly, its speed and stop flag, priorities and blends, mirrored paths.</summary>
public sealed class CinemachineApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly SmoothPath _path;
    private readonly VirtualCamera _dolly;
    private readonly VirtualCamera _overview;
    private readonly CameraBrain _brain;

    public CinemachineApiTests()
    {
        _path = new Node("path").AddComponent<SmoothPath>();
        _path.Waypoints.AddRange([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)]);
        // Called once all three waypoints are in the list, so that the path is measured with its
        // final shape.
        _path.Refresh();
        _dolly = new Node("dolly").AddComponent<VirtualCamera>();
        _dolly.Path = _path;
        _overview = new Node("overview").AddComponent<VirtualCamera>();
        _overview.Transform.Position = new Vector3(0, 50, 0);
        // Ranks the overview below the dolly, which keeps its default priority; otherwise the
        // brain would not follow the dolly in the first test.
        _overview.Priority = 5;
        var main = new Node("main");
        main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
        _api.Name(_path.Node, "path");
        _api.Name(_dolly.Node, "dolly");
        _api.Name(_overview.Node, "overview");
        _api.Name(main, "main");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Asks through the script function rather than the component, so the getter is tested along
    /// with the motion. Lua hands back a boxed number, which Convert accepts whatever its numeric
    /// type.
    /// </summary>
    private float PathPosition() => Convert.ToSingle(_api.Eval("ucinemachinecamera.getpathposition(dolly, nil)"));

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _api.Host.Step(0.1);
    }

    /// <summary>
    /// The target is 2, so 2 × (1 − e⁻¹) ≈ 1.2642. Ten frames at speed 1 and five at speed 2 both
    /// amount to one second of motion, while speed 0 never leaves the start.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1.2642)]
    [InlineData(2, 5, 1.2642)]
    [InlineData(0, 10, 0)]
    public void The_dolly_heads_for_its_target_with_damping_at_the_speed_set(float speed, int frames, double reached)
    {
        _api.Run($"ucinemachinecamera.setcinemachinespeed(dolly, nil, {speed}) ucinemachinecamera.setposition(dolly, nil, 2)");

        Frames(frames);

        // One second of damped motion with a damping of one second closes 1 − e⁻¹ of the way.
        Assert.Equal(reached, PathPosition(), 3);
        Assert.Equal(_path.Evaluate(PathPosition()), _dolly.Transform.Position);
        // With no blend running, the main camera must sit exactly where the live dolly does.
        Assert.Equal(_dolly.Transform.Position, _brain.Transform.Position);
    }

    [Fact]
    public void A_stopped_camera_keeps_its_own_pose_and_path_position()
    {
        _api.Run("ucinemachinecamera.setposition(dolly, nil, 2)");
        Frames(3);
        var reached = PathPosition();
        _api.Run("ucinemachinecamera.setstopfromcamera(dolly, nil, true)");
        // Moved by hand while stopped: if the path still drove the camera, the next frame would
        // overwrite this pose.
        _dolly.Transform.Position = new Vector3(1, 2, 3);

        Frames(5);

        Assert.Equal((reached, new Vector3(1, 2, 3)), (PathPosition(), _dolly.Transform.Position));
        _api.Run("ucinemachinecamera.setstopfromcamera(dolly, nil, false)");
        Frames(1);
        // No new target was given, so moving on after the stop is lifted shows that the old target
        // of 2 was kept.
        Assert.True(PathPosition() > reached);
    }

    [Fact]
    public void Raising_a_priority_blends_the_real_camera_over_to_that_camera()
    {
        // One frame lets the brain settle on the dolly first, so that the later change of priority
        // starts a blend from it.
        Frames(1);
        Assert.Equal(0f, Convert.ToSingle(_api.Eval("ucinemachinecamera.getblendweight(main, nil)")));

        _api.Run("ucinemachinecamera.setpriority(overview, nil, 20)");
        // The expected values fit a two-second blend whose first frame merely starts it: ten
        // further frames make 1 s and weight 0.5, and the next ten finish it.
        Frames(11);
        var halfway = Convert.ToSingle(_api.Eval("ucinemachinecamera.getblendweight(main, nil)"));
        Frames(10);

        Assert.Equal(0.5f, halfway, 3);
        // The weight is 0 both before a blend and after it, so it cannot show that the overview
        // took over; the pose and LiveCamera checks do.
        Assert.Equal(0f, Convert.ToSingle(_api.Eval("ucinemachinecamera.getblendweight(main, nil)")));
        Assert.Equal(new Vector3(0, 50, 0), _brain.Transform.Position);
        Assert.Same(_overview, _brain.LiveCamera);
    }

    [Fact]
    public void A_followed_node_is_chased_and_looked_at()
    {
        var target = new Node("target");
        target.Transform.Position = new Vector3(0, 0, 20);
        _api.Name(target, "target");
        // Without damping the camera reaches its place in a single frame, so exact positions can
        // be compared.
        _overview.Damping = 0;

        _api.Run("ucinemachinecamera.setfollow(overview, nil, target)");
        Frames(1);

        // The camera sits 2 above and 6 behind the target at z = 20, giving (0, 2, 14). The
        // direction from there to the target is (0, -2, 6), which the next check normalises.
        Assert.Equal(new Vector3(0, 2, 14), _overview.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -2, 6)), _overview.Transform.Forward) < 1e-4);
        _api.Run("ucinemachinecamera.setfollow(overview, nil, -1)");
        Assert.Null(_overview.Follow);
    }

    [Fact]
    public void Mirroring_the_waypoints_flips_the_path_and_measures_it_again()
    {
        _api.Run("ucinemachinecamera.changerflipwaypoints(path, nil, -1, 1, 2)");

        // The factors apply per axis, so (10, 0, 10) becomes (-10, 0, 20). The legs are now 10 and
        // 20 long, hence a length of 30 where it was 20.
        Assert.Equal([new(0, 0, 0), new(-10, 0, 0), new(-10, 0, 20)], _path.Waypoints);
        Assert.Equal(30f, _path.PathLength, 4);
    }

    [Theory]
    [InlineData("ucinemachinecamera.getpathposition(plain, nil)")]
    [InlineData("ucinemachinecamera.getpathposition(dolly, 'nowhere')")]
    [InlineData("ucinemachinecamera.getblendweight(plain, nil)")]
    public void Missing_cameras_answer_zero(string call)
    {
        // The setters run first on a node with neither camera nor path, and Run fails the test if
        // either raises a Lua error.
        _api.Run("ucinemachinecamera.setposition(plain, nil, 2) ucinemachinecamera.changerflipwaypoints(plain, nil, -1, 1, 1)");
        Assert.Equal(0f, Convert.ToSingle(_api.Eval(call)));
    }
}
