/*
 * Checks how FrameStats gathers frames into samples of one second. Record takes a frame's length
 * in seconds and returns null until the lengths add up to a second; that frame returns the sample,
 * with times in milliseconds.
 */
using Moonshell.Engine.Diagnostics;

namespace Moonshell.Engine.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    /// <summary>
    /// With an even count the median is the mean of the middle two: 100, 200, 300 and 400 give 250.
    /// </summary>
    [Theory]
    // Frame times in ms over one second; the sample's frame count, median and worst.
    [InlineData(new[] { 250.0, 250.0, 250.0, 250.0 }, 4, 250.0, 250.0)]
    [InlineData(new[] { 100.0, 500.0, 400.0 }, 3, 400.0, 500.0)]
    [InlineData(new[] { 200.0, 300.0, 100.0, 400.0 }, 4, 250.0, 400.0)]
    public void A_second_of_frames_gives_one_sample_with_their_median_and_worst(double[] frameMs, int frames, double median, double worst)
    {
        var stats = new FrameStats();
        FrameStatsSample? sample = null;
        for (var i = 0; i < frameMs.Length; i++)
        {
            sample = stats.Record(frameMs[i] / 1000, 12, 3, () => 2048, () => 40);
            if (i < frameMs.Length - 1) Assert.Null(sample);
        }

        Assert.Equal(new FrameStatsSample(frames, median, worst, 12, 3, 2048, 40), sample);
        // The heap is given in bytes and printed in KB, so 2048 reads as 2.
        Assert.Equal($"stats: {frames} frames, frame {median:0.00} ms median, {worst:0.00} ms worst, 12 draw calls, 3 batches, Lua 2 KB, 40 nodes", sample.ToString());
    }

    [Fact]
    public void Each_second_starts_afresh_and_a_missing_lua_heap_reads_n_a()
    {
        var stats = new FrameStats();
        var samples = new List<FrameStatsSample>();
        // Three seconds at 60 frames a second, with one slow frame in the second second only.
        for (var i = 0; i < 180; i++)
            if (stats.Record(i == 90 ? 0.1 : 1.0 / 60, 1, 1, () => null, () => 1) is { } s) samples.Add(s);

        // The slow frame brings the total to about 3.08 seconds: enough for three samples, too
        // little for a fourth.
        Assert.Equal(3, samples.Count);
        Assert.Equal(100.0, samples[1].WorstMs, 6);
        Assert.Equal(1000.0 / 60, samples[2].WorstMs, 6);
        Assert.Contains("Lua n/a", samples[0].ToString());
    }
}
