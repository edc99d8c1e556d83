using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Api.HostServices;

/// <summary>Shows post-processing on one camera at a time. Its launch step is the base one.</summary>
public class PostProcessManager : SingletonOjbect
{
    /// <summary>The layer whose volumes apply to post-processed cameras.</summary>
    public const int VolumeLayerIndex = 18;

    /// <summary>The layer shown last, or none.</summary>
    public PostProcessLayer? mPostProcessCom { get; private set; }

    /// <summary>Hides every layer, then shows the camera's on <paramref name="temobj"/>, giving the camera one when it has none.</summary>
    public void ShowComponent(Node? temobj)
    {
        HideAllComponent();
        if (!IsAlive(temobj) || temobj!.GetComponent<Camera>() is null) return;
        var layer = temobj.GetComponent<PostProcessLayer>();
        if (layer is null)
        {
            layer = temobj.AddComponent<PostProcessLayer>();
            layer.VolumeTrigger = temobj.Transform;
            layer.VolumeLayer = 1 << VolumeLayerIndex;
            temobj.Layer = VolumeLayerIndex;
        }
        layer.Enabled = true;
        mPostProcessCom = layer;
    }

    public void HideAllComponent()
    {
        foreach (var layer in PostProcessLayer.All) layer.Enabled = false;
        mPostProcessCom = null;
    }
}
