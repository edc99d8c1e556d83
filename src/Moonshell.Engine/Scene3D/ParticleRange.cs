namespace Moonshell.Engine.Scene3D;

/// <summary>A value picked at random between two bounds for each particle; equal bounds give a constant.</summary>
[Serializable]
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public ParticleRange(float constant) : this(constant, constant) { }

    public float Pick(ref ParticleRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
