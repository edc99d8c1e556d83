using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// A scrolling grid of any number of script records that keeps only one window of item nodes alive:
/// items are clones of <see cref="minItem"/>, and as the content scrolls the items that leave the
/// window are re-bound to the records that enter it. Scripts fill the items through the create and
/// render callbacks, which receive the item's node id and the 1-based record index.
/// The view handles no drags: it sits beside the scroll area that moves the content (usually on the
/// content node itself, so the items are its children) and only watches where the content is.
/// </summary>
[ScriptObject]
public class TableView : Behaviour
{
    /// <summary>One deferred step of a window refresh.</summary>
    public readonly record struct LoadCfg(int mIndex, int newHeadIdx, int curIdx, bool force);

    private const int Idle = int.MaxValue;
    private const int ResizeDelayFrames = 10;
    private const float ParkX = -10000;

    // ---- Authored settings ----

    /// <summary>
    /// The scroll area whose axis flags follow the attach direction. When none is set, the one that scrolls
    /// <see cref="moveContainer"/> (found upward from it), or else a new one on this node.
    /// </summary>
    public ScrollRect? mScrollComponent;

    /// <summary>The clipping viewport; its size decides how many items are needed.</summary>
    public RectTransform? maskView;

    /// <summary>The scrolled content; its local position is the scroll offset and the items live in it.</summary>
    public RectTransform? moveContainer;

    /// <summary>The template item; its size is the default item size.</summary>
    public TableItem? minItem;

    /// <summary>Shown exactly when there are no records.</summary>
    public Node? emptyTipObject;

    /// <summary>On a first fill, create one item per frame.</summary>
    public bool buseloadani = true;

    public AttachDirDef mAttachDir = AttachDirDef.AttachTop;

    public float mleft, mright, mtop, mbottom;

    /// <summary>Gap between items: x between horizontal neighbours, y between vertical ones.</summary>
    public Vector2 padding;

    /// <summary>Work the column count out from the content's width (height when scrolling sideways).</summary>
    public bool adaptColumn;

    /// <summary>Records per line.</summary>
    public int columnCount = 1;

    // ---- Runtime state ----

    private ScriptFunction? _onItemCreate, _onItemRender, _onItemDispose;
    private ScriptTable? _luadata;
    private readonly List<TableItem> repositionTileList = new();
    private readonly List<int> repositionTileIndexList = new();
    private readonly Queue<(TableItem Item, int Index)> preRender = new();
    private readonly List<float> itemRealDistance = new();
    private readonly List<Vector2> itemRealPosList = new();
    private readonly Queue<LoadCfg> preloadList = new();
    private Vector3 dtmove, beginPosition, currPosition;
    private float beginWidth, beginHeight;
    private int changeTag = Idle;
    private int cloumIndex;
    // Whether the record positions are in scroll order, and for which layout that was worked out.
    private int _positionsVersion;
    private (int Count, int Step, AttachDirDef Dir, int Version) _orderedFor = (-1, 0, default, 0);
    private bool _ordered;
    private bool _editOperate, _created;
    private TweenHandle<Tweener<float>> _jump;

    /// <summary>Forces a viewport-change recalculation at the next frame.</summary>
    [NonSerialized] public bool bChangedVal;

    /// <summary>Host-side create callback (item id, 1-based index), called after the script one.</summary>
    [ScriptHidden]
    public Action<int, int>? ItemCreated { get; set; }

    /// <summary>Host-side render callback (item id, 1-based index, record), called after the script one; the record is released after the call.</summary>
    [ScriptHidden]
    public Action<int, int, ScriptTable>? ItemRendered { get; set; }

    /// <summary>Script create callback (item id, index). Setting it releases the one it replaces.</summary>
    [ScriptHidden]
    public ScriptFunction? onItemCreate { get => _onItemCreate; set => Replace(ref _onItemCreate, value); }

