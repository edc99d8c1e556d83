namespace Moonshell.Ui.Lists;

/// <summary>Which side of an open book a page lies on.</summary>
public enum PageMode
{
    None = 0,
    Left = 1,
    Right = 2,
}
