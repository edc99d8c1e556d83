using Moonshell.Engine.Core;
using Moonshell.Script;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Core;

/// <summary>
/// A real Lua function that reports each call back to the test: it records the frame and runs an
/// optional action. Each conversion to <see cref="ScriptFunction"/> hands out a new handle to the same
/// function, so a consumer that releases its handle after use leaves the others working.
/// </summary>
internal sealed class CountingHandler
{
    private static int _next;
    private readonly ScriptFunction _factory;

    public CountingHandler(Action? onCall = null)
    {
        var id = Interlocked.Increment(ref _next);
        testhook.Hooks[id] = () =>
        {
            Frames.Add(Time.FrameCount);
            onCall?.Invoke();
        };
        var env = new ScriptEnv();
        Moonshell.Tests.Script.ScriptBindings.RegisterAll(env);
        var chunk = env.LoadString($"local f = function() testhook.fire({id}) end return function() return f end", "handler")!;
        _factory = (ScriptFunction)chunk.Invoke()![0]!;
    }

    public List<int> Frames { get; } = new();

    public ScriptFunction NewFunction() => (ScriptFunction)_factory.Invoke()![0]!;

    public static implicit operator ScriptFunction(CountingHandler handler) => handler.NewFunction();
}