    /// <summary>Script render callback (item id, index, record).</summary>
    [ScriptHidden]
    public ScriptFunction? onItemRender { get => _onItemRender; set => Replace(ref _onItemRender, value); }

    /// <summary>Held for the scripts and released with the view; never called.</summary>
    [ScriptHidden]
    public ScriptFunction? onItemDispose { get => _onItemDispose; set => Replace(ref _onItemDispose, value); }

    [ScriptHidden] public int recordCount { get; private set; }

    /// <summary>The head line's first record index, negated (0 or below).</summary>
    [ScriptHidden] public int curHeadIndex { get; private set; }

    [ScriptHidden] public int lastHeadIndex { get; private set; }

    /// <summary>First record index of the bound window.</summary>
    [ScriptHidden] public int currFirstIndex { get; private set; }

    /// <summary>(0, 0, template width, template height).</summary>
    [ScriptHidden] public Rect minRect { get; private set; }

    /// <summary>Window size: pooled items and records bound at once.</summary>
    [ScriptHidden] public int showItemCount { get; private set; } = 5;

    /// <summary>Pending renders carried out per frame.</summary>
    [ScriptHidden] public float renderPerFrames { get; private set; } = 1;

    [ScriptHidden] public ScriptTable? luadata => _luadata;

    [ScriptHidden] public IReadOnlyList<TableItem> pool => repositionTileList;

    /// <summary>Per pool slot, the record index it shows (−1 when free).</summary>
    [ScriptHidden] public IReadOnlyList<int> poolIndexes => repositionTileIndexList;

    /// <summary>Per record, its item's local position in the content.</summary>
    [ScriptHidden] public IReadOnlyList<Vector2> itemPositions => itemRealPosList;

    /// <summary>Per record, its extent along the scroll direction.</summary>
    [ScriptHidden] public IReadOnlyList<float> itemExtents => itemRealDistance;

    [ScriptHidden] public int pendingRenderCount => preRender.Count;

    [ScriptHidden] public int pendingCreateCount => preloadList.Count;

    /// <summary>Edit-operate mode: records dropped, and viewport changes re-lay out without re-binding.</summary>
    [ScriptHidden]
    public bool bEditOperate
    {
        get => _editOperate;
        set
        {
            _editOperate = value;
            if (!value) return;
            ReleaseRecords();
            preRender.Clear();
        }
    }

    private bool Vertical => mAttachDir is AttachDirDef.AttachTop or AttachDirDef.AttachBottom;

    // Items live in the content so that they move with it.
    private Transform ItemParent => moveContainer != null ? moveContainer : Transform;

    // ---- Lifecycle ----

    protected override void Awake() => Create();

    protected override void Start()
    {
        Create();
        if (maskView == null || moveContainer == null)
            zxlogger.logerrorformat("TableView \"{0}\" needs its maskView and moveContainer; it shows nothing without them.", Node.Name);
        if (maskView != null)
        {
            var size = maskView.rect;
            beginWidth = size.Width;
            beginHeight = size.Height;
        }
        ReCalculate();
        DoScroll(0, force: true);
    }

    // Views built in code get their parts after being added: what Awake could not do, Start does.
    private void Create()
    {
        if (_created || moveContainer == null) return;
        _created = true;
        mScrollComponent ??= ScrollAreaOf(moveContainer) ?? OwnScrollArea();
        if (mScrollComponent != null && mScrollComponent.content == null) mScrollComponent.content = moveContainer;
        if (minItem != null) minItem.Node.SetActive(false);
        // The rest position is where the content sits once anchored to its edge.
        ChangeScrollDir();
        beginPosition = moveContainer.LocalPosition;
    }

    private static ScrollRect? ScrollAreaOf(Transform content)
    {
        for (var t = content.Parent; t != null; t = t.Parent)
            if (t.GetComponent<ScrollRect>() is { } scroll && scroll.content == content) return scroll;
        return null;
    }

