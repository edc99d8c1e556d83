using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// Paths of the nodes of a template, from its roots down: "Window/Panel/Ok". A name shared by earlier
/// siblings gets "#n", n counting those siblings ("Item#2" is the third "Item").
/// </summary>
internal static class TemplatePaths
{
    public static string Segment(string name, int sameNameBefore) => sameNameBefore == 0 ? name : $"{name}#{sameNameBefore}";

    public static string Join(string parentPath, string segment) => parentPath.Length == 0 ? segment : parentPath + "/" + segment;

    /// <summary>Every node of the trees under <paramref name="roots"/> with its path, parents first.</summary>
    public static Dictionary<Node, string> Of(IReadOnlyList<Node> roots)
    {
        var paths = new Dictionary<Node, string>(ReferenceEqualityComparer.Instance);
        AddLevel(roots, "", paths);
        return paths;
    }

    private static void AddLevel(IReadOnlyList<Node> level, string parentPath, Dictionary<Node, string> paths)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in level)
        {
            var before = seen.GetValueOrDefault(node.Name);
            seen[node.Name] = before + 1;
            var path = Join(parentPath, Segment(node.Name, before));
            paths[node] = path;
            var children = new List<Node>(node.Transform.ChildCount);
            for (var i = 0; i < node.Transform.ChildCount; i++)
                children.Add(node.Transform.GetChild(i).Node);
            AddLevel(children, path, paths);
        }
    }
}
