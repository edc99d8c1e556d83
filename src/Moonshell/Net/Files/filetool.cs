using System.Security.Cryptography;
using System.Text;
using Basics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Preferences;
using Moonshell.Script;

namespace Moonshell.Net.Files;

/// <summary>Whole-file tools, MD5 digests, hashed file names and the 7-byte content header.</summary>
[ScriptClass]
public static class filetool
{
    /// <summary>Length of the header in front of every package, manifest and version file.</summary>
    public const int assetoffset = 7;

    private static readonly StringBuilder _textSB = new(2048);
    private static string _recordfpath = "";
    private static string _recordfi = "";

    /// <summary>Where the remembered record paths are kept; the host plugs in the persistent store.</summary>
    [ScriptHidden]
    public static ITextPreferences Preferences { get; set; } = new MemoryTextPreferences();

    /// <summary>Keeps the remembered record paths in <paramref name="store"/> until the result is disposed.</summary>
    [ScriptHidden]
    public static IDisposable OverridePreferences(ITextPreferences store) => SettingOverride.Apply(store, () => Preferences, value => Preferences = value);

    /// <summary>The text's UTF-8 bytes with the 7-byte content header put in front.</summary>
    public static byte[] onstringencry(string soustring) => onencry(Encoding.UTF8.GetBytes(soustring));

    /// <summary>A copy of the bytes with the 7-byte content header put in front.</summary>
    public static byte[] onencry(byte[] soubytes)
    {
        var result = new byte[soubytes.Length + assetoffset];
        soubytes.CopyTo(result, assetoffset);
        return result;
    }

    /// <summary>The bytes without their 7-byte content header; an error when there are fewer than 7.</summary>
    public static byte[] unencry(byte[] soubytes)
    {
        if (soubytes.Length < assetoffset)
            throw new ArgumentException($"Data of {soubytes.Length} bytes is shorter than the {assetoffset}-byte header.", nameof(soubytes));
        return soubytes[assetoffset..];
    }

    // Every operation on a path checks it first: these are the scripts' way to the disk.
    private static string? Checked(string? path)
    {
        ScriptFileAccess.Check(path);
        return path;
    }

    /// <summary>Whether the file exists; a path outside where scripts may act is refused with an error.</summary>
    public static bool exists(string? path) => !string.IsNullOrEmpty(Checked(path)) && File.Exists(path);

    /// <summary>Deletes the file; false when it did not exist.</summary>
    public static bool delete(string? path)
    {
        if (!exists(path))
            return false;
        File.Delete(path!);
        return true;
    }

    /// <summary>Copies source over target, replacing it; false when source does not exist.</summary>
    public static bool copy(string? source, string target)
    {
        Checked(target);
        if (!exists(source))
            return false;
        delete(target);
        File.Copy(source!, target);
        return true;
    }

    /// <summary>Replaces the file with the text as UTF-8; returns 200 on success, otherwise the failure's status code.</summary>
    public static int writealltext(string path, string strcontent) => writeallbytes(path, Encoding.UTF8.GetBytes(strcontent));

    /// <summary>
    /// Replaces the file with the bytes. The bytes go to a file beside it first, which is then renamed
    /// over the target, so a failed write never leaves a half-written file behind.
    /// Returns 200 on success, otherwise the failure's status code.
    /// </summary>
    public static int writeallbytes(string path, byte[] bytecontent) => WriteFile(Checked(path)!, bytecontent);

    /// <summary>As <see cref="writeallbytes"/> for host code, which may write wherever it has to.</summary>
    [ScriptHidden]
    public static int WriteFile(string path, byte[] bytecontent)
    {
        try
        {
            ReplaceFile(path, file => file.Write(bytecontent));
            return NetStatus.OK;
        }
        catch (IOException ex)
        {
            return NetException.CheckIOException(ex);
        }
        catch (Exception ex)
        {
            zxlogger.logerror("写入错误: " + ex.Message);
            return NetStatus.CSystemException;
        }
    }

    /// <summary>Suffix of the file a replacing write fills before it takes the target's name.</summary>
    [ScriptHidden]
    public const string PartSuffix = ".part";

    /// <summary>
    /// Fills a file beside <paramref name="path"/> and renames it over the target once <paramref name="fill"/> has
    /// returned. Whatever <paramref name="fill"/> throws removes the partial file and reaches the caller.
    /// </summary>
    [ScriptHidden]
    public static void ReplaceFile(string path, Action<Stream> fill) => ReplaceFileIf(path, file =>
    {
        fill(file);
        return true;
    });

