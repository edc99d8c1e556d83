using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using LitJson;

namespace Moonshell.Script.Json;

/// <summary>
/// The two text forms the system stores documents in: the indented file form and the Lua chunk form.
/// Both work on text, so callers that produce their own compact text (the level files) share them.
/// </summary>
public static class JsonTextForms
{
    private const int IndentStep = 4;

    /// <summary>The indented file form of the library's compact text.</summary>
    public static string ToFileJson(this JsonData data, bool needsmall) => LayOut(Compact(data), needsmall);

    /// <summary>
    /// The library's compact text, written afresh: the library caches a document's text on its root and does
    /// not notice changes made to members deeper down, so its cached text can be stale.
    /// </summary>
    /// <exception cref="FormatException">The document nests deeper than <see cref="JsonDepth.Limit"/> or holds itself.</exception>
    public static string Compact(JsonData data)
    {
        JsonDepth.CheckDocument(data);
        var writer = new JsonWriter();
        data.ToJson(writer);
        return writer.ToString();
    }

    /// <summary>
    /// The Lua form: a chunk returning the document. <paramref name="jsonStr"/> is the text to convert;
    /// when empty, the indented form with small containers on one line is used.
    /// </summary>
    public static string ToLuaJson(this JsonData data, string? jsonStr = null) =>
        ToLua(string.IsNullOrEmpty(jsonStr) ? data.ToFileJson(true) : jsonStr);

    /// <summary>Lays compact JSON text out: one member per line, four spaces per level.</summary>
    public static string LayOut(string compact, bool needsmall)
    {
        var output = new StringBuilder(compact.Length + compact.Length / 2);
        LayOut(compact, needsmall, output);
        return output.ToString();
    }

    /// <summary>
    /// Lays compact JSON text out into <paramref name="output"/>. A container holding no further container
    /// stays on one line when <paramref name="needsmall"/> is set. No space follows a colon.
    /// </summary>
    public static void LayOut(string compact, bool needsmall, StringBuilder output)
    {
        int indent = 0;
        bool oneLine = false;
        for (int i = 0; i < compact.Length; i++)
        {
            char c = compact[i];
            switch (c)
            {
                case '"':
                    i = CopyString(compact, i, output);
                    break;
                case '{' or '[':
                    output.Append(c);
                    if (needsmall && HoldsNoContainer(compact, i + 1))
                    {
                        oneLine = true;
                    }
                    else
                    {
                        indent += IndentStep;
                        NewLine(output, indent);
                        oneLine = false;
                    }
                    break;
                case ',':
                    output.Append(c);
                    if (!oneLine)
                        NewLine(output, indent);
                    break;
                case '}' or ']':
                    if (oneLine)
                    {
                        oneLine = false;
                    }
                    else
                    {
                        if (indent >= IndentStep)
                            indent -= IndentStep;
                        NewLine(output, indent);
                    }
                    output.Append(c);
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
    }

    /// <summary>
    /// Turns JSON text into a Lua chunk returning it: brackets become braces outside strings, keys made
    /// of word characters become bare keys with "=", and "return" leads the chunk.
    /// </summary>
    public static string ToLua(string json)
    {
        var output = new StringBuilder(json.Length + 16);
        ToLua(json, output);
        return output.ToString();
    }

    /// <summary>Appends the Lua chunk form of <paramref name="json"/> to <paramref name="output"/>.</summary>
    public static void ToLua(string json, StringBuilder output)
    {
        output.Append("return\n");
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            switch (c)
            {
                case '"':
                    int close = StringEnd(json, i);
                    if (close + 1 < json.Length && json[close + 1] == ':' && IsWordKey(json, i + 1, close))
                    {
                        output.Append(json, i + 1, close - i - 1).Append('=');
                        i = close + 1;
                    }
                    else
                    {
                        i = CopyLuaString(json, i, close, output);
                    }
                    break;
                case '[':
                    output.Append('{');
                    break;
                case ']':
                    output.Append('}');
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
    }

    private static void NewLine(StringBuilder output, int indent) => output.Append('\n').Append(' ', indent);

    // Small-container test: the next bracket outside a string decides; reaching the end means not small.
    private static bool HoldsNoContainer(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '"':
                    i = StringEnd(text, i);
                    break;
                case '{' or '[':
                    return false;
                case '}' or ']':
                    return true;
            }
        }
        return false;
    }

    // Index of the quote closing the string that opens at `open`. A backslash escapes the character after
    // it, so a string ending in an escaped backslash ("a\\") closes where it should.
    private static int StringEnd(string text, int open)
    {
        for (int i = open + 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\')
                i++;
            else if (c == '"')
                return i;
        }
        return text.Length - 1;
    }

    private static int CopyString(string text, int open, StringBuilder output)
    {
        int close = StringEnd(text, open);
        output.Append(text, open, close - open + 1);
        return close;
    }

    // Lua reads every JSON escape except \uXXXX, which it writes as \u{XXXX}; those are rewritten so the
    // chunk loads and yields the same text.
    private static int CopyLuaString(string text, int open, int close, StringBuilder output)
    {
        int start = open;
        for (int i = open + 1; i < close; i++)
        {
            if (text[i] != '\\')
                continue;
            if (text[i + 1] == 'u' && i + 5 < close && IsHex4(text, i + 2))
            {
                int unit = Convert.ToInt32(text.Substring(i + 2, 4), 16);
                int length = 6;
                // A surrogate pair written as two escapes is one character: Lua wants its code point.
                if (char.IsHighSurrogate((char)unit) && i + 11 < close && text[i + 6] == '\\' && text[i + 7] == 'u'
                    && IsHex4(text, i + 8) && Convert.ToInt32(text.Substring(i + 8, 4), 16) is var low
                    && char.IsLowSurrogate((char)low))
                {
                    unit = char.ConvertToUtf32((char)unit, (char)low);
                    length = 12;
                }
                output.Append(text, start, i - start).Append("\\u{").Append(unit.ToString("X", CultureInfo.InvariantCulture)).Append('}');
                i += length - 1;
                start = i + 1;
            }
            else
            {
                i++;
            }
        }
        output.Append(text, start, close - start + 1);
        return close;
    }

    private static bool IsHex4(string text, int at)
    {
        for (int k = at; k < at + 4; k++)
        {
            if (!char.IsAsciiHexDigit(text[k]))
                return false;
        }
        return true;
    }

    private static readonly Regex WordChar = new(@"^\w$", RegexOptions.CultureInvariant);

    // A key qualifies when it is one or more regular-expression word characters (\w), nothing else.
    private static bool IsWordKey(string text, int from, int to)
    {
        if (to <= from)
            return false;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            bool word = char.IsAsciiLetterOrDigit(c) || c == '_' || (c > 127 && WordChar.IsMatch(text.AsSpan(i, 1)));
            if (!word)
                return false;
        }
        return true;
    }
}
