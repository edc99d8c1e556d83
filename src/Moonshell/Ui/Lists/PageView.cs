using System.Numerics;
using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// A horizontal pager: one record fills the view, and a swipe goes to the previous or next one. Only
/// three page nodes exist (left, middle, right); as the content moves they rotate and are re-bound
/// to the records coming into reach. Released or sent to a record, the content slides until the
/// middle page is centred, and the scripts hear which page is selected.
/// </summary>
[ScriptObject]
public class PageView : ScrollRect
{
    /// <summary>Tween sequence of the content node that slides it after a drag.</summary>
    public const int SnapSequence = 1;

    /// <summary>Tween sequence of the content node that slides it to a requested record.</summary>
    public const int MoveSequence = 2;

    public const float SlideTime = 0.2f;

    /// <summary>The page cloned three times.</summary>
    public PageItem? templatePage;

    private ScriptFunction? _onItemRender, _onSelectFunc;
    private ScriptTable? _luaData;
    private int recordCount;
    private PageItem? pendingBind;
    private int pendingIndex;
    private readonly Action onMoveStep, onMoveEnd, onSnapEnd;

    public PageView()
    {
        onMoveStep = MoveStep;
        onMoveEnd = MoveEnd;
        onSnapEnd = SnapEnd;
    }

    /// <summary>Script render callback (page id, index, record). Setting it releases the one it replaces.</summary>
    [ScriptHidden]
    public ScriptFunction? onItemRender { get => _onItemRender; set => Replace(ref _onItemRender, value); }

    /// <summary>Script select callback (page id, selected, index, record).</summary>
    [ScriptHidden]
    public ScriptFunction? onSelectFunc { get => _onSelectFunc; set => Replace(ref _onSelectFunc, value); }

    [ScriptHidden] public ScriptTable? luaData => _luaData;

    [ScriptHidden] public PageItem? leftpage { get; private set; }
    [ScriptHidden] public PageItem? midpage { get; private set; }
    [ScriptHidden] public PageItem? rightpage { get; private set; }

    /// <summary>Record shown by the middle page (0-based).</summary>
    [ScriptHidden] public int _curindex { get; private set; }

    /// <summary>Pages passed during the current drag: forward counts up, backward down.</summary>
    [ScriptHidden] public int movecount { get; private set; }

    /// <summary>Record last reported as selected (0-based), −1 before the first report.</summary>
    [ScriptHidden] public int selectindex { get; private set; } = -1;

    [ScriptHidden] public int records => recordCount;

    private float W => rectTransform.sizeDelta.X;
    private float H => rectTransform.sizeDelta.Y;

    protected override void OnDestroy()
    {
        onItemRender = null;
        onSelectFunc = null;
        _luaData?.Dispose();
        _luaData = null;
        pendingBind = null;
    }

    private static void Replace(ref ScriptFunction? slot, ScriptFunction? value)
    {
        if (ReferenceEquals(slot, value)) return;
        slot?.Dispose();
        slot = value;
    }

    // ---- Records ----

    /// <summary>
    /// Replaces the records (the view holds the table until it is replaced or the view goes). With
    /// <paramref name="breset"/> the pager goes back to the first record; without, it stays on its record.
    /// </summary>
    public void SetDatas(ScriptTable? datalist, bool breset)
    {
        if (breset) _curindex = 0;
        if (!ReferenceEquals(_luaData, datalist)) _luaData?.Dispose();
        _luaData = datalist;
        recordCount = datalist?.Length ?? 0;
        if (datalist is null) return;
        // Fewer records than before must not leave the pager on a record that is gone.
        _curindex = Math.Max(0, Math.Min(_curindex, recordCount - 1));
        var contentRect = content;
        if (contentRect == null) return;
        contentRect.anchorMin = new Vector2(0, 0.5f);
        contentRect.anchorMax = new Vector2(0, 0.5f);
        contentRect.pivot = new Vector2(0, 0.5f);
        contentRect.sizeDelta = new Vector2(W * recordCount, H);
        if (breset) contentRect.anchoredPosition = Vector2.Zero;
        leftpage ??= MakePage(contentRect);
        midpage ??= MakePage(contentRect);
        rightpage ??= MakePage(contentRect);
        pendingBind = null;
        var k = _curindex;
        RenderOneItem(midpage, k);
        RenderOneItem(leftpage, k - 1);
        RenderOneItem(rightpage, k + 1);
        MoveItemByIndex(_curindex);
    }

    private PageItem? MakePage(RectTransform parent)
    {
        if (templatePage == null || templatePage.IsDestroyed) return null;
        var clone = Node.Instantiate(templatePage.Node, parent, worldPositionStays: false);
        clone.Transform.LocalScale = Vector3.One;
        var page = clone.GetComponent<PageItem>()!;
        page.InitItem(this);
        return page;
    }

    /// <summary>Binds <paramref name="page"/> to record <paramref name="i"/> (0-based), or parks it when there is no such record.</summary>
    public void RenderOneItem(PageItem? page, int i)
    {
        if (page == null || page.IsDestroyed) return;
        var inRange = i >= 0 && i < recordCount;
        if (inRange && _onItemRender is not null)
        {
            var record = _luaData!.Get<object>(i + 1);
            try
            {
                _onItemRender.Call(page.m_objid, i + 1, record);
            }
            finally
            {
                (record as ScriptReference)?.Dispose();
            }
        }
        if (inRange)
        {
            page.rectTransform.anchoredPosition3D = new Vector3((i + 0.5f) * W, 0, 0);
            page.cache = false;
            page.SetActive(true);
        }
        else
        {
            page.SetActive(false);
            page.cache = true;
        }
    }

