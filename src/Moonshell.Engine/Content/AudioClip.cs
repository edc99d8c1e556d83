namespace Moonshell.Engine.Content;

public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
    Flac,
}

/// <summary>Encoded audio with its format; the audio backend decodes it when played.</summary>
public sealed class AudioClip(byte[] data, AudioFormat format) : DataAsset(data)
{
    public AudioFormat Format { get; } = format;

    /// <summary>The file extension its decoder knows the format by (".wav"), or "" for an unknown one.</summary>
    public string Extension => Format == AudioFormat.Unknown ? "" : "." + Format.ToString().ToLowerInvariant();

    /// <summary>Seconds of sound, measured once by <see cref="Platform.Services.Audio"/>; 0 when it cannot be decoded.</summary>
    public float Length => _length ??= Math.Max(0f, Platform.Services.Audio.LengthOf(this));

    private float? _length;

    public static AudioFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".ogg" => AudioFormat.Ogg,
        ".mp3" => AudioFormat.Mp3,
        ".flac" => AudioFormat.Flac,
        _ => AudioFormat.Unknown,
    };
}
