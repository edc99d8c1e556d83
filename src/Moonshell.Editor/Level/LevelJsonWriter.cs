using System.Collections;
using System.Collections.Specialized;
using System.Globalization;
using System.Text;
using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>
/// Compact JSON text of a level document, as the level files store it: the JSON library's layout, but doubles
/// in the 15-digit general form the game's readers have always been given (1.2f widens to 1.20000004768372,
/// whole numbers keep ".0") and text outside ASCII written as itself instead of as \u escapes.
/// </summary>
internal static class LevelJsonWriter
{
    public static string ToCompact(JsonData document)
    {
        var text = new StringBuilder(4096);
        Write(document, text);
        return text.ToString();
    }

    public static void Write(JsonData? value, StringBuilder text)
    {
        if (value is null)
        {
            text.Append("null");
            return;
        }
        switch (value.GetJsonType())
        {
            case JsonType.Object:
                text.Append('{');
                bool first = true;
                foreach (DictionaryEntry member in (IOrderedDictionary)value)
                {
                    if (!first)
                        text.Append(',');
                    first = false;
                    WriteString((string)member.Key, text);
                    text.Append(':');
                    Write((JsonData?)member.Value, text);
                }
                text.Append('}');
                break;
            case JsonType.Array:
                text.Append('[');
                for (int i = 0; i < value.Count; i++)
                {
                    if (i > 0)
                        text.Append(',');
                    Write(value[i], text);
                }
                text.Append(']');
                break;
            case JsonType.String:
                WriteString((string)value, text);
                break;
            case JsonType.Int:
                text.Append(CultureInfo.InvariantCulture, $"{(int)value}");
                break;
            case JsonType.Long:
                text.Append(CultureInfo.InvariantCulture, $"{(long)value}");
                break;
            case JsonType.Double:
                WriteDouble((double)value, text);
                break;
            case JsonType.Boolean:
                text.Append((bool)value ? "true" : "false");
                break;
            default:
                text.Append("null");
                break;
        }
    }

    public static void WriteDouble(double number, StringBuilder text)
    {
        if (!double.IsFinite(number))
            throw new InvalidOperationException(FormattableString.Invariant($"{number} cannot be stored in a level file"));
        Span<char> digits = stackalloc char[32];
        number.TryFormat(digits, out int length, "G15", CultureInfo.InvariantCulture);
        ReadOnlySpan<char> written = digits[..length];
        text.Append(written);
        if (!written.Contains('.') && !written.Contains('E'))
            text.Append(".0");
    }

    private static void WriteString(string? value, StringBuilder text)
    {
        text.Append('"');
        if (value is not null)
        {
            int run = 0;
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                if (c >= 32 && c != '"' && c != '\\' && c != 127 && !char.IsSurrogate(c))
                    continue;
                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                {
                    i++;
                    continue;
                }
                text.Append(value, run, i - run);
                AppendEscape(c, text);
                run = i + 1;
            }
            text.Append(value, run, value.Length - run);
        }
        text.Append('"');
    }

    private static void AppendEscape(char c, StringBuilder text)
    {
        switch (c)
        {
            case '"': text.Append("\\\""); break;
            case '\\': text.Append("\\\\"); break;
            case '\n': text.Append("\\n"); break;
            case '\r': text.Append("\\r"); break;
            case '\t': text.Append("\\t"); break;
            case '\f': text.Append("\\f"); break;
            case '\b': text.Append("\\b"); break;
            // Other control characters and halves of broken surrogate pairs are no characters to store as written.
            default: text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"); break;
        }
    }
}
