using System.Numerics;
using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// A scrolling strip whose items bend along an arc around the view's centre. Drags are damped; when one
/// ends the strip snaps, with a small overshoot, so that one item stands in the centre and becomes the
/// selected one. Every record gets an item; items are pooled between data sets.
/// </summary>
[ScriptObject]
public class ArcView : ScrollRect
{
    /// <summary>Margins of the strip and the gap between items.</summary>
    [Serializable]
    public sealed class Padding
    {
        public float left, right, top, bottom, spacing;
    }

    /// <summary>Tween slots of the content node's driver: the snap or move, then the settle back from the overshoot.</summary>
    public const int MoveSlot = 2;
    public const int SettleSlot = 3;

    private const float MoveTime = 0.2f;
    private const float SettleTime = 0.1f;
    private const float MaxOvershoot = 20;
    private const int RenderSlot = 0, SelectSlot = 1;

    public ArcItem? minItem;

    public float radius;

    public Padding padding = new();

    public bool useScale = true;

    /// <summary>Scale an item reaches half a screen width from the centre.</summary>
    public float scaleRotae = 1;

    /// <summary>Fully visible items; fading starts beyond half of them.</summary>
    public int showItemCount = 3;

    /// <summary>Drag damping: the strip follows the finger at this fraction of its speed.</summary>
    public float Sensitivity = 0.2f;

    private readonly List<ArcItem> itemList = new();
    private readonly List<ArcItem> poolList = new();
    private readonly ScriptHandlerSlots handlers = new(2);
    private ScriptFunction? renderFunc, selectFunc;
    private ScriptTable? _luaData;
    private Vector2 _dragPoint, _lastPoint;
    private float overshoot;
    private int pendingSelect = -1;
    private readonly Action refresh, settle, finishMove, finishSettle;

    public ArcView()
    {
        refresh = RefreshPositions;
        settle = Settle;
        finishMove = FinishMove;
        finishSettle = FinishSettle;
    }

    [ScriptHidden] public IReadOnlyList<ArcItem> items => itemList;

    [ScriptHidden] public IReadOnlyList<ArcItem> pool => poolList;

    /// <summary>The records, held until they are replaced or the view goes.</summary>
    [ScriptHidden] public ScriptTable? luaData => _luaData;

    /// <summary>Selected record, 0-based; −1 before the first selection.</summary>
    [ScriptHidden] public int selectindex { get; private set; } = -1;

    [ScriptHidden] public bool isDrag { get; private set; }

    /// <summary>Script render callback (item id, index, record); setting it releases the one it replaces.</summary>
    [ScriptHidden]
    public ScriptFunction? onItemRender
    {
        get => renderFunc;
        set { handlers.Bind(RenderSlot, value); renderFunc = value; }
    }

    /// <summary>Script select callback (item id, selected, index, record).</summary>
    [ScriptHidden]
    public ScriptFunction? onSelectFunc
    {
        get => selectFunc;
        set { handlers.Bind(SelectSlot, value); selectFunc = value; }
    }

    /// <summary>Script functions held now (render and select).</summary>
    [ScriptHidden] public int HeldHandlerCount => handlers.HeldCount;

    // ---- Records ----

    /// <summary>Takes the records over (releasing those before) and rebuilds the items; a first fill moves to item 0.</summary>
    public void SetDatas(ScriptTable? datalist)
    {
        var hadRecords = _luaData is not null;
        if (!ReferenceEquals(_luaData, datalist)) _luaData?.Dispose();
        _luaData = datalist;
        RefArcItem(!hadRecords);
        if (!hadRecords) MoveItemByIndex(0);
    }

    /// <summary>Pools every item, then gives each record an item, placed along the strip and rendered.</summary>
    public void RefArcItem(bool breset)
    {
        foreach (var item in itemList)
        {
            item.CacheItem();
            poolList.Add(item);
        }
        itemList.Clear();
        var n = _luaData?.Length ?? 0;
        if (n == 0 || content == null || minItem == null || minItem.IsDestroyed) return;

        var size = minItem.ItemTran.sizeDelta;
        var own = rectTransform.sizeDelta;
        if (horizontal)
        {
            content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(padding.left + padding.right + (size.X + padding.spacing) * n, own.Y);
        }
        else
        {
            content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 0);
            content.sizeDelta = new Vector2(own.X, padding.top + padding.bottom + (size.Y + padding.spacing) * n);
        }
        if (breset) content.anchoredPosition = Vector2.Zero;

