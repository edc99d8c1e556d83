/*
 * Runs the uweather functions from Lua against a content package and checks the resulting nodes
 * from C#. The constructor builds the package, registers the bindings, launches the game node and
 * waits for the resource start-up, so each test begins with a ready environment. Scripts refer to
 * nodes by number: root, cam and plain are set as Lua globals, and the load callback stores the
 * new weather's id in the global weather. Loading takes several frames, so tests pump the host
 * until that global is set.
 */
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Scene3D;
using Moonshell.Fx;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Tests.Res;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Fx;

/// <summary>uweather as scripts call it, with the weather template built into a real "weather" package.</summary>
public sealed class UweatherScriptTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the fixtures and nodes
    /// below it; Dispose releases the host last.
    /// </summary>
    private readonly HeadlessHost _host = new(320, 200);
    private readonly ContentFixture _content = new();
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly Node _root = new("root");
    private readonly Camera _camera = new Node("MainCam").AddComponent<Camera>();

    public UweatherScriptTests()
    {
        // Four groups cover weather ids 4 to 7. Without materials the cloud layers get no renderer
        // component.
        var template = WeatherScene.Build(groups: 4, materials: false);
        _content.Write("Assets/allres/weather/weatherroot.prefab", System.Text.Encoding.UTF8.GetString(NodeTemplate.Write([template.Node], "weatherroot.prefab")));
        // The template is already serialized, so its live node is removed and the only weather
        // node a test can meet is one loaded from the package.
        EngineObject.DestroyImmediate(template.Node);
        _content.Build();

        zxversion.lualistjson = JsonMapper.ToObject("[]");
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        GameNode.Launch();
        var res = GameCenter.mIns.m_ResMgr;
        GameCenter.mIns.m_LuaMgr.AdoptEnvironment(_lua.Env);
        // The launch is a coroutine that moves on only while the host is pumped, so the
        // constructor must wait here before any script asks for a package.
        var launch = res.StartRoutine(res.LaunchOne());
        ContentFixture.Pump(_host, () => !launch.IsRunning);
        _lua.Run($"root = {GameNode.CheckId(_root)}; cam = {GameNode.CheckId(_camera.Node)}; plain = {GameNode.CheckId(new Node("plain"))}");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    private WeatherManager Load()
    {
        // The package is loaded first; without that step the callback would receive 0, as a later
        // test shows.
        _lua.Run("""
            resmgr.loadsyncassetbundle({ "weather" })
            uweather.loadasynweather(root, cam, function(id) weather = id end)
            """);
        ContentFixture.Pump(_host, () => _lua.Eval("weather") is not null);
        // Eval returns a boxed long, which must be unboxed as long before it can be narrowed to
        // the int that the node lookup takes.
        var node = GameNode.GetGameObject((int)(long)_lua.Eval("weather")!);
        Assert.NotNull(node);
        Assert.Same(_root.Transform, node!.Transform.Parent);
        return node.GetComponent<WeatherManager>()!;
    }

    [Fact]
    public void The_loaded_weather_follows_the_camera_and_switches_by_number()
    {
        var weather = Load();
        Assert.Same(_camera, weather._camera);

        // Id 5 selects the group at index 1. The camera moves after the switch, so the group's
        // position can only come from following it during the step.
        _lua.Run("uweather.setweatherid(weather, nil, 5)");
        _camera.Transform.Position = new(1, 2, 3);
        _host.Step();
        Assert.True(weather.prefabs[1].Node.ActiveSelf);
        Assert.Equal(new(1, 2, 3), weather.prefabs[1].Transform.Position);
        Assert.True(weather.cloudsParticle1!.Node.ActiveSelf);

        _lua.Run("uweather.setweatherid(weather, nil, 0)");
        Assert.False(weather.prefabs[1].Node.ActiveSelf);
        Assert.False(weather.cloudsParticle1.Node.ActiveSelf);
        Assert.False(weather.cloudsParticle2!.Node.ActiveSelf);
    }

    [Fact]
    public void A_node_without_camera_stops_the_following_and_the_group_stays()
    {
        var weather = Load();
        _lua.Run("uweather.setweatherid(weather, nil, 4)");
        _camera.Transform.Position = new(4, 0, 4);
        _host.Step();
        // The plain node has no Camera component, so the manager's camera becomes null. The group
        // keeps (4, 0, 4), where the last followed step left it, instead of moving to (9, 9, 9).
        _lua.Run("uweather.setweathercamera(weather, nil, plain)");
        Assert.Null(weather._camera);
        _camera.Transform.Position = new(9, 9, 9);
        _host.Step();
        Assert.Equal(new(4, 0, 4), weather.prefabs[0].Transform.Position);
    }

    [Fact]
    public void Without_the_package_only_the_callback_runs_with_no_node()
    {
        _lua.Run("uweather.loadasynweather(root, cam, function(id) weather = id end)");
        ContentFixture.Pump(_host, () => _lua.Eval("weather") is not null);
        // The callback still runs on failure and gets 0, so a waiting script is released and can
        // tell that nothing was loaded.
        Assert.Equal(0L, _lua.Eval("weather"));
        Assert.Equal(0, _root.Transform.ChildCount);
    }

    [Fact]
    public void Missing_nodes_are_ignored()
    {
        // Covers id 0, the number 12345 and a real node combined with the name 'nothing', which
        // matches no child because root has none.
        _lua.Run("uweather.setweatherid(0, nil, 3); uweather.setweathercamera(12345, nil, cam); uweather.setweatherid(root, 'nothing', 1)");
        Assert.Equal(0, _root.Transform.ChildCount);
    }
}
