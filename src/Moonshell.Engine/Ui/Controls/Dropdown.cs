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
    public sealed class OptionData(string text = "", Sprite? image = null)
    {
        public string text { get; set; } = text;
        public Sprite? image { get; set; } = image;
    }

    /// <summary>Sorting order of the open list; the blocker that catches outside clicks sits just under it.</summary>
    public const int ListSortingOrder = 30000;

    readonly List<OptionData> _options = new();
    int _value;
    Node? _list, _blocker;
    readonly List<Button> _items = new();

    public UiEvent<int> onValueChanged { get; } = new();

    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }

    /// <summary>Height of one row of the open list.</summary>
    public float itemHeight { get; set; } = 30;

    /// <summary>Tallest the open list grows; beyond it the rows scroll.</summary>
    public float maxListHeight { get; set; } = 200;

    public Color listColor { get; set; } = new(1, 1, 1, 1);
    public Color itemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1);
    public Color selectedItemColor { get; set; } = new(0.78f, 0.87f, 1f, 1);

    public List<OptionData> options => _options;

    public bool IsExpanded => _list != null;

    /// <summary>The open list's node while it is open.</summary>
    public Node? listNode => _list;

    /// <summary>The rows of the open list, one button per option.</summary>
    public IReadOnlyList<Button> listItems => _items;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool notify)
    {
        int v = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    /// <summary>Puts the chosen option's text and picture on the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value < _options.Count ? _options[_value] : null;
        if (captionText != null && !captionText.IsDestroyed) captionText.text = option?.text ?? "";
        if (captionImage != null && !captionImage.IsDestroyed)
        {
            captionImage.sprite = option?.image;
            captionImage.Enabled = option?.image != null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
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
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || _options.Count == 0) return;
        var canvas = Canvas.FindFor(Transform);
        if (canvas == null) return;
        var root = canvas.rootCanvas;

        _blocker = new Node("Blocker");
        var blockerRect = _blocker.AddComponent<RectTransform>();
        blockerRect.SetParent(root.Transform, false);
        blockerRect.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        blockerRect.anchoredPosition = Vector2.Zero;
        OwnCanvas(_blocker, ListSortingOrder - 1);
        _blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // The list shows at most maxListHeight of rows; longer lists scroll, starting at the chosen row.
        float rowsHeight = itemHeight * _options.Count + 4;
        _list = new Node("Dropdown List");
        var listRect = _list.AddComponent<RectTransform>();
        listRect.SetParent(Transform, false);
        listRect.SetGeometry(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, Math.Min(rowsHeight, Math.Max(itemHeight, maxListHeight))));
        listRect.anchoredPosition = new Vector2(0, -2);
        OwnCanvas(_list, ListSortingOrder);
        _list.AddComponent<Image>().color = listColor;
        _list.AddComponent<RectMask2D>();

        var content = new Node("Content").AddComponent<RectTransform>();
        content.SetParent(listRect, false);
        content.SetGeometry(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, rowsHeight));
        content.anchoredPosition = Vector2.Zero;
        var group = content.Node.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(2, 2, 2, 2);
        group.childForceExpandHeight = false;
        content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        int fontSize = captionText?.fontSize ?? 14;
        for (int i = 0; i < _options.Count; i++) _items.Add(CreateItem(content, i, fontSize));
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        var scroll = _list.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = itemHeight;
        if (_options.Count > 1) scroll.verticalNormalizedPosition = 1 - _value / (float)(_options.Count - 1);
    }

    static void OwnCanvas(Node node, int order)
    {
        var c = node.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = order;
        node.AddComponent<GraphicRaycaster>();
    }

    Button CreateItem(RectTransform list, int index, int fontSize)
    {
        var option = _options[index];
        var node = new Node("Item " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + option.text);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(list, false);
        var background = node.AddComponent<Image>();
        background.color = index == _value ? selectedItemColor : listColor;
        node.AddComponent<LayoutElement>().preferredHeight = itemHeight;
        var button = node.AddComponent<Button>();
        button.onClick.AddListener(() => OnSelectItem(index));

        float textLeft = 8;
        if (option.image != null)
        {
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
        label.raycastTarget = false;
        if (captionText?.font is { } font) label.font = font;
        return button;
    }

    static T Child<T>(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) where T : Component, new()
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetGeometry(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return node.AddComponent<T>();
    }

    void OnSelectItem(int index)
    {
        Hide();
        value = index;
    }

    /// <summary>Closes the list; its nodes go at the end of the frame.</summary>
    public void Hide()
    {
        _items.Clear();
        if (_list != null && !_list.IsDestroyed) EngineObject.Destroy(_list);
        if (_blocker != null && !_blocker.IsDestroyed) EngineObject.Destroy(_blocker);
        _list = _blocker = null;
    }
}
