using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>An asset that is its stored bytes, interpreted by the subsystem that plays or reads it.</summary>
public abstract class DataAsset(byte[] data) : EngineObject
{
    public byte[] Data { get; private set; } = data;

    protected override void OnDestroyed() => Data = [];
}

/// <summary>A TrueType font file; the text system builds its faces from the bytes.</summary>
public sealed class FontAsset(byte[] data) : DataAsset(data);

/// <summary>An encoded video; the backend decodes it where it can.</summary>
public sealed class VideoClip(byte[] data) : DataAsset(data);

/// <summary>A sound bank of the sound engine (events, clips, parameters).</summary>
public sealed class SoundBank(byte[] data) : DataAsset(data);
