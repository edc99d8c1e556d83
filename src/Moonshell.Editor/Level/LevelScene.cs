using Moonshell.Engine.Core;

namespace Moonshell.Editor.Level;

/// <summary>
/// The editor scene's nodes that levels hang their own nodes on. The editor scene controller fills them when
/// it starts (its map parent "map", tile template "cell" and the path tool's root "path"). Headless tools
/// leave them empty: levels then get parentless map and path nodes and no tiles.
/// </summary>
public static class LevelScene
{
    // They are nodes of the editor scene, so an emptied world keeps none of them.
    static LevelScene() => EngineLoop.WorldReset += () => (MapParent, TileTemplate, PathRoot) = (null, null, null);

    /// <summary>Parent of every level's map node.</summary>
    public static Transform? MapParent { get; set; }

    /// <summary>The tile cloned once per cell of the board.</summary>
    public static Node? TileTemplate { get; set; }

    /// <summary>Parent of every path's node.</summary>
    public static Transform? PathRoot { get; set; }

    /// <summary>A new empty node named name, placed at the origin of parent when there is one.</summary>
    internal static Node NewChild(string name, Transform? parent)
    {
        var node = new Node(name);
        if (EngineObject.IsAlive(parent))
            node.Transform.SetParent(parent, false);
        return node;
    }
}
