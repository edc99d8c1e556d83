using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>
/// The developer tools of a development run (<c>--dev</c>): the console, the script error overlay and the
/// node inspector, on one persistent overlay canvas drawn above the game. A normal start installs none of
/// them, and the console refuses to open unless a development run enabled it.
/// </summary>
public static class DevTools
{
    public const string NodeName = "Moonshell DevTools";

    /// <summary>Drawn above every canvas a game would make.</summary>
    public const int SortingOrder = 32000;

    static DevTools() => EngineLoop.WorldReset += () => Enabled = false;

    /// <summary>Whether this is a development run; only then do the tools open.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Turns the tools on for this run and puts them on the screen; once per world.</summary>
    public static DevConsole Install()
    {
        Enabled = true;
        if (Node.Find(NodeName) is { } existing && existing.GetComponent<DevConsole>() is { } console) return console;

        var root = new Node(NodeName);
        Node.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<ScriptErrorOverlay>();
        var tools = root.AddComponent<DevConsole>();
        root.AddComponent<NodeInspector>();
        return tools;
    }
}
