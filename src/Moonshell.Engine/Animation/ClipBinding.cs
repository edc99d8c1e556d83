using System.Linq.Expressions;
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

    /// <summary>
    /// A setter for a public number, whole number or switch (on from 0.5), compiled once per binding so that
    /// setting it each frame neither reflects nor boxes.
    /// </summary>
    private static Action<object, float>? Setter(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var owner = Expression.Parameter(typeof(object), "owner");
        var value = Expression.Parameter(typeof(float), "value");
        Expression? target = type.GetField(member, flags) is { IsInitOnly: false, IsLiteral: false } field
            ? Expression.Field(Expression.Convert(owner, type), field)
            : type.GetProperty(member, flags) is { CanWrite: true, SetMethod.IsPublic: true } property && property.GetIndexParameters().Length == 0
                ? Expression.Property(Expression.Convert(owner, type), property)
                : null;
        if (target is null) return null;
        Expression? converted = target.Type == typeof(float) ? value
            : target.Type == typeof(double) ? Expression.Convert(value, typeof(double))
            : target.Type == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
            : target.Type == typeof(bool) ? Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f))
            : null;
        return converted is null ? null : Expression.Lambda<Action<object, float>>(Expression.Assign(target, converted), owner, value).Compile();
    }
}
