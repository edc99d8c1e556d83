namespace Moonshell.Fx;

/// <summary>How the ground bends away from the player.</summary>
public enum RollType
{
    /// <summary>Along the depth axis only.</summary>
    OnlyZ = 0,
    /// <summary>Along both ground axes.</summary>
    XZ = 1,
}
