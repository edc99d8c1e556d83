using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Api.Tweens;

/// <summary>
/// A headless world on the fake clock with a real Lua environment that sees the shell's classes, and a
/// registered node "n" (global <c>n</c> in Lua) for the scripts to animate. Frames are quarter seconds.
/// </summary>
public sealed class TweenScriptFixture : IDisposable
{
    public const double Frame = 0.25;

    public TweenScriptFixture()
    {
        Host = new HeadlessHost();
        Lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();
        Node = new Node("n");
        Lua.Run($"n = {Id(Node)}");
    }

    public HeadlessHost Host { get; }

    public ScriptFixture Lua { get; }

    public Node Node { get; }

    public int Id(Node node) => GameNode.CheckId(node);

    public void Run(string chunk) => Lua.Run(chunk);

    public object? Eval(string expression) => Lua.Eval(expression);

    public long EvalInt(string expression) => Convert.ToInt64(Eval(expression), System.Globalization.CultureInfo.InvariantCulture);

    public void Step(int frames = 1, double seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(seconds);
    }

    /// <summary>True once a full collection has removed every value of the Lua table <paramref name="weakTable"/>.</summary>
    public bool Collected(string weakTable)
    {
        Lua.Env.FullGc();
        return Eval($"next({weakTable}) == nil") is true;
    }

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
