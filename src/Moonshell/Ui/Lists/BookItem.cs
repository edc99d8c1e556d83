using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// One page of a <see cref="BookView"/> (and the template the pages are cloned from). A horizontal swipe
/// of more than <see cref="SwipeDistance"/> turns the book when its pages may be dragged.
/// </summary>
[ScriptObject]
public sealed class BookItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Pointer travel, in screen pixels, that makes a drag a swipe.</summary>
    public const float SwipeDistance = 80;

    [NonSerialized] public PageMode pageMode;
    [NonSerialized] public BookView? bookView;
    [NonSerialized] public Vector3 _startTouchPos;
    [NonSerialized] public DragDir dragDir;

    private readonly ItemSaveData savedata = new();
    private RectTransform? rect;
    private int _objid = -1;

    [ScriptHidden]
    public RectTransform Rect => rect ??= (RectTransform)Transform;

    /// <summary>The page node's registry id, handed out on first use.</summary>
    [ScriptHidden]
    public int m_objid => _objid >= 0 ? _objid : _objid = GameNode.CheckId(Node);

    /// <summary>Ties the page to its book and tells it which side of the spread it lies on.</summary>
    public void Init(BookView book, PageMode mode)
    {
        bookView = book;
        pageMode = mode;
    }

    /// <summary>Keeps a value on the item under key, for scripts to read back with GetSaveData; it goes with the item.</summary>
    public void SetSaveData(string key, object? obj) => savedata.Set(key, obj);

    /// <summary>The value kept on the item under key; nil when there is none.</summary>
    public object? GetSaveData(string key) => savedata.Get(key);

    [ScriptHidden]
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanSwipe) return;
        _startTouchPos = new Vector3(eventData.position, 0);
    }

    [ScriptHidden]
    public void OnDrag(PointerEventData eventData)
    {
        if (!CanSwipe) return;
        var dx = eventData.position.X - _startTouchPos.X;
        if (dx > SwipeDistance) dragDir = DragDir.Right;
        else if (dx < -SwipeDistance) dragDir = DragDir.Left;
    }

    [ScriptHidden]
    public void OnEndDrag(PointerEventData eventData)
    {
        if (CanSwipe)
        {
            if (dragDir == DragDir.Left && pageMode == PageMode.Right) bookView!.NextPage();
            else if (dragDir == DragDir.Right && pageMode == PageMode.Left) bookView!.LastPage();
        }
        dragDir = DragDir.None;
    }

    private bool CanSwipe => bookView is { canDrag: true } && !bookView.IsDestroyed;

    // Values scripts stored here may be tables or functions held in the script environment.
    protected override void OnDestroy()
    {
        savedata.Clear();
    }
}
