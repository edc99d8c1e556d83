using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>The state of one pointer (a touch, or the mouse as finger 0) as its events see it.</summary>
public class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public int pointerId { get; set; }
    public PointerButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }

    /// <summary>The node the pointer is over, nearest the viewer.</summary>
    public Node? pointerEnter { get; set; }
    /// <summary>The node that took the press (its down handler, or failing that its click handler).</summary>
    public Node? pointerPress { get; set; }
    /// <summary>The node that was under the pointer when it was pressed, handler or not.</summary>
    public Node? rawPointerPress { get; set; }
    public Node? lastPress { get; private set; }
    public Node? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Nodes the pointer is inside, from the one it entered up through its parents.</summary>
    public List<Node> hovered { get; } = new();

    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    /// <summary>Sets the pressed node, remembering the one before for double clicks.</summary>
    public void SetPress(Node? node)
    {
        if (pointerPress != node) lastPress = pointerPress ?? lastPress;
        pointerPress = node;
    }

    public override string ToString() =>
        $"pointer {pointerId} at {position}, over {pointerEnter?.Name ?? "nothing"}, pressed {pointerPress?.Name ?? "nothing"}, dragging {dragging}";
}
