using Moonshell.Engine.Content;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' audio sources: clips from packages, play, pause and stop, volume, loop and pitch, one-shots.</summary>
[ScriptClass]
public static class zaudiosource
{
    [ScriptHidden]
    public static AudioSource? getcomponent(int temid, string? tempath) => UiScriptTools.Find<AudioSource>(temid, tempath);

    [ScriptHidden]
    public static List<AudioSource> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<AudioSource>(temid, tempath);

    /// <summary>Sets the source's volume, from 0 (silent) to 1.</summary>
    public static void setvolume(int temid, string? tempath, float temper)
    {
        if (getcomponent(temid, tempath) is { } source) source.Volume = temper;
    }

    /// <summary>Whether the source's clip starts again when it ends.</summary>
    public static void setloop(int temid, string? tempath, bool bloop)
    {
        if (getcomponent(temid, tempath) is { } source) source.Loop = bloop;
    }

    /// <summary>Sets the playback speed factor (1 normal; it raises or lowers the pitch with it).</summary>
    public static void setpitch(int temid, string? tempath, float tpitch)
    {
        if (getcomponent(temid, tempath) is { } source) source.Pitch = tpitch;
    }

    /// <summary>Loads the clip now and plays it once over whatever the source plays, at <paramref name="volume"/> times its volume.</summary>
    public static void playoneshot(int temid, string? tempath, string? abname, string? assetname, float volume)
    {
        if (getcomponent(temid, tempath) is { } source && zxload.addsync(abname, assetname) is AudioClip clip)
            source.PlayOneShot(clip, volume);
    }

    /// <summary>Loads asset assetname from package abname now and makes it the source's clip when it is one.</summary>
    public static void setasset(int temid, string? tempath, string? abname, string? assetname)
    {
        if (getcomponent(temid, tempath) is { } source && zxload.addsync(abname, assetname) is AudioClip clip)
            source.Clip = clip;
    }

    /// <summary>Plays the source's clip from the start.</summary>
    public static void doplay(int temid, string? tempath) => getcomponent(temid, tempath)?.Play();

    /// <summary>Pauses the source, keeping its position.</summary>
    public static void dopause(int temid, string? tempath) => getcomponent(temid, tempath)?.Pause();

    /// <summary>Stops the source.</summary>
    public static void dostop(int temid, string? tempath) => getcomponent(temid, tempath)?.Stop();

    /// <summary>Seconds of the source's clip; 0 without one.</summary>
    public static float getaudiolength(int temid, string? tempath) =>
        getcomponent(temid, tempath)?.Clip is { IsDestroyed: false } clip ? clip.Length : 0;

    /// <summary>The name of the source's clip; "" without one.</summary>
    public static string getaudioname(int temid, string? tempath) =>
        getcomponent(temid, tempath)?.Clip is { IsDestroyed: false } clip ? clip.Name : "";
}
