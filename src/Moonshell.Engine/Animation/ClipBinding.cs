using System.Numerics;
using System.Reflection;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Animation;

/// <summary>
/// A clip's curves bound to the nodes under one animated node, found once: paths that name no node and members
/// that do not exist are skipped (a clip may be shared by models that lack some of its parts).
/// </summary>
internal sealed class ClipBinding
{
    private readonly Channel[] _channels;

    private readonly record struct Channel(ClipCurve Curve, Transform Transform, Action<object, float>? Set, object? Owner);

    public ClipBinding(AnimationClip clip, Node root)
    {
        Clip = clip;
        var channels = new List<Channel>();
        foreach (var curve in clip.Curves)
        {
            var t = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (t is null) continue;
            if (curve.Target != CurveTarget.Property)
            {
                channels.Add(new Channel(curve, t, null, null));
                continue;
            }
            if (FindComponent(t.Node, curve.Component!) is { } component && Setter(component.GetType(), curve.Property!) is { } set)
                channels.Add(new Channel(curve, t, set, component));
        }
        _channels = [.. channels];
    }

    public AnimationClip Clip { get; }

    /// <summary>Sets everything the clip moves to its value at <paramref name="time"/> (seconds into the clip); a weight below 1 blends from what is there.</summary>
    public void Apply(float time, float weight = 1)
    {
        foreach (ref readonly var c in _channels.AsSpan())
        {
            var v = c.Curve.Curve.Evaluate(time);
            var t = c.Transform;
            switch (c.Curve.Target)
            {
                case CurveTarget.LocalPosition:
                    t.LocalPosition = Blend(t.LocalPosition, new Vector3(v.X, v.Y, v.Z), weight);
                    break;
                case CurveTarget.LocalScale:
                    t.LocalScale = Blend(t.LocalScale, new Vector3(v.X, v.Y, v.Z), weight);
                    break;
                case CurveTarget.LocalEulerAngles:
                    var euler = new Vector3(v.X, v.Y, v.Z);
                    t.LocalRotation = weight >= 1 ? EulerMath.FromEuler(euler) : Quaternion.Slerp(t.LocalRotation, EulerMath.FromEuler(euler), weight);
                    break;
                case CurveTarget.LocalRotation:
                    var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                    t.LocalRotation = weight >= 1 ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                    break;
                default:
                    if (EngineObject.IsAlive(c.Owner as EngineObject)) c.Set!(c.Owner!, v.X);
                    break;
            }
        }
    }

    private static Vector3 Blend(Vector3 from, Vector3 to, float weight) => weight >= 1 ? to : Vector3.Lerp(from, to, weight);

    private static Component? FindComponent(Node node, string typeName)
    {
        foreach (var c in node.GetComponents<Component>())
        {
            var type = c.GetType();
            if (type.FullName == typeName || type.Name == typeName) return c;
        }
        return null;
    }

    /// <summary>A setter for a public number, whole number or switch; a switch is on from 0.5 up.</summary>
    private static Action<object, float>? Setter(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        Type? valueType = null;
        Action<object, object>? set = null;
        if (type.GetField(member, flags) is { IsInitOnly: false } field)
        {
            valueType = field.FieldType;
            set = field.SetValue;
        }
        else if (type.GetProperty(member, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic)
        {
            valueType = property.PropertyType;
            set = property.SetValue;
        }
        if (set is null) return null;
        if (valueType == typeof(float)) return (o, v) => set(o, v);
        if (valueType == typeof(double)) return (o, v) => set(o, (double)v);
        if (valueType == typeof(int)) return (o, v) => set(o, (int)MathF.Round(v));
        if (valueType == typeof(bool)) return (o, v) => set(o, v >= 0.5f);
        return null;
    }
}
