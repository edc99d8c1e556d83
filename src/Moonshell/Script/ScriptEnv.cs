using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>
/// One Lua 5.4 state with the libraries of its <see cref="ScriptLibraries"/>: never native-library
/// loading, process spawning, binary chunks or files outside the host's packages for game scripts.
/// Main thread only; the handlers and tables made from it stay safe to use after it is disposed.
/// Dispose it when the scripts shut down: the state and the host objects it holds live until then.
/// </summary>
public sealed unsafe class ScriptEnv : IDisposable
{
    // Runs once per state: strips what scripts must not reach and hands back the helpers the host keeps.
    private const string Bootstrap = """
        local hostsearcher, developer, hostprint, overdue, resuming, resumed = ...
        local error, setmetatable, tostring, select, concat, rawload = error, setmetatable, tostring, select, table.concat, load
        local sethook, traceback = debug.sethook, debug.traceback
        local create, resume, close = coroutine.create, coroutine.resume, coroutine.close
        local gc = collectgarbage
        local loaded = package.loaded

        -- require finds preloaded modules and the host's packages, nothing on disk.
        package.loadlib, package.searchpath = nil, nil
        package.path, package.cpath = "", ""
        local searchers = package.searchers
        for i = #searchers, 2, -1 do searchers[i] = nil end
        searchers[2] = hostsearcher

        -- Text chunks only: a binary chunk can crash the interpreter before any check of its own.
        dofile, loadfile = nil, nil
        load = function(chunk, chunkname, mode, ...)
            if select('#', ...) > 0 then return rawload(chunk, chunkname, "t", ...) end
            return rawload(chunk, chunkname, "t")
        end
        -- A game collects, counts and steps; stopping the collector or retuning it is no script's business.
        local gcopen = { collect = true, count = true, step = true, isrunning = true }
        collectgarbage = function(opt, ...)
            if opt ~= nil and not gcopen[opt] then
                error("collectgarbage('" .. tostring(opt) .. "') is not open to scripts", 2)
            end
            return gc(opt, ...)
        end

        if developer then
            io.popen, os.execute = nil, nil
        else
            local sysos = os
            os = { time = sysos.time, clock = sysos.clock, date = sysos.date, difftime = sysos.difftime }
            io = nil
            loaded.io, loaded.os = nil, os
        end
        debug = { traceback = traceback }
        loaded.debug = debug

        -- The call budget: the host hooks a late call's running thread; each instruction then fails it.
        local function budget()
            local late = overdue()
            if late then error(late, 2) end
            sethook(budget, "", 0)
        end
        if overdue then
            sethook(budget, "", 1000000000)
            coroutine.create = function(f)
                local co = create(f)
                sethook(co, budget, "", 0)
                return co
            end
            local function back(...)
                resumed()
                return ...
            end
            coroutine.resume = function(co, ...)
                resuming(co)
                return back(resume(co, ...))
            end
            local function unwrap(co, ok, ...)
                if ok then return ... end
                close(co)
                error((...), 2)
            end
            coroutine.wrap = function(f)
                local co = coroutine.create(f)
                return function(...) return unwrap(co, coroutine.resume(co, ...)) end
            end
        end

        print = function(...)
            local n = select('#', ...)
            local parts = {}
            for i = 1, n do parts[i] = tostring((select(i, ...))) end
            hostprint(concat(parts, "\t", 1, n))
        end
        -- Accessors are tail-called, so their errors name the script line that read or wrote.
        -- Constants live beside the class table, not in it, so a write to one reaches __newindex and is refused.
        local function bindclass(cls, getters, setters, constants, name)
            return setmetatable(cls, {
                __index = function(_, k)
                    local c = constants[k]
                    if c ~= nil then return c end
                    local g = getters[k]
                    if g then return g() end
                end,
                __newindex = function(_, k, v)
                    local s = setters[k]
                    if s then return s(v) end
                    if getters[k] or constants[k] ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
                    error("cannot add '" .. tostring(k) .. "' to host class " .. name, 2)
                end,
                __metatable = false,
                -- Out of the scripts' reach (__metatable hides this table); read by the host's own surface check.
                __getters = getters,
                __constants = constants,
            })
        end
        local function loadfailure(_, message) error(message, 0) end
        -- A failed host function closes a marked slot of its own frame as it returns, which raises its
        -- message with no host frame in between. Level 3 names the host function's caller (1 is this
        -- closer, 2 the host function); a class accessor asks for one more, past the metamethod.
        local hostfailure = { __close = function(failure) error(failure[1], failure[2]) end }
        return debug.traceback, hostfailure, bindclass, loadfailure
        """;

