using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>Scripts' box colliders and rigid bodies: added when missing, centre, size and trigger.</summary>
[ScriptClass]
public static class zboxcollider
{
    [ScriptHidden]
    public static BoxCollider? getcomponent(int temid, string? tempath) => UiScriptTools.Find<BoxCollider>(temid, tempath);

    [ScriptHidden]
    public static List<BoxCollider> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<BoxCollider>(temid, tempath);

    /// <summary>Adds a box collider to the node when it has none.</summary>
    public static void checkcomponent(int temid, string? tempath)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is { } node && node.GetComponent<BoxCollider>() is null)
            node.AddComponent<BoxCollider>();
    }

    /// <summary>Adds a rigid body to the node when it has none.</summary>
    public static void checkrigidbodycomponent(int temid, string? tempath)
    {
        if (GameNode.GetChildGameObject(temid, tempath) is { } node && node.GetComponent<Rigidbody>() is null)
            node.AddComponent<Rigidbody>();
    }

    /// <summary>Removes the node's rigid body; <paramref name="bl"/> is kept for the scripts that pass it and means nothing.</summary>
    public static void destroyrigidbody(int temid, string? tempath, bool bl)
    {
        if (GameNode.GetChildGameObject(temid, tempath)?.GetComponent<Rigidbody>() is { } body)
            Engine.Core.EngineObject.Destroy(body);
    }

    /// <summary>Sets the box's centre in the node's local space.</summary>
    public static void setcenter(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } box) box.Center = new Vector3(temx, temy, temz);
    }

    /// <summary>The box's centre in the node's local space, returned by reference; the passed values when the box is missing.</summary>
    public static void getcenter(int temid, string? tempath, ref float x, ref float y, ref float z)
    {
        if (getcomponent(temid, tempath) is { } box) (x, y, z) = (box.Center.X, box.Center.Y, box.Center.Z);
    }

    /// <summary>Sets the box's size in the node's local space.</summary>
    public static void setsize(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } box) box.Size = new Vector3(temx, temy, temz);
    }

    /// <summary>The box's size in the node's local space, returned by reference; the passed values when the box is missing.</summary>
    public static void getsize(int temid, string? tempath, ref float x, ref float y, ref float z)
    {
        if (getcomponent(temid, tempath) is { } box) (x, y, z) = (box.Size.X, box.Size.Y, box.Size.Z);
    }

    /// <summary>Whether the box only reports overlaps instead of colliding.</summary>
    public static void setistrigger(int temid, string? tempath, bool btrigger)
    {
        if (getcomponent(temid, tempath) is { } box) box.IsTrigger = btrigger;
    }
}
