using System.Globalization;
using Moonshell.Engine.Content;

namespace Moonshell.ContentBuilder;

/// <summary>
/// Renders a tiny text score ("NAME.synth") into a 16-bit mono WAV at pack time, so the game's sounds are
/// made here rather than fetched from anywhere. One instruction a line, "#" starts a comment:
/// <code>
/// rate 22050                          samples per second (8000–48000, default 22050)
/// length 4                            seconds of sound (at most 30); notes past it are cut
/// note START SECONDS HZ LEVEL [WAVE]  WAVE: sine (default), triangle, square, noise
/// slide START SECONDS HZ TOHZ LEVEL [WAVE]
/// </code>
/// Each note rises in 5 ms and fades out exponentially over its length, so sounds never click at their ends
/// and a score whose notes end within its length loops cleanly.
/// </summary>
public static class SoundSynth
{
    public const string Extension = ".synth";
    private const double MaxSeconds = 30;

    private readonly record struct Note(double Start, double Seconds, double Hz, double ToHz, double Level, string Wave);

    public static byte[] Render(string file)
    {
        int rate = 22050;
        double length = 0;
        var notes = new List<Note>();
        var lines = File.ReadAllLines(file);
        for (var n = 0; n < lines.Length; n++)
        {
            var words = lines[n].Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) continue;
            try
            {
                switch (words[0])
                {
                    case "rate" when words.Length == 2: rate = (int)Number(words[1], 8000, 48000); break;
                    case "length" when words.Length == 2: length = Number(words[1], 0.01, MaxSeconds); break;
                    case "note" when words.Length is 5 or 6:
                        notes.Add(new Note(Number(words[1], 0, MaxSeconds), Number(words[2], 0.001, MaxSeconds), Number(words[3], 1, 20000),
                            Number(words[3], 1, 20000), Number(words[4], 0, 1), Wave(words.ElementAtOrDefault(5))));
                        break;
                    case "slide" when words.Length is 6 or 7:
                        notes.Add(new Note(Number(words[1], 0, MaxSeconds), Number(words[2], 0.001, MaxSeconds), Number(words[3], 1, 20000),
                            Number(words[4], 1, 20000), Number(words[5], 0, 1), Wave(words.ElementAtOrDefault(6))));
                        break;
                    default: throw new FormatException($"\"{words[0]}\" with {words.Length - 1} values is not an instruction");
                }
            }
            catch (FormatException ex)
            {
                throw new ContentBuildException(file, $"line {n + 1}: {ex.Message}.");
            }
        }
        if (length <= 0) throw new ContentBuildException(file, "the score has no \"length\".");

        var mix = new double[(int)(length * rate)];
        var noise = new Random(1);
        foreach (var note in notes) Add(mix, rate, note, noise);
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)(Math.Clamp(mix[i], -1, 1) * 32767);
        return WaveFile.Write(samples, 1, rate);
    }

    private static void Add(double[] mix, int rate, Note note, Random noise)
    {
        var first = (int)(note.Start * rate);
        var count = Math.Min((int)(note.Seconds * rate), mix.Length - first);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var share = t / note.Seconds;
            phase += (note.Hz + (note.ToHz - note.Hz) * share) / rate;
            var cycle = phase - Math.Floor(phase);
            var wave = note.Wave switch
            {
                "triangle" => 4 * Math.Abs(cycle - 0.5) - 1,
                "square" => cycle < 0.5 ? 1 : -1,
                "noise" => noise.NextDouble() * 2 - 1,
                _ => Math.Sin(2 * Math.PI * cycle),
            };
            // Fades to about 1% by the note's end, then the last few milliseconds go to silence.
            var envelope = Math.Min(1, t / 0.005) * Math.Exp(-4.6 * share) * Math.Min(1, (note.Seconds - t) / 0.005);
            mix[first + i] += wave * note.Level * envelope;
        }
    }

    private static double Number(string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"\"{text}\" is not a number from {min} to {max}");
        return v;
    }

    private static string Wave(string? name) =>
        name is null or "sine" or "triangle" or "square" or "noise" ? name ?? "sine" : throw new FormatException($"\"{name}\" is not a wave");
}
