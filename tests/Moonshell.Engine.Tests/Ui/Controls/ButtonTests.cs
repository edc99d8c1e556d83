/*
 * Covers the button from input to result: clicks, cancelled presses, blocked interaction, listener
 * removal, tint fades and keyboard use. Each test makes a button with MakeButton, steps the host,
 * then sends input through the ControlsFixture helpers and reads a click counter or the button's
 * state. Each has its own button and counter, so none depends on another.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class ButtonTests : ControlsFixture
{
    /// <summary>
    /// Adding the Button to the image's node makes that image its target graphic, which the tint
    /// test relies on when it casts targetGraphic to Image.
    /// </summary>
    private Button MakeButton(Vector2 at)
    {
        var image = UiScene.Add<Image>(CanvasRect, "Button", at, new Vector2(100, 40));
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
        // The button reaches 50 pixels to each side of the centre, so a point 80 pixels away is
        // outside and the count stays at 1.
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
        MoveTo(Centre + new Vector2(200, 0));
        // The pointer is no longer over the button when it is released, and a click needs both
        // press and release on it.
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
        var group = Canvas.Node.AddComponent<CanvasGroup>();
        // The button itself is interactable again at this point, so the group on the canvas is the
        // one thing blocking the click.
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
        void CountA() => a++;
        button.onClick.AddListener(CountA);
        button.onClick.AddListener(() => b++);
        Host.Step();
        Click(Centre);
        // Works because CountA converts to an equal delegate each time. The lambda that counts b
        // stays attached and sees the second click.
        button.onClick.RemoveListener(CountA);
        Click(Centre);
        button.onClick.RemoveAllListeners();
        Click(Centre);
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
        // The edited colours are assigned back before the first step, so later state changes use
        // the new values and the 0.1 s fade.
        button.colors = colors;
        Host.Step();
        MoveTo(Centre);
        Host.StepFrames(6);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(0.96f, image.canvasRendererColor.R, 3);

        Press(Centre);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        // Three frames of a 0.1 s fade from 0.96 toward 0.5 (the press frame's own step included).
        Host.StepFrames(2);
        // Checks a value part way through the fade. The next four frames let it settle at exactly
        // the pressed colour.
        Assert.InRange(image.canvasRendererColor.R, 0.5f, 0.8f);
        Host.StepFrames(4);
        Assert.Equal(0.5f, image.canvasRendererColor.R, 3);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), image.color);

        Release();
        button.interactable = false;
        // Read without stepping a frame, so this also requires the change to disabled to skip the
        // fade.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), image.canvasRendererColor);
        button.interactable = true;
        // The pointer is still over the button, so the test asks only that it has left the
        // disabled state and does not fix which state follows.
        Assert.NotEqual(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void ReturnOnTheSelectedButtonClicksIt()
    {
        var button = MakeButton(Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        // Return acts on the selected control, so the button has to be selected before the key is
        // tapped.
        button.Select();
        Tap(Moonshell.Engine.Core.KeyCode.Return);
        Assert.Equal(1, clicks);
    }
}
