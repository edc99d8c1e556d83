/*
 * Gives input modules their shared base: a derived class implements Process, which
 * EventSystem.ProcessFrame runs while the module is active and enabled. The static helpers pick a
 * hit from ray cast results and track hover. Hover state lives in the event data's pointerEnter
 * and hovered, so the same data object must be passed from call to call.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>Turns a frame's input into events; the event system calls the one on its node each frame.</summary>
public abstract class BaseInputModule : Behaviour
{
    protected readonly List<RaycastResult> RaycastResultCache = new();

    public EventSystem? eventSystem => Node.GetComponent<EventSystem>();

    public abstract void Process();

    public abstract bool IsPointerOverGameObject(int pointerId);

    /// <summary>
    /// Depends on the list's order, which RaycastAll leaves nearest first; returns a default result
    /// when no entry has a node.
    /// </summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        foreach (var r in results)
            if (r.node != null) return r;
        return default;
    }

    /// <summary>Moves hover from the entered node to <paramref name="newEnter"/>: exits what it left, enters what it reached.</summary>
    protected static void HandlePointerExitAndEnter(PointerEventData data, Node? newEnter)
    {
        if (newEnter == null || data.pointerEnter == null)
        {
            // Loops over a copy, so a handler that changes hovered does not break the iteration.
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter) return;

        // Moving from child A to child B of one row gives the row as common: A gets exit, B gets
        // enter, and the row, still hovered, gets neither.
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && t == common.Transform) break;
                ExecuteEvents.Execute(t.Node, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.Node);
            }
        }
        data.pointerEnter = newEnter;
        for (var t = newEnter.Transform; t != null && t.Node != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.Node, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.Node);
        }
    }

    private static Node? FindCommonRoot(Node? a, Node? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.Node;
        return null;
    }
}
