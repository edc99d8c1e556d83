/*
 * Checks how colour, bold and italic tags in log lines are turned into terminal escapes, or
 * removed where no terminal is present. A shared table feeds each line to both conversions
 * directly. A second test sends lines through Log with the console captured and a log file open,
 * and shows that only the console text is converted while the file keeps the tags.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tests.Core;

public sealed class LogMarkupTests
{
    private const string E = "\u001b[";

    /// <summary>
    /// Colours are written as hexadecimal pairs and expected as decimal numbers: #43CD80 becomes
    /// 67;205;128. Code 39 restores the default text colour, 22 ends bold, 3 and 23 switch italic
    /// on and off, and 0 resets everything.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        // line as logged, on a terminal, anywhere else
        { "plain text", "plain text", "plain text" },
        { "<color=#43CD80>ui_main.dat</color> 加载成功", E + "38;2;67;205;128mui_main.dat" + E + "39m 加载成功", "ui_main.dat 加载成功" },
        { "<color=#CD5C5C>a</color> and <color=#43CD80>b</color>", E + "38;2;205;92;92ma" + E + "39m and " + E + "38;2;67;205;128mb" + E + "39m", "a and b" },
        // A closed inner colour gives the outer one back.
        { "<color=#FF0000>x<color=#0000FF>y</color>z</color>", E + "38;2;255;0;0mx" + E + "38;2;0;0;255my" + E + "38;2;255;0;0mz" + E + "39m", "xyz" },
        // Alpha is accepted and ignored; quotes around the value too.
        { "<color=#FFFFFF80>w</color>", E + "38;2;255;255;255mw" + E + "39m", "w" },
        { "<color=\"#00FF00\">g</color>", E + "38;2;0;255;0mg" + E + "39m", "g" },
        { "<b>bold</b> <i>it</i>", E + "1mbold" + E + "22m " + E + "3mit" + E + "23m", "bold it" },
        // Left open: closed at the end of the line so the next line starts clean.
        { "<color=#FF0000>never closed", E + "38;2;255;0;0mnever closed" + E + "0m", "never closed" },
        // Not markup: stays as written.
        { "a < b > c", "a < b > c", "a < b > c" },
        { "<color=red>named</color>", "<color=red>named</color>", "<color=red>named</color>" },
        { "<color=#12345>short</color>", "<color=#12345>short</color>", "<color=#12345>short</color>" },
        { "stray </color> close", "stray </color> close", "stray </color> close" },
        { "<size=20>big</size>", "<size=20>big</size>", "<size=20>big</size>" },
        { "if x<3 then", "if x<3 then", "if x<3 then" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Markup_is_rendered_for_terminals_and_stripped_elsewhere(string line, string terminal, string plain)
    {
        Assert.Equal(terminal, LogMarkup.ToAnsi(line));
        Assert.Equal(plain, LogMarkup.Strip(line));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_console_renders_while_the_log_file_keeps_the_text_exactly(bool terminal)
    {
        // A fresh name for each run keeps the two cases from appending to or reading each other's
        // file.
        var file = Path.Combine(Path.GetTempPath(), $"moonshell-log-{Guid.NewGuid():N}.log");
        var console = new ConsoleCapture();
        // Disposal runs in reverse order: the console override is undone first, then the capture
        // ends.
        using (console)
        using (Log.OverrideConsole(true, terminal))
        {
            try
            {
                Log.OpenFile(file);
                Log.Info("<color=#43CD80>ui_main.dat</color> 加载成功");
                Log.Error("<color=#CD5C5C>x</color> failed");
            }
            finally
            {
                // Closed even if logging throws, and before the file is read back and deleted
                // below.
                Log.CloseFile();
            }
        }

        var written = File.ReadAllLines(file);
        File.Delete(file);
        // Compares only the end of each line, because other text may come before the level tag.
        Assert.Collection(written,
            l => Assert.EndsWith("[INFO] <color=#43CD80>ui_main.dat</color> 加载成功", l),
            l => Assert.EndsWith("[ERROR] <color=#CD5C5C>x</color> failed", l));
        // Info arrives on standard output and Error on the error stream, so each is read apart;
        // trimming drops the line break.
        var info = console.Out.TrimEnd();
        var error = console.Error.TrimEnd();
        if (terminal)
        {
            Assert.EndsWith("[INFO] " + E + "38;2;67;205;128mui_main.dat" + E + "39m 加载成功", info);
            Assert.EndsWith("[ERROR] " + E + "38;2;205;92;92mx" + E + "39m failed", error);
        }
        else
        {
            Assert.EndsWith("[INFO] ui_main.dat 加载成功", info);
            Assert.EndsWith("[ERROR] x failed", error);
            Assert.False((info + error).Contains('\u001b'), "no escapes off a terminal");
        }
    }
}
