/*
 * Converts float colour channels to bytes, rounding each value times 255 and clamping it: 1.2
 * gives 255, -0.1 gives 0.
 */
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

static class UiColor
{
    public static Color32 ToColor32(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}
