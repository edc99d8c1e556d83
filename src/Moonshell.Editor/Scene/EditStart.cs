using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Heroes;
using Moonshell.Editor.History;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Paths;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// Runs the level editor scene: finds the world and UI nodes, starts the panels, and each frame turns mouse
/// and keys into camera moves, cell selection and spawn-marker drags, keeping tiles and markers in step with
/// the level model. It owns the open levels, the current level and the selection.
/// </summary>
public class EditStart : Behaviour
{
    /// <summary>The scene's layers: tiles on 0, spawn markers on 1 and path points on 31.</summary>
    public const int TileLayer = 0, SpawnLayer = 1, PathLayer = 31;

    private const float RayLength = 2000;
    private const int TileMask = 1 << TileLayer;
    private const int SpawnMask = 1 << SpawnLayer;
    private const int PathMask = 1 << PathLayer;

    public static EditStart? mIns { get; private set; }

    [NonSerialized] public Node? hexobj;
    [NonSerialized] public Node? mapParent;
    [NonSerialized] public Camera? battleCamera;
    [NonSerialized] public Node? rootcam;
    [NonSerialized] public Node? rootworld;
    [NonSerialized] public Node? rootselect;
    [NonSerialized] public Node? selectPrefb;
    [NonSerialized] public Node? monpointprefab;
    [NonSerialized] public Node? noteprfab;
    [NonSerialized] public Node? rootPlane;
    [NonSerialized] public CellSelection nowCell = new();
    [NonSerialized] public LevelData? nowLevel;
    [NonSerialized] public List<LevelData> allLevel = new();
    [NonSerialized] public Node? rootui;
    private Vector2 cameramove;
    [NonSerialized] public Vector3 raypos;
    [NonSerialized] public Node? rayobj;
    private Vector2 monmove;
    private Node? movePointObj;
    [NonSerialized] public Node? treePrfab;
    [NonSerialized] public Node? obsPrefab;
    [NonSerialized] public bool pathEdit;
    [NonSerialized] public bool drageEdit;
    [NonSerialized] public bool dragHero;
    [NonSerialized] public TreeView? uiTree;
    private readonly Dictionary<LevelData, EditHistory> _histories = new(ReferenceEqualityComparer.Instance);
    private bool _changed;
    private bool _closeAnswered;
    private int _cellCount;
    // The selection markers made so far, in selection order, and how many of them show.
    private readonly List<Node> _markers = new();
    private int _markersShown;

    public static readonly Color[] typecolor = [new(1, 1, 1), new(0.5f, 0.5f, 0.5f), new(1, 0, 0)];

    public static readonly Color[] notecolor =
        [new(1, 1, 1), new(1, 0.5f, 0), new(1, 1, 0), new(0.8f, 1, 0), new(0, 1, 0), new(0, 0.5f, 1), new(0, 1, 1)];

    /// <summary>Names of the world root and the UI root this controller looks for.</summary>
    protected virtual string WorldRootName => "mapworld";

    protected virtual string UiRootName => "mainui";

