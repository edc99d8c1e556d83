using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' trail renderers: clearing every trail at or below a node.</summary>
[ScriptClass]
public static class ztrailrenderer
{
    [ScriptHidden]
    public static List<TrailRenderer> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<TrailRenderer>(temid, tempath);

    /// <summary>Wipes the trail drawn so far of every trail renderer on the node and its active descendants.</summary>
    public static void clearchildren(int temid, string? tempath)
    {
        foreach (var trail in getcomponentsinchildren(temid, tempath)) trail.Clear();
    }
}
