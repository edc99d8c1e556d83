using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>Scripts' envelopes, by node id and path. A missing node or envelope does nothing; a callback it cannot take is released.</summary>
[ScriptClass]
public static class uenvelopeani
{
    private static Node? _tmpobj;

    private static EnvelopeAnimation? Find(int temid, string? tempath)
    {
        _tmpobj = GameNode.GetChildGameObject(temid, tempath);
        return _tmpobj?.GetComponent<EnvelopeAnimation>();
    }

    /// <summary>Seconds each stage of the envelope's opening and closing takes.</summary>
    public static void setanitime(int temid, string? tempath, float time) => Find(temid, tempath)?.SetAniTime(time);

    /// <summary>Opens the cover, then opens and draws out the mail; calls the script handler, with no arguments, when done.</summary>
    /// <param name="callback">Script handler called once the envelope is open; may be nil.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void playopen(int temid, string? tempath, ScriptFunction? callback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), callback, static (envelope, f) => envelope.PlayOpen(f));

    /// <summary>Puts the mail back and folds it, then closes the cover; calls the script handler, with no arguments, when done.</summary>
    /// <param name="callback">Script handler called once the envelope is closed; may be nil.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void playclose(int temid, string? tempath, ScriptFunction? callback) =>
        ScriptCallbacks.HandTo(Find(temid, tempath), callback, static (envelope, f) => envelope.PlayClose(f));

    /// <summary>The envelope animation on the node; nil when missing.</summary>
    public static EnvelopeAnimation? getcomponent(int temid, string? tempath) => Find(temid, tempath);
}
