/*
 * Works the tool bar's level, events and background windows by clicks and typing, then checks what
 * reached the level or the scene. The base class supplies a new 10 × 10 level. Fields are found by
 * their path in the node tree and filled through the two Type helpers. The level and events
 * windows share one pattern: the texts stay in the window until btn_yes copies them to the level,
 * so the tests look at the level both after confirming and after a refusal or a close.
 */
using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>The level, events and background windows of the tool bar, through clicks and typing.</summary>
public sealed class LevelWindowsTests() : EditorTest()
{

    private void Type(string path, string text) => Type(_editor.Editor.rootui!, path, text);

    private void Type(Node root, string path, string text)
    {
        // A path that finds nothing throws with the path as its message, so a renamed node is easy
        // to trace.
        Node field = UIController.GetChild(root, path) ?? throw new ArgumentException(path);
        _editor.ReplaceText(field, text);
    }

    [Fact]
    public void The_level_window_renames_resizes_and_refuses_a_bad_centre()
    {
        _editor.ClickUi("up/btns/btn_edit");
        Type("mid/leveledit/wnd/name/input", "第二关");
        Type("mid/leveledit/wnd/width/input", "12");
        Type("mid/leveledit/wnd/id/input", "9");
        // The second part is no number, while the other fields hold valid values.
        Type("mid/leveledit/wnd/point/input", "1.5,x");
        _editor.ClickUi("mid/leveledit/wnd/btn_yes");
        Assert.True(UIController.errorwnd!.ActiveSelf);
        Assert.Equal("中心点设置错误", UIController.GetChild(UIController.errorwnd, "wnd/Text")!.GetComponent<Text>()!.text);
        // The valid new name was not applied either: one bad field stops the whole change, so the
        // level is never half updated.
        Assert.Equal("新建关卡", Level.Name);
        _editor.ClickUi("mid/errorwnd/wnd/btn_yes");

        // Only the centre is typed again; the window stayed open with its other texts, and they
        // are applied now.
        Type("mid/leveledit/wnd/point/input", "1.5,-0.25");
        _editor.ClickUi("mid/leveledit/wnd/btn_yes");
        Assert.False(UIController.leveleidtwnd!.ActiveSelf);
        // The height was not typed and stays 10.
        Assert.Equal(("第二关", 12, 10, 9, new Vector2(1.5f, -0.25f)), (Level.Name, Level.width, Level.hight, Level.ID, Level.pointCenter));
        // A frame has to pass before the tiles of the new size are counted: 12 × 10 = 120.
        _editor.Host.Step();
        Assert.Equal(120, Level.map.Transform.ChildCount);
        Assert.Equal("第二关", UIController.GetChild(UIController.selectLevel, "Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Events_typed_into_the_events_window_become_the_level_events_and_come_back_when_it_reopens()
    {
        _editor.ClickUi("up/btns/btn_insert");
        _editor.ClickUi("mid/insertwnd/wnd/event/btn_add");
        _editor.ClickUi("mid/insertwnd/wnd/event/btn_add");
        List<Node> rows = UIController.GetChildren(UIController.insertwnd, "wnd/sv/v/c");
        Assert.Equal(2, rows.Count);
        // Screen y grows downwards, so the second row stands below the first.
        Assert.True(EditorDriver.CentreOf(rows[1]).Y > EditorDriver.CentreOf(rows[0]).Y);
        Type("mid/insertwnd/wnd/bgm/input", "bgm_boss");
        _editor.Enter(EditorDriver.CentreOf(UIController.GetChild(rows[0], "name")!), "地震");
        _editor.Enter(EditorDriver.CentreOf(UIController.GetChild(rows[0], "waveid")!), "3");
        // The text in this field is no number and is read as 0, without stopping the window from
        // being confirmed.
        _editor.Enter(EditorDriver.CentreOf(UIController.GetChild(rows[1], "wait")!), "x");
        _editor.ClickUi("mid/insertwnd/wnd/btn_yes");

        Assert.Equal("bgm_boss", Level.BGM);
        // The tuples are name, waveIdx and eventTime. Fields left empty give an empty name and 0,
        // and such an event is still kept.
        Assert.Equal([("地震", 3, 0), ("", 0, 0)], Level.events.Select(e => (e.name, e.waveIdx, e.eventTime)));

        _editor.ClickUi("up/btns/btn_insert");
        // The rows are looked up again after the window reopens, so that the test reads the nodes
        // now on show and not the earlier ones.
        rows = UIController.GetChildren(UIController.insertwnd, "wnd/sv/v/c");
        Assert.Equal("地震", UIController.GetInputText(rows[0], "name"));
        _editor.ClickUi("mid/insertwnd/wnd/event/btn_delete");
        _editor.ClickUi("mid/insertwnd/wnd/btn_close");
        // The delete was made in the window only, and btn_close leaves without confirming, so the
        // level still has both events.
        Assert.Equal(2, Level.events.Count);
    }

    [Fact]
    public void A_picture_chosen_in_the_chooser_becomes_the_background()
    {
        string picture = Path.Combine(RepositoryContent.Folder("game/Raw"), "bg_logo.png");
        _editor.ClickUi("up/btn_bg");
        FileChooserWindow chooser = Assert.IsType<FileChooserWindow>(FileChooserWindow.Current);
        Type(chooser.Node, "wnd/path", picture);
        // Typing the path of an existing file answers and closes the chooser, without a click on
        // OK.
        Assert.Null(FileChooserWindow.Current);
        // The picture decodes off the main thread; frames run until it has been handed over.
        for (int i = 0; i < 5000 && !_editor.Editor.rootPlane!.ActiveSelf; i++)
        {
            // The frames let the main thread take over the finished picture and the sleep gives
            // the decoder time. After 5000 frames the loop gives up, and the asserts below then
            // fail.
            _editor.Host.Step();
            Thread.Sleep(1);
        }

        Node plane = _editor.Editor.rootPlane!.Transform.Find("Plane")!.Node;
        Texture2D texture = plane.GetComponent<MeshRenderer>()!.Material!.GetTexture("_MainTex")!;
        // The parent of the plane is scaled by the picture's size in pixels, which keeps its
        // proportions.
        Assert.Equal(new Vector3(texture.Width, 1, texture.Height), _editor.Editor.rootPlane.Transform.LocalScale);
        // The background toggle is switched on along with the picture, so the tool bar agrees with
        // the scene.
        Assert.True(UIController.GetChild(_editor.Editor.rootui, "up/tog")!.GetComponent<Toggle>()!.isOn);
    }
}
