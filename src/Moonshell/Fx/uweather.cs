using Moonshell.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;

namespace Moonshell.Fx;

/// <summary>Scripts' weather: the "weatherroot" template of package "weather", its camera and its state by number.</summary>
[ScriptClass]
public static class uweather
{
    [ScriptHidden]
    public const string Package = "weather";
    [ScriptHidden]
    public const string Template = "weatherroot";

    /// <summary>Loads the weather under <paramref name="parentid"/>, attaches the camera of <paramref name="cameraid"/> and answers the new id (0 when nothing was made).</summary>
    public static void loadasynweather(int parentid, int cameraid, ScriptFunction? callback)
    {
        var answer = ScriptCallbacks.Once<int>(callback);
        GameCenter.mIns.m_ResMgr.LoadAsyncPrefab(GameNode.GetGameObject(parentid), Package, Template, node =>
        {
            var id = GameNode.CheckId(node);
            if (id != 0) setweathercamera(id, null, cameraid);
            answer?.Invoke(id);
        });
    }

    /// <summary>Switches the weather at the node to state tarid: 0 clear up to 8 storm; other numbers change nothing.</summary>
    public static void setweatherid(int temid, string? tempath, int tarid) =>
        Weather(temid, tempath)?.SetWeatherID(tarid);

    /// <summary>A node without camera detaches the weather, which then stays where it is.</summary>
    public static void setweathercamera(int temid, string? tempath, int cameraid)
    {
        var weather = Weather(temid, tempath);
        if (weather is null) return;
        weather._camera = GameNode.GetGameObject(cameraid)?.GetComponent<Camera>();
    }

    private static WeatherManager? Weather(int temid, string? tempath) =>
        GameNode.GetChildGameObject(temid, tempath)?.GetComponent<WeatherManager>();
}
