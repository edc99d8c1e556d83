/*
 * Pins down who keeps what alive between Lua and the host, and what happens once a handler, a
 * table or the whole environment is gone. Most tests drop a reference, force collection on the Lua
 * side, the .NET side or both, and then look at a weak reference. The order of FullGc, GC.Collect
 * and Tick is part of what is tested. The remaining tests cover loading, function lookup,
 * allocation and coroutines.
 */
using System.Runtime.CompilerServices;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class ScriptLifetimeTests : IDisposable
{
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void ADisposedHandlerIsReleasedAndNoLongerCalls()
    {
        // A table with weak values does not keep its functions alive. Once fn is nil, the handler
        // kept by the host is what holds the function, so weak[1] shows whether that hold is still
        // there.
        _lua.Run("""
            weak = setmetatable({}, { __mode = 'v' })
            calls = 0
            local fn = function() calls = calls + 1 end
            weak[1] = fn
            testconv.keep(fn)
            fn = nil
            """);
        var handler = testconv.Kept!;
        Assert.True(handler.Call());
        _lua.Env.FullGc();
        Assert.Equal(false, _lua.Eval("weak[1] == nil"));

        handler.Dispose();
        _lua.Env.FullGc();
        Assert.Equal(true, _lua.Eval("weak[1] == nil"));
        Assert.False(handler.IsAlive);
        Assert.False(handler.Call());
        Assert.Equal(1L, _lua.Eval("calls"));
        // Disposing a second time must do no harm.
        handler.Dispose();
    }

    [Fact]
    public void AHandlerDroppedWithoutDisposeIsReleasedAtTheNextTick()
    {
        _lua.Run("weak = setmetatable({}, { __mode = 'v' }); weak[1] = function() end");
        TakeAndDrop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The dropped wrapper has been finalized by now, yet the Lua function must survive this
        // collection. A finalizer runs on its own thread, and a Lua state must not be used from
        // two threads at once, so the release waits for Tick.
        _lua.Env.FullGc();
        Assert.Equal(false, _lua.Eval("weak[1] == nil"));

        _lua.Env.Tick();
        _lua.Env.FullGc();
        Assert.Equal(true, _lua.Eval("weak[1] == nil"));
    }

    [Fact]
    public void HandlersAndTablesAreSafeAfterTheEnvironmentCloses()
    {
        var env = new ScriptEnv();
        env.DoString("function f() end t = { 1, 2 }");
        var f = env.GetFunction("f")!;
        var t = env.Globals.Get<ScriptTable>("t")!;
        env.Dispose();

        // Once the environment is closed, calls give false or null and reads give zero or an empty
        // array instead of throwing. Set, Tick, FullGc and repeated disposal do nothing visible;
        // DoString is the one that throws.
        Assert.False(f.Call(1, "x"));
        Assert.Null(f.Invoke());
        Assert.Equal(0, t.Length);
        Assert.Equal(0, t.Get<int>(1));
        Assert.Empty(t.ToArray<int>());
        t.Set("k", 1);
        f.Dispose();
        t.Dispose();
        env.Tick();
        env.FullGc();
        env.Dispose();
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
    }

    [Fact]
    public void HostObjectsAreReleasedWhenScriptsDropThem()
    {
        var weak = CreateCounterInScript();
        _lua.Run("c = nil");
        // Lua must collect first: until its userdata is gone, the host object is still referenced
        // and the .NET collection after it could not free it.
        _lua.Env.FullGc();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.TryGetTarget(out _));
    }

    [Fact]
    public void DisposingFromInsideAScriptCallClosesOnceTheCallReturns()
    {
        var env = new ScriptEnv();
        ScriptBindings.RegisterAll(env);
        // The script calls this through poke, so the environment is disposed while its own
        // function is running. The rest of reload must still finish, addint included, and the
        // environment counts as disposed once the call has returned.
        testconv.OnPoke = env.Dispose;
        try
        {
            env.DoString("function reload() testconv.poke(); after = testconv.addint(1, 1); return after end", "test");
            using var reload = env.GetFunction("reload")!;
            Assert.True(reload.Call());
            Assert.True(env.IsDisposed);
            Assert.False(reload.Call());
            Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
        }
        finally
        {
            // OnPoke is static and would otherwise carry the closed environment into other tests.
            testconv.OnPoke = null;
        }
    }

    [Fact]
    public void TheGlobalsStayReachableAfterSomeoneDisposesThem()
    {
        // Disposing the globals table must not cut off access to it: a later read of the property
        // still gives a usable table.
        _lua.Env.Globals.Dispose();
        _lua.Env.Globals.Set("after", 3);
        Assert.Equal(3L, _lua.Eval("after"));
    }

    [Fact]
    public void MemoryUseFollowsWhatScriptsHold()
    {
        // Collecting first keeps earlier garbage out of the starting figure, which would otherwise
        // blur both comparisons.
        _lua.Env.FullGc();
        var before = _lua.Env.MemoryBytes;
        _lua.Run("big = {} for i = 1, 100000 do big[i] = i end");
        // 100,000 entries must add more than 1,000,000 bytes, over ten per entry. After the drop,
        // the total must be back within 100,000 bytes of the start.
        Assert.True(_lua.Env.MemoryBytes > before + 1_000_000);
        _lua.Run("big = nil");
        _lua.Env.FullGc();
        Assert.True(_lua.Env.MemoryBytes < before + 100_000);
    }

    [Fact]
    public void LoadStringCompilesWithoutRunning()
    {
        // The chunk counts its own runs. The counter is nil after loading, Call makes it 1, and
        // Invoke makes it 2 and returns that.
        using var chunk = _lua.Env.LoadString("ran = (ran or 0) + 1 return ran", "LuaManager")!;
        Assert.Null(_lua.Eval("ran"));
        Assert.True(chunk.Call());
        Assert.Equal(2L, chunk.Invoke()![0]);
    }

    /// <summary>
    /// Besides a missing name, a path may end at a number or try to go through one, as
    /// startup.value.deeper does. All of these must give null rather than an error.
    /// </summary>
    [Theory]
    [InlineData("startup.lauchgame", true)]
    [InlineData("startup.missing", false)]
    [InlineData("nothere.lauchgame", false)]
    [InlineData("startup.value", false)]
    [InlineData("startup.value.deeper", false)]
    public void GlobalFunctionsAreFoundByDottedPath(string path, bool found)
    {
        _lua.Run("startup = { value = 3, lauchgame = function() launched = true end }");
        using var function = _lua.Env.GetFunction(path);
        Assert.Equal(found, function != null);
        if (function != null)
        {
            Assert.True(function.Call());
            Assert.Equal(true, _lua.Eval("launched"));
        }
    }

    [Fact]
    public void CallingAHandlerWithCommonArgumentsDoesNotAllocate()
    {
        _lua.Run("function onevent(a, b, c, d) last = d end");
        using var handler = _lua.Env.GetFunction("onevent")!;
        using var table = _lua.Env.NewTable();
        // Ten calls beforehand let one-time allocations happen outside the measured part.
        for (var i = 0; i < 10; i++)
        {
            handler.Call(i, 0.5f, "name", table);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            handler.Call(i, 0.5f, "name", table);
            handler.Call(true, 2L);
            handler.Call();
        }

        // The counter covers this thread only, and the match is exact: one allocation in any of
        // the 300 calls fails the test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void HostCallsWorkInsideCoroutines()
    {
        // The first resume runs up to the yield and hands out the error caught from the failing
        // host call. The second returns the result of callwith and the counter, 2 + 1 = 3. The
        // underscore takes the success flag of each resume.
        _lua.Run("""
            co = coroutine.create(function()
                local ok, err = pcall(testconv.fail, 'in coroutine')
                coroutine.yield(err)
                return testconv.callwith(function(v) seen = v end, 5), testconv.newcounter(2):add(1):get()
            end)
            _, first = coroutine.resume(co)
            _, called, count = coroutine.resume(co)
            """);
        Assert.Contains("in coroutine", (string)_lua.Eval("first")!);
        Assert.Equal(true, _lua.Eval("called"));
        Assert.Equal(5L, _lua.Eval("seen"));
        Assert.Equal(3L, _lua.Eval("count"));
    }

    /// <summary>
    /// Kept out of line so that neither the table nor the function wrapper lingers in the caller's
    /// stack frame, where it could survive GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TakeAndDrop()
    {
        var table = _lua.Env.Globals.Get<ScriptTable>("weak")!;
        _ = table.Get<ScriptFunction>(1);
    }

    /// <summary>
    /// Returns only a weak reference, and is not inlined, so the strong reference read from the
    /// globals ends with this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<TestCounter> CreateCounterInScript()
    {
        _lua.Run("c = testconv.newcounter(5)");
        return new WeakReference<TestCounter>(_lua.Env.Globals.Get<TestCounter>("c")!);
    }
}
