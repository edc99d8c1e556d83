using System.Numerics;

namespace Moonshell.Engine.Scene3D;

/// <summary>The slab test of a ray against an axis-aligned box.</summary>
internal static class RayBox
{
    /// <summary>
    /// Whether the ray meets the box in front of its origin; enter is the ray parameter where it comes in
    /// (negative when the origin is inside) and axis the axis of the face it enters through.
    /// </summary>
    public static bool Hits(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float enter, out int axis)
    {
        enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        axis = 0;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                    return false;
                continue;
            }
            float t1 = (min[i] - o) / d, t2 = (max[i] - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        return exit >= 0;
    }
}
