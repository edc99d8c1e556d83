/*
 * Checks ziptool against independent readers and writers: the framework's zip and gzip classes,
 * SharpZipLib, and the system's zip and gzip programs. Archives are built in a temporary folder or
 * in memory, extracted from disk or from bytes, and compared with the source files. Two callbacks
 * carry results out: one is called for each file handled, the other receives a NetStatus. Missing
 * inputs are reported through that status, while damaged data, bad passwords and exceeded size
 * limits throw. The last tests bound both output size and allocated memory.
 */
using System.IO.Compression;
using System.Text;
using Basics;
using ICSharpCode.SharpZipLib.Zip;
using Moonshell.Net;
using Moonshell.Net.Archives;

namespace Moonshell.Tests.Net.Archives;

public sealed class ZipToolTests : IDisposable
{
    // Typed, so the host forms are chosen over the script forms.
    private static readonly Action<string>? NoFiles = null;
    private static readonly Action<int>? NoStatus = null;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share this
    /// folder object, and Dispose releases it after each one.
    /// </summary>
    private readonly TempFolder _temp = TempFolder.Chosen();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Gzip_round_trips_and_is_standard_gzip()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("moonshell gzip ", 500)));
        var packed = ziptool.onpressstream(data);
        // Every gzip stream begins with the bytes 1F 8B.
        Assert.Equal(new byte[] { 0x1f, 0x8b }, packed[..2]);
        // The input is 15 characters repeated 500 times, 7500 bytes, so the packed form must stay
        // under 750; a stream that merely stored the data would fail.
        Assert.True(packed.Length < data.Length / 10);

        using var standard = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var copy = new MemoryStream();
        standard.CopyTo(copy);
        Assert.Equal(data, copy.ToArray());
        Assert.Equal(data, ziptool.unpressstream(packed));
        // Empty input must still give a complete gzip stream, one that unpacks to nothing.
        Assert.Empty(ziptool.unpressstream(ziptool.onpressstream([])));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    [InlineData(3_000_000)]
    public void Gzip_output_is_read_back_by_the_gzip_program(int size)
    {
        var data = new byte[size];
        // The first half is random and hardly compresses, while the second repeats a 16-character
        // text and compresses well, so both kinds of data pass through one stream. Seeding with
        // the size makes each run use the same bytes. For size 1 the random half is empty.
        new Random(size).NextBytes(data.AsSpan(0, size / 2));
        for (var i = size / 2; i < size; i++) data[i] = (byte)"moonshell level "[i % 16];
        var packed = _temp.File("packed.gz");
        File.WriteAllBytes(packed, ziptool.onpressstream(data));

        using var gzip = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("gzip", ["-dc", packed])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var unpacked = new MemoryStream();
        // Output is drained before waiting for the exit: with 3,000,000 bytes the program would
        // block on a full pipe, and WaitForExit would never return.
        gzip.StandardOutput.BaseStream.CopyTo(unpacked);
        var errors = gzip.StandardError.ReadToEnd();
        gzip.WaitForExit();

        Assert.True(gzip.ExitCode == 0, errors);
        Assert.Equal(data, unpacked.ToArray());
    }

    [Fact]
    public void Unpacking_data_that_is_not_gzip_is_an_error() =>
        Assert.ThrowsAny<Exception>(() => ziptool.unpressstream([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]));

    [Fact]
    public void A_folder_archive_lists_folders_before_files_and_extracts_to_the_same_tree()
    {
        var folder = MakeTree();
        var archive = Path.Combine(_temp.Path, "out.zip");
        var zipped = new List<string>();
        var status = 0;
        // The null is the password, so the entries are left unencrypted. The status callback
        // writes to a local that the extraction below uses again.
        ziptool.onzippath(folder, archive, null, zipped.Add, s => status = s);

        Assert.Equal(NetStatus.OK, status);
        // The order is part of the contract: each folder has an entry of its own, and a subfolder
        // with all it holds comes before the files beside it, so f/s/b.txt precedes f/a.txt.
        using (var zip = System.IO.Compression.ZipFile.OpenRead(archive))
            Assert.Equal(["f/", "f/s/", "f/s/b.txt", "f/a.txt"], zip.Entries.Select(e => e.FullName));
        // The archive has four entries but the callback counts only the two files; folders are not
        // reported, and the same holds for extraction below.
        Assert.Equal(2, zipped.Count);

        var target = Path.Combine(_temp.Path, "x");
        var extracted = new List<string>();
        ziptool.unzippath(archive, target, null, extracted.Add, s => status = s);
        Assert.Equal(NetStatus.OK, status);
        Assert.Equal(2, extracted.Count);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "f", "a.txt")));
        Assert.Equal("beta", File.ReadAllText(Path.Combine(target, "f", "s", "b.txt")));
    }

    [Fact]
    public void A_password_encrypts_the_entries_and_is_needed_to_extract()
    {
        var folder = MakeTree();
        var archive = Path.Combine(_temp.Path, "secret.zip");
        var status = 0;
        ziptool.onziparray([folder], archive, "pa55", null, s => status = s);
        Assert.Equal(NetStatus.OK, status);

        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(archive))
        {
            var file = zip.GetEntry("f/a.txt");
            Assert.True(file.IsCrypted);
            // An encrypted entry with an AES key size of 0 uses the traditional ZIP encryption and
            // not AES, which decides which tools can open the archive.
            Assert.Equal(0, file.AESKeySize);
        }
        // Latin-1 turns every byte into exactly one character, so this searches the raw archive
        // for the plain content of a.txt.
        Assert.DoesNotContain("alpha", Encoding.Latin1.GetString(File.ReadAllBytes(archive)));

        var bytes = File.ReadAllBytes(archive);
        ziptool.unzipbytes(bytes, Path.Combine(_temp.Path, "ok"), "pa55", null, s => status = s);
        Assert.Equal(NetStatus.OK, status);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(_temp.Path, "ok", "f", "s", "b.txt")));

        // A wrong password and a missing one fail alike, by exception and not through the status
        // callback. Each attempt has its own target folder, so the files of the good run cannot
        // interfere.
        Assert.Throws<ZipException>(() => ziptool.unzipbytes(bytes, Path.Combine(_temp.Path, "bad"), "wrong", NoFiles, NoStatus));
        Assert.Throws<ZipException>(() => ziptool.unzipbytes(bytes, Path.Combine(_temp.Path, "none"), null, NoFiles, NoStatus));
    }

    [Fact]
    public void Missing_inputs_are_left_out_or_reported_as_not_found()
    {
        var archive = Path.Combine(_temp.Path, "one.zip");
        var file = _temp.File("solo.txt", "solo");
        var statuses = new List<int>();
        // A path that does not exist is skipped without spoiling the run: the other file is packed
        // and the status is still OK.
        ziptool.onziparray([Path.Combine(_temp.Path, "nothing-here"), file], archive, null, null, statuses.Add);
        using (var zip = System.IO.Compression.ZipFile.OpenRead(archive))
            Assert.Equal(["solo.txt"], zip.Entries.Select(e => e.FullName));

        var unwritten = Path.Combine(_temp.Path, "never.zip");
        // No list of inputs, no archive path, an empty target and no bytes each report CNotFind
        // once and do not throw. The first of them must also leave no archive file behind.
        ziptool.onziparray(null, unwritten, null, null, statuses.Add);
        ziptool.unzippath(null, _temp.Path, null, null, statuses.Add);
        ziptool.unzippath(archive, "", null, null, statuses.Add);
        ziptool.unzipbytes(null, _temp.Path, null, null, statuses.Add);
        Assert.Equal([NetStatus.OK, NetStatus.CNotFind, NetStatus.CNotFind, NetStatus.CNotFind, NetStatus.CNotFind], statuses);
        Assert.False(File.Exists(unwritten));
    }

    [Fact]
    public void Entries_that_would_land_outside_the_target_folder_are_not_written()
    {
        // The first two names climb out of the target, the second only after entering a folder.
        // The last one also contains .. but resolves to fine.txt inside the target, so the place a
        // name resolves to decides, not the mere presence of dots.
        var bytes = RawArchive(("../escaped.txt", "bad"), ("inner/../../escaped2.txt", "bad"), ("/tmp/moonshell-absolute.txt", "bad"),
            ("deep/nested/ok.txt", "good"), ("inner/../fine.txt", "fine"));
        var target = Path.Combine(_temp.Path, "target");
        var written = new List<string>();
        var status = 0;
        ziptool.unzipbytes(bytes, target, null, written.Add, s => status = s);

        // Skipped entries do not turn the status into a failure, so a caller can learn about them
        // only by comparing the files reported with those in the archive.
        Assert.Equal(NetStatus.OK, status);
        Assert.False(File.Exists(Path.Combine(_temp.Path, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_temp.Path, "escaped2.txt")));
        // The reader drops the leading separator of an absolute name, which lands it inside the target.
        Assert.False(File.Exists("/tmp/moonshell-absolute.txt"));
        Assert.True(File.Exists(Path.Combine(target, "tmp", "moonshell-absolute.txt")));
        Assert.Equal("good", File.ReadAllText(Path.Combine(target, "deep", "nested", "ok.txt")));
        Assert.Equal("fine", File.ReadAllText(Path.Combine(target, "fine.txt")));
        // The three are ok.txt, fine.txt and the absolute name that landed inside the target;
        // skipped entries are not reported.
        Assert.Equal(3, written.Count);
    }

    [Fact]
    public void A_corrupt_archive_is_an_error()
    {
        var bytes = RawArchive(("a.txt", new string('a', 4000)));
        // The entry starts with a 30-byte header and the 5-byte name a.txt, so both offsets lie
        // beyond them. XOR with FF inverts all eight bits, so the byte is sure to change.
        bytes[40] ^= 0xFF;
        bytes[60] ^= 0xFF;
        Assert.ThrowsAny<Exception>(() => ziptool.unzipbytes(bytes, Path.Combine(_temp.Path, "c"), null, NoFiles, NoStatus));
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("", null, true)]
    [InlineData("-P secret", "secret", false)]
    [InlineData("-P secret", "secret", true)]
    public void Archives_that_zip_writes_to_a_pipe_extract_whole(string zipOptions, string? password, bool fromMemory)
    {
        // Written to a pipe, zip puts every size after the data it belongs to, stored and empty entries included.
        _temp.File("src/f/a.txt", "alpha");
        _temp.File("src/f/empty.txt", "");
        // Random bytes from a fixed seed give the same binary content on each run; this is the
        // entry that zip is told to store as it is.
        var raw = new byte[3000];
        new Random(7).NextBytes(raw);
        File.WriteAllBytes(_temp.File("src/f/s/raw.bin"), raw);
        var text = string.Concat(Enumerable.Repeat("hello\n", 500));
        _temp.File("src/f/s/b.txt", text);
        var archive = Path.Combine(_temp.Path, "piped.zip");
        // The -n .bin option stores files with that ending uncompressed, while b.txt is
        // compressed. The single dash sends the archive to standard output, and cat makes that a
        // pipe, where zip cannot go back to fill in the sizes.
        ZipCommand.Run(Path.Combine(_temp.Path, "src"), $"zip -q -r -n .bin {zipOptions} - f | cat > '{archive}'");

        var target = Path.Combine(_temp.Path, "out");
        var extracted = new List<string>();
        var status = 0;
        if (fromMemory)
            ziptool.unzipbytes(File.ReadAllBytes(archive), target, password, extracted.Add, s => status = s);
        else
            ziptool.unzippath(archive, target, password, extracted.Add, s => status = s);

        Assert.Equal(NetStatus.OK, status);
        // Counts the four files, the empty one included; the folder entries that zip adds for f
        // and f/s are not reported.
        Assert.Equal(4, extracted.Count);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "f", "a.txt")));
        Assert.Equal(0, new FileInfo(Path.Combine(target, "f", "empty.txt")).Length);
        Assert.Equal(raw, File.ReadAllBytes(Path.Combine(target, "f", "s", "raw.bin")));
        Assert.Equal(text, File.ReadAllText(Path.Combine(target, "f", "s", "b.txt")));
        // A finished extraction must leave no file with the .part ending anywhere in the tree.
        Assert.Empty(Directory.GetFiles(target, "*.part", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_password_is_checked_against_the_time_zip_wrote_for_a_file_changed_in_an_odd_second(bool fromMemory)
    {
        // zip rounds 10:07:59 up to 10:08:00, and its password check byte comes from that time; the file's exact
        // time, kept beside it in the archive, would give 10:07:58 and a check byte one minute group earlier.
        var file = _temp.File("src/late.txt", "late");
        // The classic ZIP time field counts seconds in steps of two and holds local time, so an
        // odd second cannot be kept exactly and the time is set as local.
        File.SetLastWriteTime(file, new DateTime(2026, 12, 24, 10, 7, 59, DateTimeKind.Local));
        var archive = Path.Combine(_temp.Path, "late.zip");
        ZipCommand.Run(Path.Combine(_temp.Path, "src"), $"zip -q -P secret - late.txt | cat > '{archive}'");

        var target = Path.Combine(_temp.Path, "out");
        var status = 0;
        if (fromMemory)
            ziptool.unzipbytes(File.ReadAllBytes(archive), target, "secret", NoFiles, s => status = s);
        else
            ziptool.unzippath(archive, target, "secret", NoFiles, s => status = s);

        Assert.Equal(NetStatus.OK, status);
        Assert.Equal("late", File.ReadAllText(Path.Combine(target, "late.txt")));
    }

    [Fact]
    public void A_damaged_entry_in_an_archive_on_disk_is_an_error()
    {
        // The text must be stored uncompressed, as the -0 option below does, or it could not be
        // found in the archive's bytes.
        var text = "stored text, never compressed";
        _temp.File("src/a.txt", text);
        var archive = Path.Combine(_temp.Path, "damaged.zip");
        ZipCommand.Run(Path.Combine(_temp.Path, "src"), $"zip -q -0 '{archive}' a.txt");
        // ASCII decoding gives one character for each byte, even for bytes it cannot represent, so
        // the index found in the string is also the offset in the array.
        var bytes = File.ReadAllBytes(archive);
        // Change one byte of the entry's data; the headers and the directory stay sound.
        bytes[Encoding.ASCII.GetString(bytes).IndexOf(text, StringComparison.Ordinal) + 3] ^= 0x01;
        File.WriteAllBytes(archive, bytes);
        var target = Path.Combine(_temp.Path, "d");
        Assert.ThrowsAny<Exception>(() => ziptool.unzippath(archive, target, null, NoFiles, NoStatus));
        Assert.False(File.Exists(Path.Combine(target, "a.txt")));
        // Neither a finished nor a partial file may remain. The listing also requires the target
        // folder to exist, since GetFiles throws for a missing one.
        Assert.Empty(Directory.GetFiles(target, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Both bombs unpack to zeros: one is a single entry of 200 MiB, the other 40 entries of 1 MiB
    /// each. The second shows that the allowance is shared by the whole archive, because no entry
    /// of it is large by itself.
    /// </summary>
    [Theory]
    [InlineData("head -c 209715200 /dev/zero | zip -q bomb.zip -")]
    [InlineData("for i in $(seq 1 40); do head -c 1048576 /dev/zero > z$i; done; zip -q bomb.zip z*; rm z*")]
    public void A_zip_bomb_stops_at_its_allowance_without_being_held_in_memory(string makeBomb)
    {
        ZipCommand.Run(_temp.Path, makeBomb);
        var archive = Path.Combine(_temp.Path, "bomb.zip");
        // The allowance depends on the archive's own size, so it is worked out from the file just
        // made and not written as a number.
        var allowance = InputLimits.ExtractionAllowance(new FileInfo(archive).Length);
        var target = Path.Combine(_temp.Path, "out");
        var extracted = new List<string>();

        // This counter adds up everything allocated in the process and does not drop when memory
        // is collected, so buffers that were already freed still count.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var error = Assert.Throws<InvalidDataException>(() => ziptool.unzippath(archive, target, null, extracted.Add, NoStatus));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Contains(allowance.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        // The ceiling of 8 MiB is far below the 200 MiB of the first bomb, so an entry read whole
        // into memory would fail here.
        Assert.True(allocated < 8 * InputLimits.MiB, $"{allocated} bytes allocated");
        var written = Directory.GetFiles(target, "*", SearchOption.AllDirectories);
        // Files completed before the stop may stay, but together they must fit the allowance, and
        // the count below shows that each of them was reported.
        Assert.True(written.Sum(f => new FileInfo(f).Length) <= allowance);
        Assert.DoesNotContain(written, f => f.EndsWith(".part", StringComparison.Ordinal));
        Assert.Equal(written.Length, extracted.Count);
    }

    [Fact]
    public void A_gzip_bomb_stops_at_the_unpacking_limit()
    {
        ZipCommand.Run(_temp.Path, "head -c 209715200 /dev/zero | gzip -c > bomb.gz");
        var packed = File.ReadAllBytes(Path.Combine(_temp.Path, "bomb.gz"));
        // Lowers the limit to 4 MiB, which is the 4194304 looked for in the error message, so the
        // test need not unpack more than that.
        using var limits = InputLimits.Override(maxUnpackedBytes: 4 * InputLimits.MiB);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var error = Assert.Throws<InvalidDataException>(() => ziptool.unpressstream(packed));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Contains("4194304", error.Message);
        Assert.True(allocated < 32 * InputLimits.MiB, $"{allocated} bytes allocated");
        // Exactly the limit must still pass: the bound is inclusive, and only data beyond it is an
        // error.
        var fits = ziptool.onpressstream(new byte[InputLimits.MaxUnpackedBytes]);
        Assert.Equal(InputLimits.MaxUnpackedBytes, ziptool.unpressstream(fits).Length);
    }

    /// <summary>
    /// Writes two small files, one of them in a subfolder, and returns the path of the folder f.
    /// Archives made from it therefore have names that begin with f/.
    /// </summary>
    private string MakeTree()
    {
        _temp.File("f/a.txt", "alpha");
        _temp.File("f/s/b.txt", "beta");
        return Path.Combine(_temp.Path, "f");
    }

    /// <summary>
    /// Builds an archive in memory straight from names and contents, so tests can use entry names
    /// that packing a real folder would not give.
    /// </summary>
    private static byte[] RawArchive(params (string Name, string Content)[] entries)
    {
        using var memory = new MemoryStream();
        // The inner using closes the zip stream before ToArray is called, because closing writes
        // the central directory, without which the archive is incomplete. IsStreamOwner is false
        // so that this does not close the memory stream too.
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            foreach (var (name, content) in entries)
            {
                var data = Encoding.UTF8.GetBytes(content);
                // The size is counted in UTF-8 bytes, not characters, and has to match what is
                // written before CloseEntry.
                zip.PutNextEntry(new ZipEntry(name) { Size = data.Length });
                zip.Write(data, 0, data.Length);
                zip.CloseEntry();
            }
        }
        return memory.ToArray();
    }
}
