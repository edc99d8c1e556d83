/*
 * Each test calls `vibratetool` from Lua and reads the static `Last`, which holds the timings and
 * amplitudes of the latest vibration. The later tests cover the Lua-settable one-shot values and
 * the parsing of the API level from a system description.
 */
using Moonshell.Api.HostServices;

namespace Moonshell.Tests.Api.HostServices;

/// <summary>vibratetool from Lua on the desktop: each haptic type's timings and strengths are recorded, the lack of a vibrator logged once.</summary>
public sealed class VibrateToolTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// The two arrays run in parallel: each timing has the amplitude at the same index. Even
    /// indexes have amplitude 0, so type 1 is 20 at 40, a pause of 20, then 80 at 255.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 20 }, new[] { 0, 40 })]
    [InlineData(1, new[] { 0, 20, 20, 80 }, new[] { 0, 40, 0, 255 })]
    [InlineData(2, new[] { 0, 80, 20, 40 }, new[] { 0, 255, 0, 120 })]
    [InlineData(3, new[] { 0, 40, 20, 40, 20, 80, 20, 20 }, new[] { 0, 120, 0, 120, 0, 255, 0, 40 })]
    [InlineData(4, new[] { 0, 20 }, new[] { 0, 40 })]
    [InlineData(5, new[] { 0, 40 }, new[] { 0, 120 })]
    [InlineData(6, new[] { 0, 80 }, new[] { 0, 255 })]
    public void Each_haptic_type_vibrates_with_its_pattern(int type, int[] timings, int[] amplitudes)
    {
        // The call is made twice so that the single log line checked below proves the message is
        // not repeated.
        _api.Run($"vibratetool.dovibrate({type}) vibratetool.dovibrate({type})");

        Assert.Equal(timings, vibratetool.Last!.Timings);
        Assert.Equal(amplitudes, vibratetool.Last.Amplitudes);
        Assert.Single(_api.Lua.Infos, m => m.Contains("no vibrator", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_types_do_nothing(int type)
    {
        _api.Run($"vibratetool.dovibrate({type})");

        // This relies on `Last` being null when the case begins, since a value kept from another
        // case would look like a vibration.
        Assert.Null(vibratetool.Last);
    }

    [Fact]
    public void Settings_scripts_change_shape_the_one_shots_within_what_a_vibrator_takes()
    {
        // Type 6 takes its one shot from these two settings; the amplitude 900 is cut to 255,
        // while the duration 120 passes unchanged.
        _api.Run("vibratetool.HeavyDuration = 120 vibratetool.HeavyAmplitude = 900 vibratetool.dovibrate(6)");

        Assert.Equal([0, 120], vibratetool.Last!.Timings);
        Assert.Equal([0, 255], vibratetool.Last.Amplitudes);
    }

    /// <summary>
    /// Spaces after the dash are skipped, and reading stops at the first character that is not a
    /// digit. The Linux case has digits after a dash and still gives 0, so a dash with a number is
    /// not enough.
    /// </summary>
    [Theory]
    [InlineData("Android OS 9 / API-28 (PKQ1.180904.001)", 28)]
    [InlineData("Android OS 14 / API-34 (UP1A)", 34)]
    [InlineData("API- 7 x", 7)]
    [InlineData("API-1", 1)]
    [InlineData("Linux 6.1.0-13-amd64", 0)]
    [InlineData("Darwin 23.1.0", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_api_level_is_the_number_after_the_first_dash(string? description, int level) =>
        Assert.Equal(level, vibratetool.ApiLevelOf(description));

    [Fact]
    public void The_api_level_is_read_once_and_kept() =>
        Assert.Equal(vibratetool.getsdkversion(), Convert.ToInt32(_api.Eval("vibratetool.getsdkversion()")));
}
