/*
 * Checks how NodeTemplate turns node trees into JSON and back into live nodes. Most tests either
 * capture hand-built nodes with FromNodes or parse literal JSON, then instantiate the result and
 * inspect a TemplateHolder, whose fields cover the value and reference types under test. Other
 * tests cover asset references, error messages, scenes and a world reset. The headless host is
 * created before a test body runs, and open packages are unloaded before it is disposed.
 */
using System.Numerics;
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public enum TemplateMode { Off, Slow, Fast }

[Serializable]
public sealed class TemplateOptions
{
    public int Level;
    public string Title = "";
}

/// <summary>
/// Its fields span numbers, text, structs, an enum, node and component references, lists, assets
/// and a nested object, so one round trip exercises them together. Renaming a field breaks the
/// literal JSON in the tests, which addresses fields by name.
/// </summary>
public sealed class TemplateHolder : Behaviour
{
    /// <summary>
    /// Static, so it counts wake-ups across instances and carries over from test to test unless
    /// reset; the test class constructor does that.
    /// </summary>
    public static int Awakened;

    public int Count;
    public float Speed;
    public string? Label;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Rect Area;
    public TemplateMode Mode;
    public Node? Target;
    public TemplateHolder? Peer;
    public Transform? Anchor;
    public List<Node> Items = [];
    public int[] Numbers = [];
    public Texture2D? Icon;
    public Sprite? Picture;
    public TemplateOptions Options = new();
    /// <summary>
    /// A private field joins the template because of SerializeField, while the public Skipped stays
    /// out because of NonSerialized. Secret exposes the private one to the assertions.
    /// </summary>
    [SerializeField] private int _secret;
    [NonSerialized] public int Skipped;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    protected internal override void Awake() => Awakened++;
}

public sealed class TemplateMarker : Component
{
    public string Tag = "";
}