        for (var i = 0; i < n; i++)
        {
            var item = TakeItem();
            item.InitItem(horizontal, radius, this);
            itemList.Add(item);
            item.ActiveItem();
            RenderOneItem(item, i, size);
        }
        RefreshPositions();
    }

    private ArcItem TakeItem()
    {
        if (poolList.Count > 0)
        {
            var spare = poolList[0];
            poolList.RemoveAt(0);
            return spare;
        }
        var clone = Node.Instantiate(minItem!.Node, content!, worldPositionStays: false);
        var item = clone.GetComponent<ArcItem>()!;
        item.TakeBase(item.ItemTran.anchoredPosition);
        return item;
    }

    private void RenderOneItem(ArcItem item, int i, Vector2 size)
    {
        if (renderFunc is not null)
        {
            var record = _luaData!.Get<object>(i + 1);
            try { renderFunc.Call(item.m_objid, i + 1, record); }
            finally { (record as ScriptReference)?.Dispose(); }
        }
        var p = item.ItemTran.anchoredPosition;
        item.ItemTran.anchoredPosition = horizontal
            ? new Vector2(padding.left + (size.X + padding.spacing) * i, p.Y)
            : new Vector2(p.X, padding.top + (size.Y + padding.spacing) * i);
    }

    // ---- Placement ----

    /// <summary>Puts every item on the arc for the content's current position.</summary>
    public void RefreshPositions()
    {
        var h = horizontal;
        foreach (var item in itemList)
        {
            if (h) item.CalcMoveHorizontal();
            else item.CalcMoveVertical();
        }
    }

    private float Offset(ArcItem item) => horizontal ? item.calcX() : item.calcY();

    // ---- Selection ----

    /// <summary>Makes record <paramref name="index"/> the selected one, tells the scripts about every item and draws it on top.</summary>
    public void SetSelect(int index)
    {
        selectindex = index;
        for (var i = 0; i < itemList.Count; i++)
        {
            if (selectFunc is null || _luaData is null) break;
            var record = _luaData.Get<object>(i + 1);
            try { selectFunc.Call(itemList[i].m_objid, i == index, i + 1, record); }
            finally { (record as ScriptReference)?.Dispose(); }
        }
        if (index >= 0 && index < itemList.Count) itemList[index].Transform.SetAsLastSibling();
    }

    // ---- Drag ----

    /// <summary>Starts a drag: stops the content's running slide and starts tracking the finger.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _lastPoint = _dragPoint = eventData.position;
        if (content != null) udotween.stopself(content.Node);
        isDrag = true;
    }

    /// <summary>Moves the items along the arc with the finger, scaled by the view's drag sensitivity.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        var real = eventData.position;
        _dragPoint += (real - _lastPoint) * Sensitivity;
        _lastPoint = real;
        eventData.position = _dragPoint;
        try { base.OnDrag(eventData); }
        finally { eventData.position = real; }
    }

    // The scroll area's own end handling is left out: the snap decides where the content goes.
    /// <summary>Ends the drag and snaps one item to the centre, chosen by the direction of the last movement.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        isDrag = false;
        var delta = (eventData.position - _lastPoint) * Sensitivity;
        SnapAfterDrag(horizontal ? delta.X : delta.Y);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (isDrag) RefreshPositions();
    }

    /// <summary>
    /// Snaps so that one item stands in the centre: after a move toward lower coordinates (<paramref name="v"/> &lt; 0)
    /// the nearest item on the positive side, after one toward higher coordinates the nearest on the negative
    /// side, else (or when there is none such) the item nearest the centre.
    /// </summary>
    public void SnapAfterDrag(float v)
    {
        if (itemList.Count == 0 || content == null) return;
        var best = Offset(itemList[0]);
        var chosen = -1;
        for (var i = 0; i < itemList.Count; i++)
        {
            var d = Offset(itemList[i]);
            var qualifies = v < 0 ? d > 0 && (best < 0 || best >= d)
                : v > 0 ? d < 0 && (best > 0 || best <= d)
                : MathF.Abs(best) > MathF.Abs(d);
            if (!qualifies) continue;
            chosen = i;
            best = d;
        }
        if (chosen < 0)
        {
            chosen = 0;
            for (var i = 0; i < itemList.Count; i++)
            {
                var d = Offset(itemList[i]);
                if (MathF.Abs(best) <= MathF.Abs(d)) continue;
                chosen = i;
                best = d;
            }
        }
        overshoot = Overshoot(best);
        pendingSelect = chosen;
        Tween(MoveSlot, Along() - best - overshoot, MoveTime, settle);
    }

    /// <summary>A tenth of the distance, at most 20, on the distance's side.</summary>
    [ScriptHidden]
    public static float Overshoot(float distance) => MathF.CopySign(MathF.Min(MaxOvershoot, MathF.Abs(distance) / 10), distance);

    private void Settle()
    {
        if (!horizontal) SetSelect(pendingSelect);
        Tween(SettleSlot, Along() + overshoot, SettleTime, finishSettle);
    }

    /// <summary>Brings item <paramref name="index"/> (0-based) to the centre, then selects it; nothing for an index without an item.</summary>
    public void MoveItemByIndex(int index)
    {
        if (index < 0 || index >= itemList.Count || content == null) return;
        // A settle still running would pull the content back toward the item it was snapping to.
        udotween.stopid(content.Node, SettleSlot);
        pendingSelect = index;
        Tween(MoveSlot, Along() - Offset(itemList[index]), MoveTime, finishMove);
    }

    private void FinishMove()
    {
        RefreshPositions();
        SetSelect(pendingSelect);
    }

    // A vertical snap selected its item when the settle began.
    private void FinishSettle()
    {
        RefreshPositions();
        if (horizontal) SetSelect(pendingSelect);
    }

    private float Along() => horizontal ? content!.anchoredPosition.X : content!.anchoredPosition.Y;

    private void Tween(int slot, float target, float time, Action then)
    {
        var rect = content!;
        Tweener<float> tween = horizontal ? rect.DoAnchorPosX(target, time) : rect.DoAnchorPosY(target, time);
        udotween.playgameobject(rect.Node, slot).SetTween(tween.OnUpdate(refresh)).OnComplete(then);
    }

    protected override void OnDestroy()
    {
        if (content != null && !content.IsDestroyed) udotween.stopself(content.Node);
        handlers.ReleaseAll();
        renderFunc = selectFunc = null;
        _luaData?.Dispose();
        _luaData = null;
    }
}
