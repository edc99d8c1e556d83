using System.Buffers.Binary;

namespace Moonshell.Engine.Content;

/// <summary>RIFF WAVE files: their length read from the header without decoding, and 16-bit files written from samples.</summary>
public static class WaveFile
{
    /// <summary>Seconds of sound in an uncompressed WAV file; null when the bytes are not one.</summary>
    public static float? Length(ReadOnlySpan<byte> file) =>
        Parse(file) is { } f ? (float)((double)f.DataLength / (f.Channels * (f.Bits / 8)) / f.Rate) : null;

    /// <summary>The samples of a 16-bit PCM file, interleaved, with its channels and rate; null for anything else.</summary>
    public static (short[] Samples, int Channels, int Rate)? Read16(ReadOnlySpan<byte> file)
    {
        if (Parse(file) is not { Bits: 16 } f) return null;
        var samples = new short[f.DataLength / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(f.DataStart + i * 2, 2));
        return (samples, f.Channels, f.Rate);
    }

    private readonly record struct Format(int Channels, int Rate, int Bits, int DataStart, int DataLength);

    private static Format? Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        for (var at = 12; at + 8 <= file.Length;)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= file.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0 || bits % 8 != 0) return null;
                // A truncated file plays what it holds, in whole frames.
                var frame = channels * (bits / 8);
                var bytes = (int)Math.Min(size, (uint)(file.Length - body));
                return new Format(channels, rate, bits, body, bytes / frame * frame);
            }
            // Chunks are padded to even sizes.
            var next = body + (long)size + (size & 1);
            if (next > file.Length) break;
            at = (int)next;
        }
        return null;
    }

    /// <summary>A 16-bit PCM file of interleaved <paramref name="samples"/>.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var data = samples.Length * 2;
        var file = new byte[44 + data];
        var w = file.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], samples[i]);
        return file;
    }
}
