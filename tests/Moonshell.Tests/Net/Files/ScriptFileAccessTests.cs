/*
 * Runs file, path, archive, update and download calls from Lua against a folder just outside the
 * data folder. The constructor lays out that folder, plus valid inputs inside the data folder, so
 * that the outside path is the reason a call is refused. The theory puts a call into a small
 * script under pcall, reads the error back through a global and compares snapshots of the outside
 * folder taken before and after. The last test shows the permitted side, including how choosing a
 * folder opens it to scripts.
 */
using Basics;
using Moonshell.Engine.Platform;
using Moonshell.Tests.Res;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Net.Files;

/// <summary>
/// Scripts are outside input: through every file tool, a path outside the content and data folders (spelled
/// absolute, or climbing out of the data folder with "..") is a script error that names it, and nothing outside
/// is read, written, listed or deleted. Folders the user chose in this run are the exception.
/// </summary>
public sealed class ScriptFileAccessTests : IDisposable
{
    /// <summary>
    /// Created before the script fixture and disposed after it, so the content folders exist for as
    /// long as the scripts can run.
    /// </summary>
    private readonly ContentFixture _content = new();
    private readonly ScriptFixture _lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly string _outside;

    public ScriptFileAccessTests()
    {
        // A sibling of the data folder, so it can be reached both by its absolute path and by one
        // ".." step from the data folder.
        _outside = Path.Combine(Path.GetDirectoryName(_content.DataFolder)!, "outside");
        Directory.CreateDirectory(Path.Combine(_outside, "sub"));
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "secret");
        Directory.CreateDirectory(Path.Combine(_content.DataFolder, "inside"));
        File.WriteAllText(Path.Combine(_content.DataFolder, "inside", "mine.txt"), "mine");
        // A real archive, so the unzip cases with an outside destination cannot fail merely
        // because their source is missing or broken.
        Moonshell.Net.Archives.ziptool.onzippath(Path.Combine(_content.DataFolder, "inside"), Path.Combine(_content.DataFolder, "mine.zip"), null, null, (Action<int>?)null);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// A backslash would start an escape inside the quoted Lua strings built below, so paths are
    /// passed with forward slashes.
    /// </summary>
    private static string Lua(string path) => path.Replace("\\", "/");

    // The outside folder (or its file) as a script might spell it.
    private string Spelled(bool climbing, string name) => Lua(climbing
        ? Path.Combine(_content.DataFolder, "..", "outside", name)
        : Path.Combine(_outside, name));

