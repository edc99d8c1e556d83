using System.Buffers;
using System.Security.Cryptography;

namespace NetWork.DownLoad;

/// <summary>
/// The MD5 of a body taken on the thread pool while the worker goes on reading and writing: the bytes are
/// copied into a slab, and each full slab is hashed on the pool while the next one fills, so the digest
/// costs no time of its own beside the transfer. Slabs are large, so the hand-overs are few and their wait
/// on the pool hardly counts; the last, partial slab (all of a small file) is hashed on the caller's thread.
/// </summary>
internal sealed class OverlappedMd5 : IDisposable
{
    public const int SlabSize = 1024 * 1024;

    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private byte[]? _filling;
    private byte[]? _hashed;
    private int _filled;
    private long _length;
    private Task _hashing = Task.CompletedTask;

    /// <summary>Takes a copy of <paramref name="bytes"/>; the caller may reuse its array at once.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        _length += bytes.Length;
        while (!bytes.IsEmpty)
        {
            _filling ??= ArrayPool<byte>.Shared.Rent(SlabSize);
            var take = Math.Min(SlabSize - _filled, bytes.Length);
            bytes[..take].CopyTo(_filling.AsSpan(_filled));
            _filled += take;
            bytes = bytes[take..];
            if (_filled == SlabSize)
                HandOver();
        }
    }

    /// <summary>The lower-case hex digest of everything appended; "" for no bytes, as for a body held in memory.</summary>
    public string HexDigest()
    {
        _hashing.Wait();
        if (_filled > 0)
            _md5.AppendData(_filling!, 0, _filled);
        _filled = 0;
        return _length == 0 ? "" : Convert.ToHexStringLower(_md5.GetHashAndReset());
    }

    /// <summary>Waits for the slab on the pool, then gives both slabs back.</summary>
    public void Dispose()
    {
        _hashing.Wait();
        foreach (var slab in (ReadOnlySpan<byte[]?>)[_filling, _hashed])
        {
            if (slab is not null)
                ArrayPool<byte>.Shared.Return(slab);
        }
        _filling = _hashed = null;
        _md5.Dispose();
    }

    private void HandOver()
    {
        _hashing.Wait();
        (_filling, _hashed) = (_hashed, _filling);
        _filled = 0;
        _hashing = Task.Factory.StartNew(static state => ((OverlappedMd5)state!).HashSlab(), this,
            CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    private void HashSlab() => _md5.AppendData(_hashed!, 0, SlabSize);
}
