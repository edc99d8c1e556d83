namespace Moonshell.Editor.Level;

/// <summary>A cell's place on the board: column along x, row along z.</summary>
public readonly record struct CellPos(int X, int Y);
