using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// One of a page view's three page nodes (and the template they are cloned from). A page without a
/// record is parked: it stays hidden, whatever asks it to show, until it is bound to a record again.
/// </summary>
[ScriptObject]
public sealed class PageItem : Behaviour
{
    /// <summary>The page has no record and must stay hidden.</summary>
    [NonSerialized] public bool cache;

    private RectTransform? rect;
    private PageView? owner;
    private readonly ItemSaveData savedata = new();
    private int objid;

    [ScriptHidden]
    public RectTransform rectTransform => rect ??= (RectTransform)Transform;

    [ScriptHidden]
    public PageView? scroll => owner;

    /// <summary>The page node's registry id, taken when the page is made (pages may be made inactive).</summary>
    [ScriptHidden]
    public int m_objid => objid != 0 ? objid : objid = GameNode.CheckId(Node);

    protected override void Awake() => _ = m_objid;

    /// <summary>Keeps a value on the item under key, for scripts to read back with GetSaveData; it goes with the item.</summary>
    public void SetSaveData(string key, object? obj) => savedata.Set(key, obj);

    /// <summary>The value kept on the item under key; nil when there is none.</summary>
    public object? GetSaveData(string key) => savedata.Get(key);

    [ScriptHidden]
    public object? GetSafeData(string key, ScriptFunction? make) => savedata.GetOrMake(key, make);

    /// <summary>Shows or hides the page; a parked page ignores it.</summary>
    public void SetActive(bool active)
    {
        if (!cache) Node.SetActive(active);
    }

    /// <summary>How far the page's centre sits from the centre of its view.</summary>
    public float calcX()
    {
        var content = owner?.content;
        var contentX = content != null ? content.anchoredPosition.X : 0;
        var w = owner != null ? owner.rectTransform.sizeDelta.X : 0;
        return contentX + rectTransform.anchoredPosition.X - w * 0.5f;
    }

    /// <summary>Ties the page to its page view and anchors it at the left middle of the content.</summary>
    public void InitItem(PageView scro)
    {
        owner = scro;
        rectTransform.anchorMin = new Vector2(0, 0.5f);
        rectTransform.anchorMax = new Vector2(0, 0.5f);
        _ = m_objid;
    }

    protected override void OnDestroy() => savedata.Clear();
}
