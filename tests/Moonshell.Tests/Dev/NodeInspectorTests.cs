/*
 * Checks the node inspector on a small window built from a template under a canvas: its tree,
 * field list, outline and in-place edits. The constructor instantiates the window and steps the
 * headless host once, so layout exists before a test begins. OpenInspector installs the
 * development tools, steps, and taps F11; tests then select a node and read Rows, Fields and the
 * text properties. Edits go either straight through Edit with a field index or through keys, and
 * are verified on the live components or in the draw lists of the next frame.
 */
using System.Text;
using Moonshell.Dev;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Dev;

public sealed class NodeInspectorTests : IDisposable
{
    /// <summary>
    /// A 400 by 120 window centred on its parent, with a label stretched over it and a 120 by 40
    /// image. The tests rely on these names, sizes and colours, so a change here changes their
    /// expected values.
    /// </summary>
    private const string Template = """
        { "format": "moonshell.template", "version": 1,
          "roots": [ { "name": "tipwnd", "layer": 5,
                       "transform": { "type": "RectTransform",
                                      "fields": { "m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_Pivot": [0.5, 0.5], "m_SizeDelta": [400, 120] } },
                       "components": [ { "type": "Image", "fields": { "m_Color": [0.1, 0.1, 0.2, 1] } } ],
                       "children": [
                         { "name": "label", "layer": 5,
                           "transform": { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
                           "components": [ { "type": "Text", "fields": { "m_Text": "你好", "m_FontSize": 30 } } ] },
                         { "name": "ok", "layer": 5,
                           "transform": { "type": "RectTransform", "fields": { "m_SizeDelta": [120, 40] } },
                           "components": [ { "type": "Image" } ] } ] } ] }
        """;

    private readonly HeadlessHost _host = new();
    private readonly Node _window;

    public NodeInspectorTests()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _window = NodeTemplate.Parse(Encoding.UTF8.GetBytes(Template), "tipwnd.prefab").Instantiate(canvas.Transform);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Tap(KeyCode key)
    {
        _host.Input.KeyTap(key);
        _host.Step();
    }

    private NodeInspector OpenInspector()
    {
        var inspector = DevTools.Install().Node.GetComponent<NodeInspector>()!;
        _host.Step();
        Tap(KeyCode.F11);
        Assert.True(inspector.IsOpen);
        return inspector;
    }

    /// <summary>
    /// Matches the short type name of the component and the saved field name. Single throws when
    /// there is no match or more than one, so the lookup is itself a check.
    /// </summary>
    private static InspectorField Field(NodeInspector inspector, string component, string name) =>
        inspector.Fields.Single(f => f.Component.GetType().Name == component && f.Name == name);

    [Fact]
    public void The_tree_lists_the_template_nodes_and_not_the_tools_themselves()
    {
        var inspector = OpenInspector();

        var rows = inspector.Rows.Select(r => (r.Node.Name, r.Depth)).ToList();
        // Instantiating adds "(Clone)" to the root's name. Rows run parent first: Canvas at depth
        // 0, the window at 1, then its two children at 2 in template order. The check that the
        // index is above 0 also guards rows[at - 1].
        var at = rows.IndexOf(("tipwnd(Clone)", 1));
        Assert.True(at > 0, string.Join(", ", rows));
        Assert.Equal(("Canvas", 0), rows[at - 1]);
        Assert.Equal([("label", 2), ("ok", 2)], rows.Skip(at + 1).Take(2));
        Assert.DoesNotContain(rows, r => r.Name == DevTools.NodeName);
        Assert.Contains("tipwnd(Clone)", inspector.TreeText);
    }

    [Fact]
    public void The_selected_node_shows_its_components_saved_fields_and_an_outline()
    {
        var inspector = OpenInspector();

        inspector.Select(_window);
        _host.Step();

        Assert.Contains(inspector.Fields, f => f.Component is RectTransform && f.Name == "m_SizeDelta");
        Assert.Equal("0.1 0.1 0.2 1", Field(inspector, "Image", "m_Color").Text);
        Assert.Contains("m_Color = 0.1 0.1 0.2 1", inspector.FieldText);
        // Centring leaves 440 on the left and right and 300 above and below: 440 + 400 + 440 =
        // 1280 and 300 + 120 + 300 = 720.
        Assert.Equal(new Rect(440, 300, 400, 120), inspector.OutlineRect);
    }

