/*
 * Takes HotUpdateManager through loading, checking and saving version data while Serve decides by
 * request path whether the update is properly signed. A typical test signs the installed record
 * file, calls Boot to load it, calls Check to fetch an update, saves, and boots again to see what
 * was taken in. Loading and checking are routines that need frames, so Boot and Check pump the
 * host until they end. Results are read from the static zxversion, from the record on disk and
 * from the captured log.
 */
using System.Text;
using Basics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Net.Updates;

/// <summary>
/// Signed content against a content server on 127.0.0.1: an update's version file is taken in only when the key
/// the installed content carries has signed it; a tampered, unsigned or otherwise signed one is refused before
/// anything else is fetched, and no record is written. Unsigned content (no key installed) still updates.
/// </summary>
public sealed class SignedUpdateTests : IDisposable
{
    /// <summary>
    /// The installed content is signed with Key. OtherKey makes signatures that are valid in
    /// themselves but belong to a key that is not installed.
    /// </summary>
    private static readonly (string Private, string Public) Key = VersionSignature.CreateKeys();
    private static readonly (string Private, string Public) OtherKey = VersionSignature.CreateKeys();
    private static readonly byte[] Update = filetool.onstringencry("""{ "ver": 9, "lualist": [["allzclua_new.dat", "m", 1]], "reslist": [] }""");

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = ContentFixture.Standard();
    /// <summary>
    /// Field initializers run from top to bottom, so the manager is taken after the host and the
    /// content exist. Dispose goes the other way round.
    /// </summary>
    private readonly HotUpdateManager _hot = GameCenter.mIns.m_HotUpdateMgr;
    private readonly TestHttpServer _server = new(Serve);

