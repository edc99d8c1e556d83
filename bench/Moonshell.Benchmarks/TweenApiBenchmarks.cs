using BenchmarkDotNet.Attributes;
using Moonshell.Api.Tweens;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Tweening;
using Moonshell.Script;

namespace Moonshell.Benchmarks;

/// <summary>
/// 100 nodes each given a two-tween sequence with a completion handler, then the frames that play them to
/// the end: started by one Lua chunk through the generated bindings, against the same driver calls made
/// from C# with the same script handler (the baseline), and the same sequences built on the tween engine
/// directly with a C# handler.
/// </summary>
[MemoryDiagnoser]
public class TweenApiBenchmarks
{
    private const int Nodes = 100;
    private const int Frames = 14; // 0.2 s of tweens at 60 frames a second, and a little more
    private const float Frame = 1f / 60f;

    private ScriptEnv _env = null!;
    private ScriptFunction _startFromLua = null!;
    private int[] _ids = [];
    private Node[] _nodes = [];
    private int _completed;
    private Action _onComplete = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        GameNode.Launch();
        _nodes = new Node[Nodes];
        _ids = new int[Nodes];
        for (int i = 0; i < Nodes; i++)
        {
            _nodes[i] = new Node("n" + i);
            _ids[i] = GameNode.CheckId(_nodes[i]);
        }
        _onComplete = () => _completed++;

        _env = new ScriptEnv();
        global::Moonshell.Script.ScriptBindings.RegisterAll(_env);
        _env.DoString($$"""
            ids = {}
            for i = 1, {{Nodes}} do ids[i] = i end
            completed = 0
            function done() completed = completed + 1 end
            function start()
                for i = 1, #ids do
                    udotween.playone(ids[i], 1):domovex(10, 0.1, false):domovey(5, 0.1, false):setease(1):oncomplete(done)
                end
            end
            """, "bench");
        _startFromLua = _env.GetFunction("start")!;
        // Warm the pools and the capacity up as a running game would have them.
        StartFromCSharp();
        RunFrames();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _startFromLua.Dispose();
        _env.Dispose();
        TweenEngine.Clear(destroy: true);
    }

    [Benchmark(Baseline = true, Description = "udotween from C#")]
    public int FromCSharp()
    {
        StartFromCSharp();
        return RunFrames();
    }

    [Benchmark(Description = "udotween from Lua")]
    public int FromLua()
    {
        _startFromLua.Call();
        return RunFrames();
    }

    [Benchmark(Description = "tween engine directly")]
    public int EngineDirectly()
    {
        foreach (var node in _nodes)
        {
            var t = node.Transform;
            TweenEngine.Sequence().SetTarget(t).Append(t.DoMoveX(10, 0.1f)).Append(t.DoMoveY(5, 0.1f))
                .SetEase(Ease.Linear).OnComplete(_onComplete);
        }
        return RunFrames();
    }

    private void StartFromCSharp()
    {
        foreach (var id in _ids)
            udotween.playone(id, 1).domovex(10, 0.1f, false).domovey(5, 0.1f, false).setease(1).oncomplete(_env.GetFunction("done"));
    }

    private int RunFrames()
    {
        for (int i = 0; i < Frames; i++) TweenEngine.Tick(Frame, Frame);
        foreach (var node in _nodes) node.Transform.Position = default;
        return TweenEngine.ActiveCount;
    }
}
