/*
 * Drives the developer console and the script error overlay by simulated keys, inside a headless
 * game with a live script environment. xUnit builds a new instance of the class for each test, so
 * each starts from its own ScriptFixture and disposes it at the end. Input is queued on the host
 * and read during a frame, which is why the key and text helpers finish with a step. OpenConsole
 * installs the tools, gives them a frame and taps F12; from there tests enter lines and compare
 * what the console shows with the state of the script environment.
 */
using Moonshell.Dev;
using Moonshell.Engine.Core;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Dev;

public sealed class DevConsoleTests : IDisposable
{
    private readonly ScriptFixture _game = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _game.Dispose();

    private void Tap(KeyCode key)
    {
        _game.Host.Input.KeyTap(key);
        _game.Host.Step();
    }

    private void Type(string text)
    {
        _game.Host.Input.Type(text);
        _game.Host.Step();
    }

    /// <summary>
    /// Text and Return go in on separate frames, so the prompt already holds the whole line when
    /// Return runs it.
    /// </summary>
    private void Enter(string line)
    {
        Type(line);
        Tap(KeyCode.Return);
    }

    private DevConsole OpenConsole()
    {
        var console = DevTools.Install();
        _game.Host.Step();
        Tap(KeyCode.F12);
        Assert.True(console.IsOpen);
        return console;
    }

    /// <summary>
    /// The component sits on a plain node and DevTools.Install is not called, so DevTools.Enabled
    /// stays false. Both keys and a direct Open() must then be refused.
    /// </summary>
    [Fact]
    public void Without_a_development_run_the_console_refuses_to_open()
    {
        var node = new Node("console");
        var console = node.AddComponent<DevConsole>();
        _game.Host.Step();

        Tap(KeyCode.F12);
        Assert.False(console.IsOpen);
        Tap(KeyCode.BackQuote);
        Assert.False(console.IsOpen);
        Assert.False(console.Open());
        Assert.False(DevTools.Enabled);
        Assert.Null(Node.Find(DevTools.NodeName));
    }

