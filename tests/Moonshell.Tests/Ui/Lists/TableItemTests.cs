/*
 * Checks how an item finds its parts, gets its node id and looks after saved script values, on
 * items built by one helper inside a headless host that is opened first.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

public class TableItemTests
{
    /// <summary>
    /// The names and monos lists run in parallel, so both must be filled in the same order: "icon"
    /// pairs with index 1 and "label" with 2. The label's node is never parented to the item, so
    /// lookups rest on these lists and not on the hierarchy.
    /// </summary>
    private static TableItem Item(out Image icon, out Text label)
    {
        var node = new Node("Item");
        node.AddComponent<RectTransform>();
        icon = node.AddComponent<Image>();
        label = new Node("Label").AddComponent<Text>();
        var item = node.AddComponent<TableItem>();
        item.names.AddRange(["icon", "label"]);
        item.monos.AddRange([icon, label]);
        return item;
    }

    [Fact]
    public void Parts_are_found_by_name_and_by_one_based_index()
    {
        using var host = new HeadlessHost();
        var item = Item(out var icon, out var label);

        Assert.Equal(2, item.Length);
        Assert.Same(icon, item.GetMono("icon"));
        Assert.Same(label, item.GetMono("label"));
        Assert.Null(item.GetMono("missing"));
        Assert.Same(icon, item.GetMono(1));
        Assert.Same(label, item.GetMono(2));
        // Indexes run from 1 to Length; 0 and 3 lie just outside and give null instead of
        // throwing.
        Assert.Null(item.GetMono(0));
        Assert.Null(item.GetMono(3));
    }

    [Fact]
    public void The_item_has_its_node_id_from_its_first_activation()
    {
        using var host = new HeadlessHost();
        GameNode.Launch();
        var item = Item(out _, out _);

        Assert.True(item.m_objid > 0);
        Assert.Same(item.Node, GameNode.GetGameObject(item.m_objid));
    }

    [Fact]
    public void Saved_script_values_are_replaced_and_released_with_the_item()
    {
        using var host = new HeadlessHost();
        using var env = new ScriptEnv();
        var item = Item(out _, out _);
        var first = env.NewTable();
        var second = env.NewTable();

        item.SetSaveData("cell", first);
        item.SetSaveData("cell", second);
        item.SetSaveData("count", 3L);

        // Saving under a key already in use releases the table it replaces, so the caller must not
        // go on using it.
        Assert.False(first.IsAlive);
        Assert.Same(second, item.GetSaveData("cell"));
        Assert.Equal(3L, item.GetSaveData("count"));
        Assert.Null(item.GetSaveData("other"));

        EngineObject.DestroyImmediate(item.Node);
        Assert.False(second.IsAlive);
    }
}
