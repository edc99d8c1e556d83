/*
 * Copies node trees with Node.Instantiate and compares the settings on the copied components with
 * those authored on the source. The first test covers the button, drag arbiter and input limit
 * inside a list, including a reference from the item to its own list. The second covers the two
 * size fitters on a parent and a child. Runtime state and listeners are filled in before copying,
 * so that their absence in the copy is a real result.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Controls;
using Moonshell.Ui.Fitting;

namespace Moonshell.Tests.Ui.Controls;

/// <summary>Copies (and node templates) carry the controls' authored settings, not their listeners or gesture state.</summary>
public sealed class InputControlCopyTests : InputControlsFixture
{
    [Fact]
    public void A_copied_list_keeps_button_drag_and_limit_settings_with_inner_references()
    {
        // The item is a child of the list and refers back to it, so a copy of the list contains
        // both ends of that reference.
        var list = Add<Image>(CanvasRect, "list", Vector2.Zero, new Vector2(300, 300));
        var scroll = list.Node.AddComponent<ScrollRectEx>();
        var item = Add<Image>(list.Transform, "item", Vector2.Zero, new Vector2(100, 40));
        var button = item.Node.AddComponent<ButtonEx>();
        button.longPressNeedTime = 500;
        button.passEvent = true;
        button.btnAnim = false;
        // An empty listener is enough: it makes the source's count nonzero, so the zero asserted
        // on the copy shows that listeners stay behind.
        button.onExClick.AddListener(() => { });
        var drag = item.Node.AddComponent<DragOperate>();
        drag.rootScroll = scroll;
        drag.dragdir = 2;
        // This marks a drag as taken on the source. The copy must start with it false, or it would
        // begin life in the middle of a gesture.
        drag.beffect = true;
        var limit = item.Node.AddComponent<InputLimit>();
        limit.MaxLimit = 20;
        limit.canSpChar = true;

        var copy = Node.Instantiate(list.Node, CanvasRect);
        var copiedItem = copy.Transform.Find("item")!.Node;

        var b = copiedItem.GetComponent<ButtonEx>()!;
        Assert.Equal((500, true, false), (b.longPressNeedTime, b.passEvent, b.btnAnim));
        Assert.Equal(0, b.onExClick.ListenerCount);
        var d = copiedItem.GetComponent<DragOperate>()!;
        // The reference has to point to the scroll area in the copy. If it still pointed to the
        // source list, dragging the copied item would act on the wrong one.
        Assert.Same(copy.GetComponent<ScrollRectEx>(), d.rootScroll);
        Assert.Equal((2, false), (d.dragdir, d.beffect));
        var l = copiedItem.GetComponent<InputLimit>()!;
        Assert.Equal((20, true), (l.MaxLimit, l.canSpChar));
    }

    [Fact]
    public void Copied_fitters_keep_their_modes_and_limits()
    {
        var rt = Rect(CanvasRect, "panel", Vector2.Zero, new Vector2(10, 10));
        var parent = rt.Node.AddComponent<ContentSizeFilterParent>();
        parent.size = ContentSizeFilterParent.SizeMode.Max;
        parent.fit = ContentSizeFilterParent.FitMode.Both;
        parent.interval = 4;
        parent.minWidth = 30;
        // The child fitter sits inside the panel, so copying the panel has to carry settings on
        // nested nodes as well as on the root.
        var child = Rect(rt, "child", Vector2.Zero, Vector2.One).Node.AddComponent<ContentSizeFilterChild>();
        child.horizontalFit = FitMode.MinSize;
        child.maxSize = 55;

        var copy = Node.Instantiate(rt.Node, CanvasRect);

        var p = copy.GetComponent<ContentSizeFilterParent>()!;
        // The limits were assigned as whole numbers but are floats, hence the 4f and 30f in the
        // expected tuple.
        Assert.Equal((ContentSizeFilterParent.SizeMode.Max, ContentSizeFilterParent.FitMode.Both, 4f, 30f), (p.size, p.fit, p.interval, p.minWidth));
        var c = copy.Transform.Find("child")!.Node.GetComponent<ContentSizeFilterChild>()!;
        Assert.Equal((FitMode.MinSize, 55f), (c.horizontalFit, c.maxSize));
    }
}
