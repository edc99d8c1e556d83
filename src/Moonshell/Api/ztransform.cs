/*
 * Resolves a node id and relative path to a transform on each call, then reads or changes its
 * hierarchy, placement or rotation; nothing is cached between calls. Nodes go back to scripts as
 * ids made by GameNode.CheckId, and vectors as three floats written by Out. A missing node makes
 * setters do nothing, but getters differ: positions, scales, angles and converted points become
 * zero, while the direction getters leave the passed values alone. Script indices start at 1 and
 * are shifted to the engine's 0-based ones here.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Script;
using Moonshell.Ui;

namespace Moonshell.Api;

/// <summary>
/// Scripts' transforms, by node id and relative path: children and parent as ids, positions, scales and
/// rotations through by-reference results, sibling order (1-based), space conversions and turning.
/// </summary>
[ScriptClass]
public static class ztransform
{
    /// <summary>
    /// Goes through the node rather than a component search, and the null it gives for a missing
    /// node is what the other methods test for.
    /// </summary>
    [ScriptHidden]
    public static Transform? getcomponent(int temid, string? tempath) => GameNode.GetChildGameObject(temid, tempath)?.Transform;

    [ScriptHidden]
    public static List<Transform> getcomponentsinchildren(int temid, string? tempath) => UiScriptTools.FindInChildren<Transform>(temid, tempath);

    // ---- nodes ----

    public static int findchild_check(int temid, string? tempath) => GameNode.CheckId(getcomponent(temid, tempath)?.Node);

    /// <summary>The direct child at 1-based <paramref name="index"/>; 0 outside 1 … child count.</summary>
    public static int getonechild_check(int temid, string? tempath, int index) =>
        getcomponent(temid, tempath) is { } t && index >= 1 && index <= t.ChildCount ? GameNode.CheckId(t.GetChild(index - 1).Node) : 0;

    /// <summary>
    /// The array itself is 0-based: element 0 is the child that getonechild_check returns for index
    /// 1. A missing node and a childless one both give an empty array, so the result can't tell
    /// them apart.
    /// </summary>
    public static int[] getlistchild(int temid, string? tempath)
    {
        if (getcomponent(temid, tempath) is not { } t) return [];
        var ids = new int[t.ChildCount];
        for (var i = 0; i < ids.Length; i++) ids[i] = GameNode.CheckId(t.GetChild(i).Node);
        return ids;
    }

    public static int getcountoflistchild(int temid, string? tempath) => getcomponent(temid, tempath)?.ChildCount ?? 0;

    public static int getparent_check(int temid, string? tempath) => GameNode.CheckId(getcomponent(temid, tempath)?.Parent?.Node);

    /// <summary>Parents the node under node <paramref name="parentid"/>, keeping its local values rather than its world placement.</summary>
    public static void setparent(int temid, string? tempath, int parentid)
    {
        // Both nodes must be found. An unknown parent id leaves the current parent in place, so
        // this can't be used to detach a node.
        if (getcomponent(temid, tempath) is { } t && GameNode.GetGameObject(parentid) is { } parent)
            t.SetParent(parent.Transform, worldPositionStays: false);
    }

    // ---- placement ----

    public static void getlocalposition(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalPosition ?? Vector3.Zero, ref x, ref y, ref z);

    public static void setlocalposition(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalPosition = new Vector3(temx, temy, temz);
    }

    public static void getposition(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.Position ?? Vector3.Zero, ref x, ref y, ref z);

    public static void setposition(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.Position = new Vector3(temx, temy, temz);
    }

    /// <summary>
    /// A missing node reads as scale 0, not 1, so a script that multiplies by the result gets zero.
    /// </summary>
    public static void getlocalscale(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalScale ?? Vector3.Zero, ref x, ref y, ref z);

    public static void setlocalscale(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalScale = new Vector3(temx, temy, temz);
    }

    public static void getlocaleulerangles(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.LocalEulerAngles ?? Vector3.Zero, ref x, ref y, ref z);

    public static void setlocaleulerangles(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.LocalEulerAngles = new Vector3(temx, temy, temz);
    }

    public static void geteulerangles(int temid, string? tempath, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.EulerAngles ?? Vector3.Zero, ref x, ref y, ref z);

    public static void seteulerangles(int temid, string? tempath, float temx, float temy, float temz)
    {
        if (getcomponent(temid, tempath) is { } t) t.EulerAngles = new Vector3(temx, temy, temz);
    }

    // ---- sibling order (1-based) ----

    public static int getsiblingindex(int temid, string? tempath) => getcomponent(temid, tempath) is { } t ? t.GetSiblingIndex() + 1 : 0;

    /// <summary>
    /// The inverse of getsiblingindex: script index 1 becomes engine index 0, so a value read there
    /// can be passed back unchanged.
    /// </summary>
    public static void setsiblingindex(int temid, string? tempath, int index) => getcomponent(temid, tempath)?.SetSiblingIndex(index - 1);

    public static void setasfirstsibling(int temid, string? tempath) => getcomponent(temid, tempath)?.SetAsFirstSibling();

    public static void setaslastsibling(int temid, string? tempath) => getcomponent(temid, tempath)?.SetAsLastSibling();

    // ---- spaces ----

    public static void worldtolocalpos(int temid, string? tempath, float worldx, float worldy, float worldz, ref float x, ref float y, ref float z) =>
        Out(getcomponent(temid, tempath)?.InverseTransformPoint(new Vector3(worldx, worldy, worldz)) ?? Vector3.Zero, ref x, ref y, ref z);

    /// <summary>
    /// A zero result is ambiguous: it can be a real conversion or a missing node, so scripts that
    /// care should check the node first.
    /// </summary>
    public static void localtoworldpos(int temid, string? tempath, float temx, float temy, float temz, ref float worldx, ref float worldy, ref float worldz) =>
        Out(getcomponent(temid, tempath)?.TransformPoint(new Vector3(temx, temy, temz)) ?? Vector3.Zero, ref worldx, ref worldy, ref worldz);

    /// <summary>The node's world right / up / forward; a missing node leaves the passed values.</summary>
    public static void getright(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Right, ref rx, ref ry, ref rz);
    }

    public static void getup(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Up, ref rx, ref ry, ref rz);
    }

    public static void getforward(int temid, string? tempath, ref float rx, ref float ry, ref float rz)
    {
        if (getcomponent(temid, tempath) is { } t) Out(t.Forward, ref rx, ref ry, ref rz);
    }

    // ---- turning ----

    /// <summary>Turns the node the way the node <paramref name="camid"/> faces (its world Euler angles).</summary>
    public static void faceuptoscreen(int temid, string? tempath, int camid)
    {
        // Copies the camera's angles without using either position, so nodes turned this way stay
        // parallel to one another instead of each aiming at the camera point.
        if (getcomponent(temid, tempath) is { } t && GameNode.GetGameObject(camid) is { } cam)
            t.EulerAngles = cam.Transform.EulerAngles;
    }

    /// <summary>
    /// Turns fully in one call with world Y as up; lookatslerp is the limited version.
    /// </summary>
    public static void lookatvector(int temid, string? tempath, float temx, float temy, float temz) =>
        getcomponent(temid, tempath)?.LookAt(new Vector3(temx, temy, temz), Vector3.UnitY);

    /// <summary>Turns the world rotation toward looking at the world point, by at most <paramref name="tspeed"/> degrees.</summary>
    public static void lookatslerp(int temid, string? tempath, float temx, float temy, float temz, float tspeed)
    {
        // The limit applies per call and no frame time enters here, so a caller turning a node
        // every frame must scale tspeed itself for an even speed.
        if (getcomponent(temid, tempath) is not { } t) return;
        var forward = new Vector3(temx, temy, temz) - t.Position;
        // A target within about 0.000001 units of the node gives no usable direction, so the
        // rotation is kept. This must come before LookRotation, which needs a real forward vector.
        if (forward.LengthSquared() < 1e-12f) return;
        t.Rotation = RotateTowards(t.Rotation, EulerMath.LookRotation(forward, Vector3.UnitY), tspeed);
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/> of arc.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        // A quaternion and its negation are the same rotation, so the absolute value measures the
        // shorter arc. The cap at 1 stops rounding from pushing Acos out of its domain, which
        // would give NaN.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))), 1f);
        // The dot product is the cosine of half the turn, hence the doubling: for a 90 degree turn
        // it is about 0.7071, Acos gives 45 degrees, and the angle is 90.
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        // Returning the target exactly avoids overshoot when the step covers the rest, and the
        // tiny-angle test keeps the division below away from zero.
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        // The fraction is step over angle: 30 of 90 degrees gives one third of the arc. A negative
        // limit counts as 0, so the node stays at its starting rotation instead of turning away.
        return Quaternion.Normalize(Quaternion.Slerp(from, to, Math.Max(0f, maxDegrees) / angle));
    }

    /// <summary>
    /// Always overwrites all three arguments, so a getter that must preserve them has to skip the
    /// call, as getright, getup and getforward do.
    /// </summary>
    private static void Out(Vector3 v, ref float x, ref float y, ref float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }
}
