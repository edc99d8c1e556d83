/*
 * Ties together a path's stored cell indices, the marker and line nodes under its node, and its
 * row in the path window. EditStart calls Start once its root nodes are found, UpdateFunc on
 * frames while pathEdit is on, and RefPathObj whenever a level is shown. AddPathItem gives each
 * row a toggle listener that moves the path in and out of selectPath and SelectItem; SelectAll,
 * ShowSelect and ShowWave set toggles and leave those lists alone. Board edits change the level
 * data first and then the nodes, whose child order RemovePoint depends on.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Paths;

/// <summary>
/// The path tool: creates, draws, selects and deletes the current level's paths, adds and removes their
/// points by clicks on the board while path editing is on, and relates paths to waves in the path window.
/// The path being edited is always the last selected one.
/// </summary>
public static class PathController
{
    /// <summary>
    /// Vertical step between rows in LayOutItems; a taller row template would make rows overlap.
    /// </summary>
    private const float ItemHeight = 26;

    public static Node? btn_path;
    public static Node? btn_addpath;
    public static Node? rootpath;
    public static Node? pathpoint;
    public static Node? line;
    public static Node? pathwnd;
    public static Node? rootToggle;
    public static Node? prefabToggle;
    public static bool allselect;
    public static List<PathData> selectPath = new();
    /// <summary>
    /// Runs parallel to selectPath: the row at an index belongs to the path at that index, which
    /// DeleteLastSelected needs when it drops the last entry of both.
    /// </summary>
    public static List<Node> SelectItem = new();

    /// <summary>
    /// Throws when no editor runs; RefBtnText and the wave queries read mIns directly instead, so
    /// they return quietly in that case.
    /// </summary>
    private static EditStart Editor => EditStart.mIns ?? throw new InvalidOperationException("The editor scene is not running.");

    public static void Start()
    {
        EditStart editor = Editor;
        btn_path = UIController.GetChild(editor.rootui, "up/btn_path");
        btn_addpath = UIController.GetChild(editor.rootui, "up/btn_addpath");
        rootpath = UIController.GetChild(editor.rootworld, "path");
        pathpoint = UIController.GetChild(editor.rootworld, "pathpoint");
        line = UIController.GetChild(editor.rootworld, "line");
        pathwnd = UIController.GetChild(editor.rootui, "mid/pathwnd");
        rootToggle = UIController.GetChild(pathwnd, "wnd/sv/v/c");
        prefabToggle = UIController.GetChild(pathwnd, "wnd/sv/v/Toggle");
        // Static fields outlive a scene, so a new start must drop the selection left by the
        // previous one.
        allselect = false;
        selectPath = new List<PathData>();
        SelectItem = new List<Node>();
        AddOnClick();
    }

    private static void AddOnClick()
    {
        UIController.OnClick(btn_path, "", () => pathwnd?.SetActive(!pathwnd.ActiveSelf));
        UIController.OnClick(btn_addpath, "", () =>
        {
            LevelData? level = Editor.nowLevel;
            if (level is null)
                return;
            // Both edit buttons flip the same flag, so a click here during an edit begun from the
            // path window ends that edit and adds no path.
            Editor.pathEdit = !Editor.pathEdit;
            RefBtnText();
            if (!Editor.pathEdit)
            {
                UIController.Status = "路径编辑完成";
                return;
            }
            PathData path = AddPath();
            level.AddPath(path);
            AddPathItem(path);
            UIController.Status = "新路径 " + path.id.ToString(CultureInfo.InvariantCulture) + "：点击格子添加路径点，右键撤回";
        });
        UIController.OnClick(pathwnd, "wnd/btn_select", () => SelectAll(false));
        UIController.OnClick(pathwnd, "wnd/btn_edit", () =>
        {
            if (Editor.nowLevel is null)
                return;
            // Makes no path: clicks extend the last selected one, and UpdateFunc ignores them
            // while nothing is selected.
            Editor.pathEdit = !Editor.pathEdit;
            RefBtnText();
            UIController.Status = Editor.pathEdit ? "编辑路径：点击格子添加路径点，右键撤回" : "路径编辑完成";
        });
        UIController.OnClick(pathwnd, "wnd/btn_delet", DeleteLastSelected);
        UIController.AddInputListener(pathwnd, "wnd/input", ShowWave, ignore: true);
        UIController.OnClick(pathwnd, "wnd/btn_clear", () => UIController.SetInputText(pathwnd, "wnd/input", ""));
    }

    public static PathData AddPath() => new();

    /// <summary>Selects path and adds its item to the path list.</summary>
    public static Node? AddPathItem(PathData path)
    {
        if (!selectPath.Contains(path))
            selectPath.Add(path);
        Node? item = UIController.AddChild(prefabToggle, rootToggle);
        if (item is null)
            return null;
        UIController.SetText(item, "id", path.id.ToString(CultureInfo.InvariantCulture));
        SelectItem.Add(item);
        LayOutItems();
        RefWaves();
        // Set before the listener is attached, so this first switch does not run it; the path and
        // its row are already in the lists.
        UIController.SetToggleValue(item, "", true);
        UIController.AddToggleListener(item, "", on =>
        {
            path.node.SetActive(on);
            // A path switched off and on again goes to the end and becomes the edited one: with 1,
            // 2, 3 selected, toggling 1 gives 2, 3, 1. The Contains check keeps a path that is
            // already selected in its place.
            if (on && !selectPath.Contains(path))
            {
                selectPath.Add(path);
                SelectItem.Add(item);
            }
            else if (!on)
            {
                selectPath.Remove(path);
                SelectItem.Remove(item);
            }
            RefWaves();
        }, ignore: true);
        return item;
    }

    /// <summary>Rebuilds the path list and every path's markers for level; other levels' paths are hidden.</summary>
    public static void RefPathObj(LevelData level)
    {
        // Each path is selected anew below, so after a refresh the whole level is selected and the
        // last of level.paths is the one being edited.
        selectPath.Clear();
        SelectItem.Clear();
        // The old rows must be gone before AddPathItem runs, because LayOutItems places rows by
        // their position among the root's children.
        foreach (Node item in UIController.GetChildren(rootToggle, ""))
            EngineObject.DestroyImmediate(item);
        foreach (Node node in UIController.GetChildren(rootpath, ""))
            node.SetActive(false);
        foreach (PathData path in level.paths)
        {
            foreach (Node marker in UIController.GetChildren(path.node, ""))
                EngineObject.DestroyImmediate(marker);
            AddPathItem(path);
            // Each line goes in before the point it leads to, so three points give the children
            // point, line, point, line, point. RemovePoint relies on this order.
            for (int i = 0; i < path.points.Count; i++)
            {
                Vector2 centre = CellTools.GetCellCenterPos(path.points[i]);
                if (i > 0)
                    CreateLine(path.node, CellTools.GetCellCenterPos(path.points[i - 1]), centre);
                CreatePoint(path.node, centre);
            }
            path.node.SetActive(true);
        }
        RefBtnText();
    }

    public static Node? CreatePoint(Node root, Vector2 pos)
    {
        Node? point = UIController.AddChild(pathpoint, root);
        if (point is null)
            return null;
        point.Transform.LocalScale = new Vector3(0.1f);
        point.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // The board's second axis is world Z. The height of 0.01 keeps points above the lines,
        // which lie at 0.001.
        point.Transform.Position = new Vector3(pos.X, 0.01f, pos.Y);
        return point;
    }

    public static Node? CreateLine(Node root, Vector2 spos, Vector2 tpos)
    {
        // The angle is measured from X towards Z, but yaw turns from Z towards X, hence 90 minus
        // the angle in degrees below. From (0, 0) to (3, 0) the angle is 0, the yaw 90 and the
        // length 3; to (0, 2) the yaw is 0 and the length 2. The line template must start at its
        // origin and be one unit long along Z.
        float a = MathF.Atan2(tpos.Y - spos.Y, tpos.X - spos.X);
        float d = Vector2.Distance(spos, tpos);
        Node? segment = UIController.AddChild(line, root);
        if (segment is null)
            return null;
        segment.Transform.Position = new Vector3(spos.X, 0.001f, spos.Y);
        segment.Transform.EulerAngles = new Vector3(0, 90 - a * 57.29578f, 0);
        segment.Transform.LocalScale = new Vector3(1, 1, d);
        return segment;
    }

    /// <summary>Removes the last point marker and the line leading to it.</summary>
    public static void RemovePoint(Node root)
    {
        int count = root.Transform.ChildCount;
        // Takes nothing from an empty root, one child when only the first point is left, and
        // otherwise the last point and its line. ChildCount is read again on each pass because the
        // destroyed child has shortened the list.
        for (int i = 0; i < Math.Min(count, count > 1 ? 2 : 1); i++)
            EngineObject.DestroyImmediate(root.Transform.GetChild(root.Transform.ChildCount - 1).Node);
    }

    /// <summary>The frame step while path editing is on: a left click adds the cell, a right click takes the last back.</summary>
    public static void UpdateFunc()
    {
        EditStart editor = Editor;
        // CameraRay comes last in the test, so a ray is cast only for a click that has a path to
        // extend; a hit fills raypos, which is read next.
        if (Input.GetMouseButtonDown(0) && selectPath.Count > 0 && editor.CameraRay(1 << EditStart.TileLayer))
        {
            int c = CellTools.GetCellIdx(editor.raypos.X, editor.raypos.Z);
            PathData p = selectPath[^1];
            // A click off the cells, or on a cell the path already contains, changes nothing.
            if (c < 0 || p.points.Contains(c))
                return;
            p.AddPoint(c);
            Vector2 centre = CellTools.GetCellCenterPos(c);
            // The new cell is already the last point here, so the one before it is where the line
            // starts.
            if (p.points.Count > 1)
                CreateLine(p.node, CellTools.GetCellCenterPos(p.points[^2]), centre);
            CreatePoint(p.node, centre);
            editor.MarkChanged();
        }
        else if (Input.GetMouseButtonDown(1) && selectPath.Count > 0 && selectPath[^1].points.Count > 0)
        {
            PathData p = selectPath[^1];
            // The stored point and its nodes go together; otherwise the next line would start at a
            // cell that no longer matches the last marker.
            p.DeletPoint();
            RemovePoint(p.node);
            editor.MarkChanged();
        }
    }

    public static void SelectAll(bool reset)
    {
        // A reset gives false whatever the flag was; otherwise it flips. The flag follows calls to
        // this method, not rows switched by hand.
        allselect = !reset && !allselect;
        foreach (Node item in UIController.GetChildren(rootToggle, ""))
            UIController.SetToggleValue(item, "", allselect);
    }

    /// <summary>Switches on the list item of the path whose node holds point.</summary>
    public static void ShowSelect(Node point)
    {
        // The picked marker or line must be a direct child of the path's node for the lookup below
        // to find its path.
        Node? pathNode = point.Transform.Parent?.Node;
        LevelData? level = Editor.nowLevel;
        if (pathNode is null || level is null)
            return;
        // Items follow the level's paths in order; other levels' path nodes share the root, so pair by path.
        int index = level.paths.FindIndex(p => p.node == pathNode);
        List<Node> items = UIController.GetChildren(rootToggle, "");
        if (index >= 0 && index < items.Count)
            UIController.SetToggleValue(items[index], "", true);
    }

    public static void RefWaves()
    {
        var text = new System.Text.StringBuilder();
        // Every number is followed by a comma, the last one too; with no wave found the text is
        // empty.
        foreach (int wave in GetPathTOWaveID())
            text.Append(wave.ToString(CultureInfo.InvariantCulture)).Append('，');
        UIController.SetText(pathwnd, "wnd/waves", text.ToString());
    }

    public static void RefBtnText()
    {
        if (EditStart.mIns?.nowLevel is null)
            return;
        bool editing = Editor.pathEdit;
        UIController.SetText(btn_addpath, "Text", editing ? "完成编辑" : "添加路径");
        UIController.SetText(pathwnd, "wnd/btn_edit/Text", editing ? "完成编辑" : "编辑路径");
    }

    /// <summary>The waves of the spawn points that use a selected path, in selection order, each once.</summary>
    public static List<int> GetPathTOWaveID()
    {
        var waves = new List<int>();
        LevelData? level = EditStart.mIns?.nowLevel;
        if (level is null)
            return waves;
        foreach (PathData path in selectPath)
        {
            foreach (CellProp cell in level.allCell)
            {
                foreach (MonsterPoint point in cell.monsterPoints)
                {
                    // With paths 4 and 2 selected in that order and spawn points in cell order
                    // (path 2, wave 1), (path 4, wave 3), (path 4, wave 1), the result is 3, 1.
                    if (point.pathid == path.id && !waves.Contains(point.waveidx))
                        waves.Add(point.waveidx);
                }
            }
        }
        return waves;
    }

    /// <summary>The paths the spawn points of wave waveidx follow, each once.</summary>
    public static List<int> GetWaveTOPathID(int waveidx)
    {
        var paths = new List<int>();
        LevelData? level = EditStart.mIns?.nowLevel;
        if (level is null)
            return paths;
        foreach (CellProp cell in level.allCell)
        {
            foreach (MonsterPoint point in cell.monsterPoints)
            {
                // Ids come straight from the spawn points, without a check against level.paths;
                // ShowWave finds no row for an id that has no path.
                if (point.waveidx == waveidx && !paths.Contains(point.pathid))
                    paths.Add(point.pathid);
            }
        }
        return paths;
    }

    private static void DeleteLastSelected()
    {
        LevelData? level = Editor.nowLevel;
        if (level is null || selectPath.Count == 0)
            return;
        PathData path = selectPath[^1];
        // The path's markers and lines are children of this node and go with it. The path selected
        // before it becomes the edited one.
        EngineObject.DestroyImmediate(path.node);
        selectPath.RemoveAt(selectPath.Count - 1);
        level.paths.Remove(path);
        if (SelectItem.Count > 0)
        {
            EngineObject.DestroyImmediate(SelectItem[^1]);
            SelectItem.RemoveAt(SelectItem.Count - 1);
        }
        // Runs after the row is destroyed, so the rows below move up into the gap.
        LayOutItems();
        RefWaves();
        UIController.Status = "已删除路径 " + path.id.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowWave(string text)
    {
        LevelData? level = Editor.nowLevel;
        if (level is null)
            return;
        // Empty or non-numeric text becomes wave -1, which switches every row off unless a spawn
        // point carries that waveidx.
        int wave = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
        UIController.SetText(pathwnd, "wnd/monstercount", level.GetMonsterCountByWaveIdx(wave).ToString(CultureInfo.InvariantCulture));
        List<int> paths = GetWaveTOPathID(wave);
        foreach (Node item in UIController.GetChildren(rootToggle, ""))
        {
            // Rows are matched by the number AddPathItem wrote into their label, so that text must
            // stay a plain integer. A missing label fails to parse and switches the row off.
            string id = item.Transform.Find("id")?.Node.GetComponent<Text>()?.text ?? "";
            bool on = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pathId) && paths.Contains(pathId);
            UIController.SetToggleValue(item, "", on);
        }
    }

    /// <summary>One row per item, top down.</summary>
    private static void LayOutItems()
    {
        List<Node> items = UIController.GetChildren(rootToggle, "");
        for (int i = 0; i < items.Count; i++)
        {
            // Rows 0, 1 and 2 land at 0, -26 and -52; the template's horizontal position is kept.
            if (items[i].Transform is RectTransform rect)
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -ItemHeight * i);
        }
    }
}
