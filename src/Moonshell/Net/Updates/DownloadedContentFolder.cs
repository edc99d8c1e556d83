using Moonshell.Engine.Core;

namespace Moonshell.Net.Updates;

/// <summary>
/// Where downloaded content lives: the content-path tools' answer (<c>pathtool.loadabrespath</c>).
/// Tests point it at a temporary folder with <see cref="Override"/>.
/// </summary>
public static class DownloadedContentFolder
{
    private static string? _override;

    public static string Path =>
        _override ?? Res.pathtool.loadabrespath;

    /// <summary>Makes <see cref="Path"/> <paramref name="folder"/> until the result is disposed.</summary>
    public static IDisposable Override(string folder) => SettingOverride.Apply<string?>(folder, () => _override, value => _override = value);
}
