namespace Moonshell.Engine.Tweening;

/// <summary>Spare instances of one tween class, kept up to the engine's capacity for that kind.</summary>
internal static class TweenPool<TTween> where TTween : Tween
{
    private static readonly Stack<TTween> spare = new();
    private static readonly bool isSequence = typeof(TTween) == typeof(Sequence);

    static TweenPool() => TweenEngine.RegisterPool(static () => spare.Clear(), static () => spare.Count);

    public static int Count => spare.Count;

    public static TTween? Rent() => spare.Count > 0 ? spare.Pop() : null;

    public static void Return(TTween tween)
    {
        int capacity = isSequence ? TweenEngine.SequenceCapacity : TweenEngine.TweenerCapacity;
        if (spare.Count < capacity) spare.Push(tween);
    }
}
