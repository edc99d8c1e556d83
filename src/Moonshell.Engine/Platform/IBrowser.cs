namespace Moonshell.Engine.Platform;

/// <summary>Shows a web page outside the game: the desktop's own browser, or a record of the pages asked for.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>; false (and nothing opened) for anything but an absolute http or https address.</summary>
    bool Open(string? url);

    /// <summary>The address as the browser would get it, or null when it is not a web address.</summary>
    static Uri? WebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
}

/// <summary>Keeps the pages asked for instead of opening them, for headless runs.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string? url)
    {
        if (IBrowser.WebAddress(url) is not { } uri) return false;
        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}
