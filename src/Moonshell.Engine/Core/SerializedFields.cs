/*
 * Picks by reflection the instance fields of a type that are to be saved and caches the resulting
 * array per type. Callers share that cached array, so writing to it would change later results.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Moonshell.Engine.Core;

/// <summary>The saved fields of a component type, by the rule of <see cref="SerializeFieldAttribute"/>.</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    private static readonly HashSet<Type> EngineBases =
        [typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(object)];

    /// <summary>The fields, base class first, declared below the engine's own base types.</summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>
    /// A public field counts unless marked NonSerialized; a non-public one needs SerializeField.
    /// </summary>
    public static bool IsSaved(FieldInfo f) =>
        !f.IsStatic && !f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType)
        && !f.IsDefined(typeof(NonSerializedAttribute))
        && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)));

    private static FieldInfo[] Collect(Type type)
    {
        // The walk runs from derived to base, and the stack reverses it.
        var chain = new Stack<Type>();
        // DeclaredOnly below makes each level supply its own fields, including a base class's
        // private ones.
        for (var t = type; t is not null && !EngineBases.Contains(t); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSaved(f)) fields.Add(f);
        return fields.ToArray();
    }
}
