namespace Moonshell.Ui.RichText;

/// <summary>The named text colours of the UI; <see cref="not"/> leaves a text's own colour alone.</summary>
public enum TextColor
{
    not = 0,
    A蓝色 = 1,
    B白色 = 2,
    C橙色 = 3,
    D深灰 = 4,
    L绿色 = 5,
    E黑色 = 6,
    H黄色 = 7,
    O红色 = 8,
    U灰色 = 9,
    Z紫色 = 10,
    S褐色 = 11,
}
