/*
 * Starts the program as a child process for each row of `Mistakes` and checks exit code, error
 * output and standard output. Rows write `{folder}` where the temporary folder belongs, since they
 * are static and the folder exists only once a test instance does. The test fills it in for both
 * the arguments and the expected message.
 */
namespace Moonshell.App.Tests;

/// <summary>Mistakes on the command line and a missing display end the real program with one clear line, the usage and exit 2.</summary>
public sealed class ProgramErrorTests : IDisposable
{
    private readonly TempFolder _folder = new("moonshell-errors-");

    public void Dispose() => _folder.Dispose();

    /// <summary>Arguments, the start of the one line that answers them, and the display the run sees (none when null).</summary>
    public static TheoryData<string[], string, string?> Mistakes => new()
    {
        { ["frobnicate"], "Unknown command 'frobnicate'; the nearest known command is 'run'", null },
        { ["--foo", "bar"], "Unknown option --foo for run; the nearest known option is --dev.", null },
        { ["--sceen", "ui-gallery"], "Unknown option --sceen for run; the nearest known option is --scene.", null },
        { ["--width", "-5"], "Option --width needs a whole number from 1 to 16384, not '-5'.", null },
        { ["--msaa", "2"], "Option --msaa needs 0 or 4, not '2'.", null },
        { ["editor", "--msaa", "many", "--headless"], "Option --msaa needs 0 or 4, not 'many'.", null },
        { ["--frames", "0", "--screenshot", "{folder}/x.png"], "Option --frames needs a whole number of at least 1, not '0'.", null },
        { ["--screenshot", "{folder}/a-file/x.png"], "Cannot write the screenshot {folder}/a-file/x.png: ", null },
        { ["--data", "{folder}/a-file", "--headless"], "The data folder {folder}/a-file is a file; --data needs a folder.", null },
        { ["--scene", "ui-galery", "--headless"], "No scene named 'ui-galery'; the nearest known scene is 'ui-gallery'.", null },
        { ["--scene", "demo"], "Cannot open the window: no display is set (DISPLAY is empty). Run with --headless, or under a virtual display", null },
        { ["--scene", "demo"], "Cannot open the window: the display ':4711' cannot be reached. Run with --headless, or under a virtual display", ":4711" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_clear_line_and_exit_code_2(string[] args, string message, string? display)
    {
        // A plain file where a folder is needed: the `--screenshot` row uses it as a parent folder
        // and one `--data` row as the data folder itself.
        File.WriteAllText(Path.Combine(_folder.Path, "a-file"), "not a folder");
        string Here(string s) => s.Replace("{folder}", _folder.Path, StringComparison.Ordinal);
        // Each run gets a data folder inside the temporary one, unless the row tests `--data`
        // itself.
        string[] all = [.. args.Select(Here), .. args.Contains("--data") ? Array.Empty<string>() : ["--data", Path.Combine(_folder.Path, "data")]];

        var (code, stdout, stderr) = AppProcess.Run(all, new Dictionary<string, string?> { ["DISPLAY"] = display }, timeoutSeconds: 60);

        Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two non-empty lines: the message and the usage hint. A stack trace or an extra
        // warning would fail here.
        Assert.True(lines.Length == 2, stderr);
        // Only the start is compared, as some messages go on with more detail. "Cannot write the
        // screenshot {folder}/a-file/x.png: ", for one, ends where the reason begins.
        Assert.StartsWith(Here(message), lines[0]);
        Assert.True(lines[1].StartsWith("Usage: moonshell", StringComparison.Ordinal) || lines[1].StartsWith("Run with --help", StringComparison.Ordinal), lines[1]);
        // Nothing started: no boot, no game log.
        Assert.DoesNotContain("[INFO]", stdout);
    }
}
