using System.Globalization;

namespace Moonshell.Engine.Diagnostics;

/// <summary>One second of frames, summed up.</summary>
public readonly record struct FrameStatsSample(
    int Frames, double MedianMs, double WorstMs, int DrawCalls, int Batches, long? LuaBytes, int LiveNodes)
{
    /// <summary>The one-line form shown in the corner and written to the log.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"stats: {Frames} frames, frame {MedianMs:0.00} ms median, {WorstMs:0.00} ms worst, {DrawCalls} draw calls, {Batches} batches, Lua {(LuaBytes is { } b ? (b / 1024.0).ToString("0", CultureInfo.InvariantCulture) + " KB" : "n/a")}, {LiveNodes} nodes");
}

/// <summary>
/// Collects frame times over a second of unscaled time and, when the second is over, one sample of them
/// with the last frame's draw counts. Frame times sit in a reused buffer, so a steady run allocates nothing.
/// </summary>
public sealed class FrameStats
{
    private double[] _times = new double[256];
    private double[] _sorted = new double[256];
    private int _count;
    private double _elapsed;

    /// <summary>Adds a frame; returns a sample when this frame closes a second, else null.</summary>
    public FrameStatsSample? Record(double frameSeconds, int drawCalls, int batches, Func<long?> luaBytes, Func<int> liveNodes)
    {
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            _sorted = new double[_times.Length];
        }
        _times[_count++] = frameSeconds * 1000.0;
        _elapsed += frameSeconds;
        if (_elapsed < 1.0) return null;

        Array.Copy(_times, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var median = _count % 2 == 1 ? _sorted[_count / 2] : (_sorted[_count / 2 - 1] + _sorted[_count / 2]) / 2;
        var sample = new FrameStatsSample(_count, median, _sorted[_count - 1], drawCalls, batches, luaBytes(), liveNodes());
        _count = 0;
        _elapsed -= Math.Floor(_elapsed);
        return sample;
    }
}
