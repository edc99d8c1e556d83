using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>The tints a selectable gives its target graphic in each of its states.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Scales every tint, so tints can brighten as well as darken.</summary>
    public float colorMultiplier;
    /// <summary>Seconds a change of state takes to fade in (unscaled time).</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}
