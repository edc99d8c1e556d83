namespace Moonshell.Engine.Rendering;

/// <summary>
/// A texture that cameras or captures render into. After a frame renders into it, the backend
/// copies the result into <see cref="Texture2D"/>'s pixels when <see cref="ReadBack"/> is set.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height) : base(width, height) => Name = "RenderTexture";

    /// <summary>Whether the backend should copy rendered pixels back into memory after drawing.</summary>
    public bool ReadBack { get; set; } = true;

    /// <summary>Bumped by the backend each time it has rendered into this texture.</summary>
    public int RenderCount { get; internal set; }

    public void MarkRendered() => RenderCount++;

    /// <summary>The target <see cref="Texture2D.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? Active { get; set; }
}
