namespace Moonshell.Engine.Rendering;

public enum StencilCompare { Always, Equal }

public enum StencilOp { Keep, IncrementSaturate, DecrementSaturate }

/// <summary>
/// How a draw uses the stencil buffer (cleared to 0 before each canvas): compare with a
/// reference, change the value where it draws, and whether colour is written at all.
/// Stencil masks nest by raising the value one step per level.
/// </summary>
public readonly record struct StencilState(StencilCompare Compare, int Reference, StencilOp PassOp, bool ColorWrite)
{
    public static StencilState None => new(StencilCompare.Always, 0, StencilOp.Keep, true);

    /// <summary>Draw only inside the masks open at this depth.</summary>
    public static StencilState Test(int depth) => depth == 0 ? None : new(StencilCompare.Equal, depth, StencilOp.Keep, true);

    /// <summary>A mask graphic opening a level: raise the stencil where it draws inside the enclosing masks.</summary>
    public static StencilState Push(int depth, bool showGraphic) => new(StencilCompare.Equal, depth, StencilOp.IncrementSaturate, showGraphic);

    /// <summary>The same mask graphic closing its level after its children: lower the stencil again.</summary>
    public static StencilState Pop(int depth) => new(StencilCompare.Equal, depth, StencilOp.DecrementSaturate, false);

    public bool UsesStencil => Compare != StencilCompare.Always || PassOp != StencilOp.Keep;
}
