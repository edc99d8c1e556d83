using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.Benchmarks;

/// <summary>
/// The script host's per-frame event pump with every per-frame handler set (frame tick, both touch feeds,
/// routine tick, late tick) against calling the same Lua functions directly through their handles. The
/// pump is measured as a whole engine frame; an engine frame with no handlers shows what the frame
/// itself costs.
/// </summary>
[MemoryDiagnoser]
public class ScriptPumpBenchmarks
{
    private const string Handlers = """
        count = 0
        function onupdate(ms) count = count + ms end
        function ononefinger(ms, state) count = count + state end
        function onmorefinger(ms, fingers) count = count + (fingers[1].state or 0) end
        function oncoroutine() count = count + 1 end
        function onlate() count = count + 1 end
        """;

    private HeadlessHost _host = null!;
    private ScriptEnv _env = null!;
    private ScriptFunction _update = null!, _onefinger = null!, _morefinger = null!, _coroutine = null!, _late = null!;
    private ScriptTable _fingers = null!;

    private void Start(bool withHandlers)
    {
        _host = new HeadlessHost();
        var lua = GameCenter.mIns.m_LuaMgr;
        _env = LuaManager.DefaultEnvironment();
        lua.AdoptEnvironment(_env);
        _env.DoString(Handlers, "bench");
        if (withHandlers)
        {
            _env.DoString("""
                luamgr.setupdateevent(onupdate)
                luamgr.setonefingerevent(ononefinger)
                luamgr.setmorefingerevent(onmorefinger)
                luamgr.setcoroutineevent(oncoroutine)
                luamgr.setlateevent(onlate)
                """, "bench");
        }
        // A finger held down, so both touch feeds have something to report.
        _host.Input.MousePosition = new System.Numerics.Vector2(300, 200);
        _host.Input.SetMouseButton(0, true);
        _host.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(DirectCalls))]
    public void SetupDirect()
    {
        Start(withHandlers: false);
        _update = _env.GetFunction("onupdate")!;
        _onefinger = _env.GetFunction("ononefinger")!;
        _morefinger = _env.GetFunction("onmorefinger")!;
        _coroutine = _env.GetFunction("oncoroutine")!;
        _late = _env.GetFunction("onlate")!;
        _fingers = GameCenter.mIns.m_LuaMgr.m_luaMoreTab!;
        if (!DirectCalls()) throw new InvalidOperationException("A handler failed; the baseline would measure error reports.");
    }

    [GlobalSetup(Target = nameof(FrameWithHandlers))]
    public void SetupPump() => Start(withHandlers: true);

    [GlobalSetup(Target = nameof(FrameWithoutHandlers))]
    public void SetupEmpty() => Start(withHandlers: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _env.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool DirectCalls()
    {
        // The same five calls the pump makes in a frame, each made directly.
        var ok = _update.Call(16);
        ok &= _onefinger.Call(16, 2);
        ok &= _morefinger.Call(16, _fingers);
        ok &= _coroutine.Call();
        ok &= _late.Call();
        return ok;
    }

    [Benchmark]
    public void FrameWithHandlers() => _host.Step();

    [Benchmark]
    public void FrameWithoutHandlers() => _host.Step();
}
