using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Api;

/// <summary>
/// A headless frame loop with a fresh node registry, the hub, and a real Lua environment holding every
/// generated binding; nodes reach scripts as ids, set as Lua globals.
/// </summary>
public sealed class ApiFixture : IDisposable
{
    public ApiFixture()
    {
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();
        GameCenter.mIns.m_LuaMgr.AdoptEnvironment(Lua.Env);
    }

    public HeadlessHost Host { get; } = new();

    public ScriptFixture Lua { get; } = new();

    /// <summary>Registers <paramref name="node"/> and names its id in Lua as <paramref name="global"/>.</summary>
    public int Name(Node node, string global)
    {
        var id = GameNode.CheckId(node);
        Lua.Run($"{global} = {id}");
        return id;
    }

    public void Run(string chunk) => Lua.Run(chunk);

    public object? Eval(string expression) => Lua.Eval(expression);

    /// <summary>Every result of a Lua expression list, such as a call with by-reference results.</summary>
    public object?[] Results(string expression)
    {
        using var function = Lua.Env.LoadString("return " + expression, "test");
        Assert.NotNull(function);
        var results = function.Invoke();
        Assert.True(results != null, string.Join("\n", Lua.Errors));
        return results;
    }

    /// <summary>The results as numbers, for by-reference vectors.</summary>
    public float[] Numbers(string expression) => [.. Results(expression).Select(r => Convert.ToSingle(r, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>A UI node: a rect transform of the given size under <paramref name="parent"/> (a root canvas when none).</summary>
    public static RectTransform UiNode(string name, RectTransform? parent = null, float width = 100, float height = 100)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        if (parent is null) node.AddComponent<Canvas>();
        else rt.SetParent(parent, worldPositionStays: false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>A root canvas that takes pointer input, with the event system that feeds it; its centre is the screen's.</summary>
    public static RectTransform InteractiveCanvas()
    {
        new Node("EventSystem").AddComponent<EventSystem>();
        var canvas = UiNode("canvas");
        canvas.Node.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Screen point of a point of <see cref="InteractiveCanvas"/>.</summary>
    public Vector2 ScreenPoint(Vector2 canvasPoint) => new Vector2(Screen.Width, Screen.Height) / 2 + canvasPoint;

    public void Click(Vector2 canvasPoint) => Host.Click(ScreenPoint(canvasPoint));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps) => Host.Drag(ScreenPoint(from), ScreenPoint(to), steps);

    public void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }

    public void Tap(KeyCode key)
    {
        Host.Input.KeyTap(key);
        Host.Step();
    }

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
