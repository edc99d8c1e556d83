namespace Moonshell.Engine.Core;

/// <summary>
/// Bumped whenever the shape of the world may have changed: a node activated or deactivated, a
/// node moved, reordered or destroyed, a component added, removed or enabled. Caches of whole
/// trees (the UI batcher) compare it to know whether walking the tree again could find anything new.
/// </summary>
internal static class HierarchyVersion
{
    public static int Value { get; private set; }

    public static void Bump() => Value++;
}
