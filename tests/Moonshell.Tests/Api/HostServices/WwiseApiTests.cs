/*
 * These tests drive `wwisemgr` from Lua and judge it by what the recording mixer actually
 * rendered. The constructor points `pathtool` at a temporary folder, writes constant-level clips
 * and two JSON banks there, and registers a speaker and a listener. A test loads a bank, posts
 * events on the speaker, then calls `Heard`, which steps one frame and returns its peak level. As
 * the clips have different levels, that number tells which clip sounded and at what volume.
 * `Sounding` and `BankList` show the events in play and the banks listed.
 */
using Moonshell.Api.HostServices;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;
using Moonshell.Sound;

namespace Moonshell.Tests.Api.HostServices;

/// <summary>wwisemgr from Lua: banks from the installed sound-bank folder, events heard on the recording mixer.</summary>
public sealed class WwiseApiTests : IDisposable
{
    /// <summary>
    /// Samples per second for both the clips and the mixer; a frame of 0.25 seconds is 2000
    /// samples.
    /// </summary>
    private const int Rate = 8000;
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("banks");
    private readonly ApiFixture _api = new();
    private readonly RecordingAudio _mixer = new(Rate);
    private readonly Node _speaker = new("speaker");
    /// <summary>
    /// Keeps the path override in force until `Dispose` gives it up.
    /// </summary>
    private readonly IDisposable _roots;

    public WwiseApiTests()
    {
        // The mixer replaces the audio service after the fixture has been built, because field
        // initialisers run before this body.
        Services.Audio = _mixer;
        // The override has to come before the first use of `pathtool.wwisepackpath`, or the clips
        // and banks would be written to the usual folders.
        _roots = pathtool.Override(new ContentRoots { ContentFolder = Path.Combine(_root.FullName, "content"), DataFolder = Path.Combine(_root.FullName, "data") });
        Directory.CreateDirectory(pathtool.wwisepackpath);
        Clip("click.wav", 0.25, 0.5);
        Clip("music/a.wav", 1, 0.4);
        Clip("music/b.wav", 1, 0.8);
        // Quiet_click plays the same clip at half volume, so it peaks at 0.5 × 0.5 = 0.25.
        Bank("ui", """
            { "events": { "click": { "clips": ["click.wav"] },
                          "quiet_click": { "clips": ["click.wav"], "volume": 0.5 } } }
            """);
        // The bgm event takes its clips in turn and follows the parameter "music", which starts at
        // 100, its full level.
        Bank("music", """
            { "parameters": { "music": 100 },
              "events": { "bgm": { "clips": ["music/a.wav", "music/b.wav"], "container": "sequence", "loop": true, "parameter": "music" },
                          "battle": { "clips": ["music/b.wav"], "loop": true },
                          "stop_bgm": { "stop": "bgm" } } }
            """);
        _api.Name(_speaker, "speaker");
        _api.Name(new Node("ears"), "ears");
        _api.Run("wwisemgr.addlistener(ears)");
    }

    public void Dispose()
    {
        _mixer.Dispose();
        _api.Dispose();
        _roots.Dispose();
        // The folder goes last, after the mixer, the fixture and the path override have let go of
        // it.
        _root.Delete(true);
    }

