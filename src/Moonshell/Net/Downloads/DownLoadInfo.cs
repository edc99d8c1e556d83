using System.Globalization;

namespace NetWork.DownLoad;

/// <summary>One file waiting to be fetched: where it goes, what it must hash to, where to get it.</summary>
public sealed class DownLoadInfo(string filePath, string md5, long fileSize, string[] vUrl)
{
    /// <summary>Full local path to write; also the file's key within its batch.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Expected MD5 in hexadecimal; empty means no check.</summary>
    public string Md5 { get; } = md5;

    /// <summary>Size the caller stated; recorded, never checked.</summary>
    public long FileSize { get; } = fileSize;

    /// <summary>Addresses in order of preference.</summary>
    public string[] VUrl { get; } = vUrl;

    /// <summary>
    /// Reads a script entry: path, MD5, size, then one or more addresses. Entries with fewer than
    /// four values give false.
    /// </summary>
    public static bool TryFromScript(IReadOnlyList<object?>? entry, out DownLoadInfo info)
    {
        info = null!;
        if (entry is null || entry.Count < 4)
            return false;
        var urls = new List<string>(entry.Count - 3);
        for (var i = 3; i < entry.Count; i++)
        {
            if (Text(entry[i]) is { Length: > 0 } url)
                urls.Add(url);
        }
        info = new DownLoadInfo(Text(entry[0]), Text(entry[1]), Size(entry[2]), [.. urls]);
        return true;
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // The size is only recorded, so a value that is not a number must not cost the entry.
    private static long Size(object? value)
    {
        try
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }
}
