/*
 * Draws a live node tree and a field list as two text labels, and lets the keyboard change both.
 * Each frame Update handles F11, hands other keys to Keys, and rebuilds the rows at a fixed
 * interval; LateUpdate then moves the outline. Select is the hub: it reloads the fields, resets
 * the edit state and redraws both labels. ShowTree and ShowFields only render from the shared
 * rows, selection, focus and edit buffer, so a change to any of these must be followed by the
 * matching call. Awake must have built the labels and edges first.
 */
using System.Numerics;
using System.Text;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>
/// The node inspector of a development run, toggled by F11: the live node tree of every loaded scene
/// (Up and Down select a node), the selected node's components with their saved fields (Tab moves
/// between tree and fields), and the node outlined in the game view. A number, colour, vector or toggle
/// is edited in place: Enter takes typed text (a colour as "r g b a", 0 to 1), Space flips a toggle.
/// </summary>
public sealed class NodeInspector : Behaviour
{
    private const int TreeRows = 22;
    private const int FieldRows = 20;
    private const float TreeRefreshSeconds = 0.5f;
    private static readonly Color Outline = new(1f, 0.85f, 0.1f, 1f);

    private readonly List<(Node Node, int Depth)> _rows = [];
    private readonly List<InspectorField> _fields = [];
    /// <summary>
    /// Filled by Build in the order ShowOutline places them: bottom, top, left, right.
    /// </summary>
    private readonly RectTransform[] _outline = new RectTransform[4];
    private RectTransform _panel = null!;
    private Text _treeText = null!;
    private Text _fieldText = null!;
    private double _treeShownAt = double.NegativeInfinity;
    /// <summary>
    /// The text being typed for the field at FieldIndex. Null means no edit is open; an empty
    /// string is still an open edit.
    /// </summary>
    private string? _editing;
    private string? _message;

    /// <summary>
    /// Read from the panel itself, so there is no separate flag to keep in step.
    /// </summary>
    public bool IsOpen => _panel.Node.ActiveSelf;

    /// <summary>The tree as listed, parents before children, each with its depth.</summary>
    public IReadOnlyList<(Node Node, int Depth)> Rows => _rows;

    /// <summary>
    /// Can refer to a destroyed node until the next RefreshTree drops it, so users check
    /// Node.IsAlive before touching it.
    /// </summary>
    public Node? Selected { get; private set; }

    /// <summary>The saved fields of the selected node's components.</summary>
    public IReadOnlyList<InspectorField> Fields => _fields;

    public int FieldIndex { get; private set; }

    /// <summary>Whether Up and Down move through the fields rather than the tree.</summary>
    public bool FieldsFocused { get; private set; }

    /// <summary>The outline's screen rectangle (pixels, bottom-left origin), while a node is selected.</summary>
    public Rect? OutlineRect { get; private set; }

    public string TreeText => _treeText.text;

    public string FieldText => _fieldText.text;

    protected override void Awake()
    {
        // Build comes first because the next two calls use the panel and the edges it creates.
        Build();
        _panel.Node.SetActive(false);
        ShowOutline(null);
    }

    /// <summary>Opens the inspector; refused (false) outside a development run.</summary>
    public bool Open()
    {
        if (!DevTools.Enabled) return false;
        _panel.Node.SetActive(true);
        RefreshTree();
        return true;
    }

    public void Close()
    {
        _panel.Node.SetActive(false);
        // Drops half-typed text, while the selection and focus stay for the next opening.
        _editing = null;
        // The edges hang from this node, not from the panel, so hiding the panel alone would leave
        // them on screen.
        ShowOutline(null);
    }

    public void Select(Node? node)
    {
        Selected = node;
        _fields.Clear();
        // Null or a destroyed node leaves the list empty, and the labels are still redrawn.
        if (node is not null && Node.IsAlive(node)) _fields.AddRange(InspectorField.Of(node));
        FieldIndex = 0;
        _editing = null;
        _message = null;
        ShowFields();
        ShowTree();
    }

