using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_decoder_a_clip_reports_not_playing_and_says_why()
    {
        using var log = new LogCapture();
        Services.Video = null;
        var player = new Node("video").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip([1, 2, 3]);
        player.Play();
        _host.Step();
        Assert.False(player.IsPlaying);
        Assert.Contains(log.Warnings, w => w.Contains("no video decoder"));
    }

    [Fact]
    public void Nothing_to_play_is_quietly_ignored()
    {
        var player = new Node("video").AddComponent<VideoPlayer>();
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPrepared);
    }
}
