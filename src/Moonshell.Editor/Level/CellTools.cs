using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Level;

/// <summary>
/// Grid arithmetic of the board. A cell index is column × 10000 + row; cell (column, row) covers
/// x in [column × side, (column + 1) × side) and z likewise for the row.
/// </summary>
public static class CellTools
{
    /// <summary>Edge of a cell in scene units.</summary>
    public const float side = 1.2f;

    private const int ColumnStride = 10000;

    /// <summary>The index of the cell under scene point (x, z), computed in 32-bit floats as the game does.</summary>
    public static int GetCellIdx(float x, float z)
    {
        float idx = MathF.Floor(z / side) + MathF.Floor(x / side) * ColumnStride;
        return (int)idx;
    }

    public static bool CheckPosInCell(int idx, float x, float z) => GetCellIdx(x, z) == idx;

    /// <summary>The cell's lower corner, where its tile stands.</summary>
    public static Vector3 GetCellPos(int idx) => new(idx / ColumnStride * side, 0, idx % ColumnStride * side);

    public static Vector2 GetCellPos2(int ix, int iy) => new(ix * side, iy * side);

    /// <summary>The cell's centre in scene x, z.</summary>
    public static Vector2 GetCellCenterPos(int idx) =>
        new((idx / ColumnStride + 0.5f) * side, (idx % ColumnStride + 0.5f) * side);

    /// <summary>The tile's child number in the map node (tiles are laid out row by row).</summary>
    public static int GetCellObjIdx(int idx, int width) => idx / ColumnStride + width * (idx % ColumnStride);

    /// <summary>The cell's tile in the map node, or none when the map has no tile at that index.</summary>
    public static Node? GetCellObj(int idx, int width, Node? map)
    {
        if (!EngineObject.IsAlive(map))
            return null;
        int child = GetCellObjIdx(idx, width);
        Transform tiles = map!.Transform;
        return child >= 0 && child < tiles.ChildCount ? tiles.GetChild(child).Node : null;
    }

    /// <summary>The up to 8 cells around idx, diagonals included, that lie on a board of with × hight cells.</summary>
    public static List<int> GetNearCell(int idx, int with, int hight)
    {
        var near = new List<int>(8)
        {
            idx + 9999, idx + 10000, idx + 10001, idx + 1,
            idx - 9999, idx - 10000, idx - 10001, idx - 1,
        };
        for (int i = near.Count - 1; i >= 0; i--)
        {
            int v = near[i];
            if (v % ColumnStride >= hight || v / ColumnStride >= with || v < -9999 || v % ColumnStride < 0)
                near.RemoveAt(i);
        }
        return near;
    }
}
