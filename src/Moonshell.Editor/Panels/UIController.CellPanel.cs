/*
 * Connects the controls below "right/sv/v/c" with the selected cells, in both directions.
 * StartCellPanel looks up the nodes and registers the handlers, which read Editor.nowCell when
 * they fire and so follow the selection. An edit goes out through ForEachBox or a cell's Box for
 * members that a bound group shares, and through ForEachCell for the records cellNone,
 * cellObstacle and cellObj. SetCellParamUI is the way back: it holds listenerLock while the
 * setters fill the controls, so that showing a cell is not taken for an edit.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Panels;

/// <summary>
/// The cell panel "right/sv/v/c": shows the first selected cell and writes edits to every selected cell, value
/// members through the cell's box so bound cells stay equal, sub-record members on the records themselves.
/// </summary>
public static partial class UIController
{
    /// <summary>
    /// Start of every path the setters below resolve, so StartCellPanel has to assign it before any
    /// of them can show something.
    /// </summary>
    private static Node? cellRoot;
    public static Node? addwave;

    /// <summary>
    /// The live selection list, not a copy. The handlers that refresh cells inside their loop walk
    /// a ToList copy, so a change to the list cannot break the enumeration.
    /// </summary>
    private static IEnumerable<CellProp> Selected => Editor.nowCell;

    private static void StartCellPanel(Node? rootui)
    {
        cellRoot = GetChild(rootui, "right/sv/v/c");
        addwave = GetChild(cellRoot, "addwave");
        Node? c = cellRoot;

        OnClick(c, "btn_bind", ToggleBinding);
        (string Path, string Member)[] texts =
        [
            ("clickeff/input", nameof(CellProp.effClick)), ("clicksound/input", nameof(CellProp.effSound)),
            ("normaleff/input", nameof(CellProp.effNormal)), ("intelligencepoint/input", nameof(CellProp.intelligencepoint)),
            ("note/input", nameof(CellProp.notes)),
        ];
        // Each pass has its own path and member, so each handler keeps the member name it was
        // registered with.
        foreach ((string path, string member) in texts)
            AddInputListener(c, path, text => ForEachBox(box => box.ChangeValue(member, text)));
        AddDropdownListener(c, "note/drop", index =>
        {
            // The write goes cell by cell rather than group by group, because each cell is
            // refreshed as well. A group with several selected cells receives the same value
            // repeatedly, which ends in the same state.
            foreach (CellProp cell in Selected.ToList())
            {
                cell.Box.ChangeValue(nameof(CellProp.noteLevel), index);
                Editor.RefCell(cell.Box);
            }
            Status = "备注等级 " + index.ToString(CultureInfo.InvariantCulture);
        });
        AddDropdownListener(c, "celltype/drop", index =>
        {
            // The dropdown index is stored directly as the type and also picks the parameter
            // panel, so the options, the CellType values and the children of "cellparam" must
            // share one order.
            foreach (CellProp cell in Selected.ToList())
            {
                cell.Box.ChangeValue(nameof(CellProp.Type), index);
                Editor.RefCell(cell.Box);
            }
            // The panel for the new type is shown and filled from the first selected cell before
            // the layout runs, so the layout works on the final set of visible nodes.
            ShowTypePanel(index);
            SetCellTypeParam(Editor.nowCell[0]);
            LayOutCellPanel();
            Status = "格子类型: " + (GetChild(c, "celltype/drop")?.GetComponent<Dropdown>() is { } drop && index < drop.options.Count
                ? drop.options[index].text : index.ToString(CultureInfo.InvariantCulture));
        });
        OnClick(c, "celltype/btn_flod", () =>
        {
            // Folding changes which nodes are active, so the layout has to follow it.
            Fold(GetChild(c, "celltype/btn_flod"), GetChild(c, "cellparam"));
            LayOutCellPanel();
        });

        StartNonePanel(GetChild(c, "cellparam/none"));
        StartObstaclePanel(GetChild(c, "cellparam/obstacle"));
        StartObjPanel(GetChild(c, "cellparam/obj"));

        Node? egg = GetChild(c, "coloregg");
        AddToggleListener(c, "colortog", on =>
        {
            // The detail fields follow the toggle at once; the flag itself is then written once
            // per group.
            egg?.SetActive(on);
            LayOutCellPanel();
            ForEachBox(box => box.ChangeValue(nameof(CellProp.isColorEgg), on));
        });
        AddIntListener(egg, "id/input", n => ForEachBox(box => box.ChangeValue(nameof(CellProp.coloreggid), n)));
        AddIntListener(egg, "wave/input", n => ForEachBox(box => box.ChangeValue(nameof(CellProp.coloreggwave), n)));
        AddIntListener(egg, "wait/input", n => ForEachBox(box => box.ChangeValue(nameof(CellProp.coloreggwait), n)));
        // LooseVector accepts partial input here, so "1,2" is stored as (1, 2, 0) instead of being
        // refused.
        AddInputListener(egg, "pos/input", text => ForEachBox(box => box.ChangeValue(nameof(CellProp.coloreggpos), LooseVector(text))));
        AddInputListener(egg, "rotate/input", text => ForEachBox(box => box.ChangeValue(nameof(CellProp.coloreggrotate), LooseVector(text))));

        StartSpawnPanel(rootui);
    }

    /// <summary>
    /// Toggle i stands for bit 5 − i of recomType, and the first toggle, bit 5, is the master of
    /// the others. Switching on the third toggle from 0 gives 8 | 32 = 40, so the master comes on
    /// too. Switching the third off again leaves 32, while switching the master off clears the
    /// value to 0.
    /// </summary>
    private static void StartNonePanel(Node? none)
    {
        List<Node> hero = GetChildren(none, "herotype");
        for (int i = 0; i < hero.Count; i++)
        {
            // Declared inside the loop so that each handler captures its own bit and master flag;
            // the shared loop variable would have its final value by the time a handler fires.
            int bit = 5 - i;
            bool master = i == 0;
            AddToggleListener(hero[i], "", on =>
            {
                foreach (CellProp cell in Selected)
                {
                    CellNone record = cell.cellNone;
                    if (master && !on)
                        record.recomType = 0;
                    else if (on)
                        record.recomType |= (1 << bit) | (1 << 5);
                    else
                        record.recomType &= ~(1 << bit);
                }
                // One click can change other toggles, as the master rule shows, so the whole panel
                // is filled again from the first selected cell.
                SetCellParamUI(Editor.nowCell[0]);
            });
        }
        AddToggleListener(none, "slow/tog", on => ForEachCell(cell => cell.cellNone.isslow = on));
        AddIntListener(none, "slow/input", n => ForEachCell(cell => cell.cellNone.slowParam = n));
    }

    /// <summary>
    /// Toggle i stands for bit 2 − i of crossType, and the toggles are independent: with crossType
    /// 1, switching the first on gives 1 | 4 = 5, and switching it off again gives 1. The other
    /// fields are plain writes to each selected cell's obstacle record.
    /// </summary>
    private static void StartObstaclePanel(Node? obstacle)
    {
        List<Node> cross = GetChildren(obstacle, "crosstype");
        for (int i = 0; i < cross.Count; i++)
        {
            int bit = 2 - i;
            AddToggleListener(cross[i], "", on => ForEachCell(cell =>
                cell.cellObstacle.crossType = on ? cell.cellObstacle.crossType | (1 << bit) : cell.cellObstacle.crossType & ~(1 << bit)));
        }
        AddToggleListener(obstacle, "hurttype/tog", on => ForEachCell(cell => cell.cellObstacle.canHurt = on));
        AddIntListener(obstacle, "hight/input", n =>
        {
            ForEachCell(cell => cell.cellObstacle.hight = n);
            Editor.RefCell(Editor.nowCell[0].Box);
        });
        AddIntListener(obstacle, "hurttype/hp/input", n => ForEachCell(cell => cell.cellObstacle.hp = n));
        AddIntListener(obstacle, "hurttype/def/input", n => ForEachCell(cell => cell.cellObstacle.defence = n));
        AddIntListener(obstacle, "hurttype/back/input", n => ForEachCell(cell => cell.cellObstacle.backHurt = n));
        AddIntListener(obstacle, "hurttype/ref/input", n => ForEachCell(cell => cell.cellObstacle.refTime = n));
    }

    private static void StartObjPanel(Node? obj)
    {
        AddIntListener(obj, "modid/input", n => ForEachCell(cell => cell.cellObj.modelid = n));
        AddToggleListener(obj, "unlock", on => ForEachCell(cell => cell.cellObj.isuplock = on));
        AddIntListener(obj, "condition/input", n => ForEachCell(cell => cell.cellObj.uplockid = n));
        AddInputListener(obj, "param1/input", text => ForEachCell(cell => cell.cellObj.pra1 = text));
        AddInputListener(obj, "param2/input", text => ForEachCell(cell => cell.cellObj.pra2 = text));
        AddInputListener(obj, "param3/input", text => ForEachCell(cell => cell.cellObj.pra3 = text));
        OnClick(obj, "addstate/btn_add", () =>
        {
            // The button can be pressed with nothing selected, and there is then no first cell to
            // read.
            if (Editor.nowCell.Count == 0)
                return;
            // A state is added to the first selected cell alone, the one the panel shows;
            // SetCellObj then fills the state list again so the new entry appears.
            Editor.nowCell[0].cellObj.addObjState(null);
            SetCellObj(Editor.nowCell[0].cellObj);
            Status = "已添加状态";
        });
    }

    /// <summary>Shows cell in the panel without writing anything back; an empty cell clears it.</summary>
    public static void SetCellParamUI(CellProp cell)
    {
        // The previous lock state is kept and restored instead of being set to false, so a call
        // made while the lock is already held does not release it for the outer caller.
        bool wasLocked = listenerLock;
        listenerLock = true;
        try
        {
            SetBind(cell.IsBinding);
            SetInputText(cellRoot, "clickeff/input", cell.effClick);
            SetInputText(cellRoot, "clicksound/input", cell.effSound);
            SetInputText(cellRoot, "normaleff/input", cell.effNormal);
            SetInputText(cellRoot, "intelligencepoint/input", cell.intelligencepoint);
            SetNote(cell.noteLevel, cell.notes);
            SetMonUpTitle(cell);
            SetMonsterPoints(cell.monsterPoints);
            // The type comes first because it decides which parameter panel is visible;
            // SetCellTypeParam then fills the fields of that same type.
            SetCellType((int)cell.Type);
            SetCellTypeParam(cell);
            SetCellColorEgg(cell);
            // Callers clear the panel by passing a new CellProp, which is not part of a scene;
            // without a node there is nothing to refresh.
            if (cell.node is not null)
                Editor.RefCell(cell.Box);
            LayOutCellPanel();
        }
        finally
        {
            // Restored even when a setter throws, as a lock left on would keep later user edits
            // from being handled.
            listenerLock = wasLocked;
        }
    }

    /// <summary>
    /// The caption names what a click will do, not the present state: a bound cell shows the word
    /// for unbinding.
    /// </summary>
    public static void SetBind(bool isbind) => SetText(cellRoot, "btn_bind/Text", isbind ? "解绑" : "绑定");

    public static void SetMonUpTitle(CellProp cell) =>
        SetText(cellRoot, "monup/title", string.Format(CultureInfo.InvariantCulture, "刷怪点({0},{1})", cell.monpos.X, cell.monpos.Y));

    public static void SetNote(int value, string note)
    {
        SetDropDownVale(GetChild(cellRoot, "note/drop"), value);
        SetInputText(cellRoot, "note/input", note);
    }

    /// <summary>
    /// Shows the matching panel itself instead of relying on the dropdown's handler, which is not
    /// to act while SetCellParamUI holds the lock.
    /// </summary>
    public static void SetCellType(int value)
    {
        SetDropDownVale(GetChild(cellRoot, "celltype/drop"), value);
        ShowTypePanel(value);
    }

    /// <summary>
    /// Children of "cellparam" are matched by position: value 1 shows the second child and hides
    /// the rest, and a value without a child hides them all.
    /// </summary>
    private static void ShowTypePanel(int value)
    {
        List<Node> panels = GetChildren(cellRoot, "cellparam");
        for (int i = 0; i < panels.Count; i++)
            panels[i].SetActive(i == value);
    }

    /// <summary>
    /// Fills the fields of the cell's own type and leaves those of the other types as they were;
    /// their panels are hidden by ShowTypePanel.
    /// </summary>
    public static void SetCellTypeParam(CellProp cell)
    {
        switch (cell.Type)
        {
            case CellType.None:
                SetCellNone(cell.cellNone);
                break;
            case CellType.Obstacle:
                SetCellObstacle(cell.cellObstacle);
                break;
            case CellType.Obj:
                SetCellObj(cell.cellObj);
                break;
        }
    }

    public static void SetCellNone(CellNone cellNone)
    {
        Node? none = GetChild(cellRoot, "cellparam/none");
        // Six digits match the bits set in StartNonePanel: 40 is 101000, so the first and third
        // toggles are on.
        SetBits(GetChildren(none, "herotype"), cellNone.recomType, 6);
        SetToggleValue(none, "slow/tog", cellNone.isslow);
        // Zero and negative values show as an empty field. Leaving it empty writes nothing back,
        // because AddIntListener ignores text that is no integer.
        SetInputText(none, "slow/input", cellNone.slowParam > 0 ? cellNone.slowParam.ToString(CultureInfo.InvariantCulture) : "");
    }

    public static void SetCellObstacle(CellObstacle cellObstacle)
    {
        Node? obstacle = GetChild(cellRoot, "cellparam/obstacle");
        SetInputText(obstacle, "hight/input", cellObstacle.hight.ToString(CultureInfo.InvariantCulture));
        SetBits(GetChildren(obstacle, "crosstype"), cellObstacle.crossType, 3);
        List<Node> hurt = GetChildren(obstacle, "hurttype");
        // The hurt rows are addressed by position, so they are skipped when the toggle and its
        // four inputs are not all there. Height and cross bits are already shown by then.
        if (hurt.Count < 5)
            return;
        SetToggleValue(hurt[0], "", cellObstacle.canHurt);
        // The order must match the children of "hurttype" after the toggle: values[0] goes to
        // child 1 and values[3] to child 4.
        int[] values = [cellObstacle.hp, cellObstacle.defence, cellObstacle.backHurt, cellObstacle.refTime];
        for (int i = 0; i < values.Length; i++)
            SetInputText(hurt[i + 1], "input", values[i].ToString(CultureInfo.InvariantCulture));
    }

    public static void SetCellObj(CellObj cellobjdata)
    {
        Node? obj = GetChild(cellRoot, "cellparam/obj");
        SetInputText(obj, "modid/input", cellobjdata.modelid.ToString(CultureInfo.InvariantCulture));
        SetToggleValue(obj, "unlock", cellobjdata.isuplock);
        SetInputText(obj, "condition/input", cellobjdata.uplockid.ToString(CultureInfo.InvariantCulture));
        SetInputText(obj, "param1/input", cellobjdata.pra1);
        SetInputText(obj, "param2/input", cellobjdata.pra2);
        SetInputText(obj, "param3/input", cellobjdata.pra3);
        SetCellObjState(cellobjdata);
    }

    public static void SetCellColorEgg(CellProp cell)
    {
        Node? egg = GetChild(cellRoot, "coloregg");
        // Writes "x,y,z" with invariant decimal points, the form LooseVector reads back from the
        // same fields.
        string Vector(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", v.X, v.Y, v.Z);
        SetInputText(egg, "id/input", cell.coloreggid.ToString(CultureInfo.InvariantCulture));
        SetInputText(egg, "pos/input", Vector(cell.coloreggpos));
        SetInputText(egg, "rotate/input", Vector(cell.coloreggrotate));
        SetInputText(egg, "wave/input", cell.coloreggwave.ToString(CultureInfo.InvariantCulture));
        SetInputText(egg, "wait/input", cell.coloreggwait.ToString(CultureInfo.InvariantCulture));
        SetToggleValue(cellRoot, "colortog", cell.isColorEgg);
        // Visibility is set here as well as in the toggle's handler, since that handler is not to
        // act while the panel is being filled.
        egg?.SetActive(cell.isColorEgg);
    }

    /// <summary>
    /// Unbinds or binds depending on CheckBind. Unbinding reaches the whole group of the first
    /// selected cell, including members that are not selected; binding joins exactly the selected
    /// cells.
    /// </summary>
    private static void ToggleBinding()
    {
        var selection = Editor.nowCell;
        if (selection.Count == 0)
            return;
        if (Editor.CheckBind())
        {
            CellBox box = selection[0].Box;
            // Copied before the group is dissolved, because the loop below still has to refresh
            // each former member.
            List<CellProp> members = [.. box.cellList];
            box.UnBindingAllCells();
            foreach (CellProp cell in members)
                Editor.RefOneCell(cell);
            Status = "已解绑";
        }
        else
        {
            // A copy is passed, so later changes to the selection cannot reach the new group.
            CellBox.SetAllBindingCells([.. selection]);
            Editor.RefCell(selection[0].Box);
            Status = "已绑定 " + selection.Count.ToString(CultureInfo.InvariantCulture) + " 格";
        }
        SetBind(selection[0].IsBinding);
    }

    /// <summary>Flips what button folds; its marks "off" and "on" show the state before and after.</summary>
    private static void Fold(Node? button, Node? folded)
    {
        if (folded is null)
            return;
        // Read before the change, since both marks are derived from the state before the click.
        bool wasShown = folded.ActiveSelf;
        folded.SetActive(!wasShown);
        Show(button, "off", wasShown);
        Show(button, "on", !wasShown);
    }

    /// <summary>Toggle i is on exactly when bit (count − 1 − i) of value is set.</summary>
    private static void SetBits(List<Node> toggles, int value, int count)
    {
        // With count 3, value 1 becomes "001" and only the last toggle is on. The padding lines
        // digit i up with toggle i as long as value is between 0 and 2^count − 1.
        string bits = Convert.ToString(value, 2).PadLeft(count, '0');
        for (int i = 0; i < toggles.Count && i < bits.Length; i++)
            SetToggleValue(toggles[i], "", bits[i] == '1');
    }

    /// <summary>An end-of-edit handler that takes only integer texts.</summary>
    private static void AddIntListener(Node? root, string path, Action<int> tfunc) =>
        AddInputListener(root, path, text =>
        {
            // Empty text, decimals and numbers outside the int range are ignored, and the cells
            // keep their value.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                tfunc(n);
        });

    /// <summary>
    /// Walks the live selection, so change must not add or remove selected cells.
    /// </summary>
    private static void ForEachCell(Action<CellProp> change)
    {
        foreach (CellProp cell in Selected)
            change(cell);
    }

    /// <summary>Each distinct group of the selection once.</summary>
    private static void ForEachBox(Action<CellBox> change)
    {
        // Boxes are compared by identity, not by content. Three selected cells of which two share
        // a box lead to two calls.
        var seen = new HashSet<CellBox>(ReferenceEqualityComparer.Instance);
        foreach (CellProp cell in Selected)
        {
            if (seen.Add(cell.Box))
                change(cell.Box);
        }
    }

    /// <summary>Up to three comma-separated numbers; a missing or unreadable part counts as 0.</summary>
    private static Vector3 LooseVector(string text)
    {
        string[] parts = text.Split(',');
        // Parts beyond the third are never read: "1,,3" gives (1, 0, 3), and "7" gives (7, 0, 0).
        float Part(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0;
        return new Vector3(Part(0), Part(1), Part(2));
    }
}
