/*
 * Runs uwebview calls from Lua scripts and checks two results: the addresses that reached the
 * recording browser, and the WebView component on the host node. The constructor publishes two
 * nodes to Lua under the names "host" and "frame", which the scripts then use as globals. Time
 * moves only when a test steps the fixture's host, so the delayed removal can be checked step by
 * step.
 */
using Moonshell.Device;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api;

/// <summary>uwebview from Lua on the desktop: pages a view shows open in the system browser; enabling and delayed destruction keep their meaning.</summary>
public sealed class WebViewApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Node _host = new("host");
    private readonly RectTransform _frame = ApiFixture.UiNode("frame", null, 300, 200);

    public WebViewApiTests()
    {
        _api.Name(_host, "host");
        _api.Name(_frame.Node, "frame");
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// The cast needs a RecordingBrowser behind Services.Browser; with another browser in place it
    /// throws instead of giving an empty list.
    /// </summary>
    private static IReadOnlyList<string> Opened => ((RecordingBrowser)Services.Browser).Opened;

    [Fact]
    public void A_page_in_a_frame_is_shown_at_once_in_the_browser()
    {
        _api.Run("uwebview.loadrect(host, nil, 'https://example.com/news', frame)");

        var view = _host.GetComponent<WebView>()!;
        Assert.Equal(["https://example.com/news"], Opened);
        Assert.Same(_frame, view.Frame);
        Assert.Equal((false, false, false, 0.4f, true), (view.BackButtonCloses, view.Fades, view.SlidesIn, view.TransitionTime, view.Shown));
    }

    /// <summary>
    /// A frame of -1 or a file address still creates the view but opens nothing, while a child path
    /// that matches no node creates no view. Loading twice on one host opens both pages in order.
    /// Enabling or delayed removal on a host without a view does not create one.
    /// </summary>
    [Theory]
    [InlineData("uwebview.loadrect(host, nil, 'https://example.com/', -1)", new string[0], true)]
    [InlineData("uwebview.loadrect(host, 'nowhere', 'https://example.com/', frame)", new string[0], false)]
    [InlineData("uwebview.loadrect(host, nil, 'file:///etc/passwd', frame)", new string[0], true)]
    [InlineData("uwebview.loadrect(host, nil, 'https://a.example/', frame) uwebview.loadrect(host, nil, 'https://b.example/', frame)", new[] { "https://a.example/", "https://b.example/" }, true)]
    [InlineData("uwebview.setenable(host, nil, false) uwebview.deldelay(host, nil, 1)", new string[0], false)]
    public void Pages_open_only_with_a_frame_and_a_web_address(string calls, string[] opened, bool hasView)
    {
        _api.Run(calls);

        Assert.Equal(opened, Opened);
        Assert.Equal(hasView, _host.GetComponent<WebView>() is not null);
    }

    [Fact]
    public void A_disabled_view_shows_its_page_when_enabled_again()
    {
        // The first load has no address and no frame, so it only creates a view that can be
        // disabled; the page loaded after that has to wait.
        _api.Run("uwebview.loadrect(host, nil, '', -1) uwebview.setenable(host, nil, false) uwebview.loadrect(host, nil, 'https://example.com/', frame)");
        Assert.Empty(Opened);

        // Enabling twice with a disable between proves that the waiting page opens once and not
        // again on the second enabling.
        _api.Run("uwebview.setenable(host, nil, true) uwebview.setenable(host, nil, false) uwebview.setenable(host, nil, true)");

        Assert.Equal(["https://example.com/"], Opened);
    }

    [Fact]
    public void A_view_goes_after_its_delay()
    {
        _api.Run("uwebview.loadrect(host, nil, 'https://example.com/', frame) uwebview.deldelay(host, nil, 0.5)");
        _api.Host.Step(0.25);
        Assert.NotNull(_host.GetComponent<WebView>());

        // Two more steps bring the time to 0.75, clearly past the delay of 0.5, so the test does
        // not hinge on which frame first reaches the limit.
        _api.Host.Step(0.25);
        _api.Host.Step(0.25);

        Assert.Null(_host.GetComponent<WebView>());
    }
}
