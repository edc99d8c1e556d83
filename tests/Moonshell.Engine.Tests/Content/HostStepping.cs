using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Content;

internal static class HostStepping
{
    /// <summary>
    /// Runs frames until the background work has been handed over; the bound only guards against a hang.
    /// The frames it took.
    /// </summary>
    public static int StepUntilDone(this HeadlessHost host, AsyncOperation op)
    {
        var frames = 0;
        for (var i = 0; i < 10_000 && !op.IsDone; i++)
        {
            host.Step();
            frames++;
            if (!op.IsDone)
                Thread.Sleep(1);
        }
        Assert.True(op.IsDone, "the operation never finished");
        return frames;
    }
}
