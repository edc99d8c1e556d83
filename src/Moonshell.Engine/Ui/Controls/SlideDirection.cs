namespace Moonshell.Engine.Ui;

/// <summary>Which way a slider or scroll bar grows from its minimum to its maximum.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

internal static class SlideDirections
{
    public static int Axis(this SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;
}
