/*
 * Converts a screen point to the world and back, for a perspective and an orthographic camera on a
 * 320 by 200 screen.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Tests.Scene3D;

/// <summary>Screen points at a distance counted from the camera, not from its near plane, in either projection.</summary>
public sealed class CameraPointTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic rows imply a half height of 5: y 0 is the bottom edge, at -5. The aspect
    /// 320 / 200 = 1.6 then puts the right edge, x 320, at 5 * 1.6 = 8.
    /// </summary>
    [Theory]
    [InlineData(false, 160, 100, 0, 0)]
    [InlineData(true, 160, 100, 0, 0)]
    [InlineData(true, 320, 100, 8, 0)]
    [InlineData(true, 160, 0, 0, -5)]
    public void A_screen_point_lands_its_distance_in_front_of_the_camera(bool orthographic, float x, float y, float worldX, float worldY)
    {
        var cam = new Node("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.Orthographic = orthographic;
        cam.NearClipPlane = 0.5f;

        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 10));
        Assert.Equal(worldX, world.X, 3);
        Assert.Equal(worldY, world.Y, 3);
        // Camera z -5 plus distance 10 gives 5; counting from the near plane would give 5.5.
        Assert.Equal(5f, world.Z, 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(new Vector3(x, y, 10), back, new Vector3Tolerance(0.01f));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so one constant
        /// serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
