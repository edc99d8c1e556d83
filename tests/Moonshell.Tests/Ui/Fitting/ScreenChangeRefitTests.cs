/*
 * Runs the script host's own frames, without an explicit call to adapt, and checks that a new
 * screen size reaches both an AdaptUI panel and the script's adapt handler. The handler records
 * zxconfig.usablewidth when it is called, so its entries show which value was in place by then.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;
using Moonshell.Ui.Fitting;

namespace Moonshell.Tests.Ui.Fitting;

/// <summary>The script host's late pass adapts to a new screen size and refits the UI before the scripts' adapt handler runs.</summary>
public sealed class ScreenChangeRefitTests : IDisposable
{
    private readonly ScriptFixture _scripts = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void A_notched_wide_screen_refits_the_panels_before_the_adapt_handler_reads_them()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new Node("panel").AddComponent<RectTransform>();
        panel.SetParent(canvas.Transform, false);
        panel.Node.AddComponent<AdaptUI>();
        _scripts.Run("""
            widths = {}
            luamgr.setadaptevent(function() widths[#widths + 1] = zxconfig.usablewidth end)
            """);
        _scripts.Host.Step();
        Assert.Equal(new Vector2(1280, 720), panel.sizeDelta);

        // 2400 × 1080 is 1600 × 720 at scale 1.5; the safe area, inset by 40 pixels on each side,
        // brings the usable width to 1493.
        Screen.SetSize(2400, 1080);
        Screen.SafeArea = new Rect(40, 0, 2320, 1080);
        // Two frames pass, yet the handler adds just one entry, so an unchanged screen does not
        // call it again.
        _scripts.Host.Step();
        _scripts.Host.Step();

        Assert.Equal(new Vector2(1493, 720), panel.sizeDelta);
        Assert.Equal("1280,1493", _scripts.Eval("table.concat(widths, ',')"));
    }
}
