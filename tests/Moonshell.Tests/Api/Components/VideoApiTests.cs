/*
 * Exercises zvideoplayer on a clip that goes the whole way from a source file through a built
 * package to a VideoPlayer. The constructor must keep its order: files are written, the package is
 * built, the catalogue is read, the bundle is loaded, and only then can the clip be set by name.
 * Playback moves only when Step advances the host, one clip frame at a time, so frame numbers can
 * be predicted. A second node, plain, has no player and serves the missing-player checks.
 */
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tests.Scene3D;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Api.Components;

/// <summary>zvideoplayer from Lua on a clip packed into a package, decoded by the real ffmpeg.</summary>
public sealed class VideoApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly TestClip _clip = new(sound: false);
    private readonly ContentFixture _content = new();
    private readonly VideoPlayer _player;

    public VideoApiTests()
    {
        var source = Path.Combine(_content.SourceFolder, "Assets/allres/film/clip.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.Copy(_clip.Path, source);
        _content.WritePicture("Assets/allres/film/still.png").Build();
        UiContent.ReadCatalogue(_api);
        _player = new Node("screen").AddComponent<VideoPlayer>();
        _api.Name(_player.Node, "screen");
        _api.Name(new Node("plain"), "plain");
        _api.Run("resmgr.loadsyncassetbundle({ 'film' }) zvideoplayer.setvideo(screen, nil, 'film', 'clip')");
    }

    public void Dispose()
    {
        _content.Dispose();
        _clip.Dispose();
        _api.Dispose();
    }

    /// <summary>
    /// Convert accepts the number whether Lua hands it over as an integer or a float.
    /// </summary>
    private long Frame() => Convert.ToInt64(_api.Eval("zvideoplayer.getframe(screen, nil)"));

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) _api.Host.Step(1.0 / TestClip.Rate);
    }

    [FfmpegFact]
    public void A_packed_clip_plays_pauses_seeks_loops_and_calls_its_end_handler()
    {
        Assert.IsType<VideoClip>(_player.Clip);
        _api.Run("ends = 0 zvideoplayer.setendcallback(screen, nil, function() ends = ends + 1 end) zvideoplayer.doplay(screen, nil)");
        Step(3);
        Assert.Equal(true, _api.Eval("zvideoplayer.isplaying(screen, nil)"));
        // The first step after play shows frame 0, so three steps end on frame 2. The next check
        // finds the same index from the pixels, not just from the counter.
        Assert.Equal(2, Frame());
        Assert.Equal(2, _clip.IndexOf(_player.Texture!.Pixels));
        Assert.Equal(25L, Convert.ToInt64(_api.Eval("zvideoplayer.getframecount(screen, nil)")));
        // 25 frames in one second, so each frame lasts 0.04 seconds.
        Assert.Equal(1.0, Convert.ToDouble(_api.Eval("zvideoplayer.getlength(screen, nil)")), 2);

        _api.Run("zvideoplayer.dopause(screen, nil)");
        Step(3);
        Assert.Equal(2, Frame());
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(screen, nil)"));

        _api.Run("zvideoplayer.setframe(screen, nil, 23) zvideoplayer.setloop(screen, nil, true) zvideoplayer.doplay(screen, nil)");
        Assert.Equal(23, Frame());
        Step(4);
        // The four steps show 23, 24, 0 and 1; passing the end calls the handler once even though
        // the clip loops.
        Assert.Equal(1, Frame());
        Assert.Equal(1, Convert.ToInt32(_api.Eval("ends")));
        // The clock runs from 0.92 by 4 × 0.04 to 1.08, which wraps to 0.08.
        Assert.InRange(Convert.ToDouble(_api.Eval("zvideoplayer.gettime(screen, nil)")), 0.07, 0.09);

        _api.Run("zvideoplayer.settime(screen, nil, 0.4)");
        // 0.4 seconds × 25 frames per second is frame 10.
        Assert.Equal(10, Frame());
        _api.Run("zvideoplayer.setloop(screen, nil, false)");
        // Only 15 frames remain, so 20 steps run past the end; without looping, playback stops
        // there after one more call.
        Step(20);
        Assert.Equal(2, Convert.ToInt32(_api.Eval("ends")));
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(screen, nil)"));

        _api.Run("zvideoplayer.doplay(screen, nil) zvideoplayer.dostop(screen, nil)");
        // Stopping must leave no decoder process alive, and the frame reads -1 afterwards.
        Assert.Equal(0, Ffmpeg.LiveCount);
        Assert.Equal(-1L, Convert.ToInt64(_api.Eval("zvideoplayer.getframe(screen, nil)")));
    }

    [Fact]
    public void Another_kind_of_asset_clears_the_clip_and_missing_players_give_neutral_answers()
    {
        _api.Run("zvideoplayer.setvideo(screen, nil, 'film', 'still')");
        // The bundle does hold 'still', but as a picture, so the earlier clip is dropped rather
        // than kept.
        Assert.Null(_player.Clip);
        _api.Run("zvideoplayer.doplay(screen, nil)");
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(screen, nil)"));
        Assert.Equal(false, _api.Eval("zvideoplayer.isplaying(plain, nil)"));
        Assert.Equal(-1L, Convert.ToInt64(_api.Eval("zvideoplayer.getframe(plain, nil)")));
        Assert.Equal(0.0, Convert.ToDouble(_api.Eval("zvideoplayer.gettime(plain, nil)")));
        _api.Run("zvideoplayer.setendcallback(plain, nil, function() end) zvideoplayer.dopause(plain, nil) zvideoplayer.setframe(plain, nil, 3)");
    }
}
