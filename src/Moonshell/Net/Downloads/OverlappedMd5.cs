using System.Security.Cryptography;

namespace NetWork.DownLoad;

/// <summary>
/// The MD5 of a body taken block by block on the thread pool, so a worker reads and writes the next block
/// while the last one is hashed: the digest then costs no time of its own beside the transfer. A block
/// handed over stays the hash's until the next one is handed over or the digest is asked for, so a worker
/// alternates between two arrays.
/// </summary>
internal sealed class OverlappedMd5 : IDisposable
{
    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private Task _hashing = Task.CompletedTask;
    private byte[] _block = [];
    private int _count;
    private long _length;

    /// <summary>Waits for the block before, then starts hashing the first <paramref name="count"/> bytes of <paramref name="block"/>.</summary>
    public void Append(byte[] block, int count)
    {
        _hashing.Wait();
        _block = block;
        _count = count;
        _length += count;
        _hashing = Task.Factory.StartNew(static state => ((OverlappedMd5)state!).HashBlock(), this,
            CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    /// <summary>The lower-case hex digest of everything appended; "" for no bytes, as for a body held in memory.</summary>
    public string HexDigest()
    {
        _hashing.Wait();
        return _length == 0 ? "" : Convert.ToHexStringLower(_md5.GetHashAndReset());
    }

    /// <summary>Waits for the block in hand, so its array is free again once this returns.</summary>
    public void Dispose()
    {
        _hashing.Wait();
        _md5.Dispose();
    }

    private void HashBlock() => _md5.AppendData(_block, 0, _count);
}