    // A view placed beside its viewport rather than on its content gets the scroll area it needs; on the
    // content itself one would move its own node, so such a view follows whatever moves the content.
    private ScrollRect? OwnScrollArea()
    {
        if (moveContainer == Transform) return null;
        var scroll = Node.GetComponent<ScrollRect>() ?? Node.AddComponent<ScrollRect>();
        scroll.content ??= moveContainer;
        scroll.viewport ??= maskView;
        return scroll;
    }

    protected override void Update()
    {
        if (preloadList.Count > 0)
        {
            var cfg = preloadList.Dequeue();
            PreRefresh(cfg.mIndex, cfg.newHeadIdx, cfg.curIdx, cfg.force);
            return;
        }
        if (maskView != null)
        {
            var size = maskView.rect;
            if (bChangedVal || MathF.Abs(beginWidth - size.Width) > 1 || MathF.Abs(beginHeight - size.Height) > 1)
            {
                bChangedVal = false;
                beginWidth = size.Width;
                beginHeight = size.Height;
                changeTag = Math.Min(changeTag, ResizeDelayFrames);
            }
        }
        changeTag--;
        if (changeTag <= 0)
        {
            changeTag = Idle;
            ReCalculate();
            if (!_editOperate) DoScroll(currFirstIndex, force: true);
        }
        if (_luadata is null || moveContainer == null) return;
        currPosition = moveContainer.LocalPosition;
        dtmove = beginPosition - currPosition;
        cloumIndex = FindHeadLine();
        curHeadIndex = -cloumIndex;
        if (curHeadIndex <= 0 && curHeadIndex != lastHeadIndex) DoScroll(-curHeadIndex, force: false);
        lastHeadIndex = curHeadIndex;
    }

