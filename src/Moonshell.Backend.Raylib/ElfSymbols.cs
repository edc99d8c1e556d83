using System.Buffers.Binary;
using System.Text;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF
/// shared library, including functions the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;

    /// <summary>The offset of each name found (from the library's load address); missing names are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || !f[..4].SequenceEqual("\u007fELF"u8) || f[4] != 2 || f[5] != 1) return found;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = f[(int)(sectionTable + i * entrySize)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(sectionTable + link * entrySize + 0x18)..]);
            for (var s = offset; s + SymbolSize <= offset + size; s += SymbolSize)
            {
                var symbol = f[(int)s..];
                var nameStart = f[(int)(strings + BinaryPrimitives.ReadUInt32LittleEndian(symbol))..];
                var name = Encoding.ASCII.GetString(nameStart[..nameStart.IndexOf((byte)0)]);
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
