/*
 * Checks how LoadVersionData on HotUpdateManager fills the static zxversion fields from two stored
 * files that share one name: the version file in loadabpackpath and the local record in
 * loadabrespath. A test writes one or both, calls Load, which runs the routine to its end on the
 * headless host, then reads zxversion together with bVersionLoaded and bClearUpRes. The version
 * file supplies the flags and the package version, while a local record that is not older supplies
 * the lists and resversion. A record that is older or unusable raises bClearUpRes, which LaunchOne
 * acts on by emptying the download folder. An unusable version file leaves bVersionLoaded false.
 */
using System.Text;
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Script.Json;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Net.Updates;

public sealed class VersionDataTests : IDisposable
{
    /// <summary>
    /// A fragment without outer braces, so that it can be spliced into a larger object. Its package
    /// names differ from those in LocalRecord, which is how a test tells which file governed.
    /// </summary>
    private const string FileLists = """ "lualist": [["allzclua_zstart.dat", "m", 1]], "reslist": [["ui_main.dat"]] """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();
    private readonly HotUpdateManager _hot;

    public VersionDataTests()
    {
        // Field initialisers run before this body, so the host and the content fixture already
        // exist when the manager is fetched.
        _hot = GameCenter.mIns.m_HotUpdateMgr;
        // Some tests write straight into this folder with File.WriteAllText or File.WriteAllBytes,
        // which do not create missing directories.
        Directory.CreateDirectory(pathtool.loadabrespath);
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, the content before the host it was built on.
        _content.Dispose();
        _host.Dispose();
    }

    private static void WriteVersionFile(string json) => WriteStored(pathtool.loadabpackpath, json);

    private static void WriteLocalRecord(string json) => WriteStored(pathtool.loadabrespath, json);

    private static void WriteStored(string folder, string json)
    {
        Directory.CreateDirectory(folder);
        // The text goes through onstringencry because the loader expects the stored form; plain
        // JSON on disk would not be a valid input.
        File.WriteAllBytes(Path.Combine(folder, zxconfig.recordfile), filetool.onstringencry(json));
    }

    /// <summary>
    /// The values for split, canupdate and lanstr are pasted in as raw JSON, so a string must bring
    /// its own quotes: "\"cn\"" gives a string and "1" gives a number. A non-empty extra must begin
    /// with a comma, because it follows the last list directly.
    /// </summary>
    private static string VersionFile(int ver = 3, string split = "false", string canupdate = "true", string lanstr = "\"cn\"", string extra = "") =>
        $$"""{ "split": {{split}}, "canupdate": {{canupdate}}, "lanstr": {{lanstr}}, "ver": {{ver}}, {{FileLists}}{{extra}} }""";

    /// <summary>
    /// Carries no flags unless extra adds them, and extra again has to start with a comma.
    /// </summary>
    private static string LocalRecord(int ver, string extra = "") =>
        $$"""{ "ver": {{ver}}, "lualist": [["allzclua_new.dat"]], "reslist": [["ui_new.dat"]]{{extra}} }""";

    /// <summary>
    /// Write the files before calling this. It steps the host until the routine has ended, so the
    /// asserts after it see the final state, and a test may call it twice to imitate a second
    /// start.
    /// </summary>
    private void Load()
    {
        var run = _hot.StartRoutine(_hot.LoadVersionData());
        ContentFixture.Pump(_host, () => !run.IsRunning);
    }

    private static string FirstScriptPackage => MiniLitJson.ToString(zxversion.lualistjson[0][0]);

    [Fact]
    public void Without_a_local_record_everything_comes_from_the_version_file()
    {
        WriteVersionFile(VersionFile(extra: """, "audiolist": ["bank_a"]"""));

        Load();

        Assert.True(_hot.bVersionLoaded);
        Assert.False(_hot.bClearUpRes);
        // With no record to compare, resversion takes the package version, so both are 3.
        Assert.Equal((false, true, "cn", 3, 3), (zxversion.splitpackage, zxversion.hotupdate, zxversion.languagestr, zxversion.packageversion, zxversion.resversion));
        Assert.Equal("allzclua_zstart.dat", FirstScriptPackage);
        Assert.Equal("ui_main.dat", MiniLitJson.ToString(zxversion.reslistjson[0][0]));
        Assert.Equal("bank_a", MiniLitJson.ToString(zxversion.audiolistjson[0]));
        Assert.Contains("AssetBundle模式第1次运行游戏", _content.Infos);
    }

