using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace NetWork.DownLoad;

/// <summary>
/// The MD5 of a body taken on the thread pool while the worker goes on reading and writing, so the digest
/// costs no time of its own beside the transfer. The bytes are copied into slabs; full slabs queue up for one
/// hashing loop, which goes from slab to slab without waiting as long as the worker keeps ahead of it (a
/// queue of one would cost two thread wake-ups a slab). The last, partial slab is hashed on the caller's
/// thread, so a body under one slab, a small file, is never handed over at all.
/// </summary>
internal sealed class OverlappedMd5 : IDisposable
{
    public const int SlabSize = 1024 * 1024;

    // Enough for the worker to stay ahead through an uneven read, few enough to keep the memory flat.
    private const int SlabsAhead = 2;

    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private BlockingCollection<byte[]>? _full;
    private Task _hashing = Task.CompletedTask;
    private byte[]? _filling;
    private int _filled;
    private long _length;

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
        WaitForQueue();
        if (_filled > 0)
            _md5.AppendData(_filling!, 0, _filled);
        _filled = 0;
        return _length == 0 ? "" : Convert.ToHexStringLower(_md5.GetHashAndReset());
    }

    /// <summary>Lets the loop finish the slabs queued, so every slab is back in the shared pool once this returns.</summary>
    public void Dispose()
    {
        WaitForQueue();
        if (_filling is not null)
            ArrayPool<byte>.Shared.Return(_filling);
        _filling = null;
        _full?.Dispose();
        _md5.Dispose();
    }

    private void HandOver()
    {
        if (_full is null)
        {
            _full = new BlockingCollection<byte[]>(SlabsAhead);
            _hashing = Task.Factory.StartNew(static state => ((OverlappedMd5)state!).HashQueued(), this,
                CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        }
        _full.Add(_filling!);
        _filling = null;
        _filled = 0;
    }

    private void HashQueued()
    {
        foreach (var slab in _full!.GetConsumingEnumerable())
        {
            _md5.AppendData(slab, 0, SlabSize);
            ArrayPool<byte>.Shared.Return(slab);
        }
    }

    private void WaitForQueue()
    {
        if (_full is { IsAddingCompleted: false } full)
            full.CompleteAdding();
        _hashing.Wait();
    }
}
