using Moonshell.Core;
using Moonshell.Engine.Core;

namespace Moonshell.Api;

/// <summary>
/// Host-side lookups shared by the component classes: the component of a kind on the node that an id
/// and a relative path address, or on that node and its active descendants.
/// </summary>
public static class ComponentLookup
{
    /// <summary>The component on the addressed node itself; <paramref name="node"/> is the node, or null when it is missing.</summary>
    public static T? On<T>(int temid, string? tempath, out Node? node) where T : class
    {
        node = GameNode.GetChildGameObject(temid, tempath);
        return node?.GetComponent<T>();
    }

    /// <summary>Every component of the kind on the addressed node and its active descendants, in search order; empty when the node is missing.</summary>
    public static List<T> InChildren<T>(int temid, string? tempath, out Node? node) where T : class
    {
        node = GameNode.GetChildGameObject(temid, tempath);
        return node?.GetComponentsInChildren<T>(includeInactive: false) ?? [];
    }

    /// <summary>The component on the node of an id alone (no path), for operations that take a second node.</summary>
    public static T? OnId<T>(int id) where T : class => GameNode.GetGameObject(id)?.GetComponent<T>();
}
