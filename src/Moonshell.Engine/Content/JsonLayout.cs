/*
 * Re-lays JSON text, changing only its whitespace and the escaping of member names. Indent parses
 * the bytes, Write walks the element tree recursively into one StringBuilder, and Pad supplies two
 * spaces per level of depth. Input that does not parse surfaces as the JsonException of
 * JsonDocument.Parse.
 */
using System.Text;
using System.Text.Json;

namespace Moonshell.Engine.Content;

/// <summary>
/// Indents JSON for files people edit: objects and nested arrays one member per line, arrays of plain
/// values (vectors, colours, number lists) on one line. Values keep their exact text.
/// </summary>
internal static class JsonLayout
{
    public static byte[] Indent(ReadOnlySpan<byte> json)
    {
        // JsonDocument works over memory it can hold on to, which a span cannot give, so the input
        // is copied first.
        using var doc = JsonDocument.Parse(json.ToArray());
        var text = new StringBuilder();
        Write(text, doc.RootElement, 0);
        text.Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static void Write(StringBuilder text, JsonElement e, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (!e.EnumerateObject().Any())
                {
                    text.Append("{}");
                    return;
                }
                text.Append('{');
                var firstMember = true;
                foreach (var p in e.EnumerateObject())
                {
                    text.Append(firstMember ? "\n" : ",\n");
                    firstMember = false;
                    Pad(text, depth + 1);
                    // Raw text is taken for values only; the name is quoted and escaped afresh,
                    // and the relaxed encoder leaves letters of other scripts readable instead of
                    // turning them into escapes.
                    text.Append(JsonSerializer.Serialize(p.Name, Options)).Append(": ");
                    Write(text, p.Value, depth + 1);
                }
                text.Append('\n');
                Pad(text, depth);
                text.Append('}');
                return;
            case JsonValueKind.Array:
                // One nested object or array makes the whole array multi-line: [1, 2] stays flat,
                // while [[1, 2], [3, 4]] puts each pair on its own line. An empty array counts as
                // flat and gives [].
                var flat = e.EnumerateArray().All(x => x.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array));
                if (flat)
                {
                    text.Append('[').AppendJoin(", ", e.EnumerateArray().Select(x => x.GetRawText())).Append(']');
                    return;
                }
                text.Append('[');
                var firstItem = true;
                foreach (var item in e.EnumerateArray())
                {
                    text.Append(firstItem ? "\n" : ",\n");
                    firstItem = false;
                    Pad(text, depth + 1);
                    Write(text, item, depth + 1);
                }
                text.Append('\n');
                Pad(text, depth);
                text.Append(']');
                return;
            default:
                text.Append(e.GetRawText());
                return;
        }
    }

    private static readonly JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void Pad(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