    /// <summary>Sets the selected node's field <paramref name="index"/> from typed text, as Enter does.</summary>
    public bool Edit(int index, string text)
    {
        // The index must lie within Fields, otherwise the list throws. The label is redrawn
        // whether or not the text was accepted, so the error or the new value shows.
        var ok = _fields[index].TrySet(text, out var error);
        _message = error;
        ShowFields();
        return ok;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11))
        {
            if (IsOpen) Close();
            else Open();
            return;
        }
        if (!IsOpen) return;
        // An open console on the same node gets the keyboard to itself; the tree below still
        // refreshes.
        if (GetComponent<DevConsole>() is not { IsOpen: true }) Keys();
        if (Time.UnscaledTimeExact - _treeShownAt >= TreeRefreshSeconds) RefreshTree();
    }

    // The outline follows the node after layout has placed it this frame.
    protected override void LateUpdate()
    {
        // A selected node that is inactive or destroyed has no rectangle, so its outline is
        // hidden.
        if (IsOpen) ShowOutline(Selected is { } node && Node.IsAlive(node) && node.ActiveInHierarchy ? ScreenRect(node) : null);
    }

    private void Keys()
    {
        // An open edit takes all keys: until Enter or Escape ends it, Tab, Space and the arrows
        // cannot move the focus or selection.
        if (_editing is not null)
        {
            // Control characters, such as the ones for Enter and Backspace, are kept out of the
            // text; those keys are handled separately below.
            foreach (var c in Input.InputString)
                if (c >= ' ' && c != '\u007f') _editing += c;
            if (Input.GetKeyDown(KeyCode.Backspace) && _editing.Length > 0) _editing = _editing[..^1];
            if (Input.GetKeyDown(KeyCode.Escape)) _editing = null;
            else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            {
                var text = _editing;
                // Cleared before Edit so that its redraw shows the field's stored value, not the
                // typing buffer.
                _editing = null;
                Edit(FieldIndex, text);
                return;
            }
            ShowFields();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            // Focus enters the fields only when there are some, but can leave them even when the
            // list is empty.
            FieldsFocused = !FieldsFocused && _fields.Count > 0;
            ShowFields();
            ShowTree();
        }
        var step = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (FieldsFocused)
        {
            if (step != 0 && _fields.Count > 0)
            {
                FieldIndex = Math.Clamp(FieldIndex + step, 0, _fields.Count - 1);
                ShowFields();
            }
            if (_fields.Count == 0) return;
            if (Input.GetKeyDown(KeyCode.Space) && _fields[FieldIndex].IsToggle)
            {
                _fields[FieldIndex].Toggle();
                ShowFields();
            }
            else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && _fields[FieldIndex].IsEditable)
            {
                // Editing starts from the field's present text, so a small correction needs no
                // retyping.
                _editing = _fields[FieldIndex].Text;
                ShowFields();
            }
        }
        else if (step != 0 && _rows.Count > 0)
        {
            // A selection that is not listed gives -1, and either arrow then picks the first row.
            // Otherwise the step stops at both ends of the list.
            var at = _rows.FindIndex(r => r.Node == Selected);
            Select(_rows[Math.Clamp(at < 0 ? 0 : at + step, 0, _rows.Count - 1)].Node);
        }
    }

    /// <summary>Lists the loaded scenes' nodes again (the game makes and destroys them all the time), keeping the selection.</summary>
    public void RefreshTree()
    {
        _treeShownAt = Time.UnscaledTimeExact;
        _rows.Clear();
        // The inspector's own scene is added in case the loaded ones lack it, and Distinct keeps
        // it from being listed twice. The loop below skips the inspector's own root.
        var scenes = SceneManager.LoadedScenes.Append(Node.Scene).Distinct();
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                if (root != Node && Node.IsAlive(root)) Add(root.Transform, 0);
        // Done after the rows are rebuilt, because Select redraws the tree from them.
        if (Selected is not null && !Node.IsAlive(Selected)) Select(null);
        ShowTree();

        void Add(Transform t, int depth)
        {
            _rows.Add((t.Node, depth));
            for (var i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), depth + 1);
        }
    }

    private void ShowTree()
    {
        var at = Math.Max(0, _rows.FindIndex(r => r.Node == Selected));
        // Keeps the selection near the middle of the window, except at the ends. With 50 rows,
        // selecting 30 gives first = 19; selecting 45 gives 34, clamped to 28, so the last 22 rows
        // show.
        var first = Math.Clamp(at - TreeRows / 2, 0, Math.Max(0, _rows.Count - TreeRows));
        var sb = new StringBuilder(FieldsFocused ? "Nodes (Tab: tree)\n" : "<color=#FFD919>Nodes</color> (Up/Down, Tab: fields)\n");
        for (var i = first; i < Math.Min(_rows.Count, first + TreeRows); i++)
        {
            var (node, depth) = _rows[i];
            var line = new string(' ', depth * 2) + DevUi.Plain(node.Name) + (node.ActiveInHierarchy ? "" : " (inactive)");
            sb.Append(node == Selected ? "<color=#FFD919>> " + line + "</color>" : "  " + line).Append('\n');
        }
        _treeText.text = sb.ToString();
    }

    private void ShowFields()
    {
        var sb = new StringBuilder();
        if (Selected is null)
        {
            _fieldText.text = "Select a node";
            return;
        }
        sb.Append(FieldsFocused ? "<color=#FFD919>Fields</color> (Enter: edit, Space: toggle)\n" : "Fields\n");
        var first = Math.Clamp(FieldIndex - FieldRows / 2, 0, Math.Max(0, _fields.Count - FieldRows));
        // Starting from null gives the first visible field its component heading even when
        // scrolling begins midway through that component. Headings are not counted in FieldRows.
        Component? component = null;
        for (var i = first; i < Math.Min(_fields.Count, first + FieldRows); i++)
        {
            var field = _fields[i];
            if (field.Component != component)
            {
                component = field.Component;
                sb.Append("<color=#9CDCFE>").Append(component.GetType().Name).Append("</color>\n");
            }
            var value = i == FieldIndex && _editing is not null ? "[" + DevUi.Plain(_editing) + "_]" : DevUi.Plain(field.Text);
            var line = "  " + field.Name + " = " + value;
            // The focused field's highlight takes precedence over the grey of fields that cannot
            // be edited.
            sb.Append(FieldsFocused && i == FieldIndex ? "<color=#FFD919>" + line + "</color>" : field.IsEditable ? line : "<color=#8A93A0>" + line + "</color>").Append('\n');
        }
        if (_fields.Count == 0) sb.Append("  (no saved fields)\n");
        if (_message is not null) sb.Append("<color=#F07178>").Append(DevUi.Plain(_message)).Append("</color>\n");
        _fieldText.text = sb.ToString();
    }

    /// <summary>Where the node is on the screen: its rect for UI nodes, a small square at its position seen by the main camera otherwise.</summary>
    private static Rect? ScreenRect(Node node)
    {
        if (node.Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var canvas = Canvas.FindFor(rect)?.rootCanvas;
            // An overlay canvas is already in screen space, so it is projected without a camera.
            var camera = canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera ?? Camera.Main;
            // Starting at the opposite extremes lets the first corner set both bounds. The result
            // is the upright box around the corners, even for a rotated rect.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        if (Camera.Main is not { } main) return null;
        var at = RectTransformUtility.WorldToScreenPoint(main, node.Transform.Position);
        // Centres the 16-pixel square: a point at (100, 50) gives a corner at (92, 42).
        return new Rect(at.X - 8, at.Y - 8, 16, 16);
    }

    private void ShowOutline(Rect? r)
    {
        OutlineRect = r;
        foreach (var edge in _outline) edge.Node.SetActive(r is not null);
        if (r is not { } b) return;
        const float w = 2;
        // The edges lie just outside the rectangle, and the horizontal ones run past it to fill
        // the corners. For x 100, y 50, width 40, height 20, the bottom edge starts at (98, 48)
        // and is 44 by 2.
        Place(_outline[0], b.X - w, b.Y - w, b.Width + 2 * w, w);
        Place(_outline[1], b.X - w, b.Y + b.Height, b.Width + 2 * w, w);
        Place(_outline[2], b.X - w, b.Y, w, b.Height);
        Place(_outline[3], b.X + b.Width, b.Y, w, b.Height);

        static void Place(RectTransform edge, float x, float y, float width, float height)
        {
            edge.anchoredPosition = new Vector2(x, y);
            edge.sizeDelta = new Vector2(width, height);
        }
    }

    private void Build()
    {
        _panel = DevUi.Area(Transform, "Inspector", new Vector2(0.62f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        DevUi.Box(_panel, DevUi.Panel);
        _treeText = DevUi.Label(DevUi.Area(_panel, "Tree", new Vector2(0, 0.5f), Vector2.One, new Vector2(10, 4), new Vector2(-10, -8)),
            DevConsole.FontSize, DevUi.Bright);
        _treeText.horizontalOverflow = HorizontalWrapMode.Overflow;
        _fieldText = DevUi.Label(DevUi.Area(_panel, "Fields", Vector2.Zero, new Vector2(1, 0.5f), new Vector2(10, 8), new Vector2(-10, -4)),
            DevConsole.FontSize, DevUi.Bright);
        _fieldText.horizontalOverflow = HorizontalWrapMode.Overflow;
        for (var i = 0; i < _outline.Length; i++)
        {
            var edge = DevUi.Area(Transform, "Outline " + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // With anchors and pivot at the bottom left, anchoredPosition is the edge's lower-left
            // corner, as Place expects.
            edge.pivot = Vector2.Zero;
            DevUi.Box(edge, Outline);
            _outline[i] = edge;
        }
        ShowFields();
    }
}
