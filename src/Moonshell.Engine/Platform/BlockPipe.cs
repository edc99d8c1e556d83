using System.Collections.Concurrent;

namespace Moonshell.Engine.Platform;

/// <summary>A block of a pipe's bytes; <see cref="Length"/> is short only for the last block of a stream.</summary>
public readonly record struct PipeBlock(byte[] Data, int Length);

/// <summary>
/// Reads a decoder's output in blocks of one size (a frame, a slice of sound) on a thread of its own, at most
/// a few blocks ahead, so the decoder runs while the game draws and waits when the game falls behind.
/// Blocks go back to a pool once used, so a playing video allocates nothing per frame.
/// </summary>
public sealed class BlockPipe : IDisposable
{
    private readonly FfmpegProcess _source;
    private readonly BlockingCollection<PipeBlock> _ready;
    private readonly ConcurrentBag<byte[]> _free = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private PipeBlock? _held;

    public BlockPipe(FfmpegProcess source, int blockSize, int ahead, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSize, 1);
        _source = source;
        BlockSize = blockSize;
        _ready = new BlockingCollection<PipeBlock>(Math.Max(1, ahead));
        _thread = new Thread(Read) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int BlockSize { get; }

    /// <summary>The process's output has ended and every block of it was taken.</summary>
    public bool Ended => _held is null && _ready.IsCompleted;

    /// <summary>The process that writes the blocks.</summary>
    public FfmpegProcess Source => _source;

    /// <summary>The next block, waiting up to <paramref name="wait"/> for it; false at the end or when it did not come in time.</summary>
    public bool TryTake(TimeSpan wait, out PipeBlock block)
    {
        if (_held is { } held)
        {
            _held = null;
            block = held;
            return true;
        }
        try
        {
            return _ready.TryTake(out block, wait);
        }
        catch (ObjectDisposedException)
        {
            block = default;
            return false;
        }
    }

    /// <summary>
    /// Whether the output has ended with no block left: waits up to <paramref name="wait"/> for the next block
    /// (kept for <see cref="TryTake"/>) or for the end.
    /// </summary>
    public bool WaitForEnd(TimeSpan wait)
    {
        if (_held is not null) return false;
        if (TryTake(wait, out var block))
        {
            _held = block;
            return false;
        }
        return Ended;
    }

    /// <summary>Hands a block's array back for the reader to fill again.</summary>
    public void Return(byte[] data)
    {
        if (data.Length == BlockSize) _free.Add(data);
    }

    private void Read()
    {
        var stream = _source.Process.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!_free.TryTake(out var data)) data = new byte[BlockSize];
                var got = stream.ReadAtLeast(data, BlockSize, throwOnEndOfStream: false);
                if (got > 0) _ready.Add(new PipeBlock(data, got), _stop.Token);
                if (got < BlockSize) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped, or the process was killed under the read.
        }
        finally
        {
            _ready.CompleteAdding();
        }
    }

    /// <summary>Kills the process, waits for it and for the reading thread.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _source.Dispose();
        _thread.Join(2000);
        _stop.Dispose();
    }
}
