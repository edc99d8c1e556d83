namespace Moonshell.App.Tests;

/// <summary>The editor command refuses what it cannot open before any window does.</summary>
public sealed class EditorCommandTests
{
    [Theory]
    [InlineData("editor", "/no/such/folder/for/the/editor")]
    [InlineData("editor", "one", "two")]
    public void Bad_editor_arguments_are_clear_errors(params string[] args)
    {
        var console = new ConsoleCapture();
        using (console)
            Assert.Equal(2, Program.Main(args));
        Assert.StartsWith("editor", console.Error);
    }
}
