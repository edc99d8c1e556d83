/*
 * Loads the table view demo and checks that a long list is shown by a small pool of reused items.
 * It inspects the pool at the start, jumps far down the list, and checks that the same number of
 * items now shows other records.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Gallery;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Gallery;

public class TableViewDemoSceneTests
{
    [Fact]
    public void The_demo_shows_its_records_with_a_few_items_and_jumps()
    {
        using var host = new HeadlessHost(1280, 720);
        TableViewDemoScene.Register();
        SceneManager.LoadSceneNow(TableViewDemoScene.Name);
        host.StepFrames(30);

        var list = Node.Find("List")!.GetComponentInChildren<TableView>()!;
        var grid = Node.Find("Grid")!.GetComponentInChildren<TableView>()!;
        // The views sit on their contents, beside the scroll areas of their frames.
        Assert.Same(Node.Find("List")!.GetComponent<ScrollRect>(), list.mScrollComponent);
        Assert.Same(list.mScrollComponent!.content, list.Transform);
        Assert.All(list.pool, i => Assert.Same(list.Transform, i.Transform.Parent));
        Assert.Equal(TableViewDemoScene.ListRecords, list.recordCount);
        Assert.Equal(10, list.pool.Count);
        Assert.Equal(24, grid.pool.Count);
        // Pool order need not match row order, so the item is looked up by the index it currently
        // shows.
        var first = list.pool.First(i => list.GetIndex(i) == 0);
        Assert.Equal("Row 1", ((Text)first.GetMono("label")!).text);

        list.ScrollToIndex(499, 1);
        host.StepFrames(40);

        // Labels count from 1 and indices from 0, so "Row 500" is index 499, the jump's target.
        // The first index is 498, one row before it.
        Assert.Equal(498, list.currFirstIndex);
        Assert.Contains(list.pool, i => ((Text)i.GetMono("label")!).text == "Row 500");
        Assert.Equal(10, list.pool.Count);
    }
}
