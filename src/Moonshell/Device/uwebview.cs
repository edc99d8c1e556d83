using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Device;

/// <summary>Scripts' web views: a page in the frame of a rect transform, enabled, disabled and destroyed later.</summary>
[ScriptClass]
public static class uwebview
{
    [ScriptHidden]
    public static WebView? getcomponent(int temid, string? tempath) => UiScriptTools.Find<WebView>(temid, tempath);

    /// <summary>Gets or adds the node's web view; with a frame node, it follows its rect transform and shows <paramref name="turl"/> at once.</summary>
    public static void loadrect(int temid, string? tempath, string? turl, int tarid)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is not { } node) return;
        var view = node.GetComponent<WebView>() ?? node.AddComponent<WebView>();
        view.BackButtonCloses = false;
        if (GameNode.GetGameObject(tarid)?.GetComponent<RectTransform>() is not { } frame) return;
        view.Frame = frame;
        (view.Fades, view.SlidesIn, view.TransitionTime) = (false, false, 0.4f);
        view.Load(turl);
    }

    /// <summary>Shows (true) or hides (false) the node's web view.</summary>
    public static void setenable(int temid, string? tempath, bool benable)
    {
        if (getcomponent(temid, tempath) is { } view) view.Enabled = benable;
    }

    /// <summary>Destroys the node's web view after this many seconds.</summary>
    public static void deldelay(int temid, string? tempath, float temdelay)
    {
        if (getcomponent(temid, tempath) is { } view) EngineObject.Destroy(view, Math.Max(0, temdelay));
    }
}
