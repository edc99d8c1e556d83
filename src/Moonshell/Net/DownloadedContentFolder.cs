using Moonshell.Core;
using Moonshell.Engine.Core;

namespace Moonshell.Net;

/// <summary>
/// Where downloaded content lives. Stands in for the content-path tools' own answer
/// (<c>pathtool.loadabrespath</c>) and points at the same place: the content folder under the
/// persistent data's "assets". Tests point <see cref="Override"/> at a temporary folder.
/// </summary>
public static class DownloadedContentFolder
{
    public static string? Override { get; set; }

    public static string Path =>
        Override ?? System.IO.Path.Combine(Application.PersistentDataPath, "assets", zxconfig.encryresfolder).Replace('\\', '/');
}
