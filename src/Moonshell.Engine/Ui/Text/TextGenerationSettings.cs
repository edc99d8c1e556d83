using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Everything a text layout depends on. Lengths are in canvas units; the generator multiplies them
/// by <see cref="scaleFactor"/> and answers in pixels, so that glyphs are rasterised at the size
/// they are shown.
/// </summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public Font? font;
    public Color color;
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;

    public static TextGenerationSettings Default(Font font, int fontSize = 14) => new()
    {
        font = font,
        color = new Color(1, 1, 1, 1),
        fontSize = fontSize,
        lineSpacing = 1,
        richText = true,
        scaleFactor = 1,
        resizeTextMinSize = 10,
        resizeTextMaxSize = 40,
        pivot = new Vector2(0.5f, 0.5f),
    };

    public readonly bool Equals(TextGenerationSettings o) =>
        font == o.font && color.R == o.color.R && color.G == o.color.G && color.B == o.color.B && color.A == o.color.A
        && fontSize == o.fontSize && lineSpacing == o.lineSpacing && richText == o.richText
        && scaleFactor == o.scaleFactor && fontStyle == o.fontStyle && textAnchor == o.textAnchor
        && resizeTextForBestFit == o.resizeTextForBestFit && resizeTextMinSize == o.resizeTextMinSize
        && resizeTextMaxSize == o.resizeTextMaxSize && horizontalOverflow == o.horizontalOverflow
        && verticalOverflow == o.verticalOverflow && generationExtents == o.generationExtents && pivot == o.pivot;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(font, fontSize, generationExtents, textAnchor, fontStyle, scaleFactor);
}

/// <summary>One generated line: where it starts in the source text and how tall it is.</summary>
public struct UILineInfo
{
    /// <summary>Index in the source text (markup included) of the line's first character.</summary>
    public int startCharIdx;
    public float height;
    /// <summary>Top edge of the line, in the generator's pivot-relative pixel space.</summary>
    public float topY;
}

/// <summary>Caret information for one character of the source text.</summary>
public struct UICharInfo
{
    /// <summary>Left edge of the character at its line's top, pivot-relative pixels.</summary>
    public Vector2 cursorPos;
    public float charWidth;
}