    /// <summary>
    /// The two cases sit on and just above the boundary: 3 against 3 and 4 against 3 both count as
    /// not older.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_local_record_not_older_than_the_package_governs_the_lists_but_not_the_flags(int localVersion)
    {
        WriteVersionFile(VersionFile(ver: 3));
        // The record holds the opposite of each flag in the version file, so a value taken from
        // the wrong place would show in the last assert.
        WriteLocalRecord(LocalRecord(localVersion, """, "split": true, "canupdate": false, "lanstr": "en" """));

        Load();

        Assert.False(_hot.bClearUpRes);
        Assert.Equal((3, localVersion), (zxversion.packageversion, zxversion.resversion));
        Assert.Equal("allzclua_new.dat", FirstScriptPackage);
        Assert.Equal((false, true, "cn"), (zxversion.splitpackage, zxversion.hotupdate, zxversion.languagestr));
    }

    [Fact]
    public void An_older_local_record_is_ignored_and_the_next_launch_step_clears_the_downloaded_content()
    {
        WriteVersionFile(VersionFile(ver: 3));
        WriteLocalRecord(LocalRecord(2));
        // Gives the clearing step an ordinary file to remove besides the record itself.
        File.WriteAllText(Path.Combine(pathtool.loadabrespath, "stale.dat"), "old");

        Load();

        Assert.True(_hot.bClearUpRes);
        Assert.Equal(3, zxversion.resversion);
        Assert.Equal("allzclua_zstart.dat", FirstScriptPackage);

        // LaunchOne finishes inside StartRoutine, with no frame stepped. Afterwards the flag is
        // down again and the folder exists but is empty.
        var step = _hot.StartRoutine(_hot.LaunchOne());
        Assert.False(step.IsRunning);
        Assert.False(_hot.bClearUpRes);
        Assert.True(Directory.Exists(pathtool.loadabrespath));
        Assert.Empty(Directory.EnumerateFileSystemEntries(pathtool.loadabrespath));
    }

    /// <summary>
    /// Where a version is readable it is 9, above the package's 3, so a record accepted in spite of
    /// its bad lists would show up as resversion 9. The last two cases are a fraction and a number
    /// beyond the range of a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "lualist": [], "reslist": [] }""")]
    [InlineData("""{ "ver": "three", "lualist": [], "reslist": [] }""")]
    [InlineData("""{ "ver": 9, "reslist": [] }""")]
    [InlineData("""{ "ver": 9, "lualist": {}, "reslist": [] }""")]
    [InlineData("""{ "ver": 9.5, "lualist": [], "reslist": [] }""")]
    [InlineData("""{ "ver": 99999999999, "lualist": [], "reslist": [] }""")]
    public void An_unusable_local_record_counts_as_older_than_the_package(string record)
    {
        WriteVersionFile(VersionFile(ver: 3));
        WriteLocalRecord(record);

        Load();

        Assert.True(_hot.bVersionLoaded);
        Assert.True(_hot.bClearUpRes);
        Assert.Equal(3, zxversion.resversion);
        Assert.Equal("allzclua_zstart.dat", FirstScriptPackage);
        Assert.Single(_content.Messages(Engine.Core.LogLevel.Warning));
    }

