/*
 * Checks the table that maps nodes to integer ids: CheckId registers a node or returns the id it
 * has, and GetGameObject and GetChildGameObject resolve ids back to nodes. Ids start at 1, and
 * totalCnt is one more than the highest slot handed out, so an empty table reports 1. The table is
 * static, so the constructor calls Launch to reset it before each test.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Core;

public sealed class GameNodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GameNodeTests() => GameNode.Launch();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ids_of_destroyed_nodes_are_reused_and_registered_nodes_keep_theirs()
    {
        var a = new Node("a");
        var b = new Node("b");
        Assert.Equal(1, GameNode.CheckId(a));
        Assert.Equal(2, GameNode.CheckId(b));
        // Frees slot 1 while b holds slot 2. The next new node, c, takes slot 1, and totalCnt
        // stays at 3 because no slot was added.
        EngineObject.DestroyImmediate(a);
        Assert.Null(GameNode.GetGameObject(1));
        var c = new Node("c");
        Assert.Equal(1, GameNode.CheckId(c));
        Assert.Equal(2, GameNode.CheckId(b));
        Assert.Equal(3, GameNode.totalCnt);
    }

    [Fact]
    public void A_registered_node_keeps_its_id_while_a_lower_slot_is_free()
    {
        var a = new Node("a");
        var b = new Node("b");
        Assert.Equal(1, GameNode.CheckId(a));
        Assert.Equal(2, GameNode.CheckId(b));
        EngineObject.DestroyImmediate(a);

        // The search for the node's own id has to win over the search for a free slot. Otherwise b
        // would move to slot 1 and ids already handed out would go stale.
        Assert.Equal(2, GameNode.CheckId(b));

        Assert.Same(b, GameNode.GetGameObject(2));
        Assert.Null(GameNode.GetGameObject(1));
        Assert.Equal(3, GameNode.totalCnt);
    }

    [Fact]
    public void Out_of_range_ids_and_null_change_nothing()
    {
        Assert.Equal(0, GameNode.CheckId(null));
        Assert.Equal(1, GameNode.totalCnt);
        var n = new Node("n");
        GameNode.CheckId(n);
        Assert.Null(GameNode.GetGameObject(0));
        Assert.Null(GameNode.GetGameObject(-3));
        // With one node registered totalCnt is 2, the first id past the end.
        Assert.Null(GameNode.GetGameObject(GameNode.totalCnt));
        Assert.Same(n, GameNode.GetGameObject(1));
    }

    [Fact]
    public void Child_paths_resolve_below_the_node_or_to_nothing()
    {
        var root = new Node("root");
        var panel = new Node("panel");
        var title = new Node("title");
        panel.Transform.SetParent(root.Transform);
        title.Transform.SetParent(panel.Transform);
        var id = GameNode.CheckId(root);
        Assert.Same(root, GameNode.GetChildGameObject(id, null));
        Assert.Same(title, GameNode.GetChildGameObject(id, "panel/title"));
        Assert.Null(GameNode.GetChildGameObject(id, "panel/missing"));
        // Both names exist, but title lies below panel, so the path has to fail at its first part.
        Assert.Null(GameNode.GetChildGameObject(id, "title/panel"));
    }

    [Fact]
    public void After_a_reset_old_ids_resolve_to_nothing_until_reused()
    {
        var a = new Node("a");
        var id = GameNode.CheckId(a);
        GameNode.Launch();
        // Node a is still alive; its id is dead only because the table was emptied.
        Assert.Null(GameNode.GetGameObject(id));
        var b = new Node("b");
        Assert.Equal(id, GameNode.CheckId(b));
        Assert.Same(b, GameNode.GetGameObject(id));
    }
}
