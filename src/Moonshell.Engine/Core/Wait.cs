namespace Moonshell.Engine.Core;

/// <summary>Something a routine yields to say when it wants to resume. Yielding null means the next frame.</summary>
public abstract class YieldInstruction
{
    private protected YieldInstruction() { }
}

public sealed class WaitEndOfFrame : YieldInstruction
{
    internal static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Waits this many seconds of scaled game time; a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first routine pass, from the next frame on, where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Shorthands for the waits a routine can yield.</summary>
public static class Wait
{
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
