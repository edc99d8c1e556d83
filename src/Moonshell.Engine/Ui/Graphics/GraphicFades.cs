/*
 * Keeps a shared list of running tint fades and moves each one forward when Advance is called.
 * Start captures the graphic's present render tint as the starting colour, and Advance writes a
 * blend of start and target back to it until the duration is reached. Start first calls Stop, so a
 * graphic has at most one fade in the list. Fades of destroyed graphics are dropped on the next
 * Advance.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>Running cross-fades of graphics' render tints, advanced once per frame before batching.</summary>
internal static class GraphicFades
{
    private struct Fade
    {
        public Graphic Graphic;
        public Color From, To;
        public float Duration, Elapsed;
        public bool IgnoreTimeScale, UseRgb, UseAlpha;
    }

    private static readonly List<Fade> s_fades = new();

    public static void Start(Graphic graphic, Color to, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb)
    {
        Stop(graphic);
        s_fades.Add(new Fade
        {
            Graphic = graphic,
            From = graphic.canvasRendererColor,
            To = to,
            Duration = duration,
            IgnoreTimeScale = ignoreTimeScale,
            UseRgb = useRgb,
            UseAlpha = useAlpha,
        });
    }

    public static void Stop(Graphic graphic)
    {
        for (int i = s_fades.Count - 1; i >= 0; i--)
            if (ReferenceEquals(s_fades[i].Graphic, graphic)) s_fades.RemoveAt(i);
    }

    public static void Clear() => s_fades.Clear();

    public static void Advance()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = s_fades.Count - 1; i >= 0; i--)
        {
            var f = s_fades[i];
            if (f.Graphic.IsDestroyed) { s_fades.RemoveAt(i); continue; }
            f.Elapsed += f.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float t = Math.Clamp(f.Elapsed / f.Duration, 0, 1);
            f.Graphic.canvasRendererColor = Blend(f, t);
            // Fade is a struct and f a copy, so the new Elapsed is lost unless it is stored back.
            if (t >= 1) s_fades.RemoveAt(i);
            else s_fades[i] = f;
        }
    }

    public static Color Blend(Color current, Color to, bool useRgb, bool useAlpha) => new(
        useRgb ? to.R : current.R, useRgb ? to.G : current.G, useRgb ? to.B : current.B, useAlpha ? to.A : current.A);

    private static Color Blend(in Fade f, float t) => Blend(f.From, Color.Lerp(f.From, f.To, t), f.UseRgb, f.UseAlpha);
}
