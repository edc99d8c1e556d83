using System.Numerics;

namespace Moonshell.Engine.Core;

/// <summary>Euler angles in degrees, applied z, then x, then y; read back in [0, 360).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries in column-vector form, m[row][col].
        float m02 = 2 * (q.X * q.Z + q.W * q.Y);
        float m12 = 2 * (q.Y * q.Z - q.W * q.X);
        float m22 = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        float m10 = 2 * (q.X * q.Y + q.W * q.Z);
        float m11 = 1 - 2 * (q.X * q.X + q.Z * q.Z);
        float m20 = 2 * (q.X * q.Z - q.W * q.Y);
        float m00 = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);

        float sx = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: z folds into y.
            y = MathF.Atan2(-m20, m00);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        // Rounding noise right below 360 reads back as 0.
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>The rotation whose forward (z) axis points along <paramref name="forward"/>, up as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of the row-vector matrix are the images of the basis axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
