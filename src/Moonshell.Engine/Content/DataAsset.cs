using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>An asset that is its stored bytes, interpreted by the subsystem that plays or reads it.</summary>
public abstract class DataAsset(byte[] data) : EngineObject
{
    public byte[] Data { get; private set; } = data;

    protected override void OnDestroyed() => Data = [];
}
