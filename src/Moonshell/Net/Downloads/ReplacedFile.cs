using Microsoft.Win32.SafeHandles;

namespace NetWork.DownLoad;

/// <summary>
/// The file a checked download is about to replace, held open across the rename. Whoever lets go of a file's
/// last reference pays for freeing it (its cached pages and blocks: on ext4 about 45 ms for 64 MB even when its
/// data has long been on the disk, about 0.2 ms for 100 KB), and inside the rename that is time the download
/// waits. Held, the rename only swaps the names, and the old file is freed when the handle closes, after the
/// download has reported. On Unix a name can be replaced while its file is open; Windows refuses that, so
/// nothing is held there.
/// </summary>
internal static class ReplacedFile
{
    /// <summary>A read handle on the file at <paramref name="path"/>; null when there is no file with bytes there or it cannot be opened.</summary>
    public static SafeFileHandle? Hold(string path)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            var file = new FileInfo(path);
            // Only a regular file has a length, so a pipe or a device, whose opening could wait for a writer, is
            // never opened here; an empty file costs nothing to free.
            return file.Exists && file.Length > 0
                ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone meanwhile, or not ours to read: the rename frees what it replaces, as it always did.
            return null;
        }
    }
}
