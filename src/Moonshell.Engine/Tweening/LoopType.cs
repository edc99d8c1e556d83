namespace Moonshell.Engine.Tweening;

/// <summary>How a tween with several loops starts each new loop. Values match the script codes.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo = 1,
    /// <summary>Each loop continues from where the last one ended, by the same change.</summary>
    Incremental = 2,
}
