namespace Moonshell.Engine.Platform;

/// <summary>The platform services the current host provides.</summary>
public static class Services
{
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where audio sources play: the desktop's device, or a silent mixer.</summary>
    public static IAudioService Audio { get; set; } = new SilentAudio("no audio device was opened");

    /// <summary>Video decoding: the ffmpeg program on the desktop (headless too), unless a host or test sets another.</summary>
    public static IVideoDecoder? Video { get; set; } = new FfmpegVideo();

    /// <summary>Folder and file choosers; headless hosts answer what they were configured with.</summary>
    public static IFileChooser FileChooser { get; set; } = new HeadlessFileChooser();

    /// <summary>Where pages open outside the game: the desktop's browser unless a host or test sets another.</summary>
    public static IBrowser Browser { get; set; } = new SystemBrowser();

    /// <summary>Network reachability; the desktop probe unless a host or test sets another.</summary>
    public static INetworkReachability Network { get; set; } = new DesktopReachability();
}
