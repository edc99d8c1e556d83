using System.Globalization;
using System.Runtime.InteropServices;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Platform;

/// <summary>
/// One video decoded by two ffmpeg processes: RGBA frames (flipped to bottom row first) and 16-bit stereo PCM,
/// each over a pipe. The engine's clock sets the time; the frame due at that time lands on the texture and
/// the sound up to a little past it goes to the mixer's stream. A frame that is due but not decoded yet is
/// waited for (briefly), so a clip steps frame by frame on a fake clock as it does in real time.
/// </summary>
public sealed class FfmpegPlayback : IVideoPlayback
{
    public const int AudioRate = 44100;
    public const int AudioChannels = 2;
    private const int AudioBlockFrames = 2048;
    private const int FramesAhead = 3;
    private const int AudioBlocksAhead = 16;

    /// <summary>Sound written ahead of the picture, so the device never runs dry between frames.</summary>
    private const double AudioLead = 0.1;

    /// <summary>
    /// How long a due frame is waited for before the picture falls behind. After one such wait the game waits no
    /// more until the decoder catches up, so a stalled decoder slows the picture, never the game.
    /// </summary>
    private static readonly TimeSpan DueWait = TimeSpan.FromSeconds(1);

    /// <summary>Playbacks not yet disposed: a fresh world ends them, as a scene's end ends its players.</summary>
    private static readonly HashSet<FfmpegPlayback> Open = new();

    static FfmpegPlayback() => EngineLoop.WorldReset += () =>
    {
        foreach (var p in Open.ToArray()) p.Dispose();
    };

    /// <summary>A part of a frame's time that the clock's rounding may lose over a clip.</summary>
    private const double Slack = 1e-4;

    private readonly string _program;
    private readonly string _file;
    private readonly string? _ownedFile;
    private readonly VideoInfo _info;
    private readonly Texture2D _texture;
    private readonly int _frameBytes;
    private BlockPipe? _video;
    private BlockPipe? _audio;
    private IAudioStream? _sound;
    private byte[]? _onTexture;
    private PipeBlock _audioBlock;
    private int _audioUsed;
    private long _audioWritten;
    private double _origin;
    private double _time;
    private long _frame = -1;
    private long _lastDecoded = -1;
    private bool _playing;
    private bool _disposed;
    private bool _ended;
    private bool _pictureLate;
    private bool _soundLate;
    private float _volume = 1;

    public FfmpegPlayback(string program, string file, VideoInfo info, bool loop, string? ownedFile = null)
    {
        _program = program;
        _file = file;
        _info = info;
        _ownedFile = ownedFile;
        _frameBytes = info.Width * info.Height * 4;
        _texture = new Texture2D(info.Width, info.Height) { Name = "Video " + Path.GetFileNameWithoutExtension(file) };
        Loop = loop;
        Open.Add(this);
    }

    public int Width => _info.Width;
    public int Height => _info.Height;
    public double FrameRate => _info.FrameRate;
    public double Length => _info.Length;
    public long FrameCount => (long)Math.Round(_info.Length * _info.FrameRate);
    public Texture2D? Texture => _texture;
    public bool IsPlaying => _playing;
    public bool Loop { get; set; }
    public double Time => _time;
    public long Frame => _frame;