public sealed class NodeTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the wake-up count starts
    /// from zero each time.
    /// </summary>
    public NodeTemplateTests() => TemplateHolder.Awakened = 0;

    public void Dispose()
    {
        // Unloading takes a package out of OpenPackages, so the loop walks a copy rather than a
        // collection that changes under it.
        foreach (var p in Package.OpenPackages.ToArray())
            p.Unload(true);
        _host.Dispose();
    }

    /// <summary>window (layer 5) / list / item, item; window / hidden (inactive); holder on window pointing inside.</summary>
    private static Node BuildWindow()
    {
        var window = new Node("window") { Layer = 5 };
        window.Transform.LocalPosition = new Vector3(1, 2, 3);
        window.Transform.LocalScale = new Vector3(2, 2, 1);
        var list = new Node("list");
        list.Transform.SetParent(window.Transform, false);
        // The two siblings share a name on purpose: a path of names cannot tell them apart, so the
        // written reference to the second must carry an index, "item#1".
        var items = new[] { new Node("item"), new Node("item") };
        foreach (var item in items)
            item.Transform.SetParent(list.Transform, false);
        items[1].AddComponent<TemplateMarker>().Tag = "second";
        var hidden = new Node("hidden");
        hidden.Transform.SetParent(window.Transform, false);
        // Deactivated before the holder is added, so the peer's Awake does not run. The wake-up
        // counts asserted later depend on this order.
        hidden.SetActive(false);
        var peer = hidden.AddComponent<TemplateHolder>();
        peer.Enabled = false;
        peer.Label = "peer";

        // The window is active, so adding this holder wakes it at once and raises Awakened to 1.
        var holder = window.AddComponent<TemplateHolder>();
        holder.Count = 7;
        holder.Speed = 0.1f;
        holder.Label = "窗口";
        holder.Offset = new Vector3(0.5f, -1, 2);
        holder.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        holder.Tint = new Color(1, 0.5f, 0.25f, 0.75f);
        holder.Area = new Rect(1, 2, 3, 4);
        holder.Mode = TemplateMode.Fast;
        // These references point inside the window's own tree, at a node, a component, a transform
        // and a list of nodes. Copies must redirect them to their own counterparts.
        holder.Target = list;
        holder.Peer = peer;
        holder.Anchor = items[1].Transform;
        holder.Items = [items[0], items[1]];
        holder.Numbers = [3, 1, 4];
        holder.Options = new TemplateOptions { Level = 9, Title = "t" };
        holder.Secret = 42;
        // Set to a non-default value so that a copy showing 0 proves the field was left out.
        holder.Skipped = 5;
        return window;
    }

    [Fact]
    public void A_written_template_reads_back_exactly()
    {
        var template = NodeTemplate.FromNodes("window.prefab", BuildWindow());
        var json = template.ToJson();
        // Parsed under another name, yet the JSON must match byte for byte, so the template's name
        // cannot be part of its output.
        var again = NodeTemplate.Parse(json, "again.prefab");
        Assert.Equal(Encoding.UTF8.GetString(json), Encoding.UTF8.GetString(again.ToJson()));
        // Instantiate adds "(Clone)" to the root's name, and reference paths start with that name,
        // so the suffix is removed throughout the text before comparing.
        Assert.Equal(Encoding.UTF8.GetString(json), Encoding.UTF8.GetString(NodeTemplate.Write([again.Instantiate()], "x")).Replace("window(Clone)", "window"));
        Assert.Contains("\"window/list/item#1\"", Encoding.UTF8.GetString(json));
        Assert.Contains("\"窗口\"", Encoding.UTF8.GetString(json));
        Assert.Contains("\"position\": [1, 2, 3]", Encoding.UTF8.GetString(json));
        Assert.DoesNotContain("Skipped", Encoding.UTF8.GetString(json));
    }

    [Fact]
    public void Instances_point_at_their_own_nodes_and_keep_every_field()
    {
        var template = NodeTemplate.FromNodes("window.prefab", BuildWindow());
        Assert.Equal(0, TemplateHolder.Awakened - 1); // only the hand-built original woke; the template's own copy sleeps

        // Two copies are made so the test can show that they do not share nodes.
        var copy = template.Instantiate();
        var other = template.Instantiate();

        Assert.Equal("window(Clone)", copy.Name);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        var holder = copy.GetComponent<TemplateHolder>()!;
        var list = copy.Transform.Find("list")!.Node;
        // Target was set to the original list; in the copy it must be the list found under the
        // copy's own root.
        Assert.Same(list, holder.Target);
        Assert.Same(copy.Transform.Find("hidden")!.Node.GetComponent<TemplateHolder>(), holder.Peer);
        Assert.False(holder.Peer!.Enabled);
        Assert.False(holder.Peer.Node.ActiveSelf);
        // Child 1 is the second of the two items with the same name, so a lookup that stopped at
        // the first match would fail here.
        Assert.Same(list.Transform.GetChild(1), holder.Anchor);
        Assert.Equal([list.Transform.GetChild(0).Node, list.Transform.GetChild(1).Node], holder.Items);
        Assert.Equal("second", list.Transform.GetChild(1).Node.GetComponent<TemplateMarker>()!.Tag);
        Assert.NotSame(holder.Target, other.GetComponent<TemplateHolder>()!.Target);

        Assert.Equal((7, 0.1f, "窗口"), (holder.Count, holder.Speed, holder.Label));
        Assert.Equal(new Vector3(0.5f, -1, 2), holder.Offset);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), holder.Turn);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), holder.Tint);
        Assert.Equal(new Rect(1, 2, 3, 4), holder.Area);
        Assert.Equal(TemplateMode.Fast, holder.Mode);
        Assert.Equal([3, 1, 4], holder.Numbers);
        Assert.Equal((9, "t"), (holder.Options.Level, holder.Options.Title));
        Assert.Equal(42, holder.Secret);
        // The original held 5; the copy has the field's default because the value was never
        // written.
        Assert.Equal(0, holder.Skipped);
        Assert.Equal(1 + 2, TemplateHolder.Awakened); // the original and the two active copies' root holders
    }

    [Fact]
    public void Asset_references_resolve_in_open_packages_and_built_in_resources()
    {
        // The package is named "icons.dat" and the JSON below asks for "icons" and the short asset
        // name "star", so both shortened forms must resolve.
        var icons = Package.OpenMemory(new PackageWriter("icons.dat").Add("Assets/allres/icons/star.png", AssetKind.Texture, TestContent.TwoRowPng).ToArray());
        using var builtin = new TempFolder();
        Directory.CreateDirectory(builtin.File("pics"));
        File.WriteAllBytes(builtin.File("pics/moon.png"), TestContent.TwoRowPng);
        // Declared after the temp folder, so it is disposed first: the override ends before the
        // folder it points to is deleted.
        using var builtinRoot = BuiltinResources.Override(builtin.Path);
        var json = """
            { "format": "moonshell.template", "version": 1, "roots": [ { "name": "w", "components": [
              { "type": "TemplateHolder", "fields": { "Icon": { "package": "icons", "asset": "star" }, "Picture": { "builtin": "pics/moon" } } } ] } ] }
            """;
        var template = NodeTemplate.Parse(Encoding.UTF8.GetBytes(json), "refs.prefab");
        var holder = template.Instantiate().GetComponent<TemplateHolder>()!;
        Assert.Same(icons.LoadAsset<Texture2D>("star"), holder.Icon);
        Assert.Same(BuiltinResources.Load<Sprite>("pics/moon"), holder.Picture);

        // Writing replaces the short names that were read with full ones: "icons" becomes
        // "icons.dat" and "star" becomes its whole asset path. The built-in reference keeps its
        // path without an extension.
        var written = Encoding.UTF8.GetString(NodeTemplate.Write([holder.Node], "out.prefab"));
        Assert.Contains("\"package\": \"icons.dat\"", written);
        Assert.Contains("\"asset\": \"Assets/allres/icons/star.png\"", written);
        Assert.Contains("\"builtin\": \"pics/moon\"", written);
    }

    [Fact]
    public void A_template_in_a_package_finds_its_package_mates_and_a_closed_package_leaves_an_empty_reference()
    {
        // Picture names no package, so it is looked up in the package the template was loaded
        // from. Icon names a package that is not open. The "version" key is left out here and the
        // template must still load.
        var json = """
            { "format": "moonshell.template", "roots": [ { "name": "w", "components": [
              { "type": "TemplateHolder", "fields": { "Picture": { "asset": "star" }, "Icon": { "package": "closed", "asset": "x" } } } ] } ] }
            """;
        // Texture and sprite share one path; the Sprite type of the Picture field decides which of
        // them is used.
        var package = Package.OpenMemory(new PackageWriter("ui.dat")
            .Add("Assets/allres/ui/star.png", AssetKind.Texture, TestContent.TwoRowPng)
            .Add("Assets/allres/ui/star.png", AssetKind.Sprite, new SpriteSettings("Assets/allres/ui/star.png", 0, 0, 4, 2).Encode())
            .Add("Assets/allres/ui/w.prefab", AssetKind.NodeTemplate, Encoding.UTF8.GetBytes(json)).ToArray());
        // Capturing starts before the load so that the message about the closed package is caught
        // whichever step logs it.
        using var log = new LogCapture();
        var holder = package.LoadAsset<NodeTemplate>("w")!.Instantiate().GetComponent<TemplateHolder>()!;
        Assert.Same(package.LoadAsset<Sprite>("star"), holder.Picture);
        // A reference into a closed package is not fatal: the field stays null, the rest of the
        // node is built, and the log names both package and node. Unknown types and fields, by
        // contrast, throw.
        Assert.Null(holder.Icon);
        Assert.Contains(log.Lines, l => l.Message.Contains("\"closed\" is not open") && l.Message.Contains("node \"w\""));
    }

    /// <summary>
    /// Pairs a broken template with a fragment its error must contain. The fragments include the
    /// node path where there is one, such as "w/list" for a nested node. Moonshell.Engine.Core.Node
    /// is a real type but not a component, so it is refused like an unknown name, and the last row
    /// is JSON cut off in the middle.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates() => new()
    {
        { """{ "roots": [ { "name": "w", "children": [ { "name": "list", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""", "node \"w/list\": unknown component type \"NoSuchThing\"" },
        { """{ "roots": [ { "name": "w", "components": [ { "type": "TemplateHolder", "fields": { "Nope": 1 } } ] } ] }""", "node \"w\": TemplateHolder: unknown field \"Nope\"" },
        { """{ "roots": [ { "name": "w", "components": [ { "type": "TemplateHolder", "fields": { "Skipped": 1 } } ] } ] }""", "unknown field \"Skipped\"" },
        { """{ "roots": [ { "name": "w", "components": [ { "type": "TemplateHolder", "fields": { "Count": "many" } } ] } ] }""", "node \"w\": TemplateHolder.Count" },
        { """{ "roots": [ { "name": "w", "components": [ { "type": "TemplateHolder", "fields": { "Target": { "node": "w/gone" } } } ] } ] }""", "no node \"w/gone\"" },
        { """{ "roots": [ { "name": "w", "colour": 1 } ] }""", "node \"w\": unknown key \"colour\"" },
        { """{ "roots": [ { "name": "w", "components": [ { "type": "Moonshell.Engine.Core.Node" } ] } ] }""", "unknown component type" },
        { """{ "nodes": [] }""", "\"roots\" array" },
        { """{ "roots": [ { "name": "w", """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void Broken_templates_are_errors_naming_the_file_and_node(string json, string message)
    {
        // Children under the persistent scene's roots are counted before and after, so nodes that
        // were already there do not disturb the check.
        var before = SceneManager.PersistentScene.Roots.Sum(r => r.Transform.ChildCount);
        var ex = Assert.Throws<ContentFormatException>(() => NodeTemplate.Parse(Encoding.UTF8.GetBytes(json), "ui/broken.prefab"));
        Assert.StartsWith("ui/broken.prefab: ", ex.Message);
        Assert.Contains(message, ex.Message);
        Assert.Equal(before, SceneManager.PersistentScene.Roots.Sum(r => r.Transform.ChildCount)); // nothing half-built is left
    }

    [Fact]
    public void A_template_with_several_roots_is_a_scene()
    {
        var a = new Node("camera");
        var b = new Node("world");
        var marker = b.AddComponent<TemplateMarker>();
        marker.Tag = "w";
        // Passing two nodes gives a template with two roots, which RegisterScene then makes
        // loadable by name.
        var scene = NodeTemplate.FromNodes("level.scene", a, b);
        scene.RegisterScene("level-one");

        var loaded = SceneManager.LoadSceneNow("level-one");

        // Scene roots keep their order and their plain names, unlike Instantiate, which adds
        // "(Clone)".
        Assert.Equal(["camera", "world"], loaded.Roots.Select(r => r.Name));
        Assert.Equal("w", loaded.Roots[1].GetComponent<TemplateMarker>()!.Tag);
        // The hand-built node was also called "world", so this shows that Find returns the loaded
        // one and not b.
        Assert.Same(loaded.Roots[1], Node.Find("world"));
    }

    [Fact]
    public void Templates_survive_a_world_reset()
    {
        var template = NodeTemplate.FromNodes("window.prefab", BuildWindow());
        // The reset comes between capture and use, so the template must still produce a full tree,
        // with its inner references intact, in the new world.
        EngineLoop.Reset();
        var copy = template.Instantiate();
        Assert.Equal("list", copy.GetComponent<TemplateHolder>()!.Target!.Name);
    }
}
