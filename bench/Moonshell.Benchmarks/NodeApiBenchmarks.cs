/*
 * Times a node's position being set and read back on the transform, through the ztransform class
 * and from Lua, to show what each layer adds per call. Setup makes the one node that the
 * benchmarks share and runs a Lua chunk that returns three loop functions closed over its id. The
 * C# benchmarks loop themselves, while the Lua ones make a single call into a loop that runs
 * inside the script.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonshell.Api.Components;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.Benchmarks;

/// <summary>
/// Moving a node by id from Lua: 1,000 calls of <c>ztransform.setposition</c> and <c>getposition</c> (nil path, a
/// node under a turned parent), against setting and reading the same positions on the transform in C#, and
/// against the same class called from C# (registry lookup without the script crossing).
/// </summary>
[MemoryDiagnoser]
public class NodeApiBenchmarks
{
    /// <summary>
    /// Must equal the 1000 written out in the Lua loops: the measured time is divided by this
    /// number, so changing one alone would give wrong per-call figures.
    /// </summary>
    private const int Calls = 1000;

    /// <summary>
    /// The functions and the id arrive as chunk arguments and become upvalues, so the loops do no
    /// global or table lookup for them. The zeros passed to getp fill its ref parameters, whose new
    /// values come back as the three results.
    /// </summary>
    private const string Loops = """
        local setp, getp, id = ...
        local function set()
            for i = 1, 1000 do setp(id, nil, i, 2, 3) end
        end
        local function get()
            local x, y, z
            for i = 1, 1000 do x, y, z = getp(id, nil, 0, 0, 0) end
            return x
        end
        local function both()
            local x, y, z
            for i = 1, 1000 do
                setp(id, nil, i, 2, 3)
                x, y, z = getp(id, nil, 0, 0, 0)
            end
            return x
        end
        return set, get, both
        """;

    private HeadlessHost _host = null!;
    private ScriptEnv _env = null!;
    private Transform _transform = null!;
    private int _id;
    private ScriptFunction _set = null!;
    private ScriptFunction _get = null!;
    private ScriptFunction _both = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameNode.Launch();
        var parent = new Node("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var node = new Node("moved");
        node.Transform.SetParent(parent.Transform);
        _transform = node.Transform;
        _id = GameNode.CheckId(node);

        _env = new ScriptEnv();
        global::Moonshell.Script.ScriptBindings.RegisterAll(_env);
        using var factory = _env.LoadString(Loops, "bench")!;
        using var lookup = _env.LoadString("return ztransform.setposition, ztransform.getposition", "lookup")!;
        var functions = lookup.Invoke()!;
        var loops = factory.Invoke(functions[0], functions[1], _id)!;
        // These two handles can go already, since the Lua closures keep the functions alive as
        // upvalues.
        foreach (var f in functions) ((ScriptFunction)f!).Dispose();
        (_set, _get, _both) = ((ScriptFunction)loops[0]!, (ScriptFunction)loops[1]!, (ScriptFunction)loops[2]!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _set.Dispose();
        _get.Dispose();
        _both.Dispose();
        _env.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// One operation is a set and a get together, as in the other two pair benchmarks; the set-only
    /// and get-only ones count a single call.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public float CSharpSetAndGet()
    {
        var x = 0f;
        for (var i = 1; i <= Calls; i++)
        {
            _transform.Position = new Vector3(i, 2, 3);
            x = _transform.Position.X;
        }
        return x;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float ClassFromCSharpSetAndGet()
    {
        float x = 0, y = 0, z = 0;
        for (var i = 1; i <= Calls; i++)
        {
            ztransform.setposition(_id, null, i, 2, 3);
            ztransform.getposition(_id, null, ref x, ref y, ref z);
        }
        return x;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool LuaSetAndGet() => _both.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool LuaSetPosition() => _set.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public bool LuaGetPosition() => _get.Call();
}
