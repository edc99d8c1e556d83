using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TableViewDemoWindowTests(VirtualDisplay display)
{
    // The list's frame starts at (40, 90) from the window's top-left; rows are 64 high, 72 apart, the
    // first one's centre 40 below the frame's top. Samples sit at the rows' left ends, clear of the labels.
    private const int SampleX = 80, TopRowY = 130, RowPitch = 72;

    [WindowFact(input: true)]
    public void A_real_drag_on_the_items_scrolls_the_list_and_rebinds_its_rows()
    {
        display.Require();
        var xdo = new XdoTool(display);

        var shot = AppWindow.ScreenshotWhile(display, 600, window =>
        {
            // From row 6 up by 300 pixels: the drag starts on an item, a child of the table view.
            xdo.Drag(window, 230, 500, 230, 200, 30);
        }, "--scene", TableViewDemoScene.Name);

        // About four rows went past the top (the drag takes hold a step after the press): the top slot
        // shows row 4 to 7, not row 1, and six rows further down the row six later, which only a
        // re-bound item can show (the list pools ten items for its first ten rows).
        var top = NearestRow(shot.At(SampleX, TopRowY));
        Assert.InRange(top, 4, 7);
        Assert.Equal((top + 6) % 10, NearestRow(shot.At(SampleX, TopRowY + 6 * RowPitch)));
    }

    /// <summary>The record number mod 10 whose swatch colour is nearest the pixel.</summary>
    private static int NearestRow((byte R, byte G, byte B) p) => Enumerable.Range(0, 10).MinBy(i =>
    {
        var c = TableViewDemoScene.Swatch(i / 9.0);
        return Math.Abs(c.R * 255 - p.R) + Math.Abs(c.G * 255 - p.G) + Math.Abs(c.B * 255 - p.B);
    });
}
