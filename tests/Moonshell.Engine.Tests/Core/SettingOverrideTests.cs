/*
 * Checks that an override of the static settings BuiltinResources.Root and Services lasts until
 * its scope is disposed, and that building a HeadlessHost replaces services assigned directly.
 * Each value is read before it is changed, so the checks rest on what was there and not on a fixed
 * default.
 */
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

public sealed class SettingOverrideTests
{
    [Fact]
    public void An_override_holds_for_its_scope_and_puts_the_value_before_back_once()
    {
        var before = BuiltinResources.Root;
        // Held without a using block, because the test disposes it by hand twice.
        var outer = BuiltinResources.Override("/outer");
        using (BuiltinResources.Override("/inner"))
            Assert.Equal("/inner", BuiltinResources.Root);
        Assert.Equal("/outer", BuiltinResources.Root);

        outer.Dispose();
        using (BuiltinResources.Override("/later"))
        {
            // A second dispose of a finished scope must not undo a later one.
            outer.Dispose();
            Assert.Equal("/later", BuiltinResources.Root);
        }
        Assert.Equal(before, BuiltinResources.Root);
    }

    [Fact]
    public void Overridden_services_come_back_and_a_new_headless_world_sets_every_one_afresh()
    {
        var chooser = new HeadlessFileChooser { FolderAnswer = "/chosen" };
        var before = Services.FileChooser;
        using (Services.Override(fileChooser: chooser))
            Assert.Same(chooser, Services.FileChooser);
        Assert.Same(before, Services.FileChooser);

        // Assigned with no scope to put them back, so it takes the new host to replace them.
        Services.FileChooser = chooser;
        Services.Video = new NoVideo();
        using var host = new HeadlessHost();
        Assert.NotSame(chooser, Services.FileChooser);
        // The old chooser would answer "/chosen" here.
        Assert.Equal("", Services.FileChooser.ChooseFolder());
        Assert.IsType<FfmpegVideo>(Services.Video);
    }

    private sealed class NoVideo : IVideoDecoder
    {
        public IVideoPlayback? Open(VideoClip? clip, string url, bool loop) => null;
    }
}
