using Moonshell.Engine.Rendering;

namespace Moonshell.Api.Tweens;

/// <summary>
/// What the sprite-renderer fade needs of a sprite renderer: its tint. The engine has no sprite
/// renderer yet; the one that comes implements this on its component, and the fade finds it on the node.
/// </summary>
public interface ISpriteRenderer
{
    Color color { get; set; }
}
