using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.RichText;

/// <summary>
/// The UI's text: the toolkit's text with its own best-fit search (the chosen size kept in
/// <see cref="realFontSize"/>), the named colours, and its wrapped text readable with the line breaks
/// wrapping put in.
/// </summary>
public class TextEx : Text
{
    /// <summary>The named colour last chosen; applied by <see cref="SetCommonColor"/>.</summary>
    public TextColor textColor;

    /// <summary>Lines generated at the last mesh build.</summary>
    public int VisibleLines { get; protected set; } = 1;

    /// <summary>Font size chosen by the last fit.</summary>
    public int realFontSize { get; private set; } = 1;

    public void SetCommonColor(int idx)
    {
        textColor = (TextColor)idx;
        SwithcColor();
    }

    /// <summary>Colours the text from the named colour table and refreshes its effect; other values change nothing.</summary>
    public void SwithcColor()
    {
        if (!TextColors.TryGet(textColor, out var c)) return;
        color = c;
        GetEffect();
    }

    /// <summary>Hands the named colour to the effect beside the text, when there is one.</summary>
    public void GetEffect() => GetComponent<TextEffect>()?.SetEffect((int)textColor);

    /// <summary>A colour from 0xRRGGBBAA.</summary>
    public static Color GetColor(uint color) => new(
        (color >> 24 & 0xFF) / 255f, (color >> 16 & 0xFF) / 255f, (color >> 8 & 0xFF) / 255f, (color & 0xFF) / 255f);

    protected override void OnEnable()
    {
        base.OnEnable();
        GetEffect();
    }

    /// <summary>
    /// Lays <paramref name="temtext"/> out into <see cref="Text.cachedTextGenerator"/> for the current
    /// rectangle. With best fit on, the largest size from the maximum down at which every character is
    /// visible wins (the minimum when none does). <paramref name="bcheck"/> is kept for callers; it has
    /// no effect.
    /// </summary>
    public void UseFitSettings(string temtext, bool bcheck)
    {
        var r = rectTransform.rect;
        var settings = GetGenerationSettings(new Vector2(r.Width, r.Height));
        settings.resizeTextForBestFit = false;
        var gen = cachedTextGenerator;
        if (!resizeTextForBestFit)
        {
            realFontSize = fontSize;
            gen.PopulateWithErrors(temtext, settings);
            return;
        }
        if (resizeTextMinSize > resizeTextMaxSize)
        {
            // No size to choose from: nothing shows, rather than whatever was laid out before.
            realFontSize = fontSize;
            gen.PopulateWithErrors("", settings);
            return;
        }
        // The search only counts what would show; the glyphs are rasterised once, at the size chosen.
        int size = resizeTextMaxSize;
        for (; size > resizeTextMinSize; size--)
        {
            settings.fontSize = size;
            if (gen.CountVisibleCharacters(temtext, settings) == temtext.Length) break;
        }
        settings.fontSize = size;
        realFontSize = size;
        gen.PopulateWithErrors(temtext, settings);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (font == null) return;
        UseFitSettings(text, false);
        AddGlyphQuads(vh, cachedTextGenerator.verts, pixelsPerUnit);
        VisibleLines = cachedTextGenerator.lineCount;
    }

    /// <summary>The text as last laid out, with a "\n" wherever a line begins.</summary>
    public string getfixtext()
    {
        var lines = cachedTextGenerator.lines;
        var source = text;
        if (lines.Count == 0) return source;
        var pieces = new string[lines.Count];
        int end = source.Length;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            int start = Math.Clamp(lines[i].startCharIdx, 0, end);
            pieces[i] = source[start..end];
            end = start;
        }
        return string.Join("\n", pieces);
    }
}