    /// <summary>The ffmpeg processes decoding now (0, 1 or 2).</summary>
    public int Decoders => (_video is null ? 0 : 1) + (_audio is null ? 0 : 1);

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_sound is not null) _sound.Volume = _volume;
        }
    }

    public void Play()
    {
        if (_disposed || _playing) return;
        // After its end a clip plays again from the start.
        if (_video is null) StartAt(_ended ? 0 : _time);
        _ended = false;
        _playing = true;
        _sound?.Resume();
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _sound?.Pause();
    }

    public void Seek(double seconds)
    {
        if (_disposed) return;
        var to = Math.Clamp(double.IsNaN(seconds) ? 0 : seconds, 0, Math.Max(0, _info.Length));
        StartAt(to);
        _ended = false;
        // The picture shows where it went at once, paused or not.
        ShowDue();
    }

    public bool Advance(float seconds)
    {
        if (!_playing || _video is null) return false;
        ShowDue();
        _time += Math.Max(0, seconds);
        WriteSound();
        // Past the last frame taken, the next one is due: it comes, or the clip has ended.
        if (_time + Slack / _info.FrameRate < (_lastDecoded + 1) / _info.FrameRate || !_video.WaitForEnd(Wait(ref _pictureLate))) return false;

        // The last frame has had its time. A decoder that gave no frame at all has failed: said once, not looped.
        if (_frame < 0) Log.Warning($"Video \"{Path.GetFileName(_file)}\" gave no picture: {_video.Source.Said()}");
        else if (Loop)
        {
            StartAt(0);
            return true;
        }
        _playing = false;
        _ended = true;
        StopDecoding();
        return true;
    }

    /// <summary>Puts the frame due at the present time on the texture, skipping any the picture fell behind by.</summary>
    private void ShowDue()
    {
        if (_video is null) return;
        var due = (long)Math.Floor(_time * _info.FrameRate + Slack);
        PipeBlock latest = default;
        while (_lastDecoded < due && Took(_video, ref _pictureLate, out var block))
        {
            if (block.Length < _frameBytes)
            {
                // A torn last frame (the decoder was cut short) is not shown.
                _video.Return(block.Data);
                continue;
            }
            _lastDecoded++;
            if (latest.Data is not null) _video.Return(latest.Data);
            latest = block;
        }
        if (latest.Data is null) return;
        // The frame's array becomes the texture's pixels, and the one it replaces goes back to be filled.
        var previous = _onTexture;
        _onTexture = latest.Data;
        _texture.Reinitialize(_info.Width, _info.Height, latest.Data);
        if (previous is not null) _video.Return(previous);
        _frame = _lastDecoded;
    }

    private void WriteSound()
    {
        if (_audio is null || _sound is null) return;
        var owed = (long)((_time - _origin + AudioLead) * AudioRate) - _audioWritten;
        const int frameBytes = AudioChannels * 2;
        while (owed > 0)
        {
            if (_audioBlock.Data is null || _audioUsed >= _audioBlock.Length)
            {
                if (_audioBlock.Data is not null) _audio.Return(_audioBlock.Data);
                _audioBlock = default;
                _audioUsed = 0;
                if (!Took(_audio, ref _soundLate, out _audioBlock)) return;
            }
            var frames = (int)Math.Min(owed, (_audioBlock.Length - _audioUsed) / frameBytes);
            if (frames == 0)
            {
                _audioUsed = _audioBlock.Length;
                continue;
            }
            _sound.Write(MemoryMarshal.Cast<byte, short>(_audioBlock.Data.AsSpan(_audioUsed, frames * frameBytes)));
            _audioUsed += frames * frameBytes;
            _audioWritten += frames;
            owed -= frames;
        }
    }

    private static TimeSpan Wait(ref bool late) => late ? TimeSpan.Zero : DueWait;

    /// <summary>The pipe's next block, waited for unless the decoder was late last time; notes whether it is late now.</summary>
    private static bool Took(BlockPipe pipe, ref bool late, out PipeBlock block)
    {
        var took = pipe.TryTake(Wait(ref late), out block);
        late = !took && !pipe.Ended;
        return took;
    }

    private void StartAt(double seconds)
    {
        StopDecoding();
        _pictureLate = _soundLate = false;
        _origin = _time = seconds;
        _lastDecoded = (long)Math.Round(seconds * _info.FrameRate) - 1;
        var input = Ffmpeg.FileInput(_file);
        var seek = seconds > 0 ? new[] { "-ss", seconds.ToString("0.######", CultureInfo.InvariantCulture) } : [];
        string[] head = ["-hide_banner", "-nostdin", "-loglevel", "error", "-protocol_whitelist", "file", .. seek, "-i", input];
        _video = new BlockPipe(Ffmpeg.Start(_program, [.. head, "-map", "0:v:0", "-an", "-sn", "-vf", "vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]),
            _frameBytes, FramesAhead, "video frames");
        if (!_info.HasAudio) return;
        _audio = new BlockPipe(Ffmpeg.Start(_program, [.. head, "-map", "0:a:0", "-vn", "-sn", "-ac", AudioChannels.ToString(CultureInfo.InvariantCulture),
                "-ar", AudioRate.ToString(CultureInfo.InvariantCulture), "-f", "s16le", "pipe:1"]),
            AudioBlockFrames * AudioChannels * 2, AudioBlocksAhead, "video sound");
        _sound = Services.Audio.CreateStream(AudioRate, AudioChannels);
        _sound.Volume = _volume;
        if (!_playing) _sound.Pause();
    }

    private void StopDecoding()
    {
        _video?.Dispose();
        _video = null;
        _audio?.Dispose();
        _audio = null;
        _audioBlock = default;
        _audioUsed = 0;
        _audioWritten = 0;
        _sound?.Dispose();
        _sound = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _playing = false;
        Open.Remove(this);
        StopDecoding();
        if (_ownedFile is not null)
        {
            try { File.Delete(_ownedFile); }
            catch (IOException e) { Log.Warning($"A video's temporary file could not be removed: {e.Message}"); }
        }
    }
}
