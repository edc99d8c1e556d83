/*
 * Fixes the byte layout that BufferWrite produces and BufferRead takes apart: big-endian integers
 * and strings as bare UTF-8. No lengths are written, so a reader must ask for the fields in the
 * order they were written and know the size of each string and byte run. Past the end, ReadBytes
 * pads with zeros while an integer read throws.
 */
using NetWork;

namespace Moonshell.Tests.Net.Archives;

public sealed class BufferTests
{
    [Fact]
    public void Values_are_written_big_endian_and_read_back()
    {
        var writer = new BufferWrite();
        writer.WriteInt64(0x0102030405060708);
        writer.WriteInt32(-2);
        writer.WriteInt16(0x0A0B);
        writer.WriteInt8(-5);
        writer.WriteString("hé");
        writer.WriteBytes([9, 8]);
        var bytes = writer.ToBytes();
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 0xFF, 0xFF, 0xFF, 0xFE, 0x0A, 0x0B, 0xFB, (byte)'h', 0xC3, 0xA9, 9, 8 }, bytes);

        var reader = new BufferRead(bytes, 0);
        Assert.Equal(0x0102030405060708, reader.ReadInt64());
        Assert.Equal(-2, reader.ReadInt32());
        Assert.Equal(0x0A0B, reader.ReadInt16());
        Assert.Equal(-5, reader.ReadInt8());
        // The argument counts bytes, not characters: é takes two bytes, C3 A9, so this text needs
        // 3.
        Assert.Equal("hé", reader.ReadString(3));
        Assert.Equal(new byte[] { 9, 8 }, reader.ReadBytes(2));
    }

    [Fact]
    public void ReadBytes_past_the_end_pads_with_zeros_and_moves_by_what_was_copied()
    {
        var reader = new BufferRead([1, 2, 3, 4], 2);
        Assert.Equal(new byte[] { 3, 4, 0, 0 }, reader.ReadBytes(4));
        // The reader began at 2 and only two bytes were left to copy, so it stands at 4 and not at
        // 6.
        Assert.Equal(4, reader.Position);
        Assert.Empty(reader.ReadBytes(0));
        Assert.Empty(reader.ReadBytes(-1));
    }

    [Fact]
    public void The_reader_keeps_its_own_copy_and_refuses_to_read_past_the_end()
    {
        var data = new byte[] { 0, 0, 0, 1 };
        var reader = new BufferRead(data, 0);
        // Changes the source after the reader was built; a reader that shared the array would
        // return 9.
        data[3] = 9;
        Assert.Equal(1, reader.ReadInt32());
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt16());
    }
}
