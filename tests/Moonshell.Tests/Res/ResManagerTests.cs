/*
 * Exercises the resource manager over packages that are really built: opening and closing batches,
 * listing dependencies, and turning templates, copies and pictures into engine objects. The
 * constructor runs LaunchOne to its end, which fills the catalogue, and then clears the log, so
 * error assertions see the messages of the test itself. mABCheck knows which names are listed,
 * while mABLoad counts the uses of open packages; a name can be in the first without being in the
 * second. Background calls answer through callbacks, for which ContentFixture.Pump steps the host.
 */
using System.Numerics;
using LitJson;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Updates;
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public sealed class ResManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the content is built
    /// and the roots are redirected.
    /// </summary>
    private readonly ContentFixture _content = ContentFixture.Standard();
    private readonly ResManager _res;

    public ResManagerTests()
    {
        // Must be set before LaunchOne, which takes these names into the catalogue. One is written
        // without ".dat" and stays so among the known names.
        zxversion.lualistjson = JsonMapper.ToObject("""[["allzclua_zstart.dat"], ["allzclua_bare"]]""");
        _res = GameCenter.mIns.m_ResMgr;
        var launch = _res.StartRoutine(_res.LaunchOne());
        // The launch is a routine that needs frames, and the tests rely on a complete catalogue.
        ContentFixture.Pump(_host, () => !launch.IsRunning);
        _content.ClearLog();
    }

    public void Dispose()
    {
        // The content goes first, because it unloads the packages still open, and the host is
        // still there while that happens.
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A package without a record counts as zero, so "never opened" and "closed again" look the
    /// same here.
    /// </summary>
    private int RefCount(string name) => _res.mABLoad.GetABLoadRecord(name)?.refCount ?? 0;

    /// <summary>
    /// Unlisted names come back with ".dat" added where it was missing and a semicolon after each:
    /// "x" and "y.dat" give "x.dat;y.dat;". An empty answer means that the whole batch was listed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ui_main", "nowhere" }, "nowhere.dat;")]
    [InlineData(new[] { "ui_main.dat", "x", "y.dat" }, "x.dat;y.dat;")]
    [InlineData(new[] { "ui_main" }, "")]
    public void An_immediate_batch_opens_the_listed_names_and_returns_the_others(string[] names, string unlisted)
    {
        Assert.Equal(unlisted, _res.LoadSyncAssetBundle(names));

        // The unlisted names do not stop the batch: ui_main is opened once in each row.
        Assert.Equal(1, RefCount("ui_main.dat"));
        // The expected errors are derived from the answer: "x.dat;y.dat;" splits into two names,
        // so two errors in that order, and an empty answer gives none.
        Assert.Equal(unlisted.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(n => $"不存在的AssetBundle: {n} 加载失败"), _content.Errors);
    }

    [Fact]
    public void Null_batches_do_nothing()
    {
        Assert.Equal("", _res.LoadSyncAssetBundle(null));
        // A null list counts as satisfied in both checks, since it names nothing that could be
        // missing.
        Assert.True(_res.CheckIsAssetBundle(null));
        Assert.True(_res.CheckLoadAssetBundle(null));
        _res.UnLoadAssetBundles(true, null);
        string? answer = null;
        _res.LoadAsyncAssetBundle(r => answer = r, null);
        // No frame has been stepped, so the callback ran inside the call itself.
        Assert.Equal("", answer);
        Assert.Empty(_content.Errors);
    }

    [Fact]
    public void Checks_look_at_the_catalogue_and_the_loader_without_logging()
    {
        // CheckIsAssetBundle asks whether the names are listed, and CheckLoadAssetBundle whether
        // they are open. Both take names with or without ".dat".
        Assert.True(_res.CheckIsAssetBundle(["ui_main", "ui_bag.dat", "allzclua_zstart"]));
        Assert.False(_res.CheckIsAssetBundle(["ui_main", "nowhere"]));
        Assert.False(_res.CheckLoadAssetBundle(["ui_main"]));
        _res.LoadSyncAssetBundle(["ui_main"]);
        Assert.True(_res.CheckLoadAssetBundle(["ui_main.dat"]));
        Assert.Empty(_content.Errors);
    }

    /// <summary>
    /// The order is the one to open in, dependencies before the packages that use them. ui_bag
    /// needs ui_main, which needs ui_common, so the recursive list is common, main, bag; without
    /// recursion ui_common is left out.
    /// </summary>
    [Theory]
    [InlineData("ui_bag", true, new[] { "ui_common", "ui_main", "ui_bag" })]
    [InlineData("ui_bag.dat", false, new[] { "ui_main", "ui_bag" })]
    [InlineData("othericon", true, new[] { "othericon" })]
    public void Dependencies_come_without_the_suffix_and_the_package_last(string name, bool recursive, string[] expected)
    {
        Assert.Equal(expected, _res.CheckDependencies(name, recursive));
    }

    [Fact]
    public void Dependencies_of_an_unlisted_name_are_null_and_logged()
    {
        Assert.Null(_res.CheckDependencies("nowhere", true));
        Assert.Equal(["不存在的AssetBundle: nowhere.dat 加载失败"], _content.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Background_batches_open_one_package_after_another_in_order(bool memory)
    {
        string? answer = null;
        // The unlisted name goes last, to show that it is reported at the end without disturbing
        // the three real packages.
        var names = _res.CheckDependencies("ui_bag", true)!.Append("nowhere").ToArray();
        var log = new LogCapture();
        using (log)
        {
            if (memory) _res.LoadIntelligentAssetBundle(r => answer = r, names);
            else _res.LoadAsyncAssetBundle(r => answer = r, names);
            // Still before the first frame: the first package is loading already, while the second
            // waits for its turn.
            Assert.True(_res.mABLoad.IsLoading("ui_common.dat"));
            Assert.False(_res.mABLoad.IsLoading("ui_main.dat"));
            ContentFixture.Pump(_host, () => answer is not null);
        }
        // A success line wraps the package name in a colour tag. The range cuts off the opening
        // tag and stops at the closing one, leaving just the name.
        var order = log.Messages.Where(m => m.EndsWith(" 加载成功", StringComparison.Ordinal))
            .Select(m => m["<color=#43CD80>".Length..m.IndexOf("</color>", StringComparison.Ordinal)]);

        Assert.Equal("nowhere.dat;", answer);
        Assert.Equal(["ui_common.dat", "ui_main.dat", "ui_bag.dat"], order);
        Assert.True(_res.CheckLoadAssetBundle(["ui_common", "ui_main", "ui_bag"]));
    }

    [Fact]
    public void Unloading_a_batch_gives_up_one_use_or_closes_with_force()
    {
        // A name listed twice counts twice, so both packages start with at least two uses. Giving
        // up one leaves ui_main at 1, while force takes ui_common to 0 at once.
        _res.LoadSyncAssetBundle(["ui_main", "ui_main", "ui_common", "ui_common"]);

        _res.UnLoadAssetBundles(false, ["ui_main", "nowhere"]);
        _res.UnLoadAssetBundles(true, ["ui_common"]);

        Assert.Equal(1, RefCount("ui_main.dat"));
        Assert.Equal(0, RefCount("ui_common.dat"));
        Assert.Equal(["不存在的AssetBundle: nowhere.dat 加载失败"], _content.Errors);
        // Closes ui_main although one use of it is left.
        _res.UnLoadAllAssetBundle();
        Assert.Empty(_res.mABLoad.LoadedNames);
    }

    [Fact]
    public void A_package_template_becomes_a_named_reset_node_under_its_parent()
    {
        var parent = new Node("parent");
        // With the parent away from the origin, a child that kept its world position would read
        // (-5, -6, -7) instead of zero.
        parent.Transform.LocalPosition = new Vector3(5, 6, 7);
        // ui_common has to be open too, because the template's sprite lives there.
        _res.LoadSyncAssetBundle(_res.CheckDependencies("ui_main", true));

        var node = _res.LoadSyncPrefab(parent, "ui_main", "mainwnd")!;

        Assert.Equal("mainwnd", node.Name);
        Assert.Same(parent.Transform, node.Transform.Parent);
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, node.Transform.LocalEulerAngles);
        Assert.Equal(2, node.Transform.ChildCount);
        // The template's reference into its dependency resolves to the open package's sprite.
        Assert.Equal("btn", node.GetComponent<SpriteHolder>()!.sprite!.Name);
    }

    [Fact]
    public void A_listed_package_that_is_not_open_gives_no_node_and_stays_closed()
    {
        // Loading a template does not open its package; the caller must do that first.
        Assert.Null(_res.LoadSyncPrefab(new Node("parent"), "ui_main", "mainwnd"));
        Assert.Null(_res.LoadSyncPrefab(null, "ui_main", "mainwnd"));
        Assert.False(_res.mABLoad.IsLoadAssetBundle("ui_main.dat"));
    }

    [Fact]
    public void An_asset_that_is_not_a_template_gives_no_node()
    {
        _res.LoadSyncAssetBundle(["ui_common"]);

        Assert.Null(_res.LoadSyncPrefab(new Node("parent"), "ui_common", "btn"));
        // The same asset loads as a plain resource, so the null above comes from its kind and not
        // from its absence.
        Assert.NotNull(_res.LoadSyncRes("ui_common", "btn"));
    }

    [Fact]
    public void A_background_template_arrives_under_its_parent()
    {
        var parent = new Node("parent");
        _res.LoadSyncAssetBundle(_res.CheckDependencies("ui_main", true));
        var answers = new List<Node?>();

        _res.LoadAsyncPrefab(parent, "ui_main", "mainwnd", answers.Add);
        ContentFixture.Pump(_host, () => answers.Count > 0);

        // Single also proves that the callback ran just once.
        var node = Assert.Single(answers)!;
        Assert.Equal("mainwnd", node.Name);
        Assert.Same(parent.Transform, node.Transform.Parent);
    }

    [Fact]
    public void A_background_template_whose_parent_went_meanwhile_gives_null()
    {
        var parent = new Node("parent");
        _res.LoadSyncAssetBundle(_res.CheckDependencies("ui_main", true));
        var answers = new List<Node?>();

        _res.LoadAsyncPrefab(parent, "ui_main", "mainwnd", answers.Add);
        // The parent goes after the request and before the next frame. The callback must still
        // come, with null, or a waiting caller would never hear back.
        EngineObject.DestroyImmediate(parent);
        ContentFixture.Pump(_host, () => answers.Count > 0);

        Assert.Equal([null], answers);
    }

    [Fact]
    public void A_copy_of_a_node_keeps_the_engine_name_and_is_reset()
    {
        var parent = new Node("parent");
        var original = new Node("item");
        original.Transform.LocalScale = new Vector3(3, 3, 3);

        var copy = _res.LoadGameObjectPrefab(parent, original)!;

        // Templates from packages take the asset's name, but a copy keeps the "(Clone)" ending the
        // engine adds.
        Assert.Equal("item(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Null(_res.LoadGameObjectPrefab(parent, null));
        Assert.Null(_res.LoadGameObjectPrefab(null, original));
    }

    /// <summary>
    /// The ways of making a node that must all end with a reset transform.
    /// </summary>
    public enum Made { BuiltinAtRoot, BuiltinUnderParent, CopyOfNode }

    [Theory]
    [InlineData(Made.BuiltinAtRoot)]
    [InlineData(Made.BuiltinUnderParent)]
    [InlineData(Made.CopyOfNode)]
    public void A_moved_turned_and_scaled_source_gives_a_reset_node(Made made)
    {
        using var builtin = new TempFolder();
        using var builtinRoot = BuiltinResources.Override(builtin.Path);
        // Position, rotation and scale all differ from their reset values, so one that was left
        // alone would show.
        builtin.File("prefabs/turned.prefab", """
            { "format": "moonshell.template", "version": 1, "roots": [ { "name": "turned",
              "transform": { "position": [1, 2, 3], "rotation": [0.2, 0.3, 0.4, 0.8660254], "scale": [2, 3, 4] } } ] }
            """);
        var parent = new Node("parent");
        // A turned parent exposes a child that keeps its world rotation, because its local
        // rotation would then not be the identity.
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var original = new Node("original");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        original.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        original.Transform.LocalScale = new Vector3(2, 3, 4);

        var node = made switch
        {
            Made.BuiltinAtRoot => _res.LoadRootResourcePrefab("prefabs/turned")!,
            Made.BuiltinUnderParent => _res.LoadResourcePrefab(parent, "prefabs/turned")!,
            _ => _res.LoadGameObjectPrefab(parent, original)!,
        };

        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, node.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, node.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Built_in_templates_are_named_after_their_path()
    {
        using var builtin = new TempFolder();
        using var builtinRoot = BuiltinResources.Override(builtin.Path);
        // The authored name differs from the file name, so the assertions show that the last part
        // of the path wins.
        builtin.File("prefabs/popup.prefab", """{ "format": "moonshell.template", "version": 1, "roots": [ { "name": "authored" } ] }""");
        var parent = new Node("parent");

        var root = _res.LoadRootResourcePrefab("prefabs/popup")!;
        var child = _res.LoadResourcePrefab(parent, "prefabs/popup")!;

        Assert.Equal("popup", root.Name);
        Assert.Null(root.Transform.Parent);
        Assert.Equal("popup", child.Name);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // Without a parent the result is null, not a node at the root; LoadRootResourcePrefab is
        // the call for that.
        Assert.Null(_res.LoadResourcePrefab(null, "prefabs/popup"));
        Assert.Null(_res.LoadRootResourcePrefab("prefabs/none"));
    }

    [Fact]
    public void A_server_picture_arrives_as_a_texture_or_null()
    {
        var answers = new List<Engine.Rendering.Texture2D?>();

        _res.LoadServerTexture(ContentRoots.ToFileUrl(ContentFixture.Picture), answers.Add);
        _res.LoadServerTexture(ContentRoots.ToFileUrl(ContentFixture.Picture + ".none"), answers.Add);
        ContentFixture.Pump(_host, () => answers.Count == 2);

        // The two requests may finish in either order, so the answers are told apart by content.
        Assert.Single(answers, t => t is { Width: > 0 });
        Assert.Single(answers, t => t is null);
    }

    [Fact]
    public void The_launch_step_closes_every_package_whatever_its_count_and_reads_the_catalogue_again()
    {
        // ui_main is given two uses, so a launch that merely gave up one would leave it open.
        _res.LoadSyncAssetBundle(["ui_main", "ui_main", "ui_common"]);
        Assert.Contains("allzclua_bare", _res.mABCheck.KnownNames);
        zxversion.lualistjson = JsonMapper.ToObject("[]");

        var launch = _res.StartRoutine(_res.LaunchOne());
        // Checked before a frame is stepped: the packages are closed as soon as the routine
        // starts.
        Assert.Empty(_res.mABLoad.LoadedNames);
        ContentFixture.Pump(_host, () => !launch.IsRunning);

        // The name known from the script list alone is gone, while ui_bag comes back from the
        // built content.
        Assert.DoesNotContain("allzclua_bare", _res.mABCheck.KnownNames);
        Assert.Contains("ui_bag.dat", _res.mABCheck.KnownNames);
    }
}