    /// <summary>
    /// In the last case the record text is unused: a folder with a child stands at the record's
    /// path, so the step that moves it aside has to cope with a non-empty directory as well as with
    /// a file.
    /// </summary>
    [Theory]
    [InlineData("not json at all", false)]
    [InlineData("""{ "ver": 9, "reslist": [] }""", false)]
    [InlineData("", true)]
    public void An_unusable_local_record_is_kept_aside_and_the_next_start_meets_it_no_more(string record, bool folderInItsPlace)
    {
        var path = Path.Combine(pathtool.loadabrespath, zxconfig.recordfile);
        WriteVersionFile(VersionFile(ver: 3));
        if (folderInItsPlace)
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        else
            WriteLocalRecord(record);
        File.WriteAllText(Path.Combine(pathtool.loadabrespath, "stale.dat"), "old");

        Load();
        var launch = _hot.StartRoutine(_hot.LaunchOne());

        Assert.False(launch.IsRunning);
        Assert.True(_hot.bVersionLoaded);
        // The clearing removed stale.dat but spared the renamed record, which therefore remains
        // for inspection.
        Assert.Equal([Path.GetFileName(path) + ".bad"], Directory.EnumerateFileSystemEntries(pathtool.loadabrespath).Select(Path.GetFileName));
        var warning = Assert.Single(_content.Messages(Engine.Core.LogLevel.Warning));
        Assert.StartsWith($"本地版本记录无法使用, 已移到 {path}.bad", warning);

        _content.ClearLog();
        // The second start finds nothing under the record's own name, so it behaves as if there
        // were no local record: no warning and no clearing.
        Load();

        Assert.True(_hot.bVersionLoaded);
        Assert.False(_hot.bClearUpRes);
        Assert.Empty(_content.Messages(Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void A_local_record_shorter_than_its_header_counts_as_older_too()
    {
        WriteVersionFile(VersionFile(ver: 3));
        // Two bytes cannot hold the 7-byte header of a stored file, so decoding fails before any
        // JSON is seen.
        File.WriteAllBytes(Path.Combine(pathtool.loadabrespath, zxconfig.recordfile), [0, 0]);

        Load();

        Assert.True(_hot.bClearUpRes);
    }

    [Fact]
    public void A_clear_up_asked_for_by_scripts_skips_even_a_newer_local_record()
    {
        WriteVersionFile(VersionFile(ver: 3));
        WriteLocalRecord(LocalRecord(10));
        // Set before Load. Record version 10 would otherwise beat package version 3, so the
        // asserts prove that the flag alone rules the record out, and that loading leaves it
        // raised.
        hotupdatemgr.bClearUpRes = true;

        Load();

        Assert.True(hotupdatemgr.bClearUpRes);
        Assert.Equal(3, zxversion.resversion);
        Assert.Equal("allzclua_zstart.dat", FirstScriptPackage);
    }

    [Fact]
    public void A_governing_copy_without_an_audio_list_keeps_the_one_from_before()
    {
        WriteVersionFile(VersionFile(extra: """, "audiolist": ["bank_a"]"""));
        Load();
        // This record outranks the package, 5 against 3, but has no audiolist. The lists it does
        // hold are replaced while bank_a has to survive.
        WriteLocalRecord(LocalRecord(5));

        Load();

        Assert.Equal(5, zxversion.resversion);
        Assert.Equal("bank_a", MiniLitJson.ToString(zxversion.audiolistjson[0]));
    }

    [Fact]
    public void The_audio_list_starts_empty()
    {
        WriteVersionFile(VersionFile());

        Load();

        // A missing audiolist reads as an empty array and not as null, so callers can ask for
        // Count without a check.
        Assert.True(zxversion.audiolistjson.IsArray);
        Assert.Equal(0, zxversion.audiolistjson.Count);
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, whose low 32 bits equal 1. It would pass for true if the value were
    /// cut to an int before the comparison, so this case pins the comparison to the full width.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("4294967297", false)]
    [InlineData("-9223372036854775808", false)]
    public void Flags_read_one_as_true_and_other_integers_as_false(string value, bool expected)
    {
        // Start from the opposite, so a file refused as a whole cannot pass for one that was read.
        (zxversion.splitpackage, zxversion.hotupdate) = (!expected, !expected);
        WriteVersionFile(VersionFile(split: value, canupdate: value));

        Load();

        Assert.True(_hot.bVersionLoaded);
        Assert.Equal((expected, expected), (zxversion.splitpackage, zxversion.hotupdate));
    }

    [Fact]
    public void A_version_given_as_digits_in_a_string_is_read_as_a_number()
    {
        // Both versions are quoted. Reading them as numbers makes 11 older than 12, so resversion
        // stays at 12 and clearing is asked for.
        WriteVersionFile($$"""{ "split": false, "canupdate": false, "lanstr": "", "ver": "12", {{FileLists}} }""");
        WriteLocalRecord("""{ "ver": "11", "lualist": [], "reslist": [] }""");

        Load();

        Assert.Equal((12, 12), (zxversion.packageversion, zxversion.resversion));
        Assert.True(_hot.bClearUpRes);
    }

    public static TheoryData<string> BadVersionFiles()
    {
        var data = new TheoryData<string>
        {
            "no json here",
            "[]",
            """{ "split": "true", "canupdate": true, "lanstr": "", "ver": 1, "lualist": [], "reslist": [] }""",
            """{ "split": true, "canupdate": 1.5, "lanstr": "", "ver": 1, "lualist": [], "reslist": [] }""",
            """{ "split": true, "canupdate": true, "lanstr": 5, "ver": 1, "lualist": [], "reslist": [] }""",
        };
        // Removes one required key at a time from an otherwise valid file, adding six cases to the
        // five above. A new required key belongs in this array too.
        foreach (var key in new[] { "split", "canupdate", "lanstr", "ver", "lualist", "reslist" })
        {
            var json = JsonMapper.ToObject(VersionFile());
            ((System.Collections.IDictionary)json).Remove(key);
            data.Add(json.ToJson());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadVersionFiles))]
    public void A_version_file_that_cannot_be_used_stops_the_boot_with_an_error(string json)
    {
        WriteVersionFile(json);
        // A marker that shows whether anything was applied. Most of the bad files still hold a
        // valid lanstr, so a loader that stored values before checking the whole file would
        // overwrite it.
        zxversion.languagestr = "before";

        Load();

        Assert.False(_hot.bVersionLoaded);
        Assert.Single(_content.Errors, e => e.StartsWith("版本文件无法使用, 启动中止: ", StringComparison.Ordinal));
        Assert.Equal("before", zxversion.languagestr);
    }

    [Fact]
    public void A_missing_version_file_stops_the_boot_with_an_error()
    {
        Load();

        Assert.False(_hot.bVersionLoaded);
        Assert.Single(_content.Errors);
    }

    [Fact]
    public void The_version_file_the_builder_writes_is_read_as_written()
    {
        // The builder derives the script and resource lists from the asset folders and takes the
        // rest from version.json. That file names no canupdate, and the flag comes out false.
        _content.Write("Assets/allzclua/zstart/startup.bytes", "return {}")
            .WritePicture("Assets/allres/ui/main/icon.png")
            .Write("version.json", """{ "ver": 7, "lanstr": "tw", "split": true, "audiolist": [["bank.bnk", "md5", 3]] }""")
            .Build();

        Load();

        Assert.True(_hot.bVersionLoaded);
        Assert.Equal((true, false, "tw", 7, 7), (zxversion.splitpackage, zxversion.hotupdate, zxversion.languagestr, zxversion.packageversion, zxversion.resversion));
        Assert.Equal("allzclua_zstart.dat", FirstScriptPackage);
        Assert.Equal("ui_main.dat", MiniLitJson.ToString(zxversion.reslistjson[0][0]));
        Assert.Equal("bank.bnk", MiniLitJson.ToString(zxversion.audiolistjson[0][0]));
    }

    [Fact]
    public void Scripts_read_and_write_the_version_state_and_the_clear_up_flag()
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Moonshell.Script.ScriptBindings.RegisterAll(lua.Env);

        // Written by the script and read from C#, then read back through the script, so both
        // directions of the binding are covered. The number returns to C# as a long, hence 42L.
        lua.Run("zxversion.resversion = 42 hotupdatemgr.bClearUpRes = true");

        Assert.Equal(42, zxversion.resversion);
        Assert.True(_hot.bClearUpRes);
        Assert.Equal(42L, lua.Eval("zxversion.resversion"));
        Assert.Equal(true, lua.Eval("hotupdatemgr.bClearUpRes"));
    }
}
