using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Lists;
using static Moonshell.Tests.Ui.Lists.BookViewScene;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// The curl of both turning directions, recorded at a few drag points: where the clips and the three
/// pages a curl moves stand and lean, and how the book's children are nested, shown and pivoted.
/// Both directions are written once, mirrored; these rows hold each side to the same placements.
/// </summary>
public sealed class BookViewCurlTests : IDisposable
{
    private readonly BookViewScene _s = new();

    public void Dispose() => _s.Dispose();

    private BookView Book => _s.Book;

    // Every row starts on the middle spread, reached by a turn back, so that the right pages carry the
    // outer-corner pivot a backward turn leaves. "turn": the curl comes inside a started turn (its pages
    // shown), else it is stepped from the resting spread. Geometry: position in the book and world lean
    // in degrees of the turning-over clip, the revealing clip, the page lifted (the turning page's back),
    // the turning page and the page underneath.
    [Theory]
    [InlineData(true, true, 300f, -290f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 349.5f, -300f, -5.711f, 349.5f, -300f, -5.711f, 300f, -290f, -11.421f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, true, 0f, -240f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 195.5f, -300f, -8.531f, 195.5f, -300f, -8.531f, 0f, -240f, -17.062f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, true, -250f, -150f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 57.692f, -300f, -12.995f, 57.692f, -300f, -12.995f, -250f, -150f, -25.989f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, true, 600f, 100f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 0f, -300f, -73.155f, 0f, -300f, -73.155f, 332.82f, -78.12f, -146.31f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, true, -300f, 500f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 0f, -300f, -34.722f, 0f, -300f, -34.722f, -140.449f, 74.532f, -69.444f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, true, 150f, -380f, "[p2,p0',NP[p5],CP[p3[SR'],p4[SL]],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 262.2f, -300f, 17.745f, 262.2f, -300f, 17.745f, 150f, -380f, 35.489f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(true, false, 100f, -270f, "[p2,p0',NP[p5'],CP[p3[SR'],p4[SL']],T',p1'] CP(1,0.35) NP(0,0.12)",
        new[] { 248.5f, -300f, -5.711f, 248.5f, -300f, -5.711f, 100f, -270f, -11.421f, 0f, -300f, 0f, 0f, -300f, 0f })]
    [InlineData(false, true, -300f, -290f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { -349.5f, -300f, 5.711f, -349.5f, -300f, 5.711f, -300f, -290f, 11.421f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, true, 0f, -240f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { -195.5f, -300f, 8.531f, -195.5f, -300f, 8.531f, 0f, -240f, 17.062f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, true, 250f, -150f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { -57.692f, -300f, 12.995f, -57.692f, -300f, 12.995f, 250f, -150f, 25.989f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, true, -600f, 100f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { 0f, -300f, 73.155f, 0f, -300f, 73.155f, -332.82f, -78.12f, 146.31f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, true, 300f, 500f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { 0f, -300f, 34.722f, 0f, -300f, 34.722f, 140.449f, 74.532f, 69.444f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, true, -150f, -380f, "[p3(1,0),p5',NP[p0],CP[p2,p1(1,0)[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { -262.2f, -300f, -17.745f, -262.2f, -300f, -17.745f, -150f, -380f, -35.489f, -400f, -300f, 0f, -400f, -300f, 0f })]
    [InlineData(false, false, -100f, -270f, "[p3(1,0),p5',NP[p0'],CP[p2,p1(1,0)'[SR']],T',p4'[SL']] CP(0,0.35) NP(1,0.12)",
        new[] { -248.5f, -300f, 5.711f, -248.5f, -300f, 5.711f, -100f, -270f, 11.421f, -400f, -300f, 0f, -400f, -300f, 0f })]
    public void A_curl_at_a_drag_point_places_the_clips_and_pages_as_recorded(
        bool forward, bool turn, float x, float y, string layout, float[] geometry)
    {
        _s.SetRecords(6);
        Book.MoveItemByIndex(4);
        _s.Frames(10);
        Book.LastPage();
        _s.Frames(10);
        Assert.Equal(2, Book._curindex);
        if (turn)
        {
            if (forward) Book.NextPage();
            else Book.LastPage();
        }

        var point = new Vector2(x, y);
        if (forward) Book.RTLPage(point);
        else Book.LTRPage(point);

        var moved = new[]
        {
            Book.ClippingPlane!, Book.NextPageClip!,
            Book.pages[forward ? 4 : 1]!.Transform, Book.pages[forward ? 3 : 2]!.Transform, Book.pages[forward ? 5 : 0]!.Transform,
        };
        var actual = moved.SelectMany(t => new[] { _s.InBook(t).X, _s.InBook(t).Y, ZDegrees(t) }).ToArray();
        Assert.Equal(layout, Layout());
        Assert.Equal(geometry.Length, actual.Length);
        for (var i = 0; i < actual.Length; i++) Assert.Equal(geometry[i], actual[i], 0.002f);
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The book's children in sibling order, nested: ' marks a hidden node, (x,y) a page pivot other than (0,0).</summary>
    private string Layout()
    {
        var labels = new Dictionary<Transform, string>
        {
            [Book.ClippingPlane!] = "CP",
            [Book.NextPageClip!] = "NP",
            [Book.ShadowL!] = "SL",
            [Book.ShadowR!] = "SR",
            [Book.templatePage!.Transform] = "T",
        };
        for (var k = 0; k < BookView.Slots; k++) labels[Book.pages[k]!.Transform] = "p" + k;
        return $"{Describe(Book.Transform, labels)} CP{Pivot(Book.ClippingPlane!)} NP{Pivot(Book.NextPageClip!)}";
    }

    private static string Describe(Transform t, Dictionary<Transform, string> labels)
    {
        var parts = new List<string>();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!labels.TryGetValue(child, out var label)) continue;
            var pivot = label.StartsWith('p') && child is RectTransform { pivot: var p } && p != Vector2.Zero ? Pivot((RectTransform)child) : "";
            parts.Add(label + pivot + (child.Node.ActiveSelf ? "" : "'") + Describe(child, labels));
        }
        return parts.Count == 0 ? "" : "[" + string.Join(",", parts) + "]";
    }

    private static string Pivot(RectTransform t) => $"({F(t.pivot.X)},{F(t.pivot.Y)})";
}
