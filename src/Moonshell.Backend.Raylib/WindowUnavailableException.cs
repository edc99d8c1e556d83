namespace Moonshell.Backend.Raylib;

/// <summary>The desktop window cannot open: the message says why (no display, say).</summary>
public sealed class WindowUnavailableException(string reason) : InvalidOperationException(reason);
