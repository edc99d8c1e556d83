/*
 * Follows failures across the border between Lua and the host in both directions. A host exception
 * becomes a Lua error that pcall can catch, prefixed with the calling script line and the
 * operation's name. An error that nothing catches ends the call from the host, which returns false
 * or null, and is logged in the fixture's Errors. Several tests go on using the environment
 * afterwards to show that it still works.
 */
namespace Moonshell.Tests.Script;

public sealed class ScriptErrorTests : IDisposable
{
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void AHostExceptionReachesTheScriptAsAnErrorWithItsMessage()
    {
        _lua.Run("""
            ok, err = pcall(function()
                testconv.fail('boom')
            end)
            """);
        Assert.Equal(false, _lua.Eval("ok"));
        var message = (string)_lua.Eval("err")!;
        Assert.Contains("testconv.fail: boom", message);
        // The position is the script line that called the host operation.
        Assert.StartsWith("[string \"test\"]:2:", message);
    }

    /// <summary>
    /// Property reads and writes fail in the same form as calls. A missing argument is reported as
    /// nil. In o:add('x') the object itself is argument 1, so the bad value is number 2. The suffix
    /// "(Parameter 'value')" is what .NET adds to an ArgumentException's message.
    /// </summary>
    [Theory]
    [InlineData("testconv.fail('boom')", "testconv.fail: boom")]
    // A tail call keeps the calling frame: the line that made it is named, not the caller's caller.
    [InlineData("return testconv.fail('tail')", "testconv.fail: tail")]
    [InlineData("local v = testconv.positive", "testconv.positive: nothing set")]
    [InlineData("testconv.positive = -1", "testconv.positive: must be positive (Parameter 'value')")]
    [InlineData("testconv.addint(1)", "testconv.addint: bad argument #2 (number expected, got nil)")]
    [InlineData("testconv.addint(1, {})", "testconv.addint: bad argument #2 (number expected, got table)")]
    [InlineData("local o = testconv.newcounter(1); o:add('x')", "TestCounter:add: bad argument #2 (number expected, got string)")]
    public void EveryKindOfHostCallFailsAtTheScriptLineThatMadeIt(string call, string message)
    {
        // Line 1 is the pcall; the failing call is on line 2 of the chunk.
        _lua.Run($"ok, err = pcall(function()\n{call}\nend)");
        Assert.Equal(false, _lua.Eval("ok"));
        // The whole message is compared, so a second position or an appended traceback would fail
        // the case.
        Assert.Equal("[string \"test\"]:2: " + message, _lua.Eval("err"));
    }

    [Fact]
    public void AHostErrorClosesTheScriptsOwnClosingVariablesAndEndsACoroutine()
    {
        _lua.Run("""
            closed = 0
            local co = coroutine.create(function()
                inner, innererr = pcall(function()
                    local guard <close> = setmetatable({}, { __close = function() closed = closed + 1 end })
                    testconv.fail('guarded')
                end)
                testconv.fail('in coroutine')
            end)
            ok, err = coroutine.resume(co)
            status = coroutine.status(co)
            """);
        Assert.Equal(false, _lua.Eval("inner"));
        Assert.Equal("[string \"test\"]:5: testconv.fail: guarded", _lua.Eval("innererr"));
        Assert.Equal(1L, _lua.Eval("closed"));
        Assert.Equal(false, _lua.Eval("ok"));
        Assert.Equal("[string \"test\"]:7: testconv.fail: in coroutine", _lua.Eval("err"));
        Assert.Equal("dead", _lua.Eval("status"));
    }

    [Fact]
    public void HostErrorsRepeatedlyLeaveTheHostIntact()
    {
        // Each failure unwinds inside Lua only; thousands of them must not disturb the runtime.
        _lua.Run("""
            failures = 0
            for i = 1, 5000 do
                if not pcall(testconv.fail, 'x' .. i) then failures = failures + 1 end
                assert(testconv.addint(i, 1) == i + 1)
            end
            """);
        // The collection runs before the environment is used again, so anything the failures left
        // wrongly unreferenced is gone by then.
        GC.Collect();
        Assert.Equal(5000L, _lua.Eval("failures"));
    }

    [Fact]
    public void AnUncaughtHostErrorFailsTheChunkAndIsLoggedWithATraceback()
    {
        // The failing call is a plain statement and not a tail call, and neither is the call to
        // inner, so inner's frame is still there for the traceback.
        Assert.False(_lua.Env.DoString("local function inner() testconv.fail('deep') end\ninner()", "chunk"));
        var error = Assert.Single(_lua.Errors);
        Assert.Contains("testconv.fail: deep", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("inner", error);
    }

    [Fact]
    public void ALuaErrorInAHandlerIsLoggedWithTracebackAndReportedAsFailure()
    {
        _lua.Run("""
            function onupdate(ms)
                local t = nil
                return t.field + ms
            end
            """);
        using var handler = _lua.Env.GetFunction("onupdate")!;
        // The error is raised at t.field, before ms is used. Call reports it by returning false
        // and does not throw.
        Assert.False(handler.Call(16));
        var error = Assert.Single(_lua.Errors);
        Assert.Contains("attempt to index a nil value", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("onupdate", error);

        // The environment keeps working after the failure.
        Assert.Equal(5L, _lua.Eval("testconv.addint(2, 3)"));
        // Counts the arguments the evaluated chunk receives; 0 means that nothing from the failed
        // call, such as its 16, is passed on to it.
        Assert.Equal(0L, _lua.Eval("select('#', ...)"));
    }

    [Fact]
    public void AHandlerCalledFromTheHostInsideAHostCallReportsItsErrorAndTheOuterCallGoesOn()
    {
        // The handler's error stops at the host call that invoked it. If it went on into the outer
        // script, the assignment would not happen and result would be nil instead of false.
        _lua.Run("result = testconv.callwith(function() error('inner failure') end, 1)");
        Assert.Equal(false, _lua.Eval("result"));
        Assert.Contains(_lua.Errors, e => e.Contains("inner failure", StringComparison.Ordinal));
    }

    [Fact]
    public void ACompileErrorIsReportedNotThrown()
    {
        // DoString signals the failure with false and LoadString with null. Each logs one error
        // carrying the chunk name, hence the count of two.
        Assert.False(_lua.Env.DoString("this is not lua", "broken"));
        Assert.Null(_lua.Env.LoadString("return (", "broken"));
        Assert.Equal(2, _lua.Errors.Count);
        Assert.All(_lua.Errors, e => Assert.Contains("broken", e));
    }
}