    /// <summary>A constant tone of <paramref name="level"/> lasting <paramref name="seconds"/>.</summary>
    private static void Clip(string name, double seconds, double level)
    {
        var path = Path.Combine(pathtool.wwisepackpath, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A level of 0.5 becomes the sample value 16384. Levels must stay below 1, because 32768
        // does not fit in a short.
        File.WriteAllBytes(path, WaveFile.Write(Enumerable.Repeat((short)(level * 32768), (int)(seconds * Rate)).ToArray(), 1, Rate));
    }

    private static void Bank(string name, string json) => File.WriteAllText(Path.Combine(pathtool.wwisepackpath, name + ".bnk"), json);

    /// <summary>The level of the mix over the last frame.</summary>
    private double Heard(double seconds = 0.25)
    {
        // The mixer renders, at the start of the frame, what was set up before it.
        _api.Host.Step(seconds);
        var samples = _mixer.Samples;
        var count = (int)(seconds * Rate);
        // The peak is taken over this frame's samples only, the last `count` of them. Rounding to
        // two places hides the small error of 16-bit samples, so callers can compare exactly.
        return Math.Round(Enumerable.Range(samples.Count - count, count).Max(i => Math.Abs(samples[i])), 2);
    }

    /// <summary>
    /// A speaker that never played has no emitter and gives an empty array.
    /// </summary>
    private string[] Sounding() => [.. _speaker.GetComponent<SoundEmitter>()?.Playing ?? []];

    private string[] BankList() => [.. wwisemgr.bnklist];

    [Fact]
    public void A_posted_event_is_heard_until_its_clip_ends_and_its_source_goes()
    {
        _api.Run("wwisemgr.loadsync('ui') wwisemgr.postsound(speaker, 'click') wwisemgr.postsound(speaker, 'quiet_click')");

        Assert.Equal(["click", "quiet_click"], Sounding());
        // The elements are evaluated from left to right, each stepping a frame. The first hears
        // both clips at once, 0.5 + 0.25, and the second comes after their 0.25 seconds are over.
        Assert.Equal([0.75, 0], [Heard(), Heard()]);
        Assert.Empty(Sounding());
        // The audio source is still due for removal when the sound ends, so one more frame passes
        // before it is looked for.
        _api.Host.Step();
        Assert.Null(_speaker.GetComponent<AudioSource>());
    }

    [Theory]
    [InlineData("loadsync")]
    [InlineData("loadasync")]
    public void Bank_files_a_content_update_brought_win_over_the_installed_ones_file_by_file(string load)
    {
        // The update changed the bank (a louder copy of click) and brought one new clip; click.wav itself stays installed.
        var updated = Path.Combine(pathtool.wwiseupdatepath, "ui.bnk");
        Directory.CreateDirectory(pathtool.wwiseupdatepath);
        File.WriteAllText(updated, """{ "events": { "click": { "clips": ["click.wav"] }, "loud": { "clips": ["loud.wav"] } } }""");
        File.WriteAllBytes(Path.Combine(pathtool.wwiseupdatepath, "loud.wav"), WaveFile.Write(Enumerable.Repeat((short)(0.9 * 32768), Rate / 4).ToArray(), 1, Rate));

        _api.Run(load == "loadsync" ? "wwisemgr.loadsync('ui')" : "wwisemgr.loadasync('ui', function() end)");
        // A synchronous load has already listed the bank, so the loop ends at once; an
        // asynchronous one needs frames and real time. The limit keeps a failed load from hanging
        // the test.
        for (var frame = 0; frame < 10_000 && BankList().Length == 0; frame++)
        {
            _api.Host.Step();
            Thread.Sleep(1);
        }

        // The updated bank replaces the installed one as a whole: an event missing from it is
        // gone, not merged in.
        Assert.Null(SoundEngine.FindEvent("quiet_click"));
        _api.Run("wwisemgr.postsound(speaker, 'loud')");
        Assert.Equal(0.9, Heard());
        _api.Run("wwisemgr.postsound(speaker, 'click')");
        // The loud clip lasted just the one frame heard above, so only click remains, read from
        // the installed folder at 0.5.
        Assert.Equal(0.5, Heard());
    }

    /// <summary>
    /// At 50 the parameter halves the level, 0.4 × 0.5 = 0.2, and 250 gives no more than 100 does.
    /// A `stopall` on an id without a node silences the speaker too, while unloading the bank
    /// leaves a playing sound alone.
    /// </summary>
    [Theory]
    [InlineData("wwisemgr.setrtpc('music', 50)", 0.2)]
    [InlineData("wwisemgr.setrtpc('music', 250)", 0.4)]
    [InlineData("wwisemgr.setrtpc('other', 0)", 0.4)]
    [InlineData("wwisemgr.removelistener(ears)", 0)]
    [InlineData("wwisemgr.stopall(speaker)", 0)]
    [InlineData("wwisemgr.stopall(-5)", 0)]
    [InlineData("wwisemgr.postsound(speaker, 'stop_bgm')", 0)]
    [InlineData("wwisemgr.unloadasset('music')", 0.4)]
    public void Parameters_listeners_and_stops_change_what_sounds_at_once(string change, double level)
    {
        _api.Run("wwisemgr.loadsync('music') wwisemgr.postsound(speaker, 'bgm')");
        // Heard before the change, so that a later 0 means the sound was stopped and not that it
        // never began.
        Assert.Equal(0.4, Heard());

        _api.Run(change);

        Assert.Equal(level, Heard());
    }

    [Fact]
    public void A_sequence_plays_its_clips_in_turn_and_a_loop_keeps_sounding()
    {
        _api.Run("wwisemgr.loadsync('music') wwisemgr.postsound(speaker, 'bgm')");
        // The two frames cover 1.5 seconds of a one-second clip. A peak still at 0.4 shows that
        // the loop repeats a.wav and does not move on to b.wav, which would give 0.8.
        Assert.Equal([0.4, 0.4], [Heard(0.75), Heard(0.75)]);
        _api.Run("wwisemgr.stopall(speaker) wwisemgr.postsound(speaker, 'bgm')");
        // The sequence moves on with each post, so the second one plays b.wav.
        Assert.Equal(0.8, Heard());
    }

    [Fact]
    public void Without_a_listener_nothing_is_heard_but_the_event_plays_out()
    {
        _api.Run("wwisemgr.removelistener(ears) wwisemgr.loadsync('ui') wwisemgr.postsound(speaker, 'click')");

        // After 0.2 of the clip's 0.25 seconds the event is silent but still playing; the next 0.1
        // seconds carry it past its end.
        Assert.Equal(0, Heard(0.2));
        Assert.Equal(["click"], Sounding());
        Heard(0.1);
        Assert.Empty(Sounding());
    }

    [Fact]
    public void The_same_music_is_posted_once_until_the_engine_is_set_up_again()
    {
        _api.Run("wwisemgr.loadsync('music') wwisemgr.postmusic(speaker, 'battle') wwisemgr.postmusic(speaker, 'battle')");
        Assert.Equal(["battle"], Sounding());

        // Setting up again forgets which music was posted last but does not stop it, so battle now
        // plays twice.
        _api.Run("wwisemgr.doinit() wwisemgr.doinit() wwisemgr.postmusic(speaker, 'battle')");

        Assert.Equal(["battle", "battle"], Sounding());
        Assert.NotNull(Node.Find(wwisemgr.InitializerName));
        // Only the latest music is remembered: once bgm has been posted, battle counts as new and
        // starts again.
        _api.Run("wwisemgr.postmusic(speaker, 'bgm') wwisemgr.postmusic(speaker, 'battle')");
        Assert.Equal(["battle", "battle", "bgm", "battle"], Sounding());
    }

    [Fact]
    public void Each_synchronous_load_lists_the_bank_once_and_each_unload_takes_one_away()
    {
        _api.Run("wwisemgr.loadsyncs({ 'ui', 'music', 'ui' })");
        Assert.Equal(["ui", "music", "ui"], BankList());
        // All the named banks must be listed for true, so 'other' makes the second check false;
        // nil asks for nothing and gives true.
        Assert.Equal([true, false, true], new[] { "{ 'ui', 'music' }", "{ 'ui', 'other' }", "nil" }.Select(l => (bool)_api.Eval($"wwisemgr.checkbnk({l})")!));

        _api.Run("wwisemgr.unloadasset('ui') wwisemgr.postsound(speaker, 'click')");
        // The first of the two 'ui' entries is removed. The other keeps the bank loaded, which is
        // why click can still be posted.
        Assert.Equal(["music", "ui"], BankList());
        Assert.Equal(["click"], Sounding());

        _api.Run("wwisemgr.unloadall() wwisemgr.postsound(speaker, 'bgm')");
        Assert.Empty(BankList());
        // With every bank unloaded, bgm is not found. Click is still there because no frame has
        // been stepped since it was posted.
        Assert.Equal(["click"], Sounding());
    }

    /// <summary>
    /// A null `json` means that no bank file is written, so those names must be refused, or found
    /// missing, by themselves.
    /// </summary>
    [Theory]
    [InlineData("missing", null, "There is no sound bank \"missing\"")]
    [InlineData("broken", "{ \"events\": ", "cannot be read")]
    [InlineData("outside", """{ "events": { "e": { "clips": ["../../secret.wav"] } } }""", "lies outside the bank's folder")]
    [InlineData("empty", """{ "events": { "e": { "clips": [] } } }""", "plays no clip")]
    [InlineData("shuffle", """{ "events": { "e": { "clips": ["click.wav"], "container": "shuffle" } } }""", "unknown container")]
    [InlineData("../ui", null, "is not a sound bank name")]
    [InlineData("..", null, "is not a sound bank name")]
    [InlineData("/tmp/ui", null, "is not a sound bank name")]
    [InlineData("music\\..\\..\\ui", null, "is not a sound bank name")]
    public void A_bank_that_cannot_be_read_is_logged_and_left_out(string name, string? json, string error)
    {
        if (json is not null) Bank(name, json);
        // A real clip is put in the root folder, outside the bank's own, to be the kind of file
        // that a path with ".." could reach.
        File.WriteAllBytes(Path.Combine(_root.FullName, "secret.wav"), File.ReadAllBytes(Path.Combine(pathtool.wwisepackpath, "click.wav")));
        var before = Directory.GetFiles(_root.FullName, "*", SearchOption.AllDirectories);

        // Backslashes are doubled because the name goes into a Lua string literal, where a single
        // one starts an escape.
        _api.Run($"wwisemgr.loadsync('{name.Replace("\\", "\\\\")}')");

        Assert.Empty(BankList());
        Assert.Contains(_api.Lua.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // Nothing was written but, at most, a decoded copy inside the decoded folder.
        var decoded = Path.GetFullPath(pathtool.wwiserespath) + Path.DirectorySeparatorChar;
        // Comparing with the earlier listing leaves only new files. The separator at the end of
        // `decoded` stops a sibling folder whose name merely begins the same from passing.
        Assert.All(Directory.GetFiles(_root.FullName, "*", SearchOption.AllDirectories).Except(before), f => Assert.StartsWith(decoded, f));
    }

    [Fact]
    public void A_loaded_bank_plays_from_its_decoded_copy_in_the_data_folder_made_again_when_the_bank_changes()
    {
        var decoded = pathtool.wwiserespath;
        Assert.Equal(Path.Combine(_root.FullName, "data", "DecodedBanks").Replace('\\', '/'), decoded);
        _api.Run("wwisemgr.loadsync('music')");

        var copy = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(decoded, "music.bnk")))!;
        // Clip paths in the copy get the bank's name in front, so music/a.wav of the bank "music"
        // becomes music/music/a.wav.
        Assert.Equal(["music/music/a.wav", "music/music/b.wav"], copy["events"]!["bgm"]!["clips"]!.AsArray().Select(c => (string)c!));
        Assert.Equal(32, ((string)copy[DecodedBanks.SourceKey]!).Length);
        Assert.Equal(File.ReadAllBytes(Path.Combine(pathtool.wwisepackpath, "music/a.wav")), File.ReadAllBytes(Path.Combine(decoded, "music/music/a.wav")));

        // What sounds is the copy: a changed copy is heard (the installed bank is the same, so it is kept).
        File.WriteAllBytes(Path.Combine(decoded, "music/music/a.wav"), WaveFile.Write(Enumerable.Repeat((short)(0.1 * 32768), Rate).ToArray(), 1, Rate));
        // The bank is unloaded first so that the load really reads the folder again. As the
        // installed files are unchanged, the altered copy is kept and its 0.1 is heard.
        _api.Run("wwisemgr.unloadall() wwisemgr.loadsync('music') wwisemgr.postsound(speaker, 'bgm')");
        Assert.Equal(0.1, Heard(), 2);

        // A changed clip of the installed bank makes the copy again (the sequence's turn has come to its second clip).
        Clip("music/b.wav", 1, 0.3);
        // Stopping the speaker matters here: the looping sound from before would otherwise be
        // mixed into the level. The sequence's turn outlives the unload, so this post takes b.wav.
        _api.Run("wwisemgr.stopall(speaker) wwisemgr.unloadall() wwisemgr.loadsync('music') wwisemgr.postsound(speaker, 'bgm')");
        Assert.Equal(0.3, Heard(), 2);
        Assert.Equal(["music"], BankList());
    }

