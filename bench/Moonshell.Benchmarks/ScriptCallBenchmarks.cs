using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Moonshell.Script;

namespace Moonshell.Benchmarks;

/// <summary>The host operation the script calls: three arguments in, three by-reference results out.</summary>
[ScriptClass]
public static class benchtransform
{
    public static void getposition(int temid, string? tempath, int space, ref float x, ref float y, ref float z)
    {
        x = temid;
        y = space;
        z = tempath == null ? x + y : -1;
    }
}

/// <summary>
/// One script-to-host call of a position getter (3 arguments, 3 by-reference results), against a
/// Lua-to-Lua call of the same shape, the same call through NLua, and the same wrapper reached
/// through a kept-alive delegate instead of an unmanaged-callers-only function pointer; and, as the
/// floor, a host function that does nothing.
/// </summary>
[MemoryDiagnoser]
public unsafe class ScriptCallBenchmarks
{
    private const int Calls = 1000;

    private const string Loop = """
        local f = ...
        return function()
            local x, y, z
            for i = 1, 1000 do
                x, y, z = f(i, nil, 1, 0, 0, 0)
            end
            return z
        end
        """;

    private static readonly LuaHostFunction DelegateWrapper = GetPositionByDelegate;

    private ScriptEnv _env = null!;
    private ScriptFunction _luaToLua = null!;
    private ScriptFunction _generated = null!;
    private ScriptFunction _viaDelegate = null!;
    private ScriptFunction _empty = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaLoop = null!;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int LuaHostFunction(nint L);

    [GlobalSetup]
    public void Setup()
    {
        // The game's form: its libraries and the call budget of the window.
        _env = new ScriptEnv(callBudget: LuaManager.CallBudget);
        Script.ScriptBindings.RegisterAll(_env);
        _env.BeginClass("viadelegate")
            .Function("getposition", Marshal.GetFunctionPointerForDelegate(DelegateWrapper))
            .End();
        _env.BeginClass("empty")
            .Function("getposition", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Nothing)
            .End();
        _env.DoString("""
            function luagetposition(temid, tempath, space, x, y, z)
                x = temid
                y = space
                return x, y, tempath == nil and x + y or -1
            end
            """, "bench");

        _luaToLua = MakeLoop("luagetposition");
        _generated = MakeLoop("benchtransform.getposition");
        _viaDelegate = MakeLoop("viadelegate.getposition");
        _empty = MakeLoop("empty.getposition");

        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("getposition", typeof(benchtransform).GetMethod(nameof(benchtransform.getposition)));
        var factory = (NLua.LuaFunction)_nlua.LoadString(Loop, "bench");
        _nluaLoop = (NLua.LuaFunction)factory.Call(_nlua["getposition"])[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public bool LuaToLua() => _luaToLua.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool GeneratedBinding() => _generated.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool DelegateBinding() => _viaDelegate.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public object NLuaBinding() => _nluaLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool EmptyHostFunction() => _empty.Call();

    private ScriptFunction MakeLoop(string target)
    {
        using var factory = _env.LoadString(Loop, "bench")!;
        using var lookup = _env.LoadString("return " + target, "target")!;
        using var function = (ScriptFunction)lookup.Invoke()![0]!;
        return (ScriptFunction)factory.Invoke(function)![0]!;
    }

    // As the generator writes it: the work out of line, the native entry holding only the try.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GetPositionBody(nint L)
    {
        var a0 = (int)ScriptMarshal.ToInteger(L, 1);
        var a1 = ScriptMarshal.ToStringOrNull(L, 2);
        var a2 = (int)ScriptMarshal.ToInteger(L, 3);
        var x = (float)ScriptMarshal.ToNumberOr(L, 4, 0);
        var y = (float)ScriptMarshal.ToNumberOr(L, 5, 0);
        var z = (float)ScriptMarshal.ToNumberOr(L, 6, 0);
        benchtransform.getposition(a0, a1, a2, ref x, ref y, ref z);
        ScriptMarshal.PushNumber(L, x);
        ScriptMarshal.PushNumber(L, y);
        ScriptMarshal.PushNumber(L, z);
        return 3;
    }

    private static int GetPositionByDelegate(nint L)
    {
        try
        {
            return GetPositionBody(L);
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, "getposition", e);
        }
    }

    /// <summary>The floor: a host function of the same call that reads nothing and returns nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Nothing(nint L) => 0;
}
