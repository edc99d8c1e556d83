/*
 * Builds sources containing .synth scores and sound banks, then reads the resulting WAV files and
 * the version file's audio list. Built sounds appear twice: under the output's audio folder and
 * again inside the package folder, from which they are served. Scores that cannot be read, or an
 * audio list written by hand, must stop the build with the file named.
 */
using Moonshell.ContentBuilder;
using Moonshell.Engine.Content;

namespace Moonshell.Tests.ContentBuilder;

/// <summary>Sound scores in a content source become WAV clips at pack time, installed where the sound engine finds banks.</summary>
public sealed class SoundSynthTests : IDisposable
{
    private readonly TempFolder _src = new();
    private readonly TempFolder _out = new();

    /// <summary>
    /// Gives the source an "Assets" folder, without which the build is refused.
    /// </summary>
    public SoundSynthTests() => _src.File("Assets/allres/ui/x/readme.txt", "x");

    public void Dispose()
    {
        _src.Dispose();
        _out.Dispose();
    }

    private string Built(string relative) => Path.Combine(_out.Path, Moonshell.ContentBuilder.ContentBuilder.AudioFolder, relative);

    [Fact]
    public void A_score_becomes_a_wav_of_its_length_with_its_notes_where_they_start_and_the_bank_is_copied_beside_it()
    {
        _src.File("Audio/GeneratedSoundBanks/beep.synth", """
            # silence, then a square note
            rate 8000
            length 0.5
            note 0.25 0.2 400 0.5 square
            """);
        _src.File("Audio/GeneratedSoundBanks/game.bnk", """{ "events": { "beep": { "clips": ["beep.wav"] } } }""");

        Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);

        var (samples, channels, rate) = WaveFile.Read16(File.ReadAllBytes(Built("GeneratedSoundBanks/beep.wav")))!.Value;
        // Half a second at 8000 samples a second gives 4000 samples, on one channel.
        Assert.Equal((4000, 1, 8000), (samples.Length, channels, rate));
        // The note starts at 0.25 s, which is sample 2000, so everything before it must be exact
        // silence.
        Assert.All(samples[..2000], s => Assert.Equal(0, s));
        // The note is at its level just after it has risen, and has faded to about 1 % at its end.
        Assert.InRange(Math.Abs(samples[2000 + 60] / 32767.0), 0.4, 0.5);
        // The note lasts 0.2 s, or 1600 samples, and so ends at sample 3600; these are its last
        // 50.
        Assert.InRange(samples[3550..3600].Max(s => Math.Abs(s / 32767.0)), 0, 0.02);
        Assert.True(File.Exists(Built("GeneratedSoundBanks/game.bnk")));
        // The score is only a source, so it is not shipped with the clip made from it.
        Assert.False(File.Exists(Built("GeneratedSoundBanks/beep.synth")));
    }

    [Theory]
    [InlineData("rate 8000\nnote 0 0.1 440 0.5", "no \"length\"")]
    [InlineData("length 1\nnote 0 0.1 440 2", "line 2: \"2\" is not a number from 0 to 1")]
    [InlineData("length 1\nnote 0 0.1 440 0.5 saw", "line 2: \"saw\" is not a wave")]
    [InlineData("length 1\n\nchord 0 1", "line 3: \"chord\" with 2 values is not an instruction")]
    [InlineData("length 60", "\"60\" is not a number from 0.01 to 30")]
    public void A_bad_score_fails_the_build_with_its_file_and_line_and_the_last_sounds_stay(string score, string error)
    {
        _src.File("Audio/GeneratedSoundBanks/tone.synth", "length 0.1\nnote 0 0.1 440 0.5");
        Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);
        // Overwrites the good score under the same name, so the WAV checked at the end can only
        // come from the first build.
        _src.File("Audio/GeneratedSoundBanks/tone.synth", score);

        var ex = Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path));

        Assert.Contains(error, ex.Message);
        Assert.EndsWith("tone.synth", ex.SourcePath);
        // The first score sets no rate, so this also fixes the default: 2205 samples in 0.1 s is
        // 22050 a second.
        Assert.Equal(2205, WaveFile.Read16(File.ReadAllBytes(Built("GeneratedSoundBanks/tone.wav")))!.Value.Samples.Length);
    }

    [Fact]
    public void The_sound_files_are_versioned_content_listed_with_their_md5_and_served_from_the_packaged_folder()
    {
        _src.File("Audio/GeneratedSoundBanks/beep.synth", "length 0.1\nnote 0 0.1 440 0.5");
        _src.File("Audio/GeneratedSoundBanks/game.bnk", """{ "events": { "beep": { "clips": ["beep.wav"] } } }""");

        var result = Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path);

        using var doc = System.Text.Json.JsonDocument.Parse(Moonshell.Net.Files.filetool.unencry(File.ReadAllBytes(result.VersionFile)));
        var listed = doc.RootElement.GetProperty("audiolist").EnumerateArray().Select(e => (e[0].GetString()!, e[1].GetString(), e[2].GetInt64())).ToArray();
        // The list names the built WAV, not the score, with paths relative to the package folder.
        Assert.Equal(["Audio/GeneratedSoundBanks/beep.wav", "Audio/GeneratedSoundBanks/game.bnk"], listed.Select(e => e.Item1));
        foreach (var (name, md5, size) in listed)
        {
            var served = Path.Combine(result.PackageFolder, name);
            // The served copy must match the one in the audio folder byte for byte; unlike
            // packages, sounds get no added header.
            Assert.Equal(File.ReadAllBytes(Path.Combine(_out.Path, name)), File.ReadAllBytes(served));
            Assert.Equal((Moonshell.Net.Files.filetool.Md5OfFile(served), new FileInfo(served).Length), (md5, size));
        }
    }

    [Fact]
    public void A_hand_written_audio_list_beside_an_audio_folder_fails_the_build()
    {
        _src.File("Audio/GeneratedSoundBanks/game.bnk", """{ "events": {} }""");
        // The list conflicts with the one the build derives from the "Audio" folder, so the error
        // names version.json and not the bank.
        _src.File("version.json", """{ "ver": 2, "audiolist": [["game.bnk", "x", 1]] }""");

        var ex = Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(_src.Path, _out.Path));

        Assert.Contains("\"audiolist\" is written from the \"Audio\" folder", ex.Message);
        Assert.EndsWith("version.json", ex.SourcePath);
    }
}
