/*
 * Implements a single-line editable text box that keeps its string, caret and selection in fields
 * and mirrors them onto a label. Pointer and selection events start or end an editing session;
 * during it the per-frame update event feeds first the keys and then the typed text into the
 * editing methods. An edit changes the string, then refreshes the label, then notifies listeners.
 * Caret moves restart the blink and slide the label sideways so that the caret stays inside. A
 * child graphic calls back into the field to draw the caret or highlight from a fresh layout of
 * the string.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>Decides on one typed character: the character to insert, or '\0' to refuse it.</summary>
public delegate char InputValidator(string text, int charIndex, char addedChar);

/// <summary>
/// A single-line text field. Pressing it gives it focus and places the caret; while focused it
/// takes typed text (any character, Chinese included) and editing keys: arrows and Home/End (with
/// Shift to select), Backspace, Delete, Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V, Enter to finish and
/// Escape to cancel. Every typed character passes the validator (or the content type's rule) and
/// the character limit. <see cref="onValueChanged"/> follows each change; <see cref="onEndEdit"/>
/// fires once when editing ends — by Enter, Escape or focus moving away.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdateSelectedHandler, ISubmitHandler
{
    [SerializeField] private Text? m_TextComponent;
    [SerializeField] private Graphic? m_Placeholder;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_CharacterLimit;
    [SerializeField] private InputContentType m_ContentType;
    [SerializeField] private bool m_ReadOnly;
    [SerializeField] private Color m_CaretColor = new(0.2f, 0.2f, 0.2f, 1);
    [SerializeField] private Color m_SelectionColor = new(0.66f, 0.81f, 1f, 0.55f);
    [SerializeField] private float m_CaretWidth = 1, m_CaretBlinkRate = 0.85f;
    /// <summary>
    /// Stays null until the first activation with a label builds or finds it, which is why its uses
    /// are guarded with "?.".
    /// </summary>
    private InputFieldCaret? _caret;
    /// <summary>
    /// One generator serves drawing, hit testing and scrolling. A later LayOut call overwrites the
    /// result of an earlier one, so read what you need before calling it again.
    /// </summary>
    private readonly TextGenerator _layout = new();
    private string _textAtActivation = "";
    /// <summary>
    /// UTF-16 indexes into m_Text, both kept within 0..Length. The caret is the end that moves and
    /// the anchor the end that stays; equal values mean no selection. In "hello", anchor 1 and
    /// caret 4 select "ell".
    /// </summary>
    private int _caretPos, _anchorPos;
    private bool _focused, _dragSelecting;
    /// <summary>
    /// The visibility last acted on; Update compares against it to notice when the blink flips.
    /// </summary>
    private bool _caretShown;
    /// <summary>
    /// _labelX is the label's resting x and _scroll the distance it is shifted left of that, so a
    /// scrolled label stands at _labelX - _scroll.
    /// </summary>
    private float _labelX, _scroll;
    private float _blinkStart;

    /// <summary>
    /// Raised after the string, caret and label are up to date, so a handler reads a consistent
    /// field. Typing and pasting raise it per inserted character: pasting "abc" into an
    /// unrestricted field raises it three times.
    /// </summary>
    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Fired once per editing session, with the final text.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Replaces the content type's rule for typed characters.</summary>
    public InputValidator? onValidateInput { get; set; }

    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            _scroll = 0;
            if (value != null)
            {
                // Indexes must be the text's own, and one line scrolls sideways instead of wrapping.
                value.supportRichText = false;
                value.horizontalOverflow = HorizontalWrapMode.Overflow;
                _labelX = value.rectTransform.anchoredPosition.X;
            }
            // The old caret hangs under the previous label, so it is forgotten here and
            // EnsureCaret finds or builds one under the new label at the next activation.
            _caret = null;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => m_Placeholder;
        set { m_Placeholder = value; UpdateLabel(); }
    }

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            if (m_CharacterLimit > 0 && m_Text.Length > m_CharacterLimit) SetText(m_Text, true);
        }
    }

    public InputContentType contentType
    {
        get => m_ContentType;
        // Runs the present text through the new rule, which drops characters it refuses and
        // notifies if anything changed.
        set { m_ContentType = value; SetText(m_Text, true); }
    }

    /// <summary>
    /// Blocks typing, pasting and deleting by the user. Caret movement, selection and copying still
    /// work, and so does setting the text from code.
    /// </summary>
    public bool readOnly { get => m_ReadOnly; set => m_ReadOnly = value; }

    public Color caretColor { get => m_CaretColor; set { m_CaretColor = value; _caret?.SetVerticesDirty(); } }
    public Color selectionColor { get => m_SelectionColor; set { m_SelectionColor = value; _caret?.SetVerticesDirty(); } }
    public float caretWidth { get => m_CaretWidth; set { m_CaretWidth = value; _caret?.SetVerticesDirty(); } }

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float caretBlinkRate { get => m_CaretBlinkRate; set => m_CaretBlinkRate = value; }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caretPos;
        // Moves both ends together, which drops any selection; use selectionFocusPosition to move
        // the caret and keep the anchor.
        set { _caretPos = _anchorPos = Math.Clamp(value, 0, m_Text.Length); CaretChanged(); }
    }

    public int selectionAnchorPosition
    {
        get => _anchorPos;
        set { _anchorPos = Math.Clamp(value, 0, m_Text.Length); CaretChanged(); }
    }

    public int selectionFocusPosition
    {
        get => _caretPos;
        set { _caretPos = Math.Clamp(value, 0, m_Text.Length); CaretChanged(); }
    }

    private bool HasSelection => _caretPos != _anchorPos;
    private int SelectionStart => Math.Min(_caretPos, _anchorPos);
    private int SelectionEnd => Math.Max(_caretPos, _anchorPos);

    public string selectedText => HasSelection ? m_Text[SelectionStart..SelectionEnd] : "";

    /// <summary>
    /// The route for text set from code. It filters the whole string, clamps the caret and anchor
    /// to the new length instead of moving them to the end, and notifies if asked to.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value = (value ?? "").Replace("\0", "").Replace("\n", "").Replace("\r", "");
        string result;
        var validator = onValidateInput ?? (m_ContentType != InputContentType.Standard ? Validate : null);
        if (validator != null)
        {
            var sb = new System.Text.StringBuilder(value.Length);
            // The limit counts characters examined, not characters accepted. With limit 3 and the
            // integer rule, "a1234" has "a", "1" and "2" examined and ends up as "12".
            int count = m_CharacterLimit > 0 ? Math.Min(m_CharacterLimit, value.Length) : value.Length;
            for (int i = 0; i < count; i++)
            {
                // The validator sees the text accepted so far with the index at its end, so the
                // same rule serves here as for typing at the end of the field.
                char c = validator(sb.ToString(), sb.Length, value[i]);
                if (c != '\0') sb.Append(c);
            }
            result = sb.ToString();
        }
        else result = m_CharacterLimit > 0 && value.Length > m_CharacterLimit ? value[..m_CharacterLimit] : value;

        // Unchanged text ends here without an event, so a handler that writes back the same text
        // does not set off another round.
        if (result == m_Text) return;
        m_Text = result;
        _caretPos = Math.Min(_caretPos, m_Text.Length);
        _anchorPos = Math.Min(_anchorPos, m_Text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    /// <summary>The content type's rule: integers take digits and a leading minus; decimals also one point.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        if (m_ContentType == InputContentType.Standard) return ch;
        // A digit in front of an existing minus is refused, which keeps the minus first: in "-5",
        // typing 1 at index 0 does nothing.
        if (ch is >= '0' and <= '9') return pos == 0 && text.StartsWith('-') ? '\0' : ch;
        // Half-finished numbers such as "-" or, for decimals, "." are accepted because they occur
        // while typing. Code that parses the text must be ready for them and for an empty string.
        if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
        if (ch == '.' && m_ContentType == InputContentType.DecimalNumber && !text.Contains('.')) return ch;
        return '\0';
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Goes through the property, not the field, so that a label found among the children also
        // gets its rich text, overflow and resting position set up.
        if (m_TextComponent == null) textComponent = Node.GetComponentInChildren<Text>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Disabling ends a running session, so onEndEdit fires from here before the base class
        // does its part.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Starts editing: the field becomes the selection (its keys come with it) and the caret shows at the end.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable()) return;
        // Set before the field selects itself below: selecting may come back through OnSelect into
        // this method, and the focus test at the top then ends that second call.
        _focused = true;
        _textAtActivation = m_Text;
        _caretPos = _anchorPos = m_Text.Length;
        EnsureCaret();
        CaretChanged();
        // When activation comes from a selection already in progress, alreadySelecting is true and
        // no second selection is started inside it.
        if (EventSystem.current is { alreadySelecting: false } es && es.currentSelectedGameObject != Node) es.SetSelectedGameObject(Node);
    }

    /// <summary>Ends editing and reports the text once; Escape first puts back the text editing began with.</summary>
    public void DeactivateInputField(bool cancel = false)
    {
        if (!_focused) return;
        // Cleared before any event is raised, so a handler that disables or deselects the field
        // finds the session over and onEndEdit is not raised twice.
        _focused = false;
        _dragSelecting = false;
        // Restoring a changed text notifies too: after Escape, onValueChanged comes first and
        // onEndEdit follows with the restored text.
        if (cancel) SetText(_textAtActivation, true);
        _anchorPos = _caretPos;
        _caret?.SetVerticesDirty();
        // With focus gone this computes a scroll of zero and puts the label back at its resting
        // place, showing the start of the text.
        KeepCaretInView();
        onEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Read before the base call, since that call may select the field and start editing.
        // Otherwise a first shift-click would look like one on a field already being edited.
        bool wasFocused = _focused;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        // Activation may have been refused, for instance on a disabled field; no caret is placed
        // then.
        if (!_focused) return;
        int at = IndexAtScreenPoint(eventData.position, eventData.pressEventCamera);
        // A shift-click extends the selection of a field already being edited.
        if (wasFocused && ShiftHeld) _caretPos = at;
        else _caretPos = _anchorPos = at;
        CaretChanged();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && eventData.clickCount == 2 && _focused)
        {
            // A double click selects the whole text, not a word. The presses before it have
            // already placed the caret, and that position is replaced here.
            _anchorPos = 0;
            _caretPos = m_Text.Length;
            CaretChanged();
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData) =>
        _dragSelecting = _focused && eventData.button == PointerButton.Left;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragSelecting) return;
        // Moves the caret end alone; the anchor stays where the press put it, so the selection
        // stretches from there in either direction.
        _caretPos = IndexAtScreenPoint(eventData.position, eventData.pressEventCamera);
        CaretChanged();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragSelecting = false;

    /// <summary>Takes the frame's keys and typed text while editing; they go no further.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        eventData.Use();
        if (!IsInteractable()) { DeactivateInputField(); return; }
        ProcessKeys();
        // Enter or Escape in ProcessKeys may have ended the session, so focus is tested again
        // before typed text is taken. Keys go first: a Backspace and a letter in one frame delete,
        // then insert.
        if (_focused) ProcessTyping(Input.InputString);
    }

    /// <summary>Return on a selected field that is not being edited starts editing again.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => ActivateInputField();

    protected internal override void Update()
    {
        if (!_focused) return;
        bool shown = CaretVisible();
        // The caret mesh is rebuilt when the blink flips, not on each frame.
        if (shown != _caretShown)
        {
            _caretShown = shown;
            _caret?.SetVerticesDirty();
        }
    }

    private static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
    private static bool CtrlHeld => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    /// <summary>
    /// Applies the frame's key presses in a fixed order, each working on the caret and text left by
    /// the one before. Enter and Escape return at once because the session is over after them.
    /// </summary>
    private void ProcessKeys()
    {
        bool shift = ShiftHeld, ctrl = CtrlHeld;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(cancel: true); return; }
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { _anchorPos = 0; _caretPos = m_Text.Length; CaretChanged(); }
            if (Input.GetKeyDown(KeyCode.C) && HasSelection) Services.Clipboard.SetText(selectedText);
            if (Input.GetKeyDown(KeyCode.X) && HasSelection)
            {
                // On a read-only field cutting still copies, but the text stays.
                Services.Clipboard.SetText(selectedText);
                if (!readOnly) DeleteSelection();
            }
            if (Input.GetKeyDown(KeyCode.V) && !readOnly) ProcessTyping(Services.Clipboard.GetText(), fromPaste: true);
        }
        // Without Shift, an arrow key collapses a selection to its edge instead of stepping. With
        // 1 to 4 selected, Left goes to 1 and Right to 4; with Shift the caret end steps and the
        // anchor stays.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(HasSelection && !shift ? SelectionStart : Step(_caretPos, -1), shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(HasSelection && !shift ? SelectionEnd : Step(_caretPos, +1), shift);
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(m_Text.Length, shift);
        if (Input.GetKeyDown(KeyCode.Backspace) && !readOnly)
        {
            if (HasSelection) DeleteSelection();
            else if (_caretPos > 0) Delete(Step(_caretPos, -1), _caretPos);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && !readOnly)
        {
            if (HasSelection) DeleteSelection();
            else if (_caretPos < m_Text.Length) Delete(_caretPos, Step(_caretPos, +1));
        }
    }

    // A surrogate pair is one character to the caret.
    private int Step(int pos, int dir)
    {
        int next = Math.Clamp(pos + dir, 0, m_Text.Length);
        // Landing between the two halves of a pair moves one further the same way. With a letter
        // at 0, a pair at 1 and 2 and a letter at 3, Right from 1 gives 2, then 3; Left from 3
        // gives 2, then 1.
        if (next > 0 && next < m_Text.Length && char.IsLowSurrogate(m_Text[next]) && char.IsHighSurrogate(m_Text[next - 1])) next += dir;
        return Math.Clamp(next, 0, m_Text.Length);
    }

    private void MoveCaret(int pos, bool extend)
    {
        _caretPos = pos;
        if (!extend) _anchorPos = pos;
        CaretChanged();
    }

    private void DeleteSelection() => Delete(SelectionStart, SelectionEnd);

    /// <summary>
    /// Removes the range from start up to but not including end and leaves the caret at start. The
    /// validator is not consulted, so a deletion can leave text it would not have let through as
    /// typing.
    /// </summary>
    private void Delete(int start, int end)
    {
        if (end <= start) return;
        m_Text = m_Text.Remove(start, end - start);
        _caretPos = _anchorPos = start;
        UpdateLabel();
        onValueChanged.Invoke(m_Text);
    }

    /// <summary>Inserts typed or pasted text one character at a time, each through validation and the limit.</summary>
    private void ProcessTyping(string typed, bool fromPaste = false)
    {
        if (string.IsNullOrEmpty(typed) || readOnly) return;
        // Characters that arrive while Ctrl is held belong to a shortcut and are dropped. Pasting
        // happens with Ctrl held as well, which is why it passes fromPaste.
        if (!fromPaste && CtrlHeld) return;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // Drops line breaks, tabs and other control characters, so pasted lines run together
            // into one.
            if (char.IsControl(c)) continue;
            // Both halves of a surrogate pair go in together and the index skips the second. A
            // half without its partner matches neither branch and is dropped.
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                Insert(c, typed[i + 1]);
                i++;
            }
            else if (!char.IsSurrogate(c)) Insert(c, '\0');
        }
    }

    private void Insert(char c, char low)
    {
        // Works on a copy without the selection, so a refused character leaves text and selection
        // untouched. With 1 to 3 of "12345" selected and limit 5, typing 9 makes "145" here, then
        // "1945" with the caret at 2.
        string before = HasSelection ? m_Text.Remove(SelectionStart, SelectionEnd - SelectionStart) : m_Text;
        int at = SelectionStart;
        var validator = onValidateInput ?? (m_ContentType != InputContentType.Standard ? Validate : null);
        // The validator may return a different character, which is then inserted. For a pair it is
        // shown the first half.
        if (validator != null) c = validator(before, at, c);
        if (c == '\0') return;
        string add = low != '\0' ? new string([c, low]) : c.ToString();
        // The limit counts UTF-16 units, so a pair needs two free places: with limit 5 and four
        // units held, a letter fits and a pair is refused.
        if (m_CharacterLimit > 0 && before.Length + add.Length > m_CharacterLimit) return;
        m_Text = before.Insert(at, add);
        _caretPos = _anchorPos = at + add.Length;
        UpdateLabel();
        onValueChanged.Invoke(m_Text);
    }

    private void CaretChanged()
    {
        // Restarting the blink must come before CaretVisible is asked, so that the caret shows at
        // once after a move and stays solid for the first half period.
        _blinkStart = Time.UnscaledTime;
        _caretShown = CaretVisible();
        _caret?.SetVerticesDirty();
        KeepCaretInView();
    }

    /// <summary>How far the label is moved left so that the caret of a long text stays inside the field.</summary>
    public float horizontalScroll => _scroll;

    /// <summary>
    /// Finds the smallest change of scroll that keeps the caret within the label's width. With
    /// width 100, caret width 1 and the text's end at 150, a caret at the end gives scroll 51;
    /// moving it to 20 gives scroll 20.
    /// </summary>
    private void KeepCaretInView()
    {
        if (m_TextComponent == null || m_TextComponent.IsDestroyed || m_TextComponent.font == null) return;
        if (!_focused && _scroll == 0) return;
        var rt = m_TextComponent.rectTransform;
        float scroll = 0;
        if (_focused && m_Text.Length > 0)
        {
            var gen = LayOut(out float upp);
            var r = rt.rect;
            // Layout positions are measured from the label's pivot; taking off r.X turns them into
            // distances from its left edge. A caret past the last laid-out entry uses that entry.
            float caretX = gen.characters[Math.Min(_caretPos, gen.characters.Count - 1)].cursorPos.X * upp - r.X;
            float endX = gen.characters[gen.characters.Count - 1].cursorPos.X * upp - r.X;
            // Starts from the current scroll but no further than the text's end needs, so deleting
            // from a long text pulls the label back instead of leaving a gap at the right.
            scroll = Math.Min(_scroll, Math.Max(0, endX + caretWidth - r.Width));
            if (caretX - scroll > r.Width - caretWidth) scroll = caretX - r.Width + caretWidth;
            if (caretX - scroll < 0) scroll = caretX;
        }
        if (scroll == _scroll) return;
        _scroll = scroll;
        var p = rt.anchoredPosition;
        rt.anchoredPosition = new Vector2(_labelX - scroll, p.Y);
    }

    private bool CaretVisible()
    {
        if (!_focused) return false;
        // A selection counts as steadily visible, so the highlight causes no blink rebuilds. The
        // rate test also keeps zero out of the division below.
        if (HasSelection || caretBlinkRate <= 0) return true;
        float period = 1 / caretBlinkRate;
        // Visible during the first half of each period: at 0.85 blinks per second the period is
        // about 1.18 s and the caret shows for about 0.59 s of it.
        return (Time.UnscaledTime - _blinkStart) % period < period / 2;
    }

    /// <summary>
    /// Must follow any change of m_Text: it brings the label, the placeholder, the caret mesh and
    /// the scroll into line with the string.
    /// </summary>
    private void UpdateLabel()
    {
        if (m_TextComponent != null && !m_TextComponent.IsDestroyed) m_TextComponent.text = m_Text;
        if (m_Placeholder != null && !m_Placeholder.IsDestroyed) m_Placeholder.Enabled = m_Text.Length == 0;
        _caret?.SetVerticesDirty();
        KeepCaretInView();
    }

    private void EnsureCaret()
    {
        if (_caret != null && !_caret.IsDestroyed) return;
        if (m_TextComponent == null) return;
        // A copied field brings its caret along.
        for (int i = 0; i < m_TextComponent.Transform.ChildCount; i++)
        {
            if (m_TextComponent.Transform.GetChild(i).Node.GetComponent<InputFieldCaret>() is not { } found) continue;
            _caret = found;
            // A copied caret has to be pointed at this field, or it would draw another field's
            // state.
            _caret.Field = this;
            return;
        }
        var node = new Node("Caret");
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(m_TextComponent.Transform, false);
        // Takes the label's pivot because local positions are measured from it; with another pivot
        // the caret would be drawn beside its character.
        rt.SetGeometry(Vector2.Zero, Vector2.One, m_TextComponent.rectTransform.pivot, Vector2.Zero);
        rt.anchoredPosition = Vector2.Zero;
        _caret = node.AddComponent<InputFieldCaret>();
        // Keeps the caret graphic, which lies over the text, from catching pointer hits meant for
        // the field.
        _caret.raycastTarget = false;
        _caret.Field = this;
    }

    /// <summary>Lays the text out as its label shows it; positions come back in the label's units.</summary>
    private TextGenerator LayOut(out float unitsPerPixel)
    {
        var t = m_TextComponent!;
        var r = t.rectTransform.rect;
        _layout.Populate(m_Text, t.GetGenerationSettings(new Vector2(r.Width, r.Height)));
        // Converts layout positions to label units: at 2 pixels per unit the factor is 0.5, so a
        // cursor at 40 lies at 20.
        unitsPerPixel = 1 / t.pixelsPerUnit;
        return _layout;
    }

    private int LineOf(TextGenerator gen, int index)
    {
        int line = 0;
        for (int i = 1; i < gen.lines.Count; i++)
            if (gen.lines[i].startCharIdx <= index) line = i;
        return line;
    }

    /// <summary>
    /// Called while the caret graphic builds its mesh. Adds one thin rectangle for the caret, or
    /// one rectangle per line touched by the selection.
    /// </summary>
    internal void AddCaretOrSelection(VertexHelper vh)
    {
        if (m_TextComponent == null || m_TextComponent.font == null) return;
        var gen = LayOut(out float upp);
        if (gen.lines.Count == 0 || gen.characters.Count == 0) return;
        if (!HasSelection)
        {
            if (!CaretVisible()) return;
            int line = LineOf(gen, _caretPos);
            var info = gen.lines[line];
            float x = gen.characters[Math.Min(_caretPos, gen.characters.Count - 1)].cursorPos.X * upp;
            float top = info.topY * upp, bottom = (info.topY - info.height) * upp;
            InputFieldCaret.AddRect(vh, new Vector2(x, bottom), new Vector2(x + caretWidth, top), caretColor);
            return;
        }
        int start = SelectionStart, end = Math.Min(SelectionEnd, gen.characters.Count - 1);
        int first = LineOf(gen, start), last = LineOf(gen, end);
        for (int l = first; l <= last; l++)
        {
            var info = gen.lines[l];
            int from = l == first ? start : info.startCharIdx;
            // A line before the last runs to the character just ahead of the next line's start;
            // Math.Max keeps the end from falling before the beginning.
            int to = l == last ? end : Math.Max(from, gen.lines[l + 1].startCharIdx - 1);
            float x0 = gen.characters[from].cursorPos.X * upp;
            // The selection's end is exclusive, so the last line stops at that character's left
            // edge, while earlier lines include their final character's width. With lines at 0 and
            // 6 and 2 to 8 selected, the rectangles cover 2–5 and 6–7.
            float x1 = l == last ? gen.characters[to].cursorPos.X * upp : (gen.characters[to].cursorPos.X + gen.characters[to].charWidth) * upp;
            InputFieldCaret.AddRect(vh, new Vector2(x0, (info.topY - info.height) * upp), new Vector2(x1, info.topY * upp), selectionColor);
        }
    }

    /// <summary>The caret index nearest a screen point over the label.</summary>
    private int IndexAtScreenPoint(Vector2 screen, Camera? camera)
    {
        if (m_TextComponent == null || m_TextComponent.font == null || m_Text.Length == 0) return 0;
        // If the point cannot be projected onto the label, the caret stays where it is.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_TextComponent.rectTransform, screen, camera, out var local)) return _caretPos;
        var gen = LayOut(out float upp);
        if (gen.lines.Count == 0) return 0;
        // Lines are tested from the top down. A point above the text falls on the first line, and
        // one below it keeps this default, the last.
        int line = gen.lines.Count - 1;
        for (int l = 0; l < gen.lines.Count; l++)
            if (local.Y >= (gen.lines[l].topY - gen.lines[l].height) * upp) { line = l; break; }
        int start = gen.lines[line].startCharIdx;
        int end = line + 1 < gen.lines.Count ? gen.lines[line + 1].startCharIdx : m_Text.Length;
        for (int i = start; i < end && i < gen.characters.Count; i++)
        {
            var c = gen.characters[i];
            // The middle of a character decides: one at 10 with width 8 splits at 14, so a press
            // at 13 puts the caret before it and one at 15 after it.
            if (local.X < (c.cursorPos.X + c.charWidth / 2) * upp) return i;
        }
        return end;
    }
}
