/*
 * Pins the arithmetic between a cell's index, its column and row, and its place in the scene. An
 * index is column * 10000 + row, and a cell is a square with a side of 1.2 whose corner lies at
 * column * 1.2, row * 1.2. The tables go both ways, from index to place and from point to index,
 * and cover the board's edges.
 */
using System.Numerics;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

public class CellToolsTests
{
    /// <summary>
    /// The centre lies half a side past the corner: for 30007, x is 3.5 * 1.2 = 4.2 and z is 7.5 *
    /// 1.2 = 9.0.
    /// </summary>
    [Theory]
    [InlineData(30007, 3, 7, 4.2f, 9.0f)]
    [InlineData(0, 0, 0, 0.6f, 0.6f)]
    [InlineData(10000, 1, 0, 1.8f, 0.6f)]
    [InlineData(1990199, 199, 199, 239.4f, 239.4f)]
    public void Index_gives_column_row_and_centre(int idx, int column, int row, float centreX, float centreZ)
    {
        var cell = new CellProp(idx, 10, null);
        Assert.Equal(new CellPos(column, row), cell.posidx);
        Vector2 centre = CellTools.GetCellCenterPos(idx);
        Assert.Equal(centreX, centre.X, 4);
        Assert.Equal(centreZ, centre.Y, 4);
        // A new cell's spawn position starts at its centre.
        Assert.Equal(new Vector2(centreX, centreZ), cell.monpos);
        Assert.Equal(new Vector3(column * 1.2f, 0, row * 1.2f), CellTools.GetCellPos(idx));
    }

    /// <summary>
    /// The number is row * width + column: 30007 on a board 5 wide gives 7 * 5 + 3 = 38.
    /// </summary>
    [Theory]
    [InlineData(30007, 5, 38)]
    [InlineData(30007, 10, 73)]
    [InlineData(0, 10, 0)]
    [InlineData(90009, 10, 99)]
    public void Tile_child_number_runs_row_by_row(int idx, int width, int child)
    {
        Assert.Equal(child, CellTools.GetCellObjIdx(idx, width));
    }

    /// <summary>
    /// Division by the side rounds down, not towards zero: x = -0.1 is column -1, index -10000,
    /// where truncation would put it in column 0. A point on a border, such as 1.2, belongs to the
    /// next cell.
    /// </summary>
    [Theory]
    [InlineData(1.19f, 0f, 0)]
    [InlineData(1.2f, 0f, 10000)]
    [InlineData(-0.1f, 0f, -10000)]
    [InlineData(0f, 1.2f, 1)]
    [InlineData(4.3f, 9.1f, 30007)]
    [InlineData(0f, -0.1f, -1)]
    public void Scene_point_maps_to_its_cell(float x, float z, int idx)
    {
        Assert.Equal(idx, CellTools.GetCellIdx(x, z));
        Assert.True(CellTools.CheckPosInCell(idx, x, z));
    }

    /// <summary>
    /// The order counts as well: it starts at column + 1, row - 1, climbs that column and goes
    /// round the cell, leaving out places off the board. For 0 that leaves (1, 0), (1, 1) and (0,
    /// 1).
    /// </summary>
    public static TheoryData<int, int, int, int[]> Neighbours => new()
    {
        { 0, 5, 5, [10000, 10001, 1] },
        { 20002, 5, 5, [30001, 30002, 30003, 20003, 10003, 10002, 10001, 20001] },
        { 40004, 5, 5, [30004, 30003, 40003] },
        { 4, 5, 5, [10003, 10004, 3] },
        { 40000, 5, 5, [40001, 30001, 30000] },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_are_the_cells_around_on_the_board(int idx, int width, int hight, int[] expected)
    {
        Assert.Equal(expected, CellTools.GetNearCell(idx, width, hight));
    }

    [Fact]
    public void Grid_corners_are_multiples_of_the_side()
    {
        Assert.Equal(new Vector2(2 * CellTools.side, 3 * CellTools.side), CellTools.GetCellPos2(2, 3));
    }
}
