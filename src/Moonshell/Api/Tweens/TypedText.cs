using System.Text;
using Moonshell.Engine.Ui;

namespace Moonshell.Api.Tweens;

/// <summary>
/// Text typed over other text: the first characters of the new text followed by what is left of the old
/// one. With rich text, tags are copied whole and never counted as characters, and tags left open by a
/// cut are closed, so every stage is well-formed markup.
/// </summary>
public static class TypedText
{
    /// <summary>Characters a reader sees: each quad counts as one, other tags as none.</summary>
    public static int VisibleLength(string text, bool rich)
    {
        if (!rich) return text.Length;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            i += UnitAt(text, i, out bool visible);
            if (visible) count++;
        }
        return count;
    }

    /// <summary>
    /// Appends the visible characters <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive) of
    /// <paramref name="text"/>, with the tags in force there.
    /// </summary>
    public static void AppendSlice(StringBuilder into, string text, int from, int to, bool rich)
    {
        if (to <= from) return;
        if (!rich)
        {
            from = Math.Clamp(from, 0, text.Length);
            into.Append(text, from, Math.Clamp(to, from, text.Length) - from);
            return;
        }

        Span<MarkupTagKind> open = stackalloc MarkupTagKind[16];
        int depth = 0, seen = 0;
        for (int i = 0; i < text.Length && seen < to;)
        {
            int length = UnitAt(text, i, out bool visible);
            if (visible)
            {
                if (seen >= from) into.Append(text, i, length);
                seen++;
            }
            else if (length > 1)
            {
                TextMarkup.TryParse(text, i, default, out var tag);
                if (!tag.Closing)
                {
                    if (depth < open.Length) open[depth++] = tag.Kind;
                    into.Append(text, i, length);
                }
                else if (depth > 0 && open[depth - 1] == tag.Kind)
                {
                    depth--;
                    into.Append(text, i, length);
                }
            }
            i += length;
        }

        while (depth > 0) into.Append(ClosingTag(open[--depth]));
    }

    /// <summary>
    /// The stage at <paramref name="progress"/> (0–1) of typing a text of <paramref name="endLength"/> visible
    /// characters over one of <paramref name="startLength"/>: <paramref name="typed"/> characters of the new text,
    /// then <paramref name="kept"/> characters of the old one from that position on. An old text longer than the
    /// new one shrinks as the typing goes, so that none of it is left at the end.
    /// </summary>
    public static void Stage(float progress, int startLength, int endLength, out int typed, out int kept)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        typed = (int)MathF.Round(endLength * progress, MidpointRounding.AwayFromZero);
        if (typed >= endLength || typed >= startLength) kept = 0;
        else if (startLength > endLength) kept = Math.Min(startLength - typed, startLength - startLength * typed / endLength);
        else kept = startLength - typed;
    }

    /// <summary>Length of the unit at <paramref name="i"/>: one character, a surrogate pair, or a whole tag.</summary>
    private static int UnitAt(string text, int i, out bool visible)
    {
        visible = true;
        if (text[i] == '<' && TextMarkup.TryParse(text, i, default, out var tag))
        {
            visible = tag.Kind == MarkupTagKind.Quad;
            return tag.Length;
        }
        return char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
    }

    private static string ClosingTag(MarkupTagKind kind) => kind switch
    {
        MarkupTagKind.Bold => "</b>",
        MarkupTagKind.Italic => "</i>",
        MarkupTagKind.Size => "</size>",
        _ => "</color>",
    };
}