    /// <summary>The first record of the last line whose position has passed the scroll offset.</summary>
    private int FindHeadLine()
    {
        var step = Math.Max(1, columnCount);
        var lines = (itemRealPosList.Count + step - 1) / step;
        if (!HeadLinesOrdered(step)) return FindHeadLineByScan(step, lines);
        // Lines run along the scroll direction, so the passed ones are a prefix: find where it ends.
        int lo = 0, hi = lines;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Passed(itemRealPosList[mid * step])) lo = mid + 1;
            else hi = mid;
        }
        return lo == 0 ? 0 : (lo - 1) * step;
    }

    // Records may give their own extents, negative ones included, so the order is checked, not assumed.
    private int FindHeadLineByScan(int step, int lines)
    {
        var head = 0;
        for (var line = 0; line < lines; line++)
            if (Passed(itemRealPosList[line * step])) head = line * step;
        return head;
    }

    private bool Passed(Vector2 p) => mAttachDir switch
    {
        AttachDirDef.AttachTop => p.Y >= dtmove.Y,
        AttachDirDef.AttachBottom => p.Y <= dtmove.Y,
        AttachDirDef.AttachLeft => p.X <= dtmove.X,
        _ => p.X >= dtmove.X,
    };

    /// <summary>Whether every line starts no earlier along the scroll direction than the one before it.</summary>
    private bool HeadLinesOrdered(int step)
    {
        if (_orderedFor == (itemRealPosList.Count, step, mAttachDir, _positionsVersion)) return _ordered;
        _orderedFor = (itemRealPosList.Count, step, mAttachDir, _positionsVersion);
        _ordered = true;
        for (var a = step; a < itemRealPosList.Count && _ordered; a += step)
        {
            Vector2 before = itemRealPosList[a - step], p = itemRealPosList[a];
            // Written so that a NaN position counts as out of order.
            _ordered = mAttachDir switch
            {
                AttachDirDef.AttachTop => p.Y <= before.Y,
                AttachDirDef.AttachBottom => p.Y >= before.Y,
                AttachDirDef.AttachLeft => p.X >= before.X,
                _ => p.X <= before.X,
            };
        }
        return _ordered;
    }

    protected override void LateUpdate()
    {
        if (preRender.Count > 0) RenderItem();
    }

    protected override void OnDestroy()
    {
        _jump.Kill();
        onItemCreate = null;
        onItemRender = null;
        onItemDispose = null;
        ItemCreated = null;
        ItemRendered = null;
        ReleaseRecords();
        preRender.Clear();
        preloadList.Clear();
    }

    private static void Replace(ref ScriptFunction? slot, ScriptFunction? value)
    {
        if (ReferenceEquals(slot, value)) return;
        slot?.Dispose();
        slot = value;
    }

    private void ReleaseRecords()
    {
        _luadata?.Dispose();
        _luadata = null;
    }

    // ---- Records ----

    /// <summary>
    /// Replaces the records. The view takes the table over and releases it when it is replaced or the view dies.
    /// With <paramref name="breset"/> the list goes back to its start; without, the content stays put.
    /// </summary>
    public void SetDatas(ScriptTable? datalist, bool breset)
    {
        var n = datalist?.Length ?? 0;
        if (breset)
        {
            currFirstIndex = 0;
            if (moveContainer != null)
            {
                _jump.Kill();
                mScrollComponent?.StopMovement();
                moveContainer.LocalPosition = beginPosition;
            }
        }
        else if (n < currFirstIndex + showItemCount)
        {
            currFirstIndex = Math.Max(0, n - showItemCount);
        }
        if (!ReferenceEquals(_luadata, datalist)) _luadata?.Dispose();
        _luadata = datalist;
        if (datalist is null) return;
        ClearAll();
        CalcPage(n);
        if (!CheckShowEmpty()) DoScroll(currFirstIndex, force: true);
    }

    /// <summary>Re-binds the current window, so that changed records show.</summary>
    public void RefreshDatas() => DoScroll(currFirstIndex, force: true);

    /// <summary>The record at the 0-based <paramref name="index"/>, or nil.</summary>
    public object? GetOneData(int index)
    {
        if (index < 0 || _luadata is null) return null;
        var n = _luadata.Length;
        return n == 0 || index >= n ? null : _luadata.Get<object>(index + 1);
    }

    /// <summary>The 0-based record index that <paramref name="item"/> shows; −1 when it is free or not pooled here.</summary>
    public int GetIndex(TableItem? item)
    {
        var slot = item is null ? -1 : repositionTileList.IndexOf(item);
        return slot < 0 ? -1 : repositionTileIndexList[slot];
    }

    /// <summary>Makes every pooled item receive the create handler again before its next render.</summary>
    public void ClearItemCreateFlag()
    {
        foreach (var item in repositionTileList) item.m_createtag = false;
    }

    /// <summary>Shows the empty-list hint exactly when there are no records; returns whether there are none.</summary>
    public bool CheckShowEmpty()
    {
        var empty = recordCount <= 0;
        if (emptyTipObject != null && !emptyTipObject.IsDestroyed) emptyTipObject.SetActive(empty);
        return empty;
    }

    /// <summary>Parks every pooled item and marks every slot free.</summary>
    public void ClearAll()
    {
        for (var slot = 0; slot < repositionTileList.Count; slot++)
        {
            DoPreRender(repositionTileList[slot], slot);
            repositionTileIndexList[slot] = -1;
        }
        lastHeadIndex = 0;
    }

    // ---- Jump ----

    /// <summary>Scrolls, animated, so that the 0-based record <paramref name="newHead"/> comes to the start of the view.</summary>
    public void ScrollToIndex(int newHead, float timeratio)
    {
        var n = itemRealPosList.Count;
        if (n <= 0 || moveContainer == null || maskView == null) return;
        var i = Math.Clamp(newHead, 0, n - 1);
        var p = itemRealPosList[i];
        var e = itemRealDistance[i];
        var view = maskView.rect;
        var size = moveContainer.sizeDelta;
        float spanY = size.Y - view.Height, spanX = size.X - view.Width;
        var local = moveContainer.LocalPosition;
        float current, target;
        bool alongY;
        if (spanY > 0 && mAttachDir == AttachDirDef.AttachTop)
        {
            (alongY, current) = (true, local.Y);
            target = Math.Clamp(-p.Y - e / 2 - mtop - padding.Y, 0, spanY);
        }
        else if (spanY > 0 && mAttachDir == AttachDirDef.AttachBottom)
        {
            (alongY, current) = (true, local.Y);
            target = Math.Clamp(mbottom + padding.Y + e / 2 - p.Y, -spanY, 0);
        }
        else if (spanX > 0 && mAttachDir == AttachDirDef.AttachRight)
        {
            (alongY, current) = (false, local.X);
            target = Math.Clamp(-p.X - e / 2 - mright - padding.X, 0, spanX);
        }
        else if (spanX > 0 && mAttachDir == AttachDirDef.AttachLeft)
        {
            (alongY, current) = (false, local.X);
            target = Math.Clamp(mleft + padding.X + e / 2 - p.X, -spanX, 0);
        }
        else return;

        var duration = JumpDuration(current, target, timeratio);
        // A newer jump replaces the one still running; the content's own drift stops.
        _jump.Kill();
        mScrollComponent?.StopMovement();
        var tween = alongY
            ? moveContainer.DoLocalMoveY(target, duration, snapping: true)
            : moveContainer.DoLocalMoveX(target, duration, snapping: true);
        _jump = tween.ToHandle();
    }

    /// <summary>A millisecond per unit of distance, between 0.1 and 0.5 s, scaled by <paramref name="timeratio"/>.</summary>
    [ScriptHidden]
    public static float JumpDuration(float from, float to, float timeratio) =>
        Math.Clamp(MathF.Abs(from - to) * 0.001f, 0.1f, 0.5f) * timeratio;

    // ---- Recalculation ----

    /// <summary>Scroll direction, columns, item bounds, window size and, with records, the layout.</summary>
    public void ReCalculate()
    {
        ChangeScrollDir();
        CalcColumn();
        CalcBounds();
        CalcShowItem();
        if (_luadata is not null) CalcPage(_luadata.Length);
    }

    /// <summary>Sets pivots and anchors of viewport and content for the attach direction, and which way the scroll area moves.</summary>
    public void ChangeScrollDir()
    {
        if (moveContainer != null)
        {
            var (viewPivot, anchorMin, anchorMax, contentPivot) = mAttachDir switch
            {
                AttachDirDef.AttachTop => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1)),
                AttachDirDef.AttachBottom => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0)),
                AttachDirDef.AttachLeft => (new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1)),
                _ => (new Vector2(1, 1), new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 1)),
            };
            if (maskView != null) maskView.pivot = viewPivot;
            moveContainer.SetGeometry(anchorMin, anchorMax, contentPivot, Vector2.Zero);
        }
        if (mScrollComponent != null)
        {
            mScrollComponent.horizontal = !Vertical;
            mScrollComponent.vertical = Vertical;
        }
    }

    /// <summary>With adaptColumn on, works out how many records fit side by side across the content.</summary>
    public void CalcColumn()
    {
        if (!adaptColumn || minItem == null || moveContainer == null) return;
        var content = moveContainer.rect;
        var item = minItem.rectTransform.rect;
        var n = Vertical
            ? (content.Width - mleft - mright) / (item.Width + padding.X)
            : (content.Height - mtop - mbottom) / (item.Height + padding.Y);
        var whole = float.IsFinite(n) ? (int)Math.Clamp(MathF.Truncate(n), int.MinValue, int.MaxValue) : 1;
        columnCount = whole < 2 ? 1 : whole > 19 ? 20 : whole;
    }

    /// <summary>Takes the item size from the template item.</summary>
    public void CalcBounds()
    {
        if (minItem == null || minItem.IsDestroyed) return;
        var size = minItem.rectTransform.sizeDelta;
        minRect = new Rect(0, 0, size.X, size.Y);
    }

    /// <summary>Works out how many items the viewport needs at once, and so how many the pool holds.</summary>
    public void CalcShowItem()
    {
        if (maskView == null) return;
        var view = maskView.rect;
        float e = Vertical ? view.Height : view.Width;
        float s = Vertical ? minRect.Height : minRect.Width;
        float g = Vertical ? padding.Y : padding.X;
        // A zero line pitch would ask for endless lines: count the view as one line then.
        var lines = s + g > 0 ? (int)MathF.Ceiling(e / (s + g)) : 1;
        showItemCount = Math.Max(1, columnCount) * (lines + 2);
        renderPerFrames = showItemCount;
    }

    /// <summary>Extents and positions of every record, and the content's scrollable size.</summary>
    public void CalcPage(int totalItemCount)
    {
        if (moveContainer == null) return;
        recordCount = totalItemCount;
        var columns = Math.Max(1, columnCount);
        float fallback = Vertical ? minRect.Height : minRect.Width;
        itemRealDistance.Clear();
        itemRealPosList.Clear();
        _positionsVersion++;
        for (var i = 0; i < totalItemCount; i++) itemRealDistance.Add(RecordExtent(i, fallback));

        float last = 0, lastExtent = 0, total = 0;
        for (var start = 0; start < totalItemCount; start += columns)
        {
            var end = Math.Min(start + columns, totalItemCount);
            float lineExtent = 0;
            for (var i = start; i < end; i++) lineExtent = Math.Max(lineExtent, itemRealDistance[i]);
            for (var i = start; i < end; i++) itemRealPosList.Add(ReCalcItem(i, last, lastExtent, lineExtent));
            var tail = itemRealPosList[end - 1];
            last = Vertical ? tail.Y : tail.X;
            total += lineExtent;
            lastExtent = lineExtent;
        }

        var lines = (totalItemCount + columns - 1) / columns;
        var size = moveContainer.sizeDelta;
        moveContainer.sizeDelta = Vertical
            ? new Vector2(size.X, mtop + mbottom + total + padding.Y * lines)
            : new Vector2(mleft + mright + total + padding.X * lines, size.Y);
    }

    private float RecordExtent(int index, float fallback)
    {
        if (RecordAt(index) is not { } record) return fallback;
        using (record)
        {
            return record.Get<object>("itemdistance") switch
            {
                long l => l,
                double d => (float)d,
                _ => fallback,
            };
        }
    }

    /// <summary>Record <paramref name="index"/> (0-based) when it is a table; the caller releases it.</summary>
    private ScriptTable? RecordAt(int index)
    {
        var value = _luadata?.Get<object>(index + 1);
        if (value is ScriptTable table) return table;
        (value as ScriptReference)?.Dispose();
        return null;
    }

    /// <summary>The centre of record <paramref name="curIndex"/> in the content, given the line before it.</summary>
    [ScriptHidden]
    public Vector2 ReCalcItem(int curIndex, float lastPosTag, float lastDistance, float curDistance)
    {
        var columns = Math.Max(1, columnCount);
        var c = curIndex % columns;
        var firstLine = curIndex < columns;
        float w = minRect.Width, h = minRect.Height, gx = padding.X, gy = padding.Y;
        var a = lastDistance / 2 + curDistance / 2;
        float across = Vertical
            ? mleft - mright + gx + (w + gx) * c + w / 2
            : mbottom - mtop - gy - (h + gy) * c - h / 2;
        return mAttachDir switch
        {
            AttachDirDef.AttachTop => new Vector2(across, lastPosTag - gy - a - (firstLine ? mtop : 0)),
            AttachDirDef.AttachBottom => new Vector2(across, lastPosTag + gy + a + (firstLine ? mbottom : 0)),
            AttachDirDef.AttachLeft => new Vector2(lastPosTag + gx + a + (firstLine ? mleft : 0), across),
            _ => new Vector2(lastPosTag - gx - a - (firstLine ? mright : 0), across),
        };
    }

    // ---- Window refresh ----

    /// <summary>Binds the records [newHead, newHead + window) to pool items; without <paramref name="force"/> only what changed.</summary>
    public void DoScroll(int newHead, bool force)
    {
        preloadList.Clear();
        var h = newHead < 0 ? 0 : Math.Min(newHead, recordCount);
        if (h == currFirstIndex && !force) return;
        var cur = currFirstIndex;
        var deferring = false;
        for (var index = h; index < h + showItemCount; index++)
        {
            if (deferring) preloadList.Enqueue(new LoadCfg(index, h, cur, force));
            else deferring = PreRefresh(index, h, cur, force) && buseloadani;
        }
        currFirstIndex = h;
    }

    /// <summary>Grows the pool when it may, then binds <paramref name="index"/> to the item it takes over; true when an item was created.</summary>
    public bool PreRefresh(int index, int newHeadIdx, int curIdx, bool force)
    {
        var created = false;
        if (repositionTileList.Count < showItemCount && repositionTileList.Count < recordCount && minItem != null && !minItem.IsDestroyed)
        {
            var clone = Node.Instantiate(minItem.Node, ItemParent, worldPositionStays: false);
            var item = clone.GetComponent<TableItem>()!;
            repositionTileList.Add(item);
            repositionTileIndexList.Add(-1);
            clone.SetActive(true);
            created = true;
        }
        if (!force && index >= curIdx && index < curIdx + showItemCount) return created;

        // Records leaving the window hand their items over in reverse order of those entering it.
        var victim = newHeadIdx == curIdx ? index : newHeadIdx + curIdx + showItemCount - 1 - index;
        var slot = repositionTileIndexList.IndexOf(victim);
        if (slot < 0) slot = repositionTileIndexList.IndexOf(-1);
        if (slot < 0) return created;
        GetItemAndSetPreRender(slot, index);
        return created;
    }

    /// <summary>Gives pool slot <paramref name="curIdx"/> the record <paramref name="newIdx"/> and queues its render.</summary>
    public void GetItemAndSetPreRender(int curIdx, int newIdx)
    {
        repositionTileIndexList[curIdx] = newIdx;
        var item = repositionTileList[curIdx];
        preRender.Enqueue((item, newIdx));
        DoPreRender(item, newIdx);
    }

    /// <summary>Parks the item out of sight until its render.</summary>
    public void DoPreRender(TableItem temitem, int index)
    {
        temitem.Node.Name = "peritem";
        var z = temitem.Transform.LocalPosition.Z;
        temitem.Transform.LocalPosition = new Vector3(ParkX, index * 1000f + 1000f, z);
    }

    /// <summary>Carries out up to <see cref="renderPerFrames"/> pending renders now.</summary>
    public void RenderItem()
    {
        var times = (int)MathF.Ceiling(renderPerFrames);
        for (var i = 0; i < times && preRender.Count > 0; i++) DoRender();
    }

    /// <summary>Places the next pending item at its record and sends its callbacks.</summary>
    public void DoRender()
    {
        if (preRender.Count == 0) return;
        var (item, index) = preRender.Dequeue();
        if (index + 1 > recordCount || item.IsDestroyed) return;
        SetItemPosition(item.Transform, index);
        if (RecordAt(index) is not { } record) return;
        using (record)
        {
            var id = item.m_objid;
            if (!item.m_createtag)
            {
                item.m_createtag = true;
                _onItemCreate?.Call(id, index + 1);
                ItemCreated?.Invoke(id, index + 1);
            }
            _onItemRender?.Call(id, index + 1, record);
            ItemRendered?.Invoke(id, index + 1, record);
        }
    }

    /// <summary>Moves <paramref name="temTrans"/> into the content at record <paramref name="index"/>'s position.</summary>
    public void SetItemPosition(Transform temTrans, int index)
    {
        var parent = ItemParent;
        if (temTrans.Parent != parent) temTrans.SetParent(parent, worldPositionStays: false);
        var p = itemRealPosList[index];
        temTrans.LocalPosition = new Vector3(p.X, p.Y, 0);
    }
}
