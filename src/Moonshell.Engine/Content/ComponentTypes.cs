using System.Reflection;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// Component types by the names templates use: the full name ("Moonshell.Engine.Scene3D.Camera") or,
/// when only one loaded type has it, the short name ("Camera").
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>Makes a component type known even when its assembly has not been scanned.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        lock (Gate)
            Add(type);
    }

    /// <summary>The type of that name; null when no loaded type has it. An ambiguous short name is an error.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (Lookup(name, out var type))
                return type;
            // Assemblies load over time (game code, tests); look again before giving up.
            ScanNewAssemblies();
            Lookup(name, out type);
            return type;
        }
    }

    /// <summary>
    /// Learns the component types of the assemblies loaded now, so that a later lookup finds them without reading
    /// those assemblies then; for a background thread with time to spare. Lookups answer as they would without it.
    /// </summary>
    public static void ScanLoadedAssemblies()
    {
        lock (Gate)
            ScanNewAssemblies();
    }

    private static bool Lookup(string name, out Type? type)
    {
        if (ByFullName.TryGetValue(name, out type))
            return true;
        if (ByShortName.TryGetValue(name, out var list))
        {
            if (list.Count > 1)
                throw new ArgumentException($"\"{name}\" may mean {string.Join(" or ", list.Select(t => t.FullName))}; use the full name.");
            type = list[0];
            return true;
        }
        return false;
    }

    private static void ScanNewAssemblies()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        Dictionary<string, Assembly>? byName = null;
        foreach (var assembly in assemblies)
        {
            if (!Scanned.Add(assembly) || assembly.IsDynamic)
                continue;
            byName ??= ByName(assemblies);
            if (!MayHoldComponents(assembly, byName))
                continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }
            foreach (var t in types)
                if (t is { IsAbstract: false, IsGenericTypeDefinition: false } && typeof(Component).IsAssignableFrom(t))
                    Add(t);
        }
    }

    // A component derives from the engine's Component, so its assembly is the engine or refers to an assembly that
    // may hold components itself (its base type's), down to the engine: a runtime library never does. Reading every
    // type of the runtime's own libraries to learn that took over 100 ms at the first template a game loaded.
    private static readonly Dictionary<string, bool> MayHoldByName = new(StringComparer.Ordinal);

    private static Dictionary<string, Assembly> ByName(Assembly[] assemblies)
    {
        var byName = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
            if (assembly.GetName().Name is { } name)
                byName.TryAdd(name, assembly);
        return byName;
    }

    private static bool MayHoldComponents(Assembly assembly, Dictionary<string, Assembly> loaded)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (MayHoldComponents(reference, loaded))
                return true;
        return assembly == typeof(Component).Assembly;
    }

    private static bool MayHoldComponents(AssemblyName reference, Dictionary<string, Assembly> loaded)
    {
        var name = reference.Name ?? "";
        if (name == typeof(Component).Assembly.GetName().Name)
            return true;
        if (MayHoldByName.TryGetValue(name, out var known))
            return known;
        // Assemblies do not refer to each other in circles; this only guards against a malformed one.
        MayHoldByName[name] = false;
        Assembly referenced;
        try
        {
            // Reading the referring assembly's types would load it anyway.
            referenced = loaded.TryGetValue(name, out var found) ? found : Assembly.Load(reference);
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException)
        {
            // A reference that cannot be loaded holds no base type of a type that loads.
            return false;
        }
        return MayHoldByName[name] = MayHoldComponents(referenced, loaded);
    }

    private static void Add(Type type)
    {
        var full = type.FullName ?? type.Name;
        if (!ByFullName.TryAdd(full, type))
            return;
        if (!ByShortName.TryGetValue(type.Name, out var list))
            ByShortName[type.Name] = list = [];
        list.Add(type);
    }
}
