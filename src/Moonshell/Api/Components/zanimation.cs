using Moonshell.Engine.Animation;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' clip players (the simple, state-less animation component): the default clip, playing clips and their speeds.</summary>
[ScriptClass]
public static class zanimation
{
    [ScriptHidden]
    public static ClipPlayer? getcomponent(int temid, string? tempath) => UiScriptTools.Find<ClipPlayer>(temid, tempath);

    [ScriptHidden]
    public static List<ClipPlayer> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<ClipPlayer>(temid, tempath);

    /// <summary>Plays the player's default clip from its start.</summary>
    public static void doplay(int temid, string? tempath) => getcomponent(temid, tempath)?.Play();

    /// <summary>Whether clip temani is playing; false when missing.</summary>
    public static bool isplaying(int temid, string? tempath, string? temani) =>
        temani is not null && getcomponent(temid, tempath) is { } player && player.IsPlaying(temani);

    /// <summary>Playback speed of clip temani (1 normal), when the player has it.</summary>
    public static void setspeed(int temid, string? tempath, string? temani, float tspeed)
    {
        if (temani is not null && getcomponent(temid, tempath)?[temani] is { } state) state.Speed = tspeed;
    }
}
