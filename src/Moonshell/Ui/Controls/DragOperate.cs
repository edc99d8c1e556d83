using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Controls;

/// <summary>
/// Decides, for an item inside a scroll area, who owns a drag: once the finger has moved
/// <see cref="effectdis"/> in the item's direction the item takes the gesture (and the scripts hear of
/// it), otherwise every step goes on to <see cref="rootScroll"/>. The item keeps the gesture until the
/// finger lifts or <see cref="DragOver"/>.
/// </summary>
public class DragOperate : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Movement from the drag start, in screen pixels, that makes the item take the gesture.</summary>
    public const float effectdis = 16;

    /// <summary>Receives the drags the item does not take.</summary>
    public ScrollRect? rootScroll;

    /// <summary>0 left, 1 right, 2 up, 3 down; any other value takes every drag at once.</summary>
    public int dragdir = -1;

    /// <summary>Makes new drags belong to the scroll area.</summary>
    public bool bselflock;

    public Action? starttouch, movetouch, endtouch;

    /// <summary>This drag is locked to the scroll area.</summary>
    [NonSerialized] public bool boperatelock;

    /// <summary>The item has taken the current gesture.</summary>
    [NonSerialized] public bool beffect;

    /// <summary>A finger was seen down.</summary>
    [NonSerialized] public bool btouching;

    /// <summary>Finger position at the drag start.</summary>
    [NonSerialized] public Vector2 beginPos;

    /// <summary>The script functions behind the three callbacks.</summary>
    internal ScriptHandlerSlots ScriptHandlers { get; } = new(3);

    public void SetStartTouch(ScriptFunction? function) => starttouch = ScriptHandlers.Bind(0, function);
    public void SetMoveTouch(ScriptFunction? function) => movetouch = ScriptHandlers.Bind(1, function);
    public void SetEndTouch(ScriptFunction? function) => endtouch = ScriptHandlers.Bind(2, function);

    public void SetSelfLock(bool block) => bselflock = block;

    /// <summary>Ends the gesture the item holds now.</summary>
    public void DragOver()
    {
        if (!beffect) return;
        beffect = false;
        endtouch?.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (beffect) return;
        beginPos = touchcstool.onefingerpos;
        boperatelock = bselflock;
        if (HasScroll) rootScroll!.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (boperatelock)
        {
            if (HasScroll) rootScroll!.OnDrag(eventData);
            return;
        }
        if (beffect)
        {
            movetouch?.Invoke();
            return;
        }
        if (Takes(touchcstool.onefingerpos - beginPos))
        {
            beffect = true;
            starttouch?.Invoke();
        }
        else if (HasScroll) rootScroll!.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (HasScroll) rootScroll!.OnEndDrag(eventData);
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            btouching = true;
            return;
        }
        if (!btouching) return;
        btouching = false;
        DragOver();
    }

    private bool Takes(Vector2 moved) => dragdir switch
    {
        0 => moved.X <= -effectdis,
        1 => moved.X >= effectdis,
        2 => moved.Y >= effectdis,
        3 => moved.Y <= -effectdis,
        _ => true,
    };

    private bool HasScroll => rootScroll is { IsDestroyed: false };

    protected override void OnDestroyed()
    {
        starttouch = movetouch = endtouch = null;
        ScriptHandlers.ReleaseAll();
    }
}
