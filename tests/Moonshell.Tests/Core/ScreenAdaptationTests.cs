/*
 * Checks how screen size and safe area become the layout values in zxconfig, measured against a
 * design size of 1280 x 720. A test sets the Screen values, calls ScreenAdaptation.Apply and reads
 * the results; until Apply runs, the adapt and usable values stay at the design size. Apply then
 * refreshes the registered kinds of fitter, which can already read the new values.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Tests.Core;

public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The list is static, so kinds registered by one test would otherwise be refreshed in the
        // next.
        ScreenAdaptation.FitterKinds.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// The smaller of w/1280 and h/720 is the scale: 2400 x 1080 gives 1.5, hence 1600 x 720. A
    /// safe area 80 narrower costs twice 80/1.5, leaving 1493. With a gap of 0 or 1 the width lost
    /// is 120, leaving 1480, but usable width does not drop below 1280, as the 1300 row shows.
    /// Fractions are cut: 1920/0.84375 is 2275.6 and becomes 2275.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, int> Screens => new()
    {
        // screen w, h, safe-area w, h → adapt w, h, usable w, h
        { 1280, 720, 1280, 720, 1280, 720, 1280, 720 },
        { 1920, 1080, 1920, 1080, 1280, 720, 1280, 720 },
        { 2400, 1080, 2400, 1080, 1600, 720, 1480, 720 },
        { 2400, 1080, 2320, 1080, 1600, 720, 1493, 720 },
        { 2400, 1080, 2399, 1080, 1600, 720, 1480, 720 },
        { 1300, 720, 1300, 720, 1300, 720, 1280, 720 },
        { 2048, 1536, 2048, 1536, 1280, 960, 1280, 960 },
        { 1080, 1920, 1080, 1920, 1280, 2275, 1280, 2275 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Adaptation_values_follow_the_screen_and_its_safe_area(int w, int h, int safeW, int safeH, int adaptW, int adaptH, int usableW, int usableH)
    {
        Screen.SetSize(w, h);
        // Centred, so the missing width is split evenly between left and right.
        Screen.SafeArea = new Rect((w - safeW) / 2f, 0, safeW, safeH);

        ScreenAdaptation.Apply();

        Assert.Equal((adaptW, adaptH, usableW, usableH), (zxconfig.adaptwidth, zxconfig.adaptheight, zxconfig.usablewidth, zxconfig.usableheight));
    }

    [Fact]
    public void Values_keep_the_design_size_until_the_first_adaptation()
    {
        Screen.SetSize(2400, 1080);

        Assert.Equal((1280, 720, 1280, 720), (zxconfig.adaptwidth, zxconfig.adaptheight, zxconfig.usablewidth, zxconfig.usableheight));
        // The screen and safe-area values follow the screen without an Apply.
        Assert.Equal((2400, 1080, 2400, 1080), (zxconfig.screenwidth, zxconfig.screenheight, zxconfig.safewidth, zxconfig.safeheight));
    }

    [Fact]
    public void Screen_to_design_maps_x_onto_the_usable_width()
    {
        Screen.SetSize(2400, 1080);
        ScreenAdaptation.Apply();

        zxconfig.screentodesignpos(2400, 540, out var tx, out var ty);

        Assert.Equal(1480f, tx, 3);
        // Only x is mapped onto the usable width; y is scaled by adapt width over screen width, so
        // 540 becomes 360.
        Assert.Equal(1600f * 540 / 2400, ty, 3);
    }

    [Fact]
    public void Design_to_screen_always_uses_the_fixed_design_size()
    {
        Screen.SetSize(2400, 1080);
        ScreenAdaptation.Apply();

        zxconfig.designtoscreenpos(640, 360, out var tx, out var ty);

        Assert.Equal(1200f, tx, 3);
        // Both axes use the width ratio 2400/1280 = 1.875, so 360 becomes 675 whatever the screen
        // height.
        Assert.Equal(675f, ty, 3);
    }

    private sealed class ScalerFitter : Behaviour, IScreenFitter
    {
        public List<string> Order = null!;
        public void RefreshFit() => Order.Add("scaler " + Name);
    }

    private sealed class UsableFitter : Behaviour, IScreenFitter
    {
        public List<string> Order = null!;
        /// <summary>
        /// Reads the width during the refresh, so 1480 in the result shows that the values were set
        /// first.
        /// </summary>
        public void RefreshFit() => Order.Add($"usable {Name} {zxconfig.usablewidth}");
    }

    [Fact]
    public void Fitters_refresh_kind_by_kind_after_the_values_are_set()
    {
        var order = new List<string>();
        // This order decides the refresh order. The nodes below are made the other way round, so
        // that creation order cannot produce the expected result.
        ScreenAdaptation.FitterKinds.AddRange([typeof(ScalerFitter), typeof(UsableFitter)]);
        new Node("a").AddComponent<UsableFitter>().Order = order;
        new Node("b").AddComponent<ScalerFitter>().Order = order;
        var hidden = new Node("c");
        hidden.AddComponent<ScalerFitter>().Order = order;
        // A fitter on an inactive node is left out, so "scaler c" must not appear.
        hidden.SetActive(false);
        Screen.SetSize(2400, 1080);

        ScreenAdaptation.Apply();

        Assert.Equal(["scaler b", "usable a 1480"], order);
    }
}
