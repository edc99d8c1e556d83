namespace Moonshell.Ui.Lists;

/// <summary>The edge a table view grows from; it decides the scroll axis.</summary>
public enum AttachDirDef
{
    /// <summary>Vertical; records go downward.</summary>
    AttachTop = 0,

    /// <summary>Vertical; records go upward.</summary>
    AttachBottom = 1,

    /// <summary>Horizontal; records go rightward.</summary>
    AttachLeft = 2,

    /// <summary>Horizontal; records go leftward.</summary>
    AttachRight = 3,
}
