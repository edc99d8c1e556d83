using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Core;

/// <summary>
/// The splash picture, read and decoded in the background from the moment the launch scene is registered (while the
/// window opens), so that the boot's first frames do not wait for its decode. The splash takes the picture only
/// while its file is as it was read (same length, same time of last write); otherwise it reads the file itself as it
/// always did, and reports what is wrong with it the same way. Nothing here is ever reported.
/// </summary>
internal sealed class SplashPrefetch
{
    private readonly record struct Stamp(long Length, DateTime Written);

    private sealed record Picture(Stamp Stamp, Texture2D Texture);

    private static SplashPrefetch? _waiting;

    private readonly string _path;
    private readonly Task<Picture?> _read;

    private SplashPrefetch(string url, string path)
    {
        Url = url;
        _path = path;
        _read = Task.Run(Read);
    }

    /// <summary>The read not taken yet, if any.</summary>
    internal static SplashPrefetch? Waiting => _waiting;

    /// <summary>The address of the picture, as the splash asks for it.</summary>
    public string Url { get; }

    /// <summary>Whether the background read has ended, with a picture or without.</summary>
    public bool IsDone => _read.IsCompleted;

    /// <summary>Starts reading the picture at <paramref name="url"/> when it is a file, in place of an earlier read not taken.</summary>
    public static void Start(string url)
    {
        _waiting = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
            _waiting = new SplashPrefetch(url, uri.LocalPath);
    }

    /// <summary>The read started for <paramref name="url"/>, handed over once; null when there is none.</summary>
    public static SplashPrefetch? Take(string url)
    {
        var waiting = _waiting;
        if (waiting is null || waiting.Url != url) return null;
        _waiting = null;
        return waiting;
    }

    /// <summary>
    /// The picture once the read is done, when the file is still the one read; null otherwise (the caller reads it
    /// itself then). The texture is the caller's.
    /// </summary>
    public Texture2D? TakePicture()
    {
        if (!IsDone || _read.Result is not { } picture) return null;
        if (StampOf(_path) == picture.Stamp) return picture.Texture;
        EngineObject.DestroyImmediate(picture.Texture);
        return null;
    }

    private Picture? Read()
    {
        try
        {
            if (StampOf(_path) is not { } before) return null;
            var bytes = File.ReadAllBytes(_path);
            // Written to while it was read: the splash reads it again.
            if (StampOf(_path) != before) return null;
            return new Picture(before, Texture2D.Decode(bytes, _path, Path.GetFileNameWithoutExtension(_path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentFormatException)
        {
            return null;
        }
    }

    private static Stamp? StampOf(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? new Stamp(file.Length, file.LastWriteTimeUtc) : null;
    }
}
