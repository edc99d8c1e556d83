/*
 * Checks the logger's operations: the level each writes at, whether it obeys the switch for that
 * level, and how values and formats become text. A LogCapture collects the written lines for each
 * test, and the tests compare that whole list, so a missing or extra line fails them. Call and
 * SetSwitch translate the table's operation names and levels into the logger's static members.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Core;

public sealed class ZxLoggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Capturing ends before the host is taken down.
        _log.Dispose();
        _host.Dispose();
    }

    private IReadOnlyList<(LogLevel Level, string Message)> _written => _log.Lines;

    /// <summary>
    /// The last column separates the two families: the plain and format operations fall silent when
    /// their level is switched off, while the lualog ones write regardless.
    /// </summary>
    public static TheoryData<string, LogLevel, bool> Operations => new()
    {
        // operation, level, obeys its switch
        { "log", LogLevel.Info, true },
        { "logwarning", LogLevel.Warning, true },
        { "logerror", LogLevel.Error, true },
        { "logformat", LogLevel.Info, true },
        { "logwarningformat", LogLevel.Warning, true },
        { "logerrorformat", LogLevel.Error, true },
        { "lualoginfo", LogLevel.Info, false },
        { "lualogwarning", LogLevel.Warning, false },
        { "lualogerror", LogLevel.Error, false },
    };

    /// <summary>
    /// Theory rows carry the operation as a string. A misspelt name would call nothing, and the
    /// test would then fail for lack of its first line.
    /// </summary>
    private static void Call(string operation, string message)
    {
        switch (operation)
        {
            case "log": zxlogger.log(message); break;
            case "logwarning": zxlogger.logwarning(message); break;
            case "logerror": zxlogger.logerror(message); break;
            // The message is passed as an argument and not as the format, so the format operations
            // have to yield the same text as the plain ones.
            case "logformat": zxlogger.logformat("{0}", message); break;
            case "logwarningformat": zxlogger.logwarningformat("{0}", message); break;
            case "logerrorformat": zxlogger.logerrorformat("{0}", message); break;
            case "lualoginfo": zxlogger.lualoginfo(message); break;
            case "lualogwarning": zxlogger.lualogwarning(message); break;
            case "lualogerror": zxlogger.lualogerror(message); break;
        }
    }

    /// <summary>
    /// Only these three levels have a switch; other levels are ignored.
    /// </summary>
    private static void SetSwitch(LogLevel level, bool on)
    {
        switch (level)
        {
            case LogLevel.Info: zxlogger.enablecsmsg = on; break;
            case LogLevel.Warning: zxlogger.enablecswarning = on; break;
            case LogLevel.Error: zxlogger.enablecserror = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_writes_at_its_level_and_only_gated_ones_obey_the_switch(string operation, LogLevel level, bool gated)
    {
        // Colour markup and non-ASCII text have to come through unchanged.
        Call(operation, "<color=#43CD80>ui</color> 加载成功");
        // Switched off between two calls, so one test sees the operation write and then, if gated,
        // stay silent.
        SetSwitch(level, false);
        Call(operation, "second");

        var expected = new List<(LogLevel, string)> { (level, "<color=#43CD80>ui</color> 加载成功") };
        // An ungated operation is expected to write both lines, a gated one only the first.
        if (!gated) expected.Add((level, "second"));
        Assert.Equal(expected, _written);
    }

    [Fact]
    public void A_switched_off_level_leaves_the_others_writing()
    {
        zxlogger.enablecserror = false;

        zxlogger.logerror("hidden");
        zxlogger.logwarning("shown");
        // Same level as the hidden line, but from the script side, which the switch does not
        // touch.
        zxlogger.lualogerror("always");

        Assert.Equal([(LogLevel.Warning, "shown"), (LogLevel.Error, "always")], _written);
    }

    [Fact]
    public void Switches_start_on()
    {
        Assert.True(zxlogger.enablecsmsg && zxlogger.enablecswarning && zxlogger.enablecserror);
    }

    /// <summary>
    /// The rows cover a placeholder used twice and out of order, a number as argument, markup next
    /// to a placeholder, and a surplus argument, which is ignored.
    /// </summary>
    [Theory]
    [InlineData("{0} 加载成功", new object[] { "mainwnd" }, "mainwnd 加载成功")]
    [InlineData("{1}-{0}-{1}", new object[] { "a", 2 }, "2-a-2")]
    [InlineData("<color=#43CD80>{0}</color> {1}", new object[] { "ui", 1.5 }, "<color=#43CD80>ui</color> 1.5")]
    [InlineData("no placeholders", new object[] { "unused" }, "no placeholders")]
    public void Format_variants_fill_indexed_placeholders(string format, object[] args, string expected)
    {
        zxlogger.logformat(format, args);

        Assert.Equal([(LogLevel.Info, expected)], _written);
    }

    [Fact]
    public void A_placeholder_without_its_argument_fails_with_the_format_error()
    {
        // The exception reaches the caller, and the empty list shows that formatting fails before
        // anything is written.
        Assert.Throws<FormatException>(() => zxlogger.logwarningformat("{0} {1}", "only one"));
        Assert.Empty(_written);
    }

    [Fact]
    public void Any_value_is_written_in_its_text_form()
    {
        zxlogger.log(0.25);
        zxlogger.log(7L);
        // Null is written as the word Null, not as an empty line.
        zxlogger.log(null);

        Assert.Equal([(LogLevel.Info, "0.25"), (LogLevel.Info, "7"), (LogLevel.Info, "Null")], _written);
    }
}
