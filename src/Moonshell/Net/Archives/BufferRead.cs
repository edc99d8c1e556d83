using System.Buffers.Binary;
using System.Text;

namespace NetWork;

/// <summary>Reads big-endian values from its own copy of the data.</summary>
public sealed class BufferRead
{
    private readonly byte[] listbyte;
    private int position;

    public BufferRead(byte[] data, int tpos)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(tpos);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tpos, data.Length);
        listbyte = (byte[])data.Clone();
        position = tpos;
    }

    /// <summary>Index of the next byte to read.</summary>
    public int Position => position;

    public long ReadInt64() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public int ReadInt32() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public short ReadInt16() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    public sbyte ReadInt8() => unchecked((sbyte)Take(1)[0]);

    public string ReadString(int buffLength) => Encoding.UTF8.GetString(Take(buffLength));

    /// <summary>A new array of <paramref name="buffLength"/> bytes; past the end of the data the rest stays 0.</summary>
    public byte[] ReadBytes(int buffLength)
    {
        if (buffLength <= 0)
            return [];
        var result = new byte[buffLength];
        var count = Math.Min(buffLength, listbyte.Length - position);
        Array.Copy(listbyte, position, result, 0, count);
        position += count;
        return result;
    }

    private ReadOnlySpan<byte> Take(int length)
    {
        if (length < 0 || length > listbyte.Length - position)
            throw new EndOfStreamException($"Cannot read {length} bytes at {position}: the data holds {listbyte.Length}.");
        var span = listbyte.AsSpan(position, length);
        position += length;
        return span;
    }
}
