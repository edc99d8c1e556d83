/*
 * Checks the extended button's press, long-press, release and click events by simulating a pointer
 * on the fixture's canvas. MakeButton attaches a listener to each of five events that appends a
 * word to _events, so a test can assert both which events fired and their order. Time advances in
 * frames of 0.1 s, so a long-press time of 300 ms takes three frames. Other tests look at the
 * press animation and at passing a click on to whatever lies below the button.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui.Controls;

public sealed class ButtonExTests : InputControlsFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// The image supplies the graphic that the pointer hits, and the button sits on the same node.
    /// Without a parent argument it goes directly on the canvas.
    /// </summary>
    private ButtonEx MakeButton(string name, Vector2 at, Transform? parent = null)
    {
        var image = Add<Image>(parent ?? CanvasRect, name, at, new Vector2(100, 40));
        var button = image.Node.AddComponent<ButtonEx>();
        button.onPress.AddListener(() => _events.Add("press"));
        button.onLongPress.AddListener(() => _events.Add("long"));
        button.onUp.AddListener(() => _events.Add("up"));
        button.onClick.AddListener(() => _events.Add("click"));
        button.onExClick.AddListener(() => _events.Add("exclick"));
        return button;
    }

    [Fact]
    public void A_short_press_reports_press_release_then_both_clicks()
    {
        var button = MakeButton("b", Vector2.Zero);
        Step();

        Click(Centre);

        Assert.Equal(["press", "up", "click", "exclick"], _events);
        // The tag reads 1 after a press that stayed short and 2 once the long press has fired, as
        // the timing test below shows.
        Assert.Equal(1, button.shortPressTag);
    }

    /// <summary>
    /// The wait in game time is the set time multiplied by the time scale when that is above 1, and
    /// the set time alone otherwise. At scale 2, 800 ms becomes 1.6 s of game time, which is 8 real
    /// frames. At scale 0.5 it stays 0.8 s and takes 16.
    /// </summary>
    [Theory]
    // long-press time ms, time scale, frames of 0.1 s real time before it fires
    [InlineData(800, 1f, 8)]
    [InlineData(800, 2f, 8)]   // 1.6 s of game time, 0.8 s of real time
    [InlineData(800, 0.5f, 16)] // 0.8 s of game time, 1.6 s of real time
    [InlineData(10000, 1f, 100)]
    public void The_long_press_fires_after_its_time_scaled_up_by_fast_games_only(int ms, float timeScale, int frames)
    {
        var button = MakeButton("b", Vector2.Zero);
        button.longPressNeedTime = ms;
        Time.TimeScale = timeScale;
        Step();
        Press(Centre);

        // One frame short of the expected count must stay silent, so the test pins the exact frame
        // and not just an upper limit.
        Step(frames - 1);
        Assert.DoesNotContain("long", _events);
        Step();
        Assert.Equal(["press", "long"], _events);
        Assert.Equal(2, button.shortPressTag);
    }

    [Fact]
    public void A_press_held_past_the_long_press_gives_press_long_press_and_release_but_no_click()
    {
        MakeButton("b", Vector2.Zero).longPressNeedTime = 300;
        Step();

        Press(Centre);
        // Five frames are 0.5 s, past the 0.3 s limit. The long press uses up the gesture, so the
        // release is reported but neither click is.
        Step(5);
        Release();

        Assert.Equal(["press", "long", "up"], _events);
    }

    [Fact]
    public void Sliding_off_cancels_the_long_press_and_coming_back_still_clicks()
    {
        var button = MakeButton("b", Vector2.Zero);
        button.longPressNeedTime = 300;
        Step();

        Press(Centre);
        // The button is 100 wide, so 200 to the right is well outside it.
        MoveTo(Centre + new Vector2(200, 0));
        Assert.Equal(1, button.shortPressTag);
        MoveTo(Centre);
        // Enough time for a long press if coming back had restarted its timer. It stays cancelled,
        // and the release over the button counts as a short click.
        Step(5);
        Release();

        Assert.Equal(["press", "up", "click", "exclick"], _events);
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click()
    {
        MakeButton("b", Vector2.Zero);
        Step();

        Press(Centre);
        MoveTo(Centre + new Vector2(200, 0));
        Release();

        Assert.Equal(["press", "up"], _events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_fires_no_click()
    {
        // Only the two clicks depend on interactability. Press and release are still reported.
        MakeButton("b", Vector2.Zero).interactable = false;
        Step();

        Click(Centre);

        Assert.Equal(["press", "up"], _events);
    }

    [Fact]
    public void The_button_shrinks_while_pressed_and_grows_back_after()
    {
        var button = MakeButton("b", Vector2.Zero);
        Step();

        Press(Centre);
        Step(2);
        // Two frames are enough for the shrink to reach its end value. The release then needs its
        // own frames to bring the scale back to 1.
        Assert.Equal(0.97f, button.Transform.LocalScale.X, 4);
        Release();
        Step(3);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Without_the_animation_the_scale_stays()
    {
        var button = MakeButton("b", Vector2.Zero);
        button.btnAnim = false;
        Step();

        Press(Centre);
        Step(2);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // Besides the unchanged scale, no tween component may have been added, so the animation
        // was skipped altogether and not merely run without effect.
        Assert.Null(button.GetComponent<Moonshell.Api.Tweens.udotween>());
    }

    /// <summary>A list item under a pass-through button: the click reaches the item and nothing further down.</summary>
    [Theory]
    [InlineData(true, "top,item")]
    [InlineData(false, "top")]
    public void A_pass_through_click_reaches_only_the_next_thing_below(bool pass, string expected)
    {
        var clicked = new List<string>();
        var list = Add<Image>(CanvasRect, "list", Vector2.Zero, new Vector2(400, 400)).Node.AddComponent<Button>();
        list.onClick.AddListener(() => clicked.Add("list"));
        var item = Add<Image>(list.Transform, "item", Vector2.Zero, new Vector2(200, 80)).Node.AddComponent<Button>();
        item.onClick.AddListener(() => clicked.Add("item"));
        // The top button is a sibling of the list, not a child, and is added after it so that it
        // lies in front. The click therefore cannot reach the item by climbing parents, only by
        // being passed on.
        var top = Add<Image>(CanvasRect, "top", Vector2.Zero, new Vector2(100, 40)).Node.AddComponent<ButtonEx>();
        top.onClick.AddListener(() => clicked.Add("top"));
        top.passEvent = pass;
        Step();

        Click(Centre);

        Assert.Equal(expected, string.Join(",", clicked));
    }

    [Fact]
    public void A_pass_through_click_over_an_item_whose_graphic_is_a_child_reaches_the_item()
    {
        var clicked = new List<string>();
        // The item has no image of its own, so the pointer hits its background child. The passed
        // click has to climb from that child to the button that handles it.
        var item = Add<Button>(CanvasRect, "item", Vector2.Zero, new Vector2(200, 80));
        item.onClick.AddListener(() => clicked.Add("item"));
        Add<Image>(item.Transform, "item background", Vector2.Zero, new Vector2(200, 80));
        var top = Add<Image>(CanvasRect, "top", Vector2.Zero, new Vector2(100, 40)).Node.AddComponent<ButtonEx>();
        top.passEvent = true;
        Step();

        Click(Centre);

        Assert.Equal(["item"], clicked);
    }

    [Fact]
    public void Clearing_listeners_empties_the_four_events_but_not_the_standard_click()
    {
        var button = MakeButton("b", Vector2.Zero);
        button.longPressNeedTime = 100;
        Step();

        button.ClearListeners();
        Press(Centre);
        // Two frames exceed the 0.1 s long-press time, so press, long press and release all occur
        // with nobody left to hear them.
        Step(2);
        Release();
        // Raising the limit keeps the second gesture short, so it reaches both click events. Only
        // the standard one still has its listener, which gives a single entry.
        button.longPressNeedTime = 10000;
        Click(Centre);

        Assert.Equal(["click"], _events);
    }
}
