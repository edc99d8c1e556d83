using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>
/// Scripts' 3D worlds: a package's node template placed at the top of the scene. A board, its camera and its
/// weather belong under no canvas, and every other way of creating nodes needs a parent.
/// </summary>
[ScriptClass]
public static class zworld
{
    /// <summary>The new node's id (named after the template), or 0 when no open package holds such a template.</summary>
    public static int addsync_check(string? abname, string? assetname)
    {
        if (GameCenter.mIns.m_ResMgr.LoadSyncRes(abname, assetname) is not NodeTemplate template) return 0;
        var node = template.Instantiate();
        node.Name = assetname!;
        return GameNode.CheckId(node);
    }
}
