using System.Text.Json;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>An animation asset held as its JSON document; the animation system reads the document.</summary>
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
}

/// <summary>Curves of one animation, as JSON.</summary>
public sealed class AnimationClip(byte[] json, string source) : AnimationData(json, source);

/// <summary>States and transitions of an animator, as JSON.</summary>
public sealed class AnimatorController(byte[] json, string source) : AnimationData(json, source);
