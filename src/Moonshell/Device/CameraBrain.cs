using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Device;

/// <summary>
/// Drives the real camera on its node from the virtual cameras: each frame it moves every live one on, shows the
/// one of highest priority (the latest to go live among equals) and, when that changes, blends from the one
/// shown before over <see cref="BlendTime"/> seconds.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _from;
    private float _blended;

    public float BlendTime = 2;

    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>How far the blend in progress has gone (eased, 0–1); 0 when there is none.</summary>
    public float BlendWeight => _from is null ? 0 : Ease(_blended / BlendTime);

    protected override void LateUpdate()
    {
        VirtualCamera? best = null;
        foreach (var camera in VirtualCamera.All)
        {
            camera.UpdateCamera(Time.DeltaTime);
            if (best is null || camera.Priority >= best.Priority) best = camera;
        }
        if (best != LiveCamera)
        {
            _from = IsAlive(LiveCamera) && BlendTime > 0 ? LiveCamera : null;
            _blended = 0;
            LiveCamera = best;
        }
        else if (_from is not null)
        {
            _blended += Time.DeltaTime;
            if (_blended >= BlendTime || !IsAlive(_from)) _from = null;
        }
        if (best is null) return;
        var to = best.Transform;
        if (_from is null)
        {
            (Transform.Position, Transform.Rotation) = (to.Position, to.Rotation);
            return;
        }
        var w = BlendWeight;
        Transform.Position = Vector3.Lerp(_from.Transform.Position, to.Position, w);
        Transform.Rotation = Quaternion.Slerp(_from.Transform.Rotation, to.Rotation, w);
    }

    private static float Ease(float x)
    {
        var t = Math.Clamp(x, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
