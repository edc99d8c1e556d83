using System.Globalization;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Gallery;

/// <summary>
/// Two table views over records made by a Lua chunk: a vertical list of 1,000 rows on the left and a
/// sideways grid of 600 tiles in three rows on the right, each with a handful of pooled items. Drag
/// or wheel to scroll; the buttons jump, animated, to a record. Laid out for 1280 × 720. Each list is
/// a scroll area on its frame with the table view on the scrolled content, so the items are the
/// view's children and a drag on them reaches the scroll area.
/// </summary>
public static class TableViewDemoScene
{
    public const string Name = "tableview-demo";

    public const int ListRecords = 1000, GridRecords = 600;

    private static readonly Color Backdrop = new(0.09f, 0.11f, 0.16f);
    private static readonly Color Panel = new(0.15f, 0.18f, 0.25f);
    private static readonly Color Accent = new(0.24f, 0.55f, 0.86f);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var root = UiGalleryScene.CreateCanvas("TableView Demo Canvas");

        var background = UiBuilder.Place<Image>(root, "Background", new Rect(0, 0, 1280, 720));
        background.color = Backdrop;
        background.raycastTarget = false;
        Label(root, "Title", new Rect(40, 14, 900, 44), "Table view: 1,000 rows and 600 tiles, a few items each", 28);
        UiGalleryScene.Caption(root, "A list of 1,000 records: drag or scroll the wheel", 40, 62);
        UiGalleryScene.Caption(root, "A sideways grid of 600 records in three rows", 500, 62);

        var records = root.Node.AddComponent<DemoRecords>();
        var list = Table(root, "List", new Rect(40, 90, 420, 560), AttachDirDef.AttachTop, new Vector2(360, 64), records.Make(ListRecords, "Row"));
        list.padding = new Vector2(10, 8);
        var grid = Table(root, "Grid", new Rect(500, 90, 740, 450), AttachDirDef.AttachLeft, new Vector2(130, 130), records.Make(GridRecords, "Tile"));
        grid.columnCount = 3;
        grid.padding = new Vector2(12, 12);

        JumpButton(root, new Rect(500, 570, 230, 44), "List to row 500", () => list.ScrollToIndex(499, 1));
        JumpButton(root, new Rect(750, 570, 230, 44), "Grid to tile 300", () => grid.ScrollToIndex(299, 1));
        JumpButton(root, new Rect(1000, 570, 240, 44), "Both back to the start", () =>
        {
            list.ScrollToIndex(0, 1);
            grid.ScrollToIndex(0, 1);
        });
    }

    private static TableView Table(Transform root, string name, Rect area, AttachDirDef dir, Vector2 itemSize, ScriptTable? records)
    {
        var frame = UiBuilder.Place<Image>(root, name, area);
        frame.color = Panel;
        var node = frame.Node;

        var viewport = UiBuilder.Place<RectMask2D>(node.Transform, "Viewport", new Rect(0, 0, area.Width, area.Height)).Node.GetComponent<RectTransform>()!;
        var content = new Node("Content").AddComponent<RectTransform>();
        content.SetParent(viewport, false);

        var template = UiBuilder.Place<Image>(node.Transform, "Item", new Rect(0, 0, itemSize.X, itemSize.Y));
        template.color = Accent;
        var label = Label(template.Transform, "Label", new Rect(0, 0, itemSize.X, itemSize.Y), "", 22);
        label.alignment = TextAnchor.MiddleCenter;
        var item = template.Node.AddComponent<TableItem>();
        item.names.Add("label");
        item.monos.Add(label);
        item.names.Add("swatch");
        item.monos.Add(template);
        // Items are placed by their centres.
        template.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        node.SetActive(false);
        var scroll = node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        var view = content.Node.AddComponent<TableView>();
        view.mScrollComponent = scroll;
        view.maskView = viewport;
        view.moveContainer = content;
        view.minItem = item;
        view.mAttachDir = dir;
        view.ItemRendered = Render;
        node.SetActive(true);
        view.SetDatas(records, breset: true);
        return view;
    }

    private static void Render(int id, int index, ScriptTable record)
    {
        if (GameNode.GetGameObject(id)?.GetComponent<TableItem>() is not { } item) return;
        if (item.GetMono("label") is Text label) label.text = record.Get<string>("name") ?? "";
        if (item.GetMono("swatch") is Image swatch) swatch.color = Swatch(record.Get<double>("hue"));
    }

    /// <summary>An item's colour: from blue (hue 0) to a warm red (hue 1); record i has hue (i mod 10) / 9.</summary>
    public static Color Swatch(double hue) => new(0.25f + 0.5f * (float)hue, 0.45f, 0.85f - 0.5f * (float)hue);

    private static void JumpButton(Transform root, Rect r, string caption, Action onClick)
    {
        var image = UiBuilder.Place<Image>(root, caption, r);
        image.color = Accent;
        var text = Label(image.Transform, "Label", new Rect(0, 0, r.Width, r.Height), caption, 18);
        text.alignment = TextAnchor.MiddleCenter;
        image.Node.AddComponent<Button>().onClick.AddListener(onClick);
    }

    private static Text Label(Transform parent, string name, Rect r, string text, int size)
    {
        var label = UiBuilder.Place<Text>(parent, name, r);
        label.text = text;
        label.fontSize = size;
        label.color = Color.White;
        label.raycastTarget = false;
        return label;
    }
}

/// <summary>The demo's script environment, which holds the records; closed with the scene.</summary>
public sealed class DemoRecords : Behaviour
{
    private ScriptEnv? env;

    /// <summary>A Lua sequence of <paramref name="count"/> records { name, hue }.</summary>
    public ScriptTable? Make(int count, string prefix)
    {
        env ??= new ScriptEnv();
        var chunk = string.Create(CultureInfo.InvariantCulture,
            $"local t = {{}} for i = 1, {count} do t[i] = {{ name = '{prefix} ' .. i, hue = (i % 10) / 9 }} end return t");
        using var make = env.LoadString(chunk, "records");
        return make?.Invoke() is [ScriptTable records, ..] ? records : null;
    }

    protected override void OnDestroy()
    {
        env?.Dispose();
        env = null;
    }
}
