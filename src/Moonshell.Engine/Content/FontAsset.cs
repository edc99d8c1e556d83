namespace Moonshell.Engine.Content;

/// <summary>A TrueType font file; the text system builds its faces from the bytes.</summary>
public sealed class FontAsset(byte[] data) : DataAsset(data);
