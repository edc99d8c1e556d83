using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' particle systems: play, speed, real or game time, duration and clearing, on a node or everything below it.</summary>
[ScriptClass]
public static class zparticlesystem
{
    [ScriptHidden]
    public static ParticleSystem? getcomponent(int temid, string? tempath) => UiScriptTools.Find<ParticleSystem>(temid, tempath);

    /// <summary>The systems on the node and its active descendants.</summary>
    [ScriptHidden]
    public static List<ParticleSystem> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<ParticleSystem>(temid, tempath);

    /// <summary>Starts the node's system, and with it the systems below it.</summary>
    public static void doplay(int temid, string? tempath) => getcomponent(temid, tempath)?.Play();

    /// <summary>Sets the system's simulation speed factor (1 normal).</summary>
    public static void setspeed(int temid, string? tempath, float temspeed)
    {
        if (getcomponent(temid, tempath) is { } system) system.SimulationSpeed = temspeed;
    }

    /// <summary>Sets the simulation speed factor (1 normal) of every system on the node and its active descendants.</summary>
    public static void setchildrenspeed(int temid, string? tempath, float temspeed)
    {
        foreach (var system in getcomponentsinchildren(temid, tempath)) system.SimulationSpeed = temspeed;
    }

    /// <summary>When true, the system runs on real time, unaffected by the game's time scale.</summary>
    public static void setunscaletime(int temid, string? tempath, bool bunscaletime)
    {
        if (getcomponent(temid, tempath) is { } system) system.UseUnscaledTime = bunscaletime;
    }

    /// <summary>The same as setunscaletime for every system on the node and its active descendants.</summary>
    public static void setchildrenunscaletime(int temid, string? tempath, bool bunscaletime)
    {
        foreach (var system in getcomponentsinchildren(temid, tempath)) system.UseUnscaledTime = bunscaletime;
    }

    /// <summary>Seconds of one emission cycle of every system at or below the node.</summary>
    public static void setchildrenduration(int temid, string? tempath, float ttime)
    {
        foreach (var system in getcomponentsinchildren(temid, tempath)) system.Duration = ttime;
    }

    /// <summary>Removes the live particles of every system on the node and its active descendants.</summary>
    public static void clearchildren(int temid, string? tempath)
    {
        foreach (var system in getcomponentsinchildren(temid, tempath)) system.Clear(withChildren: false);
    }
}
