/*
 * Builds nodes on a canvas, sets values on their components, clones them with Node.Instantiate and
 * reads the values back from the clone. One test covers a label with nested children, the other a
 * sprite animation. xUnit creates a new instance per test, so the host and canvas are not shared
 * between tests.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;
using Moonshell.Ui.RichText;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui;

/// <summary>Widget settings are authored on nodes, so copies (and node templates, which copy the same way) carry them.</summary>
public sealed class WidgetCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copied_node_keeps_its_widgets_settings_and_its_inner_references()
    {
        var text = UiScene.Add<TextEx>(_canvas.Transform, "Label", Vector2.Zero, new Vector2(100, 40));
        text.textColor = TextColor.L绿色;
        // Four different channel values make a swapped or dropped channel show up in the
        // comparison.
        var style = EffectStyle.none with { outline = true, outlineColor = new Color32(1, 2, 3, 4) };
        text.Node.AddComponent<TextEffect>().Effect = style;
        text.Node.AddComponent<RectFlip>().Vertical = true;
        var mask = UiScene.Add<HollowOutMask>(text.Transform, "Mask", Vector2.Zero, new Vector2(10, 10));
        // Touch sits below the copied root, so the mask's reference points inside the subtree
        // being cloned.
        var touch = UiScene.Add<RectTransform>(mask.Transform, "Touch", Vector2.Zero, Vector2.One);
        mask.rectholleffect = touch;
        mask.SetStrike(false);

        var copy = Node.Instantiate(text.Node, _canvas.Transform);

        Assert.Equal(TextColor.L绿色, copy.GetComponent<TextEx>()!.textColor);
        // The copy wakes with its named colour, which hands its effect the named colours' shadow.
        Assert.Equal(style with { shadowColor = TextEffect.NamedColorShadow, shadowDistance = TextEffect.NamedColorShadowDistance },
            copy.GetComponent<TextEffect>()!.Effect);
        Assert.True(copy.GetComponent<RectFlip>()!.Vertical);
        var copiedMask = copy.Transform.Find("Mask")!.Node.GetComponent<HollowOutMask>()!;
        Assert.False(copiedMask.strike);
        // Assert.Same compares identity: a reference still pointing at the source's Touch would
        // fail, even with equal values.
        Assert.Same(copy.Transform.Find("Mask/Touch"), copiedMask.rectholleffect);
    }

    [Fact]
    public void A_copied_animation_keeps_its_frames_and_timing()
    {
        var anim = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(10, 10));
        anim.Sprites = [Sprite.Create(UiScene.Solid(2, 2, new Color32(9, 9, 9)))];
        // The negative rate must come through with its sign, so the copy has to report exactly
        // -12.
        anim.Framerate = -12;
        anim.IsLoop = false;
        anim.IgnoreTimeScale = false;

        var copy = Node.Instantiate(anim.Node, _canvas.Transform).GetComponent<ImageAnimation>()!;
        // The frame must be the same Sprite object, so copying shares sprites rather than
        // duplicating them.
        Assert.Same(anim.Sprites[0], copy.Sprites![0]);
        Assert.Equal(-12, copy.Framerate);
        Assert.False(copy.IsLoop);
        Assert.False(copy.IgnoreTimeScale);
    }
}
