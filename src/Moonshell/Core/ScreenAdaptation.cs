using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>
/// Works out the design canvas for the current screen: how large a canvas of design height 720
/// (or width 1280, on screens narrower than 16:9) covers the screen, and how much of it the UI
/// should use. The script host's late pass calls it when the screen size has changed.
/// </summary>
public static class ScreenAdaptation
{
    /// <summary>Screens wider than this aspect keep the design height and grow the canvas's width.</summary>
    private const float WideAspect = 1.78f;

    /// <summary>On a wide screen without a notch the usable width stays this far inside the canvas at most.</summary>
    private const int WideMargin = 120;

    private static readonly List<Node> Roots = new();

    /// <summary>
    /// The fitter kinds refreshed after each adaptation, in this order: canvas scaler extensions,
    /// usable-area fitters, full-canvas fitters. The UI layer registers its components here.
    /// </summary>
    public static readonly List<Type> FitterKinds = new();

    /// <summary>Adapts to the current screen and its safe area, then refreshes every fitter.</summary>
    public static void Apply()
    {
        Compute(Screen.Width, Screen.Height, Screen.SafeArea.Width, Screen.SafeArea.Height);
        RefreshFitters();
    }

    /// <summary>Sets <see cref="zxconfig"/>'s adapted and usable sizes for a screen of w × h pixels.</summary>
    public static void Compute(int w, int h, float safeWidth, float safeHeight)
    {
        var r = (float)w / h;
        if (r > WideAspect)
        {
            zxconfig.adaptwidth = (int)(r * zxconfig.designheight);
            zxconfig.adaptheight = zxconfig.designheight;
            zxconfig.usablewidth = Math.Abs(w - safeWidth) > 1
                ? (int)((w - 2 * (w - safeWidth)) * zxconfig.designheight / safeHeight)
                : zxconfig.adaptwidth - Math.Min(WideMargin, zxconfig.adaptwidth - zxconfig.designwidth);
            zxconfig.usableheight = zxconfig.designheight;
        }
        else
        {
            zxconfig.adaptwidth = zxconfig.designwidth;
            zxconfig.adaptheight = (int)(zxconfig.designwidth / r);
            zxconfig.usablewidth = zxconfig.designwidth;
            zxconfig.usableheight = zxconfig.adaptheight;
        }
    }

    /// <summary>Refreshes the fitters of the loaded scenes, kind by kind in <see cref="FitterKinds"/> order.</summary>
    public static void RefreshFitters()
    {
        if (FitterKinds.Count == 0) return;
        Roots.Clear();
        SceneManager.CollectRoots(Roots);
        var fitters = new List<IScreenFitter>();
        foreach (var root in Roots) root.CollectInChildren(fitters);
        Roots.Clear();
        foreach (var kind in FitterKinds)
            foreach (var fitter in fitters)
                if (kind.IsInstanceOfType(fitter)) fitter.RefreshFit();
    }
}
