/*
 * Checks that cells bound together act as one while each keeps its own place on the board.
 * CellBox.SetAllBindingCells puts the cells in one box with one set of type records and one spawn
 * list, so the tests write through one cell and read through another. ChangeValue on the box
 * writes a named value to the whole group, and UnBindingAllCells ends the sharing. The last three
 * tests leave binding aside and look at a lone cell's rounding, defaults and text.
 */
using System.Numerics;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

public class CellBindingTests
{
    private static LevelData Level() => new(10, 10, "t");

    [Fact]
    public void Binding_a_selection_merges_the_groups_in_order_of_first_appearance()
    {
        LevelData level = Level();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1), c = level.GetCellProp(2), d = level.GetCellProp(3);
        a.notes = "from A";
        a.cellObstacle.hight = 7;
        d.notes = "from D";
        // b and d form a group before a is bound to anything, so a's notes must come through this
        // call unchanged.
        CellBox.SetAllBindingCells([b, d]);
        Assert.Equal("from A", a.notes);

        // Only b of the earlier pair is selected, yet d comes along with it and stands right after
        // it: the list is a, b, d, c.
        CellBox.SetAllBindingCells([a, b, c]);

        Assert.Equal([a, b, d, c], a.Box.cellList);
        foreach (CellProp cell in new[] { a, b, c, d })
        {
            Assert.Same(a.Box, cell.Box);
            Assert.True(cell.IsBinding);
            Assert.Same(a.cellObstacle, cell.cellObstacle);
            Assert.Same(a.cellNone, cell.cellNone);
            Assert.Same(a.cellObj, cell.cellObj);
            Assert.Same(a.monsterPoints, cell.monsterPoints);
            // d was given notes of its own, but the first cell of the selection decides for the
            // group.
            Assert.Equal("from A", cell.notes);
        }
    }

    [Fact]
    public void A_bound_cell_keeps_its_own_index_place_and_spawn_position()
    {
        LevelData level = Level();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(30007);
        Vector2 bSpawn = b.monpos;

        CellBox.SetAllBindingCells([a, b]);

        Assert.Equal(30007, b.Idx);
        // The index holds column * 10000 + row, so 30007 is column 3, row 7.
        Assert.Equal(new CellPos(3, 7), b.posidx);
        Assert.Equal(bSpawn, b.monpos);
    }

    [Fact]
    public void Shared_records_follow_binding_and_unbinding_keeps_the_values()
    {
        LevelData level = Level();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1);
        CellBox.SetAllBindingCells([a, b]);
        a.cellObstacle.hight = 3;
        a.monsterPoints.Add(new MonsterPoint { waveidx = 2 });
        Assert.Equal(3, b.cellObstacle.hight);

        a.Box.UnBindingAllCells();
        // These writes must stay with a: b still reads the 3 and the 2 from the time of the
        // binding, so unbinding has to copy the points inside the spawn list, not just the list.
        a.cellObstacle.hight = 5;
        a.monsterPoints[0].waveidx = 9;

        Assert.Equal(3, b.cellObstacle.hight);
        Assert.Equal(2, b.monsterPoints[0].waveidx);
        Assert.False(a.IsBinding);
        Assert.False(b.IsBinding);
        Assert.Equal([b], b.Box.cellList);
        Assert.NotSame(a.Box, b.Box);
    }

    [Fact]
    public void Binding_one_cell_does_nothing()
    {
        CellProp a = Level().GetCellProp(0);
        CellBox own = a.Box;
        CellBox.SetAllBindingCells([a]);
        // A null selection is accepted too and changes nothing.
        CellBox.SetAllBindingCells(null);
        Assert.Same(own, a.Box);
        Assert.False(a.IsBinding);
    }

    [Fact]
    public void Group_values_are_written_through_the_box_by_name()
    {
        LevelData level = Level();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1);
        CellBox.SetAllBindingCells([a, b]);

        a.Box.ChangeValue("notes", "n");
        a.Box.ChangeValue("noteLevel", 4);
        // The enum member is given as a plain int, which ChangeValue has to turn into
        // CellType.Obstacle.
        a.Box.ChangeValue("Type", 1);
        a.Box.ChangeValue("isColorEgg", true);
        a.Box.ChangeValue("coloreggpos", new Vector3(1, 2, 3));

        foreach (CellProp cell in new[] { a, b })
        {
            Assert.Equal("n", cell.notes);
            Assert.Equal(4, cell.noteLevel);
            Assert.Equal(CellType.Obstacle, cell.Type);
            Assert.True(cell.isColorEgg);
            Assert.Equal(new Vector3(1, 2, 3), cell.coloreggpos);
        }
        Assert.Throws<ArgumentException>(() => a.Box.ChangeValue("nosuchmember", 1));
    }

    [Fact]
    public void Resetting_the_type_record_reaches_every_bound_cell()
    {
        LevelData level = Level();
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1);
        CellBox.SetAllBindingCells([a, b]);
        a.Type = CellType.Obj;
        b.Type = CellType.Obj;
        a.cellObj.modelid = 12;
        a.cellObj.addObjState(null);
        // The current type is Obj, so the reset must clear that record alone and leave this hp of
        // 4 standing.
        a.cellObstacle.hp = 4;

        a.SetInitCellType();

        Assert.Equal(0, b.cellObj.modelid);
        Assert.Empty(b.cellObj.ObjStateDataList);
        Assert.Equal(4, b.cellObstacle.hp);
    }

    [Fact]
    public void Spawn_positions_round_to_two_decimals_half_to_even()
    {
        var cell = new CellProp();
        // 0.125 is exact in a float and therefore a true tie: half to even gives 0.12, where
        // rounding away from zero would give 0.13.
        cell.SetMonPos(new Vector2(0.125f, 1.23456f));
        Assert.Equal(new Vector2(0.12f, 1.23f), cell.monpos);
    }

    [Fact]
    public void The_empty_cell_has_defaults_and_a_box_of_its_own()
    {
        var cell = new CellProp();
        Assert.Equal(-1, cell.coloreggid);
        Assert.Equal([cell], cell.Box.cellList);
        Assert.Equal("一键上阵英雄:0\n推荐选项:0\n是否减速:False\n减速比例:0", cell.cellNone.ToString());
        Assert.Equal("怪物类型0", new MonsterProp().name);
    }

    [Fact]
    public void The_free_cell_text_writes_the_mask_in_base_two()
    {
        // 33 is 32 + 1, hence 100001 in the text, while the hero and the slow value stay in base
        // ten.
        var none = new CellNone { recomHero = 3, recomType = 33, isslow = true, slowParam = 50 };
        Assert.Equal("一键上阵英雄:3\n推荐选项:100001\n是否减速:True\n减速比例:50", none.ToString());
    }
}
