namespace Moonshell.Engine.Core;

/// <summary>
/// Base of everything the engine owns: nodes, components and assets. A destroyed object stays a
/// C# object but reports itself destroyed, and every lookup treats it as missing.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>True when <paramref name="obj"/> exists and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsAlive(obj)) EngineLoop.ScheduleDestroy(obj!, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj)) obj!.DestroyNow();
    }

    /// <summary>Runs the object's own teardown; overridden by nodes and components to tear down what they hold.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    private protected void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Releases what the object holds (pixels, native handles). Runs once.</summary>
    protected virtual void OnDestroyed() { }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