    protected override void Start()
    {
        mIns = this;
        Transform.Position = Vector3.Zero;
        allLevel = new List<LevelData>();
        nowCell = new CellSelection();

        rootworld = Node.Find(WorldRootName);
        rootui = Node.Find(UiRootName);
        hexobj = UIController.GetChild(rootworld, "cell");
        mapParent = UIController.GetChild(rootworld, "map");
        rootcam = UIController.GetChild(rootworld, "rootcamera");
        battleCamera = UIController.GetChild(rootcam, "mapcamera")?.GetComponent<Camera>();
        rootselect = UIController.GetChild(rootworld, "rootselect");
        selectPrefb = UIController.GetChild(rootselect, "select");
        if (selectPrefb is not null)
            MergedMarker.Merge(selectPrefb);
        monpointprefab = UIController.GetChild(rootworld, "monpoint");
        noteprfab = UIController.GetChild(rootworld, "note");
        obsPrefab = UIController.GetChild(rootworld, "obs");
        rootPlane = UIController.GetChild(rootworld, "background");
        treePrfab = UIController.GetChild(rootui, "left/UITree");

        // Levels hang their maps, tiles and paths on the scene's nodes.
        LevelScene.MapParent = mapParent?.Transform;
        LevelScene.TileTemplate = hexobj;
        LevelScene.PathRoot = UIController.GetChild(rootworld, "path")?.Transform;

        if (rootselect is not null)
            rootselect.Transform.LocalScale = new Vector3(1.2f);

        UIController.Start(rootui);
        PathController.Start();
        UIFileController.Reset();
        ReCreateUITreeObj();
        UIFileController.CreateFileTree(uiTree, EditorScene.LevelFolder);
        DrageController.Init();
        Application.WantsToQuit += AskBeforeClose;
    }

    /// <summary>The levels whose edits differ from what was last saved as their edit file.</summary>
    public List<LevelData> UnsavedLevels() => allLevel.FindAll(level => HistoryOf(level).IsDirty);

    /// <summary>A close of the window waits for an answer while a level has unsaved edits.</summary>
    private bool AskBeforeClose()
    {
        // This frame's edits count as well.
        RecordPendingEdit();
        List<LevelData> unsaved = UnsavedLevels();
        if (_closeAnswered || unsaved.Count == 0)
            return true;
        UIController.ShowCloseQuestion(unsaved.Select(level => level.Name));
        return false;
    }

    /// <summary>The answer "close anyway": the unsaved edits are given up and the program ends.</summary>
    public void CloseWithoutSaving()
    {
        _closeAnswered = true;
        Application.Quit();
    }

    /// <summary>Replaces the file tree's view by a fresh clone of its template.</summary>
    public void ReCreateUITreeObj()
    {
        if (treePrfab is null)
            return;
        if (uiTree is not null)
            DestroyImmediate(uiTree.Node);
        Node view = Node.Instantiate(treePrfab, treePrfab.Transform.Parent);
        view.SetActive(true);
        uiTree = view.AddComponent<TreeView>();
        uiTree.content = view.Transform.Find("Viewport/Content") as RectTransform;
        uiTree.rowHeight = 22;
        uiTree.indent = 12;
        uiTree.fontSize = 13;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = uiTree.content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;
    }

    protected override void OnDestroy()
    {
        Application.WantsToQuit -= AskBeforeClose;
        if (mIns == this)
            mIns = null;
        LevelScene.MapParent = null;
        LevelScene.TileTemplate = null;
        LevelScene.PathRoot = null;
    }

    protected override void Update()
    {
        if (UndoKeys() || Shortcuts())
            return;
        if (drageEdit)
        {
            DrageController.UpdateFunc();
            return;
        }
        if (nowLevel is null || EventSystem.current?.IsPointerOverGameObject() == true)
            return;
        if (pathEdit)
        {
            PathController.UpdateFunc();
            return;
        }
        if (SelectPathPoint() || DrageController.DragHero())
            return;
        if (Input.GetKeyDown(KeyCode.LeftShift))
        {
            nowCell.Clear();
            SetSelectCell();
            UIController.Status = "已清空选择，按住 Shift 点击多选";
        }
        if (!SetCamera())
            ClickCell();
    }

    protected override void LateUpdate() => RecordPendingEdit();

    /// <summary>Makes this frame's edit of the current level a step of its history, if there was one.</summary>
    private void RecordPendingEdit()
    {
        // Clicking a cell for the first time adds it to the level; clicking known cells changes nothing, and
        // costs the history nothing.
        if (nowLevel is not null && nowLevel.allCell.Count != _cellCount)
        {
            _cellCount = nowLevel.allCell.Count;
            _changed = true;
        }
        if (!_changed)
            return;
        _changed = false;
        if (nowLevel is not null && HistoryOf(nowLevel).Record(nowLevel, nowCell))
            RefTitle();
    }

