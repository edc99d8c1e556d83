/*
 * Drives a text input field through Lua calls and checks the engine objects behind it. The
 * constructor builds a canvas holding a box with an image, a label and a placeholder, puts the
 * input field on the box and registers the canvas under the Lua name that scripts use to reach it.
 * Tests then either run script calls and read the field, or simulate clicks and keys and read back
 * Lua globals filled by bound functions. The length tests depend on a counting component that one
 * test adds to the field's node and the other leaves out.
 */
using System.Numerics;
using System.Text;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>A length limit as the node API sees one: wide characters count two.</summary>
public sealed class CountingLengthLimit : Component, IInputLengthLimit
{
    /// <summary>
    /// Each UTF-16 unit counts its UTF-8 byte length capped at 2, so ASCII counts 1 and everything
    /// else 2: "中文ab" gives 2 + 2 + 1 + 1 = 6. A surrogate pair is measured as two separate units
    /// and counts 4.
    /// </summary>
    public int CountLength(string text) => text.Sum(c => Math.Min(2, Encoding.UTF8.GetByteCount([c])));

    public Action? overLengthEvent { get; set; }
}

/// <summary>zinputfield from Lua: text and placeholder, edits typed for real reaching the bound functions, the length limit.</summary>
public sealed class InputFieldApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly InputField _field;
    private readonly Text _tip;

    public InputFieldApiTests()
    {
        var canvas = ApiFixture.InteractiveCanvas();
        var box = ApiFixture.UiNode("name", canvas, 300, 40);
        box.Node.AddComponent<Image>();
        var label = ApiFixture.UiNode("Text", box, 290, 30).Node.AddComponent<Text>();
        _tip = ApiFixture.UiNode("Placeholder", box, 290, 30).Node.AddComponent<Text>();
        // Keeps the placeholder, which lies over the box, from catching the clicks meant for the
        // input field.
        _tip.raycastTarget = false;
        _field = box.Node.AddComponent<InputField>();
        _field.textComponent = label;
        _field.placeholder = _tip;
        _api.Name(canvas.Node, "canvas");
        _api.Host.Step();
    }

    public void Dispose() => _api.Dispose();

    [Fact]
    public void Text_and_placeholder_are_read_and_written()
    {
        _api.Run("""
            zinputfield.settext(canvas, 'name', '张三')
            zinputfield.settip(canvas, 'name', 'Your name')
            """);

        Assert.Equal("张三", _api.Eval("zinputfield.gettext(canvas, 'name')"));
        Assert.Equal("Your name", _api.Eval("zinputfield.gettip(canvas, 'name')"));
        Assert.Equal("Your name", _tip.text);
    }

    [Fact]
    public void A_placeholder_that_is_no_text_and_a_missing_field_read_as_empty()
    {
        // The box's Image is a valid graphic but holds no string, so gettip has nothing to read
        // and returns the empty string.
        _field.placeholder = _field.GetComponent<Image>();

        Assert.Equal("", _api.Eval("zinputfield.gettip(canvas, 'name')"));
        Assert.Equal("", _api.Eval("zinputfield.gettext(canvas, 'nowhere')"));
        Assert.Equal(0L, _api.Eval("zinputfield.getlength(canvas, 'nowhere')"));
    }

    [Fact]
    public void Typing_reaches_the_change_function_and_return_the_end_of_edit_function()
    {
        _api.Run("""
            changes, ended = {}, {}
            zinputfield.dochangeclick(canvas, 'name', function(text) changes[#changes + 1] = text end)
            zinputfield.docendclick(canvas, 'name', function(text) ended[#ended + 1] = text end)
            """);

        _api.Click(Vector2.Zero);
        _api.Type("hi");
        _api.Tap(KeyCode.Return);

        // Only the last change is compared, so the test doesn't depend on how many change calls
        // two typed characters cause. The end of the edit must be reported exactly once.
        Assert.Equal("hi", _api.Eval("changes[#changes]"));
        Assert.Equal(1L, _api.Eval("#ended"));
        Assert.Equal("hi", _api.Eval("ended[1]"));
    }

    [Fact]
    public void Binding_again_replaces_every_listener_and_none_unbinds()
    {
        var host = new List<string>();
        _field.onEndEdit.AddListener(host.Add);
        _api.Run("""
            first, second = 0, 0
            zinputfield.docendclick(canvas, 'name', function() first = first + 1 end)
            zinputfield.docendclick(canvas, 'name', function() second = second + 1 end)
            """);

        // Raising the event directly skips focus and typing. Only the second Lua function may run:
        // binding removes the first one and also the listener added from C#, which is why the host
        // list stays empty.
        _field.onEndEdit.Invoke("x");
        Assert.Equal((0L, 1L), ((long)_api.Eval("first")!, (long)_api.Eval("second")!));
        Assert.Empty(host);

        _api.Run("zinputfield.docendclick(canvas, 'name', nil)");
        Assert.Equal(0, _field.onEndEdit.ListenerCount);
    }

    [Fact]
    public void A_field_that_does_not_accept_input_is_not_focused_by_a_click()
    {
        _api.Run("zinputfield.setinteractable(canvas, 'name', false)");

        _api.Click(Vector2.Zero);

        Assert.False(_field.interactable);
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void The_length_limit_counts_the_text_and_reports_over_length_to_the_script()
    {
        var limit = _field.Node.AddComponent<CountingLengthLimit>();
        _api.Run("""
            over = 0
            zinputfield.settext(canvas, 'name', '中文ab')
            zinputfield.setinputoverlength(canvas, 'name', function() over = over + 1 end)
            """);

        Assert.Equal(6L, _api.Eval("zinputfield.getlength(canvas, 'name')"));
        // The test raises the event itself, standing in for a component that detects an overlong
        // text. Passing nil afterwards must leave the delegate null, not an empty function.
        limit.overLengthEvent!.Invoke();
        Assert.Equal(1L, _api.Eval("over"));

        _api.Run("zinputfield.setinputoverlength(canvas, 'name', nil)");
        Assert.Null(limit.overLengthEvent);
    }

    [Fact]
    public void Without_a_length_limit_the_length_is_zero()
    {
        _api.Run("zinputfield.settext(canvas, 'name', 'abc')");

        Assert.Equal(0L, _api.Eval("zinputfield.getlength(canvas, 'name')"));
    }
}
