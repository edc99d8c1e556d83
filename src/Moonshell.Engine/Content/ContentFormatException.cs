namespace Moonshell.Engine.Content;

/// <summary>
/// Stored content that cannot be read: a file that is not a package, a truncated or corrupt package,
/// a malformed asset or node template. The message names the file (and node path) at fault.
/// </summary>
public sealed class ContentFormatException(string message, Exception? inner = null) : IOException(message, inner);
