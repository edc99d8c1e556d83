/*
 * Covers what a script environment offers and what it withholds. Modules come only through a
 * loader callback, which returns the code and a file name, or null for an unknown name. Other
 * tests evaluate Lua conditions to see which libraries, classes and members exist, and check that
 * print reaches the log and that two environments share nothing. CoreBindingTests does without the
 * fixture and registers the core bindings itself.
 */
using System.Text;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class ScriptEnvTests
{
    /// <summary>
    /// Each entry drives one path: broken does not compile, faulty compiles but fails on its second
    /// line when run, and uses requires another module while it is itself loading.
    /// </summary>
    private static readonly Dictionary<string, string> Modules = new()
    {
        ["game.config"] = "return { value = 41 + 1 }",
        ["game.broken"] = "return {",
        ["game.faulty"] = "local t = nil\nreturn t.x",
        ["game.data"] = "return 1",
        ["game.uses"] = "local c = require('game.config') return { twice = c.value * 2 }",
    };

    [Fact]
    public void RequireAsksTheHostLoaderAndCachesTheModule()
    {
        var asked = new List<string>();
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, name =>
        {
            asked.Add(name);
            return Modules.TryGetValue(name, out var code) ? (Encoding.UTF8.GetBytes(code), name.Replace('.', '/')) : null;
        });

        // game.config gives 41 + 1 = 42 and game.uses doubles it to 84. Loading uses already pulls
        // in config, so the direct require on the next line is served from the cache and the
        // loader sees two names, outer module first.
        Assert.Equal(84L, lua.Eval("require('game.uses').twice"));
        Assert.Equal(42L, lua.Eval("require('game.config').value"));
        Assert.Equal(["game.uses", "game.config"], asked);
        // The file name the loader gave is require's second result on the first load.
        Assert.Equal("game/data", lua.Eval("select(2, require('game.data'))"));
    }

    [Fact]
    public void AModuleTheHostDoesNotHaveFailsRequireWithTheReason()
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, _ => null);
        // pcall keeps the failure inside the script, and the globals ok and err carry it to the
        // later Eval calls.
        lua.Run("ok, err = pcall(require, 'main')");
        Assert.Equal(false, lua.Eval("ok"));
        Assert.Contains("no host module 'main'", (string)lua.Eval("err")!);
    }

    [Fact]
    public void AModuleThatDoesNotCompileOrFailsReportsItsFileName()
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, name =>
            Modules.TryGetValue(name, out var code) ? (Encoding.UTF8.GetBytes(code), name.Replace('.', '/')) : null);

        lua.Run("ok, err = pcall(require, 'game.broken')");
        var message = (string)lua.Eval("err")!;
        // A module that does not compile is reported by require, with both the module name and the
        // host's file name.
        Assert.Contains("error loading module 'game.broken' from host file 'game/broken'", message);

        lua.Run("ok, err = pcall(require, 'game.faulty')");
        Assert.StartsWith("game/faulty:2:", (string)lua.Eval("err")!);
    }

    [Fact]
    public void ABinaryChunkFromTheLoaderIsRefused()
    {
        byte[]? dumped = null;
        // The lambda captures the variable, not its value, so it returns the bytes assigned
        // further down. The require must therefore come after that assignment.
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, name => name == "game.binary" ? (dumped!, "game/binary") : null);
        lua.Run("dumped = string.dump(function() return 1 end)");
        // Read as bytes because a dumped function is binary data, which a conversion to text could
        // damage.
        dumped = lua.Env.Globals.Get<byte[]>("dumped");
        lua.Run("ok, err = pcall(require, 'game.binary')");
        Assert.Equal(false, lua.Eval("ok"));
        Assert.Contains("binary", (string)lua.Eval("err")!);
    }

    /// <summary>
    /// Each condition is a Lua expression that must be true. next(debug, 'traceback') raises an
    /// error if that key is absent and gives nil if no key follows it, so traceback has to be
    /// there. The "!" in os.date asks for UTC, which makes the year 1970 in every time zone. The
    /// pcall conditions expect the call to raise an error.
    /// </summary>
    [Theory]
    [InlineData("package.loadlib == nil and package.searchpath == nil")]
    [InlineData("package.cpath == '' and package.path == ''")]
    [InlineData("#package.searchers == 2")]
    [InlineData("os.execute == nil and os.exit == nil and os.remove == nil and os.getenv == nil")]
    [InlineData("io == nil and package.loaded.io == nil")]
    [InlineData("dofile == nil and loadfile == nil")]
    [InlineData("debug.getmetatable == nil and debug.sethook == nil and next(debug, 'traceback') == nil")]
    [InlineData("not pcall(require, 'socket.core')")]
    [InlineData("string.format('%d', 3) == '3' and math.floor(2.5) == 2 and os.time() > 0 and coroutine.wrap(function() return 1 end)() == 1")]
    [InlineData("utf8.char(72) == 'H' and os.clock() >= 0 and os.date('!%Y', 0) == '1970' and os.difftime(2, 1) == 1")]
    [InlineData("collectgarbage('count') > 0 and not pcall(collectgarbage, 'stop')")]
    public void The_game_environment_keeps_only_what_a_game_needs(string condition)
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Assert.Equal(true, lua.Eval(condition));
    }

    [Fact]
    public void A_developer_environment_keeps_io_and_os_but_not_process_spawning()
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, libraries: ScriptLibraries.Developer);
        // The three type names are joined so that one comparison covers them and a failure shows
        // which one is missing.
        Assert.Equal("function function function", lua.Eval("type(os.exit) .. ' ' .. type(io.open) .. ' ' .. type(os.remove)"));
        Assert.Equal(true, lua.Eval("os.execute == nil and io.popen == nil and package.loadlib == nil and dofile == nil"));
        Assert.Equal(true, lua.Eval("debug.getmetatable == nil"));
    }

    /// <summary>
    /// TestCounter is no global, yet newcounter returns one, so the last case checks that the
    /// object itself does not expose its .NET members.
    /// </summary>
    [Theory]
    [InlineData("testhidden == nil")]
    [InlineData("testconv.hostonly == nil")]
    [InlineData("TestCounter == nil")]
    [InlineData("ScriptBindings == nil and ScriptEnv == nil and System == nil")]
    [InlineData("testconv.Equals == nil and testconv.GetType == nil")]
    [InlineData("testconv.newcounter(1).Value == nil and testconv.newcounter(1).ToString == nil")]
    public void OnlyMarkedClassesAndTheirPublishedMembersAreReachable(string condition)
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Assert.Equal(true, lua.Eval(condition));
        // The list is exact and ordered, so a new script class in the test assembly has to be
        // added here.
        Assert.Equal(["testconv", "testdoc", "testhook", "testtween"], ScriptBindings.ClassNames);
    }

    [Fact]
    public void PrintGoesToTheLog()
    {
        var log = new LogCapture();
        using (log)
        {
            using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
            lua.Run("print('a', 1, nil, true)");
        }

        // Like Lua's own print, the arguments are joined by tabs, and nil and true are written as
        // words.
        Assert.Contains("a\t1\tnil\ttrue", log.Messages);
    }

    [Fact]
    public void EnvironmentsAreIndependent()
    {
        using var a = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        using var b = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        a.Run("shared = 1");
        Assert.Null(b.Eval("shared"));
        // A function from one environment means nothing in another. The call itself succeeds,
        // which shows that take ran, but its argument arrives as nil, so got stays unset.
        using var fromA = a.Env.LoadString("return 1", "x")!;
        b.Run("function take(v) got = v end");
        using var take = b.Env.GetFunction("take")!;
        Assert.True(take.Call(fromA));
        Assert.Null(b.Eval("got"));
    }
}

/// <summary>
/// Uses a bare ScriptEnv, so the classes must come from the core RegisterAll alone, without the
/// test bindings.
/// </summary>
public sealed class CoreBindingTests
{
    [Fact]
    public void TheSystemsOwnClassesArePublishedAndCallable()
    {
        using var env = new ScriptEnv();
        Moonshell.Script.ScriptBindings.RegisterAll(env);
        var log = new LogCapture();
        using (log)
            Assert.True(env.DoString("zxlogger.lualoginfo('plain'); zxlogger.logformat('{0}+{1}', 1, 'a')", "core"));

        Assert.Contains("plain", log.Messages);
        // The script's extra arguments fill the placeholders in order: 1 goes into {0} and 'a'
        // into {1}.
        Assert.Contains("1+a", log.Messages);
        Assert.Contains("zxlogger", Moonshell.Script.ScriptBindings.ClassNames);
        Assert.Contains("function zxlogger.logformat(format, ...) end", Moonshell.Script.ScriptBindings.Annotations);
    }
}
