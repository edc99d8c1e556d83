using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' renderers in general: the sorting order of every renderer at or below a node.</summary>
[ScriptClass]
public static class zrenderer
{
    /// <summary>Sets the sorting order of every mesh renderer on the node and its active descendants; higher orders draw later.</summary>
    public static void setchildrensortingorder(int temid, string? tempath, int temorder)
    {
        foreach (var r in UiScriptTools.FindInChildren<MeshRenderer>(temid, tempath)) r.SortingOrder = temorder;
    }
}
