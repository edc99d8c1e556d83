using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>Design size, boot file names, the channel text and the screen adaptation values.</summary>
public static partial class zxconfig
{
    /// <summary>Width in design units of the fixed canvas the UI is authored for.</summary>
    public const int designwidth = 1280;
    /// <summary>Height in design units of the fixed canvas the UI is authored for.</summary>
    public const int designheight = 720;

    /// <summary>The scene that carries the boot.</summary>
    public const string launchscene = "launchpackage";

    /// <summary>Splash picture in the installed content.</summary>
    public const string logopath = "bg_logo.png";

    /// <summary>Distribution channel file in the installed content.</summary>
    public const string channelpath = "channelcfg.txt";

    /// <summary>Distribution channel text, read at boot.</summary>
    public static string channelstr = "";

    /// <summary>Kept for the scripts; the host gives it no meaning.</summary>
    public static bool bcleartext = true;

    /// <summary>Size of the design canvas that covers the whole screen.</summary>
    public static int adaptwidth = designwidth;
    /// <summary>Height of the design canvas that covers the whole screen.</summary>
    public static int adaptheight = designheight;

    /// <summary>Size of the part of that canvas the UI should use (clear of notches and rounded corners).</summary>
    public static int usablewidth = designwidth;
    /// <summary>Height of the part of the design canvas the UI should use.</summary>
    public static int usableheight = designheight;

    static zxconfig() => EngineLoop.WorldReset += ResetSettings;

    public static int screenwidth => Screen.Width;
    public static int screenheight => Screen.Height;
    public static int safewidth => (int)Screen.SafeArea.Width;
    public static int safeheight => (int)Screen.SafeArea.Height;

    /// <summary>A screen position in pixels in design units, x mapped onto the usable width.</summary>
    public static void screentodesignpos(float sx, float sy, out float tx, out float ty)
    {
        float aw = adaptwidth, uw = usablewidth, sw = screenwidth, sh = screenheight;
        tx = aw * sx / sw * (uw / aw);
        ty = aw / sw * sh * sy / sh;
    }

    /// <summary>A position on the fixed 1280 × 720 design canvas in screen pixels.</summary>
    public static void designtoscreenpos(float sx, float sy, out float tx, out float ty)
    {
        float sw = screenwidth;
        tx = sw * sx / designwidth;
        ty = sw / designwidth * designheight * sy / designheight;
    }

    // A fresh world stands for a fresh process.
    private static void ResetSettings()
    {
        channelstr = "";
        bcleartext = true;
        adaptwidth = usablewidth = designwidth;
        adaptheight = usableheight = designheight;
    }
}
