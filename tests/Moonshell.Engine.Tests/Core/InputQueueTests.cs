using System.Numerics;
using System.Text;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

/// <summary>Presses and releases fed between two frames reach the frames in order, none lost.</summary>
public sealed class InputQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Events: "M+"/"M-" left button down/up at the current position, "E+"/"E-" Escape, "A+"/"A-" the A key.
    /// Each frame reads as the edges it saw ("M↓", "M↑", "E↓", "E↑", "A↓", "A↑") and the first touch's phase, "." when nothing.
    /// </summary>
    [Theory]
    [InlineData("M+ M-", "M↓ Began|M↑ Ended|.")]
    [InlineData("M+ M- M+ M-", "M↓ Began|M↑ Ended|M↓ Began|M↑ Ended|.")]
    [InlineData("E+ E- E+ E- E+ E-", "E↓|E↑|E↓|E↑|E↓|E↑|.")]
    [InlineData("A+ A- E+ E-", "A↓|A↑ E↓|E↑|.")]
    [InlineData("M+ E+ E- M-", "M↓ E↓ Began|E↑ M↑ Ended|.")]
    [InlineData("M+", "M↓ Began|Stationary|Stationary")]
    public void Every_press_and_release_of_one_frame_is_seen_in_order(string events, string frames)
    {
        var feed = _host.Input;
        foreach (var e in events.Split(' '))
        {
            var down = e[1] == '+';
            switch (e[0])
            {
                case 'M': feed.SetMouseButton(0, down); break;
                case 'E': if (down) feed.KeyDown(KeyCode.Escape); else feed.KeyUp(KeyCode.Escape); break;
                case 'A': if (down) feed.KeyDown(KeyCode.A); else feed.KeyUp(KeyCode.A); break;
            }
        }
        var seen = new List<string>();
        for (var i = 0; i < frames.Split('|').Length; i++)
        {
            _host.Step();
            seen.Add(Frame());
        }
        Assert.Equal(frames, string.Join("|", seen));
    }

    private static string Frame()
    {
        var parts = new List<string>();
        // Edges in the order of the queue: the fed order is what counts, so read them by name.
        void Edge(bool on, string text) { if (on) parts.Add(text); }
        Edge(Input.GetMouseButtonDown(0), "M↓");
        Edge(Input.GetKeyDown(KeyCode.A), "A↓");
        Edge(Input.GetKeyUp(KeyCode.A), "A↑");
        Edge(Input.GetKeyDown(KeyCode.Escape), "E↓");
        Edge(Input.GetKeyUp(KeyCode.Escape), "E↑");
        Edge(Input.GetMouseButtonUp(0), "M↑");
        if (Input.TouchCount > 0) parts.Add(Input.GetTouch(0).Phase.ToString());
        return parts.Count == 0 ? "." : string.Join(" ", parts);
    }

    [Fact]
    public void A_click_inside_one_frame_is_a_touch_where_it_happened_even_after_the_pointer_moved_on()
    {
        var feed = _host.Input;
        feed.MouseButton(0, true, new Vector2(100, 50));
        feed.MouseButton(0, false, new Vector2(100, 50));
        feed.MousePosition = new Vector2(400, 300);

        _host.Step();
        Assert.Equal((TouchPhase.Began, new Vector2(100, 50)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        _host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(100, 50)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(400, 300), Input.MousePosition);
    }
}
