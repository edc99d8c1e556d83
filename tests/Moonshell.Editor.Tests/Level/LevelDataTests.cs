/*
 * Pins the in-memory rules of a level: cells come into being on request, bound cells share a
 * CellBox, new paths number themselves, and lookup by index stays right through removals. A cell
 * index is column * 10000 + row, so 30007 is column 3, row 7. The tests change the model directly
 * and read back its lists and counts, with Spawn building the spawn points for the wave counts.
 */
using System.Numerics;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

public class LevelDataTests
{
    [Fact]
    public void A_cell_is_created_once_when_first_asked_for()
    {
        var level = new LevelData(10, 10, null);
        CellProp first = level.GetCellProp(30007);
        Assert.Same(first, level.GetCellProp(30007));
        Assert.Single(level.allCell);
        // The null name passed to the constructor is replaced by this default.
        Assert.Equal("新建关卡", level.Name);
    }

    [Fact]
    public void Shrinking_drops_the_cells_outside_and_takes_them_out_of_their_groups()
    {
        var level = new LevelData(5, 5, "s");
        // On a 3 by 3 board the last index is 20002, so 30001 falls outside by its column 3 and
        // 10004 by its row 4.
        CellProp kept = level.GetCellProp(20002), outColumn = level.GetCellProp(30001), outRow = level.GetCellProp(10004);
        CellProp keptToo = level.GetCellProp(0);
        // Kept and dropped cells alternate, so removal has to preserve the order of those that
        // remain.
        CellBox.SetAllBindingCells([kept, outColumn, keptToo, outRow]);
        level.GetCellProp(40004);

        level.SetLevelParam(1, "s", 3, 3, Vector2.Zero, Vector2.Zero, Vector2.Zero);

        Assert.Equal([kept, keptToo], level.allCell);
        Assert.Equal([kept, keptToo], kept.Box.cellList);
        Assert.True(kept.IsBinding);
        Assert.True(keptToo.IsBinding);
        Assert.False(outColumn.IsBinding);
        Assert.Same(level.GetCellProp(20002), kept);
        // A dropped index yields a new cell when asked for again, so a reference held from before
        // the shrink is no longer the level's cell.
        Assert.NotSame(outColumn, level.GetCellProp(30001));
    }

    [Fact]
    public void A_bound_group_counts_its_monsters_once()
    {
        var level = new LevelData(10, 10, "m");
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1), c = level.GetCellProp(2);
        CellBox.SetAllBindingCells([a, b, c]);
        a.monsterPoints.Add(Spawn(wave: 1, 4, 6));
        a.monsterPoints.Add(Spawn(wave: 2, 100));
        CellProp lone = level.GetCellProp(50005);
        lone.monsterPoints.Add(Spawn(wave: 1, 1));

        // The group gives 4 + 6 once and the lone cell adds 1. Counting per bound cell would give
        // 31.
        Assert.Equal(11, level.GetMonsterCountByWaveIdx(1));
        Assert.Equal(100, level.GetMonsterCountByWaveIdx(2));
        Assert.Equal(10, b.Box.GetMonsterCountByWaveIdx(1));
        Assert.Equal(0, level.GetMonsterCountByWaveIdx(3));
    }

    /// <summary>
    /// The id follows from the last path and not from the count: with 1 and 5 present the count
    /// would lead to 3, but 6 is expected.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 5 }, 6)]
    public void A_new_path_is_numbered_after_the_last_one(int[] existing, int expected)
    {
        var level = new LevelData(10, 10, "p");
        foreach (int id in existing)
            level.paths.Add(new PathData { id = id });
        var path = new PathData();
        level.AddPath(path);
        Assert.Equal(expected, path.id);
        Assert.Same(path, level.paths[^1]);
    }

    [Fact]
    public void A_path_passes_each_cell_once()
    {
        var path = new PathData();
        path.AddPoint(10001);
        path.AddPoint(10002);
        // The repeated index is not the latest point, so comparing with the previous point alone
        // would not be enough.
        path.AddPoint(10001);
        Assert.Equal([10001, 10002], path.points);
        path.DeletPoint();
        Assert.Equal([10001], path.points);
        path.Clear();
        Assert.Empty(path.points);
    }

    [Fact]
    public void Cell_lookup_follows_removals_and_repeated_indexes()
    {
        var cells = new CellPropList();
        // Both cells carry index 7. The one added first wins the lookup, and removing it must
        // uncover the second instead of losing the index.
        CellProp first = new(7, 10, null), repeat = new(7, 10, null);
        cells.Add(first);
        cells.Add(repeat);
        Assert.True(cells.TryGetByIdx(7, out CellProp? found));
        Assert.Same(first, found);
        cells.Remove(first);
        Assert.True(cells.TryGetByIdx(7, out found));
        Assert.Same(repeat, found);
        cells.Clear();
        Assert.False(cells.TryGetByIdx(7, out _));
    }

    internal static MonsterPoint Spawn(int wave, params int[] nums)
    {
        var point = new MonsterPoint { waveidx = wave };
        foreach (int num in nums)
            point.monsterProps.Add(new MonsterProp { num = num });
        return point;
    }
}
