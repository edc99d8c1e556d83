/*
 * Checks the matrix and frustum helpers against numbers worked by hand and against each other. The
 * matrices are laid out for column vectors, with the translation in the fourth column, while
 * Vector4.Transform multiplies a row vector, so the tests transpose a matrix before applying it.
 * The gizmo tests first pin down the order of the four corners, then use those corners to spell
 * out the edges of a frustum.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Fx;

namespace Moonshell.Tests.Fx;

public sealed class MatrixHelperTests
{
    /// <summary>
    /// Rounds both values to five decimals before comparing, since tangents and rotations leave
    /// small float errors.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 5);

    [Fact]
    public void Projection_of_a_square_right_angle_frustum()
    {
        // At 90 degrees and aspect 1 both scales are 1 / tan 45° = 1. Near 1 and far 3 give M33 =
        // -(3 + 1) / (3 - 1) = -2 and M34 = -2 · 3 · 1 / (3 - 1) = -3.
        var m = MatrixHelper.ProjectionMatrix(90, 1, 1, 3);
        Near(1, m.M11);
        Near(1, m.M22);
        Near(-2, m.M33);
        Near(-3, m.M34);
        Near(-1, m.M43);
        Near(0, m.M44);
        Near(0, m.M12 + m.M13 + m.M14 + m.M21 + m.M23 + m.M24 + m.M31 + m.M32 + m.M41 + m.M42);
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 0.3f, 1000f)]
    [InlineData(30f, 1f, 1f, 50f)]
    public void Projection_puts_the_near_and_far_planes_at_minus_and_plus_w(float fov, float aspect, float near, float far)
    {
        var m = MatrixHelper.ProjectionMatrix(fov, aspect, near, far);
        // The view looks down negative z, so the planes lie at -near and -far. M43 = -1 turns w
        // into the distance ahead, and the division by w then maps the depth range to -1 through
        // 1.
        var atNear = Vector4.Transform(new Vector4(0, 0, -near, 1), Matrix4x4.Transpose(m));
        var atFar = Vector4.Transform(new Vector4(0, 0, -far, 1), Matrix4x4.Transpose(m));
        Near(-1, atNear.Z / atNear.W);
        Near(1, atFar.Z / atFar.W);
    }

    [Fact]
    public void Without_pitch_the_local_matrix_is_a_pure_translation()
    {
        var m = MatrixHelper.World2LocalMatrix_PosFull_EularX_ScaleNone(new Vector3(1, 2, 3), 0);
        Assert.Equal(new Matrix4x4(1, 0, 0, -1, 0, 1, 0, -2, 0, 0, 1, -3, 0, 0, 0, 1), m);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(330f)]
    public void A_point_ahead_of_a_pitched_frame_lands_on_its_z_axis(float pitch)
    {
        var pos = new Vector3(2, 5, -4);
        // The quaternion from EulerMath checks the matrix by a second route: both must agree on
        // the sign of the pitch. Seven units along the turned axis must read (0, 0, 7) locally and
        // -7 in camera depth.
        var forward = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(pitch, 0, 0));
        var point = new Vector4(pos + forward * 7, 1);
        var local = Vector4.Transform(point, Matrix4x4.Transpose(MatrixHelper.World2LocalMatrix_PosFull_EularX_ScaleNone(pos, pitch)));
        Near(0, local.X);
        Near(0, local.Y);
        Near(7, local.Z);
        var view = Vector4.Transform(point, Matrix4x4.Transpose(MatrixHelper.World2CameraMatrix_PosFull_EularX_ScaleNone(pos, pitch)));
        Near(-7, view.Z);
    }

    [Fact]
    public void The_camera_matrix_is_the_local_one_with_its_third_row_negated()
    {
        var local = MatrixHelper.World2LocalMatrix_PosFull_EularX_ScaleNone(new Vector3(1, -2, 3), 25);
        var camera = MatrixHelper.World2CameraMatrix_PosFull_EularX_ScaleNone(new Vector3(1, -2, 3), 25);
        Assert.Equal(new Vector4(-local.M31, -local.M32, -local.M33, -local.M34), new Vector4(camera.M31, camera.M32, camera.M33, camera.M34));
        Assert.Equal(local.M21, camera.M21);
        Assert.Equal(local.M44, camera.M44);
    }
}

public sealed class GizmosHelperTests
{
    [Fact]
    public void Corners_come_in_the_documented_order()
    {
        // The half height is tan 45° · 1 = 1, so c1 = forward + up - side = (2, 1, 1). The upper
        // pair comes before the lower, and -side before +side within a pair.
        var (c1, c2, c3, c4) = GizmosHelper.GetCorners(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 90, 2, 1);
        // side = cross(forward, up) · h · aspect = (−2, 0, 0)
        AssertNear(new Vector3(2, 1, 1), c1);
        AssertNear(new Vector3(-2, 1, 1), c2);
        AssertNear(new Vector3(2, -1, 1), c3);
        AssertNear(new Vector3(-2, -1, 1), c4);
    }

    [Fact]
    public void The_frustum_is_twelve_edges_joining_near_to_far_then_both_rectangles()
    {
        var lines = new List<GizmoLine>();
        GizmosHelper.DrawFrustum(new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitY, 60, 1.5f, 1, 10, lines);
        var near = GizmosHelper.GetCorners(new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitY, 60, 1.5f, 1);
        var far = GizmosHelper.GetCorners(new Vector3(0, 1, 0), Vector3.UnitZ, Vector3.UnitY, 60, 1.5f, 10);
        // Lists compare element by element, so the order of edges and the direction of each line
        // count too. Edges 1-4 and 2-3 are missing because they would be diagonals.
        Assert.Equal(
        [
            new GizmoLine(near.Item1, far.Item1), new GizmoLine(near.Item2, far.Item2),
            new GizmoLine(near.Item3, far.Item3), new GizmoLine(near.Item4, far.Item4),
            new GizmoLine(near.Item1, near.Item2), new GizmoLine(near.Item1, near.Item3),
            new GizmoLine(near.Item2, near.Item4), new GizmoLine(near.Item3, near.Item4),
            new GizmoLine(far.Item1, far.Item2), new GizmoLine(far.Item1, far.Item3),
            new GizmoLine(far.Item2, far.Item4), new GizmoLine(far.Item3, far.Item4),
        ], lines);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
