/*
 * Checks how curves turn a time into a value, how wrap modes fold played time into a clip, and how
 * malformed clip JSON is refused. The curve tests build keys in memory and evaluate them directly,
 * with no host or frames, against values that can be worked out by hand. Rotations travel through
 * the same four-component keys as other values, so their test converts quaternions to vectors
 * first.
 */
using System.Numerics;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Content;

namespace Moonshell.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Stores the value in X alone and leaves the key slopes out, so tests read back only X.
    /// </summary>
    private static AnimationCurve Curve(CurveInterpolation mode, params (float T, float V)[] keys) =>
        new([.. keys.Select(k => new Keyframe(k.T, new Vector4(k.V, 0, 0, 0)))], mode);

    /// <summary>
    /// Outside the keys the nearest end value holds: time -1 gives 2 and time 9 gives 0. Linear at
    /// 0.25 gives 2 + 0.25 * (6 - 2) = 3. Step keeps the earlier key until the next one's time is
    /// reached, so 0.75 still gives 2 while exactly 1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 2f)]
    [InlineData(CurveInterpolation.Linear, 0.25f, 3f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 4f)]
    [InlineData(CurveInterpolation.Linear, 9f, 0f)]
    [InlineData(CurveInterpolation.Step, 0.75f, 2f)]
    [InlineData(CurveInterpolation.Step, 1f, 6f)]
    [InlineData(CurveInterpolation.Step, 1.75f, 6f)]
    public void Values_between_and_beyond_the_keys(CurveInterpolation mode, float time, float expected) =>
        Assert.Equal(expected, Curve(mode, (0, 2), (1, 6), (2, 2), (3, 0)).Evaluate(time).X);

    [Fact]
    public void Hermite_follows_the_keys_slopes()
    {
        // From 0 to 1 over one second, leaving at slope 0 and arriving at slope 3: h(s) = -2s³ + 3s² + 3(s³ - s²) = s³.
        var curve = new AnimationCurve([new Keyframe(0, Vector4.Zero), new Keyframe(1, Vector4.One, new Vector4(3), Vector4.Zero)], CurveInterpolation.Hermite);
        // With h(s) = s³, 0.5 gives 0.125 and 0.75 gives 0.421875; a linear curve would return s
        // itself.
        Assert.Equal(0.125f, curve.Evaluate(0.5f).X, 6);
        Assert.Equal(0.421875f, curve.Evaluate(0.75f).X, 6);
    }

    [Fact]
    public void Hermite_keys_without_slopes_take_their_neighbours_difference()
    {
        // The middle slope is the difference of its neighbours over their time span, (4 - 0) / (2
        // - 0) = 2, and the slopes at both ends are zero.
        var keys = AnimationCurve.WithAutoTangents([new Keyframe(0, Vector4.Zero), new Keyframe(1, Vector4.One), new Keyframe(2, new Vector4(4))]);
        Assert.Equal((Vector4.Zero, new Vector4(2), Vector4.Zero), (keys[0].OutTangent, keys[1].InTangent, keys[2].InTangent));
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, so blending these keys without flipping
    /// one sign would pass through a turn of about 2.8 rad, far outside the expected 0.1 to 0.5.
    /// </summary>
    [Fact]
    public void Rotations_turn_the_short_way_and_stay_of_unit_length()
    {
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        // The same turn as 0.5 rad, written on the other hemisphere.
        var to = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        foreach (var mode in new[] { CurveInterpolation.Linear, CurveInterpolation.Hermite })
        {
            var curve = new AnimationCurve([new Keyframe(0, ToVector(from)), new Keyframe(1, ToVector(to))], mode, isRotation: true);
            var mid = curve.Evaluate(0.5f);
            Assert.Equal(1f, mid.Length(), 5);
            // W is the cosine of half the angle, and its sign depends on the hemisphere, hence the
            // absolute value and the doubling.
            var angle = 2 * MathF.Acos(MathF.Abs(mid.W));
            Assert.InRange(angle, 0.1f, 0.5f);
        }
    }

    /// <summary>
    /// Keeps W as the last component, which the angle check above relies on.
    /// </summary>
    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The clip is 2 s long. Loop takes the remainder and keeps it positive, so -0.5 becomes 1.5.
    /// PingPong runs back after the end, so 2.5 becomes 4 - 2.5 = 1.5, and it starts over after 4
    /// s, so 4.5 becomes 0.5. Once and ClampForever stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.Once, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    public void Wrap_modes_map_played_time_into_the_clip(WrapMode mode, float time, float expected) =>
        Assert.Equal(expected, mode.Sample(time, 2), 5);

    [Theory]
    [InlineData("[]", "is a JSON object")]
    [InlineData("{\"curves\": [{\"property\": \"localPosition\", \"keys\": []}]}", "at least one key")]
    [InlineData("{\"curves\": [{\"property\": \"Width\", \"keys\": [{\"t\": 0, \"v\": 1}]}]}", "member of the \"component\"")]
    [InlineData("{\"curves\": [{\"property\": \"localScale\", \"keys\": [{\"t\": 1, \"v\": 1}, {\"t\": 0, \"v\": 2}]}]}", "Key times must rise")]
    [InlineData("{\"wrapMode\": \"Sometimes\"}", "must be one of Default, Once, Loop")]
    [InlineData("{\"speed\": 2}", "unknown clip key \"speed\"")]
    [InlineData("{\"curves\": [{\"property\": \"localScale\", \"keys\": [{\"t\": 0, \"v\": [1, 2, 3, 4, 5]}]}]}", "one to four numbers")]
    public void A_malformed_clip_names_its_file_and_what_is_wrong(string json, string message)
    {
        var error = Assert.Throws<ContentFormatException>(() => new AnimationClip(System.Text.Encoding.UTF8.GetBytes(json), "hero/walk.anim"));
        // The name passed to the constructor has to lead the message, so that whoever reads it
        // sees first which clip to mend.
        Assert.StartsWith("hero/walk.anim", error.Message);
        Assert.Contains(message, error.Message);
    }
}
