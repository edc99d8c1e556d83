using Moonshell.Gallery;

namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DeviceWindowTests(VirtualDisplay display)
{
    /// <summary>Mean column of the post's pink pixels in the middle band of the picture.</summary>
    private static double PostColumn(AppWindow.Shot shot)
    {
        var (sum, n) = (0L, 0);
        for (var y = 250; y < 470; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot.At(x, y);
                if (p.R > 180 && p.B > 150 && p.G < 140) (sum, n) = (sum + x, n + 1);
            }
        Assert.True(n > 200, $"{n} post pixels");
        return (double)sum / n;
    }

    [WindowFact]
    public void The_real_camera_rides_the_virtual_cameras_dolly_so_the_post_crosses_the_view()
    {
        display.Require();

        var early = PostColumn(AppWindow.Screenshot(display, 5, "--scene", DeviceScene.Name));
        var late = PostColumn(AppWindow.Screenshot(display, 240, "--scene", DeviceScene.Name));

        // Starting left of the post, it shows right of centre; past it, left of centre.
        Assert.True(early > 700, $"post at column {early} at the start");
        Assert.True(late < 620, $"post at column {late} later");
    }
}
