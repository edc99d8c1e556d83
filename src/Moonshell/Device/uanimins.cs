using System.Numerics;
using Moonshell.Api.Tweens;
using Moonshell.Core;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Device;

/// <summary>Scripts' instanced characters: animations with cross-fades, speed, layer, shader values and the dissolve.</summary>
[ScriptClass]
public static class uanimins
{
    /// <summary>The shader value the dissolve drives, 0 whole to 1 gone.</summary>
    [ScriptHidden]
    public const string DissolveProperty = Engine.Scene3D.InstancedCharacter.DissolveProperty;

    [ScriptHidden]
    public static AnimationInstancing? getcomponent(int temid, string? tempath) => UiScriptTools.Find<AnimationInstancing>(temid, tempath);

    /// <summary>Puts the animation and instancing managers on the node, once.</summary>
    public static void initmgr(int temid, string? tempath)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is not { } node) return;
        if (node.GetComponent<AnimationManager>() is null) node.AddComponent<AnimationManager>();
        if (node.GetComponent<AnimationInstancingManager>() is null) node.AddComponent<AnimationInstancingManager>();
    }

    /// <summary>Cross-fades the character to the named animation over <paramref name="fadetime"/> seconds.</summary>
    public static void playanimation(int temid, string? tempath, string? strname, float fadetime) => getcomponent(temid, tempath)?.CrossFade(strname, fadetime);

    /// <summary>Sets the character's animation speed (1 is normal).</summary>
    public static void setspeed(int temid, string? tempath, float temspeed)
    {
        if (getcomponent(temid, tempath) is { } character) character.Speed = temspeed;
    }

    /// <summary>Sets the layer the character is drawn on.</summary>
    public static void setlayer(int temid, string? tempath, int tlayer)
    {
        if (getcomponent(temid, tempath) is { } character) character.Layer = tlayer;
    }

    /// <summary>Sets a number shader value of the character.</summary>
    public static void setshaderpropetys_float(int temid, string? tempath, string? p_name, float p_value) => getcomponent(temid, tempath)?.SetFloat(p_name, p_value);

    /// <summary>Sets a four-component shader value of the character.</summary>
    public static void setshaderpropetys_vec4(int temid, string? tempath, string? p_name, float p_val_x, float p_val_y, float p_val_z, float p_val_w) =>
        getcomponent(temid, tempath)?.SetVector(p_name, new Vector4(p_val_x, p_val_y, p_val_z, p_val_w));

    /// <summary>Counts 0 to 100 over <paramref name="duration"/> in tween sequence <paramref name="animIdx"/> of the node, dissolving the character as it goes.</summary>
    public static void setdissolve(int temid, string? tempath, float duration, int animIdx)
    {
        if (getcomponent(temid, tempath) is not { } character) return;
        udotween.playgameobject(character.Node, animIdx).PlayRiseNum(0, 100, duration, v => character.SetFloat(DissolveProperty, v * 0.01f));
    }
}
