namespace Moonshell.Net.Updates;

/// <summary>
/// Where downloaded content lives: the content-path tools' answer (<c>pathtool.loadabrespath</c>).
/// Tests point <see cref="Override"/> at a temporary folder.
/// </summary>
public static class DownloadedContentFolder
{
    public static string? Override { get; set; }

    public static string Path =>
        Override ?? Res.pathtool.loadabrespath;
}
