using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

/// <summary>A headless run on the real clock: frames last the time that really passed, and a quit ends the run.</summary>
public sealed class HeadlessRealTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class QuitAtFrame : Behaviour
    {
        public int Frame;
        public readonly List<float> Deltas = new();

        protected internal override void Update()
        {
            Deltas.Add(Time.UnscaledDeltaTime);
            if (Time.FrameCount == Frame) Application.Quit(7);
        }
    }

    [Fact]
    public void The_run_ends_at_the_frame_that_quits_with_frames_that_lasted_real_time()
    {
        var quitter = new Node("quitter").AddComponent<QuitAtFrame>();
        quitter.Frame = 5;

        var run = _host.RunRealTime(1000);

        Assert.Equal(5, run);
        Assert.Equal(7, Application.ExitCode);
        // Paced at 60 frames a second: after the first frame no frame is over in no time at all.
        Assert.Equal(1f / 60, quitter.Deltas[0], 4);
        Assert.All(quitter.Deltas.Skip(1), d => Assert.True(d > 0.005f, $"a frame lasted {d} s"));
    }
}
