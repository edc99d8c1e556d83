/*
 * Covers opening packages and loading assets asynchronously. A request returns an operation that
 * is not yet done; stepping the headless host lets it finish inside a frame update, after which
 * its package, asset or error can be read. Tests step the host directly or through StepUntilDone,
 * and one lets a routine wait on the operations.
 */
using System.Collections;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public sealed class PackageAsyncTests : PackageFixture
{
    /// <summary>
    /// Written with a 7-byte header in front, so opens of this path must pass offset 7.
    /// </summary>
    private string Stored()
    {
        var path = TempFile("every.dat");
        TestContent.EveryKind().WriteFile(path, 7);
        return path;
    }

    [Fact]
    public void An_asynchronous_open_finishes_in_a_frame_update_on_the_main_thread()
    {
        var op = Package.LoadFromFileAsync(Stored(), 7);
        // Holds even if the background work is already over, because completion is delivered
        // during a host step and none has run yet.
        Assert.False(op.IsDone);
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null, completedInFrame = null;
        // Records the thread and frame at the moment of completion, to be compared with the test's
        // own thread and the frame in which stepping stopped.
        op.Completed += _ => (completedOn, completedInFrame) = (Environment.CurrentManagedThreadId, Time.FrameCount);

        var frames = Host.StepUntilDone(op);

        Assert.Equal(mainThread, completedOn);
        Assert.Equal(Time.FrameCount, completedInFrame);
        Assert.True(frames >= 1);
        Assert.NotNull(op.Package);
        Assert.Null(op.Error);
        Assert.Same(op.Package, Package.FindOpen("every"));
    }

    [Fact]
    public void An_asynchronous_open_of_a_damaged_file_reports_the_error()
    {
        var path = TempFile("junk.dat");
        // Sixty-four zero bytes leave plenty after the 7-byte offset, so the refusal is about
        // content and not an offset past the end.
        File.WriteAllBytes(path, new byte[64]);
        using var log = new LogCapture();
        var op = Package.LoadFromFileAsync(path, 7);
        Host.StepUntilDone(op);
        Assert.Null(op.Package);
        Assert.Contains("not a package", op.Error);
        Assert.Contains(log.Errors, e => e.Contains(path));
        Assert.Empty(Package.OpenPackages);
    }

    [Fact]
    public void An_asynchronous_asset_load_hands_over_the_decoded_asset()
    {
        var package = Package.OpenFile(Stored(), 7);
        var op = package.LoadAssetAsync<Sprite>("icon");
        Assert.False(op.IsDone);
        Host.StepUntilDone(op);
        var sprite = Assert.IsType<Sprite>(op.Asset);
        Assert.Same(sprite, package.LoadAsset<Sprite>("icon"));
        Assert.Equal(4, sprite.Texture.Width);
    }

    [Fact]
    public void An_asynchronous_load_of_a_missing_asset_finishes_a_frame_later_with_nothing()
    {
        var package = Package.OpenMemory(TestContent.EveryKind().ToArray());
        var op = package.LoadAssetAsync("nothing-here");
        // Even a load that can find nothing waits for the next step. A missing asset is not an
        // error: both Asset and Error end up null, whereas a package unloaded in the meantime sets
        // Error.
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Asset);
        Assert.Null(op.Error);
    }

    [Fact]
    public void A_package_unloaded_before_the_asset_arrives_hands_over_nothing()
    {
        var package = Package.OpenFile(Stored(), 7);
        // No step runs between this request and the unload, so the package is certain to be closed
        // before the operation can complete.
        var op = package.LoadAssetAsync<Texture2D>("icon");
        package.Unload(true);
        Host.StepUntilDone(op);
        Assert.Null(op.Asset);
        Assert.Contains("unloaded", op.Error);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// Yielding an operation suspends the routine until it is done, which is why Package and
        /// Asset can be read straight after each yield.
        /// </summary>
        public IEnumerator Load(string path)
        {
            var open = Package.LoadFromFileAsync(path, 7);
            yield return open;
            var load = open.Package!.LoadAssetAsync<TextAsset>("startup");
            yield return load;
            Seen.Add(((TextAsset)load.Asset!).Text);
        }
    }

    [Fact]
    public void Routines_wait_for_package_and_asset_loads()
    {
        var waiter = new Node("waiter").AddComponent<Waiter>();
        var routine = waiter.StartRoutine(waiter.Load(Stored()));
        // The bound turns a load that never finishes into a failed assertion instead of a hang,
        // and the 1 ms sleep gives background work time between frames.
        for (var i = 0; i < 10_000 && waiter.Seen.Count == 0; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(["return 1 -- 启动"], waiter.Seen);
    }
}
