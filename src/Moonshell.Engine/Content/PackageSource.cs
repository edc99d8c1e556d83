/*
 * Serves a package's bytes by position, counted from the package's start, whether they lie in a
 * file or in memory. OpenFile checks the offset and hands the open handle to a FileSource, which
 * adds that offset to each position and closes the handle on disposal. Small file reads share one
 * buffered window under a lock, while large ones go straight to the file. PackageFormat reads the
 * table of contents through Read, and PackageReader the assets.
 */
using Microsoft.Win32.SafeHandles;

namespace Moonshell.Engine.Content;

/// <summary>Where a package's bytes come from: a file read from a byte offset, or memory.</summary>
internal abstract class PackageSource : IDisposable
{
    /// <summary>Names the package in error messages.</summary>
    public abstract string Description { get; }

    /// <summary>
    /// Excludes what precedes the package: a file of 1,000 bytes opened at offset 7 has length 993.
    /// </summary>
    public abstract long Length { get; }

    /// <summary>Fills <paramref name="destination"/> from <paramref name="position"/>; may be called from any thread.</summary>
    public abstract void Read(long position, Span<byte> destination);

    public virtual void Dispose()
    {
    }

    public static PackageSource OpenFile(string path, long offset)
    {
        // Sharing deletion lets an update replace the file while an old copy is still open.
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.RandomAccess);
        var length = RandomAccess.GetLength(handle);
        if (offset < 0 || offset > length)
        {
            // No FileSource exists yet to own the handle, so it must be closed here.
            handle.Dispose();
            throw new ContentFormatException($"Package file \"{path}\" has {length} bytes; it cannot be opened at byte offset {offset}.");
        }
        return new FileSource(path, handle, offset, length - offset);
    }

    private sealed class FileSource(string path, SafeFileHandle handle, long offset, long length) : PackageSource
    {
        // Small assets sit side by side; reading a window around them saves a system call per asset.
        private const int WindowSize = 32 * 1024;
        private readonly byte[] _window = new byte[WindowSize];
        /// <summary>
        /// Guards the window's bytes, start and length, which have to change together.
        /// </summary>
        private readonly Lock _gate = new();
        /// <summary>
        /// Is -1 while the window holds nothing usable.
        /// </summary>
        private long _windowStart = -1;
        private int _windowLength;

        public override string Description => offset == 0 ? $"\"{path}\"" : $"\"{path}\" (from byte offset {offset})";

        public override long Length => length;

        public override void Read(long position, Span<byte> destination)
        {
            // Reads of 16,384 bytes or more skip both window and lock; they pass their own
            // position to the file, so threads share no file pointer.
            if (destination.Length >= WindowSize / 2)
            {
                ReadExactly(position, destination);
                return;
            }
            lock (_gate)
            {
                // The whole range must lie in the window: with 32,768 bytes loaded from 0, a read
                // of 100 bytes at 32,700 ends at 32,800 and loads a new window from 32,700.
                if (_windowStart < 0 || position < _windowStart || position + destination.Length > _windowStart + _windowLength)
                {
                    // Near the package's end the window shrinks, since ReadExactly treats an early
                    // end of file as an error.
                    _windowLength = (int)Math.Min(WindowSize, length - position);
                    // Marked unusable before reading, so that if the read throws halfway, the next
                    // call does not serve a half-overwritten window.
                    _windowStart = -1;
                    ReadExactly(position, _window.AsSpan(0, _windowLength));
                    _windowStart = position;
                }
                _window.AsSpan((int)(position - _windowStart), destination.Length).CopyTo(destination);
            }
        }

        private void ReadExactly(long position, Span<byte> destination)
        {
            while (destination.Length > 0)
            {
                // One call may return fewer bytes than asked for, hence the loop; zero means the
                // file has ended.
                var read = RandomAccess.Read(handle, destination, offset + position);
                if (read == 0)
                    throw new ContentFormatException($"Package {Description} ended early: it was shortened while open.");
                destination = destination[read..];
                position += read;
            }
        }

        public override void Dispose()
        {
            handle.Dispose();
            base.Dispose();
        }
    }

    internal sealed class MemorySource(ReadOnlyMemory<byte> data) : PackageSource
    {
        public override string Description => $"in memory ({data.Length} bytes)";

        public override long Length => data.Length;

        public override void Read(long position, Span<byte> destination) =>
            data.Span.Slice(checked((int)position), destination.Length).CopyTo(destination);
    }
}
