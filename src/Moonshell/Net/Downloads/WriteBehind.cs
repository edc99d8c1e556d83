using System.Runtime.InteropServices;

namespace NetWork.DownLoad;

/// <summary>
/// Sets the disk writing a partial file while it is still arriving, a step at a time, instead of leaving all
/// of it to the rename: ext4 begins writing a file back when it is renamed over another (so that a crash
/// leaves the old file or the new one), inside the rename, about 8 ms for 64 MB that the download would wait.
/// Begun as the bytes come, it is done while the worker waits for the digest anyway, and the rename finds
/// nothing left to begin. Nothing here waits for the disk. Linux only; elsewhere, or when the call is not
/// there, the rename does it as before.
/// </summary>
internal sealed partial class WriteBehind(FileStream file)
{
    private const long Step = 1024 * 1024;
    private const uint SYNC_FILE_RANGE_WRITE = 2;

    private static bool s_unavailable = !OperatingSystem.IsLinux();

    private long _written;
    private long _begun;

    /// <summary>Notes <paramref name="count"/> more bytes written to the file, and sets the disk going once a step has gathered.</summary>
    public void Wrote(int count)
    {
        _written += count;
        if (s_unavailable || _written - _begun < Step)
            return;
        try
        {
            // A failure only leaves the range to the rename, so what the call answers does not matter.
            _ = sync_file_range((int)file.SafeFileHandle.DangerousGetHandle(), _begun, _written - _begun, SYNC_FILE_RANGE_WRITE);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
        _begun = _written;
    }

    [LibraryImport("libc")]
    private static partial int sync_file_range(int fd, long offset, long nbytes, uint flags);
}
