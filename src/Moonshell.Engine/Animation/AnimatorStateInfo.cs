namespace Moonshell.Engine.Animation;

/// <summary>Where a layer's state stands: <see cref="NormalizedTime"/> counts whole passes (1 is one clip) and goes on growing while the state loops.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
