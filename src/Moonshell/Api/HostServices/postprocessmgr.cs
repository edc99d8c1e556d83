using Moonshell.Core;
using Moonshell.Script;

namespace Moonshell.Api.HostServices;

/// <summary>Scripts' access to the post-processing toggles; every operation goes through the hub, creating it when needed.</summary>
[ScriptClass]
public static class postprocessmgr
{
    internal static PostProcessManager Manager => GameCenter.mIns.m_PostProcessMgr;

    /// <summary>Switches post-processing on for the camera on the node (and off on every other camera); nothing when the node has no camera.</summary>
    public static void doshow(int temid, string? tempath) => Manager.ShowComponent(GameNode.GetChildGameObject(temid, tempath));

    /// <summary>Switches post-processing off on every camera.</summary>
    public static void hideall() => Manager.HideAllComponent();
}
