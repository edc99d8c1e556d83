#pragma warning disable CS8981 // script-facing names are lower-case by convention
using Moonshell.Engine.Content;
using Moonshell.Engine.Scene3D;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' video players: the clip, play, and whether it plays.</summary>
[ScriptClass]
public static class zvideoplayer
{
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
}
