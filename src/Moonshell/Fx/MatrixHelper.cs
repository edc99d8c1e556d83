using System.Numerics;

namespace Moonshell.Fx;

/// <summary>
/// Matrices for the curved world's culling, in column-vector form: element m[row, col] is
/// <c>M(row+1)(col+1)</c>, so a point transforms as M · p. Transpose for the engine's row-vector use.
/// </summary>
public static class MatrixHelper
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>World to local of a frame at <paramref name="pos"/> pitched by <paramref name="eularX"/> degrees: Rx(−eularX) · T(−pos).</summary>
    public static Matrix4x4 World2LocalMatrix_PosFull_EularX_ScaleNone(Vector3 pos, float eularX)
    {
        var a = -eularX * Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var rotation = new Matrix4x4(
            1, 0, 0, 0,
            0, c, -s, 0,
            0, s, c, 0,
            0, 0, 0, 1);
        var translation = new Matrix4x4(
            1, 0, 0, -pos.X,
            0, 1, 0, -pos.Y,
            0, 0, 1, -pos.Z,
            0, 0, 0, 1);
        return rotation * translation;
    }

    /// <summary>As the local matrix, with z flipped: the view looks down its negative z axis.</summary>
    public static Matrix4x4 World2CameraMatrix_PosFull_EularX_ScaleNone(Vector3 pos, float eularX)
    {
        var m = World2LocalMatrix_PosFull_EularX_ScaleNone(pos, eularX);
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M33 = -m.M33;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>Perspective projection to clip space with depth from −w (near) to w (far).</summary>
    public static Matrix4x4 ProjectionMatrix(float fov, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fov * Deg2Rad / 2f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = -(near + far) / (far - near);
        m.M34 = -2f * near * far / (far - near);
        m.M43 = -1f;
        return m;
    }
}
