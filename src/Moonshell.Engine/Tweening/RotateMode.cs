namespace Moonshell.Engine.Tweening;

/// <summary>How a rotation tween reaches the Euler angles it is given. Values match the script codes.</summary>
public enum RotateMode
{
    /// <summary>To the given angles the short way round on each axis, never more than 360 degrees.</summary>
    Fast = 0,
    /// <summary>To the given angles the full way from the current ones, even beyond 360 degrees.</summary>
    FastBeyond360 = 1,
    /// <summary>Adds the angles as a rotation around the axes of the rotation's space (world for a world rotation).</summary>
    WorldAxisAdd = 2,
    /// <summary>Adds the angles as a rotation around the node's own axes.</summary>
    LocalAxisAdd = 3,
}
