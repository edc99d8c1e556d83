/*
 * Checks how levels and paths create, find, replace and remove their nodes. Each test gets its own
 * host and three nodes, which the constructor stores in the static LevelScene; levels then hang
 * their maps under MapParent, paths go under PathRoot, and tiles need TileTemplate. A tile's child
 * number is column + width × row, and the expected values are worked out from that. The import
 * tests compare child counts before and after a failure.
 */
using System.Numerics;
using LitJson;
using Moonshell.Editor.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Editor.Tests.Level;

/// <summary>The level's nodes in a running (headless) editor scene.</summary>
public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order and before the constructor body, so the host exists before
    /// any node. Creating a host clears the LevelScene statics, so they must be set after it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Node mapParent = new("map");
    private readonly Node pathRoot = new("path");
    private readonly Node tile = new("cell");

    public LevelSceneTests()
    {
        // The template itself stays inactive; the layout test checks that a tile made with it is
        // active.
        tile.SetActive(false);
        LevelScene.MapParent = mapParent.Transform;
        LevelScene.PathRoot = pathRoot.Transform;
        LevelScene.TileTemplate = tile;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Tiles_are_laid_out_row_by_row_under_the_level_map()
    {
        var level = new LevelData(4, 3, "t");
        level.CreateHexCell();

        Assert.Equal("levelmap", level.map.Name);
        Assert.Same(mapParent.Transform, level.map.Transform.Parent);
        Assert.Equal(12, level.map.Transform.ChildCount);
        // Column 2, row 1 of a board 4 wide is child 2 + 4 × 1 = 6, the tile of cell 20001.
        Transform child = level.map.Transform.GetChild(2 + 4 * 1);
        Assert.Equal(new Vector3(2 * CellTools.side, 0, 1 * CellTools.side), child.LocalPosition);
        Assert.Equal(Vector3.One * (1.2f * 0.98f), child.LocalScale);
        Assert.True(child.Node.ActiveSelf);
        Assert.Same(child.Node, level.GetCellProp(20001).node);
    }

    /// <summary>
    /// On a 4 × 3 board the children run from 0 to 11. Cell 30002 is the last, 3 + 4 × 2 = 11. Cell
    /// 3 gives 0 + 4 × 3 = 12, past the end, so no tile. Cell 40000 gives 4 + 4 × 0 = 4, the same
    /// tile as cell 1, because the lookup goes by the child number.
    /// </summary>
    [Theory]
    [InlineData(20001, 6)]
    [InlineData(0, 0)]
    [InlineData(30002, 11)]
    [InlineData(40000, 4)]
    [InlineData(3, -1)]
    public void A_cell_finds_its_tile_or_none(int idx, int child)
    {
        var level = new LevelData(4, 3, "t");
        level.CreateHexCell();
        Node? expected = child < 0 ? null : level.map.Transform.GetChild(child).Node;
        Assert.Same(expected, level.GetCellProp(idx).node);
        Assert.Same(expected, CellTools.GetCellObj(idx, 4, level.map));
    }

    [Fact]
    public void A_bound_cell_keeps_its_own_tile()
    {
        var level = new LevelData(4, 3, "t");
        level.CreateHexCell();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(10001);
        // Taken before binding, so the later comparison shows that joining a group does not swap
        // the node.
        Node? bTile = b.node;
        CellBox.SetAllBindingCells([a, b]);
        Assert.NotNull(bTile);
        Assert.Same(bTile, b.node);
    }

    [Fact]
    public void Resizing_rebuilds_the_map_and_points_the_cells_at_the_new_tiles()
    {
        var level = new LevelData(4, 3, "t");
        level.CreateHexCell();
        Node oldMap = level.map;
        CellProp kept = level.GetCellProp(10001);
        // Asking for this cell adds it to the level; column 3, row 2 falls outside the coming 2 ×
        // 2 size, so the resize has something to drop.
        level.GetCellProp(30002);

        level.SetLevelParam(1, "t", 2, 2, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Runs a frame before the old map is checked, so a destroy that waits for the frame to end
        // has been carried out.
        host.Step();

        Assert.True(oldMap.IsDestroyed);
        Assert.Same(mapParent.Transform, level.map.Transform.Parent);
        Assert.Equal(4, level.map.Transform.ChildCount);
        Assert.Same(level.map.Transform.GetChild(1 + 2 * 1).Node, kept.node);
        // Cell 10001 still fits and stays the same object with a new tile, while 30002 is gone
        // from the list.
        Assert.Equal([kept], level.allCell);
    }

    [Fact]
    public void The_same_size_keeps_the_map()
    {
        var level = new LevelData(4, 3, "t");
        // The map exists from construction on, without CreateHexCell, so its identity can be
        // compared directly.
        Node map = level.map;
        level.SetLevelParam(2, "u", 4, 3, Vector2.One, Vector2.Zero, Vector2.Zero);
        Assert.Same(map, level.map);
        Assert.Equal((2, "u", Vector2.One), (level.ID, level.Name, level.pointCenter));
    }

    [Fact]
    public void A_path_draws_under_the_path_root_until_destroyed()
    {
        var path = new PathData();
        Assert.Equal("path", path.node.Name);
        Assert.Same(pathRoot.Transform, path.node.Transform.Parent);

        path.Destroy();
        host.Step();

        Assert.True(path.node.IsDestroyed);
        Assert.Equal(0, pathRoot.Transform.ChildCount);
    }

    [Fact]
    public void An_import_that_fails_leaves_no_level_nodes_behind()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        // Building the fixture already put a map and a path in the scene, so the counts are taken
        // after it and serve as the baseline.
        int mapsBefore = mapParent.Transform.ChildCount;
        int pathsBefore = pathRoot.Transform.ChildCount;
        doc["recomhero"][0] = JsonEdits.Without(doc["recomhero"][0], "cellidx");

        Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(doc));

        // No frame runs after the exception, so the import must have detached its nodes by the
        // time it throws.
        Assert.Equal(mapsBefore, mapParent.Transform.ChildCount);
        Assert.Equal(pathsBefore, pathRoot.Transform.ChildCount);
    }

    [Fact]
    public void A_saved_file_broken_at_its_end_fails_as_the_document_says_and_leaves_no_level_nodes_behind()
    {
        using var folder = new TempFolder();
        string file = SaveTool.WriteEditCfg(LevelFixtures.Rich(), folder.Path);
        // The paths come last: the direct reader has made the map, its tiles and a path node by then.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"points\":", "\"pointsX\":", StringComparison.Ordinal));
        int mapsBefore = mapParent.Transform.ChildCount;
        int pathsBefore = pathRoot.Transform.ChildCount;

        var error = Assert.Throws<LevelFileException>(() => SaveTool.ReadEditLevel(file));

        // The message gives the place in the document and the missing key, although the level was
        // read straight from a file.
        Assert.Equal("paths[0]: the key \"points\" is missing", error.Message);
        Assert.Equal(mapsBefore, mapParent.Transform.ChildCount);
        Assert.Equal(pathsBefore, pathRoot.Transform.ChildCount);
    }

    [Fact]
    public void Reading_into_no_level_makes_one_without_tiles_and_drops_it_on_failure()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        LevelData made = SaveTool.JsonToLevelData(doc, null);
        // The map has no children because this call does not lay out tiles, whereas
        // ImportEditLevel gives the same level 20.
        Assert.Equal(("第一关", 5, 4, 0), (made.Name, made.width, made.hight, made.map.Transform.ChildCount));
        int mapsBefore = mapParent.Transform.ChildCount;

        // A number where the list of paths belongs makes the read fail; the count above already
        // includes the map of the level that succeeded.
        doc["paths"] = 3;
        Assert.Throws<LevelFileException>(() => SaveTool.JsonToLevelData(doc, null));

        Assert.Equal(mapsBefore, mapParent.Transform.ChildCount);
    }

    [Fact]
    public void An_import_creates_the_tiles_and_links_the_cells()
    {
        LevelData level = SaveTool.ImportEditLevel(SaveTool.GetEditLevelJson(LevelFixtures.Rich()));
        Assert.Equal(20, level.map.Transform.ChildCount);
        // Cell 20003 on a board 5 wide is child 2 + 5 × 3 = 17.
        Assert.Same(level.map.Transform.GetChild(2 + 5 * 3).Node, level.GetCellProp(20003).node);
    }

    [Fact]
    public void Without_a_tile_template_a_level_has_no_tiles()
    {
        // Overrides what the constructor set; with no template CreateHexCell adds nothing and the
        // cell's node is null.
        LevelScene.TileTemplate = null;
        var level = new LevelData(4, 3, "t");
        level.CreateHexCell();
        Assert.Equal(0, level.map.Transform.ChildCount);
        Assert.Null(level.GetCellProp(0).node);
    }

    [Fact]
    public void A_new_world_forgets_the_scene_nodes_and_the_dialog_choice()
    {
        // Both values differ from the ones expected after the reset, so the checks cannot pass by
        // chance.
        Moonshell.Editor.Files.EditorDialogs.InWindow = false;
        Moonshell.Editor.Files.EditorDialogs.StartFolder = "/levels";

        // Constructing a second host is what triggers the reset, even while the first one is still
        // alive.
        using var next = new HeadlessHost();

        Assert.Equal((null, null, null), (LevelScene.MapParent, LevelScene.TileTemplate, LevelScene.PathRoot));
        Assert.True(Moonshell.Editor.Files.EditorDialogs.InWindow);
        Assert.Equal("", Moonshell.Editor.Files.EditorDialogs.StartFolder);
    }
}
