using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Tests.Core;

/// <summary>A script handler that records the frame of every call.</summary>
internal sealed class CountingHandler : IScriptHandler
{
    public List<int> Frames { get; } = new();

    public bool Call()
    {
        Frames.Add(Time.FrameCount);
        return true;
    }
}
