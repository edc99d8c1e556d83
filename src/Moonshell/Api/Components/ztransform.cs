using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api.Components;

/// <summary>
/// Scripts' transforms, by node id and relative path: children and parent as ids, positions, scales and
/// rotations through by-reference results, sibling order (1-based), space conversions and turning.
/// </summary>
[ScriptClass]
public static class ztransform
{
    [ScriptHidden]
    public static Transform? getcomponent(int temid, string? tempath) => GameNode.GetChildGameObject(temid, tempath)?.Transform;

    [ScriptHidden]
    public static List<Transform> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Transform>(temid, tempath);

    // ---- nodes ----

    /// <summary>The registered id of the addressed node; 0 when it does not exist.</summary>
    public static int findchild_check(int temid, string? tempath) => GameNode.CheckId(getcomponent(temid, tempath)?.Node);

    /// <summary>The direct child at 1-based <paramref name="index"/>; 0 outside 1 … child count.</summary>
    public static int getonechild_check(int temid, string? tempath, int index) =>
        getcomponent(temid, tempath) is { } t && index >= 1 && index <= t.ChildCount ? GameNode.CheckId(t.GetChild(index - 1).Node) : 0;

    /// <summary>The ids of the node's direct children in order, as a 1-based table; empty when the node is missing.</summary>
    public static int[] getlistchild(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is not { } t) return [];
        var ids = new int[t.ChildCount];
        for (var i = 0; i < ids.Length; i++) ids[i] = GameNode.CheckId(t.GetChild(i).Node);
        return ids;
    }

    /// <summary>Number of direct children; 0 when the node is missing.</summary>
    public static int getcountoflistchild(int temid, string? tempath) => getcomponent(temid, tempath)?.ChildCount ?? 0;

    /// <summary>The registered id of the node's parent; 0 when the node is missing or has no parent.</summary>
    public static int getparent_check(int temid, string? tempath) => GameNode.CheckId(getcomponent(temid, tempath)?.Parent?.Node);

    /// <summary>Parents the node under node <paramref name="parentid"/>, keeping its local values rather than its world placement.</summary>
    public static void setparent(int temid, string? tempath, int parentid)
    {
        if (getcomponent(temid, tempath) is { } t && GameNode.GetGameObject(parentid) is { } parent)
            t.SetParent(parent.Transform, worldPositionStays: false);
    }

    // ---- placement ----

    /// <summary>The local position, returned by reference as x, y, z; zeros when the node is missing.</summary>
    public static void getlocalposition(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalPosition ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>Sets the local position; nothing when the node is missing.</summary>
    public static void setlocalposition(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalPosition = new Vector3(temx, temy, temz);
    }

    /// <summary>The world position, returned by reference as x, y, z; zeros when the node is missing.</summary>
    public static void getposition(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.Position ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>Sets the world position; nothing when the node is missing.</summary>
    public static void setposition(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.Position = new Vector3(temx, temy, temz);
    }

    /// <summary>The local scale, returned by reference as x, y, z; zeros when the node is missing.</summary>
    public static void getlocalscale(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalScale ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>Sets the local scale; nothing when the node is missing.</summary>
    public static void setlocalscale(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalScale = new Vector3(temx, temy, temz);
    }

    /// <summary>The local rotation as Euler angles in degrees, returned by reference; zeros when the node is missing.</summary>
    public static void getlocaleulerangles(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalEulerAngles ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>Sets the local rotation from Euler angles in degrees.</summary>
    public static void setlocaleulerangles(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalEulerAngles = new Vector3(temx, temy, temz);
    }

    /// <summary>The world rotation as Euler angles in degrees, returned by reference; zeros when the node is missing.</summary>
    public static void geteulerangles(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.EulerAngles ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>Sets the world rotation from Euler angles in degrees.</summary>
    public static void seteulerangles(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.EulerAngles = new Vector3(temx, temy, temz);
    }

    // ---- sibling order (1-based) ----

    /// <summary>The node's 1-based position among its siblings; 0 when the node is missing.</summary>
    public static int getsiblingindex(int temid, string? tempath) => getcomponent(temid, tempath) is { } t ? t.GetSiblingIndex() + 1 : 0;

    /// <summary>Moves the node to 1-based position index among its siblings.</summary>
    public static void setsiblingindex(int temid, string? tempath, int index) => getcomponent(temid, tempath)?.SetSiblingIndex(index - 1);

    /// <summary>Moves the node to the first position among its siblings.</summary>
    public static void setasfirstsibling(int temid, string? tempath) => getcomponent(temid, tempath)?.SetAsFirstSibling();

    /// <summary>Moves the node to the last position among its siblings.</summary>
    public static void setaslastsibling(int temid, string? tempath) => getcomponent(temid, tempath)?.SetAsLastSibling();

    // ---- spaces ----

    /// <summary>The world point in the node's local space, returned by reference as x, y, z; zeros when the node is missing.</summary>
    public static void worldtolocalpos(int temid, string? tempath, float worldx, float worldy, float worldz, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.InverseTransformPoint(new Vector3(worldx, worldy, worldz)) ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>The local point in world space, returned by reference; zeros when the node is missing.</summary>
    public static void localtoworldpos(int temid, string? tempath, float temx, float temy, float temz, ref float worldx, ref float worldy, ref float worldz) =>
        Out(getcomponent(temid, tempath)?.TransformPoint(new Vector3(temx, temy, temz)) ?? Vector3.Zero, ref worldx, ref worldy, ref worldz);

    /// <summary>The node's world right / up / forward; a missing node leaves the passed values.</summary>
    public static void getright(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Right, ref rx, ref ry, ref rz);
    }

    /// <summary>The node's world up unit vector, returned by reference; a missing node leaves the passed values.</summary>
    public static void getup(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Up, ref rx, ref ry, ref rz);
    }

    /// <summary>The node's world forward unit vector, returned by reference; a missing node leaves the passed values.</summary>
    public static void getforward(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Forward, ref rx, ref ry, ref rz);
    }

    // ---- turning ----

    /// <summary>Turns the node the way the node <paramref name="camid"/> faces (its world Euler angles).</summary>
    public static void faceuptoscreen(int temid, string? tempath, int camid)
    {
        if (getcomponent(temid, tempath) is { } t && GameNode.GetGameObject(camid) is { } cam)
            t.EulerAngles = cam.Transform.EulerAngles;
    }

    /// <summary>Turns the node so its forward axis points at the world point, with world up as up.</summary>
    public static void lookatvector(int temid, string? tempath, float temx, float temy, float temz) =>
        getcomponent(temid, tempath)?.LookAt(new Vector3(temx, temy, temz), Vector3.UnitY);

    /// <summary>Turns the world rotation toward looking at the world point, by at most <paramref name="tspeed"/> degrees.</summary>
    public static void lookatslerp(int temid, string? tempath, float temx, float temy, float temz, float tspeed)
    {
        if (getcomponent(temid, tempath) is not { } t) return;
        var forward = new Vector3(temx, temy, temz) - t.Position;
        if (forward.LengthSquared() < 1e-12f) return;
        t.Rotation = RotateTowards(t.Rotation, EulerMath.LookRotation(forward, Vector3.UnitY), tspeed);
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/> of arc.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))), 1f);
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, Math.Max(0f, maxDegrees) / angle));
    }

    private static void Out(Vector3 v, ref float x, ref float y, ref float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }
}
