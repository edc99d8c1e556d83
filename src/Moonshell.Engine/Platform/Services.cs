using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>
/// The platform services the current host provides. A host sets them as it starts (the headless host all
/// of them, each time it empties the world); a test that wants one of its own for a while takes it with
/// <see cref="Override"/>.
/// </summary>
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

    /// <summary>Replaces the services given (the others stay) until the result is disposed.</summary>
    public static IDisposable Override(IClipboard? clipboard = null, IAudioService? audio = null, IVideoDecoder? video = null,
        IFileChooser? fileChooser = null, IBrowser? browser = null, INetworkReachability? network = null) =>
        SettingOverride.Apply(
            (clipboard ?? Clipboard, audio ?? Audio, video ?? Video, fileChooser ?? FileChooser, browser ?? Browser, network ?? Network),
            () => (Clipboard, Audio, Video, FileChooser, Browser, Network),
            value => (Clipboard, Audio, Video, FileChooser, Browser, Network) = value);
}