    [Fact]
    public void Asynchronous_loads_run_one_after_another_and_list_even_a_failed_bank()
    {
        _api.Run("""
            done = 0
            wwisemgr.loadasyncs(function() done = done + 1 end, { 'ui', 'missing', 'music' })
            """);
        // The banks are read on worker threads, so the frames wait for them on the real clock (bounded, not timed).
        for (var frame = 0; frame < 10_000 && Convert.ToInt32(_api.Eval("done")) == 0; frame++)
        {
            _api.Host.Step();
            Thread.Sleep(1);
        }

        // 'missing' is listed in its place although it failed, and the load after it still ran;
        // only two banks are really loaded.
        Assert.Equal(["ui", "missing", "music"], BankList());
        // One more frame shows that the callback runs once for the whole list, not once for each
        // bank.
        _api.Host.Step();
        Assert.Equal(1, Convert.ToInt32(_api.Eval("done")));
        Assert.Equal(2, SoundEngine.LoadedBanks.Count);
        // Neither call has anything to read, as 'ui' is loaded and the other list is empty, so
        // both callbacks run before `Run` returns: 10, then 10 + 1.
        _api.Run("wwisemgr.loadasync('ui', function() done = 10 end) wwisemgr.loadasyncs(function() done = done + 1 end, {})");
        Assert.Equal(11, Convert.ToInt32(_api.Eval("done")));
    }

    [Fact]
    public void Missing_nodes_and_events_do_nothing()
    {
        _api.Run("""
            wwisemgr.loadsync('ui')
            wwisemgr.postsound(-1, 'click')
            wwisemgr.postsound(speaker, 'nothing')
            wwisemgr.addlistener(-1)
            wwisemgr.removelistener(-1)
            """);

        Assert.Empty(Sounding());
        // The frame is rendered with a listener and a loaded bank in place, so silence means that
        // neither post began a sound.
        Assert.Equal(0, Heard());
    }
}
