using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>
/// The UI hit test behind the touch feeds: the UI nodes under a screen position, nearest first. The UI
/// event system's ray cast over all its hit-test providers fills this in; until one is installed
/// (<see cref="NoUiHitTest"/>) nothing counts as UI.
/// </summary>
public interface IUiHitTest
{
    void RaycastAll(Vector2 screenPosition, List<Node> hits);
}

/// <summary>The hit test of a world without a UI event system: nothing is ever hit.</summary>
public sealed class NoUiHitTest : IUiHitTest
{
    public static readonly NoUiHitTest Instance = new();

    public void RaycastAll(Vector2 screenPosition, List<Node> hits) { }
}
