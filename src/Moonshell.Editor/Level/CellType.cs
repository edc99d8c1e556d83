namespace Moonshell.Editor.Level;

/// <summary>What a cell is; selects which of the cell's three setting records counts.</summary>
public enum CellType
{
    None = 0,
    Obstacle = 1,
    Obj = 2,
}
