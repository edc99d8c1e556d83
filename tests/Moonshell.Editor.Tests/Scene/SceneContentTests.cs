/*
 * Checks the stored scene content against what the editor's code expects of it. A table of node
 * paths is crossed with both scenes, and each row loads its scene in a headless host and looks for
 * one node and, where given, its component. Two further tests check how the roguelike scene is put
 * together from templates and how a broken template is reported. Every scene test creates the host
 * first, then registers the scenes, then loads one.
 */
using Moonshell.Editor.Panels;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Both editor scenes as read from the editor's content folder: every node the controllers look up is there.</summary>
public sealed class SceneContentTests
{
    /// <summary>Node paths below the world root ("w") or the UI root ("u"), with a component each must carry (or none).</summary>
    private static readonly (string Root, string Path, Type? Component)[] Nodes =
    [
        ("w", "cell", typeof(BoxCollider)),
        ("w", "map", null),
        ("w", "rootcamera", null),
        ("w", "rootcamera/mapcamera", typeof(Camera)),
        ("w", "rootselect", null),
        ("w", "rootselect/select", null),
        ("w", "monpoint", typeof(BoxCollider)),
        ("w", "note", typeof(MeshRenderer)),
        ("w", "obs", typeof(MeshRenderer)),
        ("w", "background", null),
        ("w", "background/Plane", typeof(MeshRenderer)),
        ("w", "path", null),
        ("w", "pathpoint", typeof(BoxCollider)),
        ("w", "line", typeof(MeshRenderer)),
        ("w", "roothero", null),
        ("w", "herocell/quad3", typeof(MeshRenderer)),
        ("u", "up/btns/btn_file", typeof(Button)),
        ("u", "up/btns/btn_edit", typeof(Button)),
        ("u", "up/btns/btn_insert", typeof(Button)),
        ("u", "up/btn_bg", typeof(Button)),
        ("u", "up/tog", typeof(Toggle)),
        ("u", "up/btn_create", typeof(Button)),
        ("u", "up/btn_path", typeof(Button)),
        ("u", "up/btn_addpath", typeof(Button)),
        ("u", "up/title", typeof(Text)),
        ("u", "down/btn_reset", typeof(Button)),
        ("u", "down/addlevel", typeof(Button)),
        ("u", "down/slider", typeof(Slider)),
        ("u", "down/sv/v/c", null),
        ("u", "down/levelitem", typeof(Button)),
        ("u", "down/status", typeof(Text)),
        ("u", "left/btn_floder", typeof(Button)),
        ("u", "left/btn_ref", typeof(Button)),
        ("u", "left/UITree/Viewport/Content", null),
        ("u", "left/level/heronum/input", typeof(InputField)),
        ("u", "left/level/recomce/input", typeof(InputField)),
        ("u", "left/level/herotypes/5", typeof(Moonshell.Ui.Controls.ButtonEx)),
        ("u", "left/level/show", typeof(Toggle)),
        ("u", "mid/filewnd/wnd/4", typeof(Button)),
        ("u", "mid/leveledit/wnd/maprotate/input", typeof(InputField)),
        ("u", "mid/leveledit/wnd/btn_yes", typeof(Button)),
        ("u", "mid/errorwnd/wnd/Text", typeof(Text)),
        ("u", "mid/inputwnd/wnd/input", typeof(InputField)),
        ("u", "mid/insertwnd/wnd/bgm/input", typeof(InputField)),
        ("u", "mid/insertwnd/wnd/sv/v/item/start", typeof(Dropdown)),
        ("u", "mid/copywnd/wnd/paste", typeof(Button)),
        ("u", "mid/pathwnd/wnd/btn_edit", typeof(Button)),
        ("u", "mid/pathwnd/wnd/sv/v/Toggle", typeof(Toggle)),
        ("u", "right/sv/v/c/btn_bind", typeof(Button)),
        ("u", "right/sv/v/c/note/drop", typeof(Dropdown)),
        ("u", "right/sv/v/c/celltype/drop", typeof(Dropdown)),
        ("u", "right/sv/v/c/cellparam/none/herotype/6", typeof(Toggle)),
        ("u", "right/sv/v/c/cellparam/none/slow/input", typeof(InputField)),
        ("u", "right/sv/v/c/cellparam/obstacle/crosstype/3", typeof(Toggle)),
        ("u", "right/sv/v/c/cellparam/obstacle/hurttype/ref/input", typeof(InputField)),
        ("u", "right/sv/v/c/cellparam/obj/stateprefab/param/param3/input", typeof(InputField)),
        ("u", "right/sv/v/c/cellparam/obj/sv/v/c", null),
        ("u", "right/sv/v/c/colortog", typeof(Toggle)),
        ("u", "right/sv/v/c/coloregg/wait/input", typeof(InputField)),
        ("u", "right/sv/v/c/monup/btn_copy", typeof(Button)),
        ("u", "right/sv/v/c/addwave/btn_add", typeof(Button)),
        ("u", "right/sv/v/wave/param/sv/v/c/addmonster/btn_add", typeof(Button)),
        ("u", "right/sv/v/monster/param/intval/input", typeof(InputField)),
    ];

