/*
 * Turns a LitJson document into text by walking it recursively: ToCompact sets up an in-memory
 * stream and a LevelTextWriter, and Write emits one value, calling itself for members and
 * elements.
 */
using System.Collections;
using System.Collections.Specialized;
using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>Compact JSON text of any JSON document in the level files' number and text forms.</summary>
internal static class LevelJsonWriter
{
    public static string ToCompact(JsonData document)
    {
        using var stream = new MemoryStream();
        // The inner using disposes the writer before the stream is read below, so output it still
        // holds is not lost. The stream has to stay open through that, since its Length is needed
        // afterwards.
        using (var writer = new LevelTextWriter(stream, LevelTextForm.Compact))
            Write(document, writer);
        // GetBuffer returns the whole backing array, which can be longer than the text, so
        // decoding stops at Length.
        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void Write(JsonData? value, LevelTextWriter writer)
    {
        // A null reference inside an object or array stands for JSON null and has no type to ask
        // for.
        if (value is null)
        {
            writer.Null();
            return;
        }
        switch (value.GetJsonType())
        {
            case JsonType.Object:
                writer.StartObject(holdsContainer: false);
                // Enumerating through IOrderedDictionary keeps the members in the document's own
                // order.
                foreach (DictionaryEntry member in (IOrderedDictionary)value)
                {
                    writer.Name((string)member.Key);
                    Write((JsonData?)member.Value, writer);
                }
                writer.EndObject();
                break;
            case JsonType.Array:
                writer.StartArray(holdsContainer: false);
                for (int i = 0; i < value.Count; i++)
                    Write(value[i], writer);
                writer.EndArray();
                break;
            case JsonType.String:
                writer.Value((string)value);
                break;
            case JsonType.Int:
                writer.Int((int)value);
                break;
            case JsonType.Long:
                writer.Long((long)value);
                break;
            case JsonType.Double:
                writer.Double((double)value);
                break;
            case JsonType.Boolean:
                writer.Bool((bool)value);
                break;
            // A JsonData that was never given a value has no kind and is written as null.
            default:
                writer.Null();
                break;
        }
    }
}