    public void Dispose()
    {
        _server.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    private static Answer Serve(SeenRequest request)
    {
        // Still a sound version file, one that says it is version 8: only the signature can tell.
        var tampered = (byte[])Update.Clone();
        // Works on a copy because Update is shared. The character index serves as a byte index
        // since the text is ASCII, and its first 9 is the version number.
        tampered[Encoding.UTF8.GetString(Update).IndexOf('9', StringComparison.Ordinal)] = (byte)'8';
        // "/tampered.sig" signs the unchanged bytes, so it is genuine but does not fit what
        // "/tampered" sends. "/unsigned.sig" has no entry and gets the 404.
        return request.Target switch
        {
            "/signed" or "/unsigned" or "/otherkey" => Answer.Bytes(Update),
            "/signed.sig" => Answer.Bytes(VersionSignature.Sign(Update, Key.Private)),
            "/tampered" => Answer.Bytes(tampered),
            "/tampered.sig" => Answer.Bytes(VersionSignature.Sign(Update, Key.Private)),
            "/otherkey.sig" => Answer.Bytes(VersionSignature.Sign(Update, OtherKey.Private)),
            _ => Answer.NotFound,
        };
    }

    /// <summary>
    /// The record of a downloaded update. The installed record has the same file name but lies
    /// under loadabpackpath.
    /// </summary>
    private static string RecordPath => Path.Combine(pathtool.loadabrespath, zxconfig.recordfile);

    /// <summary>
    /// Called before Boot, so that the version data is loaded with the content already signed.
    /// </summary>
    private void SignInstalledContent() => VersionSignature.SignFile(Path.Combine(pathtool.loadabpackpath, zxconfig.recordfile), Key.Private);

    /// <summary>
    /// Can be called again within a test to stand for the next start, which picks up a record saved
    /// in the meantime.
    /// </summary>
    private void Boot()
    {
        var run = _hot.StartRoutine(_hot.LoadVersionData());
        ContentFixture.Pump(_host, () => !run.IsRunning);
        Assert.True(_hot.bVersionLoaded);
    }

    private (int Code, string Json) Check(string target)
    {
        (int, string)? answer = null;
        var run = _hot.StartRoutine(_hot.CheckUpdate(_server.Url(target), (code, json) => answer = (code, json)));
        ContentFixture.Pump(_host, () => !run.IsRunning);
        // Fails if the routine ended without calling back.
        return Assert.NotNull(answer);
    }

    [Theory]
    [InlineData("/signed", NetStatus.OK)]
    [InlineData("/tampered", NetStatus.CSignError)]
    [InlineData("/unsigned", NetStatus.CSignError)]
    [InlineData("/otherkey", NetStatus.CSignError)]
    public void Only_an_update_signed_with_the_installed_key_is_taken_in(string target, int expected)
    {
        SignInstalledContent();
        Boot();
        // Drops what booting logged, so the exact comparison of errors below sees just those of
        // the check.
        _content.ClearLog();

        var (code, json) = Check(target);
        // Called after a refusal as well: a refused update leaves nothing to save, which gives
        // CNotFind and no record file.
        var saved = _hot.SaveUpdate();

        Assert.Equal(expected, code);
        // Exactly two fetches in this order, the version file and then its signature. A refused
        // update must not cause any other download.
        Assert.Equal([target, target + ".sig"], _server.Requests.Select(r => r.Target));
        if (expected == NetStatus.OK)
        {
            Assert.Contains("\"ver\": 9", json);
            Assert.Equal(NetStatus.OK, saved);
            Boot();
            Assert.Equal(9, zxversion.resversion);
            Assert.Equal("allzclua_new.dat", (string)zxversion.lualistjson[0][0]);
        }
        else
        {
            Assert.Equal("", json);
            Assert.Equal(NetStatus.CNotFind, saved);
            Assert.False(File.Exists(RecordPath));
            Assert.Equal([$"更新的版本文件没有安装内容公钥的有效签名, 拒绝更新: {_server.Url(target)}"], _content.Errors);
        }
    }

    /// <summary>
    /// The record is put on disk directly, with no signature beside it. Booting must pass over its
    /// version 9, stay at 3, ask for a clean-up through bClearUpRes and log why.
    /// </summary>
    [Fact]
    public void A_record_written_around_the_check_is_not_trusted_when_the_content_is_signed()
    {
        SignInstalledContent();
        Directory.CreateDirectory(pathtool.loadabrespath);
        File.WriteAllBytes(RecordPath, Update);

        Boot();

        Assert.Equal(3, zxversion.resversion);
        Assert.True(_hot.bClearUpRes);
        Assert.Contains(_content.Messages(LogLevel.Warning), w => w.Contains("not signed by the key of the installed content", StringComparison.Ordinal));
    }

    [Fact]
    public void Unsigned_content_takes_unsigned_updates_with_one_warning()
    {
        Boot();
        var (code, _) = Check("/unsigned");
        Assert.Equal(NetStatus.OK, code);
        Assert.Equal(NetStatus.OK, _hot.SaveUpdate());

        // Two more starts with the saved unsigned record. The log is not cleared in this test, so
        // the single warning covers all three boots and the check.
        Boot();
        Boot();

        Assert.Equal(9, zxversion.resversion);
        Assert.Equal(["安装内容没有签名公钥, 下载的版本数据不检查签名"], _content.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Scripts_check_an_update_before_they_download_it()
    {
        using var lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        // Fetched again after the script fixture is set up, and pumped with that fixture's host
        // rather than _host.
        var hot = GameCenter.mIns.m_HotUpdateMgr;
        SignInstalledContent();
        var boot = hot.StartRoutine(hot.LoadVersionData());
        ContentFixture.Pump(lua.Host, () => !boot.IsRunning);

        lua.Run($$"""
            hotupdatemgr.checkupdate("{{_server.Url("/tampered")}}", function(code, json) refused = code end)
            """);
        // The script global stays nil until the callback sets it, which makes it the sign that the
        // check has ended.
        ContentFixture.Pump(lua.Host, () => lua.Eval("refused") is not null);
        lua.Run($$"""
            hotupdatemgr.checkupdate("{{_server.Url("/signed")}}", function(code, json) accepted = code; version = jsontool.newwithstring(json) end)
            """);
        ContentFixture.Pump(lua.Host, () => lua.Eval("accepted") is not null);

        Assert.Equal(NetStatus.CSignError, Convert.ToInt32(lua.Eval("refused"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(NetStatus.OK, Convert.ToInt32(lua.Eval("accepted"), System.Globalization.CultureInfo.InvariantCulture));
        // The refused check came first, so this also shows that a refusal does not stand in the
        // way of a later valid update.
        Assert.Equal(NetStatus.OK, Convert.ToInt32(lua.Eval("hotupdatemgr.saveupdate()"), System.Globalization.CultureInfo.InvariantCulture));
        // The signature is saved beside the record, since a later start does not accept a record
        // without one when the content is signed.
        Assert.True(File.Exists(RecordPath + VersionSignature.SignatureSuffix));
    }
}
