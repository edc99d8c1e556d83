/*
 * Checks EaseCurves.Evaluate at chosen times against tabulated values, closed formulas and worked
 * turning points. The meaning of the two optional numbers after the time depends on the curve:
 * overshoot for the back curves, amplitude and period for the elastic ones, number of flashes and
 * fading for the flash ones. Ease.Unset stands for the default ease held by TweenEngine, which is
 * shared state, so the test that changes it does so through a disposable override.
 */
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// The times at which the table is sampled. Their order matches the five number columns of each
    /// row in Published, so a change here needs new values in the whole table.
    /// </summary>
    private static readonly float[] Points = { 0.1f, 0.25f, 0.5f, 0.75f, 0.9f };

    // Reference values of the standard curves (overshoot 1.70158; elastic with amplitude 1, period 0.3 or 0.45 for in-out).
    public static TheoryData<Ease, float, float, float, float, float> Published => new()
    {
        { Ease.Linear, 0.100000f, 0.250000f, 0.500000f, 0.750000f, 0.900000f },
        { Ease.InSine, 0.012312f, 0.076120f, 0.292893f, 0.617317f, 0.843566f },
        { Ease.OutSine, 0.156434f, 0.382683f, 0.707107f, 0.923880f, 0.987688f },
        { Ease.InOutSine, 0.024472f, 0.146447f, 0.500000f, 0.853553f, 0.975528f },
        { Ease.InQuad, 0.010000f, 0.062500f, 0.250000f, 0.562500f, 0.810000f },
        { Ease.OutQuad, 0.190000f, 0.437500f, 0.750000f, 0.937500f, 0.990000f },
        { Ease.InOutQuad, 0.020000f, 0.125000f, 0.500000f, 0.875000f, 0.980000f },
        { Ease.InCubic, 0.001000f, 0.015625f, 0.125000f, 0.421875f, 0.729000f },
        { Ease.OutCubic, 0.271000f, 0.578125f, 0.875000f, 0.984375f, 0.999000f },
        { Ease.InOutCubic, 0.004000f, 0.062500f, 0.500000f, 0.937500f, 0.996000f },
        { Ease.InQuart, 0.000100f, 0.003906f, 0.062500f, 0.316406f, 0.656100f },
        { Ease.OutQuart, 0.343900f, 0.683594f, 0.937500f, 0.996094f, 0.999900f },
        { Ease.InOutQuart, 0.000800f, 0.031250f, 0.500000f, 0.968750f, 0.999200f },
        { Ease.InQuint, 0.000010f, 0.000977f, 0.031250f, 0.237305f, 0.590490f },
        { Ease.OutQuint, 0.409510f, 0.762695f, 0.968750f, 0.999023f, 0.999990f },
        { Ease.InOutQuint, 0.000160f, 0.015625f, 0.500000f, 0.984375f, 0.999840f },
        { Ease.InExpo, 0.001953f, 0.005524f, 0.031250f, 0.176777f, 0.500000f },
        { Ease.OutExpo, 0.500000f, 0.823223f, 0.968750f, 0.994476f, 0.998047f },
        { Ease.InOutExpo, 0.001953f, 0.015625f, 0.500000f, 0.984375f, 0.998047f },
        { Ease.InCirc, 0.005013f, 0.031754f, 0.133975f, 0.338562f, 0.564110f },
        { Ease.OutCirc, 0.435890f, 0.661438f, 0.866025f, 0.968246f, 0.994987f },
        { Ease.InOutCirc, 0.010102f, 0.066987f, 0.500000f, 0.933013f, 0.989898f },
        { Ease.InElastic, 0.001953f, -0.005524f, -0.015625f, 0.088388f, -0.250000f },
        { Ease.OutElastic, 1.250000f, 0.911612f, 1.015625f, 1.005524f, 0.998047f },
        { Ease.InOutElastic, 0.000339f, 0.011969f, 0.500000f, 0.988031f, 0.999661f },
        { Ease.InBack, -0.014314f, -0.064137f, -0.087698f, 0.182590f, 0.591172f },
        { Ease.OutBack, 0.408828f, 0.817410f, 1.087697f, 1.064137f, 1.014314f },
        { Ease.InOutBack, -0.037519f, -0.099682f, 0.500000f, 1.099682f, 1.037519f },
        { Ease.InBounce, 0.011875f, 0.027344f, 0.234375f, 0.527344f, 0.924375f },
        { Ease.OutBounce, 0.075625f, 0.472656f, 0.765625f, 0.972656f, 0.988125f },
        { Ease.InOutBounce, 0.030000f, 0.117188f, 0.500000f, 0.882812f, 0.970000f },
    };

    /// <summary>
    /// Runs once per row of the table and checks the five sampled times and both ends of the curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(Published))]
    public void Curve_matches_published_values(Ease ease, float at10, float at25, float at50, float at75, float at90)
    {
        bool elastic = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic;
        // The elastic rows were computed with amplitude 1, so the default, which serves as the
        // overshoot of the back curves, must not be passed to them.
        float amplitude = elastic ? 1f : EaseCurves.DefaultOvershootOrAmplitude;
        float[] expected = { at10, at25, at50, at75, at90 };
        for (int i = 0; i < Points.Length; i++)
            Assert.Equal(expected[i], EaseCurves.Evaluate(ease, Points[i], amplitude), 1e-5f);
        // The table leaves out both ends: whatever a curve does in between, it has to start at 0
        // and finish at 1, or a tween would miss its end values.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f, amplitude), 1e-5f);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f, amplitude), 1e-5f);
    }

    /// <summary>
    /// Holds as long as the default ease has not been changed, since Unset is looked up through it.
    /// </summary>
    [Fact]
    public void Unset_is_the_default_out_quadratic()
    {
        foreach (float t in Points)
            Assert.Equal(EaseCurves.Evaluate(Ease.OutQuad, t), EaseCurves.Evaluate(Ease.Unset, t));
    }

    [Fact]
    public void Default_ease_can_be_changed_but_not_to_unset()
    {
        // Kept in a using because the default belongs to TweenEngine and not to this test, and the
        // test above relies on it being out-quad.
        using var ease = TweenEngine.OverrideDefaultEase(Ease.Linear);
        // Linear hands the time back unchanged; out-quad would give 0.51 here, so the value shows
        // that the override is in force.
        Assert.Equal(0.3f, EaseCurves.Evaluate(Ease.Unset, 0.3f));
        // Unset cannot be the default because it means the default itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenEngine.DefaultEase = Ease.Unset);
        // A number that names no ease is refused by the setter too, before any tween could use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenEngine.DefaultEase = (Ease)99);
    }

    [Theory]
    [InlineData(1f, 0.5f)]   // a larger overshoot dips further below the start
    [InlineData(3f, 0.5f)]
    public void Back_overshoot_sets_the_dip(float overshoot, float t)
    {
        // In-back: t²((s + 1)t − s)
        float expected = t * t * ((overshoot + 1f) * t - overshoot);
        // At t = 0.5 an overshoot of 1 gives 0.25 · (1 − 1) = 0 and one of 3 gives 0.25 · (2 − 3)
        // = −0.25.
        Assert.Equal(expected, EaseCurves.Evaluate(Ease.InBack, t, overshoot), 6);
    }

    [Fact]
    public void Elastic_period_and_amplitude_change_the_curve()
    {
        // With amplitude 1 and period 0.3 this is the table's 1.25. Each of the next two lines
        // changes one number only, so that both are shown to matter by themselves.
        float plain = EaseCurves.Evaluate(Ease.OutElastic, 0.1f, 1f, 0.3f);
        Assert.NotEqual(plain, EaseCurves.Evaluate(Ease.OutElastic, 0.1f, 1f, 0.6f), 4);
        Assert.NotEqual(plain, EaseCurves.Evaluate(Ease.OutElastic, 0.1f, 2f, 0.3f), 4);
        // Amplitude 2: 2·2^(−1)·sin((0.1 − s)·2π/0.3) + 1 with s = 0.3/(2π)·asin(1/2)
        float s = 0.3f / (2f * MathF.PI) * MathF.Asin(0.5f);
        // Here s is 0.025, so the sine is taken at a quarter turn and equals 1, and the expected
        // value is 2 · 0.5 · 1 + 1 = 2.
        float expected = 2f * MathF.Pow(2f, -1f) * MathF.Sin((0.1f - s) * 2f * MathF.PI / 0.3f) + 1f;
        Assert.Equal(expected, EaseCurves.Evaluate(Ease.OutElastic, 0.1f, 2f, 0.3f), 5);
    }

    // flashes, time, expected: the curve swings start→end→start… once per flash, ending at 1 for odd counts.
    [Theory]
    [InlineData(Ease.Flash, 1f, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 3f, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 3f, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 3f, 2f / 3f, 0f)]
    [InlineData(Ease.Flash, 3f, 1f, 1f)]
    [InlineData(Ease.Flash, 2f, 1f, 0f)]
    [InlineData(Ease.Flash, 2f, 0.25f, 0.5f)]
    [InlineData(Ease.InFlash, 1f, 0.5f, 0.25f)]
    [InlineData(Ease.OutFlash, 1f, 0.5f, 0.75f)]
    [InlineData(Ease.InOutFlash, 1f, 0.25f, 0.125f)]
    [InlineData(Ease.InOutFlash, 2f, 0.625f, 0.875f)]
    [InlineData(Ease.InFlash, 4f, 0.375f, 0.75f)]
    public void Flash_swings_once_per_flash(Ease ease, float flashes, float t, float expected)
    {
        // The ease shapes each swing by itself, not the whole run. In-flash with 4 flashes at
        // 0.375 is 1.5 swings in: halfway through the second, which runs back, so 1 − 0.5² = 0.75.
        // The final 0 turns fading off.
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t, flashes, 0f), 5);
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f, flashes, 0f));
    }

    /// <summary>
    /// The last argument sets the fading: 1 makes the swings weaker towards the end, −1 makes them
    /// weaker at the start. Without fading the curve would be back at 0 at both 2/5 and 4/5.
    /// </summary>
    [Fact]
    public void Flash_period_fades_the_swings()
    {
        // Five flashes: turning points at 1/5 … 4/5. Fading out keeps the first swing nearly whole, the last one small.
        float fadedFirst = EaseCurves.Evaluate(Ease.Flash, 0.2f, 5f, 1f);
        float fadedLast = EaseCurves.Evaluate(Ease.Flash, 0.8f, 5f, 1f);
        Assert.Equal(1f, fadedFirst, 5);                 // swings towards the end value do not fade
        Assert.Equal(1f - 0.2f, fadedLast, 5);           // the turn back at 4/5 only reaches 1 − (1 − 4/5) = 0.8
        float fadedInFirst = EaseCurves.Evaluate(Ease.Flash, 0.4f, 5f, -1f);
        Assert.Equal(1f - 0.4f, fadedInFirst, 5);        // weak at first: the turn back at 2/5 stops at 0.6
        // An odd number of flashes still ends on 1 exactly, as fading leaves the end value alone.
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.Flash, 1f, 5f, 1f));
    }
}
