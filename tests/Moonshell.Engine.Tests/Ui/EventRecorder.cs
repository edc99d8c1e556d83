/*
 * Lets tests compare the exact order of pointer events across several nodes: the handlers all go
 * through Write, which appends the node's name and the event to one shared list.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>Writes down every pointer event it receives, as "name:event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Static, so recorders on different nodes form one sequence. It outlives a test, so clear it
    /// before recording.
    /// </summary>
    public static readonly List<string> Log = new();

    private void Write(string e) => Log.Add($"{Node.Name}:{e}");

    public void OnPointerEnter(PointerEventData d) => Write("enter");
    public void OnPointerExit(PointerEventData d) => Write("exit");
    public void OnPointerDown(PointerEventData d) => Write("down");
    public void OnPointerUp(PointerEventData d) => Write("up");
    /// <summary>
    /// The count is part of the entry, which tells the second click of a pair (click2) from the
    /// first.
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Write($"click{d.clickCount}");
    public void OnInitializePotentialDrag(PointerEventData d) => Write("potentialDrag");
    public void OnBeginDrag(PointerEventData d) => Write("beginDrag");
    public void OnDrag(PointerEventData d) => Write("drag");
    public void OnEndDrag(PointerEventData d) => Write("endDrag");
    public void OnDrop(PointerEventData d) => Write("drop");
    public void OnScroll(PointerEventData d) => Write("scroll");
}
