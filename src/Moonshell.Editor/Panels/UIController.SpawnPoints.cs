/*
 * Turns a cell's spawn points, monster kinds and object states into rows of controls, and writes
 * edits straight back into the data objects the rows show. StartSpawnPanel finds the nodes and
 * binds the fixed buttons, so it has to run first. SetMonsterPoints and SetCellObjState then fill
 * the rows, whose handlers capture their data object. Spawn point and state rows are hidden and
 * rebound for reuse, while monster kind rows are destroyed and cloned anew. ShowCopywnd and
 * ShowCopyCellItemwnd give delete, copy and paste actions to one shared window, which afterwards
 * refreshes the board cell and the layout.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Panels;

/// <summary>
/// The cell panel's lists: spawn points (items reused from a cache, in their order on screen) with their
/// monster kinds, the object states of an object cell, and the copy and input windows that edit them.
/// </summary>
public static partial class UIController
{
    private const float RowGap = 4;

    public static Node? wavePrefab;
    public static Node? monsterPrefab;
    /// <summary>
    /// Rows that currently stand for a spawn point. Folding the list hides them but leaves them
    /// here, so membership means "in use", not "visible".
    /// </summary>
    public static List<Node> waveItemActives = new();
    /// <summary>
    /// Hidden rows free for reuse. They stay children of cellRoot and keep their sibling index,
    /// which GetOneCache relies on.
    /// </summary>
    public static List<Node> waveItemCaches = new();
    /// <summary>
    /// State rows by position: row i shows state i of the cell, and rows beyond the state count are
    /// only hidden.
    /// </summary>
    private static List<Node> objstatelist = new();
    /// <summary>
    /// Shared by the spawn, monster kind, type and state copy buttons. Its own buttons are rebound
    /// at each opening, so they act on the target opened last.
    /// </summary>
    public static Node? copywnd;
    public static Node? inputwnd;

    /// <summary>
    /// Needs cellRoot and addwave to be set already: OnClick binds nothing when its root is null,
    /// and cellRoot is read once here.
    /// </summary>
    private static void StartSpawnPanel(Node? rootui)
    {
        wavePrefab = GetChild(rootui, "right/sv/v/wave");
        monsterPrefab = GetChild(rootui, "right/sv/v/monster");
        copywnd = GetChild(rootui, "mid/copywnd");
        inputwnd = GetChild(rootui, "mid/inputwnd");
        waveItemActives = new List<Node>();
        waveItemCaches = new List<Node>();
        objstatelist = new List<Node>();
        Node? c = cellRoot;

        OnClick(c, "monup/btn_flod", () =>
        {
            bool wasShown = addwave?.ActiveSelf ?? false;
            addwave?.SetActive(!wasShown);
            foreach (Node item in waveItemActives)
                item.SetActive(!wasShown);
            Show(c, "monup/btn_flod/off", wasShown);
            Show(c, "monup/btn_flod/on", !wasShown);
            LayOutCellPanel();
        });
        OnClick(c, "monup/btn_copy", () => ShowCopywnd(0, null));
        OnClick(c, "celltype/btn_copy", () => ShowCopywnd(3, null));
        OnClick(addwave, "btn_add", () =>
        {
            // The new point goes to the first selected cell only, so an empty selection has to
            // stop here before index 0 is read.
            if (Editor.nowCell.Count == 0)
                return;
            CellProp first = Editor.nowCell[0];
            var point = new MonsterPoint();
            first.monsterPoints.Add(point);
            AddWaveItem(point);
            // The point is already in the cell's list by now, so the redrawn board cell takes it
            // into account.
            Editor.RefCell(first.Box);
            LayOutCellPanel();
            Status = "已添加刷怪点";
        });
        // An empty path makes GetChild return the root itself, so this binds the button on the
        // window's own node and not on a child.
        OnClick(copywnd, "", () => copywnd?.SetActive(false));
        OnClick(inputwnd, "wnd/btn_close", () => inputwnd?.SetActive(false));
    }

    /// <summary>
    /// Frees all rows first and then takes one per point, so a shorter list leaves the surplus rows
    /// hidden. Rows are not positioned here; that takes a later LayOutCellPanel.
    /// </summary>
    public static void SetMonsterPoints(List<MonsterPoint> mons)
    {
        CacheAllWaveItem();
        foreach (MonsterPoint mon in mons)
            AddWaveItem(mon);
    }

    public static Node? AddWaveItem(MonsterPoint mon)
    {
        Node? item = GetOneWaveItem();
        if (item is not null)
            SetWaveItemInfo(item, mon);
        return item;
    }

    public static Node? GetOneWaveItem() => waveItemCaches.Count == 0 ? CreateItem() : GetOneCache();

    /// <summary>A new spawn point item just before the add row.</summary>
    public static Node? CreateItem()
    {
        Node? item = AddChild(wavePrefab, cellRoot);
        if (item is null)
            return null;
        if (addwave is not null)
            item.Transform.SetSiblingIndex(addwave.Transform.GetSiblingIndex());
        // Added before ActiveWaveItem runs, whose Contains check then keeps the row from being
        // listed twice.
        waveItemActives.Add(item);
        ActiveWaveItem(item);
        return item;
    }

    /// <summary>The cached item highest on screen, shown again.</summary>
    public static Node GetOneCache()
    {
        // The lowest sibling index wins, not the oldest entry: with cached rows at indexes 5, 3
        // and 4, the row at 3 is taken. After all rows have been cached, refilling thus runs from
        // top to bottom in list order.
        Node first = waveItemCaches[0];
        foreach (Node item in waveItemCaches)
        {
            if (item.Transform.GetSiblingIndex() < first.Transform.GetSiblingIndex())
                first = item;
        }
        // This removes the row from waveItemCaches, so it must wait until the loop over that list
        // has ended.
        ActiveWaveItem(first);
        return first;
    }

    public static void CacheWaveItem(Node item)
    {
        item.SetActive(false);
        waveItemActives.Remove(item);
        if (!waveItemCaches.Contains(item))
            waveItemCaches.Add(item);
    }

    public static void CacheAllWaveItem()
    {
        // Iterates over a copy because CacheWaveItem removes from waveItemActives, and changing a
        // list during its own foreach throws.
        foreach (Node item in waveItemActives.ToList())
            CacheWaveItem(item);
    }

    public static void ActiveWaveItem(Node item)
    {
        item.SetActive(true);
        waveItemCaches.Remove(item);
        if (!waveItemActives.Contains(item))
            waveItemActives.Add(item);
    }

    /// <summary>
    /// Fills a new or reused row and points its handlers at mon. OnClick drops the earlier
    /// listeners, so a reused row's buttons no longer act on the point it showed before. The row's
    /// folded or open state is left as it was.
    /// </summary>
    public static void SetWaveItemInfo(Node item, MonsterPoint mon)
    {
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        SetInputText(item, "title/input", Number(mon.waveidx));
        SetInputText(item, "param/factor/input", Number(mon.factor));
        SetInputText(item, "param/start/input", Number(mon.startTime));
        SetInputText(item, "param/end/input", Number(mon.endTime));
        SetInputText(item, "param/path/input", Number(mon.pathid));

        Node? list = GetChild(item, "param/sv/v/c");
        List<Node> kinds = GetChildren(list, "");
        // Stops before the last child, which is the add row: AddMonsterItem inserts kinds in front
        // of it. With two kinds and the add row, indexes 0 and 1 are destroyed and 2 stays. An
        // empty list skips the loop.
        for (int i = 0; i < kinds.Count - 1; i++)
            EngineObject.DestroyImmediate(kinds[i]);
        foreach (MonsterProp prop in mon.monsterProps)
            AddMonsterItem(list, mon, prop);
        StackChildren(list, 0);

        BindFold(item, "title/btn_flod", 30, 275, LayOutCellPanel);
        OnClick(item, "title/btn_copy", () => ShowCopywnd(1, (mon, item)));
        OnClick(list, "addmonster/btn_add", () =>
        {
            var prop = new MonsterProp();
            mon.monsterProps.Add(prop);
            AddMonsterItem(list, mon, prop);
            StackChildren(list, 0);
        });
        AddIntListener(item, "title/input", n => mon.waveidx = n);
        AddIntListener(item, "param/factor/input", n => mon.factor = n);
        AddIntListener(item, "param/start/input", n => mon.startTime = n);
        AddIntListener(item, "param/end/input", n => mon.endTime = n);
        AddIntListener(item, "param/path/input", n => mon.pathid = n);
    }

    /// <summary>A monster kind item just before the list's add row.</summary>
    public static Node? AddMonsterItem(Node? root, MonsterPoint point, MonsterProp prop)
    {
        Node? item = AddChild(monsterPrefab, root);
        if (item is null)
            return null;
        // Taking the add row's index keeps that row last, which the clearing loop in
        // SetWaveItemInfo depends on.
        Node? add = GetChild(root, "addmonster");
        if (add is not null)
            item.Transform.SetSiblingIndex(add.Transform.GetSiblingIndex());
        SetMonsterItemInfo(item, point, prop);
        return item;
    }

    public static void SetMonsterItemInfo(Node item, MonsterPoint point, MonsterProp prop)
    {
        SetText(item, "title/name", prop.name);
        SetInputText(item, "param/type/input", prop.monsterId.ToString(CultureInfo.InvariantCulture));
        SetInputText(item, "param/num/input", prop.num.ToString(CultureInfo.InvariantCulture));
        SetInputText(item, "param/intval/input", prop.interval.ToString(CultureInfo.InvariantCulture));
        // The parent is looked up at click time, and folding a kind restacks only the list it sits
        // in, not the whole cell panel.
        BindFold(item, "title/btn_flod", 25, 90, () => StackChildren(item.Transform.Parent?.Node, 0));
        OnClick(item, "title/btn_copy", () => ShowCopywnd(2, (item, point, prop)));
        OnClick(item, "title/btn_name", () => ShowInputWnd(GetChild(item, "title/name"), prop));
        AddIntListener(item, "param/type/input", n => prop.monsterId = n);
        AddIntListener(item, "param/num/input", n => prop.num = n);
        AddIntListener(item, "param/intval/input", n => prop.interval = n);
    }

    /// <summary>The object states of an object cell, one reused item per state.</summary>
    public static void SetCellObjState(CellObj cellobjdata)
    {
        Node? obj = GetChild(cellRoot, "cellparam/obj");
        Node? template = GetChild(obj, "stateprefab");
        Node? list = GetChild(obj, "sv/v/c");
        // Everything is hidden first and only rows with a state are shown again: with three rows
        // and two states, the third stays hidden and StackChildren skips it.
        foreach (Node item in objstatelist)
            item.SetActive(false);
        List<CellObj.ObjState> states = cellobjdata.ObjStateDataList;
        for (int i = 0; i < states.Count; i++)
        {
            // Rows are created strictly in order, so a new one is appended at exactly index i and
            // the pairing of row and state holds.
            Node? item = i < objstatelist.Count ? objstatelist[i] : NewStateItem(template, list);
            if (item is null)
                return;
            item.SetActive(true);
            BindState(item, cellobjdata, i);
        }
        StackChildren(list, 0);
    }

    private static Node? NewStateItem(Node? template, Node? list)
    {
        Node? item = AddChild(template, list);
        if (item is null)
            return null;
        // A new row starts open, and its marks must agree with that because BindFold flips from
        // the visibility of "param".
        Show(item, "state/btn_flod/on", true);
        Show(item, "state/btn_flod/off", false);
        Show(item, "param", true);
        objstatelist.Add(item);
        return item;
    }

    private static void BindState(Node item, CellObj cellobjdata, int index)
    {
        // The handlers below capture this state object and not the index, which goes stale once an
        // earlier state is removed.
        CellObj.ObjState state = cellobjdata.ObjStateDataList[index];
        SetInputText(item, "state/input", state.typename);
        SetInputText(item, "param/objid/input", state.modelid.ToString(CultureInfo.InvariantCulture));
        SetInputText(item, "param/offset/input", state.offpram);
        SetInputText(item, "param/rotate/input", state.rotpram);
        SetInputText(item, "param/param1/input", state.pram1);
        SetInputText(item, "param/param2/input", state.pram2);
        SetInputText(item, "param/param3/input", state.pram3);
        AddIntListener(item, "param/objid/input", n => state.modelid = n);
        AddInputListener(item, "state/input", text => state.typename = text);
        // Only text with exactly three comma-separated parts is stored: "1,0,2" replaces the
        // value, while "1,2" leaves the state's old one. The rotation below follows the same rule.
        AddInputListener(item, "param/offset/input", text =>
        {
            if (text.Split(',').Length == 3)
                state.offpram = text;
        });
        AddInputListener(item, "param/rotate/input", text =>
        {
            if (text.Split(',').Length == 3)
                state.rotpram = text;
        });
        AddInputListener(item, "param/param1/input", text => state.pram1 = text);
        AddInputListener(item, "param/param2/input", text => state.pram2 = text);
        AddInputListener(item, "param/param3/input", text => state.pram3 = text);
        BindFold(item, "state/btn_flod", 26, 200, () => StackChildren(item.Transform.Parent?.Node, 0));
        OnClick(item, "state/btn_copy", () => ShowCopyCellItemwnd(
            () =>
            {
                item.SetActive(false);
                cellobjdata.ObjStateDataList.Remove(state);
                SetCellObjState(cellobjdata);
            },
            () => CopyTool.CopyCellObjitem(state),
            () =>
            {
                // The position is looked up when paste is clicked. A state no longer in the list
                // gives -1 and nothing is pasted.
                int at = cellobjdata.ObjStateDataList.IndexOf(state);
                if (at < 0)
                    return;
                CopyTool.PasteCellObjitem(cellobjdata.ObjStateDataList, at);
                SetCellObjState(cellobjdata);
            }));
    }

    /// <summary>
    /// The copy window at the mouse for the first selected cell's spawn points (0), one spawn point (1), one
    /// monster kind (2) or the type settings (3).
    /// </summary>
    public static void ShowCopywnd(int type, object? param)
    {
        if (!OpenCopyWindow())
            return;
        // The cell is fixed when the window opens, and OpenCopyWindow has ensured there is one.
        // Types 1 and 2 match param by tuple order, (point, item) and (item, point, kind); a
        // mismatch falls to the empty actions, so callers must keep that order.
        CellProp cell = Editor.nowCell[0];
        (Action Delete, Action Copy, Action Paste) actions = type switch
        {
            0 => (() =>
            {
                cell.monsterPoints.Clear();
                SetMonsterPoints(cell.monsterPoints);
            }, () => CopyTool.CopyMonsterPoints(cell), () =>
            {
                CopyTool.PasteMonsterPoints(cell);
                SetMonsterPoints(cell.monsterPoints);
            }
            ),
            1 when param is (MonsterPoint point, Node item) => (() =>
            {
                cell.monsterPoints.Remove(point);
                CacheWaveItem(item);
            }, () => CopyTool.CopyMonPoint(point), () =>
            {
                CopyTool.PasteMonPoint(point);
                SetWaveItemInfo(item, point);
            }
            ),
            2 when param is (Node item, MonsterPoint point, MonsterProp kind) => (() =>
            {
                point.monsterProps.Remove(kind);
                // The parent has to be read before the item is destroyed, since it is needed
                // afterwards to close the gap.
                Node? list = item.Transform.Parent?.Node;
                EngineObject.DestroyImmediate(item);
                StackChildren(list, 0);
            }, () => CopyTool.CopyMonsterProp(kind), () =>
            {
                CopyTool.PasteMonsterProp(kind);
                SetMonsterItemInfo(item, point, kind);
            }
            ),
            3 => (() =>
            {
                cell.SetInitCellType();
                SetCellTypeParam(cell);
            }, () => CopyTool.CopyCellType(cell), () =>
            {
                CopyTool.PasteCellType(cell);
                SetCellTypeParam(cell);
            }
            ),
            _ => (() => { }, () => { }, () => { }),
        };
        BindCopyButtons(actions.Delete, actions.Copy, actions.Paste, lockDelete: true);
    }

    /// <summary>The copy window for one object state, with its three actions.</summary>
    public static void ShowCopyCellItemwnd(Action delete, Action copy, Action paste)
    {
        if (OpenCopyWindow())
            BindCopyButtons(delete, copy, paste, lockDelete: false);
    }

    private static bool OpenCopyWindow()
    {
        if (Editor.nowCell.Count == 0)
        {
            ShowEroor("请先选中格子");
            return false;
        }
        if (GetChild(copywnd, "wnd")?.Transform is RectTransform wnd)
        {
            // The window's top-left corner goes to the mouse, in canvas units.
            wnd.SetGeometry(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), wnd.sizeDelta);
            // Scales pixels to the reference width: on a screen 2560 wide the factor is 1280 /
            // 2560 = 0.5, so a mouse at (1000, 600) puts the corner at (500, 300).
            wnd.anchoredPosition = Input.MousePosition * (screenper / Screen.Width);
        }
        copywnd?.SetActive(true);
        return true;
    }

    private static void BindCopyButtons(Action delete, Action copy, Action paste, bool lockDelete)
    {
        // Runs an action with the change handlers muted, so refilling controls is not taken for
        // user edits. The earlier value is restored even if the action throws, so an outer lock
        // stays in force.
        void Locked(Action action)
        {
            bool was = listenerLock;
            listenerLock = true;
            try
            {
                action();
            }
            finally
            {
                listenerLock = was;
            }
        }
        OnClick(copywnd, "wnd/delet", () =>
        {
            if (lockDelete)
                Locked(delete);
            else
                delete();
            AfterCopyWindow("已删除");
        });
        OnClick(copywnd, "wnd/copy", () =>
        {
            copy();
            AfterCopyWindow("已复制");
        });
        OnClick(copywnd, "wnd/paste", () =>
        {
            Locked(paste);
            AfterCopyWindow("已粘贴");
        });
    }

    private static void AfterCopyWindow(string done)
    {
        copywnd?.SetActive(false);
        // The board follows at once: a spawn list emptied or pasted shows or hides the spawn marker.
        if (Editor.nowCell.Count > 0)
            Editor.RefCell(Editor.nowCell[0].Box);
        LayOutCellPanel();
        Status = done;
    }

    /// <summary>The input window renaming a monster kind: a non-empty text becomes its name and its label.</summary>
    public static void ShowInputWnd(Node? textobj, MonsterProp mon)
    {
        SetInputText(inputwnd, "wnd/input", "");
        inputwnd?.SetActive(true);
        OnClick(inputwnd, "wnd/btn_yes", () =>
        {
            // A missing field counts as empty text, which keeps the old name and just closes the
            // window.
            string text = GetInputText(inputwnd, "wnd/input") ?? "";
            if (text.Length > 0)
            {
                if (textobj?.GetComponent<Text>() is { } label)
                    label.text = text;
                mon.name = text;
            }
            inputwnd?.SetActive(false);
        });
    }

    /// <summary>Stacks the rows below the type settings, whose height follows the type shown.</summary>
    private static void LayOutCellPanel()
    {
        Node? cellparam = GetChild(cellRoot, "cellparam");
        if (cellRoot is null || cellparam?.Transform is not RectTransform param)
            return;
        // The first visible child of cellparam decides the height; with none visible, or another
        // name, it is 0.
        float typeHeight = GetChildren(cellparam, "").FirstOrDefault(n => n.ActiveSelf)?.Name switch
        {
            "none" => 84,
            "obstacle" => 190,
            "obj" => 290,
            _ => 0,
        };
        // Positions run downwards as negative Y. With cellparam at Y -100 and "obstacle" shown,
        // top is 100 + 190 + 4 = 294; with cellparam hidden it is 104.
        float top = -param.anchoredPosition.Y + (cellparam.ActiveSelf ? typeHeight : 0) + RowGap;
        float bottom = StackChildren(cellRoot, top, after: cellparam);
        if (cellRoot.Transform is RectTransform content)
            content.sizeDelta = new Vector2(content.sizeDelta.X, bottom + 10);
    }

    /// <summary>Places the shown children of parent (after the given one, if any) one below the other from top.</summary>
    private static float StackChildren(Node? parent, float top, Node? after = null)
    {
        if (parent is null)
            return top;
        // With after given, children up to and including it keep their places. If it is not among
        // the children, nothing moves and top comes back unchanged.
        bool started = after is null;
        foreach (Transform child in parent.Transform.Children)
        {
            if (!started)
            {
                started = child.Node == after;
                continue;
            }
            if (!child.Node.ActiveSelf || child is not RectTransform rect)
                continue;
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -top);
            // From top 0, rows 25 and 90 high land at Y 0 and -29, and 123 is returned, which
            // includes the gap after the last row.
            top += rect.sizeDelta.Y + RowGap;
        }
        return top;
    }

    /// <summary>
    /// Binds button to fold item's "param": folded, the item shrinks to folded and the button shows its "off"
    /// mark; unfolded, it grows to open and shows "on". Then the list around it is laid out again.
    /// </summary>
    private static void BindFold(Node item, string button, float folded, float open, Action relayout) =>
        OnClick(item, button, () =>
        {
            Node? param = GetChild(item, "param");
            if (param is null)
                return;
            // Visibility of "param" is itself the fold state, so no separate flag can drift from
            // what is shown.
            bool wasShown = param.ActiveSelf;
            param.SetActive(!wasShown);
            Resize(item, wasShown ? folded : open);
            Show(item, button + "/off", wasShown);
            Show(item, button + "/on", !wasShown);
            relayout();
        });

    private static void Resize(Node item, float height)
    {
        if (item.Transform is RectTransform rect)
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
    }
}
