using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Shows a tree of nodes as indented rows: a node with children has a drawn arrow (pointing right
/// when collapsed, down when expanded) that expands or collapses it (a double click does too). Single, double and right clicks on a row are reported
/// with its node; a single click also selects it. Rows fill <see cref="content"/> top down, and
/// the content grows to fit them, so a scroll rect around it scrolls the tree.
/// </summary>
public class TreeView : Behaviour
{
    private readonly List<TreeViewRow> _rows = new();
    private readonly List<RaycastResult> _hits = new();
    private TreeViewNode? _root;
    [SerializeField] private RectTransform? m_Content;
    [SerializeField] private RectTransform? m_RowTemplate;
    [SerializeField] private float m_RowHeight = 24, m_Indent = 16;
    [SerializeField] private int m_FontSize = 14;
    [SerializeField] private Font? m_Font;
    [SerializeField] private Color m_TextColor = new(0.9f, 0.9f, 0.9f, 1), m_RowColor = new(1, 1, 1, 0), m_SelectedRowColor = new(0.25f, 0.45f, 0.8f, 1);
    private bool _showRoot = true;
    private bool _dirty;

    public UiEvent<TreeViewNode> onClick { get; } = new();
    public UiEvent<TreeViewNode> onDoubleClick { get; } = new();
    public UiEvent<TreeViewNode> onRightClick { get; } = new();

    /// <summary>Where the rows go; the tree view's own rectangle when none is set.</summary>
    public RectTransform? content
    {
        get => m_Content;
        set { m_Content = value; _dirty = true; }
    }

    public float rowHeight { get => m_RowHeight; set { m_RowHeight = value; _dirty = true; } }
    public float indent { get => m_Indent; set { m_Indent = value; _dirty = true; } }
    public int fontSize { get => m_FontSize; set { m_FontSize = value; _dirty = true; } }
    public Font? font { get => m_Font; set { m_Font = value; _dirty = true; } }
    public Color textColor { get => m_TextColor; set { m_TextColor = value; _dirty = true; } }
    public Color rowColor { get => m_RowColor; set { m_RowColor = value; _dirty = true; } }
    public Color selectedRowColor { get => m_SelectedRowColor; set { m_SelectedRowColor = value; _dirty = true; } }

    public TreeViewNode? root => _root;
    public TreeViewNode? selectedNode { get; private set; }

    /// <summary>The rows shown now, top to bottom.</summary>
    public IReadOnlyList<TreeViewRow> rows => _rows;

    private RectTransform Content => m_Content ?? (RectTransform)Transform;

    /// <summary>
    /// A row to copy for every node instead of the built-in look; it stays hidden itself. See
    /// <see cref="CloneTemplate"/> for the parts it may have.
    /// </summary>
    public RectTransform? rowTemplate
    {
        get => m_RowTemplate;
        set { m_RowTemplate = value; _dirty = true; }
    }

    /// <summary>Shows a new tree; the old rows go.</summary>
    public void SetRoot(TreeViewNode? root, bool showRoot = true)
    {
        _root = root;
        _showRoot = showRoot;
        if (root != null && !showRoot) root.expanded = true;
        selectedNode = null;
        Refresh();
    }

    public void Expand(TreeViewNode node) => SetExpanded(node, true);
    public void Collapse(TreeViewNode node) => SetExpanded(node, false);
    public void ToggleExpanded(TreeViewNode node) => SetExpanded(node, !node.expanded);

    private void SetExpanded(TreeViewNode node, bool expanded)
    {
        if (node.expanded == expanded) return;
        node.expanded = expanded;
        Refresh();
    }

    public void Select(TreeViewNode? node)
    {
        selectedNode = node;
        foreach (var row in _rows) row.ShowSelected(row.node == node);
    }

    /// <summary>The row showing <paramref name="node"/>, or null when it is hidden in a collapsed parent.</summary>
    public TreeViewRow? GetRow(TreeViewNode node) => _rows.Find(r => r.node == node);

    /// <summary>Rebuilds the rows from the tree now.</summary>
    public void Refresh()
    {
        _dirty = false;
        var content = Content;
        EnsureContentLayout(content);
        if (m_RowTemplate != null && !m_RowTemplate.IsDestroyed && m_RowTemplate.Node.ActiveSelf) m_RowTemplate.Node.SetActive(false);
        foreach (var row in _rows)
            if (!row.IsDestroyed) EngineObject.DestroyImmediate(row.Node);
        _rows.Clear();
        if (_root != null)
        {
            if (_showRoot) AddRows(_root, 0);
            else foreach (var c in _root.children) AddRows(c, 0);
        }
        LayoutRebuilder.MarkLayoutForRebuild(content);
    }

    private void AddRows(TreeViewNode node, int depth)
    {
        _rows.Add(CreateRow(node, depth));
        if (!node.expanded) return;
        foreach (var c in node.children) AddRows(c, depth + 1);
    }

    private void EnsureContentLayout(RectTransform content)
    {
        if (content.Node.GetComponent<VerticalLayoutGroup>() == null)
        {
            var group = content.Node.AddComponent<VerticalLayoutGroup>();
            group.childForceExpandHeight = false;
            group.childControlHeight = true;
        }
        if (content != Transform && content.Node.GetComponent<ContentSizeFitter>() == null)
            content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
    }

    private TreeViewRow CreateRow(TreeViewNode node, int depth)
    {
        var rowNode = m_RowTemplate != null && !m_RowTemplate.IsDestroyed ? CloneTemplate(node, depth, out var background, out var arrow)
            : BuildRow(node, depth, out background, out arrow);
        rowNode.Name = "Row " + node.text;
        if (background != null) background.color = node == selectedNode ? selectedRowColor : rowColor;
        var row = rowNode.AddComponent<TreeViewRow>();
        row.Init(this, node, background, arrow);
        return row;
    }

    private Node BuildRow(TreeViewNode node, int depth, out Image background, out RectTransform? arrowRect)
    {
        var rowNode = new Node("Row");
        var rt = rowNode.AddComponent<RectTransform>();
        rt.SetParent(Content, false);
        background = rowNode.AddComponent<Image>();
        rowNode.AddComponent<LayoutElement>().preferredHeight = rowHeight;

        float left = 4 + depth * indent;
        arrowRect = null;
        if (node.hasChildren)
        {
            var arrow = Child<ArrowIcon>(rt, "Arrow", left, indent);
            arrow.direction = Expander(node);
            arrow.size = Math.Min(0.7f, fontSize * 0.6f / Math.Max(1, Math.Min(indent, rowHeight)));
            arrow.color = textColor;
            arrow.raycastTarget = false;
            arrowRect = arrow.rectTransform;
        }
        left += indent;
        if (node.icon != null)
        {
            var icon = Child<Image>(rt, "Icon", left, rowHeight - 4);
            icon.sprite = node.icon;
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            left += rowHeight;
        }
        Label(rt, "Label", node.text, left, -1);
        return rowNode;
    }

    /// <summary>
    /// A row copied from the template: its image is the background, its "Label" text (or first text)
    /// shows the node, an "Arrow" part the expansion state (an <see cref="ArrowIcon"/> turns, a text
    /// reads "-" or "+") and an "Icon" image the node's picture; the parts move right by the row's depth.
    /// </summary>
    private Node CloneTemplate(TreeViewNode node, int depth, out Image? background, out RectTransform? arrowRect)
    {
        var template = m_RowTemplate!;
        var rowNode = Node.Instantiate(template.Node, Content);
        rowNode.SetActive(true);
        background = rowNode.GetComponent<Image>();
        if (rowNode.GetComponent<LayoutElement>() == null) rowNode.AddComponent<LayoutElement>().preferredHeight = template.rect.Height;
        float shift = depth * indent;
        var texts = rowNode.GetComponentsInChildren<Text>(true);
        var label = texts.Find(t => t.Node.Name == "Label") ?? texts.Find(t => t.Node.Name != "Arrow");
        var arrowIcon = rowNode.GetComponentsInChildren<ArrowIcon>(true).Find(a => a.Node.Name == "Arrow");
        Graphic? arrow = arrowIcon ?? (Graphic?)texts.Find(t => t.Node.Name == "Arrow");
        var icon = rowNode.GetComponentsInChildren<Image>(true).Find(i => i.Node.Name == "Icon");
        if (label != null)
        {
            label.text = node.text;
            Indent(label.rectTransform, shift);
        }
        arrowRect = null;
        if (arrow != null)
        {
            if (arrowIcon != null) arrowIcon.direction = Expander(node);
            else ((Text)arrow).text = node.expanded ? "-" : "+";
            arrow.Node.SetActive(node.hasChildren);
            Indent(arrow.rectTransform, shift);
            if (node.hasChildren) arrowRect = arrow.rectTransform;
        }
        if (icon != null)
        {
            icon.sprite = node.icon;
            icon.Node.SetActive(node.icon != null);
            Indent(icon.rectTransform, shift);
        }
        return rowNode;
    }

    private static ArrowIcon.Direction Expander(TreeViewNode node) => node.expanded ? ArrowIcon.Direction.Down : ArrowIcon.Direction.Right;

    private static void Indent(RectTransform rt, float shift)
    {
        if (shift == 0) return;
        // Stretched parts keep their right edge; fixed-width parts move whole.
        if (rt.anchorMin.X != rt.anchorMax.X) rt.offsetMin += new Vector2(shift, 0);
        else rt.anchoredPosition += new Vector2(shift, 0);
    }

    private Text Label(RectTransform row, string name, string text, float left, float width)
    {
        var label = Child<Text>(row, name, left, width);
        label.text = text;
        label.fontSize = fontSize;
        label.color = textColor;
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // A row as high as its text must still show it, whatever the canvas scale rounds the line to.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.supportRichText = false;
        label.raycastTarget = false;
        if (font != null) label.font = font;
        return label;
    }

    /// <summary>A child from <paramref name="left"/>, <paramref name="width"/> wide (negative: to the row's right edge), full height.</summary>
    private static T Child<T>(RectTransform row, string name, float left, float width) where T : Component, new()
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(row, false);
        if (width < 0)
        {
            rt.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero);
            rt.offsetMin = new Vector2(left, 0);
            rt.offsetMax = new Vector2(-2, 0);
        }
        else
        {
            rt.SetGeometry(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(width, 0));
            rt.anchoredPosition = new Vector2(left, 0);
        }
        return node.AddComponent<T>();
    }

    internal void RowClicked(TreeViewRow row, PointerEventData eventData, bool onArrow)
    {
        var node = row.node;
        if (onArrow && node.hasChildren)
        {
            ToggleExpanded(node);
            return;
        }
        if (eventData.clickCount >= 2)
        {
            onDoubleClick.Invoke(node);
            if (node.hasChildren) ToggleExpanded(node);
            return;
        }
        Select(node);
        onClick.Invoke(node);
    }

    protected internal override void Update()
    {
        if (_dirty) Refresh();
        // Pointer events carry the left button only; the right button is looked up here.
        if (!Input.GetMouseButtonDown(1) || EventSystem.current is not { } es) return;
        var data = new PointerEventData(es) { position = Input.MousePosition, button = PointerButton.Right };
        es.RaycastAll(data, _hits);
        if (_hits.Count == 0) return;
        for (var t = _hits[0].node?.Transform; t != null; t = t.Parent)
        {
            if (t.Node.GetComponent<TreeViewRow>() is { } row && _rows.Contains(row))
            {
                onRightClick.Invoke(row.node);
                break;
            }
        }
        _hits.Clear();
    }
}
