using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Device;

/// <summary>
/// Draws the scene's shadow casters into the shadow texture: only the layers of <see cref="CullingMask"/>. The texture
/// is the projector's on the same node (added when missing), which throws it onto the receivers below.
/// </summary>
public sealed class ShadowSceneDrawer : Behaviour
{
    public int CullingMask = -1;

    protected override void Awake()
    {
        if (GetComponent<Projector>() is null) Node.AddComponent<Projector>();
    }

    protected override void LateUpdate()
    {
        if (GetComponent<Projector>() is { } projector) projector.CasterMask = CullingMask;
    }
}

/// <summary>
/// Renders the shadow texture while a caster is in view of one of <see cref="Cameras"/>, tested in list order (with
/// no cameras, always): out of every camera's sight the projector on the node rests.
/// </summary>
public sealed class ShadowTextureRenderer : Behaviour
{
    public List<Camera> Cameras = new();

    protected override void LateUpdate()
    {
        if (GetComponent<Projector>() is not { } projector) return;
        var casters = GetComponent<ShadowSceneDrawer>()?.CullingMask ?? -1;
        projector.Enabled = Cameras.Count == 0 || CasterInView(casters);
    }

    private bool CasterInView(int casters)
    {
        foreach (var camera in Cameras)
        {
            if (!IsAlive(camera) || !camera.IsActiveAndEnabled) continue;
            foreach (var r in MeshRenderer.All)
                if ((casters & camera.CullingMask & (1 << r.Node.Layer)) != 0 && camera.CanSee(r)) return true;
        }
        return false;
    }
}
