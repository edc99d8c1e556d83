using System.Text.Json;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Animation;

/// <summary>An animation asset stored as JSON: the document stays readable, and the subclass reads what it plays from it.</summary>
public abstract class AnimationData : EngineObject
{
    protected AnimationData(byte[] json, string source)
    {
        try
        {
            Document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException($"{source}: not valid JSON: {ex.Message}", ex);
        }
    }

    public JsonDocument Document { get; }

    protected override void OnDestroyed() => Document.Dispose();

    /// <summary>Reads the document, turning wrong types into a clear error naming the file.</summary>
    protected void Read(string source, Action<JsonElement> read)
    {
        try
        {
            if (Document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentFormatException($"{source}: an animation asset is a JSON object.");
            read(Document.RootElement);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new ContentFormatException($"{source}: {ex.Message}", ex);
        }
    }

    /// <summary>A member that must be a number.</summary>
    protected static float Number(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new ContentFormatException($"{where} must be a number, not {e.GetRawText()}.");

    /// <summary>An enum member written by name, in any case.</summary>
    protected static T Named<T>(JsonElement e, string where) where T : struct, Enum =>
        e.ValueKind == JsonValueKind.String && Enum.TryParse<T>(e.GetString(), ignoreCase: true, out var value) && Enum.IsDefined(value)
            ? value
            : throw new ContentFormatException($"{where} must be one of {string.Join(", ", Enum.GetNames<T>())}, not {e.GetRawText()}.");
}
