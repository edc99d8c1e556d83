/*
 * Runs short Lua scripts on live UI nodes and checks the outcome in C#, or reads script results
 * back through Eval. The constructor registers the bindings, builds a label with a child text, and
 * stores the id of the canvas node in the Lua global root. Script calls find their component from
 * such an id and a path below it. Most changes can be checked straight after the call; fixing a
 * text is the exception, as its answer needs a host step.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;
using Moonshell.Ui.Animation;
using Moonshell.Ui.RichText;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui;

/// <summary>utext, zimageanimation and uhollowoutmask as scripts call them, in a real Lua environment.</summary>
public sealed class UiScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly Canvas _canvas = UiScene.Canvas();
    private readonly TextEx _label;

    public UiScriptTests()
    {
        // A second set of bindings goes into the same environment. Both classes are called
        // ScriptBindings, so the full names are needed to tell them apart.
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        GameNode.Launch();
        _label = UiScene.Add<TextEx>(_canvas.Transform, "Label", Vector2.Zero, new Vector2(300, 60));
        // The child gives the label a second text below it, which the tests of listing, clearing
        // and greying count on.
        UiScene.Add<TextEx>(_label.Transform, "Sub", Vector2.Zero, new Vector2(300, 60)).text = "below";
        // A global outlives the script that sets it, so later Run and Eval calls can use root.
        _lua.Run($"root = {GameNode.CheckId(_canvas.Node)}");
    }

    public void Dispose()
    {
        // Torn down in the reverse of the order of creation, so the Lua environment goes while the
        // host still exists.
        _lua.Dispose();
        _host.Dispose();
    }

    private object? Eval(string expression) => _lua.Eval(expression);

    [Fact]
    public void Texts_are_set_read_sized_and_coloured_by_node_id_and_path()
    {
        _lua.Run("""
            utext.settext(root, "Label", "Hello")
            utext.setsize(root, "Label", 26)
            utext.setcolor(root, "Label", 255, 0, 51, 255)
            """);
        Assert.Equal("Hello", _label.text);
        Assert.Equal("Hello", Eval("utext.gettext(root, 'Label')"));
        // Whole numbers come back from Lua as long, hence the L; fractional ones arrive as double.
        Assert.Equal(26L, Eval("utext.getsize(root, 'Label')"));
        // Scripts give channels from 0 to 255, so 51 becomes 0.2. Comparing as 32-bit colours
        // ignores small rounding differences.
        Assert.Equal(new Color(1, 0, 0.2f, 1).ToColor32(), _label.color.ToColor32());
        Assert.Same(_label, Eval("utext.getcomponent(root, 'Label')"));

        _lua.Run("utext.setcommoncolor(root, 'Label', 8)");
        Assert.Equal(new Color32(206, 47, 47, 255), _label.color.ToColor32());
    }

    [Fact]
    public void The_preferred_size_comes_back_as_two_extra_results()
    {
        _label.text = "Moonshell";
        // The call's two results are kept in globals because Eval is used to fetch one value at a
        // time.
        _lua.Run("w, h = utext.getrectxy(root, 'Label', 0, 0)");
        Assert.Equal((double)_label.preferredWidth, Assert.IsType<double>(Eval("w")), 3);
        Assert.Equal((double)_label.preferredHeight, Assert.IsType<double>(Eval("h")), 3);
        // Without this, the two comparisons above would also pass if both sides were zero.
        Assert.True(_label.preferredWidth > 0);
    }

    [Fact]
    public void A_missing_node_or_text_gives_neutral_answers_and_changes_nothing()
    {
        Assert.Equal("", Eval("utext.gettext(root, 'Nowhere')"));
        Assert.Equal(0L, Eval("utext.getrealsize(999, nil)"));
        // A nil path means the node itself. Here that is the canvas, which carries no text, so the
        // lookup gives nil.
        Assert.Null(Eval("utext.getcomponent(root, nil)"));
        _lua.Run("utext.settext(root, nil, 'x'); utext.setgrey(0, nil, true)");
        Assert.Equal(0L, Eval("#utext.getcomponentsinchildren(999, nil)"));
        // A missing node or text must not surface as a script error either, so the fixture's error
        // list has to stay empty.
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void Fixing_a_text_waits_one_frame_then_keeps_the_fitted_size_and_answers_with_the_wrapped_text()
    {
        // A width of 90 forces the three words onto separate lines, and a height of 400 leaves
        // best fit free to reach its maximum of 20.
        _label.rectTransform.sizeDelta = new Vector2(90, 400);
        _label.fontSize = 14;
        _label.resizeTextForBestFit = true;
        _label.resizeTextMinSize = 10;
        _label.resizeTextMaxSize = 20;
        _lua.Run("""
            answer = nil
            utext.dofixtext(root, "Label", "alpha beta gamma", function(t) answer = t end)
            """);
        // The callback must not run inside the call itself; the answer is still nil until the host
        // has stepped.
        Assert.Null(Eval("answer"));
        _host.Step();
        Assert.Equal("alpha \nbeta \ngamma", Eval("answer"));
        // Best fit is switched off and the size it found replaces the 14 set before, so the text
        // keeps that size from now on.
        Assert.False(_label.resizeTextForBestFit);
        Assert.Equal(20, _label.fontSize);
        Assert.Equal(20L, Eval("utext.getrealsize(root, 'Label')"));
    }

    [Fact]
    public void Children_are_listed_cleared_and_greyed_together()
    {
        _label.text = "top";
        // The search includes the starting node, so the label and its child make two.
        Assert.Equal(2L, Eval("#utext.getcomponentsinchildren(root, 'Label')"));
        _lua.Run("utext.clearchildren(root, 'Label')");
        Assert.All(_label.Node.GetComponentsInChildren<TextEx>(), t => Assert.Equal("", t.text));

        // Without the grey material's package the texts keep (or go back to) the default material.
        _label.material = new Material(Shader.Find(Shader.DefaultUi));
        // The label was just given a material of its own, so the check shows it returning to the
        // default, while the child simply keeps it.
        _lua.Run("znode.setchildrengrey(root, 'Label', true)");
        Assert.All(_label.Node.GetComponentsInChildren<TextEx>(), t => Assert.Same(Graphic.defaultGraphicMaterial, t.material));
    }

    [Fact]
    public void Frame_animations_are_switched_tinted_and_greyed_by_node_id()
    {
        var anim = UiScene.Add<ImageAnimation>(_canvas.Transform, "Anim", Vector2.Zero, new Vector2(10, 10));
        // The grey factor and the tint are read back as shader properties, so the animation needs
        // a material to hold them.
        anim.material = new Material(Shader.Find(Shader.DefaultUi));
        _lua.Run("""
            zimageanimation.setenable(root, "Anim", false)
            zimageanimation.setcolor(root, "Anim", 0, 255, 0, 255)
            zimageanimation.setalpha(root, "Anim", 51)
            zimageanimation.setgreyval(root, "Anim", 1.7)
            """);
        Assert.False(anim.Enabled);
        // The later call for alpha replaces only that channel, and the green set before it stays.
        Assert.Equal(new Color32(0, 255, 0, 51), anim.color.ToColor32());
        // Grey values are limited to the range from 0 to 1, so 1.7 ends as 1 and the -2 below as
        // 0.
        Assert.Equal(1, anim.material!.GetFloat("_GreyFactor"));
        _lua.Run("zimageanimation.setgreyval(root, 'Anim', -2)");
        Assert.Equal(0, anim.material.GetFloat("_GreyFactor"));
        // Not a number: no grey, as the image's grey value has it.
        _lua.Run("zimageanimation.setgreyval(root, 'Anim', 1) zimageanimation.setgreyval(root, 'Anim', 0/0)");
        // In Lua 0/0 is NaN, which compares false with every number and so could slip past a
        // simple range check. Grey is set to 1 just before, so the 0 read here is a real change.
        Assert.Equal(0, anim.material.GetFloat("_GreyFactor"));
        _lua.Run("zimageanimation.setmaterialcolor(root, 'Anim', '_TintColor', 255, 0, 0, 255)");
        Assert.Equal(new Color(1, 0, 0, 1).ToColor32(), anim.material.GetColor("_TintColor").ToColor32());
        Assert.Equal(1L, Eval("#zimageanimation.getcomponentsinchildren(root, nil)"));
    }

    [Fact]
    public void A_hollow_out_mask_is_aimed_and_cut_from_scripts()
    {
        var target = UiScene.Add<Image>(_canvas.Transform, "Target", new Vector2(100, 50), new Vector2(40, 40));
        var mask = UiScene.Add<HollowOutMask>(_canvas.Transform, "Mask", Vector2.Zero, new Vector2(400, 300));
        mask.rectholleffect = UiScene.Add<RectTransform>(mask.Transform, "Touch", Vector2.Zero, Vector2.One);
        UiScene.Add<RectTransform>(mask.Transform, "Circle", Vector2.Zero, Vector2.One);
        var clip = UiScene.Add<RectMask2D>(_canvas.Transform, "Clip", Vector2.Zero, Vector2.One);
        // The order matters: the hole rectangle must be known before settarget sizes it, and
        // refresh then reads its corners. The target of 40 around (100, 50) gives a hole of 60, so
        // its lower corner is (70, 20).
        _lua.Run("""
            uhollowoutmask.setrecthollcircle(root, "Mask", root, "Mask/Circle")
            uhollowoutmask.settarget(root, "Mask", root, "Target")
            uhollowoutmask.refresh(root, "Mask")
            uhollowoutmask.setstrike(root, "Mask", false)
            uhollowoutmask.setmaskenable(root, "Clip", false)
            """);
        Assert.Same(target.rectTransform, mask.targetrect);
        Assert.Equal(new Vector3(70, 20, 0), mask.targetMin);
        Assert.False(mask.strike);
        Assert.False(clip.Enabled);
        Assert.Same(mask, Eval("uhollowoutmask.getcomponent(root, 'Mask')"));
        Assert.Same(clip, Eval("uhollowoutmask.getrectmaskcomponent(root, 'Clip')"));
        // The clip node was given a RectMask2D and no other kind of mask, so the lookup for the
        // other kind finds nothing.
        Assert.Null(Eval("uhollowoutmask.getmaskcomponent(root, 'Clip')"));
    }
}