    /// <summary>
    /// Lists paths with file contents, so a created, deleted or overwritten entry changes the
    /// string. Sorting makes two snapshots comparable whatever order the file system lists in. A
    /// plain read leaves no trace here; that is covered by the call having to raise an error.
    /// </summary>
    private string Snapshot() => string.Join("|", Directory.GetFileSystemEntries(_outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(p => File.Exists(p) ? p + "=" + File.ReadAllText(p) : p));

    [Theory]
    [InlineData("filetool.exists(F)")]
    [InlineData("filetool.delete(F)")]
    [InlineData("filetool.copy(MINE, F)")]
    [InlineData("filetool.copy(F, DATA .. '/copied.txt')")]
    [InlineData("filetool.writealltext(F, 'overwritten')")]
    [InlineData("filetool.writeallbytes(F, 'overwritten')")]
    [InlineData("filetool.readalltext(F)")]
    [InlineData("filetool.readallbytes(F)")]
    [InlineData("filetool.getfilesize(F)")]
    [InlineData("filetool.getfilemd5(F)")]
    [InlineData("pathtool.exists(D)")]
    [InlineData("pathtool.delete(D)")]
    [InlineData("pathtool.getdirectoryfiles(D)")]
    [InlineData("pathtool.getalldirectorys(D)")]
    [InlineData("pathtool.checkfiledirectory(D .. '/new/file.txt')")]
    [InlineData("pathtool.checkdirectory(D .. '/new')")]
    [InlineData("pathtool.recreatedirectory(D)")]
    [InlineData("pathtool.deepcopy(D, DATA .. '/copy', nil, nil)")]
    [InlineData("pathtool.deepcopy(DATA .. '/inside', D, nil, nil)")]
    [InlineData("ziptool.onzippath(D, DATA .. '/out.zip', nil, nil, nil)")]
    [InlineData("ziptool.onzippath(DATA .. '/inside', D .. '/out.zip', nil, nil, nil)")]
    [InlineData("ziptool.onziparray({ DATA .. '/inside', F }, DATA .. '/out.zip', nil, nil, nil)")]
    [InlineData("ziptool.unzippath(DATA .. '/mine.zip', D, nil, nil, nil)")]
    [InlineData("ziptool.unzippath(F, DATA .. '/unzipped', nil, nil, nil)")]
    [InlineData("ziptool.unzipbytes(filetool.readallbytes(DATA .. '/mine.zip'), D, nil, nil, nil)")]
    [InlineData("hotupdatemgr.checkupdate('file://' .. F, nil)")]
    [InlineData("downloadmgr.downonefile(nil, nil, { F, '', 0, 'http://127.0.0.1:9/x' })")]
    [InlineData("downloadmgr.downfiles(nil, nil, nil, { { DATA .. '/fine.bin', '', 0, 'http://127.0.0.1:9/x' }, { F, '', 0, 'http://127.0.0.1:9/x' } })")]
    public void A_path_outside_the_roots_is_a_script_error_naming_it(string call)
    {
        // Takes one batch id, so the next batch queued would get the number after it. Finding
        // nothing under that number at the end shows that the refused calls queued none.
        var firstBatch = Moonshell.Net.Downloads.downloadmgr.Manager.InitDownLoad() + 1;
        foreach (var climbing in new[] { false, true })
        {
            var before = Snapshot();
            var file = Spelled(climbing, "secret.txt");
            var folder = Spelled(climbing, "sub");
            // With two dollar signs, double braces insert C# values and single braces stay Lua
            // tables. The assignments define the names used in the inline calls. If the call
            // succeeds, the global holds "not refused", which fails the message check below.
            _lua.Run($$"""
                DATA, MINE, F, D = "{{Lua(_content.DataFolder)}}", "{{Lua(Path.Combine(_content.DataFolder, "inside", "mine.txt"))}}", "{{file}}", "{{folder}}"
                local ok, err = pcall(function() return {{call}} end)
                refused = not ok and tostring(err) or "not refused"
                """);

            var refused = (string)_lua.Eval("refused")!;
            Assert.Contains("may not act on", refused);
            // The message must show the path as the script spelled it, ".." included. Some calls
            // use the file and others the folder, so either one is accepted.
            Assert.True(refused.Contains(file, StringComparison.Ordinal) || refused.Contains(folder, StringComparison.Ordinal), refused);
            Assert.Equal(before, Snapshot());
        }
        // A refused download target queues no batch, not even for the sound entries beside it.
        Assert.Null(Moonshell.Net.Downloads.downloadmgr.Manager.GetClient(firstBatch));
    }

    [Fact]
    public void The_same_tools_act_inside_the_data_folder_and_in_a_folder_the_user_chose()
    {
        _lua.Run($$"""
            inside = filetool.writealltext("{{Lua(_content.DataFolder)}}/ok.txt", "fine")
            """);
        // The script's number may arrive as a different numeric type than the status constant, so
        // it is converted before comparing.
        Assert.Equal(NetStatus.OK, Convert.ToInt32(_lua.Eval("inside"), System.Globalization.CultureInfo.InvariantCulture));

        using var services = Services.Override(fileChooser: new HeadlessFileChooser { FolderAnswer = _outside });
        // The order matters: getonefolder has to run first, because the user's choice is what
        // makes the folder readable. The same readalltext call on the same absolute path is
        // refused in the theory above, where nothing was chosen.
        _lua.Run($$"""
            chosen = filetool.getonefolder()
            secret = filetool.readalltext("{{Spelled(false, "secret.txt")}}")
            """);
        Assert.Equal(_outside, _lua.Eval("chosen"));
        Assert.Equal("secret", _lua.Eval("secret"));
    }
}
