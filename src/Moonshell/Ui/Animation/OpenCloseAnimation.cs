using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Ui.Animation;

/// <summary>
/// A widget that opens and closes in stages and calls back when either ends: the envelope and its
/// mail. A call is refused while a stage runs or a part is missing, and its callback is dropped
/// uncalled; a script's callback is held until the next call of its kind replaces it or the widget goes.
/// </summary>
public abstract class OpenCloseAnimation : Behaviour
{
    /// <summary>Called when an opening ends.</summary>
    public Action? openCallBack;

    /// <summary>Called when a closing ends.</summary>
    public Action? closeCallBack;

    private const int OpenSlot = 0, CloseSlot = 1;
    private readonly ScriptHandlerSlots _scriptCallbacks = new(2);

    public void PlayOpen(Action? callback = null)
    {
        if (!CanPlay()) return;
        _scriptCallbacks.Release(OpenSlot);
        openCallBack = callback;
        StartOpening();
    }

    /// <summary>The script form: the function is held until replaced or this widget goes, and dropped when the call is refused.</summary>
    public void PlayOpen(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        openCallBack = _scriptCallbacks.Bind(OpenSlot, callback);
        StartOpening();
    }

    public void PlayClose(Action? callback = null)
    {
        if (!CanPlay()) return;
        _scriptCallbacks.Release(CloseSlot);
        closeCallBack = callback;
        StartClosing();
    }

    public void PlayClose(ScriptFunction? callback)
    {
        if (!CanPlay())
        {
            callback?.Dispose();
            return;
        }
        closeCallBack = _scriptCallbacks.Bind(CloseSlot, callback);
        StartClosing();
    }

    /// <summary>Whether an opening or closing would start now: nothing playing and every part authored.</summary>
    public abstract bool CanPlay();

    /// <summary>Runs the opening's first stage; <see cref="openCallBack"/> is already set.</summary>
    protected abstract void StartOpening();

    /// <summary>Runs the closing's first stage; <see cref="closeCallBack"/> is already set.</summary>
    protected abstract void StartClosing();

    protected override void OnDestroyed()
    {
        openCallBack = closeCallBack = null;
        _scriptCallbacks.ReleaseAll();
    }
}
