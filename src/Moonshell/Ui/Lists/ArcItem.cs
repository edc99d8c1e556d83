using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// One item of an arc view (and the template it is cloned from). It works out its own place on the
/// arc from its offset to the view's centre: it drops away from the base line, grows or shrinks and
/// fades beyond the fully visible span.
/// </summary>
[ScriptObject]
public sealed class ArcItem : Behaviour
{
    /// <summary>Radius of the arc; the view's replaces it on initialisation.</summary>
    public float radius = 1000;

    /// <summary>The view's extent along the strip.</summary>
    public float rectwidth = 1000;

    /// <summary>Item extent plus spacing.</summary>
    [NonSerialized] public float interval;

    /// <summary>Distance from the centre within which the item is fully opaque.</summary>
    [NonSerialized] public float showdis;

    /// <summary>Base coordinates: the across one of a strip is where the item sits on the arc's top.</summary>
    [NonSerialized] public float inty, intx;

    private readonly ItemSaveData savedata = new();
    private RectTransform? contenterect;
    private CanvasGroup? canvasGroup;
    private bool create = true;
    private int objid;

    [ScriptHidden] public RectTransform ItemTran => (RectTransform)Transform;

    /// <summary>The parent's rect transform, looked up once.</summary>
    [ScriptHidden] public RectTransform? content => contenterect ??= Transform.Parent as RectTransform;

    [ScriptHidden] public ArcView? scroll { get; private set; }

    /// <summary>Not yet initialised by a view.</summary>
    [ScriptHidden] public bool Create => create;

    /// <summary>The item node's registry id, taken when the item wakes.</summary>
    [ScriptHidden] public int m_objid => objid;

    [ScriptHidden] public CanvasGroup FadeGroup => canvasGroup ??= GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        objid = GameNode.CheckId(Node);
        _ = FadeGroup;
    }

    /// <summary>Takes the view's strip settings; a never-initialised item also moves to its base coordinates.</summary>
    [ScriptHidden]
    public void InitItem(bool horizontal, float radius, ArcView scroll)
    {
        this.scroll = scroll;
        var pad = scroll.padding;
        var size = ItemTran.sizeDelta;
        var view = scroll.rectTransform.sizeDelta;
        if (horizontal)
        {
            inty = pad.top;
            interval = size.X + pad.spacing;
            rectwidth = view.X;
            ItemTran.anchorMin = ItemTran.anchorMax = new Vector2(0, 0.5f);
        }
        else
        {
            intx = pad.left;
            interval = size.Y + pad.spacing;
            rectwidth = view.Y;
            ItemTran.anchorMin = ItemTran.anchorMax = new Vector2(0.5f, 0);
        }
        this.radius = radius;
        showdis = interval * (scroll.showItemCount / 2);
        if (!create) return;
        ItemTran.anchoredPosition = new Vector2(intx, inty);
        create = false;
    }

    /// <summary>Seeds the base coordinates from where the template was authored.</summary>
    internal void TakeBase(Vector2 templatePosition) => (intx, inty) = (templatePosition.X, templatePosition.Y);

    /// <summary>The item's offset from the view's centre along a horizontal strip.</summary>
    [ScriptHidden]
    public float calcX() => (content?.anchoredPosition.X ?? 0) + ItemTran.anchoredPosition.X - rectwidth * 0.5f;

    /// <summary>The same along a vertical strip.</summary>
    [ScriptHidden]
    public float calcY() => (content?.anchoredPosition.Y ?? 0) + ItemTran.anchoredPosition.Y - rectwidth * 0.5f;

    [ScriptHidden]
    public void CalcMoveHorizontal()
    {
        var d = calcX();
        var p = ItemTran.anchoredPosition;
        ItemTran.anchoredPosition = new Vector2(p.X, inty - Drop(d));
        Shape(d);
    }

    [ScriptHidden]
    public void CalcMoveVertical()
    {
        var d = calcY();
        var p = ItemTran.anchoredPosition;
        ItemTran.anchoredPosition = new Vector2(intx + Drop(d), p.Y);
        Shape(d);
    }

    /// <summary>How far the arc has fallen away from its top at offset <paramref name="d"/>.</summary>
    private float Drop(float d) => radius - MathF.Sqrt(MathF.Abs(radius * radius - d * d));

    private void Shape(float d)
    {
        var distance = MathF.Abs(d);
        if (scroll is { useScale: true } view)
        {
            var k = distance * (view.scaleRotae - 1) * 2 / Screen.Width + 1;
            Transform.LocalScale = new Vector3(k, k, 1);
        }
        FadeGroup.alpha = distance <= showdis ? 1 : MathF.Max(0, 1 - (distance - showdis) / interval);
    }

    /// <summary>Keeps a value on the item under key, for scripts to read back with GetSaveData; it goes with the item.</summary>
    public void SetSaveData(string key, object? obj) => savedata.Set(key, obj);

    /// <summary>The value kept on the item under key; nil when there is none.</summary>
    public object? GetSaveData(string key) => savedata.Get(key);

    /// <summary>Hides the item while it waits in the pool.</summary>
    public void CacheItem() => Node.SetActive(false);

    /// <summary>Shows the item again after it waited hidden in the pool.</summary>
    public void ActiveItem() => Node.SetActive(true);

    protected override void OnDestroy()
    {
        savedata.Clear();
    }
}
