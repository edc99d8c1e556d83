namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class StartupProfileWindowTests(VirtualDisplay display)
{
    /// <summary>The profile a window start of the demo scene reads and leaves beside the program.</summary>
    private static readonly string Profile = Path.Combine(AppContext.BaseDirectory, "scene-demo.jitprofile");

    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", [] },
        { "noise", [.. Enumerable.Range(0, 20_000).Select(i => (byte)(i * 7919 % 251))] },
        { "a text file", "not a profile\n"u8.ToArray() },
    };

    [WindowTheory]
    [MemberData(nameof(Damage))]
    public void A_damaged_startup_profile_costs_the_start_nothing_and_is_written_anew(string kind, byte[] damage)
    {
        display.Require();
        File.WriteAllBytes(Profile, damage);
        var shot = AppWindow.Screenshot(display, 20, "--scene", "demo");
        // The cubes draw over the dark background, as in any start of the demo scene.
        var background = shot.At(5, 5);
        var bright = shot.CountPixels((0, 100, shot.Width, shot.Height - 100),
            p => Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 90);
        Assert.True(bright > 5_000, $"{kind}: only {bright} bright pixels, the cubes did not draw:\n{shot.Output}");
        var written = File.ReadAllBytes(Profile);
        Assert.True(written.Length > 1_000 && !written.AsSpan().SequenceEqual(damage),
            $"{kind}: the start left {written.Length} bytes of profile");
    }
}
