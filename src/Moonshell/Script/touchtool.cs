using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>Scripts' view of the touch screen: whether anything touches, where, and which UI element is under it.</summary>
[ScriptClass]
public static class touchtool
{
    /// <summary>Whether at least one finger (or the mouse button) is down.</summary>
    public static bool istouching => Input.TouchCount > 0;

    /// <summary>The first touch's position in screen pixels, as two numbers; (0, 0) when nothing touches.</summary>
    public static void onefingerxy(out float x, out float y)
    {
        var position = touchcstool.onefingerpos;
        x = position.X;
        y = position.Y;
    }

    /// <summary>Whether a UI hit under the first touch (or under (0, 0) without one) is a node named exactly <paramref name="name"/>.</summary>
    public static bool checkonefingertargetui(string? name)
    {
        foreach (var hit in touchcstool.touchresult(touchcstool.onefingerpos))
            if (hit.node is { } node && string.Equals(node.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
