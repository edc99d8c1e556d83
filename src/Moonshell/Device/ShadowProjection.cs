using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Device;

/// <summary>Draws the scene's shadow casters into the shadow texture: only the layers of <see cref="CullingMask"/>.</summary>
public sealed class ShadowSceneDrawer : Behaviour
{
    public int CullingMask = -1;
}

/// <summary>
/// Renders the shadow texture while a caster is in view of one of <see cref="Cameras"/>, tested in list order.
/// </summary>
public sealed class ShadowTextureRenderer : Behaviour
{
    public List<Camera> Cameras = new();
}
