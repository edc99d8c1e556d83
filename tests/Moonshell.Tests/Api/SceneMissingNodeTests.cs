namespace Moonshell.Tests.Api;

/// <summary>
/// The node API's conventions over the scene and device operations: on a node that does not exist, on a path that
/// leads nowhere and on a node without the component, setters do nothing and raise nothing, getters give their neutral value.
/// </summary>
public sealed class SceneMissingNodeTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public SceneMissingNodeTests() => _api.Name(new Engine.Core.Node("plain"), "plain");

    public void Dispose() => _api.Dispose();

    public static TheoryData<string, object?> Operations => new()
    {
        { "zprojector.getfieldofview(N)", 0.0 },
        { "zprojector.getaspect(N)", 0.0 },
        { "zprojector.getorthographicsize(N)", 0.0 },
        { "zprojector.setnearclipplane(N, 1)", null },
        { "zprojector.setfarclipplane(N, 1)", null },
        { "zprojector.setfieldofview(N, 1)", null },
        { "zprojector.setaspect(N, 1)", null },
        { "zprojector.setisorthographic(N, true)", null },
        { "zprojector.setorthographicsize(N, 1)", null },
        { "zprojector.setignorelayers(N, 1)", null },
        { "zprojector.seteffectlayers(N, 1)", null },
        { "zcamera.setpostenable(N, true)", null },
        { "zcamera.getfieldofview(N)", 0.0 },
        { "postprocessmgr.doshow(N)", null },
        { "ushadow.SetSceneCullingMask(N, 1)", null },
        { "ushadow.settarcamera(N, plain)", null },
        { "uanimins.initmgr(N)", null },
        { "uanimins.playanimation(N, 'run', 0.2)", null },
        { "uanimins.setspeed(N, 2)", null },
        { "uanimins.setlayer(N, 3)", null },
        { "uanimins.setshaderpropetys_float(N, '_A', 1)", null },
        { "uanimins.setshaderpropetys_vec4(N, '_A', 1, 2, 3, 4)", null },
        { "uanimins.setdissolve(N, 1, 1)", null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Missing_nodes_paths_and_components_change_nothing_and_answer_neutrally(string call, object? neutral)
    {
        // uanimins.initmgr adds managers to a node that exists, so only the missing node and path apply to it.
        string[] targets = call.StartsWith("uanimins.initmgr", StringComparison.Ordinal) ? ["999, nil", "plain, 'no/such'"] : ["999, nil", "plain, 'no/such'", "plain, nil"];
        foreach (var target in targets)
        {
            var result = _api.Eval(call.Replace("N", target, StringComparison.Ordinal));
            if (neutral is null) Assert.Null(result);
            else Assert.Equal(Convert.ToDouble(neutral), Convert.ToDouble(result));
        }
        Assert.Empty(_api.Lua.Errors);
        Assert.DoesNotContain(Engine.Core.Node.Find("plain")!.GetComponents<Engine.Core.Component>(), c => c is not Engine.Core.Transform);
    }
}
