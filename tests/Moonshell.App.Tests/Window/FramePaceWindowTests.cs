/*
 * Measures frame lengths in one 60-frame run that starts unpaced and then returns to the target
 * rate. The behaviour records each delta and sets the pacing flag on every update, and the test
 * splits the list into two stretches once the run is over.
 */
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;

namespace Moonshell.App.Tests.Window;

/// <summary>The window waits for the target frame rate at the end of each frame, except while frames are unpaced.</summary>
[Collection(WindowCollection.Name)]
public sealed class FramePaceWindowTests(VirtualDisplay display)
{
    private sealed class UnpacedUntil : Behaviour
    {
        public int LastUnpaced;
        public readonly List<float> Deltas = new();

        protected override void Update()
        {
            // A frame's length is known in the next one.
            Deltas.Add(Time.UnscaledDeltaTime);
            // With LastUnpaced at 30 this is true up to frame 30 and false from 31 on.
            Time.Unpaced = Time.FrameCount <= LastUnpaced;
        }
    }

    [WindowFact(inProcess: true)]
    public void Unpaced_frames_run_back_to_back_and_the_target_rate_holds_again_after_them()
    {
        display.UseInThisProcess();
        UnpacedUntil? driver = null;
        var code = new RaylibHost(new RaylibHostOptions { Width = 160, Height = 120, Resizable = false, MaxFrames = 60 }).Run(() =>
        {
            EngineLoop.Reset();
            driver = new Node("driver").AddComponent<UnpacedUntil>();
            driver.LastUnpaced = 30;
        });

        Assert.Equal(0, code);
        // Takes entries 2 to 29, leaving out the first two, and sorts them so that the median, at
        // index 14, can be judged without one slow frame failing the test.
        var unpaced = driver!.Deltas.Skip(2).Take(28).Order().ToList();
        // Starting at entry 33 leaves a few frames' margin after the switch, since here each delta
        // is checked, not the median.
        var paced = driver.Deltas.Skip(33).ToList();
        Assert.True(unpaced[unpaced.Count / 2] < 1f / 120, $"unpaced frames: {string.Join(", ", unpaced)}");
        Assert.All(paced, d => Assert.True(d > 0.012f, $"a paced frame lasted {d} s"));
    }
}
