using System.Diagnostics;
using System.Globalization;
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Benchmarks;

/// <summary>
/// A one-off measurement in the real desktop window: the sprite scene (2,000 images and 200 texts, nothing changing)
/// drawn unpaced for 600 frames after 60 warm ones; prints the median and 99th percentile frame time. Without a
/// DISPLAY it starts an Xvfb of its own. Beside the whole frame it times the renderer's own call, the CPU's part of
/// handing the frame's draw lists to GL, which is what the software rasteriser's load on a shared machine leaves steady. Run with: dotnet run -c Release --project bench/Moonshell.Benchmarks -- sprite-frames [--msaa 0|4]
/// </summary>
public static class SpriteFramesRun
{
    private const int Frames = 600, Warm = 60;

    public static int Run(bool msaa)
    {
        using var xvfb = OwnDisplay.WhenNoneIsSet();
        Log.ToConsole = false;
        var times = new double[Frames];
        var draws = new double[Frames];
        TimedRenderer? timed = null;
        var frame = 0;
        var clock = new Stopwatch();
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Resizable = false, Msaa = msaa ? 4 : 0 });
        IDisposable? tick = null;
        var code = host.Run(() =>
        {
            SpriteCanvas.Build();
            EngineLoop.Renderer = timed = new TimedRenderer(EngineLoop.Renderer!);
            Time.TargetFrameRate = 0;
            tick = EngineLoop.AddSystem(FrameStage.Input, int.MaxValue, () =>
            {
                if (frame > Warm)
                {
                    times[frame - Warm - 1] = clock.Elapsed.TotalMilliseconds;
                    draws[frame - Warm - 1] = timed!.LastMilliseconds;
                }
                clock.Restart();
                if (++frame > Warm + Frames) Application.Quit();
            });
        });
        tick?.Dispose();
        Array.Sort(times);
        Array.Sort(draws);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sprite frame (2,000 images + 200 texts, msaa {(msaa ? 4 : 0)}): median {times[Frames / 2]:F3} ms, p99 {times[(int)(Frames * 0.99)]:F3} ms; renderer call median {draws[Frames / 2]:F3} ms, p99 {draws[(int)(Frames * 0.99)]:F3} ms"));
        return code;
    }

    /// <summary>Times each frame's call into the window's renderer.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        private readonly Stopwatch _clock = new();

        public double LastMilliseconds { get; private set; }

        public void Render(RenderFrame frame)
        {
            _clock.Restart();
            inner.Render(frame);
            LastMilliseconds = _clock.Elapsed.TotalMilliseconds;
        }

        public bool ReadScreen(int x, int y, int width, int height, Span<byte> rgba) => inner.ReadScreen(x, y, width, height, rgba);
    }
}
