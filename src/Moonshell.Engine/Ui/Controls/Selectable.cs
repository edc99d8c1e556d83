/*
 * Folds pointer, selection and interactable state into one SelectionState and shows it as a tint
 * on the target graphic. Event handlers set a flag and call EvaluateAndTransition, which asks
 * Evaluate for the state and hands a changed one to DoStateTransition. Property setters and
 * OnEnable use the instant form, which applies the tint even if the state is the same. Derived
 * controls that override OnEnable or OnPointerDown need to call the base method to keep this
 * working.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>
/// Base of the controls the pointer works: it can be made non-interactable (alone or through a
/// canvas group), becomes the event system's selection when pressed, and tints its target graphic
/// by state, fading the graphic's render tint so that its own colour stays as it was set.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] private SelectableTransition m_Transition = SelectableTransition.ColorTint;

    /// <summary>
    /// These three flags are the input to Evaluate. They are kept apart so that when one ends, the
    /// state beneath it shows again, such as Selected after a release.
    /// </summary>
    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // Gives up the selection before the state is evaluated, so a control that can't be
            // used doesn't stay the event system's selection.
            if (!value && hasSelection && EventSystem.current is { } es && es.currentSelectedGameObject == Node)
                es.SetSelectedGameObject(null);
            EvaluateAndTransition(true);
        }
    }

    /// <summary>The graphic that is tinted.</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            if (ReferenceEquals(m_TargetGraphic, value)) return;
            // The old graphic would otherwise keep the last tint, as nothing here addresses it
            // once the field is replaced.
            if (m_TargetGraphic != null && !m_TargetGraphic.IsDestroyed) m_TargetGraphic.CrossFadeColor(Color.White, 0, true, true);
            m_TargetGraphic = value;
            // The state itself hasn't changed, so only the instant form gets the tint onto the new
            // graphic.
            EvaluateAndTransition(true);
        }
    }

    public ColorBlock colors
    {
        get => m_Colors;
        set { m_Colors = value; EvaluateAndTransition(true); }
    }

    public SelectableTransition transition
    {
        get => m_Transition;
        set { m_Transition = value; EvaluateAndTransition(true); }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState { get; private set; }

    /// <summary>
    /// The cast throws on a plain Transform; Awake adds a RectTransform to prevent that.
    /// </summary>
    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void Awake()
    {
        if (Transform is not RectTransform) Node.AddComponent<RectTransform>();
        // A graphic that was already assigned wins; the node's own is only a fallback. Going
        // through the property tints it at once.
        if (m_TargetGraphic == null && GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    /// <summary>
    /// OnDisable resets the tint to white but leaves currentSelectionState as it was, so a
    /// non-instant call could find the state unchanged and skip the tint.
    /// </summary>
    protected internal override void OnEnable() => EvaluateAndTransition(true);

    protected internal override void OnDisable()
    {
        // Cleared here so that a hover, press or selection from before doesn't show again when the
        // control is next enabled.
        isPointerInside = isPointerDown = hasSelection = false;
        if (m_TargetGraphic != null && !m_TargetGraphic.IsDestroyed && m_Transition == SelectableTransition.ColorTint)
            m_TargetGraphic.CrossFadeColor(Color.White, 0, true, true);
    }

    private SelectionState Evaluate()
    {
        // The order is the priority: Disabled hides the rest, a held press outranks selection, and
        // a selected control under the pointer shows Selected rather than Highlighted.
        if (!IsInteractable()) return SelectionState.Disabled;
        if (isPointerDown) return SelectionState.Pressed;
        if (hasSelection) return SelectionState.Selected;
        if (isPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    protected void EvaluateAndTransition(bool instant = false)
    {
        var state = Evaluate();
        // Skipping an unchanged state avoids restarting a fade; instant callers pass because
        // colours or graphic may have changed under the same state.
        if (!instant && state == currentSelectionState) return;
        currentSelectionState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (m_Transition != SelectableTransition.ColorTint || m_TargetGraphic == null || m_TargetGraphic.IsDestroyed) return;
        var tint = state switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        };
        float k = m_Colors.colorMultiplier;
        // The multiplier scales alpha too, and each channel is capped: with 1.5, a channel of 0.5
        // becomes 0.75 and one of 0.8 becomes 1 instead of 1.2.
        var target = new Color(Math.Clamp(tint.R * k, 0, 1), Math.Clamp(tint.G * k, 0, 1), Math.Clamp(tint.B * k, 0, 1), Math.Clamp(tint.A * k, 0, 1));
        m_TargetGraphic.CrossFadeColor(target, instant ? 0 : m_Colors.fadeDuration, true, true);
    }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // A select or deselect handler may call this while a selection change is under way; the
        // guard avoids starting another inside it.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(Node);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable() && EventSystem.current is { } es && es.currentSelectedGameObject != Node && !es.alreadySelecting)
            es.SetSelectedGameObject(Node, eventData);
        // Set even when not interactable: Evaluate still answers Disabled, but if the control is
        // enabled while the button is held it shows Pressed.
        isPointerDown = true;
        EvaluateAndTransition();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Mirrors OnPointerDown, so releasing another button doesn't end a left press.
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = false;
        EvaluateAndTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransition();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransition();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransition();
    }
}
