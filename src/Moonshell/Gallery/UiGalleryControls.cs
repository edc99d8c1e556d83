/*
 * Builds the working controls of the gallery under the canvas root that UiGalleryScene.Build hands
 * over, along with that scene's rounded panel texture. Build turns the texture into one sliced
 * sprite, makes the status and echo labels, and passes a local Report delegate to each control's
 * builder; Layouts gets none because nothing in it reacts to input. Each builder creates the
 * visible nodes first, then adds the control component, points it at those nodes and attaches
 * listeners. State such as the click count lives in variables captured by the listeners, so it
 * belongs to one Build call.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>
/// The gallery's controls and layouts, in the free space on the right and along the bottom: an
/// input field whose finished text is echoed, a dropdown, a toggle group, a slider, a button, a
/// scroll list with a scroll bar, a file-like tree, and horizontal and grid layout groups.
/// Every control reports what it did on one status line.
/// </summary>
public static class UiGalleryControls
{
    /// <summary>Rectangles in pixels from the top-left of a 1280 × 720 screen, for window tests.</summary>
    public static readonly Rect InputRect = new(820, 142, 300, 34);
    public static readonly Rect EchoRect = new(820, 296, 450, 22);
    public static readonly Rect ButtonRect = new(1130, 142, 130, 34);
    public static readonly Rect ClickCountRect = new(1130, 186, 130, 30);
    /// <summary>
    /// The tree's panel ends at 500 + 205 = 705, inside the 720-high layout; Tree relies on this
    /// height to show every row.
    /// </summary>
    public static readonly Rect TreeRect = new(1136, 500, 136, 205);
    public static readonly Color EchoColor = new(0.45f, 1f, 0.55f);
    /// <summary>
    /// Shared by the echo label's starting text, its later updates and the status line, so a
    /// finished but empty entry shows just this prefix.
    /// </summary>
    public const string EchoPrefix = "Entered: ";

    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Light = new(0.93f, 0.94f, 0.96f);
    private static readonly Color Accent = new(0.3f, 0.55f, 0.95f);

    public static void Build(Transform root, Texture2D panel)
    {
        // The 16-pixel borders must enclose the texture's rounded corners. The gallery passes a
        // 48-pixel panel with radius 14, so the corners fit and a 16-pixel middle is left to
        // stretch.
        var rounded = Sprite.Create(panel, 100, new Vector4(16, 16, 16, 16));
        var status = Label(root, "Control Status", new Rect(820, 322, 450, 20), "Use the controls above", 14, new Color(0.65f, 0.7f, 0.8f));
        var echo = Label(root, "Echo", EchoRect, EchoPrefix, 16, EchoColor);
        // Captures the status label, so the builders need only a delegate. The label holds the
        // latest message alone; the log keeps the earlier ones.
        void Report(string s)
        {
            status.text = s;
            Log.Info("Gallery: " + s);
        }

        UiGalleryScene.Caption(root, "Controls", 820, 120);
        InputField(root, rounded, echo, Report);
        ClickButton(root, rounded, Report);
        Dropdown(root, rounded, Report);
        Toggles(root, Report);
        Slider(root, rounded, Report);
        ScrollList(root, rounded, Report);
        Tree(root, rounded, Report);
        Layouts(root, rounded);
    }

    /// <summary>
    /// The visible text and the hint are two labels over the same area, both children of the
    /// background, and the InputField component on the background is given both. Typing goes to the
    /// status line, while the echo label changes only when editing ends.
    /// </summary>
    private static void InputField(Transform root, Sprite rounded, Text echo, Action<string> report)
    {
        var background = Panel(root, "Input Field", InputRect, rounded, Light);
        // Long text scrolls sideways inside the field; the mask keeps it there.
        background.Node.AddComponent<RectMask2D>();
        // Inset by 8 on each side: the 300-wide field leaves 284 for text.
        var text = Label(background.Transform, "Text", new Rect(8, 0, InputRect.Width - 16, InputRect.Height), "", 18, Dark);
        text.alignment = TextAnchor.MiddleLeft;
        // Without overflow a long entry would wrap onto a second line instead of running on
        // sideways under the mask.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Label(background.Transform, "Placeholder", new Rect(8, 0, InputRect.Width - 16, InputRect.Height), "Type here, 中文也行…", 18, new Color(0.5f, 0.5f, 0.55f));
        hint.alignment = TextAnchor.MiddleLeft;
        hint.fontStyle = FontStyle.Italic;
        var field = background.Node.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 80;
        field.onValueChanged.AddListener(t => report("Typing: " + t));
        // Runs when an edit finishes, not on each keystroke, so the echo keeps the previous entry
        // while a new one is being typed.
        field.onEndEdit.AddListener(t =>
        {
            echo.text = EchoPrefix + t;
            report(EchoPrefix + t);
        });
    }

    /// <summary>
    /// The count is a local captured by the click listener, so it lasts as long as the button does
    /// and starts at 0 for each Build.
    /// </summary>
    private static void ClickButton(Transform root, Sprite rounded, Action<string> report)
    {
        var image = Panel(root, "Count Button", ButtonRect, rounded, Accent);
        var label = Label(image.Transform, "Label", new Rect(0, 0, ButtonRect.Width, ButtonRect.Height), "Add one", 16, Color.White);
        label.alignment = TextAnchor.MiddleCenter;
        var count = Label(root, "Click Count", ClickCountRect, "Count: 0", 16, Color.White);
        count.alignment = TextAnchor.MiddleCenter;
        var button = image.Node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() =>
        {
            // Counts before formatting, so the first click shows "Count: 1".
            clicks++;
            count.text = string.Create(CultureInfo.InvariantCulture, $"Count: {clicks}");
            report(count.text);
        });
    }

    /// <summary>
    /// The caption label starts empty and is handed to the dropdown before the options are added,
    /// leaving the component to show the chosen option in it.
    /// </summary>
    private static void Dropdown(Transform root, Sprite rounded, Action<string> report)
    {
        var r = new Rect(820, 186, 200, 30);
        var background = Panel(root, "Dropdown", r, rounded, Light);
        var caption = Label(background.Transform, "Caption", new Rect(8, 0, r.Width - 30, r.Height), "", 16, Dark);
        caption.alignment = TextAnchor.MiddleLeft;
        // Takes x from 174 to 194 of the 200-wide box, leaving 6 at the right edge.
        var arrow = UiBuilder.Place<ArrowIcon>(background.Transform, "Arrow", new Rect(r.Width - 26, 0, 20, r.Height));
        arrow.direction = ArrowIcon.Direction.Down;
        arrow.color = Dark;
        arrow.raycastTarget = false;
        var dropdown = background.Node.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["Sword", "Shield", "Potion", "地图"]);
        // Looks the text up when the event fires, so it follows the option list as it is then. The
        // index counts from zero: picking "Shield" reports "Dropdown chose 1: Shield".
        dropdown.onValueChanged.AddListener(i => report(string.Create(CultureInfo.InvariantCulture, $"Dropdown chose {i}: {dropdown.options[i].text}")));
    }

    /// <summary>
    /// Makes three toggles that share one ToggleGroup, so that choosing one replaces another. The
    /// boxes take the clicks; the check marks and the words beside them are not raycast targets.
    /// </summary>
    private static void Toggles(Transform root, Action<string> report)
    {
        var groupNode = UiBuilder.Place<RectTransform>(root, "Toggle Group", new Rect(820, 226, 300, 24));
        var group = groupNode.Node.AddComponent<ToggleGroup>();
        string[] names = ["Easy", "Normal", "Hard"];
        for (int i = 0; i < names.Length; i++)
        {
            // Each toggle has a 100-wide slot: box from 0 to 20, label from 26 to 96. Three slots
            // fill the group's width of 300, so a fourth name needs a wider group.
            var box = UiBuilder.Place<Image>(groupNode, "Toggle " + names[i], new Rect(i * 100, 2, 20, 20));
            box.color = Light;
            var check = UiBuilder.Place<Image>(box.Transform, "Check", new Rect(4, 4, 12, 12));
            check.color = Accent;
            check.raycastTarget = false;
            var label = Label(groupNode, "Label " + names[i], new Rect(i * 100 + 26, 0, 70, 24), names[i], 15, Color.White);
            label.alignment = TextAnchor.MiddleLeft;
            var toggle = box.Node.AddComponent<Toggle>();
            toggle.graphic = check;
            toggle.group = group;
            // Starts on "Normal". The listener is added afterwards, so this assignment is not
            // reported as a choice.
            toggle.isOn = i == 1;
            // The listener needs its own copy. A lambda using names[i] would share the loop
            // variable, which is 3 once the loop ends and so out of range.
            string name = names[i];
            // Ignores the toggle that goes off, so moving from Normal to Hard reports only
            // "Difficulty: Hard".
            toggle.onValueChanged.AddListener(on => { if (on) report("Difficulty: " + name); });
        }
    }

    /// <summary>
    /// The track carries the Slider component, which positions the fill and the handle through
    /// their rectangles. The number is written only by the change listener, which is why the
    /// starting value is assigned last.
    /// </summary>
    private static void Slider(Transform root, Sprite rounded, Action<string> report)
    {
        var r = new Rect(820, 262, 250, 20);
        var track = Panel(root, "Slider", r, rounded, new Color(0.3f, 0.33f, 0.4f));
        var fill = UiBuilder.Place<Image>(track.Transform, "Fill", new Rect(0, 0, r.Width, r.Height));
        fill.sprite = rounded;
        fill.type = ImageType.Sliced;
        fill.color = Accent;
        fill.raycastTarget = false;
        // Size is relative to the anchors here, so zero makes the fill exactly as large as the
        // anchored span the slider gives it.
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = UiBuilder.Place<RectTransform>(track.Transform, "Handle Area", new Rect(0, 0, r.Width, r.Height));
        // Stretches over the track but 20 narrower, which is the handle's width. The handle's
        // centre therefore travels from 10 to 240 on the 250-wide track, and its edges stop at the
        // track's ends.
        handleArea.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20, 0));
        handleArea.anchoredPosition = Vector2.Zero;
        var handle = UiBuilder.Place<Image>(handleArea, "Handle", new Rect(0, 0, 20, 26));
        handle.sprite = rounded;
        handle.type = ImageType.Sliced;
        handle.color = Color.White;
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // With the height stretched to the 20-high area, the extra 6 makes the handle 26 high, so
        // it stands out 3 above and below the track.
        handle.rectTransform.sizeDelta = new Vector2(20, 6);
        var value = Label(root, "Slider Value", new Rect(1080, 258, 120, 28), "", 16, Color.White);
        var slider = track.Node.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.onValueChanged.AddListener(v =>
        {
            value.text = string.Create(CultureInfo.InvariantCulture, $"Volume {v:0}");
            report("Slider moved");
        });
        // Comes after the range, so that 40 lies within it, and after the listener, so that the
        // change event can fill the empty value label.
        slider.value = 40;
    }

    /// <summary>
    /// A masked view holds a content column that sizes itself to its rows; the ScrollRect then
    /// moves that column, and the scroll bar is linked last.
    /// </summary>
    private static void ScrollList(Transform root, Sprite rounded, Action<string> report)
    {
        UiGalleryScene.Caption(root, "Scroll list", 998, 478);
        var r = new Rect(998, 500, 120, 205);
        var view = Panel(root, "Scroll View", r, rounded, new Color(1, 1, 1, 0.06f));
        view.Node.AddComponent<RectMask2D>();
        var content = UiBuilder.Place<RectTransform>(view.Transform, "Content", new Rect(0, 0, r.Width, 10));
        // Anchored to the view's top edge across its full width, with the pivot at the top, so the
        // content grows downwards as its height changes and the first row stays at the top.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 10));
        content.anchoredPosition = Vector2.Zero;
        var column = content.Node.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(4, 4, 4, 4);
        column.spacing = 4;
        // Keeps rows at their preferred height instead of sharing out spare space among them.
        column.childForceExpandHeight = false;
        // Replaces the starting height of 10 with what the column needs: 30 rows of 26, 29 gaps of
        // 4 and 8 of padding make 904, against a view of 205.
        content.Node.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 30; i++)
        {
            var row = UiBuilder.Place<Image>(content, "Row " + i.ToString(CultureInfo.InvariantCulture), new Rect(0, 0, 10, 10));
            row.sprite = rounded;
            row.type = ImageType.Sliced;
            row.color = i % 2 == 0 ? new Color(0.22f, 0.26f, 0.36f) : new Color(0.18f, 0.21f, 0.3f);
            // The layout group sizes the row from this, so the 10 × 10 given at creation is only a
            // starting size.
            row.Node.AddComponent<LayoutElement>().preferredHeight = 26;
            var label = Label(row.Transform, "Label", new Rect(6, 0, 104, 26), string.Create(CultureInfo.InvariantCulture, $"Item {i} 第{i}项"), 13, Color.White);
            label.alignment = TextAnchor.MiddleLeft;
            // Replaces the fixed rectangle with one that follows the row's width, 6 in from each
            // side.
            label.rectTransform.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12, 0));
            label.rectTransform.anchoredPosition = Vector2.Zero;
            var button = row.Node.AddComponent<Button>();
            // Copied for the listener: capturing i itself would make every row report item 31, its
            // value after the loop.
            int index = i;
            button.onClick.AddListener(() => report(string.Create(CultureInfo.InvariantCulture, $"Picked item {index}")));
        }
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;

        // A child of the root and not of the view, so the view's mask does not clip it. It fits
        // the gap between the list, ending at 1118, and the tree, starting at 1136.
        var barTrack = Panel(root, "Scrollbar", new Rect(1120, 500, 10, 205), rounded, new Color(1, 1, 1, 0.1f));
        var handle = UiBuilder.Place<Image>(barTrack.Transform, "Handle", new Rect(0, 0, 10, 40));
        handle.sprite = rounded;
        handle.type = ImageType.Sliced;
        handle.color = new Color(0.7f, 0.75f, 0.85f);
        handle.rectTransform.sizeDelta = Vector2.Zero;
        var bar = barTrack.Node.AddComponent<Scrollbar>();
        bar.handleRect = handle.rectTransform;
        bar.direction = SlideDirection.BottomToTop;
        scroll.verticalScrollbar = bar;
    }

    /// <summary>
    /// Sets up the TreeView and its scrolling first, then builds the node hierarchy and hands it
    /// over by its root. A node carries a display name and a path, and the listeners report the
    /// path, such as "Tree: levels/world1/level2.json".
    /// </summary>
    private static void Tree(Transform root, Sprite rounded, Action<string> report)
    {
        UiGalleryScene.Caption(root, "Tree view", 1136, 478);
        var r = TreeRect;
        var view = Panel(root, "Tree View", r, rounded, new Color(1, 1, 1, 0.06f));
        view.Node.AddComponent<RectMask2D>();
        var content = UiBuilder.Place<RectTransform>(view.Transform, "Content", new Rect(0, 0, r.Width, 10));
        // The same top-anchored shape as the scroll list's content, so rows opening below do not
        // shift those above.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 10));
        content.anchoredPosition = Vector2.Zero;
        var tree = view.Node.AddComponent<TreeView>();
        tree.content = content;
        // Short rows, so the tree fits its panel even with every folder open.
        tree.rowHeight = 18;
        tree.indent = 12;
        tree.fontSize = 13;
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;

        // Fully open, the tree has 11 rows: this root, two folders, their 3 and 4 files, and the
        // notes. At 18 each that is 198, within the panel's 205; one more row would exceed it and
        // need scrolling.
        var levels = new TreeViewNode("levels", "levels") { expanded = true };
        // AddChild returns the child node, which lets the loop below add files to it.
        var world1 = levels.AddChild(new TreeViewNode("world1", "levels/world1") { expanded = true });
        for (int i = 1; i <= 3; i++) world1.AddChild(new TreeViewNode($"level{i}.json", $"levels/world1/level{i}.json"));
        var world2 = levels.AddChild(new TreeViewNode("world2", "levels/world2"));
        for (int i = 1; i <= 4; i++) world2.AddChild(new TreeViewNode($"关卡{i}.json", $"levels/world2/关卡{i}.json"));
        levels.AddChild(new TreeViewNode("notes.txt", "levels/notes.txt"));
        // Called once the hierarchy is complete and the row settings above are in place.
        tree.SetRoot(levels);
        tree.onClick.AddListener(n => report("Tree: " + n.data));
        tree.onDoubleClick.AddListener(n => report("Tree opened: " + n.data));
        tree.onRightClick.AddListener(n => report("Tree menu: " + n.data));
    }

    /// <summary>
    /// Shows two layout groups placing their children: a row whose cells are measured from their
    /// text, and a grid of fixed cells. The 10 × 10 rectangles given to the children are starting
    /// sizes that the groups override.
    /// </summary>
    private static void Layouts(Transform root, Sprite rounded)
    {
        UiGalleryScene.Caption(root, "Horizontal layout", 40, 652);
        var row = UiBuilder.Place<Image>(root, "Horizontal Layout", new Rect(40, 674, 500, 36));
        row.color = new Color(1, 1, 1, 0.05f);
        var h = row.Node.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(4, 4, 4, 4);
        h.spacing = 6;
        // Leaves spare width to cells that ask for it, here only the last.
        h.childForceExpandWidth = false;
        string[] words = ["Fits", "its text", "and", "this one is flexible"];
        for (int i = 0; i < words.Length; i++)
        {
            var cell = UiBuilder.Place<Image>(row.Transform, "Cell " + words[i], new Rect(0, 0, 10, 10));
            cell.sprite = rounded;
            cell.type = ImageType.Sliced;
            // The divisor is the number of words less one, so the blend runs from 0 to 1; change
            // it along with the words.
            cell.color = Color.Lerp(new Color(0.9f, 0.5f, 0.3f), new Color(0.4f, 0.6f, 0.95f), i / 3f);
            var label = Label(cell.Transform, "Label", new Rect(0, 0, 10, 10), words[i], 14, Color.White);
            label.alignment = TextAnchor.MiddleCenter;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            // Stretches the label over its cell, so the text stays centred whatever width the
            // layout gives.
            label.rectTransform.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
            label.rectTransform.anchoredPosition = Vector2.Zero;
            var element = cell.Node.AddComponent<LayoutElement>();
            // Read after the text, font size and overflow mode are set, since the measured width
            // depends on them. The 16 leaves 8 on each side of the word.
            element.preferredWidth = label.preferredWidth + 16;
            // The last cell takes what remains of the 474 left for cells after 8 of padding and
            // three gaps of 6.
            if (i == words.Length - 1) element.flexibleWidth = 1;
        }

        UiGalleryScene.Caption(root, "Grid layout", 560, 652);
        var grid = UiBuilder.Place<Image>(root, "Grid Layout", new Rect(560, 674, 220, 40));
        grid.color = new Color(1, 1, 1, 0.05f);
        var g = grid.Node.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(24, 16);
        g.spacing = new Vector2(3, 3);
        g.padding = new RectOffset(2, 2, 2, 2);
        g.constraint = GridConstraint.FixedRowCount;
        // Two rows give the 14 cells seven columns: 7 × 24 + 6 × 3 + 4 = 190 wide and 2 × 16 + 3 +
        // 4 = 39 high, within the 220 × 40 panel.
        g.constraintCount = 2;
        // Fills column by column, so cells 0 and 1 form the first column and the colour blend runs
        // from left to right.
        g.startAxis = GridAxis.Vertical;
        for (int i = 0; i < 14; i++)
        {
            var cell = UiBuilder.Place<Image>(grid.Transform, "Grid Cell " + i.ToString(CultureInfo.InvariantCulture), new Rect(0, 0, 10, 10));
            cell.color = Color.Lerp(new Color(0.3f, 0.8f, 0.6f), new Color(0.9f, 0.8f, 0.3f), i / 13f);
            cell.raycastTarget = false;
        }
    }

    /// <summary>
    /// Needs a sprite with borders, as sliced drawing keeps the corners at their size while the
    /// middle stretches. The image stays a raycast target, so controls added to its node receive
    /// the pointer.
    /// </summary>
    private static Image Panel(Transform parent, string name, Rect r, Sprite rounded, Color color)
    {
        var image = UiBuilder.Place<Image>(parent, name, r);
        image.sprite = rounded;
        image.type = ImageType.Sliced;
        image.color = color;
        return image;
    }

    private static Text Label(Transform parent, string name, Rect r, string text, int size, Color color)
    {
        var label = UiBuilder.Place<Text>(parent, name, r);
        label.text = text;
        label.fontSize = size;
        label.color = color;
        // Lets clicks on a caption reach the control behind it.
        label.raycastTarget = false;
        return label;
    }
}
