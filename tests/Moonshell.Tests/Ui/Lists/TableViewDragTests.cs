using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// The table view's list dragged by the mouse through the event system: the scroll area moves the
/// content, the view only follows. Either the view sits on the content with the scroll area on the
/// list's root, or it sits on the root, beside its viewport, and brings the scroll area itself.
/// </summary>
public class TableViewDragTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_the_list_up_rebinds_the_window_without_new_items(bool viewOnContent)
    {
        using var host = new HeadlessHost(1280, 720);
        using var env = new ScriptEnv();
        var canvas = Moonshell.Tests.Api.ApiFixture.InteractiveCanvas();

        // A 300 × 400 list in the middle of the screen: x 490–790, y 160–560 from the bottom.
        var root = new Node("List");
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SetParent(canvas.Transform, false);
        rootRect.sizeDelta = new Vector2(300, 400);
        root.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f);
        var viewport = new Node("Viewport").AddComponent<RectTransform>();
        viewport.SetParent(rootRect, false);
        viewport.sizeDelta = new Vector2(300, 400);
        var content = new Node("Content").AddComponent<RectTransform>();
        content.SetParent(viewport, false);
        var template = new Node("Item").AddComponent<RectTransform>();
        template.SetParent(rootRect, false);
        template.Node.AddComponent<Image>();
        ScrollRect? scroll = null;
        if (viewOnContent)
        {
            scroll = root.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.viewport = viewport;
        }
        var view = (viewOnContent ? content.Node : root).AddComponent<TableView>();
        view.maskView = viewport;
        view.moveContainer = content;
        view.minItem = template.Node.AddComponent<TableItem>();
        view.buseloadani = false;
        var rendered = new List<int>();
        view.ItemRendered = (_, index, _) => rendered.Add(index);
        root.SetActive(true);
        Assert.Same(scroll ?? root.GetComponent<ScrollRect>(), view.mScrollComponent);
        view.mScrollComponent!.inertia = false;
        host.Step();
        env.DoString("records = {} for i = 1, 50 do records[i] = { } end", "records");
        view.SetDatas(env.Globals.Get<ScriptTable>("records"), breset: true);
        host.Step();
        rendered.Clear();

        host.Input.MousePosition = new Vector2(640, 200);
        host.Step();
        host.Input.SetMouseButton(0, true);
        host.Step();
        for (var y = 220; y <= 470; y += 10)
        {
            host.Input.MousePosition = new Vector2(640, y);
            host.Step();
        }
        host.Input.SetMouseButton(0, false);
        host.StepFrames(3);

        // The drag begins once the pointer has left its press point, at y = 220.
        Assert.Equal(250, content.LocalPosition.Y, 0.01f);
        Assert.Equal(2, view.currFirstIndex);
        Assert.Equal([7, 8], rendered);
        Assert.Equal(6, view.pool.Count);
        Assert.Equal(6, content.ChildCount);
        Assert.All(view.pool, item => Assert.Same(content, item.Transform.Parent));
    }
}
