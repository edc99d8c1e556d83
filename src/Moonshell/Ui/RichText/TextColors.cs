using Moonshell.Engine.Rendering;

namespace Moonshell.Ui.RichText;

/// <summary>The colour of each named text colour, opaque.</summary>
public static class TextColors
{
    // Indexed by the enum value; slot 0 (no colour) is never read.
    private static readonly Color32[] Table =
    [
        default,
        new(67, 125, 232),
        new(255, 255, 255),
        new(237, 118, 30),
        new(81, 75, 73),
        new(71, 195, 61),
        new(0, 0, 0),
        new(254, 173, 0),
        new(206, 47, 47),
        new(198, 198, 198),
        new(154, 87, 244),
        new(113, 85, 68),
    ];

    /// <summary>True for the eleven named colours (values 1–11).</summary>
    public static bool IsNamed(TextColor value) => value >= TextColor.A蓝色 && value <= TextColor.S褐色;

    public static bool TryGet(TextColor value, out Color color)
    {
        color = IsNamed(value) ? Table[(int)value].ToColor() : default;
        return IsNamed(value);
    }
}
