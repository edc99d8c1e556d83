/*
 * Drives the script-facing download, HTTP, zip and folder-copy calls from Lua, against a test HTTP
 * server and a temporary folder. A test runs a chunk whose callbacks store what they receive in
 * Lua globals, and then reads those globals back through Eval. The network tests have to pump the
 * host between starting a request and asserting on it, which StepUntil does. The zip and copy test
 * asserts right after its chunk, because those callbacks run before the calls return.
 */
using System.Text;
using Basics;
using Moonshell.Net.Archives;
using Moonshell.Net.Downloads;
using Moonshell.Net.Files;
using Moonshell.Net.Http;
using Moonshell.Tests.Net;

namespace Moonshell.Tests.Script;

/// <summary>
/// The script forms of the download, HTTP, zip and folder-copy operations: Lua functions and tables in,
/// the managers' delegates behind, every handler called and then released.
/// </summary>
public sealed class ScriptFacadeCallbackTests : IDisposable
{
    /// <summary>
    /// Ten ASCII characters repeated 300 times, so 3000 bytes. The first download entry passes this
    /// length and the matching MD5.
    /// </summary>
    private static readonly byte[] Body = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("file body ", 300)));

    private readonly ScriptFixture _lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly TempFolder _temp = TempFolder.Chosen();

    public void Dispose()
    {
        _lua.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Paths are pasted into quoted Lua strings, where a backslash starts an escape: the "\n" in
    /// "C:\new" would become a line break. Forward slashes avoid that.
    /// </summary>
    private string Lua(string path) => path.Replace("\\", "/", StringComparison.Ordinal);

    private void StepUntil(string condition)
    {
        // Gives up after 2000 steps with a 2 ms pause each, so about four seconds or more. The
        // condition must yield the boolean true; a merely truthy value such as 1 does not end the
        // wait.
        for (var i = 0; i < 2000 && !Equals(_lua.Eval(condition), true); i++)
        {
            _lua.Host.Step();
            Thread.Sleep(2);
        }
        // Evaluating once more turns a timeout into a failure that shows the captured script
        // errors.
        Assert.True(Equals(_lua.Eval(condition), true), string.Join("\n", _lua.Errors));
    }

    [Fact]
    public void A_download_batch_takes_a_table_of_entries_and_calls_back_with_its_progress_files_and_end()
    {
        using var server = new TestHttpServer(r => r.Target == "/one" || r.Target == "/two" ? Answer.Bytes(Body) : Answer.NotFound);
        var md5 = filetool.getbytesmd5(Body);
        // With two dollar signs only doubled braces interpolate, so single braces stay Lua tables.
        // An entry is path, MD5, size and URL. The second gives an empty MD5 and size 0 and must
        // still download; the third has one field, and the batch must still end with OK and two
        // files.
        _lua.Run($$"""
            files, progress, ended = {}, 0, nil
            local entries = {
                { "{{Lua(Path.Combine(_temp.Path, "a.bin"))}}", "{{md5}}", {{Body.Length}}, "{{server.Url("/one")}}" },
                { "{{Lua(Path.Combine(_temp.Path, "b.bin"))}}", "", 0, "{{server.Url("/two")}}" },
                { "too short" },
            }
            downloadmgr.downfiles(
                function(count, bytes) progress = count end,
                function(path) files[#files + 1] = path end,
                function(status, path) ended = status end,
                entries)
            """);
        StepUntil("ended ~= nil");

        Assert.Equal((long)NetStatus.OK, _lua.Eval("ended"));
        Assert.Equal(2L, _lua.Eval("#files"));
        // The handler overwrites progress with each count it gets, so 2 is the last count reported
        // and not a sum.
        Assert.Equal(2L, _lua.Eval("progress"));
        Assert.Equal(Body, File.ReadAllBytes(Path.Combine(_temp.Path, "b.bin")));
    }

    [Fact]
    public void A_single_download_takes_its_entry_as_a_table()
    {
        using var server = new TestHttpServer(_ => Answer.Bytes(Body));
        // The first handler is nil, so the download must work with an end handler alone. The
        // global ended needs no setup, since an unset Lua global reads as nil.
        _lua.Run($$"""
            downloadmgr.downonefile(nil, function(status, path) ended = status end,
                { "{{Lua(Path.Combine(_temp.Path, "c.bin"))}}", "", 0, "{{server.Url("/c")}}" })
            """);
        StepUntil("ended ~= nil");

        Assert.Equal((long)NetStatus.OK, _lua.Eval("ended"));
        Assert.True(File.Exists(Path.Combine(_temp.Path, "c.bin")));
    }

    [Fact]
    public void A_web_request_answers_its_script_function_once()
    {
        using var server = new TestHttpServer(_ => Answer.Text("pong"));
        // Answers are appended rather than assigned, so a second call of the handler would show up
        // as a second entry.
        _lua.Run($$"""
            answers = {}
            httpmgr.senddata(false, "GET", 5000, "{{server.Url("/ping")}}", "", function(code, data, ms)
                answers[#answers + 1] = code .. " " .. data
            end)
            ticks = 0
            httpmgr.setupdateevent(function(ms) ticks = ticks + 1 end)
            """);
        StepUntil("#answers == 1");
        // Three further frames let the update handler tick and give a repeated answer the chance
        // to appear before the count is checked.
        _lua.Host.StepFrames(3);
        // Removing the handler and copying the counter happen in one chunk, with no frame between
        // them. If the handler were still called in the next three frames, ticks would move past
        // stopped.
        _lua.Run("httpmgr.setupdateevent(nil) stopped = ticks");
        _lua.Host.StepFrames(3);

        Assert.Equal($"{NetStatus.OK} pong", _lua.Eval("answers[1]"));
        Assert.Equal(1L, _lua.Eval("#answers"));
        Assert.Equal(true, _lua.Eval("ticks > 0 and ticks == stopped"));
    }

    [Fact]
    public void Zip_and_folder_copy_report_to_script_functions_during_the_call()
    {
        var source = Path.Combine(_temp.Path, "src");
        Directory.CreateDirectory(Path.Combine(source, "deep"));
        File.WriteAllText(Path.Combine(source, "one.txt"), "1");
        File.WriteAllText(Path.Combine(source, "deep", "two.txt"), "2");
        var archive = Lua(Path.Combine(_temp.Path, "out.zip"));
        // No frame is stepped after this chunk, so the globals are filled only if the handlers run
        // during the calls. The archive is written and read with the same password.
        _lua.Run($$"""
            zipped, unzipped, copied = {}, {}, {}
            ziptool.onzippath("{{Lua(source)}}", "{{archive}}", "pw", function(p) zipped[#zipped + 1] = p end, function(s) zipstatus = s end)
            ziptool.unzippath("{{archive}}", "{{Lua(Path.Combine(_temp.Path, "x"))}}", "pw", function(p) unzipped[#unzipped + 1] = p end, function(s) unzipstatus = s end)
            pathtool.deepcopy("{{Lua(source)}}", "{{Lua(Path.Combine(_temp.Path, "copy"))}}", function(p) copied[#copied + 1] = p end, nil)
            """);

        Assert.Equal(((long)NetStatus.OK, (long)NetStatus.OK), ((long)_lua.Eval("zipstatus")!, (long)_lua.Eval("unzipstatus")!));
        // The source tree holds two files, one.txt and deep/two.txt, so each direction must report
        // exactly two.
        Assert.Equal((2L, 2L), ((long)_lua.Eval("#zipped")!, (long)_lua.Eval("#unzipped")!));
        // Only a lower bound is held here: the copy must report at least three times, more than
        // the number of files.
        Assert.True((long)_lua.Eval("#copied")! >= 3);
        Assert.Equal("2", File.ReadAllText(Path.Combine(_temp.Path, "copy", "deep", "two.txt")));
        Assert.Empty(_lua.Errors);
    }
}
