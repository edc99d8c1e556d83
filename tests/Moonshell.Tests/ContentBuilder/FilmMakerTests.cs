/*
 * Builds sources that contain .film descriptions and checks the MP4s that appear in the package
 * folder, or the warning or error that takes their place. The constructor writes the picture and
 * sound that the films refer to by relative path. Tests that need ffmpeg to be absent override its
 * program path with a file that does not exist. Warnings are read from a log capture that has to
 * exist before the build starts.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Tests.Scene3D;

namespace Moonshell.Tests.ContentBuilder;

/// <summary>Films in a content source become MP4s beside the splash at pack time, made by ffmpeg where it is installed.</summary>
public sealed class FilmMakerTests : IDisposable
{
    /// <summary>
    /// Red fills the whole picture and blue is drawn over its left half. At 4 to 3 it has the same
    /// shape as the 64 × 48 film, so the colours meet at x = 32 there.
    /// </summary>
    private const string Picture = """<svg xmlns="http://www.w3.org/2000/svg" width="32" height="24"><rect width="32" height="24" fill="#ff0000"/><rect width="16" height="24" fill="#0000ff"/></svg>""";
    private readonly TempFolder _src = new();
    private readonly TempFolder _out = new();
    private readonly LogCapture _log = new();

    public FilmMakerTests()
    {
        // Gives the source an "Assets" folder, without which the build is refused.
        _src.File("Assets/allres/ui/x/readme.txt", "x");
        _src.File("Film/art.svg", Picture);
        _src.File("Film/tune.synth", "rate 8000\nlength 1\nnote 0 1 440 0.5\n");
    }

    public void Dispose()
    {
        _log.Dispose();
        _src.Dispose();
        _out.Dispose();
    }

    private IReadOnlyList<string> _warnings => _log.Warnings;

    private string Built(string name) => Path.Combine(_out.Path, zxconfig.encrydatafolder, name);

    /// <summary>
    /// Needs a real ffmpeg, since making, probing and playing back the clip all depend on it.
    /// </summary>
    [FfmpegFact]
    public void A_film_becomes_an_mp4_of_its_size_rate_and_length_with_its_sound()
    {
        _src.File("Raw/intro.film", """{ "size": [64, 48], "rate": 10, "seconds": 1.5, "picture": "../Film/art.svg", "sound": "../Film/tune.synth" }""");
        // Leaves out rate and sound, so the checks below also fix the defaults: 24 frames a second
        // and no audio track.
        _src.File("Raw/quiet.film", """{ "size": [32, 16], "seconds": 0.5, "picture": "../Film/art.svg" }""");

        Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);

        var intro = Ffmpeg.Probe(Ffmpeg.Resolve()!, Built("intro.mp4"), out _)!;
        var quiet = Ffmpeg.Probe(Ffmpeg.Resolve()!, Built("quiet.mp4"), out _)!;
        Assert.Equal((64, 48, 10.0, true), (intro.Width, intro.Height, intro.FrameRate, intro.HasAudio));
        // At 10 frames a second the tolerance of 0.1 s is one frame either way.
        Assert.InRange(intro.Length, 1.4, 1.6);
        Assert.Equal((32, 16, 24.0, false), (quiet.Width, quiet.Height, quiet.FrameRate, quiet.HasAudio));
        Assert.False(File.Exists(Built("intro.film")));
        Assert.Empty(_warnings);

        // Its middle frame is the picture at full light: blue on the left, red on the right.
        using var clip = new Moonshell.Engine.Platform.FfmpegPlayback(Ffmpeg.Resolve()!, Built("intro.mp4"), new VideoInfo(64, 48, 10, 1.5, true), false);
        clip.Seek(0.7);
        var left = clip.Texture!.GetPixel32(8, 24);
        var right = clip.Texture.GetPixel32(56, 24);
        // The limits are loose because video compression shifts colours a little; both points lie
        // 24 pixels from the edge between blue and red.
        Assert.True(left.B > 200 && left.R < 60, $"left {left}");
        Assert.True(right.R > 200 && right.B < 60, $"right {right}");
    }

    [Fact]
    public void Without_ffmpeg_the_build_says_so_once_and_ships_no_film()
    {
        using var ffmpeg = Ffmpeg.OverrideProgramPath(Path.Combine(_src.Path, "no-ffmpeg-here"));
        _src.File("Raw/a.film", """{ "size": [64, 48], "seconds": 1, "picture": "../Film/art.svg" }""");
        _src.File("Raw/b.film", """{ "size": [64, 48], "seconds": 1, "picture": "../Film/art.svg" }""");

        Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);

        Assert.False(File.Exists(Built("a.mp4")));
        Assert.False(File.Exists(Built("a.film")));
        // Two films are skipped but only one warning is written, so the message is given per build
        // and not per film.
        Assert.Single(_warnings);
        Assert.Contains("ffmpeg", _warnings[0]);
    }

    /// <summary>
    /// Paths are taken from the film's own folder: from Raw, "../" reaches the source's root and
    /// "../../" already leaves it. An odd width, too long a film, a missing picture and missing
    /// keys are refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "size": [63, 48], "seconds": 1, "picture": "../Film/art.svg" }""", "even")]
    [InlineData("""{ "size": [64, 48], "seconds": 1, "picture": "../../outside.svg" }""", "outside the content source")]
    [InlineData("""{ "size": [64, 48], "seconds": 1, "picture": "/etc/art.svg" }""", "not a relative path")]
    [InlineData("""{ "size": [64, 48], "seconds": 99, "picture": "../Film/art.svg" }""", "seconds")]
    [InlineData("""{ "size": [64, 48], "seconds": 1, "picture": "../Film/none.svg" }""", "missing")]
    [InlineData("""{ "size": [64, 48] }""", "cannot be read")]
    public void A_film_that_cannot_be_made_fails_the_build_naming_it_with_ffmpeg_or_without(string json, string why)
    {
        // Runs once with the usual program name and once with a missing one. The description must
        // be checked before ffmpeg is looked for, or a bad film would pass with just a warning on
        // machines without it.
        foreach (var program in new[] { "ffmpeg", Path.Combine(_src.Path, "no-ffmpeg-here") })
        {
            using var ffmpeg = Ffmpeg.OverrideProgramPath(program);
            _src.File("Raw/bad.film", json);
            var e = Assert.Throws<Moonshell.ContentBuilder.ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path));
            Assert.Contains("bad.film", e.Message);
            Assert.Contains(why, e.Message);
        }
    }
}
