namespace Moonshell.App.Tests;

public sealed class CommandLineTests
{
    private static readonly HashSet<string> Commands = ["pack", "lua"];

    [Fact]
    public void Parses_command_positionals_options_and_flags()
    {
        var cl = CommandLine.Parse(["pack", "src", "--content=c", "out", "--frames", "5", "--headless"], Commands);
        Assert.Equal("pack", cl.Command);
        Assert.Equal(["src", "out"], cl.Positional);
        Assert.Equal("c", cl.Get("content"));
        Assert.Equal(5, cl.GetInt("frames", 0));
        Assert.True(cl.Has("headless"));
        Assert.Null(cl.Get("missing"));
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--frames", "many")]
    public void Bad_options_are_clear_errors(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args, Commands).GetInt("frames", 0));

    [Fact]
    public void A_command_word_later_in_the_line_is_a_positional()
    {
        var cl = CommandLine.Parse(["lua", "pack"], Commands);
        Assert.Equal("lua", cl.Command);
        Assert.Equal(["pack"], cl.Positional);
    }

    [Fact]
    public void Words_after_the_script_of_lua_are_the_scripts_own()
    {
        var cl = CommandLine.Parse(["--data", "d", "lua", "run.lua", "--verbose", "x", "--frames"], Commands);
        Assert.Equal("lua", cl.Command);
        Assert.Equal(["run.lua", "--verbose", "x", "--frames"], cl.Positional);
        Assert.Equal("d", cl.Get("data"));
        Assert.False(cl.Has("frames"));
    }
}
