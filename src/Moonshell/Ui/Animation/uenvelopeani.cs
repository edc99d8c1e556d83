#pragma warning disable CS8981 // script-facing names are lower-case by convention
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
    public static void playopen(int temid, string? tempath, ScriptFunction? callback)
    {
        if (Find(temid, tempath) is { } envelope) envelope.PlayOpen(callback);
        else callback?.Dispose();
    }

    /// <summary>Puts the mail back and folds it, then closes the cover; calls the script handler, with no arguments, when done.</summary>
    /// <param name="callback">Script handler called once the envelope is closed; may be nil.</param>
    public static void playclose(int temid, string? tempath, ScriptFunction? callback)
    {
        if (Find(temid, tempath) is { } envelope) envelope.PlayClose(callback);
        else callback?.Dispose();
    }

    /// <summary>The envelope animation on the node; nil when missing.</summary>
    public static EnvelopeAnimation? getcomponent(int temid, string? tempath) => Find(temid, tempath);
}
