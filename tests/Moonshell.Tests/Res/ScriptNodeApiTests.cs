/*
 * Drives the script functions with Lua source and checks the outcome from both sides: values read
 * back with Eval, and nodes and packages seen from C#. Nodes cross the border as integer ids from
 * GameNode, where 0 stands for no node, and the constructor publishes the id of _root as the Lua
 * global "root". Results stay in Lua globals between two chunks, so the background tests let a
 * callback set one and pump frames until it changes. All this needs the bindings registered and
 * the launch routine finished first.
 */
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Tests.Script;
using Moonshell.Tests.Ui;

namespace Moonshell.Tests.Res;

/// <summary>znode, zxload, ucacheflag and resmgr as scripts call them, in a real Lua environment.</summary>
public sealed class ScriptNodeApiTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = ContentFixture.Standard();
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly ResManager _res;
    private readonly Node _root = new("root");

    public ScriptNodeApiTests()
    {
        // An empty script list, set before the launch reads it, keeps the catalogue to the built
        // packages.
        zxversion.lualistjson = JsonMapper.ToObject("[]");
        // The fixture brought the test bindings; the game's own join them in the same environment
        // before the script manager adopts it.
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        GameNode.Launch();
        _res = GameCenter.mIns.m_ResMgr;
        GameCenter.mIns.m_LuaMgr.AdoptEnvironment(_lua.Env);
        var launch = _res.StartRoutine(_res.LaunchOne());
        ContentFixture.Pump(_host, () => !launch.IsRunning);
        // CheckId gives the node its id, which is written into the Lua source as a plain number.
        _lua.Run($"root = {GameNode.CheckId(_root)}");
        _content.ClearLog();
    }

    public void Dispose()
    {
        // The script environment goes first, while the packages and the host it may still refer to
        // exist.
        _lua.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    private object? Eval(string expression) => _lua.Eval(expression);

    /// <summary>
    /// Opens ui_main together with what it depends on, in dependency order, which the template
    /// needs for its sprite.
    /// </summary>
    private void OpenMain() => _lua.Run("""resmgr.loadsyncassetbundle(resmgr.checkdependencies("ui_main", true))""");

    [Fact]
    public void A_window_opens_with_its_dependencies_and_its_template_becomes_a_registered_node()
    {
        // The usual sequence for a window: list the packages, open them in that order, then make
        // the node. The template call opens nothing by itself.
        _lua.Run("""
            deps = resmgr.checkdependencies("ui_main", true)
            missing = resmgr.loadsyncassetbundle(deps)
            id = znode.addsync_check(root, nil, "ui_main", "mainwnd", false)
            """);

        // Lua integers arrive as long, hence the 2L. The list is a Lua table, so its first entry
        // has index 1.
        Assert.Equal(2L, Eval("#deps"));
        Assert.Equal("ui_common", Eval("deps[1]"));
        Assert.Equal("ui_main", Eval("deps[2]"));
        Assert.Equal("", Eval("missing"));
        var id = (long)Eval("id")!;
        // The id must lead to the very node that hangs under the root, not to a second copy.
        Assert.Same(_root.Transform.Find("mainwnd")!.Node, GameNode.GetGameObject((int)id));
        // The second argument is a path below the node, and nil means the node itself.
        Assert.Equal("mainwnd", Eval("znode.getname(id, nil)"));
        Assert.Equal("title", Eval("znode.getname(id, 'title')"));
    }

    [Fact]
    public void Dependencies_of_an_unlisted_package_are_an_empty_table_and_one_error()
    {
        // C# callers get null here, but scripts get an empty table, so "#" and loops work without
        // a nil check.
        Assert.Equal(0L, Eval("#resmgr.checkdependencies('nowhere', true)"));
        Assert.Equal(["不存在的AssetBundle: nowhere.dat 加载失败"], _content.Errors);
    }

    [Fact]
    public void A_listed_package_that_is_not_open_gives_id_zero_and_stays_closed()
    {
        // Zero is the script side's null node. The failed call must not open the package as a side
        // effect.
        Assert.Equal(0L, Eval("znode.addsync_check(root, nil, 'ui_main', 'mainwnd', false)"));
        Assert.False(Assert.IsType<bool>(Eval("resmgr.checkloadassetbundle({'ui_main'})")));
        Assert.True(Assert.IsType<bool>(Eval("resmgr.checkisassetbundle({'ui_main', 'ui_bag'})")));
    }

    [Fact]
    public void Background_batches_and_templates_answer_scripts_through_their_functions()
    {
        // The global is cleared first, since the pump takes a value other than nil as the sign
        // that the callback ran.
        _lua.Run("""
            result = nil
            resmgr.loadasyncassetbundle(function(r) result = r end, { "ui_common", "ui_main", "nowhere" })
            """);
        ContentFixture.Pump(_host, () => Eval("result") is not null);
        Assert.Equal("nowhere.dat;", Eval("result"));

        // Relies on the packages opened by the batch above.
        _lua.Run("""
            newid = nil
            znode.addasync_check(root, nil, "ui_main", "mainwnd", function(id) newid = id end, false)
            """);
        ContentFixture.Pump(_host, () => Eval("newid") is not null);
        Assert.NotEqual(0L, Eval("newid"));
        Assert.True(Assert.IsType<bool>(Eval("znode.isvalid(newid)")));
    }

    [Fact]
    public void A_background_template_whose_parent_went_answers_zero()
    {
        OpenMain();
        // A copy of the root serves as a parent that can be destroyed without losing the root.
        // Request and destruction share one chunk, so no frame passes between them.
        _lua.Run("""
            parent = znode.addprefab_check(root, nil, root, false)
            newid = nil
            znode.addasync_check(parent, nil, "ui_main", "mainwnd", function(id) newid = id end, false)
            znode.delimmediate(parent, nil)
            """);
        ContentFixture.Pump(_host, () => Eval("newid") is not null);

        // The pump ended because nil turned into a number, so the callback did run, and it got 0.
        Assert.Equal(0L, Eval("newid"));
    }

    [Fact]
    public void A_memory_batch_answers_too()
    {
        _lua.Run("""resmgr.loadintelligentassetbundle(function(r) result = r end, { "ui_common" })""");
        ContentFixture.Pump(_host, () => Eval("result") is not null);

        Assert.Equal("", Eval("result"));
        Assert.True(_res.mABLoad.IsLoadAssetBundle("ui_common.dat"));
        // The batch took one use, so giving it up without force is enough to close the package.
        _lua.Run("resmgr.unloadassetbundles(false, { 'ui_common' })");
        Assert.False(_res.mABLoad.IsLoadAssetBundle("ui_common.dat"));
    }

    [Fact]
    public void Children_are_destroyed_last_first()
    {
        var parent = new Node("parent");
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
            new Node(name).Transform.SetParent(parent.Transform);
        // The three witnesses share one list, so the order of its entries is the order of
        // destruction.
        parent.Transform.GetChild(0).Node.AddComponent<Witness>().Seen = order;
        parent.Transform.GetChild(1).Node.AddComponent<Witness>().Seen = order;
        parent.Transform.GetChild(2).Node.AddComponent<Witness>().Seen = order;

        _lua.Run($"znode.delchildrenimmediate({GameNode.CheckId(parent)}, nil)");

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["c", "b", "a"], order);
    }

    /// <summary>
    /// Writes its node's name into the shared list on destruction. Without a list it does nothing.
    /// </summary>
    private sealed class Witness : Behaviour
    {
        public List<string>? Seen;

        protected override void OnDestroy() => Seen?.Add(Node.Name);
    }

    [Fact]
    public void Delayed_destruction_follows_the_engine_clock()
    {
        var node = new Node("late");
        new Node("kid").Transform.SetParent(node.Transform);
        var id = GameNode.CheckId(node);

        // Both delays start together. The child is still there after 29 frames and gone after 31,
        // and the node is gone after 61, which fits half a second and one second at about 60
        // frames per second.
        _lua.Run($"znode.delchildrendelay({id}, nil, 0.5) znode.deldelay({id}, nil, 1)");
        _host.StepFrames(29);
        Assert.Equal(1, node.Transform.ChildCount);
        _host.StepFrames(2);
        Assert.Equal(0, node.Transform.ChildCount);
        Assert.False(node.IsDestroyed);
        _host.StepFrames(30);

        Assert.True(node.IsDestroyed);
        Assert.False(Assert.IsType<bool>(Eval($"znode.isvalid({id})")));
    }

    [Fact]
    public void Activity_names_and_layers_are_set_through_ids_and_paths()
    {
        var window = new Node("window");
        window.Transform.SetParent(_root.Transform);
        var shown = new Node("shown");
        shown.Transform.SetParent(window.Transform);
        var hidden = new Node("hidden");
        hidden.Transform.SetParent(window.Transform);
        // Inactive before the script runs, so that the layer call meets a hidden child.
        hidden.SetActive(false);

        // The order matters: the layer is set while "shown" is still active, and after the rename
        // paths must use the new name.
        _lua.Run("""
            znode.setchildrenlayer(root, "window", 5)
            znode.setname(root, "window/shown", "renamed")
            znode.setlistchildactive(root, "window", false)
            """);

        // The layer reaches the window and its active child, while the inactive child keeps 0.
        Assert.Equal((5, 5, 0), (window.Layer, shown.Layer, hidden.Layer));
        Assert.Equal("renamed", shown.Name);
        Assert.False(shown.ActiveSelf);
        Assert.False(Assert.IsType<bool>(Eval("znode.activeself(root, 'window/renamed')")));
        // Just the children were switched off, so the window itself is still active.
        Assert.True(Assert.IsType<bool>(Eval("znode.activeinhierarchy(root, 'window')")));
        // A path that leads nowhere gives an empty name and id 0 gives false, so neither raises a
        // script error.
        Assert.Equal("", Eval("znode.getname(root, 'window/none')"));
        Assert.False(Assert.IsType<bool>(Eval("znode.activeinhierarchy(0, nil)")));
        _lua.Run("znode.setactive(root, 'window', false) znode.setlayer(root, 'window', 3)");
        Assert.Equal((false, 3), (window.ActiveSelf, window.Layer));
    }

    [Fact]
    public void A_global_find_returns_a_registered_id()
    {
        var window = new Node("findme");
        window.Transform.SetParent(_root.Transform);

        var id = (long)Eval("znode.findabsolute_check('root/findme')")!;

        Assert.Same(window, GameNode.GetGameObject((int)id));
        // A bare name finds the same node as the full path, and finding it again returns the id it
        // already has.
        Assert.Equal(id, Eval("znode.findabsolute_check('findme')"));
        Assert.Equal(0L, Eval("znode.findabsolute_check('nothing')"));
    }

    [Fact]
    public void The_cache_mark_is_put_once_found_below_and_taken_away()
    {
        var child = new Node("child");
        child.Transform.SetParent(_root.Transform);
        // The child is inactive to show that the search for the mark also covers hidden nodes.
        child.SetActive(false);

        // Setting the mark twice must leave one component, or a single removal would not clear it.
        _lua.Run("ucacheflag.setcache(root, 'child', true) ucacheflag.setcache(root, 'child', true)");
        Assert.Single(child.Components.OfType<CacheFlag>());
        Assert.True(Assert.IsType<bool>(Eval("ucacheflag.hascache(root, nil)")));

        _lua.Run("ucacheflag.setcache(root, 'child', false)");
        // A frame passes before the check, so the mark is not required to vanish within the call.
        _host.Step();
        Assert.False(Assert.IsType<bool>(Eval("ucacheflag.hascache(root, nil)")));
        Assert.False(Assert.IsType<bool>(Eval("ucacheflag.hascache(0, nil)")));
    }

    [Fact]
    public void A_failed_immediate_asset_load_is_logged_and_falls_back_to_the_default_icon()
    {
        Assert.Null(Eval("zxload.addsync('ui_common', 'btn')"));
        // The last word follows the state of the package: False while it is closed, True further
        // down, where it is open and the asset is missing.
        Assert.Equal(["同步加载资源失败: ui_common  btn  False"], _content.Errors);

        // othericon holds the fallback picture, so it must be open for the fallback to work. Above
        // it was closed, and the answer was nil.
        _lua.Run("resmgr.loadsyncassetbundle({ 'othericon', 'ui_common' })");
        _content.ClearLog();
        _lua.Run("fallback = zxload.addsync('ui_common', 'nothing')");
        var fallback = Assert.IsType<Texture2D>(Eval("fallback"));
        Assert.Equal("icon_all_1000000", fallback.Name);
        Assert.Equal(["同步加载资源失败: ui_common  nothing  True"], _content.Errors);
        Assert.IsType<Texture2D>(Eval("zxload.addsync('ui_common', 'btn')"));
    }

    [Fact]
    public void A_failed_background_asset_load_is_logged_and_answers_nil()
    {
        // A separate flag is needed because the expected answer is nil: waiting for "got" to
        // change would run until the pump times out.
        _lua.Run("""
            done = false
            zxload.addasync("ui_common", "btn", function(a) got = a done = true end)
            """);
        ContentFixture.Pump(_host, () => Eval("done") is true);

        Assert.Null(Eval("got"));
        Assert.Equal(["异步加载资源失败: ui_common  btn  False"], _content.Errors);
    }

    [Fact]
    public void A_missing_built_in_resource_is_logged()
    {
        Assert.Null(Eval("zxload.addresources('nothing/here')"));
        Assert.Equal(["Resources加载资源失败: nothing/here"], _content.Errors);
    }

    [Fact]
    public void Greying_children_reaches_the_images_and_the_texts()
    {
        var x = UiScene.Add<Moonshell.Engine.Ui.Image>(_root.Transform, "x", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
        var label = UiScene.Add<Moonshell.Ui.RichText.TextEx>(x.Transform, "label", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
        // Neither element starts with its default material, so one that the call missed would
        // still show this one. The label sits below the image, which tests the descent as well.
        var own = new Material(Shader.Find(Shader.DefaultUi));
        x.material = own;
        label.material = own;

        // The grey material's package is not open here, so greying falls back to the default material: both kinds took the call.
        _lua.Run("znode.setchildrengrey(root, 'x', true)");

        Assert.Same(x.defaultMaterial, x.material);
        Assert.Same(label.defaultMaterial, label.material);
    }
}
