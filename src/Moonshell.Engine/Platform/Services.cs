namespace Moonshell.Engine.Platform;

/// <summary>The platform services the current host provides.</summary>
public static class Services
{
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
}
