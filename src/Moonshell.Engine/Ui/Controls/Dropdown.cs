/*
 * Keeps a list of options and a chosen index, and builds the open list from new nodes each time it
 * is shown instead of keeping a hidden one. A click or submit reaches Show, which puts a
 * full-screen blocker under the root canvas and the list under the dropdown itself. A row's button
 * leads to OnSelectItem, which closes the list and then sets the value; the blocker's button leads
 * straight to Hide. Value changes pass through Set, which clamps, updates the caption and then
 * notifies. The _list field doubles as the open state, so Show and Hide must keep it, _blocker and
 * _items in step.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Shows the chosen one of a list of options. A click opens the list below it, drawn above
/// everything else; choosing an option or clicking anywhere outside the list closes it.
/// <see cref="onValueChanged"/> fires with the 0-based index when the choice changes.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: its text and an optional picture.</summary>
    [Serializable]
    public sealed class OptionData
    {
        [SerializeField] private string m_Text = "";
        [SerializeField] private Sprite? m_Image;

        public OptionData() { }

        public OptionData(string text, Sprite? image = null)
        {
            // A null text is stored as empty, as in the setter, because the text goes on into node
            // names and labels.
            m_Text = text ?? "";
            m_Image = image;
        }

        public string text { get => m_Text; set => m_Text = value ?? ""; }
        public Sprite? image { get => m_Image; set => m_Image = value; }
    }

    /// <summary>Sorting order of the open list; the blocker that catches outside clicks sits just under it.</summary>
    public const int ListSortingOrder = 30000;

    [SerializeField] private List<OptionData> m_Options = new();
    /// <summary>
    /// Set keeps this within the options, or at 0 when there are none. Removing options through the
    /// options list does not adjust it, so it can point past the end until the next Set or
    /// ClearOptions.
    /// </summary>
    [SerializeField] private int m_Value;
    [SerializeField] private Text? m_CaptionText;
    [SerializeField] private Image? m_CaptionImage;
    /// <summary>
    /// Sizes and colours are read only while Show builds the list; changing them leaves an open
    /// list as it is and takes effect at the next opening.
    /// </summary>
    [SerializeField] private float m_ItemHeight = 30, m_MaxListHeight = 200;
    [SerializeField] private Color m_ListColor = new(1, 1, 1, 1), m_ItemTextColor = new(0.1f, 0.1f, 0.1f, 1), m_SelectedItemColor = new(0.78f, 0.87f, 1f, 1);
    private Node? _list, _blocker;
    private readonly List<Button> _items = new();

    public UiEvent<int> onValueChanged { get; } = new();

    public Text? captionText { get => m_CaptionText; set { m_CaptionText = value; RefreshShownValue(); } }
    public Image? captionImage { get => m_CaptionImage; set { m_CaptionImage = value; RefreshShownValue(); } }

    /// <summary>Height of one row of the open list.</summary>
    public float itemHeight { get => m_ItemHeight; set => m_ItemHeight = value; }

    /// <summary>Tallest the open list grows; beyond it the rows scroll.</summary>
    public float maxListHeight { get => m_MaxListHeight; set => m_MaxListHeight = value; }

    public Color listColor { get => m_ListColor; set => m_ListColor = value; }
    public Color itemTextColor { get => m_ItemTextColor; set => m_ItemTextColor = value; }
    public Color selectedItemColor { get => m_SelectedItemColor; set => m_SelectedItemColor = value; }

    /// <summary>
    /// This is the live list, not a copy. After editing it directly, call RefreshShownValue, since
    /// nothing here notices the change.
    /// </summary>
    public List<OptionData> options => m_Options;

    public bool IsExpanded => _list != null;

    /// <summary>The open list's node while it is open.</summary>
    public Node? listNode => _list;

    /// <summary>The rows of the open list, one button per option.</summary>
    public IReadOnlyList<Button> listItems => _items;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0, where
        // Math.Clamp would throw because its maximum would be -1.
        int v = m_Options.Count == 0 ? 0 : Math.Clamp(input, 0, m_Options.Count - 1);
        // Setting the current index again neither notifies nor refreshes the caption, even if that
        // option's text was edited meanwhile.
        if (v == m_Value) return;
        m_Value = v;
        RefreshShownValue();
        // Listeners run last, so they already see the new value and caption.
        if (notify) onValueChanged.Invoke(m_Value);
    }

    /// <summary>Puts the chosen option's text and picture on the caption.</summary>
    public void RefreshShownValue()
    {
        // An index past the end, as with an empty list, blanks the caption instead of throwing.
        var option = m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (captionText != null && !captionText.IsDestroyed) captionText.text = option?.text ?? "";
        if (captionImage != null && !captionImage.IsDestroyed)
        {
            captionImage.sprite = option?.image;
            // The image is switched off when the option has no picture, so no empty graphic is
            // drawn in its place.
            captionImage.Enabled = option?.image != null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) m_Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        m_Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        // The index is reset without raising onValueChanged.
        m_Value = 0;
        RefreshShownValue();
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        // The blocker hangs under the root canvas, not under the dropdown, so it would stay behind
        // and go on catching clicks if it were not removed here.
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list of options under the dropdown.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || m_Options.Count == 0) return;
        var canvas = Canvas.FindFor(Transform);
        if (canvas == null) return;
        var root = canvas.rootCanvas;

        // The blocker stretches over the whole root canvas. Its image is fully transparent but
        // gives the pointer something to hit, and its button turns that hit into Hide.
        _blocker = new Node("Blocker");
        var blockerRect = _blocker.AddComponent<RectTransform>();
        blockerRect.SetParent(root.Transform, false);
        blockerRect.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        blockerRect.anchoredPosition = Vector2.Zero;
        OwnCanvas(_blocker, ListSortingOrder - 1);
        _blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // The list shows at most maxListHeight of rows; longer lists scroll, starting at the chosen row.
        float rowsHeight = itemHeight * m_Options.Count + 4;
        _list = new Node("Dropdown List");
        var listRect = _list.AddComponent<RectTransform>();
        listRect.SetParent(Transform, false);
        // Anchored to the dropdown's bottom edge with its pivot at the top, the list is as wide as
        // the dropdown and hangs downwards. The height is capped but leaves room for at least one
        // row height: with the default sizes, 3 options give 94 and 10 options give 200 instead of
        // 304.
        listRect.SetGeometry(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, Math.Min(rowsHeight, Math.Max(itemHeight, maxListHeight))));
        listRect.anchoredPosition = new Vector2(0, -2);
        OwnCanvas(_list, ListSortingOrder);
        _list.AddComponent<Image>().color = listColor;
        _list.AddComponent<RectMask2D>();

        var content = new Node("Content").AddComponent<RectTransform>();
        content.SetParent(listRect, false);
        // Pinned to the top of the list, the content grows downwards. The 4 units in rowsHeight
        // beyond the rows are the group's top and bottom padding of 2 each.
        content.SetGeometry(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, rowsHeight));
        content.anchoredPosition = Vector2.Zero;
        var group = content.Node.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(2, 2, 2, 2);
        group.childForceExpandHeight = false;
        content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        int fontSize = captionText?.fontSize ?? 14;
        for (int i = 0; i < m_Options.Count; i++) _items.Add(CreateItem(content, i, fontSize));
        // Layout is forced now because the scroll position set below depends on the content's
        // final height.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        var scroll = _list.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = itemHeight;
        // Position 1 is the top and 0 the bottom: with 5 options, index 1 gives 0.75. A single
        // option is skipped, as it would divide zero by zero.
        if (m_Options.Count > 1) scroll.verticalNormalizedPosition = 1 - m_Value / (float)(m_Options.Count - 1);
    }

    /// <summary>
    /// Overriding the sorting makes the node's subtree draw as a canvas of its own, outside its
    /// parent's order, and the raycaster lets that canvas take pointer hits.
    /// </summary>
    private static void OwnCanvas(Node node, int order)
    {
        var c = node.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = order;
        node.AddComponent<GraphicRaycaster>();
    }

    private Button CreateItem(RectTransform list, int index, int fontSize)
    {
        var option = m_Options[index];
        var node = new Node("Item " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + option.text);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(list, false);
        var background = node.AddComponent<Image>();
        background.color = index == m_Value ? selectedItemColor : listColor;
        node.AddComponent<LayoutElement>().preferredHeight = itemHeight;
        var button = node.AddComponent<Button>();
        // The lambda captures this call's own index parameter, so each row reports its own number.
        button.onClick.AddListener(() => OnSelectItem(index));

        float textLeft = 8;
        if (option.image != null)
        {
            // The picture sits in a square at the row's left: with a height of 30 it spans 4 to 28
            // across and is inset by 3 above and below, making 24 by 24. The label then starts at
            // 38 instead of 8.
            var picture = Child<Image>(rt, "Image", new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 3), new Vector2(4 + itemHeight - 6, -3));
            picture.sprite = option.image;
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            textLeft += itemHeight;
        }
        var label = Child<Text>(rt, "Label", Vector2.Zero, Vector2.One, new Vector2(textLeft, 0), new Vector2(-4, 0));
        label.text = option.text;
        label.fontSize = fontSize;
        label.color = itemTextColor;
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Label and picture ignore the pointer, leaving the row's background to take the hit.
        label.raycastTarget = false;
        if (captionText?.font is { } font) label.font = font;
        return button;
    }

    /// <summary>
    /// Creates a child node whose offsets are distances from its anchors. They are set after
    /// SetGeometry, replacing the zero size given there.
    /// </summary>
    private static T Child<T>(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) where T : Component, new()
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetGeometry(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return node.AddComponent<T>();
    }

    private void OnSelectItem(int index)
    {
        // Closing first means that listeners of onValueChanged find the dropdown closed and may
        // open it again. Picking the current option only closes the list.
        Hide();
        value = index;
    }

    /// <summary>Closes the list; its nodes go at the end of the frame.</summary>
    public void Hide()
    {
        // Calling this while closed does nothing. Clearing the fields at once makes IsExpanded
        // false and allows a new Show in the same frame, before the old nodes are gone.
        _items.Clear();
        if (_list != null && !_list.IsDestroyed) EngineObject.Destroy(_list);
        if (_blocker != null && !_blocker.IsDestroyed) EngineObject.Destroy(_blocker);
        _list = _blocker = null;
    }
}
