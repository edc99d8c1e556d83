/*
 * Keeps the recommended heroes of the current level and their models on the board in step while
 * the user drags them. Init must run first while the editor scene exists: it finds the nodes and
 * wires the panel. A press on a type button creates a model, which UpdateFunc then follows frame
 * by frame until release, while DragHero does the same for a hero already placed. Both share
 * drageObj, and the editor's drageEdit and dragHero flags tell which drag is running. Each room
 * check leaves its result in candownlist, from which Hover colours the indicator, so a check has
 * to come before Hover.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Ui.Controls;

namespace Moonshell.Editor.Heroes;

/// <summary>
/// The hero panel: drags new heroes from the hero type buttons onto the board, moves placed heroes (swapping
/// with a hero already there), removes a hero dropped off the board, and shows while dragging whether the hero
/// may stand there — neither its cell nor any of the 8 around it may hold another hero.
/// </summary>
public static class DrageController
{
    /// <summary>Hero models are on layer 8, where dragging picks them.</summary>
    public const int HeroLayer = 8;

    /// <summary>
    /// Parks a dragged model far from the board while the pointer is over no tile, so the model
    /// need not be destroyed and rebuilt during the drag.
    /// </summary>
    private static readonly Vector3 OutOfSight = new(1000, 1000, 1000);

    public static Node? rootwnd;
    public static Node? inputnum;
    public static Node? inputce;
    public static List<Node> herotypes = new();
    public static Node? roothero;
    /// <summary>
    /// Counts from 1, unlike the button index and the argument of CreateHero, which count from 0;
    /// it is stored as the type of the hero record on drop.
    /// </summary>
    public static int dragetype;
    /// <summary>
    /// The record taken out of the level while its hero is being moved; null when no record matched
    /// the picked model's cell.
    /// </summary>
    public static RecommendHero? dragRecomhero;
    public static Node? drageObj;
    public static Node? herocell;
    public static readonly Color normalcolor = new(0.5f, 0.76f, 0.5f, 0.3f);
    public static readonly Color warningcolor = new(1, 0, 0, 0.3f);
    /// <summary>
    /// The indicator's coloured quads, in child order. Quad i shows entry i of candownlist, so
    /// reordering the children would colour the wrong parts.
    /// </summary>
    public static List<Node> cells = new();
    public static readonly List<int> heroid = [1003003, 1003003, 1003003, 1003003, 1003003];
    public static List<bool> candownlist = [true, true, true, true];

    /// <summary>
    /// Cell the moved hero was picked up from: the place it returns to when a drop is refused, and
    /// where a swapped hero goes.
    /// </summary>
    private static int _dragFrom;

    private static EditStart Editor => EditStart.mIns ?? throw new InvalidOperationException("The editor scene is not running.");

    public static void Init()
    {
        EditStart editor = Editor;
        rootwnd = UIController.GetChild(editor.rootui, "left/level");
        inputnum = UIController.GetChild(rootwnd, "heronum/input");
        inputce = UIController.GetChild(rootwnd, "recomce/input");
        herotypes = UIController.GetChildren(rootwnd, "herotypes");
        roothero = UIController.GetChild(editor.rootworld, "roothero");
        herocell = UIController.GetChild(editor.rootworld, "herocell");
        cells = UIController.GetChildren(herocell, "");
        // Clears drag state left by an earlier scene, whose model must not be carried into this
        // one.
        dragetype = 0;
        drageObj = null;
        dragRecomhero = null;
        AddListener();
    }

    public static void AddListener()
    {
        UIController.AddToggleListener(rootwnd, "show", on => roothero?.SetActive(on), ignore: true);
        UIController.AddInputListener(rootwnd, "heronum/input", text =>
        {
            // The level is looked up when the text changes, so the handler follows whichever level
            // is then current. Text that is no whole number, is empty or overflows an int leaves
            // the old value; "-5" is accepted.
            if (Editor.nowLevel is { } level && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                level.heroNum = n;
        }, ignore: true);
        UIController.AddInputListener(rootwnd, "recomce/input", text =>
        {
            if (Editor.nowLevel is { } level && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                level.ce = n;
        }, ignore: true);
        for (int i = 0; i < herotypes.Count; i++)
        {
            // A copy for each pass: the handler would otherwise capture the shared loop variable
            // and see its final value, herotypes.Count.
            int type = i;
            if (herotypes[i].GetComponent<ButtonEx>() is not { } button)
                continue;
            // Running Init again would otherwise stack handlers, and one press would create
            // several models of which only the last is tracked.
            button.onPress.RemoveAllListeners();
            button.onPress.AddListener(() =>
            {
                if (Editor.nowLevel is null)
                    return;
                Editor.drageEdit = true;
                dragetype = type + 1;
                drageObj = CreateHero(type);
                // Wipes the red left by the previous drag before the indicator is shown again.
                InitHeroCell();
                herocell?.SetActive(true);
                drageObj.Transform.Position = OutOfSight;
            });
        }
    }

    public static void InitHeroCell()
    {
        foreach (Node quad in cells)
            Paint(quad, normalcolor);
    }

    public static void SetCellColor(List<bool> candown)
    {
        // Stops at the shorter list, so an indicator with fewer or more quads than results does
        // not fail.
        for (int i = 0; i < cells.Count && i < candown.Count; i++)
            Paint(cells[i], candown[i] ? normalcolor : warningcolor);
    }

    /// <summary>Whether a hero may stand on nowidx: no hero on it or on any of its 8 neighbours. Fills candownlist.</summary>
    public static bool CheckCanDown(List<RecommendHero> heros, int nowidx)
    {
        // Built from the list as it stands, so a hero being moved must already be out of it or it
        // would block its own surroundings.
        var taken = new HashSet<int>(heros.Select(h => h.cellidx));
        if (taken.Contains(nowidx))
        {
            candownlist = [false, false, false, false];
            return false;
        }
        return CheckSides(taken, nowidx);
    }

    /// <summary>As <see cref="CheckCanDown"/>, but a cell holding a hero is a swap target (change set).</summary>
    public static bool CheckCanDownChange(List<RecommendHero> heros, int nowidx, out bool change)
    {
        var taken = new HashSet<int>(heros.Select(h => h.cellidx));
        change = taken.Contains(nowidx);
        if (change)
        {
            // No neighbour check is needed for a swap: the two heroes trade cells, so the set of
            // occupied cells, and with it the spacing, stays as it was before the drag.
            candownlist = [true, true, true, true];
            return true;
        }
        return CheckSides(taken, nowidx);
    }

    private static bool CheckSides(HashSet<int> taken, int nowidx)
    {
        // Neighbours differ by 1 along one axis and by 10000 along the other. Each row holds the
        // three cells around one corner, so an edge neighbour blocks two rows and a diagonal one
        // blocks a single row. For cell 50005, a hero on 50006 gives [false, false, true, true],
        // and one on 40006 gives [false, true, true, true].
        int[][] sides =
        [
            [nowidx + 1, nowidx - 9999, nowidx - 10000],
            [nowidx + 1, nowidx + 10001, nowidx + 10000],
            [nowidx - 1, nowidx - 10001, nowidx - 10000],
            [nowidx - 1, nowidx + 9999, nowidx + 10000],
        ];
        candownlist = [.. sides.Select(side => !side.Any(taken.Contains))];
        return candownlist.TrueForAll(free => free);
    }

    /// <summary>A hero model of type number type + 1 under the hero root, pickable on layer 8.</summary>
    public static Node CreateHero(int type)
    {
        var hero = new Node("hero" + (type + 1).ToString(CultureInfo.InvariantCulture)) { Layer = HeroLayer };
        if (roothero is not null)
            hero.Transform.SetParent(roothero.Transform, false);
        // The sample content ships no hero packages, so each type stands as a coloured figure centred on its cell.
        var body = new Node("modelskin1") { Layer = HeroLayer };
        body.Transform.SetParent(hero.Transform, false);
        // The node's position is the cell's corner, as given by GetCellPos, so the body and the
        // collider are both shifted by half a cell to its middle.
        body.Transform.LocalPosition = new Vector3(CellTools.side / 2, 0.8f, CellTools.side / 2);
        body.Transform.LocalScale = new Vector3(0.7f, 1.6f, 0.7f);
        body.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        body.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Color = HeroColor(type) };
        // The collider sits on the hero node rather than the body, because the drag moves the
        // picked object and reads its cell from that object's position.
        var collider = hero.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 2, 1);
        collider.Center = new Vector3(CellTools.side / 2, 1, CellTools.side / 2);
        return hero;
    }

    /// <summary>One model per recommended hero of level, on its cell.</summary>
    public static void RefHeroObj(LevelData level)
    {
        // Old models go first, so that a repeated call replaces the figures instead of doubling
        // them.
        foreach (Node model in UIController.GetChildren(roothero, ""))
            EngineObject.DestroyImmediate(model);
        // Records count types from 1 and CreateHero from 0: type 3 becomes CreateHero(2), which
        // names the node "hero3" again.
        foreach (RecommendHero hero in level.recommendHeroes)
            CreateHero(hero.herotye - 1).Transform.Position = CellTools.GetCellPos(hero.cellidx);
    }

    public static void RefUI(LevelData level)
    {
        // The earlier value is restored rather than false, so a caller that already holds the lock
        // keeps it, even when a write throws.
        bool was = UIController.listenerLock;
        UIController.listenerLock = true;
        try
        {
            UIController.SetInputText(rootwnd, "heronum/input", level.heroNum.ToString(CultureInfo.InvariantCulture));
            UIController.SetInputText(rootwnd, "recomce/input", level.ce.ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            UIController.listenerLock = was;
        }
    }

    /// <summary>The frame step while a new hero is dragged in from the panel.</summary>
    public static void UpdateFunc()
    {
        EditStart editor = Editor;
        LevelData? level = editor.nowLevel;
        if (drageObj is null || level is null)
        {
            editor.drageEdit = false;
            return;
        }
        bool onTile = editor.CameraRay(1 << EditorWorld.TileLayer);
        // -1 stands for no tile under the pointer; raypos is read only after a ray that hit.
        int cell = onTile ? CellTools.GetCellIdx(editor.raypos.X, editor.raypos.Z) : -1;
        if (Input.GetMouseButton(0))
        {
            if (cell >= 0)
            {
                CheckCanDown(level.recommendHeroes, cell);
                Hover(drageObj, cell);
            }
            else
                drageObj.Transform.Position = OutOfSight;
            return;
        }
        editor.drageEdit = false;
        herocell?.SetActive(false);
        // Checked again on the release frame, since the pointer may have moved since the last
        // hover.
        if (cell >= 0 && CheckCanDown(level.recommendHeroes, cell))
        {
            drageObj.Transform.Position = CellTools.GetCellPos(cell);
            level.recommendHeroes.Add(new RecommendHero(cell, dragetype));
            UIController.Status = "已放置英雄 " + dragetype.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // The record is added only on a successful drop, so a refused hero leaves nothing in
            // the level to undo.
            EngineObject.DestroyImmediate(drageObj);
        }
        drageObj = null;
        editor.MarkChanged();
    }

    /// <summary>The frame step for moving placed heroes; true when it used the frame.</summary>
    public static bool DragHero()
    {
        EditStart editor = Editor;
        LevelData? level = editor.nowLevel;
        if (level is null)
            return false;
        if (Input.GetMouseButtonDown(0) && editor.CameraRay(1 << HeroLayer))
        {
            editor.dragHero = true;
            drageObj = editor.rayobj;
            Vector3 p = drageObj!.Transform.Position;
            // Half a cell is added to go from the corner to the middle, where a small rounding
            // error cannot select the neighbouring cell.
            _dragFrom = CellTools.GetCellIdx(p.X + CellTools.side / 2, p.Z + CellTools.side / 2);
            dragRecomhero = level.recommendHeroes.Find(h => h.cellidx == _dragFrom);
            // Out of the list for the whole drag, so the checks do not count the hero against
            // itself; the release adds a new record unless the hero is removed.
            if (dragRecomhero is not null)
                level.recommendHeroes.Remove(dragRecomhero);
            herocell?.SetActive(true);
            // Called only to fill candownlist for the Hover below; the result does not matter at
            // pick-up.
            CheckCanDown(level.recommendHeroes, _dragFrom);
            Hover(drageObj, _dragFrom);
            return true;
        }
        // Without the flag test, a new hero being dragged in from the panel would be handled here
        // too, as it also sits in drageObj.
        if (!editor.dragHero || drageObj is null)
            return false;

        bool onTile = editor.CameraRay(1 << EditorWorld.TileLayer);
        int cell = onTile ? CellTools.GetCellIdx(editor.raypos.X, editor.raypos.Z) : -1;
        if (Input.GetMouseButton(0))
        {
            if (cell >= 0)
            {
                CheckCanDownChange(level.recommendHeroes, cell, out _);
                Hover(drageObj, cell);
            }
            else
                drageObj.Transform.Position = OutOfSight;
            return true;
        }
        editor.dragHero = false;
        herocell?.SetActive(false);
        int type = dragRecomhero?.herotye ?? 1;
        if (cell < 0)
        {
            // Only the model is left to delete, because the record went at pick-up.
            EngineObject.DestroyImmediate(drageObj);
            UIController.Status = "已移除英雄";
        }
        else if (CheckCanDownChange(level.recommendHeroes, cell, out bool change))
        {
            if (change)
                SwapInto(level, cell);
            drageObj.Transform.Position = CellTools.GetCellPos(cell);
            level.recommendHeroes.Add(new RecommendHero(cell, type));
        }
        else
        {
            // Too close to another hero: it goes back to its old cell with the same type.
            drageObj.Transform.Position = CellTools.GetCellPos(_dragFrom);
            level.recommendHeroes.Add(new RecommendHero(_dragFrom, type));
        }
        drageObj = null;
        dragRecomhero = null;
        editor.MarkChanged();
        return true;
    }

    /// <summary>The hero on cell moves to the dragged hero's old cell, model and all.</summary>
    private static void SwapInto(LevelData level, int cell)
    {
        // First cannot fail here, as the caller has just found a hero on this cell. Moving from
        // 50005 onto 50010 sets the other hero's cell to 50005.
        RecommendHero other = level.recommendHeroes.First(h => h.cellidx == cell);
        other.cellidx = _dragFrom;
        Vector3 at = CellTools.GetCellPos(cell);
        foreach (Node model in UIController.GetChildren(roothero, ""))
        {
            // Records and models are linked only by position, so the model is found by place,
            // within 0.001 units. The dragged model must be excluded, because hovering has already
            // put it on the same spot.
            if (model != drageObj && Vector3.DistanceSquared(model.Transform.Position, at) < 1e-6f)
                model.Transform.Position = CellTools.GetCellPos(_dragFrom);
        }
    }

    /// <summary>Stands the model and the indicator on cell, coloured by the last room check.</summary>
    private static void Hover(Node model, int cell)
    {
        model.Transform.Position = CellTools.GetCellPos(cell);
        if (herocell is not null)
            herocell.Transform.Position = model.Transform.Position;
        SetCellColor(candownlist);
    }

    private static void Paint(Node quad, Color color)
    {
        // Quads without a renderer or material are skipped.
        if (quad.GetComponent<MeshRenderer>() is { Material: { } material })
            material.Color = color;
    }

    private static Color HeroColor(int type) => type switch
    {
        0 => new Color(0.95f, 0.45f, 0.2f),
        1 => new Color(0.3f, 0.6f, 0.95f),
        2 => new Color(0.5f, 0.85f, 0.35f),
        3 => new Color(0.85f, 0.4f, 0.85f),
        _ => new Color(0.95f, 0.85f, 0.3f),
    };
}
