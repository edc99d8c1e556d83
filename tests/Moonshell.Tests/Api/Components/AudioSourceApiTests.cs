/*
 * Checks the Lua calls for audio sources with real wave files, generated, packed and loaded
 * through the resource manager. The constructor must write the clips before building the package
 * and finish the launch routine before loading it. Tests then run script lines and read the result
 * from the AudioSource itself, stepping the host to let playing time pass.
 */
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Net.Updates;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Api.Components;

/// <summary>zaudiosource from Lua, with clips from a built package "sound_ui" on the silent mixer.</summary>
public sealed class AudioSourceApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content = new();
    private readonly AudioSource _source;

    public AudioSourceApiTests()
    {
        // At 8000 samples a second the two clips hold 4000 and 9876 samples, the second chosen so
        // that its length does not fall on a whole millisecond.
        Clip("click.wav", 0.5);
        Clip("theme.wav", 1.2345);
        _content.Write("Assets/allres/sound/ui/readme.txt", "not a clip").Build();
        zxversion.lualistjson = JsonMapper.ToObject("[]");
        var res = GameCenter.mIns.m_ResMgr;
        var launch = res.StartRoutine(res.LaunchOne());
        ContentFixture.Pump(_api.Host, () => !launch.IsRunning);

        var node = new Node("speaker");
        // The node is inactive while the source is added, so PlayOnAwake is already off by the
        // time the source wakes.
        node.SetActive(false);
        _source = node.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        node.SetActive(true);
        _api.Name(node, "speaker");
        _api.Name(new Node("plain"), "plain");
        _api.Run("resmgr.loadsyncassetbundle({ 'sound_ui' })");
    }

    public void Dispose()
    {
        _content.Dispose();
        _api.Dispose();
    }

    /// <summary>
    /// Writes a silent mono clip into the package's source folder; a new array is all zeros. The
    /// bytes go straight to disk instead of through the content fixture's Write, so the folder has
    /// to be created here, and the call must come before Build.
    /// </summary>
    private void Clip(string name, double seconds)
    {
        var path = Path.Combine(_content.SourceFolder, "Assets", "allres", "sound", "ui", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WaveFile.Write(new short[(int)Math.Round(seconds * 8000)], 1, 8000));
    }

    [Fact]
    public void A_clip_from_a_package_plays_with_the_settings_scripts_give()
    {
        _api.Run("""
            zaudiosource.setasset(speaker, nil, 'sound_ui', 'theme')
            zaudiosource.setvolume(speaker, nil, 0.25)
            zaudiosource.setpitch(speaker, nil, 1.5)
            zaudiosource.setloop(speaker, nil, true)
            zaudiosource.doplay(speaker, nil)
            """);
        Assert.Equal("theme", _api.Eval("zaudiosource.getaudioname(speaker, nil)"));
        // 9876 samples at 8 kHz: whole milliseconds of it are 1234.
        Assert.Equal(1.2345, (double)_api.Eval("zaudiosource.getaudiolength(speaker, nil)")!, 4);
        Assert.True(_source.IsPlaying);
        // Volume and pitch are read from the playing voice, which shows that the values set before
        // doplay reached the mixer. The loop flag is read from the source.
        Assert.Equal((0.25f, 1.5f, true), (_source.Voice!.Volume, _source.Voice.Pitch, _source.Loop));

        _api.Host.Step(0.25);
        _api.Run("zaudiosource.dopause(speaker, nil)");
        _api.Host.Step(0.25);
        // The first 0.25 s at pitch 1.5 covers 0.375 s of the clip. The second step falls in the
        // pause and adds nothing.
        Assert.Equal((false, 0.375f), (_source.IsPlaying, _source.PlaybackTime));
        // Playing after a pause starts the clip again from 0; it does not go on from 0.375.
        _api.Run("zaudiosource.doplay(speaker, nil)");
        Assert.Equal((true, 0f), (_source.IsPlaying, _source.PlaybackTime));
        _api.Run("zaudiosource.dostop(speaker, nil)");
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_at_its_share_of_the_volume_and_ends()
    {
        _api.Run("""
            zaudiosource.setvolume(speaker, nil, 0.5)
            zaudiosource.playoneshot(speaker, nil, 'sound_ui', 'click', 0.5)
            """);
        Assert.Equal(1, _source.OneShotCount);
        // Two steps of 0.25 s are exactly the 0.5 s of "click", after which the one-shot must have
        // left the count.
        _api.Host.StepFrames(2, 0.25);
        Assert.Equal(0, _source.OneShotCount);
    }

    [Fact]
    public void An_asset_that_is_not_a_clip_changes_nothing()
    {
        // A real clip is set first, so the check can tell "left alone" from "cleared": the text
        // asset neither replaces "click" nor starts a one-shot.
        _api.Run("""
            zaudiosource.setasset(speaker, nil, 'sound_ui', 'click')
            zaudiosource.setasset(speaker, nil, 'sound_ui', 'readme')
            zaudiosource.playoneshot(speaker, nil, 'sound_ui', 'readme', 1)
            """);
        Assert.Equal("click", _source.Clip!.Name);
        Assert.Equal(0, _source.OneShotCount);
    }

    /// <summary>
    /// The speaker has a source but no clip has been set on it in this test; "plain" has no source
    /// and 999 has no node. All three cases must give the same neutral answers.
    /// </summary>
    [Theory]
    [InlineData("zaudiosource.getaudiolength(speaker, nil)", 0L)]
    [InlineData("zaudiosource.getaudioname(speaker, nil)", "")]
    [InlineData("zaudiosource.getaudiolength(plain, nil)", 0L)]
    [InlineData("zaudiosource.getaudioname(999, 'x')", "")]
    public void Getters_without_a_clip_or_source_answer_neutrally(string expression, object expected)
    {
        var value = _api.Eval(expression);
        // A length is expected as the double 0.0 although the rows write it as 0L; names are
        // compared as they are.
        Assert.Equal(expected is long ? 0.0 : expected, value is long l ? l : value);
        Assert.Empty(_api.Lua.Errors);
    }

    [Theory]
    [InlineData("setvolume(plain, nil, 0.5)")]
    [InlineData("setloop(999, nil, true)")]
    [InlineData("setpitch(plain, nil, 2)")]
    [InlineData("playoneshot(plain, nil, 'sound_ui', 'click', 1)")]
    [InlineData("setasset(999, nil, 'sound_ui', 'click')")]
    [InlineData("doplay(plain, nil)")]
    [InlineData("dopause(999, nil)")]
    [InlineData("dostop(plain, nil)")]
    public void Missing_nodes_and_sources_change_nothing(string call)
    {
        _api.Run("zaudiosource." + call);
        Assert.Empty(_api.Lua.Errors);
        // These are the speaker's starting values. They show that a call aimed at a missing node
        // or source did not fall through to the one source that exists.
        Assert.Equal((1f, 1f, false, 0), (_source.Volume, _source.Pitch, _source.Loop, _source.OneShotCount));
    }
}
