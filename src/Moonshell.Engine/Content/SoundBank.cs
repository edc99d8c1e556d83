namespace Moonshell.Engine.Content;

/// <summary>A sound bank of the sound engine (events, clips, parameters).</summary>
public sealed class SoundBank(byte[] data) : DataAsset(data);
