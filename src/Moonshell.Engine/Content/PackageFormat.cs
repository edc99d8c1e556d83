/*
 * Turns a package's table of contents and fixed part into bytes and back. On writing,
 * WriteTableOfContents has to run before WriteFixedPart, because the fixed part stores the
 * finished table's length and checksum; PackageWriter then puts the fixed part, the table and the
 * asset data one after the other. On reading, ReadTableOfContents goes from the outside in:
 * signature, size, version, section lengths and checksum are tested before an entry is parsed. It
 * also returns where the data section starts, which PackageReader adds to an entry's offset to
 * find its bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Moonshell.Engine.Content;

/// <summary>
/// Layout of a package, all numbers little-endian, counted from where the package starts (after the
/// 7-byte header of stored files):
/// <code>
///  0  "MSPK"            signature
///  4  u16 version       <see cref="Version"/>
///  6  u16 flags         0
///  8  u32 entry count
/// 12  u32 toc length    bytes of the table of contents that follows the fixed part
/// 16  u32 toc crc       CRC-32C of the table of contents
/// 20  i64 data length   bytes of the data section that follows the table
/// 28  toc: u16 name length, UTF-8 package name ("" when unnamed), then
///     per entry u16 path length, UTF-8 path, u8 kind, i64 offset, i32 length, u32 crc
///     data: the assets' bytes, each at its offset from the start of the data section
/// </code>
/// </summary>
public static class PackageFormat
{
    public static ReadOnlySpan<byte> Signature => "MSPK"u8;

    public const ushort Version = 1;

    public const int FixedPartLength = 28;

    /// <summary>
    /// Bytes of an entry besides its path, 19 in all. The writer sizes its buffer with it and the
    /// reader takes it as the smallest possible entry, so a change of layout must change it
    /// together with the positions 1, 9, 13 and 17 used in both methods.
    /// </summary>
    private const int EntryFixedLength = 2 + 1 + 8 + 4 + 4;

    internal static byte[] WriteTableOfContents(string packageName, IReadOnlyList<PackageEntry> entries)
    {
        // Measures first so that the array fits exactly: package "ui" with the one entry "a.png"
        // takes 2 + 2 + 19 + 5 = 28 bytes.
        var size = 2 + Encoding.UTF8.GetByteCount(packageName);
        foreach (var e in entries)
            size += EntryFixedLength + Encoding.UTF8.GetByteCount(e.Path);
        var toc = new byte[size];
        var span = toc.AsSpan();
        // The text goes in behind two bytes left free, which receive its length once the encoder
        // has returned it.
        var nameLength = Encoding.UTF8.GetBytes(packageName, span[2..]);
        // Checked, so that a name over 65,535 bytes throws an OverflowException instead of storing
        // a wrapped length that would shift all that follows.
        BinaryPrimitives.WriteUInt16LittleEndian(span, checked((ushort)nameLength));
        span = span[(2 + nameLength)..];
        foreach (var e in entries)
        {
            var pathLength = Encoding.UTF8.GetBytes(e.Path, span[2..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span, checked((ushort)pathLength));
            span = span[(2 + pathLength)..];
            span[0] = (byte)e.Kind;
            BinaryPrimitives.WriteInt64LittleEndian(span[1..], e.Offset);
            BinaryPrimitives.WriteInt32LittleEndian(span[9..], e.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(span[13..], e.Crc);
            // Skips the 17 bytes behind the path: kind at 0, offset at 1, length at 9 and checksum
            // at 13.
            span = span[17..];
        }
        return toc;
    }

    /// <summary>
    /// The flags at bytes 6 and 7 keep the zeros of the new array, and the reader does not look at
    /// them.
    /// </summary>
    internal static byte[] WriteFixedPart(int entryCount, byte[] toc, long dataLength)
    {
        var fixedPart = new byte[FixedPartLength];
        var span = fixedPart.AsSpan();
        Signature.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)entryCount);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)toc.Length);
        // Covers the table only; the data of each asset has its own checksum in its entry, so
        // opening a package need not read the data section.
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], Crc32C.Compute(toc));
        BinaryPrimitives.WriteInt64LittleEndian(span[20..], dataLength);
        return fixedPart;
    }

    /// <summary>Reads and checks the table of contents; refuses anything that is not a whole, sound package.</summary>
    internal static (string Name, PackageEntry[] Entries, long DataStart) ReadTableOfContents(PackageSource source)
    {
        var where = source.Description;
        Span<byte> head = stackalloc byte[FixedPartLength];
        if (source.Length < Signature.Length)
            throw new ContentFormatException($"Package {where} is not a package: only {source.Length} bytes.");
        // The signature is read alone before the size test below, so that a short file of another
        // kind is reported as not a package rather than as truncated.
        source.Read(0, head[..Signature.Length]);
        if (!head[..Signature.Length].SequenceEqual(Signature))
            throw new ContentFormatException($"Package {where} is not a package: the package signature is missing (was the header skipped?).");
        if (source.Length < FixedPartLength)
            throw new ContentFormatException($"Package {where} is truncated: {source.Length} bytes, shorter than its fixed part.");
        source.Read(0, head);
        var version = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
        if (version != Version)
            throw new ContentFormatException($"Package {where} has format version {version}; this build reads version {Version}.");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
        var tocLength = BinaryPrimitives.ReadUInt32LittleEndian(head[12..]);
        var tocCrc = BinaryPrimitives.ReadUInt32LittleEndian(head[16..]);
        var dataLength = BinaryPrimitives.ReadInt64LittleEndian(head[20..]);
        // Tested before the table is allocated, so a damaged length cannot ask for gigabytes.
        if (tocLength > source.Length - FixedPartLength)
            throw new ContentFormatException($"Package {where} is truncated: its table of contents needs {tocLength} bytes.");
        // The cast keeps the product from wrapping in 32 bits: 300,000,000 entries need
        // 5,700,000,000 bytes, which would otherwise come out as 1,405,032,704. The test also
        // bounds the size of the entries array created further down.
        if ((long)count * EntryFixedLength > tocLength || dataLength < 0)
            throw new ContentFormatException($"Package {where} is corrupt: {count} entries cannot fit its table of contents.");
        var dataStart = FixedPartLength + (long)tocLength;
        // Compares by subtraction because a huge stored data length could overflow a sum. Bytes
        // after the data section are accepted.
        if (dataLength > source.Length - dataStart)
            throw new ContentFormatException($"Package {where} is truncated: {source.Length} bytes of {dataStart + dataLength}.");

        var toc = new byte[tocLength];
        source.Read(FixedPartLength, toc);
        if (Crc32C.Compute(toc) != tocCrc)
            throw new ContentFormatException($"Package {where} is corrupt: its table of contents fails its checksum.");

        var span = (ReadOnlySpan<byte>)toc;
        // A table too short to hold even the name length gets int.MaxValue, which makes the next
        // test fail; that test adds in 64 bits so the sum cannot wrap.
        var nameLength = span.Length >= 2 ? BinaryPrimitives.ReadUInt16LittleEndian(span) : int.MaxValue;
        if (2 + (long)nameLength + (long)count * EntryFixedLength > span.Length)
            throw new ContentFormatException($"Package {where} is corrupt: {count} entries cannot fit its table of contents.");
        var packageName = Encoding.UTF8.GetString(span.Slice(2, nameLength));
        span = span[(2 + nameLength)..];
        var entries = new PackageEntry[count];
        for (var i = 0; i < count; i++)
        {
            var pathLength = BinaryPrimitives.ReadUInt16LittleEndian(span);
            if (span.Length < EntryFixedLength + pathLength)
                throw new ContentFormatException($"Package {where} is corrupt: entry {i} runs past its table of contents.");
            var path = Encoding.UTF8.GetString(span.Slice(2, pathLength));
            span = span[(2 + pathLength)..];
            var kind = (AssetKind)span[0];
            var offset = BinaryPrimitives.ReadInt64LittleEndian(span[1..]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(span[9..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(span[13..]);
            span = span[17..];
            // The cast from a byte accepts any number, so undefined kinds have to be refused here.
            if (!Enum.IsDefined(kind))
                throw new ContentFormatException($"Package {where} is corrupt: \"{path}\" has unknown asset kind {(byte)kind}.");
            // Subtracts so that a large offset cannot overflow. With 100 data bytes and a length
            // of 30, offset 70 passes and 71 is refused; an empty asset may sit at the very end.
            if (offset < 0 || length < 0 || offset > dataLength - length)
                throw new ContentFormatException($"Package {where} is corrupt: \"{path}\" lies outside the data section.");
            entries[i] = new PackageEntry(path, kind, offset, length, crc);
        }
        return (packageName, entries, dataStart);
    }
}
