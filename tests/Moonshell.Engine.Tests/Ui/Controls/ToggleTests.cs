/*
 * Checks that toggles in a group switch each other off, and that a toggle on its own simply flips.
 * The constructor places three toggles in a row under one group and logs each change as "index:on"
 * or "index:off". Tests click through At or set the state in code, then compare States and the
 * log.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class ToggleTests : ControlsFixture
{
    private readonly ToggleGroup _group;
    private readonly Toggle[] _toggles = new Toggle[3];
    private readonly List<string> _log = new();

    public ToggleTests()
    {
        _group = CanvasRect.Node.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var image = UiScene.Add<Image>(CanvasRect, "Toggle" + i, new Vector2(-100 + i * 100, 0), new Vector2(40, 40));
            var check = UiScene.Add<Image>(image.Transform, "Check", Vector2.Zero, new Vector2(20, 20));
            check.raycastTarget = false;
            var toggle = image.Node.AddComponent<Toggle>();
            toggle.graphic = check;
            toggle.group = _group;
            // The listener needs its own copy: a for loop has one shared i, which would read 3 by
            // the time a listener runs.
            int index = i;
            toggle.onValueChanged.AddListener(on => _log.Add($"{index}:{(on ? "on" : "off")}"));
            _toggles[i] = toggle;
        }
        Host.Step();
    }

    /// <summary>
    /// Must match the positions used in the constructor, or clicks miss the toggles.
    /// </summary>
    private static Vector2 At(int i) => Centre + new Vector2(-100 + i * 100, 0);

    private bool[] States => _toggles.Select(t => t.isOn).ToArray();

    [Fact]
    public void AGroupWithoutSwitchOffStartsWithTheFirstOnAndKeepsExactlyOneOn()
    {
        Assert.Equal(new[] { true, false, false }, States);
        // Drops what the start-up logged, leaving just the effects of the clicks.
        _log.Clear();
        Click(At(2));
        Assert.Equal(new[] { false, false, true }, States);
        Assert.Equal(new[] { "0:off", "2:on" }, _log);
        // Clicking the toggle that is on changes nothing, because the group must keep one on.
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
        // Silences the listeners only; the group still switches toggle 1 off.
        _toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, false, true }, States);
        Assert.Empty(_log);
    }

    [Fact]
    public void AToggleOutsideAGroupFlipsOnEveryClick()
    {
        _toggles[0].group = null;
        // Gives the flips a known start, since the group had switched this toggle on.
        _toggles[0].isOn = false;
        Click(At(0));
        Assert.True(_toggles[0].isOn);
        Click(At(0));
        Assert.False(_toggles[0].isOn);
    }
}
