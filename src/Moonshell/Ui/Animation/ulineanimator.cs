using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>Scripts' self-drawing lines, by node id and path. A missing node or line does nothing; a callback it cannot take is released.</summary>
[ScriptClass]
public static class ulineanimator
{
    private static Node? _tmpobj;

    private static LineAnimator? Find(int temid, string? tempath)
    {
        _tmpobj = GameNode.GetChildGameObject(temid, tempath);
        return _tmpobj?.GetComponent<LineAnimator>();
    }

    /// <summary>Seconds the line waits before it starts drawing.</summary>
    public static void setdelay(int temid, string? tempath, float tdelay)
    {
        if (Find(temid, tempath) is { } line) line.delay = tdelay;
    }

    /// <summary>Seconds the line takes to grow to its full length.</summary>
    public static void setanitime(int temid, string? tempath, float ttime)
    {
        if (Find(temid, tempath) is { } line) line.aniTime = ttime;
    }

    /// <summary>The full length (width in pixels) the line grows to.</summary>
    public static void setlength(int temid, string? tempath, float tlength)
    {
        if (Find(temid, tempath) is { } line) line.length = tlength;
    }

    /// <summary>Sets the script handler called, with no arguments, when the line has finished drawing.</summary>
    /// <param name="tcallback">Script handler; nil removes it.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setoncomplete(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), tcallback, static (line, f) => line.SetOnComplete(f));

    /// <summary>Draws the line again from zero width, after its delay.</summary>
    public static void playanimator(int temid, string? tempath) => Find(temid, tempath)?.PlayAnimator();

    /// <summary>Draws the line again from zero width at once, without the delay.</summary>
    public static void playanimatorforce(int temid, string? tempath) => Find(temid, tempath)?.PlayAnimatorForce();

    /// <summary>Stops the line where it is.</summary>
    public static void stop(int temid, string? tempath) => Find(temid, tempath)?.StopAniamtor();

    /// <summary>The self-drawing line on the node; nil when missing.</summary>
    public static LineAnimator? getcomponent(int temid, string? tempath) => Find(temid, tempath);
}