    /// <summary>Something may have changed the current level; its history compares at the end of the frame.</summary>
    public void MarkChanged() => _changed = true;

    /// <summary>The undo history of level, started from its present state when first asked for.</summary>
    public EditHistory HistoryOf(LevelData level)
    {
        if (!_histories.TryGetValue(level, out EditHistory? history))
        {
            history = new EditHistory(level, nowCell);
            _histories.Add(level, history);
        }
        return history;
    }

    /// <summary>The tool bar's title: the current level's name, with "*" while it has unsaved edits.</summary>
    public void RefTitle()
    {
        string title = nowLevel is null ? "关卡编辑器" : nowLevel.Name + (HistoryOf(nowLevel).IsDirty ? " *" : "");
        UIController.SetText(rootui, "up/title", title);
    }

    private static bool Typing =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } || FileChooserWindow.Current is not null;

    private static bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    /// <summary>The tools' keyboard shortcuts (<see cref="EditorShortcuts"/>), unless a text field has the keyboard.</summary>
    private bool Shortcuts() => !Typing && EditorShortcuts.Run(rootui, Ctrl, nowLevel is not null);

    /// <summary>Ctrl+Z undoes, Ctrl+Y and Ctrl+Shift+Z redo, unless a text field has the keyboard.</summary>
    private bool UndoKeys()
    {
        if (!Ctrl || nowLevel is null || Typing)
            return false;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Z))
            return shift ? Redo() : Undo();
        if (Input.GetKeyDown(KeyCode.Y))
            return Redo();
        return false;
    }

    public bool Undo() => Travel(history => history.Undo(nowLevel!), "已撤销");

    public bool Redo() => Travel(history => history.Redo(nowLevel!), "已重做");

    private bool Travel(Func<EditHistory, int[]?> go, string done)
    {
        if (nowLevel is null)
            return false;
        LevelData level = nowLevel;
        int[] before = [.. level.allCell.Select(c => c.Idx)];
        int[]? selection = go(HistoryOf(level));
        if (selection is null)
            return true;
        // Cells the step took away go back to bare ground on the board.
        foreach (int idx in before)
        {
            if (!level.allCell.TryGetByIdx(idx, out _))
                RefOneCell(new CellProp(idx, level.width, level.map));
        }
        nowCell.Clear();
        foreach (int idx in selection)
        {
            if (level.allCell.TryGetByIdx(idx, out CellProp? cell))
                nowCell.Add(cell);
        }
        RefLevel(level);
        UIController.SetCellParamUI(nowCell.Count > 0 ? nowCell[0] : new CellProp());
        UIController.SetBind(CheckBind());
        SetSelectCell();
        UIController.Status = done;
        _changed = false;
        return true;
    }

    /// <summary>Casts the mouse ray against the layers of mask; a hit is kept in raypos and rayobj.</summary>
    public bool CameraRay(int mask)
    {
        if (battleCamera is null)
            return false;
        if (!Physics.Raycast(battleCamera.ScreenPointToRay(Input.MousePosition), out RaycastHit hit, RayLength, mask))
            return false;
        raypos = hit.Point;
        rayobj = hit.Node;
        return true;
    }

    public LevelData CreateLevelData(int width, int hight, string? name)
    {
        var level = new LevelData(width, hight, name);
        nowLevel = level;
        allLevel.Add(level);
        level.CreateHexCell();
        HistoryOf(level);
        RefLevel(level);
        return level;
    }

    /// <summary>Shows level alone: its map visible, every group of its cells redrawn.</summary>
    public void RefLevel(LevelData level)
    {
        foreach (LevelData other in allLevel)
            other.map.SetActive(false);
        level.map.SetActive(true);
        // The markers stand on this level's tiles now.
        nowCell.MarkAllChanged();
        var drawn = new HashSet<CellBox>(ReferenceEqualityComparer.Instance);
        foreach (CellProp cell in level.allCell)
        {
            if (drawn.Add(cell.Box))
                RefCell(cell.Box);
        }
        PathController.RefPathObj(level);
        DrageController.RefHeroObj(level);
        DrageController.RefUI(level);
        RefTitle();
    }

    public void RefCell(CellBox? box)
    {
        if (box is null)
            return;
        foreach (CellProp cell in box.cellList)
            RefOneCell(cell);
    }

    /// <summary>Redraws a tile's colour and its note, spawn and obstacle markers from the cell.</summary>
    public void RefOneCell(CellProp cell)
    {
        Node? tile = cell.node;
        if (!EngineObject.IsAlive(tile))
            return;
        TintedMaterials.SetColor(tile!, typecolor[Math.Clamp((int)cell.Type, 0, typecolor.Length - 1)]);

        Node? note = Marker(tile!, "note", cell.noteLevel > 0, noteprfab, null);
        if (note is not null)
            TintedMaterials.SetColor(note, notecolor[Math.Clamp(cell.noteLevel, 0, notecolor.Length - 1)]);

        Node? mon = Marker(tile!, "mon", cell.monsterPoints.Count > 0, monpointprefab, static m =>
        {
            m.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            m.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.05f);
        });
        if (mon is not null)
            mon.Transform.Position = new Vector3(cell.monpos.X, 0.02f, cell.monpos.Y);

        // The tile is scaled to its cell, so half its own size is the middle of the cell; the marker stands a
        // hair above the tile so an obstacle of no height still shows.
        Node? obs = Marker(tile!, "obs", cell.Type == CellType.Obstacle, obsPrefab,
            static o => o.Transform.LocalPosition = new Vector3(0.5f, 0.002f, 0.5f));
        if (obs is not null)
            obs.Transform.LocalScale = new Vector3(1, cell.cellObstacle.hight * 0.00001f, 1);
    }

    /// <summary>The tile's marker child, made from template when first needed and shown; hidden when not wanted.</summary>
    private static Node? Marker(Node tile, string name, bool wanted, Node? template, Action<Node>? place)
    {
        Node? marker = tile.Transform.Find(name)?.Node;
        if (!wanted)
        {
            marker?.SetActive(false);
            return null;
        }
        if (marker is null)
        {
            marker = UIController.AddChild(template, tile);
            if (marker is null)
                return null;
            marker.Name = name;
            place?.Invoke(marker);
        }
        marker.SetActive(true);
        return marker;
    }

    /// <summary>
    /// Puts one selection marker on each selected cell, reusing the marker nodes. Markers before the first
    /// place the selection changed at are left as they are, so a selection of a thousand cells grows by one a click.
    /// </summary>
    public void SetSelectCell()
    {
        if (rootselect is null)
            return;
        int from = Math.Min(nowCell.TakeFirstChange(), _markersShown);
        for (int i = from; i < nowCell.Count; i++)
        {
            Node? marker = MarkerAt(i);
            if (marker is null)
            {
                nowCell.MarkAllChanged();
                return;
            }
            marker.SetActive(true);
            CellProp cell = nowCell[i];
            Vector3 corner = cell.node is { } tile && EngineObject.IsAlive(tile) ? tile.Transform.Position : CellTools.GetCellPos(cell.Idx);
            Vector3 at = corner + new Vector3(0, 0.01f, 0);
            if (marker.Transform.Position != at)
                marker.Transform.Position = at;
        }
        for (int i = nowCell.Count; i < _markersShown; i++)
            _markers[i].SetActive(false);
        _markersShown = nowCell.Count;
    }

    /// <summary>The marker of selection place i, made from the template when there are not that many yet.</summary>
    private Node? MarkerAt(int i)
    {
        if (i < _markers.Count)
            return _markers[i];
        Node? marker = UIController.AddChild(selectPrefb, rootselect);
        if (marker is not null)
            _markers.Add(marker);
        return marker;
    }

    /// <summary>Shows tex on the background plane, one hundredth of a scene unit per pixel; nothing for none.</summary>
    public void SetBGTexture(Texture2D? tex)
    {
        if (tex is null || rootPlane is null)
            return;
        if (rootPlane.Transform.Find("Plane")?.Node.GetComponent<MeshRenderer>() is { Material: { } material } plane)
        {
            // The picture is this scene's own; the template's material stays as it was read.
            plane.Material = new Material(material);
            plane.Material.SetTexture("_MainTex", tex);
        }
        rootPlane.Transform.LocalScale = new Vector3(tex.Width, 1, tex.Height);
    }

    /// <summary>Whether the selection counts as one bound group.</summary>
    public bool CheckBind()
    {
        if (nowCell.Count == 0)
            return false;
        if (nowCell.Count == 1)
            return nowCell[0].IsBinding;
        CellBox box = nowCell[0].Box;
        return nowCell.TrueForAll(c => ReferenceEquals(c.Box, box));
    }

    public void ResetCamera()
    {
        if (rootcam is not null)
        {
            rootcam.Transform.EulerAngles = Vector3.Zero;
            rootcam.Transform.Position = Vector3.Zero;
        }
        if (battleCamera is not null)
        {
            battleCamera.Transform.Position = new Vector3(3, 60, 2);
            battleCamera.Transform.EulerAngles = new Vector3(90, 0, 0);
        }
        UIController.SetCameraSliderValue(5);
        UIController.Status = "镜头已复位";
    }

    /// <summary>Q held picks path points; true while it is held.</summary>
    public bool SelectPathPoint()
    {
        if (!Input.GetKey(KeyCode.Q))
            return false;
        if (Input.GetMouseButtonDown(0) && CameraRay(PathMask))
        {
            PathController.SelectAll(true);
            PathController.ShowSelect(rayobj!);
        }
        return true;
    }

    /// <summary>Space rotates the rig, Left Ctrl pans and zooms the camera; false when neither is held.</summary>
    public bool SetCamera()
    {
        if (Input.GetKey(KeyCode.Space))
        {
            if (Input.GetMouseButtonDown(0))
            {
                cameramove = Input.MousePosition;
            }
            else if (Input.GetMouseButton(0) && rootcam is not null)
            {
                Vector2 delta = Input.MousePosition - cameramove;
                Vector3 e = rootcam.Transform.EulerAngles;
                rootcam.Transform.EulerAngles = new Vector3(e.X - delta.Y * 0.1f, 0, e.Z + delta.X * 0.1f);
                cameramove = Input.MousePosition;
            }
            return true;
        }
        if (!Input.GetKey(KeyCode.LeftControl))
            return false;
        if (battleCamera is null)
            return true;
        if (Input.GetMouseButtonDown(0))
        {
            cameramove = Input.MousePosition;
        }
        else if (Input.GetMouseButton(0))
        {
            Vector2 delta = Input.MousePosition - cameramove;
            Vector3 p = battleCamera.Transform.LocalPosition;
            float perPixel = p.Y * 2 * MathF.Tan(battleCamera.FieldOfView * MathF.PI / 360) / Screen.Height;
            battleCamera.Transform.LocalPosition = new Vector3(p.X - delta.X * perPixel, p.Y, p.Z - delta.Y * perPixel);
            cameramove = Input.MousePosition;
        }
        else
        {
            float wheel = Input.MouseScrollDelta.Y;
            if (wheel < 0)
                UIController.SetCameraSliderValue(battleCamera.FieldOfView + 0.2f);
            else if (wheel > 0)
                UIController.SetCameraSliderValue(battleCamera.FieldOfView - 0.2f);
        }
        return true;
    }

    /// <summary>Selects cells on a click (Shift adds) and drags a cell's spawn marker within its cell.</summary>
    public void ClickCell()
    {
        if (nowLevel is null)
            return;
        if (Input.GetMouseButtonDown(0))
        {
            if (!CameraRay(SpawnMask) || Input.GetKey(KeyCode.LeftShift))
                SelectUnderMouse(nowLevel);
            else
                StartMarkerMove(nowLevel);
            return;
        }
        if (movePointObj is null)
            return;
        if (Input.GetMouseButton(0))
            MoveMarker();
        else if (Input.GetMouseButtonUp(0))
            EndMarkerMove();
    }

    private void SelectUnderMouse(LevelData level)
    {
        if (!CameraRay(TileMask))
            return;
        int idx = CellTools.GetCellIdx(raypos.X, raypos.Z);
        if (idx < 0)
            return;
        CellProp cell = level.GetCellProp(idx);
        if (nowCell.Contains(cell))
        {
            nowCell.RemoveAll(c => ReferenceEquals(c.Box, cell.Box));
            if (nowCell.Count > 0)
            {
                UIController.SetCellParamUI(nowCell[0]);
                UIController.SetBind(CheckBind());
            }
            SetSelectCell();
            UIController.Status = SelectionStatus();
            return;
        }
        if (!Input.GetKey(KeyCode.LeftShift))
            nowCell.Clear();
        nowCell.Add(cell);
        foreach (CellProp member in cell.Box.cellList)
            nowCell.Add(member);
        UIController.SetCellParamUI(nowCell[0]);
        UIController.SetBind(CheckBind());
        SetSelectCell();
        UIController.Status = SelectionStatus();
    }

    private string SelectionStatus() => nowCell.Count switch
    {
        0 => "未选中格子",
        1 => string.Format(CultureInfo.InvariantCulture, "已选中格子 ({0}, {1})", nowCell[0].Idx / 10000, nowCell[0].Idx % 10000),
        _ => string.Format(CultureInfo.InvariantCulture, "已选中 {0} 格", nowCell.Count),
    };

    private void StartMarkerMove(LevelData level)
    {
        monmove = Input.MousePosition;
        int idx = CellTools.GetCellIdx(raypos.X, raypos.Z);
        if (idx < 0)
            return;
        CellProp cell = level.GetCellProp(idx);
        nowCell.Clear();
        nowCell.Add(cell);
        foreach (CellProp member in cell.Box.cellList)
            nowCell.Add(member);
        UIController.SetCellParamUI(cell);
        SetSelectCell();
        movePointObj = cell.node?.Transform.Find("mon")?.Node;
        if (movePointObj is not null)
            movePointObj.Transform.Position = raypos;
    }

    private void MoveMarker()
    {
        if (nowCell.Count == 0 || battleCamera is null || movePointObj is null)
            return;
        float perPixel = battleCamera.Transform.Position.Y * 2 * MathF.Tan(battleCamera.FieldOfView * MathF.PI / 360) / Screen.Height;
        Vector2 delta = (Input.MousePosition - monmove) * perPixel;
        Vector3 p = movePointObj.Transform.Position;
        if (CellTools.GetCellIdx(p.X + delta.X, p.Z + delta.Y) != nowCell[0].Idx)
            return;
        movePointObj.Transform.Position = p + new Vector3(delta.X, 0, delta.Y);
        monmove = Input.MousePosition;
    }

    private void EndMarkerMove()
    {
        if (nowCell.Count > 0 && movePointObj is not null)
        {
            Vector3 p = movePointObj.Transform.Position;
            nowCell[0].SetMonPos(new Vector2(p.X, p.Z));
            UIController.SetMonUpTitle(nowCell[0]);
            UIController.Status = string.Format(CultureInfo.InvariantCulture, "刷怪点移到 ({0}, {1})", nowCell[0].monpos.X, nowCell[0].monpos.Y);
            MarkChanged();
        }
        movePointObj = null;
    }
}
