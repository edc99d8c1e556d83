namespace Moonshell.Ui.Lists;

/// <summary>Direction of a swipe over a book page.</summary>
public enum DragDir
{
    None = 0,
    Left = 1,
    Right = 2,
}
