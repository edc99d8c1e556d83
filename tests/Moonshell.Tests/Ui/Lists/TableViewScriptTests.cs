/*
 * Drives a table view through the Lua `utableview` functions and checks what scripts see: handler
 * calls, records, indexes, layout and scrolling. `Scripted` builds a fixture and runs the
 * `Handlers` chunk, which leaves the Lua globals `created`, `rendered` and `data` behind; a test
 * then runs more Lua and reads those globals back through `Eval` or `Int`. Item handlers have run
 * once `setitems` is followed by a `Step`, so the tests that look at items step first, while
 * record lookups and positions are read straight after `setitems`. Lua counts items from one and
 * the C# view from zero.
 */
using System.Globalization;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>The table view driven from Lua through <c>utableview</c>.</summary>
public class TableViewScriptTests
{
    /// <summary>
    /// The handlers only append to `created` and `rendered`, so the table lengths count calls and
    /// the entries keep their order. `tv` must already be a Lua global when this chunk runs.
    /// </summary>
    private const string Handlers = """
        created, rendered = {}, {}
        utableview.setitemcreate(tv, nil, function(id, index) created[#created + 1] = { id = id, index = index } end)
        utableview.setitemrender(tv, nil, function(id, index, rec) rendered[#rendered + 1] = { id = id, index = index, name = rec.name } end)
        data = {}
        for i = 1, 40 do data[i] = { name = 'r' .. i } end
        """;

    private static TableViewFixture Scripted()
    {
        var f = new TableViewFixture();
        f.Lua.Run(Handlers);
        return f;
    }

    /// <summary>
    /// Lua numbers may come back as different boxed .NET types, so the value is converted to `long`
    /// before it is compared.
    /// </summary>
    private long Int(TableViewFixture f, string expression) => Convert.ToInt64(f.Lua.Eval(expression), CultureInfo.InvariantCulture);

    [Fact]
    public void Script_handlers_get_item_ids_one_based_indexes_and_records()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        f.Step();

