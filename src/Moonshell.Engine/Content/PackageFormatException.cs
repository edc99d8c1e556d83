namespace Moonshell.Engine.Content;

/// <summary>A package (or one of its assets) that cannot be read: not a package, truncated or corrupt.</summary>
public sealed class PackageFormatException(string message, Exception? inner = null) : IOException(message, inner);
