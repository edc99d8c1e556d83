/*
 * Builds one panel that holds a column layout, a slider, a scroll view with its scrollbar, a
 * toggle in a group, an input field and a dropdown, then checks that duplicates of it carry the
 * same settings. Both tests build the panel, run a frame, duplicate it, run another frame and pass
 * the duplicate to AssertSameSettings; one clones the live nodes, the other goes through a
 * NodeTemplate. The expected values are literals repeated from BuildPanel, so the two methods have
 * to change together.
 */
using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

/// <summary>Controls keep their settings and wiring when copied and when written to a node template and read back.</summary>
public class ControlCopyTests : ControlsFixture
{
    /// <summary>
    /// Returns the root of the panel, already parented to the canvas. The references set here
    /// (handles, content, scrollbar, group, texts) point at nodes inside the panel, so a correct
    /// copy must redirect them to its own nodes. Keep one control of each kind, because
    /// AssertSameSettings finds them by type.
    /// </summary>
    private Node BuildPanel()
    {
        var panel = UiScene.Rect(CanvasRect, "Panel", Vector2.Zero, new Vector2(400, 400));
        var column = panel.Node.AddComponent<VerticalLayoutGroup>();
        column.spacing = 7;
        column.padding = new RectOffset(1, 2, 3, 4);
        column.childForceExpandHeight = false;

        var sliderBack = UiScene.Add<Image>(panel, "Slider", Vector2.Zero, new Vector2(200, 20));
        sliderBack.Node.AddComponent<LayoutElement>().preferredHeight = 20;
        var handle = Stretched(Stretched(sliderBack.Transform, "Handle Area"), "Handle");
        var slider = sliderBack.Node.AddComponent<Slider>();
        // The range goes in before the value, so that 15 lies inside 10 to 20 when it is assigned.
        slider.minValue = 10;
        slider.maxValue = 20;
        slider.wholeNumbers = true;
        slider.handleRect = handle;
        slider.value = 15;

        var view = UiScene.Add<Image>(panel, "View", Vector2.Zero, new Vector2(200, 100));
        view.Node.AddComponent<LayoutElement>().preferredHeight = 100;
        var content = Stretched(view.Transform, "Content");
        // The content hangs from the view's top edge and is 500 high in a view of 100, which
        // leaves 400 units to scroll. The copy test expects exactly that distance.
        content.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 500));
        var barBack = UiScene.Add<Image>(view.Transform, "Bar", new Vector2(110, 0), new Vector2(10, 100));
        var bar = barBack.Node.AddComponent<Scrollbar>();
        bar.handleRect = Stretched(barBack.Transform, "Bar Handle");
        // With BottomToTop the value 1 is the top of the content and 0 its end.
        bar.direction = SlideDirection.BottomToTop;
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        scroll.elasticity = 0.3f;
        scroll.verticalScrollbar = bar;

        var toggle = UiScene.Add<Image>(panel, "Toggle", Vector2.Zero, new Vector2(20, 20)).Node.AddComponent<Toggle>();
        var group = panel.Node.AddComponent<ToggleGroup>();
        group.allowSwitchOff = true;
        toggle.group = group;
        toggle.isOn = true;

        var fieldBack = UiScene.Add<Image>(panel, "Field", Vector2.Zero, new Vector2(200, 30));
        var label = Stretched(fieldBack.Transform, "Text").Node.AddComponent<Text>();
        var field = fieldBack.Node.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 5;
        // The text set next consists of digits and is shorter than the limit of 5, so neither rule
        // alters it.
        field.contentType = InputContentType.IntegerNumber;
        field.text = "123";

        var dropBack = UiScene.Add<Image>(panel, "Dropdown", Vector2.Zero, new Vector2(200, 30));
        var caption = Stretched(dropBack.Transform, "Caption").Node.AddComponent<Text>();
        var dropdown = dropBack.Node.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        // Options come before the value, since 2 is a valid index only once three options exist.
        dropdown.AddOptions(["x", "y", "z"]);
        dropdown.value = 2;
        dropdown.itemHeight = 22;
        return panel.Node;
    }

    /// <summary>
    /// Takes the root of a copy and compares it with literals, not with the original. The reference
    /// checks use the position in the tree: a handle, content or group still pointing into the
    /// original would fail them even if every plain setting matched.
    /// </summary>
    private static void AssertSameSettings(Node copy)
    {
        var column = copy.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((7f, 1, 2, 3, 4, false), (column.spacing, column.padding.left, column.padding.right, column.padding.top, column.padding.bottom, column.childForceExpandHeight));
        var slider = copy.GetComponentInChildren<Slider>()!;
        Assert.Equal((10f, 20f, true, 15f), (slider.minValue, slider.maxValue, slider.wholeNumbers, slider.value));
        Assert.True(slider.handleRect!.Node.Transform.Parent!.Parent == slider.Transform);
        var scroll = copy.GetComponentInChildren<ScrollRect>()!;
        Assert.Equal((false, MovementType.Clamped, 0.3f), (scroll.horizontal, scroll.movementType, scroll.elasticity));
        Assert.Same(scroll.Transform, scroll.content!.Parent);
        Assert.Same(scroll.Transform, scroll.verticalScrollbar!.Transform.Parent);
        var toggle = copy.GetComponentInChildren<Toggle>()!;
        Assert.True(toggle.isOn);
        Assert.Same(copy.GetComponent<ToggleGroup>(), toggle.group);
        Assert.True(toggle.group!.allowSwitchOff);
        var field = copy.GetComponentInChildren<InputField>()!;
        Assert.Equal(("123", 5, InputContentType.IntegerNumber), (field.text, field.characterLimit, field.contentType));
        // The search starts at the field's own node because the dropdown's caption is a Text too.
        Assert.Same(field.Node.GetComponentInChildren<Text>(), field.textComponent);
        var dropdown = copy.GetComponentInChildren<Dropdown>()!;
        Assert.Equal(new[] { "x", "y", "z" }, dropdown.options.Select(o => o.text));
        // BuildPanel never writes the caption's text, so "z" has to come from option 2.
        Assert.Equal((2, 22f, "z"), (dropdown.value, dropdown.itemHeight, dropdown.captionText!.text));
    }

    /// <summary>
    /// Beyond the settings, this proves that the copied wiring works and is separate: moving the
    /// copy's scrollbar must move the copy's content and leave the original's where it was.
    /// </summary>
    [Fact]
    public void ACopiedPanelKeepsEverySettingAndItsScrollbarDrivesTheCopiedScrollRect()
    {
        var original = BuildPanel();
        Host.Step();
        var copy = Node.Instantiate(original, CanvasRect);
        Host.Step();
        AssertSameSettings(copy);

        var scroll = copy.GetComponentInChildren<ScrollRect>()!;
        // No frame is run after this, so the bar has to move the content during the assignment
        // itself. Value 0 is the end: 500 - 100 = 400.
        scroll.verticalScrollbar!.value = 0;
        Assert.Equal(400, scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(0, original.GetComponentInChildren<ScrollRect>()!.content!.anchoredPosition.Y, 2);
    }

    [Fact]
    public void APanelWrittenAsANodeTemplateReadsBackWithTheSameSettings()
    {
        var original = BuildPanel();
        Host.Step();
        var template = NodeTemplate.FromNodes("panel.prefab", original);
        var copy = template.Instantiate(CanvasRect);
        Host.Step();
        AssertSameSettings(copy);
    }
}
