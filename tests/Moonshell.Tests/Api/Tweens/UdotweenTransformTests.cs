using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Tests.Api.Tweens;

/// <summary>Transform tweens started from Lua: values at exact frames. Tweens ease out-quadratic inside a linear sequence.</summary>
public sealed class UdotweenTransformTests : IDisposable
{
    private readonly TweenScriptFixture _f = new();
    private readonly Node _parent = new("parent");

    public UdotweenTransformTests()
    {
        // A parent away from the origin tells world and local values apart.
        _parent.Transform.Position = new Vector3(100, 0, 0);
        _f.Node.Transform.SetParent(_parent.Transform, worldPositionStays: false);
    }

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string, float, float> Moves => new()
    {
        // call, value read back, after 2 frames (half time: out-quad 0.75), at the end
        { "domovex(110, 1, false)", "position.x", 107.5f, 110 },
        { "domovey(8, 1, false)", "position.y", 6, 8 },
        { "domovez(-4, 1, false)", "position.z", -3, -4 },
        { "domove(104, 4, 8, 1, false)", "position.z", 6, 8 },
        { "dolocalmovex(10, 1, false)", "local.x", 7.5f, 10 },
        { "dolocalmovey(10, 1)", "local.y", 7.5f, 10 },
        { "dolocalmovez(10, 1, false)", "local.z", 7.5f, 10 },
        { "dolocalmove(4, 8, 12, 1, false)", "local.y", 6, 8 },
        { "doscalex(3, 1)", "scale.x", 2.5f, 3 },
        { "doscaley(3, 1)", "scale.y", 2.5f, 3 },
        { "doscalez(-1, 1)", "scale.z", -0.5f, -1 },
        { "doscale(5, 5, 5, 1)", "scale.y", 4, 5 },
        { "domovex(110, 1, true)", "position.x", 108, 110 },
        { "dolocalmovex(10, 1, true)", "local.x", 8, 10 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_and_scales_reach_their_values_on_exact_frames(string call, string read, float half, float end)
    {
        var before = Read(read);
        _f.Run($"udotween.playone(n, 1):{call}");
        Assert.Equal(before, Read(read)); // nothing moves before the next frame's tween stage
        _f.Step(2);
        Assert.Equal(half, Read(read), 3);
        _f.Step(2);
        Assert.Equal(end, Read(read), 3);
        Assert.NotEqual(before, end);
    }

    [Fact]
    public void Snapping_rounds_while_tweening()
    {
        _f.Run("udotween.playone(n, 1):dolocalmovex(10, 1, true)");
        _f.Step();
        // out-quad at a quarter: 4.375, shown as 4
        Assert.Equal(4f, _f.Node.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData("dolocalrotate(0, 450, 0, 1, 1)", 337.5f)] // the full way: 450 × 0.75
    [InlineData("dolocalrotate(0, 450, 0, 1, 0)", 67.5f)]  // the short way to 90
    [InlineData("dolocalrotate(0, 90, 0, 1, 3)", 67.5f)]   // added about the local axes
    [InlineData("dorotate(0, 90, 0, 1, 0)", 67.5f)]
    [InlineData("dolocalrotatebyquaternion(0, 90, 0, 1)", 67.5f)]
    public void Rotations_follow_their_mode(string call, float halfY)
    {
        _f.Run($"udotween.playone(n, 1):{call}");
        _f.Step(2);
        Assert.Equal(halfY, _f.Node.Transform.LocalEulerAngles.Y, 2);
    }

    // A node rolled 90° about z (its right axis up, its up axis pointing to −x) turned by 90° about y:
    // to the angles (0, 90, 0) it faces +x standing upright; turned about the world's y it faces +x
    // lying on its side (up +z); turned about its own up axis it faces +y (up still −x).
    [Theory]
    [InlineData("dolocalrotate", 0, 1, 0, 0, 0, 1, 0)]
    [InlineData("dolocalrotate", 2, 1, 0, 0, 0, 0, 1)]
    [InlineData("dorotate", 2, 1, 0, 0, 0, 0, 1)]
    [InlineData("dolocalrotate", 3, 0, 1, 0, -1, 0, 0)]
    public void Adding_about_the_world_axes_differs_from_adding_about_the_own_ones(string call, int mode,
        float fx, float fy, float fz, float ux, float uy, float uz)
    {
        _f.Node.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        _f.Run($"udotween.playone(n, 1):{call}(0, 90, 0, 1, {mode})");
        _f.Step(4);
        var t = _f.Node.Transform;
        Assert.Equal(new Vector3(fx, fy, fz), Round(t.Forward));
        Assert.Equal(new Vector3(ux, uy, uz), Round(t.Up));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);

    [Fact]
    public void Look_at_turns_the_forward_axis_to_the_point()
    {
        _f.Run("udotween.playone(n, 1):dolookat(110, 0, 0, 0, 1, 0, 1, 0)");
        _f.Step(4);
        var forward = _f.Node.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
    }

    [Fact]
    public void Look_at_with_an_unknown_axis_constraint_is_an_error()
    {
        _f.Run("ok, err = pcall(function() udotween.playone(n, 1):dolookat(1, 0, 0, 0, 1, 0, 1, 3) end)");
        Assert.Equal(false, _f.Eval("ok"));
        Assert.Contains("axis constraint", (string)_f.Eval("err")!);
    }

    [Theory]
    [InlineData(false, 105f)]
    [InlineData(true, 5f)]
    public void Jumps_hop_while_they_move(bool local, float halfX)
    {
        var call = local ? "dolocaljump(10, 0, 0, 1, false, 2, 1)" : "dojump(110, 0, 0, 1, false, 2, 1)";
        _f.Run($"udotween.playone(n, 1):{call}");
        _f.Step(2);
        // the ground track is linear inside a jump; the hop peaks at half time
        Assert.Equal(halfX, local ? _f.Node.Transform.LocalPosition.X : _f.Node.Transform.Position.X, 3);
        Assert.Equal(2f, _f.Node.Transform.Position.Y, 3);
        _f.Step(2);
        Assert.Equal(0f, _f.Node.Transform.Position.Y, 3);
        Assert.Equal(110f, _f.Node.Transform.Position.X, 3);
    }

    private float Read(string what)
    {
        var t = _f.Node.Transform;
        return what switch
        {
            "position.x" => t.Position.X,
            "position.y" => t.Position.Y,
            "position.z" => t.Position.Z,
            "local.x" => t.LocalPosition.X,
            "local.y" => t.LocalPosition.Y,
            "local.z" => t.LocalPosition.Z,
            "scale.x" => t.LocalScale.X,
            "scale.y" => t.LocalScale.Y,
            "scale.z" => t.LocalScale.Z,
            _ => throw new ArgumentException(what),
        };
    }
}
