using System.Globalization;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Tests.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// A table view on the headless host: a viewport of the given size holding the content, a template
/// item, an "empty" node, and a Lua environment for the records. The scroll area sits on the root; the
/// view sits on the root beside it or, with <c>viewOnContent</c>, on the content node. Every create
/// and render is recorded. The view's node is registered as Lua global <c>tv</c>. Frames are a tenth of a second.
/// </summary>
public sealed class TableViewFixture : IDisposable
{
    public const double Frame = 0.1;

    public TableViewFixture(AttachDirDef dir = AttachDirDef.AttachTop, float viewWidth = 300, float viewHeight = 400,
        float itemWidth = 100, float itemHeight = 100, int columns = 1, bool loadAnimation = false, Action<TableView>? configure = null,
        bool viewOnContent = false)
    {
        Host = new HeadlessHost();
        Lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();

        Root = new Node("Table");
        Root.SetActive(false);
        Root.AddComponent<RectTransform>().sizeDelta = new Vector2(viewWidth, viewHeight);

        var viewportNode = new Node("Viewport");
        Viewport = viewportNode.AddComponent<RectTransform>();
        Viewport.Transform.SetParent(Root.Transform, false);
        Viewport.sizeDelta = new Vector2(viewWidth, viewHeight);

        var contentNode = new Node("Content");
        Content = contentNode.AddComponent<RectTransform>();
        Content.Transform.SetParent(Viewport.Transform, false);

        var itemNode = new Node("Item");
        var itemRect = itemNode.AddComponent<RectTransform>();
        itemRect.Transform.SetParent(Root.Transform, false);
        itemRect.sizeDelta = new Vector2(itemWidth, itemHeight);
        Template = itemNode.AddComponent<TableItem>();

        Empty = new Node("Empty");
        Empty.AddComponent<RectTransform>().Transform.SetParent(Root.Transform, false);

        Scroll = Root.AddComponent<ScrollRect>();
        Scroll.content = Content;
        Scroll.viewport = Viewport;
        // Tests place the content themselves; no spring should move it back.
        Scroll.movementType = MovementType.Unrestricted;

        View = (viewOnContent ? contentNode : Root).AddComponent<TableView>();
        View.maskView = Viewport;
        View.moveContainer = Content;
        View.minItem = Template;
        View.emptyTipObject = Empty;
        View.mAttachDir = dir;
        View.columnCount = columns;
        View.buseloadani = loadAnimation;
        View.ItemCreated = (id, index) => Creates.Add((id, index));
        View.ItemRendered = (id, index, record) => Renders.Add((id, index, record.Get<long>("tag")));
        configure?.Invoke(View);
        Root.SetActive(true);
        Lua.Run($"tv = {GameNode.CheckId(View.Node)}");
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public ScriptFixture Lua { get; }

    public Node Root { get; }

    public RectTransform Viewport { get; }

    public RectTransform Content { get; }

    public TableItem Template { get; }

    public Node Empty { get; }

    public TableView View { get; }

    public ScrollRect Scroll { get; }

    public List<(int Id, int Index)> Creates { get; } = new();

    /// <summary>Renders with the record's "tag" field.</summary>
    public List<(int Id, int Index, long Tag)> Renders { get; } = new();

    /// <summary>A Lua table of <paramref name="count"/> records { tag = i } (1-based i), kept as global <c>records</c>.</summary>
    public ScriptTable Records(int count)
    {
        Lua.Run($"records = {{}} for i = 1, {count.ToString(CultureInfo.InvariantCulture)} do records[i] = {{ tag = i }} end");
        return Lua.Env.Globals.Get<ScriptTable>("records")!;
    }

    public ScriptTable Table(string luaExpression)
    {
        Lua.Run("records = " + luaExpression);
        return Lua.Env.Globals.Get<ScriptTable>("records")!;
    }

    /// <summary>Sets <paramref name="count"/> records and runs the frame that renders them.</summary>
    public void Fill(int count, bool reset = true)
    {
        View.SetDatas(Records(count), reset);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Moves the content along the scroll axis by <paramref name="offset"/> from where it began, as a drag would.</summary>
    public void ScrollTo(float offset)
    {
        Content.LocalPosition = View.mAttachDir switch
        {
            AttachDirDef.AttachTop => new Vector3(0, offset, 0),
            AttachDirDef.AttachBottom => new Vector3(0, -offset, 0),
            AttachDirDef.AttachLeft => new Vector3(-offset, 0, 0),
            _ => new Vector3(offset, 0, 0),
        };
    }

    /// <summary>The record indexes (0-based) the pool shows, in ascending order, free slots left out.</summary>
    public int[] Bound() => View.poolIndexes.Where(i => i >= 0 && i < View.recordCount).Order().ToArray();

    public int ContentChildren => Content.Transform.ChildCount;

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
