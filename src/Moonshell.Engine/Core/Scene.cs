/*
 * Keeps root nodes in an order that engine code can change; Roots is a live view, so copy it
 * before destroying or moving nodes.
 */
namespace Moonshell.Engine.Core;

/// <summary>A named list of root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Node> Roots => _roots;

    internal void AddRoot(Node n) => _roots.Add(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal int IndexOfRoot(Node n) => _roots.IndexOf(n);

    internal void MoveRoot(Node n, int index)
    {
        if (!_roots.Remove(n)) return;
        // Clamped after the removal: with three roots, index 9 becomes 2, the end.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    public override string ToString() => Name;
}
