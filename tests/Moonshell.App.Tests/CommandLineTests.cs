/*
 * Checks how the argument list becomes a command, its positionals and its options, using the
 * program's real command table, so adding or renaming a command or option can change the expected
 * messages. Parsing picks the command first in effect, and options are judged against that
 * command's own set. Mistakes surface as CommandLineException, either from Parse or from the typed
 * getter.
 */
namespace Moonshell.App.Tests;

public sealed class CommandLineTests
{
    private static CommandLine Parse(params string[] args) => CommandLine.Parse(args, Program.Commands);

    [Fact]
    public void Parses_command_positionals_options_and_flags()
    {
        // Both ways of giving a value are covered: joined with an equals sign and as the next
        // word. With no command word Command stays null, yet Spec falls back to run.
        var run = Parse("--content=c", "--frames", "5", "--headless");
        Assert.Null(run.Command);
        Assert.Equal("run", run.Spec.Name);
        Assert.Equal("c", run.Get("content"));
        Assert.Equal(5, run.GetInt("frames", 0));
        Assert.True(run.Has("headless"));
        Assert.Null(run.Get("missing"));

        var pack = Parse("pack", "src", "out");
        Assert.Equal("pack", pack.Command);
        Assert.Equal(["src", "out"], pack.Positional);
    }

    /// <summary>
    /// The last row puts --scene before the word lua, and it is still refused as an option of lua:
    /// the command is known before any option is judged.
    /// </summary>
    [Theory]
    [InlineData("Option --scene needs a value.", "--scene")]
    [InlineData("Option --frames needs a whole number, not 'many'.", "--frames", "many")]
    [InlineData("Unknown command 'frobnicate'; the nearest known command is 'run' (known: run, help, editor, export-level, pack, keygen, lua, annotations, serve).", "frobnicate")]
    [InlineData("Unknown command 'pakc'; the nearest known command is 'pack' (known: run, help, editor, export-level, pack, keygen, lua, annotations, serve).", "pakc", "src", "out")]
    [InlineData("Unknown option --foo for run; the nearest known option is --dev.", "--foo", "bar")]
    [InlineData("Unknown option --sceen for run; the nearest known option is --scene.", "--sceen", "ui-gallery")]
    [InlineData("Unknown option --headless for pack; the nearest known option is --help.", "pack", "src", "out", "--headless")]
    [InlineData("Unknown option --scene for lua; the nearest known option is --help.", "--scene", "x", "lua", "run.lua")]
    public void Mistakes_are_refused_with_the_nearest_known_name(string message, params string[] args)
    {
        // Parse and GetInt share one lambda, so a row passes whichever of them throws. The usage
        // text travels with the exception.
        var e = Assert.Throws<CommandLineException>(() => Parse(args).GetInt("frames", 0));
        Assert.Equal(message, e.Message);
        Assert.StartsWith("Usage: moonshell", e.Usage);
    }

    [Theory]
    [InlineData("0", 1, int.MaxValue, "Option --frames needs a whole number of at least 1, not '0'.")]
    [InlineData("-5", 1, 16384, "Option --frames needs a whole number from 1 to 16384, not '-5'.")]
    public void Whole_numbers_out_of_range_are_refused(string value, int min, int max, string message)
    {
        // The wording follows the bounds: a maximum of int.MaxValue reads as "at least 1", while
        // 16384 is named as "from 1 to 16384".
        var e = Assert.Throws<CommandLineException>(() => Parse("--frames", value).GetInt("frames", 60, min, max));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_command_word_later_in_the_line_is_a_positional()
    {
        // Only the first bare word can name the command; a later one stays a positional even when
        // it matches a known command.
        var cl = Parse("lua", "pack");
        Assert.Equal("lua", cl.Command);
        Assert.Equal(["pack"], cl.Positional);
    }

    [Fact]
    public void Words_after_the_script_of_lua_are_the_scripts_own()
    {
        // The script name ends option parsing for lua. --data before it belongs to the program,
        // while --frames after it is passed on and Has("frames") stays false.
        var cl = Parse("--data", "d", "lua", "run.lua", "--verbose", "x", "--frames");
        Assert.Equal("lua", cl.Command);
        Assert.Equal(["run.lua", "--verbose", "x", "--frames"], cl.Positional);
        Assert.Equal("d", cl.Get("data"));
        Assert.False(cl.Has("frames"));
    }
}
