using System.Text.RegularExpressions;
using Moonshell.Core;
using Moonshell.Net.Files;

namespace Moonshell.Net.Preferences;

/// <summary>
/// Makes the persistent data folder fit for a start, so that no state left behind can stop every later
/// start: what cannot be used (a file where the folder belongs, a preferences file SQLite refuses, an
/// unreadable version record) is moved aside with ".bad" appended, logged once, and the start goes on
/// with fresh state; files that a replacing write left half-done when the process was killed are removed.
/// </summary>
public static partial class PersistentData
{
    /// <summary>Appended to the name of whatever was moved aside as unusable.</summary>
    public const string BadSuffix = ".bad";

    /// <summary>
    /// Prepares <paramref name="folder"/> and opens the preferences store in it. <paramref name="openLog"/> runs as
    /// soon as the folder can hold the log, so every line about the repairs reaches the log file too.
    /// </summary>
    public static PreferenceStore Open(string folder, Action? openLog = null)
    {
        var movedFolder = File.Exists(folder) ? MoveAside(folder) : null;
        Directory.CreateDirectory(folder);
        openLog?.Invoke();
        if (movedFolder is not null)
            zxlogger.logwarningformat("数据目录被一个文件占用, 已移到 {0}, 使用新的数据目录", movedFolder);
        RemoveStaleParts(folder);
        return new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
    }

    /// <summary>
    /// Moves a file or folder aside to its name with <see cref="BadSuffix"/>, replacing what an earlier start moved
    /// there; the new path. Not logged: callers say what was wrong with it.
    /// </summary>
    public static string MoveAside(string path)
    {
        var bad = path + BadSuffix;
        if (Directory.Exists(bad))
            Directory.Delete(bad, recursive: true);
        else
            File.Delete(bad);
        if (Directory.Exists(path))
            Directory.Move(path, bad);
        else
            File.Move(path, bad);
        return bad;
    }

    /// <summary>Deletes the unfinished files of replacing writes anywhere below <paramref name="folder"/>; how many went.</summary>
    public static int RemoveStaleParts(string folder)
    {
        var removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(folder, "*" + filetool.PartSuffix, options))
        {
            if (!PartName().IsMatch(Path.GetFileName(file)))
                continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // One that cannot go now is tried again at the next start.
            }
        }
        if (removed > 0)
            zxlogger.logwarningformat("删除了 {0} 个未写完的临时文件", removed);
        return removed;
    }

    // Only the names a replacing write gives its unfinished file: "<target>.<8 hex digits>.part".
    [GeneratedRegex(@"\.[0-9a-f]{8}\.part$", RegexOptions.CultureInvariant)]
    private static partial Regex PartName();
}
