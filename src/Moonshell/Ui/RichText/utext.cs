using System.Collections;
using Moonshell.Engine.Content;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Script;

namespace Moonshell.Ui.RichText;

/// <summary>Scripts' texts, by node id and path: content, size and fit, font, colours and grey-out. A missing node or text does nothing.</summary>
[ScriptClass]
public static class utext
{
    private static TextEx? Find(int temid, string? tempath) => UiScriptTools.Find<TextEx>(temid, tempath);

    /// <summary>Makes <paramref name="tcallback"/> receive the event text of every tag clicked in the node's emoji text.</summary>
    public static void setemojiclick(int temid, string? tempath, ScriptFunction? tcallback) =>
        ScriptCallbacks.HandTo(UiScriptTools.Find<TextEmoji>(temid, tempath), tcallback, static (t, f) => t.SetClickScript(f));

    /// <summary>The emoji text component on the node; nil when the node or component is missing.</summary>
    public static TextEmoji? getemojicom(int temid, string? tempath) => UiScriptTools.Find<TextEmoji>(temid, tempath);

    /// <summary>The text component on the node; nil when the node or text is missing.</summary>
    public static TextEx? getcomponent(int temid, string? tempath) => Find(temid, tempath);

    /// <summary>The text's content; "" when the node or text is missing.</summary>
    public static string gettext(int temid, string? tempath) => Find(temid, tempath)?.text ?? "";

    /// <summary>Sets the text's content.</summary>
    public static void settext(int temid, string? tempath, string? content)
    {
        if (Find(temid, tempath) is { } t) t.text = content ?? "";
    }

    /// <summary>
    /// Sets the text; in the next frame, once it has been fitted, fixes its size at the fitted one and
    /// calls <paramref name="tcallback"/> with the text as wrapped, line breaks included.
    /// </summary>
    public static void dofixtext(int temid, string? tempath, string? content, ScriptFunction? tcallback)
    {
        if (Find(temid, tempath) is not { } t)
        {
            tcallback?.Dispose();
            return;
        }
        t.text = content ?? "";
        var answer = ScriptCallbacks.Once<string>(tcallback);
        if (!t.IsActiveAndEnabled)
        {
            // A hidden text runs no routines; fix it now.
            FixSize(t, answer);
            return;
        }
        t.StartRoutine(FixNextFrame(t, answer));
    }

    private static IEnumerator FixNextFrame(TextEx t, Action<string>? answer)
    {
        yield return null;
        FixSize(t, answer);
    }

    private static void FixSize(TextEx t, Action<string>? answer)
    {
        // Fitted here rather than read from the last drawing: a text set outside a frame has not been drawn yet.
        t.UseFitSettings(t.text, false);
        t.resizeTextForBestFit = false;
        t.fontSize = t.realFontSize;
        answer?.Invoke(t.getfixtext());
    }

    /// <summary>The preferred width and height, as two extra results.</summary>
    public static void getrectxy(int temid, string? tempath, ref float temx, ref float temy)
    {
        if (Find(temid, tempath) is not { } t) return;
        temx = t.preferredWidth;
        temy = t.preferredHeight;
    }

    /// <summary>Turns best fit (shrinking the font until the text fits its rectangle) on or off.</summary>
    public static void setbestfitbl(int temid, string? tempath, bool bl)
    {
        if (Find(temid, tempath) is { } t) t.resizeTextForBestFit = bl;
    }

    /// <summary>Sets the smallest and largest font size best fit may choose.</summary>
    public static void setbestfitsize(int temid, string? tempath, int min, int max)
    {
        if (Find(temid, tempath) is not { } t) return;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
    }

    /// <summary>Uses a font from an open package; an asset that is not a font leaves the font as it was.</summary>
    public static void setfont(int temid, string? tempath, string? abname, string? assetname)
    {
        if (Find(temid, tempath) is not { } t) return;
        if (zxload.addsync(abname, assetname) is FontAsset asset) t.font = FontRegistry.FromAsset(asset);
    }

    /// <summary>The font size the last fit actually used; 0 when the node or text is missing.</summary>
    public static int getrealsize(int temid, string? tempath) => Find(temid, tempath)?.realFontSize ?? 0;

    /// <summary>The font size set on the text; 0 when the node or text is missing.</summary>
    public static int getsize(int temid, string? tempath) => Find(temid, tempath)?.fontSize ?? 0;

    /// <summary>Sets the font size.</summary>
    public static void setsize(int temid, string? tempath, int temsize)
    {
        if (Find(temid, tempath) is { } t) t.fontSize = temsize;
    }

    /// <summary>Sets the text colour from four channels 0 to 255.</summary>
    public static void setcolor(int temid, string? tempath, int temred, int temgreen, int temblue, int temalpha)
    {
        if (Find(temid, tempath) is { } t) t.color = UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);
    }

    /// <summary>A colour from four 0–255 channels, as the value scripts may keep and print.</summary>
    public static Color NewColor(int temred, int temgreen, int temblue, int temalpha) =>
        UiScriptTools.ToColor(temred, temgreen, temblue, temalpha);

    /// <summary>Colours the text with an entry of the game's named text colour table.</summary>
    /// <param name="tidx">Number of the named colour; other values change nothing.</param>
    /// <param name="temid">The node's registered id.</param>
    /// <param name="tempath">A path below that node, or nil for the node itself.</param>
    public static void setcommoncolor(int temid, string? tempath, int tidx) => Find(temid, tempath)?.SetCommonColor(tidx);

    /// <summary>Sets the line spacing, as a factor of the font's line height.</summary>
    public static void setlinespace(int temid, string? tempath, float temspace)
    {
        if (Find(temid, tempath) is { } t) t.lineSpacing = temspace;
    }

    /// <summary>Whether the text catches pointer events.</summary>
    public static void setraycast(int temid, string? tempath, bool braycast)
    {
        if (Find(temid, tempath) is { } t) t.raycastTarget = braycast;
    }

    /// <summary>Every active text at or below the node; empty when the node is missing.</summary>
    public static List<TextEx> getcomponentsinchildren(int temid, string? tempath) =>
        UiScriptTools.FindInChildren<TextEx>(temid, tempath);

    /// <summary>Empties every active text at or below the node.</summary>
    public static void clearchildren(int temid, string? tempath)
    {
        foreach (var t in UiScriptTools.FindInChildren<TextEx>(temid, tempath)) t.text = "";
    }

    /// <summary>Draws the text with the grey material (bgrey true) or its default material.</summary>
    public static void setgrey(int temid, string? tempath, bool bgrey)
    {
        if (Find(temid, tempath) is { } t) UiScriptTools.SetGrey(t, bgrey);
    }

    /// <summary>Greys (bgrey true) or restores every active text at or below the node.</summary>
    public static void setchildrengrey(int temid, string? tempath, bool bgrey)
    {
        var texts = UiScriptTools.FindInChildren<TextEx>(temid, tempath);
        if (texts.Count == 0) return;
        var material = bgrey ? UiScriptTools.GreyMaterial() : null;
        foreach (var t in texts) t.material = material;
    }
}
