using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace NetWork.DownLoad;

/// <summary>
/// The MD5 of a body taken on the thread pool while the worker goes on reading and writing, so the digest
/// costs no time of its own beside the transfer. The bytes are copied into slabs; full slabs queue up, and
/// one run on the pool hashes them in turn for as long as it finds one waiting, so a worker that keeps
/// ahead never makes it wait for a wake-up, and a slow network holds no pool thread between slabs. The
/// last, partial slab is hashed on the caller's thread, so a body under one slab is never handed over.
/// </summary>
internal sealed class OverlappedMd5 : IDisposable
{
    public const int SlabSize = 1024 * 1024;

    // Enough for the worker to stay ahead through an uneven read, few enough to keep the memory flat.
    private const int SlabsAhead = 2;

    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly ConcurrentQueue<byte[]> _full = new();
    private readonly SemaphoreSlim _room = new(SlabsAhead, SlabsAhead);
    private int _running;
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
        WaitForQueuedSlabs();
        if (_filled > 0)
            _md5.AppendData(_filling!, 0, _filled);
        _filled = 0;
        return _length == 0 ? "" : Convert.ToHexStringLower(_md5.GetHashAndReset());
    }

    /// <summary>Lets the slabs queued be hashed, so every slab is back in the shared pool once this returns.</summary>
    public void Dispose()
    {
        WaitForQueuedSlabs();
        if (_filling is not null)
            ArrayPool<byte>.Shared.Return(_filling);
        _filling = null;
        _room.Dispose();
        _md5.Dispose();
    }

    private void HandOver()
    {
        _room.Wait();
        _full.Enqueue(_filling!);
        _filling = null;
        _filled = 0;
        if (Interlocked.Exchange(ref _running, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static md5 => md5.HashQueued(), this, preferLocal: false);
    }

    private void HashQueued()
    {
        do
        {
            while (_full.TryDequeue(out var slab))
            {
                _md5.AppendData(slab, 0, SlabSize);
                ArrayPool<byte>.Shared.Return(slab);
                _room.Release();
            }
            Interlocked.Exchange(ref _running, 0);
        }
        // A slab queued after the last look, by a hand-over that still saw this run going, is this run's to hash.
        while (!_full.IsEmpty && Interlocked.Exchange(ref _running, 1) == 0);
    }

    // Each slab gives its room back once hashed, so holding all the room means none is queued or being hashed.
    private void WaitForQueuedSlabs()
    {
        for (var i = 0; i < SlabsAhead; i++)
            _room.Wait();
        _room.Release(SlabsAhead);
    }
}