    /// <summary>
    /// As <see cref="ReplaceFile"/>, but the target is replaced only when <paramref name="fill"/> answers true;
    /// otherwise the partial file is removed and the target stays as it was.
    /// </summary>
    internal static bool ReplaceFileIf(string path, Func<Stream, bool> fill)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + PartSuffix;
        try
        {
            bool keep;
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                keep = fill(file);
            if (keep) File.Move(temp, path, overwrite: true);
            else TryDelete(temp);
            return keep;
        }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // The failure that brought us here is the one worth reporting.
        }
    }

    /// <summary>The file's text; "" when it does not exist.</summary>
    public static string readalltext(string? path) => exists(path) ? File.ReadAllText(path!) : "";

    /// <summary>The file's bytes; nil when it does not exist.</summary>
    public static byte[]? readallbytes(string? path) => exists(path) ? File.ReadAllBytes(path!) : null;

    /// <summary>The file's size in bytes; 0 when it does not exist.</summary>
    public static long getfilesize(string? filePath) => exists(filePath) ? new FileInfo(filePath!).Length : 0;

    /// <summary>The lower-case hex MD5 of the bytes; "" for nil or no bytes.</summary>
    public static string getbytesmd5(byte[]? bytedata) =>
        bytedata is null || bytedata.Length == 0 ? "" : Convert.ToHexStringLower(MD5.HashData(bytedata));

    /// <summary>The lower-case hex MD5 of the text's UTF-8 bytes; "" for an empty text.</summary>
    public static string getstringmd5(string? sourcestr) =>
        string.IsNullOrEmpty(sourcestr) ? "" : getbytesmd5(Encoding.UTF8.GetBytes(sourcestr));

    /// <summary>The lower-case hex MD5 of the file's contents; "" when it is missing or empty.</summary>
    public static string getfilemd5(string? filepath) => exists(filepath) ? Md5OfFile(filepath!) : "";

    /// <summary>The MD5 of a file's contents ("" for an empty one), for host code, which may read wherever it has to.</summary>
    [ScriptHidden]
    public static string Md5OfFile(string filepath)
    {
        using var stream = new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (stream.Length == 0)
            return "";
        // Large reads keep the system calls few; package files run to tens of megabytes.
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                md5.AppendData(buffer, 0, read);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    /// <summary>
    /// Splits a path: the base name runs from after the last separator to the first "." or "?" after it;
    /// the suffix from the last dot to the query.
    /// </summary>
    [ScriptHidden]
    public static void analysepathname(string pathName, out int fileIndex, out int fileLen, out int dotIndex, out int suffixLen)
    {
        var n = pathName.Length;
        fileIndex = 0;
        int query = n, firstDot = n, lastDot = n;
        for (var i = n - 1; i >= 0; i--)
        {
            var c = pathName[i];
            if (c is '/' or '\\')
            {
                fileIndex = i + 1;
                break;
            }
            if (c == '?')
                query = i;
            else if (c == '.')
            {
                firstDot = i;
                if (lastDot == n)
                    lastDot = i;
            }
        }
        dotIndex = lastDot;
        suffixLen = query - lastDot;
        fileLen = Math.Min(query, firstDot) - fileIndex;
    }

    /// <summary>The path with its base name replaced by the base name's MD5; main thread only.</summary>
    public static string getfilenamemd5(string? filepath)
    {
        if (string.IsNullOrEmpty(filepath))
            return "";
        analysepathname(filepath, out var fileIndex, out var fileLen, out _, out _);
        _textSB.Clear().Append(filepath);
        if (fileLen > 0)
        {
            var baseName = filepath.Substring(fileIndex, fileLen);
            _textSB.Replace(baseName, getstringmd5(baseName), fileIndex, fileLen);
        }
        return _textSB.ToString();
    }

    /// <summary>The folder the user chose ("" for none); the file tools may act in it from now on.</summary>
    public static string getonefolder()
    {
        var folder = Services.FileChooser.ChooseFolder();
        if (!string.IsNullOrEmpty(folder))
            ScriptFileAccess.AllowFolder(folder);
        return folder;
    }

    /// <summary>The file the user chose ("" for none); the file tools may act on it from now on.</summary>
    public static string getonefile(string exten)
    {
        var file = Services.FileChooser.ChooseFile(exten);
        if (!string.IsNullOrEmpty(file))
            ScriptFileAccess.AllowFile(file);
        return file;
    }

    [ScriptHidden]

    public static string recordfolderpath
    {
        get => Remembered(ref _recordfpath, "exportcfgfolder");
        set => Remember(ref _recordfpath, "exportcfgfolder", value);
    }

    [ScriptHidden]

    public static string recordfilepath
    {
        get => Remembered(ref _recordfi, "exportcfgfile");
        set => Remember(ref _recordfi, "exportcfgfile", value);
    }

    private static string Remembered(ref string cache, string key)
    {
        if (string.IsNullOrEmpty(cache))
            cache = Preferences.GetText(key) ?? "";
        return cache;
    }

    private static void Remember(ref string cache, string key, string value)
    {
        Preferences.SetText(key, value);
        cache = value;
    }
}
