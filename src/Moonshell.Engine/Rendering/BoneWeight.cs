/*
 * Holds up to four bone indices with their weights in a fixed sequential layout, compared and
 * hashed by value.
 */
using System.Runtime.InteropServices;

namespace Moonshell.Engine.Rendering;

/// <summary>The bones that move one vertex and how much each counts; the weights add up to 1.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>
    /// Stores the arguments unchecked, so the caller must make the weights add up to 1. Unused
    /// slots keep bone 0 with weight 0: (5, 1f) leaves three such slots.
    /// </summary>
    public BoneWeight(int bone0, float weight0, int bone1 = 0, float weight1 = 0, int bone2 = 0, float weight2 = 0, int bone3 = 0, float weight3 = 0)
    {
        Bone0 = bone0; Bone1 = bone1; Bone2 = bone2; Bone3 = bone3;
        Weight0 = weight0; Weight1 = weight1; Weight2 = weight2; Weight3 = weight3;
    }

    /// <summary>
    /// Slot order counts and floats compare exactly, so the same influences in swapped slots are
    /// unequal.
    /// </summary>
    public readonly bool Equals(BoneWeight o) =>
        Bone0 == o.Bone0 && Bone1 == o.Bone1 && Bone2 == o.Bone2 && Bone3 == o.Bone3
        && Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(Bone0, Bone1, Bone2, Bone3, Weight0, Weight1, Weight2, Weight3);
}
