using System.Collections;
using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Controls;

/// <summary>
/// The system's button: besides the standard click it reports press, release, an extra click and a
/// long press, shrinks a little while held, and can pass its click on to whatever lies under it.
/// A press held until the long press fires gives no click.
/// </summary>
public class ButtonEx : Button
{
    private const float PressedScale = 0.97f;
    private const float PressSeconds = 0.1f;
    private const float ReleaseSeconds = 0.2f;
    private const int ScaleTweenSlot = 1;

    private const int TagPressed = 0;
    private const int TagReleased = 1;
    private const int TagLongPressed = 2;

    private static readonly List<RaycastResult> Hits = new();

    [SerializeField] private int m_longPressNeedTime = 10000;
    [SerializeField] private bool m_bPassEvent;
    [SerializeField] private bool m_btnAnim = true;
    private int m_shortPressTag;
    private UiEvent? m_onClick, m_onPress, m_onLongPress, m_onUp;
    private Routine? _longPressCheck;

    /// <summary>Press time in milliseconds before the long press.</summary>
    public int longPressNeedTime { get => m_longPressNeedTime; set => m_longPressNeedTime = value; }

    /// <summary>Pass a click on to the next thing under the pointer.</summary>
    public bool passEvent { get => m_bPassEvent; set => m_bPassEvent = value; }

    /// <summary>Shrink while pressed.</summary>
    public bool btnAnim { get => m_btnAnim; set => m_btnAnim = value; }

    /// <summary>0 pressed, 1 released (or left) before the long press, 2 long press fired.</summary>
    public int shortPressTag => m_shortPressTag;

    /// <summary>Fires after the standard click event.</summary>
    public UiEvent onExClick => m_onClick ??= new UiEvent();
    public UiEvent onPress => m_onPress ??= new UiEvent();
    public UiEvent onLongPress => m_onLongPress ??= new UiEvent();
    public UiEvent onUp => m_onUp ??= new UiEvent();

    /// <summary>The script functions bound to the four events, one each.</summary>
    internal ScriptHandlerSlots ScriptHandlers { get; } = new(4);

    public UiEvent EventOf(ButtonExEvent evt) => evt switch
    {
        ButtonExEvent.Click => onExClick,
        ButtonExEvent.Press => onPress,
        ButtonExEvent.LongPress => onLongPress,
        _ => onUp,
    };

    /// <summary>Empties the event, then makes <paramref name="function"/> its one listener (none when null).</summary>
    public void BindScript(ButtonExEvent evt, ScriptFunction? function) => ScriptHandlers.BindOnly((int)evt, EventOf(evt), function);

    /// <summary>Empties the press, long-press, release and extra click events; the standard click event stays.</summary>
    public void ClearListeners()
    {
        m_onClick?.RemoveAllListeners();
        m_onPress?.RemoveAllListeners();
        m_onLongPress?.RemoveAllListeners();
        m_onUp?.RemoveAllListeners();
        ScriptHandlers.ReleaseAll();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        m_shortPressTag = TagPressed;
        m_onPress?.Invoke();
        CancelLongPress();
        // A fast game must not shorten the wait a player sees.
        var seconds = m_longPressNeedTime * 0.001f * Math.Max(1f, Time.TimeScale);
        if (IsActiveAndEnabled) _longPressCheck = StartRoutine(LongPressAfter(seconds));
        if (m_btnAnim) ScaleTo(PressedScale, PressSeconds);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (m_shortPressTag == TagPressed)
        {
            m_shortPressTag = TagReleased;
            CancelLongPress();
        }
        if (m_btnAnim) ScaleTo(1f, ReleaseSeconds);
        base.OnPointerUp(eventData);
        m_onUp?.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (m_shortPressTag == TagPressed)
        {
            m_shortPressTag = TagReleased;
            CancelLongPress();
        }
        base.OnPointerExit(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || m_shortPressTag == TagLongPressed) return;
        base.OnPointerClick(eventData);
        m_onClick?.Invoke();
        if (m_bPassEvent) PassOn(eventData);
    }

    private IEnumerator LongPressAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _longPressCheck = null;
        m_shortPressTag = TagLongPressed;
        m_onLongPress?.Invoke();
    }

    private void CancelLongPress()
    {
        if (_longPressCheck is null) return;
        StopRoutine(_longPressCheck);
        _longPressCheck = null;
    }

    private void ScaleTo(float scale, float seconds) =>
        udotween.playgameobject(Node, ScaleTweenSlot).doscale(scale, scale, scale, seconds);

    /// <summary>Delivers the click to the first thing hit below this button's own node, and to nothing else.</summary>
    private void PassOn(PointerEventData eventData)
    {
        if (EventSystem.current is not { } events) return;
        Hits.Clear();
        events.RaycastAll(eventData, Hits);
        Node? below = null;
        var pastSelf = false;
        foreach (var hit in Hits)
        {
            if (hit.node == Node) pastSelf = true;
            else if (pastSelf)
            {
                below = hit.node;
                break;
            }
        }
        Hits.Clear();
        var target = ExecuteEvents.GetEventHandler<IPointerClickHandler>(below);
        // A hit whose handler is this button again would click it a second time.
        if (target is null || target == Node) return;
        ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerClickHandler);
    }

    // However the node goes, the scripts' functions are let go.
    protected override void OnDestroyed() => ClearListeners();
}
