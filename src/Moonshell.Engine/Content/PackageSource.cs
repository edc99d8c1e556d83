using Microsoft.Win32.SafeHandles;

namespace Moonshell.Engine.Content;

/// <summary>Where a package's bytes come from: a file read from a byte offset, or memory.</summary>
internal abstract class PackageSource : IDisposable
{
    /// <summary>Names the package in error messages.</summary>
    public abstract string Description { get; }

    public abstract long Length { get; }

    /// <summary>Fills <paramref name="destination"/> from <paramref name="position"/>; may be called from any thread.</summary>
    public abstract void Read(long position, Span<byte> destination);

    public virtual void Dispose()
    {
    }

    public static PackageSource OpenFile(string path, long offset)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        var length = RandomAccess.GetLength(handle);
        if (offset < 0 || offset > length)
        {
            handle.Dispose();
            throw new ContentFormatException($"Package file \"{path}\" has {length} bytes; it cannot be opened at byte offset {offset}.");
        }
        return new FileSource(path, handle, offset, length - offset);
    }

    private sealed class FileSource(string path, SafeFileHandle handle, long offset, long length) : PackageSource
    {
        public override string Description => offset == 0 ? $"\"{path}\"" : $"\"{path}\" (from byte offset {offset})";

        public override long Length => length;

        public override void Read(long position, Span<byte> destination)
        {
            while (destination.Length > 0)
            {
                var read = RandomAccess.Read(handle, destination, offset + position);
                if (read == 0)
                    throw new ContentFormatException($"Package {Description} ended early: it was shortened while open.");
                destination = destination[read..];
                position += read;
            }
        }

        public override void Dispose() => handle.Dispose();
    }

    internal sealed class MemorySource(ReadOnlyMemory<byte> data) : PackageSource
    {
        public override string Description => $"in memory ({data.Length} bytes)";

        public override long Length => data.Length;

        public override void Read(long position, Span<byte> destination) =>
            data.Span.Slice(checked((int)position), destination.Length).CopyTo(destination);
    }
}
