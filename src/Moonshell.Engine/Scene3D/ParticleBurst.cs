namespace Moonshell.Engine.Scene3D;

/// <summary>A number of particles emitted at once, at a time into each cycle of the emitter's duration.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
