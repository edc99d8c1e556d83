namespace Moonshell.Engine.Core;

/// <summary>What the device and its graphics can do. Hosts fill it in when they start.</summary>
public static class SystemInfo
{
    /// <summary>Whether the renderer can draw many copies of one mesh in one call.</summary>
    public static bool SupportsInstancing { get; set; }
}
