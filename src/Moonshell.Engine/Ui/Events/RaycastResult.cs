using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>One thing under a pointer.</summary>
public struct RaycastResult
{
    public Node? node;
    public BaseRaycaster? module;
    /// <summary>Distance from the camera along the ray; 0 on overlay canvases.</summary>
    public float distance;
    /// <summary>Order the ray caster found it in.</summary>
    public int index;
    /// <summary>The graphic's drawing depth on its canvas.</summary>
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => module != null && node != null;

    public override readonly string ToString() => $"{node?.Name ?? "nothing"} (depth {depth}, order {sortingOrder})";
}
