using System.Numerics;
using Moonshell.Script;

namespace Moonshell.Api.Components;

/// <summary>Vector arithmetic scripts ask the host for.</summary>
[ScriptClass]
public static class vectortool
{
    /// <summary>The angle between the two vectors in degrees, 0–180; 0 when either has no length.</summary>
    public static float calcangle(float temx1, float temy1, float temz1, float temx2, float temy2, float temz2)
    {
        var a = new Vector3(temx1, temy1, temz1);
        var b = new Vector3(temx2, temy2, temz2);
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