    [Fact]
    public void Numbers_colours_and_toggles_are_edited_in_place()
    {
        var inspector = OpenInspector();
        var label = _window.Transform.Find("label")!.Node;

        inspector.Select(_window);
        // Edit takes a position in Fields, so the field is looked up again for each call, against
        // the node selected at that moment.
        Assert.True(inspector.Edit(inspector.Fields.ToList().IndexOf(Field(inspector, "Image", "m_Color")), "1 0 0 1"));
        Assert.Equal(new Color(1, 0, 0, 1), _window.GetComponent<Image>()!.color);
        // Text that cannot be read as a colour makes Edit return false, and the reason appears in
        // the field text.
        Assert.False(inspector.Edit(inspector.Fields.ToList().IndexOf(Field(inspector, "Image", "m_Color")), "red"));
        Assert.Contains("is not a colour", inspector.FieldText);

        inspector.Select(label);
        Assert.True(inspector.Edit(inspector.Fields.ToList().IndexOf(Field(inspector, "Text", "m_FontSize")), "40"));
        Assert.Equal(40, label.GetComponent<Text>()!.fontSize);

        // By the keys: Tab to the fields, down to the toggle, Space flips it.
        var toggle = inspector.Fields.ToList().IndexOf(Field(inspector, "Text", "m_RaycastTarget"));
        Tap(KeyCode.Tab);
        // The field cursor starts at the first row, so as many Down taps as the toggle's index
        // land exactly on it.
        for (var i = 0; i < toggle; i++) Tap(KeyCode.DownArrow);
        Assert.Equal(toggle, inspector.FieldIndex);
        var before = label.GetComponent<Text>()!.raycastTarget;
        Tap(KeyCode.Space);
        Assert.Equal(!before, label.GetComponent<Text>()!.raycastTarget);

        // Enter starts an edit with the value; typed text replaces it on the next Enter.
        var sizeField = Field(inspector, "Text", "m_FontSize");
        var sizeIndex = inspector.Fields.ToList().IndexOf(sizeField);
        // Walks from the toggle to the font size one row at a time. Math.Sign gives the direction,
        // so the loop works whichever field is listed first.
        for (var i = toggle; i != sizeIndex; i += Math.Sign(sizeIndex - toggle)) Tap(sizeIndex > toggle ? KeyCode.DownArrow : KeyCode.UpArrow);
        Tap(KeyCode.Return);
        // Ten taps are more than the two characters of "40", so the edit line is empty before the
        // new value is typed.
        for (var i = 0; i < 10; i++) Tap(KeyCode.Backspace);
        _host.Input.Type("2");
        _host.Step();
        Tap(KeyCode.Return);
        // The field object was fetched before the edit and still reports the new value, so its
        // text follows the component.
        Assert.Equal("2", sizeField.Text);
        Assert.Equal(2, label.GetComponent<Text>()!.fontSize);
    }

    [Theory]
    [InlineData("RectMask2D", "m_Padding", "30 0 0 0")]
    [InlineData("CanvasGroup", "m_Alpha", "0.5")]
    [InlineData("Mask", "m_ShowMaskGraphic", "false")]
    [InlineData("Canvas", "m_OverrideSorting", "true")]
    public void An_edit_of_a_clip_a_group_a_mask_or_a_nested_canvas_is_drawn_the_next_frame(string component, string field, string value)
    {
        var panel = new Node("panel");
        panel.AddComponent<RectTransform>().SetParent(_window.Transform.Parent, false);
        panel.AddComponent<Image>();
        panel.AddComponent<Mask>();
        panel.AddComponent<RectMask2D>();
        panel.AddComponent<CanvasGroup>();
        if (component == "Canvas") panel.AddComponent<Canvas>();
        var inner = new Node("inner");
        inner.AddComponent<RectTransform>().SetParent(panel.Transform, false);
        inner.AddComponent<Image>();
        var inspector = OpenInspector();
        inspector.Select(panel);
        // The baseline is taken after two frames with the inspector open, so opening and selecting
        // are not mistaken for the effect of the edit. After the edit just one frame is allowed.
        _host.StepFrames(2);
        var before = Drawn();

        Assert.True(inspector.Edit(inspector.Fields.ToList().IndexOf(Field(inspector, component, field)), value));
        _host.Step();

        var after = Drawn();
        // A difference in vertices, indices or commands is enough; the test fails only when all
        // three are identical.
        Assert.False(before.V.SequenceEqual(after.V) && before.I.SequenceEqual(after.I) && before.C.SequenceEqual(after.C),
            $"the edit of {component}.{field} was not drawn");
    }

    /// <summary>
    /// Copies the canvas's draw list into arrays, which keeps the "before" snapshot fixed while the
    /// next frame is drawn.
    /// </summary>
    private static (DrawVertex[] V, int[] I, DrawCommand[] C) Drawn()
    {
        var list = RenderQueue.Frame.Lists.Single(l => l.Name == "Canvas");
        return (list.Vertices.ToArray(), list.Indices.ToArray(), list.Commands.ToArray());
    }

    /// <summary>
    /// Without DevTools.Install neither the F11 key nor a direct Open() may open the inspector,
    /// even though the component exists on a node.
    /// </summary>
    [Fact]
    public void Without_a_development_run_the_inspector_stays_shut()
    {
        var inspector = new Node("inspector").AddComponent<NodeInspector>();
        _host.Step();

        Tap(KeyCode.F11);

        Assert.False(inspector.IsOpen);
        Assert.False(inspector.Open());
    }
}
