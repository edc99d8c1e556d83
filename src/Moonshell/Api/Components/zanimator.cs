using Moonshell.Engine.Animation;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>
/// Scripts' animators: controllers from packages, triggers, states by name, speed, clocks and culling. Play and
/// trigger operations do nothing while the node is inactive in the hierarchy.
/// </summary>
[ScriptClass]
public static class zanimator
{
    [ScriptHidden]
    public static Animator? getcomponent(int temid, string? tempath) => UiScriptTools.Find<Animator>(temid, tempath);

    [ScriptHidden]
    public static List<Animator> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Animator>(temid, tempath);

    private static Animator? Active(int temid, string? tempath) => getcomponent(temid, tempath) is { Node.ActiveInHierarchy: true } a ? a : null;

    /// <summary>Culling off screen: 0 always animate, 1 run the states but move nothing, 2 stop; other codes change nothing.</summary>
    public static void setplaymode(int temid, string? tempath, int tmode)
    {
        if (getcomponent(temid, tempath) is { } animator && Enum.IsDefined((AnimatorCullingMode)tmode)) animator.CullingMode = (AnimatorCullingMode)tmode;
    }

    /// <summary>Loads the controller now and gives it to the animator; an asset that is no controller leaves it without one.</summary>
    public static void setcontroller(int temid, string? tempath, string? abname, string? assetname)
    {
        if (getcomponent(temid, tempath) is { } animator) animator.RuntimeController = zxload.addsync(abname, assetname) as AnimatorController;
    }

    /// <summary>Takes the animator's controller away.</summary>
    public static void clearcontroller(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is { } animator) animator.RuntimeController = null;
    }

    /// <summary>Sets (true) or resets (false) the trigger parameter strname.</summary>
    public static void setstrtrigger(int temid, string? tempath, string? strname, bool bplayani)
    {
        if (strname is null || Active(temid, tempath) is not { } animator) return;
        if (bplayani) animator.SetTrigger(strname);
        else animator.ResetTrigger(strname);
    }

    /// <summary>Plays state strname of the first layer from its start.</summary>
    public static void playanimation(int temid, string? tempath, string? strname)
    {
        if (strname is not null) Active(temid, tempath)?.Play(strname, 0);
    }

    /// <summary>Plays state temani, on the first layer that has it, from normalised time temtime (0 start, 1 end).</summary>
    public static void playatpoint(int temid, string? tempath, string? temani, float temtime)
    {
        if (temani is not null) Active(temid, tempath)?.Play(temani, -1, temtime);
    }

    /// <summary>The playback speed factor; 0 when missing.</summary>
    public static float getspeed(int temid, string? tempath) => getcomponent(temid, tempath)?.Speed ?? 0;

    /// <summary>Sets the playback speed factor (1 normal).</summary>
    public static void setspeed(int temid, string? tempath, float tspeed)
    {
        if (getcomponent(temid, tempath) is { } animator) animator.Speed = tspeed;
    }

    /// <summary>Length in whole milliseconds (cut, not rounded) of the controller's clip named aniname; 0 when there is none.</summary>
    public static int getlength(int temid, string? tempath, string? aniname)
    {
        if (getcomponent(temid, tempath)?.Controller is not { } controller) return 0;
        foreach (var clip in controller.Clips)
            if (clip.Name == aniname) return (int)Math.Floor(clip.Length * 1000.0);
        return 0;
    }

    /// <summary>The names of every clip of the controller; empty when missing.</summary>
    public static List<string> getallaniname(int temid, string? tempath) =>
        getcomponent(temid, tempath)?.Controller is { } controller ? [.. controller.Clips.Select(c => c.Name)] : [];

    /// <summary>The clock: 0 game time, 1 in step with physics (here: game time, once a frame), 2 real time; other codes change nothing.</summary>
    public static void setplayupdatemode(int temid, string? tempath, int tmode)
    {
        if (getcomponent(temid, tempath) is { } animator && Enum.IsDefined((AnimatorUpdateMode)tmode)) animator.UpdateMode = (AnimatorUpdateMode)tmode;
    }

    /// <summary>Seconds the first layer's state has played: its length times its normalised time, growing past the length while it loops; 0 when missing.</summary>
    public static float getcurrentplaytime(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is not { LayerCount: > 0 } animator) return 0;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        return state.Length * state.NormalizedTime;
    }
}
