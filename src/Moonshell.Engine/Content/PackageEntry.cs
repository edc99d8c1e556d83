namespace Moonshell.Engine.Content;

/// <summary>One asset in a package's table of contents. <see cref="Offset"/> counts from the start of the data section.</summary>
public sealed record PackageEntry(string Path, AssetKind Kind, long Offset, int Length, uint Crc)
{
    /// <summary>The file name without its extension: the short name an asset is also found by.</summary>
    public string Name { get; } = ShortName(Path);

    public static string ShortName(string path)
    {
        var start = path.LastIndexOfAny(['/', '\\']) + 1;
        var dot = path.LastIndexOf('.');
        return dot > start ? path[start..dot] : path[start..];
    }
}
