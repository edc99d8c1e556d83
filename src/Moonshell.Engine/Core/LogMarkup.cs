using System.Globalization;
using System.Text;

namespace Moonshell.Engine.Core;

/// <summary>
/// The log viewer's markup in log messages — <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also #RRGGBBAA),
/// <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> — turned into terminal escapes, or removed for output that is not a
/// terminal. Anything else that looks like a tag is text and stays as written.
/// </summary>
public static class LogMarkup
{
    private const string Escape = "\u001b[";

    /// <summary>The text with its markup rendered as ANSI colours, bold and italics; everything open is closed at the end.</summary>
    public static string ToAnsi(string text) => Render(text, ansi: true);

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => Render(text, ansi: false);

    private static string Render(string text, bool ansi)
    {
        // Most lines carry no markup at all; they go out untouched.
        if (text.IndexOf('<') < 0) return text;

        var sb = new StringBuilder(text.Length + 16);
        var colours = new Stack<string>();
        int bold = 0, italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }

            sb.Append(text, i, open - i);
            var close = text.IndexOf('>', open + 1);
            var tag = close < 0 ? null : Tag(text.AsSpan(open + 1, close - open - 1), colours.Count, bold, italic);
            if (tag is not { } t)
            {
                sb.Append('<');
                i = open + 1;
                continue;
            }

            switch (t.Kind)
            {
                case TagKind.Colour: colours.Push(t.Escape); break;
                case TagKind.EndColour: colours.Pop(); break;
                case TagKind.Bold: bold++; break;
                case TagKind.EndBold: bold--; break;
                case TagKind.Italic: italic++; break;
                case TagKind.EndItalic: italic--; break;
            }

            if (ansi)
            {
                sb.Append(t.Kind switch
                {
                    TagKind.Colour => t.Escape,
                    // A closed colour gives way to the one around it.
                    TagKind.EndColour => colours.Count > 0 ? colours.Peek() : Escape + "39m",
                    TagKind.Bold => Escape + "1m",
                    TagKind.EndBold => bold > 0 ? "" : Escape + "22m",
                    TagKind.Italic => Escape + "3m",
                    _ => italic > 0 ? "" : Escape + "23m",
                });
            }

            i = close + 1;
        }

        if (ansi && (colours.Count > 0 || bold > 0 || italic > 0)) sb.Append(Escape).Append("0m");
        return sb.ToString();
    }

    private enum TagKind { Colour, EndColour, Bold, EndBold, Italic, EndItalic }

    /// <summary>The tag between '&lt;' and '&gt;', or null when it is not markup (a closing tag with nothing open is not).</summary>
    private static (TagKind Kind, string Escape)? Tag(ReadOnlySpan<char> body, int openColours, int bold, int italic)
    {
        switch (body)
        {
            case "b": return (TagKind.Bold, "");
            case "i": return (TagKind.Italic, "");
            case "/b": return bold > 0 ? (TagKind.EndBold, "") : null;
            case "/i": return italic > 0 ? (TagKind.EndItalic, "") : null;
            case "/color": return openColours > 0 ? (TagKind.EndColour, "") : null;
        }

        if (!body.StartsWith("color=")) return null;
        var value = body["color=".Length..].Trim('"');
        if (value.Length is not (7 or 9) || value[0] != '#'
            || !uint.TryParse(value[1..7], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)
            || value.Length == 9 && !byte.TryParse(value[7..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
        {
            return null;
        }

        return (TagKind.Colour, string.Create(CultureInfo.InvariantCulture, $"{Escape}38;2;{rgb >> 16};{(rgb >> 8) & 0xFF};{rgb & 0xFF}m"));
    }
}
