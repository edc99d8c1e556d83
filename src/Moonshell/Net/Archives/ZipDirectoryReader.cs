using System.Buffers.Binary;
using System.Security.Cryptography;
using ICSharpCode.SharpZipLib.Encryption;
using ICSharpCode.SharpZipLib.Zip;
using ICSharpCode.SharpZipLib.Zip.Compression;
using ICSharpCode.SharpZipLib.Zip.Compression.Streams;

namespace Moonshell.Net.Archives;

/// <summary>
/// Reads a zip archive in a seekable stream through its central directory, whose sizes are the ones
/// that hold: a local header may leave them to a data descriptor after the data (as zip does when it
/// writes to a pipe) or, for an encrypted entry, give the size without the encryption header. A local
/// header is read only for where its entry's data starts.
/// </summary>
internal sealed class ZipDirectoryReader : IDisposable
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const int LocalHeaderLength = 30;
    private const int EncryptionHeaderLength = 12;

    private readonly Stream _archive;
    private readonly ZipFile _directory;
    private readonly string? _password;

    /// <exception cref="ZipException">The stream holds no sound central directory.</exception>
    public ZipDirectoryReader(Stream archive, string? password)
    {
        _archive = archive;
        _directory = new ZipFile(archive, leaveOpen: true);
        _password = string.IsNullOrEmpty(password) ? null : password;
    }

    /// <summary>The entries in directory order.</summary>
    public IEnumerable<ZipEntry> Entries => _directory.Cast<ZipEntry>();

    /// <summary>The entry's data, decrypted and inflated; read it to its end before opening the next.</summary>
    /// <exception cref="ZipException">A broken local header, a missing or wrong password, or a method this reader does not know.</exception>
    public Stream OpenEntry(ZipEntry entry)
    {
        Span<byte> header = stackalloc byte[LocalHeaderLength];
        _archive.Position = entry.Offset;
        _archive.ReadExactly(header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            throw new ZipException($"The entry \"{entry.Name}\" has no local header where the directory puts it.");
        var start = entry.Offset + LocalHeaderLength + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        Stream data = new WindowStream(_archive, start, entry.CompressedSize);
        if (entry.IsCrypted)
            data = Decrypting(data, entry, PasswordCheck(header, entry));
        return entry.CompressionMethod switch
        {
            CompressionMethod.Stored => data,
            CompressionMethod.Deflated => new InflaterInputStream(data, new Inflater(noHeader: true)),
            _ => throw new ZipException($"The entry \"{entry.Name}\" is packed with method {entry.CompressionMethod}, which is not read here."),
        };
    }

    // The byte the writer put last in the encryption header: the top of the CRC, or, when the sizes follow the
    // data, the top of the time. Read from the local header as written: the entry's time may have been replaced
    // by an exact time kept in its extra field, which a writer rounding odd seconds up would not have used.
    private static int PasswordCheck(ReadOnlySpan<byte> localHeader, ZipEntry entry)
    {
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(localHeader[6..]);
        return (flags & (int)GeneralBitFlags.Descriptor) != 0 ? localHeader[11] : (int)((entry.Crc >> 24) & 0xff);
    }

    // The zip format's traditional encryption: twelve header bytes, the last of which checks the password.
    private CryptoStream Decrypting(Stream data, ZipEntry entry, int check)
    {
        if (_password is null)
            throw new ZipException($"The entry \"{entry.Name}\" is encrypted and no password was given.");
        if (entry.AESKeySize > 0)
            throw new ZipException($"The entry \"{entry.Name}\" is AES-encrypted, which is not read here.");
        var keys = PkzipClassic.GenerateKeys(StringCodec.Default.ZipCryptoEncoding.GetBytes(_password));
        var plain = new CryptoStream(data, new PkzipClassicManaged().CreateDecryptor(keys, null), CryptoStreamMode.Read);
        Span<byte> head = stackalloc byte[EncryptionHeaderLength];
        plain.ReadExactly(head);
        if (head[^1] != check)
        {
            plain.Dispose();
            throw new ZipException($"Invalid password for the entry \"{entry.Name}\".");
        }
        return plain;
    }

    public void Dispose() => _directory.Close();

    /// <summary>A read-only window onto part of the archive; closing it leaves the archive open.</summary>
    private sealed class WindowStream(Stream archive, long start, long length) : Stream
    {
        private long _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            var wanted = (int)Math.Min(count, length - _position);
            if (wanted <= 0)
                return 0;
            archive.Position = start + _position;
            var read = archive.Read(buffer, offset, wanted);
            if (read == 0)
                throw new ZipException("The archive ends inside an entry's data.");
            _position += read;
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
