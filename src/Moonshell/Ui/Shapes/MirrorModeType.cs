namespace Moonshell.Ui.Shapes;

/// <summary>How an <see cref="ImageMirror"/> repeats its picture: beside itself, below itself, or both.</summary>
public enum MirrorModeType
{
    Horizontal = 0,
    Vertical = 1,
    Quad = 2,
}