    [Theory]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.BackQuote)]
    public void F12_or_the_backquote_toggles_the_console_in_a_development_run(KeyCode key)
    {
        var console = DevTools.Install();
        _game.Host.Step();

        Tap(key);
        Assert.True(console.IsOpen);
        // The backquote character arrives in the same frame as the closing key, as a real keyboard
        // would deliver it. The empty Line checked below shows that it does not end up in the
        // prompt.
        _game.Host.Input.Type("`");
        Tap(key);
        Assert.False(console.IsOpen);
        Assert.Equal("", console.Line);
    }

    [Fact]
    public void The_prompt_runs_lines_in_the_games_own_environment_and_prints_their_results()
    {
        // The game script defines these globals before the console opens, so the prompt can only
        // know them by sharing the environment. The check on gold below covers the other
        // direction, a value set from the prompt.
        _game.Run("gold = 41 function bonus(n) return gold + n, 'coins' end");
        var console = OpenConsole();

        Enter("bonus(1)");
        Enter("gold = 7");
        Enter("zxconfig.designwidth");
        Enter("'<b>' .. 1");

        Assert.Equal(7L, _game.Eval("gold"));
        var shown = console.ShownLog;
        Assert.Contains("> bonus(1)", shown);
        // Several results print on one line with a tab between them: bonus(1) returns 41 + 1 = 42
        // and 'coins'.
        Assert.Contains("42\tcoins", shown);
        Assert.Contains("> gold = 7", shown);
        Assert.Contains("1280", shown);
        // The script value is "<b>1". Its opening bracket is shown as a look-alike character, so
        // the output is not taken for a markup tag.
        Assert.Contains("‹b>1", shown);
        Assert.Equal("", console.Line);
    }

    [Fact]
    public void A_chunk_that_is_not_complete_continues_on_the_next_lines_and_history_recalls_what_ran()
    {
        var console = OpenConsole();

        // An unfinished function is kept as a continuation instead of being reported as a syntax
        // error. Only the closing "end" completes the chunk and ends the continuing state.
        Enter("function twice(n)");
        Assert.True(console.Prompt.IsContinuing);
        Enter("  return n * 2");
        Enter("end");
        Assert.False(console.Prompt.IsContinuing);
        Enter("twice(21)");

        Assert.Contains("42", console.ShownLog);
        // The echo is the ">> " continuation prefix followed by the line with its own two-space
        // indent, hence three spaces.
        Assert.Contains(">>   return n * 2", console.ShownLog);
        Tap(KeyCode.UpArrow);
        Assert.Equal("twice(21)", console.Line);
        Tap(KeyCode.UpArrow);
        // History holds single entered lines, not whole chunks: the entry before twice(21) is the
        // "end" that closed the function.
        Assert.Equal("end", console.Line);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        // Down returns to twice(21) and Return runs it again. Matching whole lines counts just the
        // printed results, one for each run.
        Assert.Equal(2, console.ShownLog.Split('\n').Count(l => l == "<color=#9CDCFE>42</color>"));
    }

    [Fact]
    public void A_failing_line_says_why_without_counting_as_an_error_of_the_game()
    {
        var console = OpenConsole();

        // The first line compiles and fails while running; the second does not compile at all.
        // Both must reach the log, yet leave the console's error list and the game's own
        // untouched.
        Enter("nosuch.field");
        Enter("1 +* 2");

        Assert.Contains("attempt to index a nil value", console.ShownLog);
        Assert.Contains("unexpected symbol", console.ShownLog);
        Assert.Empty(console.Errors);
        Assert.Empty(_game.Errors);
        Type("x");
        Tap(KeyCode.Backspace);
        Assert.Equal("", console.Line);
    }

    [Fact]
    public void The_log_shows_with_its_colours_and_filters_by_level()
    {
        var console = OpenConsole();

        // The info line brings its own colour tags and is shown as written, while the warning and
        // the error are wrapped in a colour for their level.
        Log.Info("<color=#43CD80>ui_main.dat</color> 加载成功");
        Log.Warning("slow frame");
        Log.Error("gone wrong");
        _game.Host.Step();

        Assert.Contains("<color=#43CD80>ui_main.dat</color> 加载成功", console.ShownLog);
        Assert.Contains("<color=#E5C07B>slow frame</color>", console.ShownLog);
        Assert.Contains("<color=#F07178>gone wrong</color>", console.ShownLog);

        // The filter also acts on entries logged before it changed: the info and error lines
        // vanish, and the warning stays.
        console.ShowLevel(LogLevel.Info, false);
        console.ShowLevel(LogLevel.Error, false);
        _game.Host.Step();
        Assert.DoesNotContain("加载成功", console.ShownLog);
        Assert.DoesNotContain("gone wrong", console.ShownLog);
        Assert.Contains("slow frame", console.ShownLog);
    }

    [Fact]
    public void A_script_error_shows_over_the_game_with_file_line_and_traceback_and_closes_with_enter()
    {
        var console = DevTools.Install();
        var overlay = console.Node.GetComponent<ScriptErrorOverlay>()!;
        // The handler adds one to ticks per frame, which lets the test see whether the game keeps
        // running beneath the overlay.
        _game.Run("ticks = 0 luamgr.setupdateevent(function() ticks = ticks + 1 end)");
        _game.Host.Step();

        Assert.False(_game.Env.DoString("local t = nil\nlocal function look() return t.x end\nreturn look()", "@Assets/allzclua/game/main.bytes"));

        var shown = overlay.Shown;
        Assert.NotNull(shown);
        Assert.Equal("Assets/allzclua/game/main.bytes", shown.File);
        Assert.Equal(2, shown.Line);
        Assert.Contains("attempt to index a nil value", shown.Message);
        Assert.Contains("in ", shown.Traceback);
        Assert.Contains("Assets/allzclua/game/main.bytes, line 2", overlay.ShownText);
        Assert.Contains("stack traceback:", overlay.ShownText);

        var before = Convert.ToInt64(_game.Eval("ticks"), System.Globalization.CultureInfo.InvariantCulture);
        _game.Host.StepFrames(5);
        Assert.Equal(before + 5, Convert.ToInt64(_game.Eval("ticks"), System.Globalization.CultureInfo.InvariantCulture));
        Tap(KeyCode.Return);
        Assert.False(overlay.IsShown);
        // Return hides the overlay only; the error stays in the console's list.
        Assert.Single(console.Errors);
    }

    [Fact]
    public void A_handler_error_also_shows_and_the_console_keeps_every_error()
    {
        var console = DevTools.Install();
        _game.Run("luamgr.setupdateevent(function() error('boom') end)");

        _game.Host.StepFrames(3);
        Tap(KeyCode.F12);

        // The handler fails on every frame: three from StepFrames and one from the step inside Tap
        // make four.
        Assert.Equal(4, console.Errors.Count);
        Assert.All(console.Errors, e => Assert.Equal("handler", e.Where));
        Assert.Contains("boom", console.Errors[0].Message);
        // Passing true includes inactive children, so the counter is found whether or not its node
        // is showing.
        Assert.Contains("script errors: 4", string.Join("\n", console.Node.GetComponentsInChildren<Engine.Ui.Text>(true).Select(t => t.text)));
        Assert.Contains("boom", console.ShownLog);
    }
}