    // ---- Rotation and selection ----

    /// <summary>
    /// Rotates the pages once when the middle page's centre has left the view, re-binding the page that
    /// comes round; true when it rotated. With <paramref name="setselect"/> the selection is reported too.
    /// </summary>
    public bool SetPageItemPos(bool setselect)
    {
        var rotated = false;
        if (content != null && midpage != null)
        {
            var p = content.anchoredPosition.X + midpage.rectTransform.anchoredPosition.X;
            if (p < 0 && _curindex < recordCount - 1)
            {
                RotateForward();
                _curindex++;
                movecount++;
                RenderOneItem(rightpage, _curindex + 1);
                rotated = true;
            }
            else if (p > W && _curindex > 0)
            {
                RotateBackward();
                _curindex--;
                movecount--;
                RenderOneItem(leftpage, _curindex - 1);
                rotated = true;
            }
        }
        if (setselect) SetSelect();
        return rotated;
    }

    private void RotateForward() => (leftpage, midpage, rightpage) = (midpage, rightpage, leftpage);

    private void RotateBackward() => (rightpage, midpage, leftpage) = (midpage, leftpage, rightpage);

    /// <summary>Tells the scripts the middle page is selected and its neighbours are not, once per new record.</summary>
    public void SetSelect()
    {
        if (selectindex == _curindex) return;
        selectindex = _curindex;
        if (_onSelectFunc is null || _luaData is null) return;
        Select(midpage, true, _curindex);
        if (_curindex > 0) Select(leftpage, false, _curindex - 1);
        if (_curindex < recordCount - 1) Select(rightpage, false, _curindex + 1);
    }

    private void Select(PageItem? page, bool selected, int index)
    {
        var record = _luaData!.Get<object>(index + 1);
        try
        {
            _onSelectFunc!.Call(page != null ? page.m_objid : 0, selected, index + 1, record);
        }
        finally
        {
            (record as ScriptReference)?.Dispose();
        }
    }

    private void ShowNeighbours(bool show)
    {
        leftpage?.SetActive(show);
        rightpage?.SetActive(show);
    }

    // ---- Drags ----

    /// <summary>Starts a drag: stops the running slide and shows the neighbouring pages.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        StopContentTweens();
        // A drag counts the pages it passes itself; slides and jumps before it do not count.
        movecount = 0;
        ShowNeighbours(true);
        base.OnBeginDrag(eventData);
    }

    /// <summary>Moves the pages with the finger and updates which one is selected.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        SetPageItemPos(setselect: true);
    }

    /// <summary>Ends the drag by turning at most one page in the flick's direction and sliding that page to the centre.</summary>
    // Begin handling again, not end handling: the pager's own slide replaces any release motion.
    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        HorizontalEndDrag(eventData.delta.X);
    }

    /// <summary>Turns at most one page further in the flick's direction <paramref name="v"/>, then slides the middle page to the centre.</summary>
    public void HorizontalEndDrag(float v)
    {
        RunPendingBind();
        if (v < 0 && movecount <= 0 && _curindex < recordCount - 1)
        {
            RotateForward();
            _curindex++;
            pendingBind = rightpage;
            pendingIndex = _curindex + 1;
        }
        else if (v > 0 && movecount >= 0 && _curindex > 0)
        {
            RotateBackward();
            _curindex--;
            pendingBind = leftpage;
            pendingIndex = _curindex - 1;
        }
        if (content != null && midpage != null)
        {
            StopMovement();
            var target = content.anchoredPosition.X - midpage.calcX();
            udotween.playgameobject(content.Node, SnapSequence)
                .SetTween(content.DoAnchorPosX(target, SlideTime))
                .OnComplete(onSnapEnd);
        }
        movecount = 0;
    }

    private void SnapEnd()
    {
        SetSelect();
        RunPendingBind();
        ShowNeighbours(false);
    }

    // ---- Moving to a record ----

    /// <summary>Slides to record <paramref name="index"/> (0-based); outside the records only the running slide stops.</summary>
    public void MoveItemByIndex(int index)
    {
        StopContentTweens();
        if (index < 0 || index >= recordCount || content == null) return;
        ShowNeighbours(true);
        StopMovement();
        udotween.playgameobject(content.Node, MoveSequence)
            .SetTween(content.DoAnchorPosX(-index * W, SlideTime).OnUpdate(onMoveStep))
            .OnComplete(onMoveEnd);
    }

    private void MoveStep()
    {
        // One rotation per record passed, so a long jump in few frames still ends on its record.
        for (var guard = 0; guard < recordCount && SetPageItemPos(setselect: false); guard++) { }
    }

    private void MoveEnd()
    {
        ShowNeighbours(false);
        SetSelect();
    }

    // A slide cut short still owes the binding it would have done at its end.
    private void StopContentTweens()
    {
        if (content != null) udotween.stopself(content.Node);
        RunPendingBind();
    }

    private void RunPendingBind()
    {
        if (pendingBind is not { } page) return;
        pendingBind = null;
        RenderOneItem(page, pendingIndex);
    }
}
