/*
 * Pins down the file helpers in filetool: the seven-byte header, MD5 digests, path splitting,
 * whole-file reads and writes, folder choosers and remembered paths. The disk tests work in a
 * TempFolder that is removed on disposal, and they check that failures come back as neutral values
 * or status codes rather than exceptions. Tests that depend on a chooser or on preferences swap in
 * a fake through a disposable override, so the replacement lasts only for that test.
 */
using System.Text;
using Basics;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Preferences;

namespace Moonshell.Tests.Net.Files;

public class FileToolTests
{
    [Fact]
    public void Header_is_seven_zero_bytes_and_strips_back_to_the_original()
    {
        Assert.Equal(new byte[7], filetool.onencry([]));
        // Covers no data, a single byte and text with multi-byte characters; the frame adds seven
        // bytes to each.
        foreach (var data in new[] { Array.Empty<byte>(), [1], Encoding.UTF8.GetBytes("版本 {\"ver\":3}") })
        {
            var framed = filetool.onencry(data);
            Assert.Equal(data.Length + 7, framed.Length);
            Assert.Equal(data, filetool.unencry(framed));
        }
        // The string form encodes as UTF-8 before adding the header, so stripping gives back the
        // UTF-8 bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("x"), filetool.unencry(filetool.onstringencry("x")));
    }

