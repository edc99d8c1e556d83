namespace Moonshell.Engine.Content;

/// <summary>An encoded video; the backend decodes it where it can.</summary>
public sealed class VideoClip(byte[] data) : DataAsset(data);
