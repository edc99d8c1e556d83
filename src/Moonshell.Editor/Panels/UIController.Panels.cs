/*
 * Finds the editor's windows below the UI root and binds the handlers that create, import, edit,
 * switch and save levels. Start has to run first, because the other methods reach their controls
 * through the fields it fills; it ends by starting the cell panel and the events window. New and
 * imported levels both go through AddLevelItem, which adds a list row, selects it and clears the
 * cell selection. The handlers share Editor.nowLevel, Editor.nowCell and selectLevel, and these
 * must be switched together so that edits land in the level on show. File and folder choices
 * arrive in callbacks, where an empty path means that nothing was picked.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Panels;

public static partial class UIController
{
    /// <summary>
    /// Template that AddLevelItem copies for each row of the level list.
    /// </summary>
    public static Node? levelprefab;
    private static Node? myroot;
    public static Node? leveleidtwnd;
    public static Node? filewnd;
    public static Node? errorwnd;
    /// <summary>The question before the window closes on unsaved edits, "mid/closewnd".</summary>
    public static Node? closewnd;
    /// <summary>
    /// The row now marked as selected, or null before the first one; SetLevelInit also renames this
    /// row when it changes the current level.
    /// </summary>
    public static Node? selectLevel;
    public static Node? btn_create;

    /// <summary>
    /// Looked up on each use, so a handler bound in Start works with the instance that exists when
    /// it fires.
    /// </summary>
    private static EditStart Editor => EditStart.mIns ?? throw new InvalidOperationException("The editor scene is not running.");

    /// <summary>Finds the panels below the UI root and binds every button and change handler.</summary>
    public static void Start(Node? rootui)
    {
        myroot = rootui;
        // These fields are static and outlive a UI root, so the lock and the selected row are
        // reset before the new root's nodes are used.
        listenerLock = false;
        selectLevel = null;
        levelprefab = GetChild(rootui, "down/levelitem");
        leveleidtwnd = GetChild(rootui, "mid/leveledit");
        filewnd = GetChild(rootui, "mid/filewnd");
        errorwnd = GetChild(rootui, "mid/errorwnd");
        closewnd = GetChild(rootui, "mid/closewnd");
        btn_create = GetChild(rootui, "up/btn_create");

        OnClick(rootui, "down/btn_reset", () => Editor.ResetCamera());
        OnClick(rootui, "down/addlevel", () =>
        {
            // The level exists before the window opens, and the window starts with empty fields;
            // the "wnd/1" button instead opens it filled with the new level's values.
            AddNewLevel();
            ShowLevelWnd(null);
        });
        OnClick(rootui, "up/btns/btn_file", () => filewnd?.SetActive(true));
        // The empty path binds the window node itself, so a click on it closes the window.
        OnClick(filewnd, "", () => filewnd?.SetActive(false));
        OnClick(filewnd, "wnd/1", () =>
        {
            filewnd?.SetActive(false);
            ShowLevelWnd(AddNewLevel());
        });
        OnClick(filewnd, "wnd/2", () =>
        {
            filewnd?.SetActive(false);
            EditorDialogs.ChooseFile("json", path =>
            {
                // An empty path must stop here, because ImportLevelData would answer it by opening
                // a chooser of its own.
                if (path.Length > 0)
                    ImportLevelData(path);
            });
        });
        OnClick(filewnd, "wnd/3", () => SaveToChosenFolder(editFile: true));
        OnClick(filewnd, "wnd/4", () => SaveToChosenFolder(editFile: false));
        OnClick(rootui, "up/btns/btn_edit", () => ShowLevelWnd(Editor.nowLevel));
        OnClick(leveleidtwnd, "wnd/btn_close", () => leveleidtwnd?.SetActive(false));
        OnClick(leveleidtwnd, "wnd/btn_yes", SetLevelInit);
        OnClick(errorwnd, "wnd/btn_yes", () => errorwnd?.SetActive(false));
        // Confirming gives up the unsaved edits: the editor is closed without a save.
        OnClick(closewnd, "wnd/btn_yes", () =>
        {
            closewnd?.SetActive(false);
            Editor.CloseWithoutSaving();
        });
        OnClick(closewnd, "wnd/btn_close", () =>
        {
            closewnd?.SetActive(false);
            Status = "已取消关闭";
        });

        AddSliderListener(rootui, "down/slider", value =>
        {
            if (Editor.battleCamera is { } camera)
                camera.FieldOfView = value;
            // Maps the range 1 to 41 onto 0 to 100 percent: 21 gives 20 * 100 / 40 = 50%. The text
            // is updated even when there is no camera.
            SetText(rootui, "down/slider/Text",
                string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round((value - 1) * 100 / 40, MidpointRounding.ToEven)));
        });
        OnClick(rootui, "left/btn_floder", () => EditorDialogs.ChooseFolder(folder =>
        {
            // Leaving before the tree is recreated keeps the present tree when no folder was
            // picked.
            if (folder.Length == 0)
                return;
            Editor.ReCreateUITreeObj();
            UIFileController.RecreateFileTree(Editor.uiTree, folder);
        }));
        OnClick(rootui, "left/btn_ref", () =>
        {
            Editor.ReCreateUITreeObj();
            UIFileController.RecreateFileTree(Editor.uiTree, null);
        });
        OnClick(rootui, "up/btn_bg", () => EditorDialogs.ChooseFile("png", path =>
        {
            if (path.Length == 0)
                return;
            // The texture is handed to a callback, so the plane, the toggle and the status change
            // only once there is an image to show.
            TextureTool.mIns.ReadTextrue(path, texture =>
            {
                Editor.SetBGTexture(texture);
                Editor.rootPlane?.SetActive(true);
                SetToggleValue(rootui, "up/tog", true);
                Status = "背景图 " + Path.GetFileName(path);
            });
        }));
        OnClick(rootui, "up/btn_create", () =>
        {
            if (Editor.nowLevel is { } level)
                PrefabTool.SavePrefab(level.map, "Assets/prefabs/map_" + level.ID.ToString(CultureInfo.InvariantCulture));
            Status = "桌面版不生成模板";
        });
        AddToggleListener(rootui, "up/tog", on => Editor.rootPlane?.SetActive(on), ignore: true);

        StartCellPanel(rootui);
        StartEventsWindow(rootui);
        LayOutCellPanel();
    }

    public static void SetCameraSliderValue(float val) => SetSliderValue(myroot, "down/slider", val);

    /// <summary>
    /// There is one message window, so a later message replaces the text of an earlier one that is
    /// still open.
    /// </summary>
    public static void ShowEroor(string e)
    {
        SetText(errorwnd, "wnd/Text", e);
        errorwnd?.SetActive(true);
    }

    /// <summary>Asks whether to close although the named levels have unsaved edits.</summary>
    public static void ShowCloseQuestion(IEnumerable<string> levels)
    {
        SetText(closewnd, "wnd/Text", "关卡 " + string.Join("、", levels) + " 有未保存的修改，关闭后将丢失。\n仍要关闭吗？");
        closewnd?.SetActive(true);
    }

    /// <summary>The status line at the bottom right: what the last action did.</summary>
    public static string Status
    {
        // The label itself is the only store of the status; without a label the text reads as
        // empty.
        get => GetChild(myroot, "down/status")?.GetComponent<Text>()?.text ?? "";
        set => SetText(myroot, "down/status", value);
    }

    private static LevelData AddNewLevel()
    {
        LevelData level = Editor.CreateLevelData(10, 10, null);
        // A blank cell clears the panel, which may still show a cell of the level that was current
        // before.
        SetCellParamUI(new CellProp());
        AddLevelItem(level);
        Status = "新建关卡 10 × 10";
        return level;
    }

    /// <summary>Saves the edit file and the game file of the current level into one folder the user picks.</summary>
    public static void SaveBothFiles()
    {
        EditorDialogs.ChooseFolder(folder =>
        {
            // Read when the folder arrives, not when the dialog opens, so the level saved is the
            // one current at that moment.
            LevelData? level = Editor.nowLevel;
            bool edit = SaveTool.SaveEditCfg(level, folder);
            // The game file is written only after the edit file succeeded. SaveEditCfg returns
            // false for a missing level, so edit being true also proves that level is not null
            // below.
            bool game = edit && SaveTool.SaveLevelCfg(level, folder);
            // The edit file alone decides whether the level counts as saved, since it holds the
            // whole model; a failed game file does not undo that.
            if (edit)
            {
                Editor.HistoryOf(level!).MarkSaved();
                Editor.RefTitle();
            }
            Status = game ? "已保存 edit_" + level!.Name + ".json 与 map_" + level.ID.ToString(CultureInfo.InvariantCulture) + ".txt" : "保存失败";
            // An empty folder means the dialog was cancelled, which is reported in the status line
            // but not in the error window.
            if (!game && folder.Length > 0)
                ShowEroor("保存失败");
        });
    }

    /// <summary>Saves the edit file (which marks the level clean) or the game file into a folder the user picks.</summary>
    private static void SaveToChosenFolder(bool editFile)
    {
        filewnd?.SetActive(false);
        EditorDialogs.ChooseFolder(folder =>
        {
            LevelData? level = Editor.nowLevel;
            bool saved = editFile ? SaveTool.SaveEditCfg(level, folder) : SaveTool.SaveLevelCfg(level, folder);
            // Only the edit file can be imported again, so writing the game file leaves the
            // unsaved mark as it is.
            if (saved && editFile)
            {
                Editor.HistoryOf(level!).MarkSaved();
                Editor.RefTitle();
            }
            string name = level is null ? "" : editFile ? "edit_" + level.Name + ".json" : "map_" + level.ID.ToString(CultureInfo.InvariantCulture) + ".txt";
            Status = saved ? "已保存 " + name : "保存失败";
            if (!saved && folder.Length > 0)
                ShowEroor("保存失败");
        });
    }

    /// <summary>Fills the level window from level (empty fields for none) and shows it.</summary>
    public static void ShowLevelWnd(LevelData? level)
    {
        Node? w = leveleidtwnd;
        // Without a level the field stays empty; the 0 passed by the caller is then only a filler.
        string Number(int n) => level is null ? "" : n.ToString(CultureInfo.InvariantCulture);
        // Writes the "x,y" form that ParsePoint reads when the window is applied.
        string Point(Vector2 p) => level is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0},{1}", p.X, p.Y);
        SetInputText(w, "wnd/id/input", Number(level?.ID ?? 0));
        SetInputText(w, "wnd/width/input", Number(level?.width ?? 0));
        SetInputText(w, "wnd/hight/input", Number(level?.hight ?? 0));
        SetInputText(w, "wnd/point/input", Point(level?.pointCenter ?? default));
        SetInputText(w, "wnd/cellpoint/input", Point(level?.pointcell ?? default));
        SetInputText(w, "wnd/rolepoint/input", Point(level?.pointrole ?? default));
        SetInputText(w, "wnd/rolerotate/input", Number(level?.rolerotate ?? 0));
        SetInputText(w, "wnd/maprotate/input", level is null ? "" : level.maprotate.ToString(CultureInfo.InvariantCulture));
        SetInputText(w, "wnd/name/input", level?.Name ?? "");
        SetInputText(w, "wnd/mapname/input", level?.mapname ?? "");
        w?.SetActive(true);
    }

    /// <summary>Applies the level window to the current level, or makes a level from it when there is none.</summary>
    public static void SetLevelInit()
    {
        Node? w = leveleidtwnd;
        int id = ParseInt(GetInputText(w, "wnd/id/input"));
        int width = ParseInt(GetInputText(w, "wnd/width/input"));
        int hight = ParseInt(GetInputText(w, "wnd/hight/input"));
        int rolerotate = ParseInt(GetInputText(w, "wnd/rolerotate/input"));
        // Rounded to four decimals before narrowing to float: 12.34567 becomes 12.3457. Unreadable
        // text counts as 0.
        float maprotate = (float)Math.Round(ParseDouble(GetInputText(w, "wnd/maprotate/input")) ?? 0, 4, MidpointRounding.ToEven);
        bool centreOk = ParsePoint(GetInputText(w, "wnd/point/input"), out Vector2 centre);
        bool cellOk = ParsePoint(GetInputText(w, "wnd/cellpoint/input"), out Vector2 cellPoint);
        bool roleOk = ParsePoint(GetInputText(w, "wnd/rolepoint/input"), out Vector2 rolePoint);
        string name = GetInputText(w, "wnd/name/input") ?? "";
        string mapname = GetInputText(w, "wnd/mapname/input") ?? "";

        // The first failing test decides the message, so a bad centre hides a missing name. A
        // refusal returns before the level is touched and leaves the window open for correction.
        string? refusal = !centreOk ? "中心点设置错误"
            : id < 0 ? "关卡ID不是整数或小于0"
            : width < 0 ? "关卡宽度不是整数或小于0"
            : hight < 0 ? "关卡长度不是整数或小于0"
            : name.Length == 0 ? "请输入关卡名称"
            : null;
        if (refusal is not null)
        {
            ShowEroor(refusal);
            return;
        }
        // These two points only warn: the settings are still applied with what ParsePoint
        // delivered, so "1,a" is used as (1, 0).
        if (!cellOk)
            ShowEroor("网格对应的世界坐标设置错误");
        else if (!roleOk)
            ShowEroor("主角位置设置错误");

        LevelData? level = Editor.nowLevel;
        // Noted before the next line fills level, because afterwards a new level can no longer be
        // told from an existing one.
        bool created = level is null;
        level ??= Editor.CreateLevelData(width, hight, null);
        level.SetLevelParam(id, name, width, hight, centre, cellPoint, rolePoint);
        level.mapname = mapname;
        level.rolerotate = rolerotate;
        level.maprotate = maprotate;
        if (created)
        {
            SetCellParamUI(new CellProp());
            AddLevelItem(level);
        }
        else
        {
            // The current level already has a row, so the scene is refreshed and the selected row
            // takes the new name; adding a row would list the level twice.
            Editor.RefLevel(level);
            SetText(selectLevel, "Text", level.Name);
        }
        Status = "关卡设置已应用: " + level.Name;
        leveleidtwnd?.SetActive(false);
    }

    /// <summary>Adds a list item for level to the level list and selects it.</summary>
    public static void AddLevelItem(LevelData level)
    {
        Node? item = AddChild(levelprefab, GetChild(myroot, "down/sv/v/c"));
        if (item is null)
            return;
        SetLevelItem(item, level);
        RefLevlSelectItem(item);
        // The selected cells belong to the level shown before; left in the list, they would still
        // receive edits from the cell panel.
        Editor.nowCell.Clear();
        Editor.SetSelectCell();
    }

    /// <summary>
    /// Labels the row and ties it to level: the handler captures both, so a click switches to this
    /// level wherever the row stands in the list.
    /// </summary>
    public static void SetLevelItem(Node item, LevelData level)
    {
        SetText(item, "Text", level.Name);
        OnClick(item, "", () =>
        {
            // A click on the row already selected does nothing, which keeps the current cell
            // selection.
            if (item == selectLevel)
                return;
            RefLevlSelectItem(item);
            EditStart editor = Editor;
            // The level is switched and the old cells are dropped before the refresh calls, so
            // these work on the new state.
            editor.nowLevel = level;
            editor.nowCell.Clear();
            editor.RefLevel(level);
            editor.SetSelectCell();
            SetCellParamUI(new CellProp());
            Status = "切换到关卡 " + level.Name;
        });
    }

    /// <summary>
    /// Moves only the mark in the list; the caller has to switch Editor.nowLevel itself.
    /// </summary>
    public static void RefLevlSelectItem(Node item)
    {
        if (item == selectLevel)
            return;
        Show(selectLevel, "select", false);
        Show(item, "select", true);
        selectLevel = item;
    }

    /// <summary>Reads an edit file into a new level, shown and added to the level list.</summary>
    public static void ImportLevelData(string? path)
    {
        LevelData level;
        // Choosing and reading happen inside the try, and editor state is changed only after it,
        // so a failed import leaves the open levels as they were.
        try
        {
            if (string.IsNullOrEmpty(path))
                path = LevelFileDialogs.ChooseEditFile();
            // Still empty after the chooser means the user cancelled, which needs no message.
            if (string.IsNullOrEmpty(path))
                return;
            level = SaveTool.ReadEditLevel(path);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or FormatException)
        {
            ShowEroor("导入失败: " + e.Message);
            return;
        }
        EditStart editor = Editor;
        editor.allLevel.Add(level);
        editor.nowLevel = level;
        // A level just read matches its file, so it starts without unsaved edits and does not
        // trigger the closing question.
        editor.HistoryOf(level).MarkSaved();
        editor.RefLevel(level);
        SetCellParamUI(new CellProp());
        AddLevelItem(level);
        Status = "已导入 " + level.Name;
    }

    /// <summary>
    /// Empty, unreadable or out-of-range text counts as 0.
    /// </summary>
    private static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// Null keeps unreadable text apart from a typed 0, which ParsePoint needs for its result.
    /// </summary>
    private static double? ParseDouble(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null;

    /// <summary>"x,y"; a text without exactly two parts counts as "0,0". False when a part is no number.</summary>
    private static bool ParsePoint(string? text, out Vector2 point)
    {
        string[] parts = (text ?? "").Split(',');
        // Empty text and "1,2,3" both become (0, 0) and count as valid, while "3,x" has two parts
        // and so gives (3, 0) with a false result.
        if (parts.Length != 2)
            parts = ["0", "0"];
        double? x = ParseDouble(parts[0]), y = ParseDouble(parts[1]);
        point = new Vector2((float)(x ?? 0), (float)(y ?? 0));
        return x is not null && y is not null;
    }
}
