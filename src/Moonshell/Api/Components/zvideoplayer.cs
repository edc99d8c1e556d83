using Moonshell.Engine.Content;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' video players: the clip, play, pause and stop, loop, time and frame, and the end of the clip.</summary>
[ScriptClass]
public static class zvideoplayer
{
    /// <summary>The end handler each player was given, so a new one replaces it.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<VideoPlayer, Action<VideoPlayer>> EndHandlers = new();

    [ScriptHidden]
    public static VideoPlayer? getcomponent(int temid, string? tempath) => UiScriptTools.Find<VideoPlayer>(temid, tempath);

    /// <summary>The clip becomes the asset; an asset of another kind clears it.</summary>
    public static void setvideo(int temid, string? tempath, string? abname, string? assetname)
    {
        if (getcomponent(temid, tempath) is not { } player) return;
        player.Stop();
        player.Clip = zxload.addsync(abname, assetname) as VideoClip;
    }

    /// <summary>Starts the video player.</summary>
    public static void doplay(int temid, string? tempath) => getcomponent(temid, tempath)?.Play();

    /// <summary>Whether the video is playing; false when the player is missing.</summary>
    public static bool isplaying(int temid, string? tempath) => getcomponent(temid, tempath)?.IsPlaying ?? false;

    /// <summary>Holds the picture and the sound where they are; <c>doplay</c> goes on from there.</summary>
    public static void dopause(int temid, string? tempath) => getcomponent(temid, tempath)?.Pause();

    /// <summary>Stops and ends the decoding; the next <c>doplay</c> starts from the beginning.</summary>
    public static void dostop(int temid, string? tempath) => getcomponent(temid, tempath)?.Stop();

    /// <summary>Whether the clip starts over when it ends.</summary>
    public static void setloop(int temid, string? tempath, bool bloop)
    {
        if (getcomponent(temid, tempath) is { } player) player.IsLooping = bloop;
    }

    /// <summary>Seconds into the clip; 0 when the player is missing or not started.</summary>
    public static double gettime(int temid, string? tempath) => getcomponent(temid, tempath)?.Time ?? 0;

    /// <summary>Goes to <paramref name="tval"/> seconds into the clip.</summary>
    public static void settime(int temid, string? tempath, double tval)
    {
        if (getcomponent(temid, tempath) is { } player) player.Time = tval;
    }

    /// <summary>The frame shown (0-based, as the decoder counts them); −1 before the first.</summary>
    public static long getframe(int temid, string? tempath) => getcomponent(temid, tempath)?.Frame ?? -1;

    /// <summary>Goes to frame <paramref name="tframe"/> (0-based).</summary>
    public static void setframe(int temid, string? tempath, long tframe)
    {
        if (getcomponent(temid, tempath) is { } player) player.Frame = tframe;
    }

    /// <summary>Frames of the clip; 0 while it is not open.</summary>
    public static long getframecount(int temid, string? tempath) => getcomponent(temid, tempath)?.FrameCount ?? 0;

    /// <summary>Seconds of the clip; 0 while it is not open.</summary>
    public static double getlength(int temid, string? tempath) => getcomponent(temid, tempath)?.Length ?? 0;

    /// <summary>Calls <paramref name="tcallback"/> each time the clip reaches its end (looping or not); nil removes it.</summary>
    public static void setendcallback(int temid, string? tempath, ScriptFunction? tcallback)
    {
        if (getcomponent(temid, tempath) is not { } player) return;
        if (EndHandlers.TryGetValue(player, out var old)) player.LoopPointReached -= old;
        EndHandlers.Remove(player);
        if (ScriptEventBindings.Hold(player, EndHandlers, tcallback) is not { } f) return;
        Action<VideoPlayer> handler = _ => f.Call();
        EndHandlers.Add(player, handler);
        player.LoopPointReached += handler;
    }
}
