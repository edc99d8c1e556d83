/*
 * Checks the geometry a table view works out: record positions, content size, column count and
 * scroll axes. Settings go in through the fixture's configure callback, which runs before the root
 * is activated, so they are in place when the view starts. Tests that need positions then fill it
 * with records. Positions are item centres, and the attach direction decides the sign of the
 * scroll axis.
 */
using System.Numerics;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Where a table view places its records, how big its content gets, and how many columns it works out.</summary>
public class TableViewLayoutTests
{
    /// <summary>
    /// All six values differ, so a mixed-up margin or gap changes the expected sums.
    /// </summary>
    private static void Margins(Moonshell.Ui.Lists.TableView v)
    {
        v.mleft = 10;
        v.mright = 4;
        v.mtop = 20;
        v.mbottom = 6;
        v.padding = new Vector2(5, 8);
    }

    // Two columns of 100 × 100 items with margins (10, 4, 20, 6) and gaps (5, 8): records 0, 1 and 2.
    [Theory]
    [InlineData(AttachDirDef.AttachTop, 61, -78, 166, -78, 61, -186)]
    [InlineData(AttachDirDef.AttachBottom, 61, 64, 166, 64, 61, 172)]
    [InlineData(AttachDirDef.AttachLeft, 65, -72, 65, -180, 170, -72)]
    [InlineData(AttachDirDef.AttachRight, -59, -72, -59, -180, -164, -72)]
    public void Records_sit_at_their_line_and_column(AttachDirDef dir, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var f = new TableViewFixture(dir, 400, 400, columns: 2, configure: Margins);
        f.Fill(5);

        // Along the scroll axis a centre is start margin + gap + half an item: 20 + 8 + 50 = 78
        // for AttachTop. Across it the far margin is taken off the near one: 10 − 4 + 5 + 50 = 61.
        Assert.Equal(new Vector2(x0, y0), f.View.itemPositions[0]);
        Assert.Equal(new Vector2(x1, y1), f.View.itemPositions[1]);
        // Record 2 opens the second line, one item and one gap further: 78 + 108 = 186.
        Assert.Equal(new Vector2(x2, y2), f.View.itemPositions[2]);
        var shown = f.View.pool.First(i => f.View.GetIndex(i) == 2);
        Assert.Equal(new Vector3(x2, y2, 0), shown.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(AttachDirDef.AttachTop, 300, 20 + 6 + 300 + 8 * 3)]
    [InlineData(AttachDirDef.AttachBottom, 300, 20 + 6 + 300 + 8 * 3)]
    [InlineData(AttachDirDef.AttachLeft, 10 + 4 + 300 + 5 * 3, 400)]
    [InlineData(AttachDirDef.AttachRight, 10 + 4 + 300 + 5 * 3, 400)]
    public void The_content_is_as_long_as_its_lines_with_margins_and_gaps(AttachDirDef dir, float width, float height)
    {
        using var f = new TableViewFixture(dir, 300, 400, columns: 2, configure: Margins);
        f.Fill(5);

        // Five records in two columns make three lines, and a gap is counted for each line, also
        // before the first. Across the scroll axis the content has the viewport's size.
        Assert.Equal(new Vector2(width, height), f.Content.rect.Size);
    }

    [Fact]
    public void A_record_with_its_own_extent_makes_its_whole_line_that_long()
    {
        using var f = new TableViewFixture(columns: 2, configure: v => v.padding = new Vector2(0, 10));
        f.View.SetDatas(f.Table("{ {tag=1}, {tag=2}, {tag=3, itemdistance=300}, {tag=4}, {tag=5}, {tag=6} }"), breset: true);
        f.Step();

        Assert.Equal([100f, 100f, 300f, 100f, 100f, 100f], f.View.itemExtents);
        Assert.Equal(-60, f.View.itemPositions[0].Y);
        // The next line starts 300/2 + 100/2 + gap below the previous one, and after it 100/2 + 300/2 + gap.
        Assert.Equal(-60 - 10 - 200, f.View.itemPositions[2].Y);
        // Record 3 has an extent of 100 but shares the line, so it is centred with its 300-long
        // neighbour.
        Assert.Equal(-60 - 10 - 200, f.View.itemPositions[3].Y);
        Assert.Equal(-270 - 10 - 200, f.View.itemPositions[4].Y);
        Assert.Equal(100 + 300 + 100 + 10 * 3, f.Content.sizeDelta.Y);
    }

    /// <summary>
    /// A column takes 90 + 10 = 100 units and the count is rounded down, so 250 holds two. It stays
    /// at 1 for a width of 50 and stops at 20 for 5000.
    /// </summary>
    [Theory]
    [InlineData(1000, 10)]
    [InlineData(50, 1)]
    [InlineData(150, 1)]
    [InlineData(250, 2)]
    [InlineData(5000, 20)]
    public void Adapted_columns_fill_the_content_width(float width, int columns)
    {
        using var f = new TableViewFixture(viewWidth: width, itemWidth: 90, configure: v =>
        {
            v.adaptColumn = true;
            v.padding = new Vector2(10, 0);
        });

        Assert.Equal(columns, f.View.columnCount);
        Assert.Equal(columns * 6, f.View.showItemCount);
    }

    [Fact]
    public void Adapted_columns_in_a_sideways_list_fill_the_content_height()
    {
        using var f = new TableViewFixture(AttachDirDef.AttachLeft, 400, 330, itemHeight: 100, configure: v =>
        {
            v.adaptColumn = true;
            v.mtop = 15;
            v.mbottom = 15;
        });

        Assert.Equal(3, f.View.columnCount);
    }

    [Theory]
    [InlineData(AttachDirDef.AttachTop, false, true, false)]
    [InlineData(AttachDirDef.AttachBottom, false, true, false)]
    [InlineData(AttachDirDef.AttachLeft, true, false, false)]
    [InlineData(AttachDirDef.AttachRight, true, false, false)]
    [InlineData(AttachDirDef.AttachTop, false, true, true)]
    [InlineData(AttachDirDef.AttachLeft, true, false, true)]
    public void The_scroll_area_scrolls_along_the_attach_direction_only(AttachDirDef dir, bool horizontal, bool vertical, bool viewOnContent)
    {
        using var f = new TableViewFixture(dir, viewOnContent: viewOnContent);

        // The view finds the scroll area on the root both from the root itself and from the
        // content node two levels below.
        Assert.Same(f.Scroll, f.View.mScrollComponent);
        Assert.Equal(horizontal, f.Scroll.horizontal);
        Assert.Equal(vertical, f.Scroll.vertical);
    }
}