        // Six of the 40 records get an item, and the first pass calls create and render once for
        // each of the six.
        Assert.Equal(6L, Int(f, "#rendered"));
        Assert.Equal(6L, Int(f, "#created"));
        for (var i = 1; i <= 6; i++)
        {
            var id = (int)Int(f, $"rendered[{i}].id");
            Assert.Equal(i, Int(f, $"rendered[{i}].index"));
            Assert.Equal("r" + i, f.Lua.Eval($"rendered[{i}].name"));
            Assert.Equal(id, Int(f, $"created[{i}].id"));
            var node = GameNode.GetGameObject(id)!;
            // The view's own index is one lower than the Lua one: Lua index 1 is view index 0.
            Assert.Equal(i - 1, f.View.GetIndex(node.GetComponent<TableItem>()));
            Assert.Equal(i, Int(f, $"utableview.getitemindex(tv, nil, {id})"));
        }
    }

    /// <summary>
    /// No `Step` is needed here, as the lookup reads the records and not the items. Both ends of
    /// the range are tried: 1 and 40 give records, 0 and 41 give nil.
    /// </summary>
    [Fact]
    public void Records_are_read_back_by_one_based_index()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");

        Assert.Equal("r1", f.Lua.Eval("utableview.getoneitem(tv, nil, 1).name"));
        Assert.Equal("r40", f.Lua.Eval("utableview.getoneitem(tv, nil, 40).name"));
        Assert.Equal(true, f.Lua.Eval("utableview.getoneitem(tv, nil, 0) == nil"));
        Assert.Equal(true, f.Lua.Eval("utableview.getoneitem(tv, nil, 41) == nil"));
    }

    [Fact]
    public void An_item_outside_the_pool_has_index_zero()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        f.Step();
        // The template does carry an item component, yet it is no pooled row of this view, so it
        // has index 0 just like a node unrelated to the table. Zero can't be mistaken for a row
        // because script indexes start at 1.
        var template = GameNode.CheckId(f.Template.Node);
        var other = GameNode.CheckId(new Node("Other"));

        Assert.Equal(0L, Int(f, $"utableview.getitemindex(tv, nil, {template})"));
        Assert.Equal(0L, Int(f, $"utableview.getitemindex(tv, nil, {other})"));
        Assert.Equal(0L, Int(f, $"utableview.getitemindex(tv, 'Nowhere', {template})"));
    }

    /// <summary>
    /// Data is kept per item and key. The first call for 'cell' runs `make`, the second returns the
    /// same table, so `made` stays 1. A key with no data and no callback gives nil, and so does a
    /// node that is not an item, even when a callback is passed.
    /// </summary>
    [Fact]
    public void Safe_item_data_is_made_once_by_the_callback()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        f.Step();
        f.Lua.Run("""
            item = rendered[1].id
            made = 0
            local function make() made = made + 1 return { n = made } end
            first = utableview.getsafeitemdata(item, nil, 'cell', make)
            second = utableview.getsafeitemdata(item, nil, 'cell', make)
            nothing = utableview.getsafeitemdata(item, nil, 'other')
            """);

        Assert.Equal(1L, Int(f, "made"));
        Assert.Equal(true, f.Lua.Eval("first == second and first.n == 1"));
        Assert.Equal(true, f.Lua.Eval("nothing == nil"));
        Assert.Equal(true, f.Lua.Eval($"utableview.getsafeitemdata({GameNode.CheckId(f.Root)}, nil, 'cell', function() return 1 end) == nil"));
    }

    [Fact]
    public void Layout_settings_take_effect_at_the_next_setitems()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        f.Lua.Run("""
            utableview.setcolumncount(tv, nil, 2)
            utableview.setpadding(tv, nil, 5, 8)
            utableview.setdeviation(tv, nil, 10, 4, 20, 6)
            """);
        // The setters alone leave the positions as they were, with the first item still at (50,
        // -50).
        Assert.Equal(new System.Numerics.Vector2(50, -50), f.View.itemPositions[0]);

        f.Lua.Run("utableview.setitems(tv, nil, data, true)");

        // Down: 50 + 20 + 8 = 78. Across: the second column lies 166 - 61 = 105 further right, a
        // cell of 100 plus the padding of 5. Two columns put the 40 records in 20 rows, so the
        // content height is 20 + 6 + 2000 + 160 = 2186.
        Assert.Equal(new System.Numerics.Vector2(61, -78), f.View.itemPositions[0]);
        Assert.Equal(new System.Numerics.Vector2(166, -78), f.View.itemPositions[1]);
        Assert.Equal(20 + 6 + 20 * 100 + 8 * 20, f.Content.sizeDelta.Y);
    }

    [Fact]
    public void Clearing_the_create_flags_sends_create_again()
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        f.Step();
        f.Lua.Run("utableview.refreshitems(tv)");
        f.Step();
        // A plain refresh renders the six items again but keeps their create flags, so `created`
        // does not grow.
        Assert.Equal(6L, Int(f, "#created"));

        f.Lua.Run("utableview.clearcreateflag(tv) utableview.getcomponent(tv):RefreshDatas()");
        f.Step();

        // Three render passes of six items make 18. Create ran in the first pass and again after
        // the flags were cleared, which makes 12.
        Assert.Equal(12L, Int(f, "#created"));
        Assert.Equal(18L, Int(f, "#rendered"));
    }

    /// <summary>
    /// With one column and rows of 100, index 11 has ten rows above it and lands at 1000. Index 0
    /// goes to the top. Index 99 is past the end and stops at 3600, 400 short of the full 4000.
    /// </summary>
    [Theory]
    [InlineData(11, 1000)]
    [InlineData(0, 0)]
    [InlineData(99, 3600)]
    public void Scrolltoindex_takes_a_one_based_index(int tidx, float offset)
    {
        using var f = Scripted();
        f.Lua.Run("utableview.setitems(tv, nil, data, true)");
        // Starting from 200 makes the case that expects 0 prove a real move back to the top.
        f.ScrollTo(200);
        f.Step();

        f.Lua.Run($"utableview.scrolltoindex(tv, nil, {tidx}, 1)");
        f.Step(6);

        Assert.Equal(offset, f.Content.LocalPosition.Y);
    }

    /// <summary>
    /// Three kinds of miss are mixed: an id with no object, a node without a table view, and a
    /// child path that does not exist. Lookups give nil or 0, and no Lua error is raised.
    /// </summary>
    [Fact]
    public void Operations_on_a_missing_view_do_nothing()
    {
        using var f = Scripted();
        var plain = GameNode.CheckId(f.Template.Node);
        f.Lua.Run($"""
            missing = 999
            utableview.setitems(missing, nil, data, true)
            utableview.setitemrender(missing, nil, function() end)
            utableview.refreshitems({plain})
            utableview.scrolltoindex(missing, nil, 3, 1)
            utableview.setcolumncount(missing, nil, 4)
            utableview.clearcreateflag(tv, 'No/Such/Child')
            view = utableview.getcomponent(missing)
            item = utableview.getitemcomponent(tv)
            index = utableview.getitemindex(missing, nil, 1)
            """);
        f.Step();

        Assert.Equal(true, f.Lua.Eval("view == nil and item == nil and index == 0"));
        Assert.Equal(true, f.Lua.Eval($"utableview.getitemcomponent({plain}) ~= nil"));
        Assert.Empty(f.Lua.Errors);
        // No `setitems` call named the real view, so its data must still be null.
        Assert.Null(f.View.luadata);
    }
}
