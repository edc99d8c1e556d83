using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Video on the desktop, decoded by the ffmpeg program (<see cref="Ffmpeg.ProgramPath"/>): pictures and sound
/// come over pipes from two processes of it. Without the program every video reports not playing, and the
/// log says so once.
/// </summary>
public sealed class FfmpegVideo : IVideoDecoder
{
    private string? _reportedMissing;

    public IVideoPlayback? Open(VideoClip? clip, string url, bool loop)
    {
        if (Ffmpeg.Resolve() is not { } program)
        {
            var asked = Ffmpeg.ProgramPath;
            if (_reportedMissing != asked)
                Log.Warning($"Videos do not play: the ffmpeg program was not found (\"{asked}\"); install ffmpeg to see them.");
            _reportedMissing = asked;
            return null;
        }
        string? owned = null;
        string file;
        if (clip is { IsDestroyed: false })
        {
            // The decoder reads files; a clip from a package goes to a file of its own for as long as it plays.
            owned = file = Path.Combine(Path.GetTempPath(), $"moonshell-video-{Guid.NewGuid():N}.mp4");
            File.WriteAllBytes(file, clip.Data);
        }
        else if (LocalFile(url) is { } local) file = local;
        else return null;

        var info = Ffmpeg.Probe(program, file, out var problem);
        if (info is null)
        {
            Log.Warning($"Video \"{clip?.Name ?? url}\" cannot be played: {problem}.");
            if (owned is not null) File.Delete(owned);
            return null;
        }
        return new FfmpegPlayback(program, file, info, loop, owned);
    }

    /// <summary>The file an address names: a file URL or a path, of a file that exists; null (logged) otherwise.</summary>
    private static string? LocalFile(string url)
    {
        if (url.Length == 0) return null;
        string path;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1)
        {
            if (!uri.IsFile)
            {
                Log.Warning($"Video \"{url}\" cannot be played: only files on this machine are played.");
                return null;
            }
            path = uri.LocalPath;
        }
        else path = url;
        if (File.Exists(path)) return Path.GetFullPath(path);
        Log.Warning($"Video \"{url}\" cannot be played: there is no such file.");
        return null;
    }
}
