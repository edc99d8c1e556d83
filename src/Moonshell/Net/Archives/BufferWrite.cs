using System.Buffers.Binary;
using System.Text;

namespace NetWork;

/// <summary>Appends values in big-endian byte order.</summary>
public sealed class BufferWrite
{
    private readonly List<byte> listbyte = [];

    public void WriteInt64(long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        listbyte.AddRange(bytes);
    }

    public void WriteInt32(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        listbyte.AddRange(bytes);
    }

    public void WriteInt16(short value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(bytes, value);
        listbyte.AddRange(bytes);
    }

    /// <summary>One byte, the form <see cref="BufferRead.ReadInt8"/> reads back.</summary>
    public void WriteInt8(sbyte value) => listbyte.Add(unchecked((byte)value));

    /// <summary>The UTF-8 bytes, with no length and no terminator.</summary>
    public void WriteString(string value) => listbyte.AddRange(Encoding.UTF8.GetBytes(value));

    public void WriteBytes(byte[] value) => listbyte.AddRange(value);

    public byte[] ToBytes() => [.. listbyte];
}
