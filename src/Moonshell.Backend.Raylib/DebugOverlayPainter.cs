using System.Numerics;
using Moonshell.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Draws the debug overlay's world lines into a panel in the window's top-right corner, seen from the
/// side (depth to the right, height up), scaled to fit. Seen through the scene's own camera a culling
/// frustum would lie on or beyond the screen's edges; from the side its shape and tilt show.
/// </summary>
internal static class DebugOverlayPainter
{
    public const int PanelWidth = 360;
    public const int PanelHeight = 220;
    public const int Margin = 16;
    private const int Padding = 14;
    private const int TitleHeight = 22;

    /// <summary>The panel's rectangle in window pixels from the top-left.</summary>
    public static (int X, int Y, int Width, int Height) Panel => (RL.GetScreenWidth() - PanelWidth - Margin, Margin, PanelWidth, PanelHeight);

    public static void Draw(IReadOnlyList<DebugLine> lines)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var (x, y, w, h) = Panel;
        RL.DrawRectangle(x, y, w, h, new RlColor(0, 0, 0, 190));
        RL.DrawRectangleLines(x, y, w, h, new RlColor(200, 200, 200, 255));
        RL.DrawText(lines.Count == 0 ? "F3 debug overlay: nothing to show here" : "F3 debug overlay: camera frustums, side view", x + 8, y + 6, 10, RlColor.White);
        if (lines.Count == 0) return;

        // Side view: world z to the right, world y up, one scale for both so angles stay true.
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var l in lines)
        {
            minZ = MathF.Min(minZ, MathF.Min(l.From.Z, l.To.Z));
            maxZ = MathF.Max(maxZ, MathF.Max(l.From.Z, l.To.Z));
            minY = MathF.Min(minY, MathF.Min(l.From.Y, l.To.Y));
            maxY = MathF.Max(maxY, MathF.Max(l.From.Y, l.To.Y));
        }
        float areaW = w - 2 * Padding, areaH = h - 2 * Padding - TitleHeight;
        var scale = MathF.Min(areaW / MathF.Max(maxZ - minZ, 1e-3f), areaH / MathF.Max(maxY - minY, 1e-3f));
        var originX = x + Padding + (areaW - (maxZ - minZ) * scale) / 2;
        var originY = y + TitleHeight + Padding + (areaH + (maxY - minY) * scale) / 2;
        Vector2 ToPanel(Vector3 p) => new(originX + (p.Z - minZ) * scale, originY - (p.Y - minY) * scale);
        foreach (var l in lines)
        {
            var c = l.Color.ToColor32();
            RL.DrawLineEx(ToPanel(l.From), ToPanel(l.To), 2, new RlColor(c.R, c.G, c.B, c.A));
        }
        Rlgl.DrawRenderBatchActive();
    }
}
