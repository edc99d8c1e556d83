using System.Numerics;

namespace Moonshell.Engine.Animation;

/// <summary>A value at a time, with the slopes (per second) it leaves its neighbours on for hermite curves.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Vector4 InTangent, Vector4 OutTangent)
{
    public Keyframe(float time, Vector4 value) : this(time, value, Vector4.Zero, Vector4.Zero) { }
}
