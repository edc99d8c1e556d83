using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>One entry of a tree view: its text, what it stands for, and its children.</summary>
public sealed class TreeViewNode(string text, object? data = null)
{
    private readonly List<TreeViewNode> _children = new();

    public string text { get; set; } = text;

    /// <summary>What the node stands for; handed back with every click on it.</summary>
    public object? data { get; set; } = data;

    public Sprite? icon { get; set; }

    public bool expanded { get; set; }

    public TreeViewNode? parent { get; private set; }

    public IReadOnlyList<TreeViewNode> children => _children;

    public bool hasChildren => _children.Count > 0;

    /// <summary>Depth below the tree's root: 0 for the root.</summary>
    public int level => parent == null ? 0 : parent.level + 1;

    public TreeViewNode AddChild(TreeViewNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.parent != null) throw new InvalidOperationException($"Tree node '{child.text}' already has a parent.");
        for (var p = this; p != null; p = p.parent)
            if (p == child) throw new InvalidOperationException($"Tree node '{child.text}' cannot be its own descendant.");
        child.parent = this;
        _children.Add(child);
        return child;
    }

    public void RemoveChild(TreeViewNode child)
    {
        if (_children.Remove(child)) child.parent = null;
    }

    public void ClearChildren()
    {
        foreach (var c in _children) c.parent = null;
        _children.Clear();
    }
}
