/*
 * Drives buttons and toggles through simulated pointer and keyboard input and checks the events,
 * states and colours that result. Both classes take the host, canvas and input helpers from
 * ControlsFixture, with positions given relative to the screen centre. The button tests each build
 * one button, attach a counter to its click event and step the host before sending input. The
 * toggle tests share a row of three grouped toggles built in the constructor, whose change events
 * go to a common log so that their order can be checked.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class ButtonTests : ControlsFixture
{
    /// <summary>
    /// The 100 x 40 image gives the button its clickable area and also serves as its target
    /// graphic. A pointer more than 50 pixels to the side of the centre misses it.
    /// </summary>
    Button MakeButton(Vector2 at)
    {
        var image = UiTestScene.Add<Image>(CanvasRect, "Button", at, new Vector2(100, 40));
        return image.Node.AddComponent<Button>();
    }

    [Fact]
    public void AClickOnTheButtonFiresOnClickOnce_AClickBesideItNever()
    {
        var button = MakeButton(Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        Click(Centre);
        Assert.Equal(1, clicks);
        Click(Centre + new Vector2(80, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressingOnTheButtonAndReleasingElsewhereIsNoClick()
    {
        var button = MakeButton(Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        Press(Centre);
        // The press lands on the button but the release comes 200 pixels away, well past its 50
        // pixel half width, so no click may be raised.
        MoveTo(Centre + new Vector2(200, 0));
        Release();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ANonInteractableButtonOrOneInANonInteractableGroupIgnoresClicks()
    {
        var button = MakeButton(Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        Host.Step();
        Click(Centre);
        Assert.Equal(0, clicks);

        button.interactable = true;
        // The group sits on the canvas node, an ancestor of the button, so this covers inherited
        // blocking while the button's own flag is true again.
        var group = Canvas.Node.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(Centre);
        Assert.Equal(0, clicks);
        group.interactable = true;
        Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RemovingEveryListenerLeavesTheEventSilent()
    {
        var button = MakeButton(Vector2.Zero);
        int a = 0, b = 0;
        // A named function is used because removal needs a delegate equal to the one that was
        // added, and a second lambda would not be equal.
        void CountA() => a++;
        button.onClick.AddListener(CountA);
        button.onClick.AddListener(() => b++);
        Host.Step();
        Click(Centre);
        button.onClick.RemoveListener(CountA);
        Click(Centre);
        button.onClick.RemoveAllListeners();
        Click(Centre);
        // The first click reaches both listeners, the second only the remaining one, and the third
        // neither, hence 1 and 2.
        Assert.Equal((1, 2), (a, b));
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    [Fact]
    public void TheTargetGraphicsRenderTintFadesToEachStatesColourAndItsOwnColourStays()
    {
        var button = MakeButton(Vector2.Zero);
        var image = (Image)button.targetGraphic!;
        image.color = new Color(0.2f, 0.4f, 0.6f, 1);
        var colors = button.colors;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        colors.disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        colors.fadeDuration = 0.1f;
        button.colors = colors;
        Host.Step();
        MoveTo(Centre);
        Host.StepFrames(6);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        // The highlighted colour was not set above, so 0.96 is the default. Six frames are enough
        // for the fade to reach it.
        Assert.Equal(0.96f, image.canvasRendererColor.R, 3);

        Press(Centre);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        // Three frames of a 0.1 s fade from 0.96 toward 0.5 (the press frame's own step included).
        Host.StepFrames(2);
        // The upper bound of 0.8 shows the tint has left 0.96, so the fade is under way.
        Assert.InRange(image.canvasRendererColor.R, 0.5f, 0.8f);
        Host.StepFrames(4);
        Assert.Equal(0.5f, image.canvasRendererColor.R, 3);
        // The tint is kept apart from the graphic's own colour, so fading must not overwrite what
        // the user set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), image.color);

        Release();
        button.interactable = false;
        // No frame is stepped after the flag changes, so the disabled tint must be applied at once
        // and not faded in.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), image.canvasRendererColor);
        button.interactable = true;
        Assert.NotEqual(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void ReturnOnTheSelectedButtonClicksIt()
    {
        var button = MakeButton(Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        button.Select();
        // The key press reaches the button through selection alone, as the pointer is never moved
        // onto it in this test.
        Tap(Moonshell.Engine.Core.KeyCode.Return);
        Assert.Equal(1, clicks);
    }
}

public class ToggleTests : ControlsFixture
{
    readonly ToggleGroup _group;
    readonly Toggle[] _toggles = new Toggle[3];
    readonly List<string> _log = new();

    public ToggleTests()
    {
        _group = CanvasRect.Node.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var image = UiTestScene.Add<Image>(CanvasRect, "Toggle" + i, new Vector2(-100 + i * 100, 0), new Vector2(40, 40));
            var check = UiTestScene.Add<Image>(image.Transform, "Check", Vector2.Zero, new Vector2(20, 20));
            // The check mark covers the middle of the toggle, so it is taken out of hit testing
            // and clicks there land on the toggle's own image.
            check.raycastTarget = false;
            var toggle = image.Node.AddComponent<Toggle>();
            toggle.graphic = check;
            toggle.group = _group;
            // The listener runs later, when the loop variable would already be 3, so each toggle
            // captures its own copy.
            int index = i;
            toggle.onValueChanged.AddListener(on => _log.Add($"{index}:{(on ? "on" : "off")}"));
            _toggles[i] = toggle;
        }
        Host.Step();
    }

    /// <summary>
    /// Mirrors the spacing used in the constructor: toggle 0 is 100 pixels left of the centre and
    /// toggle 2 is 100 pixels right.
    /// </summary>
    static Vector2 At(int i) => Centre + new Vector2(-100 + i * 100, 0);

    bool[] States => _toggles.Select(t => t.isOn).ToArray();

    [Fact]
    public void AGroupWithoutSwitchOffStartsWithTheFirstOnAndKeepsExactlyOneOn()
    {
        Assert.Equal(new[] { true, false, false }, States);
        // Setup may already have logged changes, so the log is emptied to leave just the effects
        // of the click.
        _log.Clear();
        Click(At(2));
        Assert.Equal(new[] { false, false, true }, States);
        // The old toggle reports off before the new one reports on, so a listener never hears of
        // two being on.
        Assert.Equal(new[] { "0:off", "2:on" }, _log);
        // Clicking the toggle that is already on must leave it on, since the group does not allow
        // none.
        Click(At(2));
        Assert.Equal(new[] { false, false, true }, States);
        Click(At(1));
        Assert.Equal(new[] { false, true, false }, States);
        Assert.True(_toggles[1].graphic!.Enabled);
        Assert.False(_toggles[2].graphic!.Enabled);
    }

    [Fact]
    public void WithSwitchOffAllowedTheLastOneCanBeSwitchedOff()
    {
        _group.allowSwitchOff = true;
        Click(At(0));
        Assert.Equal(new[] { false, false, false }, States);
        Assert.False(_group.AnyTogglesOn());
        Click(At(1));
        Click(At(0));
        // Allowing none does not allow several: switching 0 on still switches 1 off.
        Assert.Equal(new[] { true, false, false }, States);
        Assert.Same(_toggles[0], _group.GetFirstActiveToggle());
    }

    [Fact]
    public void SettingIsOnInCodeSwitchesTheOthersOffAndWithoutNotifySaysNothing()
    {
        _log.Clear();
        _toggles[1].isOn = true;
        Assert.Equal(new[] { false, true, false }, States);
        Assert.Equal(new[] { "0:off", "1:on" }, _log);
        _log.Clear();
        // The silent setter still enforces the one-on rule, and toggle 1, which is switched off by
        // it, stays silent too.
        _toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, false, true }, States);
        Assert.Empty(_log);
    }

    [Fact]
    public void AToggleOutsideAGroupFlipsOnEveryClick()
    {
        _toggles[0].group = null;
        // Toggle 0 began as the group's active one, so it is put into a known off state after
        // leaving the group.
        _toggles[0].isOn = false;
        Click(At(0));
        Assert.True(_toggles[0].isOn);
        Click(At(0));
        Assert.False(_toggles[0].isOn);
    }
}
