using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Platform;

/// <summary>Draws into nothing but counts what it was given, so tests can assert batching.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int FramesRendered { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastListCount { get; private set; }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastListCount = frame.Lists.Count;
        LastDrawCalls = 0;
        LastTriangles = 0;
        foreach (var list in frame.Lists)
        {
            LastDrawCalls += list.Commands.Count;
            LastTriangles += list.TriangleCount;
            list.Target?.MarkRendered();
        }
    }
}
