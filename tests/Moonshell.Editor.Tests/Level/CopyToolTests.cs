/*
 * Checks copy and paste of cell records, object states, spawn lists, spawn points and monster
 * kinds through CopyTool. A copy goes into static slots of CopyTool and a paste reads them later,
 * so what one test copies can still be there in the next, and a test that depends on an empty or
 * default slot sets it first. Two rules run through the tests: whatever is pasted shares nothing
 * with the source or with another target, and a pasted cell record or spawn list is written into
 * the object the target already has.
 */
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

public class CopyToolTests
{
    [Fact]
    public void A_copy_is_independent_of_later_edits_of_its_source()
    {
        var source = new CellProp(0, 10, null) { Type = CellType.Obstacle };
        source.cellObstacle.hight = 3;
        CopyTool.CopyCellType(source);
        // An edit between copy and paste shows whether the slot holds a copy: the paste must bring
        // 3, not 5.
        source.cellObstacle.hight = 5;

        var target = new CellProp(1, 10, null) { Type = CellType.Obstacle };
        CellObstacle record = target.cellObstacle;
        CopyTool.PasteCellType(target);

        Assert.Equal(3, target.cellObstacle.hight);
        // The record must stay the same object because bound cells share it; a new one would cut
        // the target off from its group.
        Assert.Same(record, target.cellObstacle);
    }

    [Fact]
    public void Pasted_object_states_are_copies_per_target()
    {
        var source = new CellProp(0, 10, null) { Type = CellType.Obj };
        source.cellObj.addObjState(new CellObj.ObjState { typename = "open" });
        CopyTool.CopyCellType(source);
        var first = new CellProp(1, 10, null) { Type = CellType.Obj };
        var second = new CellProp(2, 10, null) { Type = CellType.Obj };

        CopyTool.PasteCellType(first);
        CopyTool.PasteCellType(second);
        // One edit touches the list and the next a state in it, so second stays as pasted only if
        // both were copied for each target.
        first.cellObj.addObjState(null);
        first.cellObj.ObjStateDataList[0].typename = "changed";

        Assert.Single(second.cellObj.ObjStateDataList);
        Assert.Equal("open", second.cellObj.ObjStateDataList[0].typename);
    }

    [Fact]
    public void Pasting_onto_a_bound_cell_reaches_its_whole_group()
    {
        var level = new LevelData(10, 10, "c");
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1), c = level.GetCellProp(2);
        CellBox.SetAllBindingCells([a, b, c]);
        a.Box.ChangeValue("Type", (int)CellType.Obj);
        var source = new CellProp(5, 10, null) { Type = CellType.Obj };
        source.cellObj.modelid = 42;
        CopyTool.CopyCellType(source);

        // The paste goes to b, not to the first cell of the group, and must still reach a and c.
        CopyTool.PasteCellType(b);

        Assert.All(new[] { a, b, c }, cell => Assert.Equal(42, cell.cellObj.modelid));
    }

    [Fact]
    public void A_type_paste_uses_only_the_slot_of_the_target_type()
    {
        var free = new CellProp(0, 10, null) { Type = CellType.None };
        free.cellNone.recomHero = 9;
        CopyTool.CopyCellType(free);
        // The slot is static and may hold an obstacle record from another test, which the paste
        // below would then write over the hp of 8.
        CopyTool.copyCellObstacle = null;
        var obstacle = new CellProp(1, 10, null) { Type = CellType.Obstacle };
        obstacle.cellObstacle.hp = 8;

        CopyTool.PasteCellType(obstacle);

        Assert.Equal(8, obstacle.cellObstacle.hp);
        // The copied free-cell record, with its 9, must not slip into a target of another type.
        Assert.Equal(0, obstacle.cellNone.recomHero);
    }

    [Fact]
    public void Pasting_a_state_before_any_copy_puts_a_default_state()
    {
        // Puts the static slot back to a default state, since another test may have copied one
        // into it.
        CopyTool.objstate = new CellObj.ObjState();
        var states = new List<CellObj.ObjState> { new() { typename = "a" }, new() { typename = "b" } };

        CopyTool.PasteCellObjitem(states, 1);

        // The count stays at 2: the paste takes the place of the state at index 1 and does not
        // push it along.
        Assert.Equal(2, states.Count);
        Assert.Equal("a", states[0].typename);
        Assert.Equal("", states[1].typename);
    }

    [Fact]
    public void Pasting_a_copied_state_inserts_a_copy_at_its_place()
    {
        CopyTool.CopyCellObjitem(new CellObj.ObjState { typename = "x", offpram = "1,2,3" });
        var states = new List<CellObj.ObjState> { new(), new() };
        CopyTool.PasteCellObjitem(states, 0);
        CopyTool.PasteCellObjitem(states, 1);
        // Both entries came from the same slot, so changing one shows that each paste made its own
        // copy.
        states[0].typename = "changed";
        Assert.Equal("x", states[1].typename);
        Assert.Equal("1,2,3", states[1].offpram);
    }

    [Fact]
    public void Pasting_a_spawn_list_replaces_the_existing_points()
    {
        var source = new CellProp(0, 10, null);
        source.monsterPoints.AddRange([LevelDataTests.Spawn(1, 1), LevelDataTests.Spawn(2, 2), LevelDataTests.Spawn(3, 3)]);
        CopyTool.CopyMonsterPoints(source);
        var target = new CellProp(1, 10, null);
        target.monsterPoints.AddRange([LevelDataTests.Spawn(7, 7), LevelDataTests.Spawn(8, 8)]);
        List<MonsterPoint> list = target.monsterPoints;

        CopyTool.PasteMonsterPoints(target);

        // The list object is kept and only its contents change, from two points to three, because
        // bound cells hold the same list.
        Assert.Same(list, target.monsterPoints);
        Assert.Equal([1, 2, 3], target.monsterPoints.Select(p => p.waveidx));
        Assert.NotSame(source.monsterPoints[0], target.monsterPoints[0]);
        // The copy goes two levels deep: the points are new, and so are the monster kinds inside
        // them.
        Assert.NotSame(source.monsterPoints[0].monsterProps[0], target.monsterPoints[0].monsterProps[0]);
    }

    [Fact]
    public void Pasting_a_spawn_point_takes_its_values_and_copies_of_its_kinds()
    {
        var source = new MonsterPoint { waveidx = 3, factor = 2, startTime = 10, endTime = 20, pathid = 4 };
        source.monsterProps.Add(new MonsterProp { monsterId = 5, name = "狼", num = 6, interval = 7 });
        CopyTool.CopyMonPoint(source);
        // Changed after the copy, so the paste must still bring the 6.
        source.monsterProps[0].num = 99;
        var target = LevelDataTests.Spawn(1, 1, 1);

        CopyTool.PasteMonPoint(target);

        Assert.Equal((3, 2, 10, 20, 4), (target.waveidx, target.factor, target.startTime, target.endTime, target.pathid));
        // The target's own kinds are replaced, not added to, which leaves just the copied one.
        MonsterProp kind = Assert.Single(target.monsterProps);
        Assert.Equal((5, "狼", 6, 7), (kind.monsterId, kind.name, kind.num, kind.interval));
    }

    [Fact]
    public void Pasting_a_monster_kind_copies_its_name_too()
    {
        CopyTool.CopyMonsterProp(new MonsterProp { monsterId = 3, name = "骷髅", num = 4, interval = 5 });
        var target = new MonsterProp();
        CopyTool.PasteMonsterProp(target);
        Assert.Equal((3, "骷髅", 4, 5), (target.monsterId, target.name, target.num, target.interval));
    }
}