    private readonly ConcurrentQueue<int> _releases = new();
    private GCHandle _self;
    private nint _state;
    private int _depth;
    private bool _closing;
    private ScriptTable? _globals;

    /// <param name="moduleLoader">The first <see cref="ModuleLoader"/>.</param>
    /// <param name="libraries">What scripts may reach; only a tool the user runs on their own files opens more than the game's.</param>
    /// <param name="callBudget">How long one call from the host into scripts may run before it fails with a script error; null for no limit.</param>
    public ScriptEnv(
        Func<string, (byte[] Code, string ChunkName)?>? moduleLoader = null,
        ScriptLibraries libraries = ScriptLibraries.Game,
        TimeSpan? callBudget = null)
    {
        ModuleLoader = moduleLoader;
        _state = LuaNative.luaL_newstate();
        if (_state == 0)
        {
            throw new InvalidOperationException("Lua could not create a state (out of memory).");
        }

        _self = GCHandle.Alloc(this);
        *LuaNative.ExtraSpace(_state) = GCHandle.ToIntPtr(_self);
        try
        {
            LuaNative.luaL_openlibs(_state);
            ScriptObjects.CreateMetatableRoot(_state);
            (TracebackRef, BindClassRef, LoadFailureRef) = RunBootstrap(_state, libraries, callBudget is not null);
            if (callBudget is { } budget)
            {
                // The bootstrap left the debug library's hook on so its address could be taken; off until a call runs late.
                var hook = LuaNative.lua_gethook(_state);
                LuaNative.lua_sethook(_state, 0, 0, 0);
                Budget = new ScriptCallBudget(_state, hook, budget);
            }
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>True once disposed, even while a call that was running at the time still unwinds.</summary>
    public bool IsDisposed => _state == 0 || _closing;

    /// <summary>
    /// Asked by <c>require</c> before the file searcher: the module name in, the chunk bytes and the
    /// file name to compile them under out, or null when the host has no such module.
    /// </summary>
    public Func<string, (byte[] Code, string ChunkName)?>? ModuleLoader { get; set; }

    /// <summary>The raw state, for the binding layer; zero once disposed.</summary>
    internal nint State => _state;

    /// <summary>The global table.</summary>
    public ScriptTable Globals
    {
        get
        {
            ThrowIfDisposed();
            if (_globals is not { IsAlive: true })
            {
                LuaNative.PushGlobalTable(_state);
                _globals = new ScriptTable(this, LuaNative.luaL_ref(_state, LuaNative.RegistryIndex));
            }

            return _globals;
        }
    }

    /// <summary>Bytes in use by the Lua heap.</summary>
    public long MemoryBytes
    {
        get
        {
            ThrowIfDisposed();
            return ((long)LuaNative.lua_gc(_state, LuaNative.GcCount, 0) << 10) + LuaNative.lua_gc(_state, LuaNative.GcCountB, 0);
        }
    }

    /// <summary>The call budget; null when calls may run as long as they like.</summary>
    internal ScriptCallBudget? Budget { get; }

    internal int TracebackRef { get; }

    internal int BindClassRef { get; }

    internal int LoadFailureRef { get; }

    /// <summary>The environment a state (or one of its coroutines) belongs to.</summary>
    public static ScriptEnv? FromState(nint L)
    {
        var handle = *LuaNative.ExtraSpace(L);
        return handle == 0 ? null : GCHandle.FromIntPtr(handle).Target as ScriptEnv;
    }

    /// <summary>Runs a chunk. A compile or run-time error is logged with its traceback and gives false.</summary>
    public bool DoString(string chunk, string chunkName = "chunk")
    {
        ThrowIfDisposed();
        var L = _state;
        var top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, TracebackRef);
        Enter();
        var ok = Load(L, chunk, chunkName) && LuaNative.PCall(L, 0, 0, top + 1) == LuaNative.Ok;
        if (!ok)
        {
            ReportError(L, chunkName);
        }

        LuaNative.lua_settop(L, top);
        Leave();
        return ok;
    }

    /// <summary>Compiles a chunk without running it; null (and a logged error) when it does not compile.</summary>
    public ScriptFunction? LoadString(string chunk, string chunkName)
    {
        ThrowIfDisposed();
        var L = _state;
        var top = LuaNative.lua_gettop(L);
        if (!Load(L, chunk, chunkName))
        {
            ReportError(L, chunkName);
            LuaNative.lua_settop(L, top);
            return null;
        }

        return new ScriptFunction(this, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
    }

    /// <summary>Looks up a function by a dotted path from the globals ("startup.lauchgame"); null when any step is missing.</summary>
    public ScriptFunction? GetFunction(string dottedPath)
    {
        ThrowIfDisposed();
        var L = _state;
        var top = LuaNative.lua_gettop(L);
        LuaNative.PushGlobalTable(L);
        foreach (var part in dottedPath.Split('.'))
        {
            if (LuaNative.lua_type(L, -1) != LuaNative.TTable)
            {
                LuaNative.lua_settop(L, top);
                return null;
            }

            ScriptMarshal.PushString(L, part);
            LuaNative.lua_rawget(L, -2);
            LuaNative.Remove(L, -2);
        }

        if (LuaNative.lua_type(L, -1) != LuaNative.TFunction)
        {
            LuaNative.lua_settop(L, top);
            return null;
        }

        return new ScriptFunction(this, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
    }

    /// <summary>
    /// Every name scripts can read on the global <paramref name="className"/>: its functions, properties
    /// and constants, sorted; empty when there is no such table.
    /// </summary>
    internal IReadOnlyList<string> PublishedMembers(string className)
    {
        ThrowIfDisposed();
        var L = _state;
        var top = LuaNative.lua_gettop(L);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        LuaNative.PushGlobalTable(L);
        ScriptMarshal.PushString(L, className);
        if (LuaNative.lua_rawget(L, -2) == LuaNative.TTable)
        {
            AddKeys(L, names);
            if (LuaNative.lua_getmetatable(L, -1) != 0)
            {
                foreach (var hidden in new[] { "__getters", "__constants" })
                {
                    ScriptMarshal.PushString(L, hidden);
                    if (LuaNative.lua_rawget(L, -2) == LuaNative.TTable) AddKeys(L, names);
                    LuaNative.Pop(L, 1);
                }
            }
        }

        LuaNative.lua_settop(L, top);
        return [.. names];

        static void AddKeys(nint L, SortedSet<string> names)
        {
            LuaNative.lua_pushnil(L);
            while (LuaNative.lua_next(L, -2) != 0)
            {
                LuaNative.Pop(L, 1);
                if (LuaNative.lua_type(L, -1) == LuaNative.TString) names.Add(ScriptMarshal.ToStringOrNull(L, -1)!);
            }
        }
    }

    /// <summary>A new empty table, for host code that hands lists to scripts.</summary>
    public ScriptTable NewTable()
    {
        ThrowIfDisposed();
        LuaNative.lua_createtable(_state, 0, 0);
        return new ScriptTable(this, LuaNative.luaL_ref(_state, LuaNative.RegistryIndex));
    }

    /// <summary>
    /// The periodic release: frees the references of handlers and tables that were dropped without
    /// being disposed, and lets the collector take one step.
    /// </summary>
    public void Tick()
    {
        if (IsDisposed)
        {
            return;
        }

        while (_releases.TryDequeue(out var reference))
        {
            LuaNative.luaL_unref(_state, LuaNative.RegistryIndex, reference);
        }

        LuaNative.lua_gc(_state, LuaNative.GcStep, 0);
    }

    public void FullGc()
    {
        if (!IsDisposed)
        {
            LuaNative.lua_gc(_state, LuaNative.GcCollect, 0);
        }
    }

    /// <summary>Starts publishing a static class as the global table <paramref name="name"/>.</summary>
    public ScriptClassBuilder BeginClass(string name)
    {
        ThrowIfDisposed();
        return new ScriptClassBuilder(this, name, null);
    }

    /// <summary>Starts publishing the instance methods of <paramref name="type"/> on its userdata.</summary>
    public ScriptClassBuilder BeginObjectType(Type type, string name)
    {
        ThrowIfDisposed();
        return new ScriptClassBuilder(this, name, type);
    }

    /// <summary>
    /// Closes the state. Called from inside a script call (a host operation that ends the game), the
    /// close waits until that call has returned to the host, so no running Lua code loses its state.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _closing = true;
        if (_depth == 0)
        {
            Close();
        }
    }

    /// <summary>Marks a call from the host into Lua; paired with <see cref="Leave"/>.</summary>
    internal void Enter()
    {
        if (_depth++ == 0)
        {
            Budget?.Start();
        }
    }

    internal void Leave()
    {
        if (--_depth != 0)
        {
            return;
        }

        Budget?.Stop(_state);
        if (_closing && _state != 0)
        {
            Close();
        }
    }

    /// <summary>Called from finalizers: the reference is released at the next tick on the main thread.</summary>
    internal void QueueRelease(int reference) => _releases.Enqueue(reference);

    /// <summary>
    /// Every script error the host reports: where it happened (a chunk name, or "handler") and the message
    /// with its traceback, when there is one. Raised on the thread that ran the script, after logging it.
    /// </summary>
    public static event Action<string, string>? ErrorReported;

    /// <summary>Logs the error message on top of the stack (a traceback when a handler produced it) and pops it.</summary>
    internal static void ReportError(nint L, string where)
    {
        var message = PopMessage(L);
        Log.Error($"Lua error in {where}: {message}");
        ErrorReported?.Invoke(where, message);
    }

    internal static string PopMessage(nint L)
    {
        var message = LuaNative.lua_type(L, -1) switch
        {
            LuaNative.TString or LuaNative.TNumber => ScriptMarshal.ToStringOrNull(L, -1) ?? "",
            LuaNative.TNil => "nil",
            _ => "(error object is not a string)",
        };
        LuaNative.Pop(L, 1);
        return message;
    }

    internal static bool Load(nint L, string chunk, string chunkName) => Load(L, Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Compiles text only: a binary chunk can crash the interpreter, so none is accepted from content.</summary>
    internal static bool Load(nint L, ReadOnlySpan<byte> code, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* c = code)
        fixed (byte* n = name)
        fixed (byte* mode = "t\0"u8)
        {
            return LuaNative.luaL_loadbufferx(L, c, (nuint)code.Length, n, mode) == LuaNative.Ok;
        }
    }

    private static (int Traceback, int BindClass, int LoadFailure) RunBootstrap(nint L, ScriptLibraries libraries, bool budgeted)
    {
        if (!Load(L, Bootstrap, "=[host]"))
        {
            throw new InvalidOperationException("The script bootstrap failed: " + PopMessage(L));
        }

        LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&HostSearcher, 0);
        LuaNative.lua_pushboolean(L, libraries == ScriptLibraries.Developer ? 1 : 0);
        LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&HostPrint, 0);
        if (budgeted)
        {
            LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ScriptCallBudget.OverdueFunction, 0);
            LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ScriptCallBudget.ResumingFunction, 0);
            LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ScriptCallBudget.ResumedFunction, 0);
        }
        else
        {
            LuaNative.lua_pushnil(L);
            LuaNative.lua_pushnil(L);
            LuaNative.lua_pushnil(L);
        }

        if (LuaNative.PCall(L, 6, 4, 0) != LuaNative.Ok)
        {
            throw new InvalidOperationException("The script bootstrap failed: " + PopMessage(L));
        }

        // Results are popped last first.
        var loadFailure = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        var bindClass = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        LuaNative.lua_rawsetp(L, LuaNative.RegistryIndex, ScriptKeys.Fail);
        var traceback = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        return (traceback, bindClass, loadFailure);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    private void Close()
    {
        var L = _state;
        // The watchdog must be done with the state before it goes.
        Budget?.Dispose();
        _state = 0;
        LuaNative.lua_close(L);
        _self.Free();
        _globals = null;
        _releases.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HostSearcher(nint L)
    {
        try
        {
            var name = ScriptMarshal.ToStringOrNull(L, 1) ?? "";
            var env = FromState(L);
            var found = env?.ModuleLoader?.Invoke(name);
            if (env == null || found == null)
            {
                ScriptMarshal.PushString(L, $"\n\tno host module '{name}'");
                return 1;
            }

            var (code, chunkName) = found.Value;
            if (Load(L, code, "@" + chunkName))
            {
                ScriptMarshal.PushString(L, chunkName);
                return 2;
            }

            var message = PopMessage(L);
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, env.LoadFailureRef);
            ScriptMarshal.PushString(L, $"error loading module '{name}' from host file '{chunkName}':\n\t{message}");
            return 2;
        }
        catch (Exception e)
        {
            Log.Error($"The host module loader failed: {e}");
            ScriptMarshal.PushString(L, $"\n\thost module loader failed: {e.Message}");
            return 1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HostPrint(nint L)
    {
        try
        {
            Log.Info(ScriptMarshal.ToStringOrNull(L, 1) ?? "");
        }
        catch (Exception)
        {
            // A log listener's failure is no concern of the script that printed.
        }

        return 0;
    }
}