    /// <summary>
    /// Turns each table entry into one case per scene by replacing "w" or "u" with that scene's
    /// root name. For example ("w", "cell", BoxCollider) gives one row under "mapworld" and another
    /// under "roguelikeuimapworld". A new entry must therefore exist in both scenes.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases()
    {
        // Rows hold only strings, with the component as its full type name, and an entry without a
        // component gives an empty string that the test skips.
        var data = new TheoryData<string, string, string, string>();
        (string Scene, string World, string Ui)[] scenes = [(EditorScene.Name, "mapworld", "mainui"), (EditorScene.RogueName, "roguelikeuimapworld", "roguelikeui")];
        foreach (var (scene, world, ui) in scenes)
            foreach (var (root, path, component) in Nodes)
                data.Add(scene, root == "w" ? world : ui, path, component?.FullName ?? "");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scene_from_the_content_folder_holds_the_node(string scene, string root, string path, string component)
    {
        // The host is created per case and disposed at its end, so nodes of one scene are not
        // looked up in the next case.
        using var host = new HeadlessHost(1280, 720);
        EditorScene.Register();
        SceneManager.LoadSceneNow(scene);

        // IsType also fails on null, so this line is the check that the node exists.
        Node found = Assert.IsType<Node>(UIController.GetChild(Node.Find(root), path));
        // Compares the full name of the runtime type, so a component of a derived type does not
        // satisfy the entry.
        if (component.Length > 0)
            Assert.Contains(found.Components, c => c.GetType().FullName == component);
    }

    /// <summary>
    /// Looks at the stored templates first and then at the running scene. The shared world and UI
    /// templates have one root each, while the roguelike file brings only its event system and its
    /// controller node.
    /// </summary>
    [Fact]
    public void Each_scene_is_its_templates_and_scene_file_and_its_own_controller_runs_it()
    {
        using var host = new HeadlessHost(1280, 720);
        EditorScene.Register();
        Assert.Equal(["mapworld"], EditorScene.Template(EditorScene.WorldTemplate).RootNames);
        Assert.Equal(["mainui"], EditorScene.Template(EditorScene.UiTemplate).RootNames);
        Assert.Equal(["EventSystem", "RougeEditStart"], EditorScene.Template(EditorScene.RogueName).RootNames);

        SceneManager.LoadSceneNow(EditorScene.RogueName);
        // The controller gets two frames to run before its instance and the fields it fills are
        // read.
        host.StepFrames(2);
        // IsType wants the exact type, so the plain EditStart controller would fail here even
        // though it fits the variable.
        EditStart editor = Assert.IsType<RougeEditStart>(EditStart.mIns);
        Assert.Equal("roguelikeuimapworld", editor.rootworld!.Name);
        Assert.Equal("roguelikeui", editor.rootui!.Name);
        Assert.NotNull(editor.battleCamera);
        // The world template's root is called "mapworld", but in this scene it goes by the
        // roguelike name; finding the old name would mean a second or unrenamed world.
        Assert.Null(Node.Find("mapworld"));
        // The tile template's material is the content folder's own, named as it is stored.
        Material tile = editor.hexobj!.GetComponent<MeshRenderer>()!.Material!;
        // The origin is compared, not the look: a material built in code or loaded under another
        // path would fail even if it drew the same.
        Assert.Equal(new AssetReference(null, "materials/tile", null), AssetReference.OriginOf(tile));
    }

    /// <summary>
    /// Whoever repairs a template by hand needs both the file and the place inside it, so the
    /// message must carry the two.
    /// </summary>
    [Fact]
    public void A_damaged_template_is_refused_with_its_file_and_node()
    {
        using var folder = new TempFolder();
        // The file name is the template name plus ".prefab", which lets LoadTemplate("mapworld")
        // find it in the folder.
        string file = Path.Combine(folder.Path, "mapworld.prefab");
        // Only the component type is unknown. It sits on a child, so the reported place has to be
        // the path "mapworld/cell" and not just the root's name.
        File.WriteAllText(file, """{ "format": "moonshell.template", "version": 1, "roots": [ { "name": "mapworld", "children": [ { "name": "cell", "components": [ { "type": "NoSuchPart" } ] } ] } ] }""");
        var ex = Assert.Throws<ContentFormatException>(() => new AssetFolder(folder.Path).LoadTemplate("mapworld"));
        Assert.Contains(file, ex.Message);
        Assert.Contains("mapworld/cell", ex.Message);
    }
}
