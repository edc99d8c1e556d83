/*
 * Passes script settings and playback commands to the LineAnimator on a node, looked up again for
 * each call. Delay, time and length are handed over exactly as given, with no range check here. A
 * completion callback goes to the line that is found and is disposed when there is none.
 */
#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>Scripts' self-drawing lines, by node id and path. A missing node or line does nothing; a callback it cannot take is released.</summary>
[ScriptClass]
public static class ulineanimator
{
    /// <summary>
    /// The node of the latest lookup, set even when it carries no LineAnimator and null when the
    /// node is missing.
    /// </summary>
    private static Node? _tmpobj;

    private static LineAnimator? Find(int temid, string? tempath)
    {
        _tmpobj = GameNode.GetChildGameObject(temid, tempath);
        return _tmpobj?.GetComponent<LineAnimator>();
    }

    public static void setdelay(int temid, string? tempath, float tdelay)
    {
        if (Find(temid, tempath) is { } line) line.delay = tdelay;
    }

    public static void setanitime(int temid, string? tempath, float ttime)
    {
        if (Find(temid, tempath) is { } line) line.aniTime = ttime;
    }

    public static void setlength(int temid, string? tempath, float tlength)
    {
        if (Find(temid, tempath) is { } line) line.length = tlength;
    }

    public static void setoncomplete(int temid, string? tempath, ScriptFunction? tcallback)
    {
        // A null callback also reaches SetOnComplete when the line exists.
        if (Find(temid, tempath) is { } line) line.SetOnComplete(tcallback);
        else tcallback?.Dispose();
    }

    public static void playanimator(int temid, string? tempath) => Find(temid, tempath)?.PlayAnimator();

    /// <summary>
    /// Separate from playanimator because the line has two ways to start; which one applies is
    /// settled in LineAnimator.
    /// </summary>
    public static void playanimatorforce(int temid, string? tempath) => Find(temid, tempath)?.PlayAnimatorForce();

    public static void stop(int temid, string? tempath) => Find(temid, tempath)?.StopAniamtor();

    public static LineAnimator? getcomponent(int temid, string? tempath) => Find(temid, tempath);
}
