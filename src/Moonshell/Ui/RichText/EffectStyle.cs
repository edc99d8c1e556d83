using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Ui.RichText;

/// <summary>How a <see cref="TextEffect"/> dresses its text: a vertical gradient, a four-way outline and a drop shadow.</summary>
[Serializable]
public struct EffectStyle
{
    public bool gradient;
    public Color32 topColor;
    public Color32 bottomColor;
    public bool outline;
    public Color32 outlineColor;
    public Vector2 outlineDistance;
    public bool outlineUseGraphicAlpha;
    public bool shadow;
    public Color32 shadowColor;
    public Vector2 shadowDistance;
    public bool shadowUseGraphicAlpha;

    public EffectStyle(bool gradient, Color32 topColor, Color32 bottomColor,
        bool outline, Color32 outlineColor, Vector2 outlineDistance, bool outlineUseGraphicAlpha,
        bool shadow, Color32 shadowColor, Vector2 shadowDistance, bool shadowUseGraphicAlpha)
    {
        this.gradient = gradient;
        this.topColor = topColor;
        this.bottomColor = bottomColor;
        this.outline = outline;
        this.outlineColor = outlineColor;
        this.outlineDistance = outlineDistance;
        this.outlineUseGraphicAlpha = outlineUseGraphicAlpha;
        this.shadow = shadow;
        this.shadowColor = shadowColor;
        this.shadowDistance = shadowDistance;
        this.shadowUseGraphicAlpha = shadowUseGraphicAlpha;
    }

    /// <summary>Nothing switched on, with the usual colours and distances ready for when something is.</summary>
    public static readonly EffectStyle none = new(
        false, Color32.White, new Color32(0, 0, 0),
        false, Color32.White, new Vector2(1, -1), true,
        false, Color32.White, new Vector2(1.44f, -1.4f), true);
}
