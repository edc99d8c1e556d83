using System.Numerics;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>Where the items of an arc view sit, how large and how opaque, for their offset from the centre.</summary>
public class ArcViewPlacementTests
{
    /// <summary>A horizontal strip with the first move done, then the content placed so item 0 is <paramref name="offset"/> from the centre.</summary>
    private static ArcViewFixture Placed(float offset, bool horizontal = true, Action<ArcView>? configure = null)
    {
        var f = new ArcViewFixture(horizontal, configure);
        f.Fill(3);
        f.Step(4);
        // The strip's centre is 500 along; item 0 sits at 0 in the content.
        f.Content.anchoredPosition = horizontal ? new Vector2(500 + offset, 0) : new Vector2(0, 500 + offset);
        f.View.RefreshPositions();
        return f;
    }

    [Theory]
    // offset, drop below the base line, scale, opacity (radius 1000, scale 1.5 at 640, interval 200, 3 shown)
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(300f, 46.0608f, 1.234375f, 0.5f)]
    [InlineData(-300f, 46.0608f, 1.234375f, 0.5f)]
    [InlineData(320f, 52.5825f, 1.25f, 0.4f)]
    [InlineData(200f, 20.2041f, 1.15625f, 1f)]
    [InlineData(450f, 106.9714f, 1.3515625f, 0f)]
    public void A_horizontal_item_drops_along_the_circle_scales_and_fades(float offset, float drop, float scale, float alpha)
    {
        using var f = Placed(offset, configure: v => { v.scaleRotae = 1.5f; v.padding.top = 10; });
        var item = f.View.items[0];

        Assert.Equal(10 - drop, item.ItemTran.anchoredPosition.Y, 0.01f);
        Assert.Equal(500 + offset + 0, f.Content.anchoredPosition.X + item.ItemTran.anchoredPosition.X, 0.001f);
        Assert.Equal(new Vector3(scale, scale, 1), item.Transform.LocalScale);
        Assert.Equal(alpha, item.FadeGroup.alpha, 0.0001f);
    }

    [Fact]
    public void A_vertical_item_moves_aside_from_its_base_line()
    {
        using var f = Placed(300, horizontal: false, configure: v => v.padding.left = 5);
        var item = f.View.items[0];

        Assert.Equal(5 + 46.0608f, item.ItemTran.anchoredPosition.X, 0.01f);
        Assert.Equal(0, item.ItemTran.anchoredPosition.Y);
        Assert.Equal(new Vector2(0.5f, 0), item.ItemTran.anchorMin);
        Assert.Equal(0.5f, item.FadeGroup.alpha, 0.0001f);
    }

    [Fact]
    public void Without_scaling_items_keep_their_size()
    {
        using var f = Placed(320, configure: v => { v.useScale = false; v.scaleRotae = 1.5f; });

        Assert.Equal(Vector3.One, f.View.items[0].Transform.LocalScale);
    }

    [Fact]
    public void The_content_spans_the_margins_and_every_item()
    {
        using var f = new ArcViewFixture(configure: v => { v.padding.left = 30; v.padding.right = 20; v.padding.spacing = 10; });
        f.Fill(4);

        Assert.Equal(new Vector2(30 + 20 + 210 * 4, 300), f.Content.sizeDelta);
        Assert.Equal(new Vector2(0, 0.5f), f.Content.pivot);
        Assert.Equal([30f, 240f, 450f, 660f], f.View.items.Select(i => i.ItemTran.anchoredPosition.X));
        Assert.All(f.View.items, i => Assert.Equal(210, i.interval));
    }
}
