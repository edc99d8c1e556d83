using System.Numerics;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// The head line a table view works out while scrolling: the first record of the last line whose
/// position the scroll offset has passed, whether the lines run in scroll order or, with records
/// giving their own (even negative) extents, do not.
/// </summary>
public class TableViewHeadLineTests
{
    [Theory]
    [InlineData(AttachDirDef.AttachTop, 1, "")]
    [InlineData(AttachDirDef.AttachBottom, 1, "")]
    [InlineData(AttachDirDef.AttachLeft, 1, "")]
    [InlineData(AttachDirDef.AttachRight, 1, "")]
    [InlineData(AttachDirDef.AttachTop, 3, "")]
    [InlineData(AttachDirDef.AttachLeft, 2, "")]
    [InlineData(AttachDirDef.AttachTop, 1, "itemdistance = (i % 7 == 0) and -450 or 100")]
    [InlineData(AttachDirDef.AttachRight, 2, "itemdistance = (i % 5 == 0) and -700 or 60")]
    public void The_head_is_the_last_passed_line_at_every_offset(AttachDirDef dir, int columns, string extent)
    {
        using var f = new TableViewFixture(dir, columns: columns);
        var record = extent.Length == 0 ? "{ tag = i }" : $"{{ tag = i, {extent} }}";
        f.View.SetDatas(f.Table($"(function() local t = {{}} for i = 1, 60 do t[i] = {record} end return t end)()"), breset: true);
        f.Step();

        foreach (var offset in new float[] { 0, 49, 50, 51, 250, 999, 1234, 2950, 6000 })
        {
            f.ScrollTo(offset);
            f.Step();
            Assert.Equal(LastPassedLine(f.View, dir, columns, offset), -f.View.curHeadIndex);
        }
    }

    // The rule itself, record by record, as the view must answer it.
    private static int LastPassedLine(TableView view, AttachDirDef dir, int columns, float offset)
    {
        var head = 0;
        for (var a = 0; a < view.itemPositions.Count; a += columns)
        {
            var p = view.itemPositions[a];
            var passed = dir switch
            {
                AttachDirDef.AttachTop => p.Y >= -offset,
                AttachDirDef.AttachBottom => p.Y <= offset,
                AttachDirDef.AttachLeft => p.X <= offset,
                _ => p.X >= -offset,
            };
            if (passed) head = a;
        }
        return head;
    }
}