    /// <summary>
    /// Six bytes is one short of a header. Seven is the smallest valid input and strips to an empty
    /// array.
    /// </summary>
    [Fact]
    public void Stripping_fewer_than_seven_bytes_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => filetool.unencry(new byte[6]));
    }

    /// <summary>
    /// The text and byte forms must agree, which fixes UTF-8 as the encoding that is hashed. Empty
    /// input gives an empty string, not a digest.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("", "")]
    public void Md5_is_32_lower_case_hex_digits(string text, string expected)
    {
        Assert.Equal(expected, filetool.getstringmd5(text));
        Assert.Equal(expected, filetool.getbytesmd5(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Md5_of_nothing_is_empty_and_of_a_file_is_of_its_contents()
    {
        using var temp = TempFolder.Chosen();
        Assert.Equal("", filetool.getbytesmd5(null));
        Assert.Equal("", filetool.getfilemd5(Path.Combine(temp.Path, "missing")));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", filetool.getfilemd5(temp.File("f.txt", "abc")));
        Assert.Equal("", filetool.getfilemd5(temp.File("empty.txt", "")));

        // 3 MiB plus one byte, so reading in blocks must not lose the odd byte at the end. The
        // fixed seed keeps the content the same between runs.
        var big = new byte[(3 << 20) + 1];
        new Random(5).NextBytes(big);
        var bigFile = Path.Combine(temp.Path, "big.bin");
        File.WriteAllBytes(bigFile, big);
        Assert.Equal(filetool.getbytesmd5(big), filetool.getfilemd5(bigFile));
    }

    /// <summary>
    /// Braces mark the part expected to be hashed: "ui/{ui_main}.dat" stands for "ui/", the MD5 of
    /// "ui_main", then ".dat". The name ends at its first dot or at the query. In "abc/abc.dat" the
    /// folder of the same name must stay as it is, and ".hidden" has an empty base name, so nothing
    /// changes.
    /// </summary>
    [Theory]
    [InlineData("ui/ui_main.dat", "ui/{ui_main}.dat")]
    [InlineData("a/b.c.d", "a/{b}.c.d")]
    [InlineData("ui_main", "{ui_main}")]
    [InlineData("x/.hidden", "x/.hidden")]
    [InlineData("p/file?v=1", "p/{file}?v=1")]
    [InlineData("d\\temp_ab.dat", "d\\{temp_ab}.dat")]
    [InlineData("abc/abc.dat", "abc/{abc}.dat")]
    public void Hashed_name_replaces_only_the_base_name(string path, string pattern)
    {
        var open = pattern.IndexOf('{');
        var close = pattern.IndexOf('}');
        var expected = open < 0
            ? pattern
            : pattern[..open] + filetool.getstringmd5(pattern[(open + 1)..close]) + pattern[(close + 1)..];
        Assert.Equal(expected, filetool.getfilenamemd5(path));
    }

    [Fact]
    public void Hashed_name_of_nothing_is_empty() => Assert.Equal("", filetool.getfilenamemd5(null));

    /// <summary>
    /// The name runs to the first dot or the query, but dotIndex is the last dot, or the path
    /// length if there is none. The suffix length is the query position, or the path length, minus
    /// dotIndex. "a/b.c.d" gives 7 - 5 = 2; "x.dat?q.x" has its last dot after the query, so 5 - 7
    /// = -2.
    /// </summary>
    [Theory]
    [InlineData("a/b.c.d", 2, 1, 5, 2)]
    [InlineData("p/file?v=1", 2, 4, 10, -4)] // suffix length counts back from the query to the end when there is no dot
    [InlineData("x.dat?q.x", 0, 1, 7, -2)]
    [InlineData("noext", 0, 5, 5, 0)]
    [InlineData("dir/", 4, 0, 4, 0)]
    public void Path_analysis_finds_name_dot_and_suffix(string path, int fileIndex, int fileLen, int dotIndex, int suffixLen)
    {
        filetool.analysepathname(path, out var fi, out var fl, out var di, out var sl);
        Assert.Equal((fileIndex, fileLen, dotIndex, suffixLen), (fi, fl, di, sl));
    }

    /// <summary>
    /// A missing file is not an exception: the answers are false, an empty string, zero or, for
    /// readallbytes, null, which callers must handle.
    /// </summary>
    [Fact]
    public void Missing_paths_give_neutral_answers()
    {
        using var temp = TempFolder.Chosen();
        var missing = Path.Combine(temp.Path, "none.bin");
        Assert.False(filetool.exists(null));
        Assert.False(filetool.exists(""));
        Assert.False(filetool.delete(missing));
        Assert.False(filetool.copy(missing, Path.Combine(temp.Path, "t")));
        Assert.Equal("", filetool.readalltext(missing));
        Assert.Null(filetool.readallbytes(missing));
        Assert.Equal(0, filetool.getfilesize(missing));
    }

    [Fact]
    public void Writes_replace_the_whole_file_and_leave_nothing_beside_it()
    {
        using var temp = TempFolder.Chosen();
        var path = Path.Combine(temp.Path, "record");
        // The longer text goes first, so a write that failed to shorten the file would leave a
        // tail and a size above 3.
        Assert.Equal(NetStatus.OK, filetool.writealltext(path, "a much longer first content"));
        Assert.Equal(NetStatus.OK, filetool.writeallbytes(path, [1, 2, 3]));
        Assert.Equal(new byte[] { 1, 2, 3 }, filetool.readallbytes(path));
        Assert.Equal(3, filetool.getfilesize(path));
        Assert.Equal(["record"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));

        var copy = Path.Combine(temp.Path, "copy");
        File.WriteAllText(copy, "old");
        // The target already holds "old", so this also shows that copying replaces an existing
        // file.
        Assert.True(filetool.copy(path, copy));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(copy));
        Assert.True(filetool.delete(copy));
        Assert.False(File.Exists(copy));
    }

    [Fact]
    public void Write_into_a_missing_folder_reports_an_io_failure()
    {
        using var temp = TempFolder.Chosen();
        // The missing folder is not created on the caller's behalf, and the failure is returned as
        // a status, so callers have to check it.
        Assert.Equal(NetStatus.CIOException, filetool.writeallbytes(Path.Combine(temp.Path, "no", "file"), [1]));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Readalltext_honours_a_byte_order_mark()
    {
        using var temp = TempFolder.Chosen();
        var path = Path.Combine(temp.Path, "u16.txt");
        // WriteAllText with this encoding puts a UTF-16 mark at the start, and reading must pick
        // the decoder from it.
        File.WriteAllText(path, "中文", Encoding.Unicode);
        Assert.Equal("中文", filetool.readalltext(path));
    }

    [Fact]
    public void Choosers_answer_what_the_host_configured()
    {
        // A chooser with no configured answer gives an empty string, not null.
        Assert.Equal("", new HeadlessFileChooser().ChooseFolder());
        using var services = Services.Override(fileChooser: new HeadlessFileChooser { FolderAnswer = "/levels", FileAnswer = "/levels/edit_1.json" });
        Assert.Equal("/levels", filetool.getonefolder());
        Assert.Equal("/levels/edit_1.json", filetool.getonefile("json"));
    }

    [Fact]
    public void Record_paths_are_remembered_in_the_preferences()
    {
        var prefs = new MemoryTextPreferences();
        // The preference keys are part of what is stored: renaming one would lose paths saved
        // earlier. One property is checked by reading a seeded value, the other by writing through
        // it.
        prefs.SetText("exportcfgfile", "/saved/file.json");
        using var store = filetool.OverridePreferences(prefs);
        Assert.Equal("/saved/file.json", filetool.recordfilepath);
        filetool.recordfolderpath = "/out";
        Assert.Equal("/out", prefs.GetText("exportcfgfolder"));
        Assert.Equal("/out", filetool.recordfolderpath);
    }
}
