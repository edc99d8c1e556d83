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
        GameCenter.mIns.m_LuaMgr.Env = Lua.Env;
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

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
