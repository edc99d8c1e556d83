/*
 * Checksums a byte span eight bytes at a time where a CRC instruction is available, and takes what
 * is left, or everything elsewhere, through a lookup table; both routes must give the same value.
 */
using System.Buffers.Binary;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Moonshell.Engine.Content;

/// <summary>
/// CRC-32C (Castagnoli, reflected polynomial 0x82F63B78), the checksum of package contents and assets;
/// computed by the processor's CRC instructions where it has them.
/// </summary>
public static class Crc32C
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // Eight shifts push the index byte out: 128 reaches 1 after seven, so the eighth
            // leaves entry 128 as 0x82F63B78.
            var c = i;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0x82F63B78u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        if (Sse42.X64.IsSupported)
        {
            ulong wide = crc;
            for (; data.Length >= 8; data = data[8..])
                wide = Sse42.X64.Crc32(wide, BinaryPrimitives.ReadUInt64LittleEndian(data));
            // The instruction leaves the upper 32 bits zero, so the cast loses nothing.
            crc = (uint)wide;
        }
        else if (Crc32.Arm64.IsSupported)
        {
            for (; data.Length >= 8; data = data[8..])
                crc = Crc32.Arm64.ComputeCrc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(data));
        }
        // The loops above shorten the span itself, so of 20 bytes only 4 remain here.
        foreach (var b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Empty input gives 0, the initial value inverted.
        return ~crc;
    }
}
