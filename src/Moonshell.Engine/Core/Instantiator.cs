using System.Collections;

namespace Moonshell.Engine.Core;

/// <summary>
/// Deep copy of a node tree: nodes, transforms and components with their saved fields. References
/// to nodes or components inside the copied tree are pointed at the copies; references outside it
/// (assets, other nodes) are kept.
/// </summary>
public static class Instantiator
{
    public static Node Clone(Node original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("Cannot copy a destroyed node.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        // The copy's root stays inactive while it is assembled, so no Awake sees half-copied fields.
        var root = new Node(original.Name + "(Clone)");
        root.SetActive(false);
        CopyTree(original, root, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        else if (worldPositionStays)
        {
            root.Transform.Position = original.Transform.Position;
            root.Transform.Rotation = original.Transform.Rotation;
        }
        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>Builds a fresh node tree of <paramref name="from"/> into <paramref name="to"/>, recording which copy stands for which original.</summary>
    private static void CopyTree(Node from, Node to, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        to.Layer = from.Layer;
        if (from.Transform.GetType() != typeof(Transform)) to.AddComponent(from.Transform.GetType());
        var ft = from.Transform;
        var tt = to.Transform;
        tt.LocalPosition = ft.LocalPosition;
        tt.LocalRotation = ft.LocalRotation;
        tt.LocalScale = ft.LocalScale;
        map[ft] = tt;
        pairs.Add((ft, tt));
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = to.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).Enabled = b.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (var i = 0; i < ft.ChildCount; i++)
        {
            var childFrom = ft.GetChild(i).Node;
            var childTo = new Node(childFrom.Name);
            childTo.SetActive(childFrom.ActiveSelf);
            childTo.Transform.SetParent(tt, false);
            CopyTree(childFrom, childTo, map, pairs);
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        if (to is ICopyHook hook) hook.OnCopied();
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        // Saved structs may hold references into the tree (a renderer in a placement record), so they are
        // copied field by field like saved classes; plain values are copied as they are.
        if (type.IsValueType && (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || !type.IsDefined(typeof(SerializableAttribute), false)))
            return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (SerializedFields.IsSaved(f)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        // Anything else is shared, as a reference to outside data.
        return value;
    }
}

/// <summary>Lets a component refresh derived state after its saved fields were copied into it.</summary>
public interface ICopyHook
{
    void OnCopied();
}
