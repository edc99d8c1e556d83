using Basics;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.GZip;
using ICSharpCode.SharpZipLib.Zip;
using Moonshell.Net.Files;
using Moonshell.Res;
using Moonshell.Script;

namespace Moonshell.Net.Archives;

/// <summary>
/// Gzip of byte arrays and zip archives of files and folders, optionally protected with the zip
/// format's traditional password encryption. Results are <see cref="NetStatus"/> codes. The copy
/// buffer is shared, so these run on the main thread only.
/// </summary>
[ScriptClass]
public static class ziptool
{
    [ScriptHidden]
    public const int BUFFER_SIZE = 2048;

    private const int DeflateLevel = 6;

    private static readonly byte[] bytebuffer = new byte[BUFFER_SIZE];

    // One gzip member holding no bytes: header, an empty final deflate block, CRC and length zero.
    private static readonly byte[] EmptyGzip = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];
    private static int readstream;

    // Every zip call runs to its end before returning, so a script's handlers can go as soon as it does.
    private static void WithScriptHandlers(ScriptFunction? oencb, ScriptFunction? allcb, Action<Action<string>?, Action<int>?> run)
    {
        using (oencb)
        using (allcb)
            run(ScriptCallbacks.Calling<string>(oencb), ScriptCallbacks.Calling<int>(allcb));
    }

    /// <summary>The bytes compressed in gzip form.</summary>
    // The platform's gzip writes the same format at zlib's level 6 in well under half the time.
    public static byte[] onpressstream(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        using var output = new MemoryStream();
        // Given nothing, the platform's gzip writes nothing at all, which no gzip reader takes.
        if (binary.Length == 0) return [.. EmptyGzip];
        using (var gzip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(binary, 0, binary.Length);
        return output.ToArray();
    }

    /// <summary>The bytes of gzip-compressed data unpacked; more than the unpacking limit (64 MiB by default) is refused with an error.</summary>
    public static byte[] unpressstream(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        using var input = new MemoryStream(binary, writable: false);
        using var gzip = new GZipInputStream(input);
        using var output = StreamToMemoryStream(gzip, InputLimits.MaxUnpackedBytes);
        return output.ToArray();
    }

    /// <summary>The script form: the handlers are called during the call and released after it.</summary>
    public static void onzippath(string? tonePath, string? toutputPath, string? tpassword, ScriptFunction? oencb, ScriptFunction? allcb) =>
        WithScriptHandlers(oencb, allcb, (entry, done) => onzippath(tonePath, toutputPath, tpassword, entry, done));

    [ScriptHidden]
    public static void onzippath(string? tonePath, string? toutputPath, string? tpassword, Action<string>? oencb, Action<int>? allcb) =>
        onziparray(tonePath is null ? null : [tonePath], toutputPath, tpassword, oencb, allcb);

    /// <summary>The script form: the handlers are called during the call and released after it.</summary>
    public static void onziparray(string[]? tinPathArray, string? toutputPath, string? tpassword, ScriptFunction? oencb, ScriptFunction? allcb) =>
        WithScriptHandlers(oencb, allcb, (entry, done) => onziparray(tinPathArray, toutputPath, tpassword, entry, done));

    /// <summary>Writes an archive of the listed files and folders; paths that are neither are left out.</summary>
    [ScriptHidden]
    public static void onziparray(string[]? tinPathArray, string? toutputPath, string? tpassword, Action<string>? oencb, Action<int>? allcb)
    {
        if (tinPathArray is null || string.IsNullOrEmpty(toutputPath))
        {
            allcb?.Invoke(NetStatus.CNotFind);
            return;
        }
        ScriptFileAccess.Check(toutputPath);
        foreach (var path in tinPathArray)
            ScriptFileAccess.Check(path);
        var result = NetStatus.OK;
        using (var file = File.Create(toutputPath))
        using (var zip = new ZipOutputStream(file) { IsStreamOwner = false })
        {
            zip.SetLevel(DeflateLevel);
            if (!string.IsNullOrEmpty(tpassword))
                zip.Password = tpassword;
            foreach (var path in tinPathArray)
            {
                if (Directory.Exists(path))
                    result = onzipfolder(path, "", zip, oencb);
                else if (File.Exists(path))
                    result = onzipfile(path, "", zip, oencb);
                if (result != NetStatus.OK)
                    break;
            }
        }
        allcb?.Invoke(result);
    }

    /// <summary>The script form: the handlers are called during the call and released after it.</summary>
    public static void unzippath(string? tzippath, string? toutputPath, string? tpassword, ScriptFunction? oencb, ScriptFunction? allcb) =>
        WithScriptHandlers(oencb, allcb, (entry, done) => unzippath(tzippath, toutputPath, tpassword, entry, done));

    [ScriptHidden]
    public static void unzippath(string? tzippath, string? toutputPath, string? tpassword, Action<string>? oencb, Action<int>? allcb)
    {
        ScriptFileAccess.Check(tzippath);
        ScriptFileAccess.Check(toutputPath);
        if (string.IsNullOrEmpty(tzippath) || string.IsNullOrEmpty(toutputPath) || !File.Exists(tzippath))
        {
            allcb?.Invoke(NetStatus.CNotFind);
            return;
        }
        int result;
        using (var input = File.OpenRead(tzippath))
            result = unzipfile(input, toutputPath, tpassword, oencb);
        allcb?.Invoke(result);
    }

    /// <summary>The script form: the handlers are called during the call and released after it.</summary>
    public static void unzipbytes(byte[]? vzipbytes, string? toutputPath, string? tpassword, ScriptFunction? oencb, ScriptFunction? allcb) =>
        WithScriptHandlers(oencb, allcb, (entry, done) => unzipbytes(vzipbytes, toutputPath, tpassword, entry, done));

    [ScriptHidden]
    public static void unzipbytes(byte[]? vzipbytes, string? toutputPath, string? tpassword, Action<string>? oencb, Action<int>? allcb)
    {
        if (vzipbytes is null || string.IsNullOrEmpty(toutputPath))
        {
            allcb?.Invoke(NetStatus.CNotFind);
            return;
        }
        int result;
        using (var input = new MemoryStream(vzipbytes, writable: false))
            result = unzipfile(input, toutputPath, tpassword, oencb);
        allcb?.Invoke(result);
    }

    /// <summary>Adds a folder entry, then its subfolders and files in name order, under <paramref name="tparentRelPath"/>.</summary>
    [ScriptHidden]
    public static int onzipfolder(string tfolderpath, string tparentRelPath, ZipOutputStream tOutputStream, Action<string>? oencb) =>
        StatusOf(() =>
        {
            var relative = EntryName(tparentRelPath, Path.GetFileName(Path.TrimEndingDirectorySeparator(tfolderpath)));
            tOutputStream.PutNextEntry(new ZipEntry(relative + "/") { DateTime = DateTime.Now, Size = 0 });
            tOutputStream.CloseEntry();
            tOutputStream.Flush();
            foreach (var folder in Sorted(Directory.GetDirectories(tfolderpath)))
                onzipfolder(folder, relative, tOutputStream, oencb);
            foreach (var file in Sorted(Directory.GetFiles(tfolderpath)))
                onzipfile(file, relative, tOutputStream, oencb);
        });

    [ScriptHidden]
    public static int onzipfile(string tfilePathName, string tparentRelPath, ZipOutputStream tOutputStream, Action<string>? oencb) =>
        StatusOf(() =>
        {
            var content = File.ReadAllBytes(tfilePathName);
            var entry = new ZipEntry(EntryName(tparentRelPath, Path.GetFileName(tfilePathName))) { DateTime = DateTime.Now, Size = content.Length };
            tOutputStream.PutNextEntry(entry);
            tOutputStream.Write(content, 0, content.Length);
            tOutputStream.CloseEntry();
            oencb?.Invoke(tfilePathName);
        });

    /// <summary>
    /// Extracts every entry under <paramref name="toutputPath"/>. An entry whose name would land outside
    /// that folder (absolute, or climbing out with "..") is skipped: archives come from outside.
    /// A corrupt archive or a wrong password throws; files extracted before that stay.
    /// </summary>
    [ScriptHidden]
    public static int unzipfile(Stream? tinputStream, string? toutputPath, string? tpassword, Action<string>? oencb)
    {
        if (tinputStream is null || string.IsNullOrEmpty(toutputPath))
            return NetStatus.CNotFind;
        ScriptFileAccess.Check(toutputPath);
        Directory.CreateDirectory(toutputPath);
        // An archive may grow only so far past its own size; a stream's size is not known, so it gets the plain cap.
        var budget = new ExtractionBudget(tinputStream.CanSeek ? InputLimits.ExtractionAllowance(tinputStream.Length) : InputLimits.MaxExtractedBytes);
        return tinputStream.CanSeek
            ? ExtractListed(tinputStream, toutputPath, tpassword, budget, oencb)
            : ExtractStreamed(tinputStream, toutputPath, tpassword, budget, oencb);
    }

    private static int ExtractListed(Stream input, string toutputPath, string? password, ExtractionBudget budget, Action<string>? oencb)
    {
        using var zip = new ZipDirectoryReader(input, password);
        foreach (var entry in zip.Entries)
        {
            var result = ExtractEntry(entry, toutputPath, file =>
            {
                using var content = zip.OpenEntry(entry);
                CopyChecked(content, file, entry, budget);
            }, oencb);
            if (result != NetStatus.OK)
                return result;
        }
        return NetStatus.OK;
    }

    // A stream cannot be searched for its central directory, so it is read front to back.
    private static int ExtractStreamed(Stream input, string toutputPath, string? password, ExtractionBudget budget, Action<string>? oencb)
    {
        using var zip = new ZipInputStream(input) { IsStreamOwner = false };
        if (!string.IsNullOrEmpty(password))
            zip.Password = password;
        while (zip.GetNextEntry() is { } entry)
        {
            var result = ExtractEntry(entry, toutputPath, file => CopyChecked(zip, file, entry, budget), oencb);
            if (result != NetStatus.OK)
                return result;
        }
        return NetStatus.OK;
    }

    /// <summary>Checks where the entry lands and has <paramref name="fill"/> write its data there.</summary>
    private static int ExtractEntry(ZipEntry entry, string toutputPath, Action<Stream> fill, Action<string>? oencb)
    {
        // Leading separators are dropped as every reader does, so such a name lands inside the folder.
        var name = entry.Name.TrimStart('/', '\\');
        if (name.Length == 0)
            return NetStatus.OK;
        // The checked path is the written path, so no spelling of the name can slip past the check.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(toutputPath)) + Path.DirectorySeparatorChar;
        var target = Path.GetFullPath(Path.Combine(toutputPath, name));
        if (!target.StartsWith(root, StringComparison.Ordinal))
            return NetStatus.OK;
        if (entry.IsDirectory)
        {
            Directory.CreateDirectory(target);
            return NetStatus.OK;
        }
        // Archives from other tools often carry no folder entries.
        pathtool.checkfiledirectory(target);
        var written = NetStatus.OK;
        try
        {
            filetool.ReplaceFile(target, fill);
        }
        catch (IOException ex) when (ex is not EndOfStreamException)
        {
            written = NetException.CheckIOException(ex);
        }
        oencb?.Invoke(target);
        return written;
    }

    // Streamed through the shared buffer, never held whole; checked against the entry's CRC-32 and the budget on the way.
    private static void CopyChecked(Stream content, Stream file, ZipEntry entry, ExtractionBudget budget)
    {
        var crc = new Crc32();
        while ((readstream = content.Read(bytebuffer, 0, BUFFER_SIZE)) > 0)
        {
            budget.Take(readstream);
            crc.Update(new ArraySegment<byte>(bytebuffer, 0, readstream));
            file.Write(bytebuffer, 0, readstream);
        }
        if (entry.HasCrc && (uint)crc.Value != (uint)entry.Crc)
            throw new ZipException($"The entry \"{entry.Name}\" is corrupt: its CRC-32 does not match.");
    }

    /// <summary>The bytes one extraction may still write; counted as they are written, whatever the entries claim.</summary>
    private sealed class ExtractionBudget(long allowance)
    {
        private long _written;

        public void Take(int count)
        {
            _written += count;
            if (_written > allowance)
                throw new InvalidDataException($"The archive expands to more than {allowance} bytes, past what an archive of its size may hold; extraction stopped.");
        }
    }

    /// <summary>Reads a stream to its end through the shared buffer; more than <paramref name="limit"/> bytes is refused.</summary>
    /// <exception cref="InvalidDataException">The stream holds more than <paramref name="limit"/> bytes.</exception>
    [ScriptHidden]
    public static MemoryStream StreamToMemoryStream(Stream instream, long limit = long.MaxValue)
    {
        var output = new MemoryStream();
        while ((readstream = instream.Read(bytebuffer, 0, BUFFER_SIZE)) > 0)
        {
            if (output.Length + readstream > limit)
                throw new InvalidDataException($"The data unpacks to more than {limit} bytes; unpacking stopped.");
            output.Write(bytebuffer, 0, readstream);
        }
        output.Position = 0;
        return output;
    }

    /// <summary>OK when <paramref name="write"/> finishes; a failure comes back as its status code.</summary>
    private static int StatusOf(Action write)
    {
        try
        {
            write();
            return NetStatus.OK;
        }
        catch (IOException ex)
        {
            return NetException.CheckIOException(ex);
        }
        catch (Exception)
        {
            return NetStatus.CSystemException;
        }
    }

    private static string EntryName(string parent, string name) =>
        string.IsNullOrEmpty(parent) ? name : pathtool.combine([parent, name]);

    private static IEnumerable<string> Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }
}
