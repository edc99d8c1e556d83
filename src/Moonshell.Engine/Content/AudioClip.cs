namespace Moonshell.Engine.Content;

public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
}

/// <summary>Encoded audio with its format; the audio backend decodes it when played.</summary>
public sealed class AudioClip(byte[] data, AudioFormat format) : DataAsset(data)
{
    public AudioFormat Format { get; } = format;

    public static AudioFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".ogg" => AudioFormat.Ogg,
        ".mp3" => AudioFormat.Mp3,
        _ => AudioFormat.Unknown,
    };
}
