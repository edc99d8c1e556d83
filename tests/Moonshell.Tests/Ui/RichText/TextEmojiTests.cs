/*
 * Covers `TextEmoji` from tag text to clickable nodes. `ParseText` swaps accepted tags for
 * placeholders and fills `Tags`, keyed by the index of the tag's first visible character. The mesh
 * build then finds each tag's quads by that index, and the following update places pooled child
 * nodes over them, which is why `Frames` steps twice by default. Mesh positions are relative to
 * the centre of the text while nodes are anchored at its bottom-left corner, so the expected node
 * positions add half the text's size.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Api;
using Moonshell.Tests.Res;
using Moonshell.Ui.Animation;
using Moonshell.Ui.Controls;
using Moonshell.Ui.RichText;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui.RichText;

/// <summary>Inline icon, emoji and link tags: parsing, where they land in the mesh, and the pooled nodes placed over them.</summary>
public sealed class TextEmojiTests : IDisposable
{
    /// <summary>
    /// Initialisers run in the order written, so the fixture exists before the canvas is made, and
    /// both exist before the constructor builds the content.
    /// </summary>
    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content;
    private readonly RectTransform _canvas = ApiFixture.InteractiveCanvas();

    public TextEmojiTests()
    {
        _content = UiContent.Build(_api);
        _api.Run("resmgr.loadsyncassetbundle({ 'ui_common' })");
    }

    public void Dispose()
    {
        _content.Dispose();
        _api.Dispose();
    }

    /// <summary>
    /// Callers that pass an empty string use the label only for its font size and then call
    /// `ParseText` themselves.
    /// </summary>
    private T Label<T>(string content, Vector2 size, int fontSize = 24) where T : TextEx, new()
    {
        var t = UiScene.Add<T>(_canvas, "Label", Vector2.Zero, size);
        t.fontSize = fontSize;
        t.text = content;
        return t;
    }

    /// <summary>Mesh build, then the update that places the tag nodes.</summary>
    private void Frames(int n = 2) => _api.Host.StepFrames(n);

    /// <summary>
    /// Gives the nodes in child order and skips inactive ones, because spare pooled nodes stay in
    /// the hierarchy under the same name.
    /// </summary>
    private static List<Node> Active(TextEmoji t, string name) =>
        Enumerable.Range(0, t.Transform.ChildCount).Select(i => t.Transform.GetChild(i).Node)
            .Where(n => n.ActiveSelf && n.Name == name).ToList();

    // The count is the generator's quad count: markup it reads and white space give none, a quad
    // placeholder and a surrogate pair one each, and raw tag text it does not read is drawn, so counted.
    [Theory]
    [InlineData("a <b>b</b>\n<color=#ff0000>c</color>\t d", 4)]
    [InlineData("<quad Size=24 Width=1.5><i>y</i><size=30>zz</size>", 4)]
    [InlineData("<t=4,p,q>x</t>", 14)]
    [InlineData("a<t= x>b</t>", 11)]
    [InlineData("\U0001F600 <B>ok</B> <u>", 6)]
    [InlineData("a<b", 3)]
    public void Visible_characters_are_the_quads_the_generator_draws(string text, int visible)
    {
        Assert.Equal(visible, TextEmoji.VisibleCount(text, 0, text.Length));
        var t = Label<TextEx>(text, new Vector2(2000, 100));
        Frames();
        // The generator emits four vertices per quad, so this ties the count to what is really
        // drawn. A mismatch would shift the tag indexes against the mesh.
        Assert.Equal(visible * 4, t.meshVertices.Count);
    }

    /// <summary>
    /// A refused tag must come back character for character and leave no entry in `Tags`.
    /// </summary>
    [Theory]
    [InlineData("a<t=4,p,q>x</t>b")] // no such kind
    [InlineData("a<t=1,p>x</t>b")] // two fields
    [InlineData("a<t=one,p,q>x</t>b")] // kind not a number
    [InlineData("a<t=1, p,q>x</t>b")] // white space in the parameters
    public void A_refused_tag_is_shown_as_written(string text)
    {
        var t = Label<TextEmoji>(text, new Vector2(600, 100));
        Assert.Equal(text, t.ParseText(text));
        Assert.Empty(t.Tags);
    }

    [Fact]
    public void Placeholders_replace_accepted_tags_and_text_after_a_refused_last_tag_is_kept()
    {
        var t = Label<TextEmoji>("", new Vector2(600, 100));
        var parsed = t.ParseText("ab <t=1,ui_common,btn>coin</t>c<t=2,faces,s1|s2,2>\nsmile</t><t=3,ff0000,Shop>shop</t>d<t=9,x,y>z</t> tail");
        // Size is the font size and Width a ratio to it: 1.5 for the icon, doubled to 3 by the
        // emoji's factor of 2. A link becomes coloured text showing its third field, and the
        // refused last tag is kept along with the tail.
        Assert.Equal("ab <quad Size=24 Width=1.5>c<quad Size=24 Width=3><color=#ff0000>Shop</color>d<t=9,x,y>z</t> tail", parsed);
        // Keys count visible characters, so spaces and markup are skipped: a 0, b 1, icon 2, c 3,
        // emoji 4, and the link starts at 5.
        Assert.Equal(new[] { 2, 4, 5 }, t.Tags.Keys.Order());
        var (icon, emoji, link) = (t.Tags[2], t.Tags[4], t.Tags[5]);
        // Sizes are 24 × 1.5 = 36, and 72 wide for the emoji with factor 2. The event is the inner
        // text as written, including the emoji's leading newline. `tagLen` is 4 for the link
        // because "Shop" has four visible characters.
        Assert.Equal((TagType.icon, 36f, 36f, 1, "coin"), (icon.mType, icon.Width, icon.Height, icon.tagLen, icon.eventName));
        Assert.Equal((TagType.emoji, 72f, 36f, "\nsmile"), (emoji.mType, emoji.Width, emoji.Height, emoji.eventName));
        Assert.Equal((TagType.hyperlink, "ff0000", "Shop", 4), (link.mType, link.abName, link.assetName, link.tagLen));
    }

    /// <summary>
    /// Positions and texture coordinates must equal those of a plain `TextEx`, so using the
    /// tag-aware class costs nothing visible when there are no tags.
    /// </summary>
    [Fact]
    public void A_text_without_tags_draws_as_plain_text_and_creates_no_nodes()
    {
        var plain = Label<TextEx>("Moonshell <b>widgets</b>", new Vector2(400, 60));
        var tagged = Label<TextEmoji>("Moonshell <b>widgets</b>", new Vector2(400, 60));
        Frames();
        Assert.NotEmpty(plain.meshVertices);
        Assert.Equal(plain.meshVertices.Select(v => (v.Position, v.Uv0)), tagged.meshVertices.Select(v => (v.Position, v.Uv0)));
        Assert.Equal(0, tagged.Transform.ChildCount);
    }

    [Fact]
    public void An_icon_sits_over_its_blank_placeholder_and_a_click_hands_over_its_event()
    {
        var t = Label<TextEmoji>("ab<t=1,ui_common,btn>buy</t>cd", new Vector2(400, 100));
        var clicked = new List<string>();
        t.clickEvent = clicked.Add;
        _api.Host.Step();
        // "ab" takes the first 8 vertices, so the placeholder is the third quad. Its texture
        // coordinates are all zeroed so that no glyph shows beneath the icon.
        var quad = t.meshVertices.Skip(8).Take(4).ToList();
        Assert.All(quad, v => Assert.Equal(Vector2.Zero, v.Uv0));
        Assert.Empty(Active(t, "mix_icon")); // placed in the update after the build

        _api.Host.Step();
        var node = Assert.Single(Active(t, "mix_icon"));
        var rt = (RectTransform)node.Transform;
        float minX = quad.Min(v => v.Position.X), midY = (quad.Min(v => v.Position.Y) + quad.Max(v => v.Position.Y)) / 2;
        // The text is 400 × 100, hence the 200 and 50. The pivot (0, 0.5) puts the node's left
        // edge at the quad's left and centres it on the quad's height.
        Assert.Equal(new Vector2(minX + 200, midY + 50), rt.anchoredPosition);
        Assert.Equal(new Vector2(36, 36), rt.sizeDelta);
        Assert.Equal((Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f)), (rt.anchorMin, rt.anchorMax, rt.pivot));
        Assert.NotNull(node.GetComponent<Image>()!.sprite);

        _content.ClearLog();
        node.GetComponent<ButtonEx>()!.onClick.Invoke();
        Assert.Equal(["buy"], clicked);
        Assert.Contains("OnClick:buy", _content.Infos);
    }

    // Whatever comes before it (a refused tag, a stray "<t=" or "</t>", size markup, a wide
    // character), the icon's blank placeholder is the quad its start index names, no glyph is blanked,
    // and the icon node sits over the placeholder.
    [Theory]
    [InlineData("ab")]
    [InlineData("a<t=4,p,q>x</t>b")]
    [InlineData("a<t=1,p>x</t>b")]
    [InlineData("Price <t= x> is")]
    [InlineData("a</t>b")]
    [InlineData("<size=30>big</size> ")]
    [InlineData("\U0001F600 <color=#ff0000>red</color>")]
    public void An_icon_after_other_text_lands_on_its_own_placeholder(string before)
    {
        var t = Label<TextEmoji>(before + "<t=1,ui_common,btn>buy</t>cd<t=4,z,z>w</t>e", new Vector2(1200, 100));
        Frames();

        var key = Assert.Single(t.Tags.Keys);
        var quads = t.meshVertices.Chunk(4).ToList();
        // A quad counts as blanked when all four texture coordinates are zero. Finding exactly the
        // tag's key proves both that the placeholder was blanked and that no neighbour was.
        var blanked = Enumerable.Range(0, quads.Count).Where(q => quads[q].All(v => v.Uv0 == Vector2.Zero)).ToList();
        Assert.Equal([key], blanked);
        var quad = quads[key];
        Assert.Equal(36, quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X), 2);
        // Everything after the icon is drawn: "cd", the refused tag's raw text and "e".
        Assert.Equal(key + 1 + 2 + "<t=4,z,z>w</t>".Length + 1, quads.Count);

        var rt = (RectTransform)Assert.Single(Active(t, "mix_icon")).Transform;
        float minX = quad.Min(v => v.Position.X), midY = (quad.Min(v => v.Position.Y) + quad.Max(v => v.Position.Y)) / 2;
        Assert.Equal(minX + 600, rt.anchoredPosition.X, 3);
        Assert.Equal(midY + 50, rt.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// The width is 24 × 1.5 × factor: 2 gives 72 and 0.5 gives 18, with the height staying at 36.
    /// "NaN" and "Infinity" do parse as floats, so a successful parse is not enough and the value
    /// must also be finite.
    /// </summary>
    [Theory]
    [InlineData("2", 72f)]
    [InlineData("0.5", 18f)]
    [InlineData("NaN", 36f)]
    [InlineData("Infinity", 36f)]
    [InlineData("-Infinity", 36f)]
    [InlineData("wide", 36f)]
    public void A_width_factor_that_is_not_a_finite_number_counts_as_1(string factor, float width)
    {
        var t = Label<TextEmoji>("", new Vector2(600, 100));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"a<quad Size=24 Width={width / 24}>"), t.ParseText($"a<t=2,faces,s1|s2,{factor}>e</t>"));
        Assert.Equal((width, 36f), (t.Tags[1].Width, t.Tags[1].Height));
    }

    [Fact]
    public void The_image_offset_raises_icons()
    {
        var t = Label<TextEmoji>("<t=1,ui_common,btn>a</t>", new Vector2(400, 100));
        Frames();
        float y = ((RectTransform)Active(t, "mix_icon")[0].Transform).anchoredPosition.Y;
        t.yimageOffset = 7;
        // The offset is applied when nodes are placed, so the mesh is marked dirty to run the
        // build and the placement again.
        t.SetVerticesDirty();
        Frames();
        Assert.Equal(y + 7, ((RectTransform)Active(t, "mix_icon")[0].Transform).anchoredPosition.Y);
    }

    [Fact]
    public void A_link_that_wraps_gets_one_click_area_per_line_and_a_real_click_reaches_the_callback()
    {
        // At a width of 110 the ten letters do not fit on one line, so the link spans two.
        var t = Label<TextEmoji>("<t=3,00ff00,abcdefghij>quest7</t>", new Vector2(110, 200));
        var clicked = new List<string>();
        t.clickEvent = clicked.Add;
        Frames();
        Assert.Equal(2, t.VisibleLines);
        var areas = Active(t, "mix_hyperlink").Select(n => (RectTransform)n.Transform).ToList();
        Assert.Equal(2, areas.Count);
        // The pivot is the bottom-left corner, so position plus height is the top edge of the
        // second area. It may not rise above the bottom edge of the first.
        Assert.True(areas[1].anchoredPosition.Y + areas[1].sizeDelta.Y <= areas[0].anchoredPosition.Y + 0.01f, "the second area lies below the first");
        Assert.All(areas, a => Assert.True(a.sizeDelta.X > 0 && a.sizeDelta.Y > 0));
        Assert.Equal(Vector2.Zero, areas[0].pivot);
        Assert.NotNull(areas[0].Node.GetComponent<EmptyBlock>());

        // Text centred on the screen: its bottom-left corner is (640 - 55, 360 - 100).
        var a1 = areas[1];
        // Aims at the middle of the second area, to show that the wrapped part of the link is
        // clickable too.
        var screen = new Vector2(585, 260) + a1.anchoredPosition + a1.sizeDelta / 2;
        _api.Host.Input.MousePosition = screen;
        // Move, press and release each get a frame of their own, so the input code sees them as
        // separate changes.
        _api.Host.Step();
        _api.Host.Input.SetMouseButton(0, true);
        _api.Host.Step();
        _api.Host.Input.SetMouseButton(0, false);
        _api.Host.Step();
        Assert.Equal(["quest7"], clicked);
    }

    [Fact]
    public void An_emoji_gets_its_frames_in_order_and_the_text_frame_rate_and_one_that_loads_nothing_gets_none()
    {
        var t = Label<TextEmoji>("<t=2,ui_common,btn|missing|btn,2>hi</t><t=2,nopackage,x|y>no</t>", new Vector2(400, 100));
        t.emojiFrame = 8;
        Frames();
        var anims = Active(t, "mix_emoji").Select(n => n.GetComponent<ImageAnimation>()!).ToList();
        Assert.Equal(2, anims.Count);
        // The frame that can't be loaded is skipped, leaving two of three. The emoji from the
        // unknown package still gets a node, but with an empty frame list and no sprite.
        Assert.Equal(2, anims[0].Sprites!.Length);
        Assert.Same(anims[0].Sprites![0], anims[0].sprite);
        Assert.Equal(new Vector2(72, 36), ((RectTransform)anims[0].Transform).sizeDelta);
        Assert.Empty(anims[1].Sprites!);
        Assert.Null(anims[1].sprite);
        Assert.All(anims, a => Assert.Equal(8, a.Framerate));
    }

    /// <summary>
    /// Going from 8 icons to 1 leaves 7 spare; 5 are kept, so with the icon in use there are 6
    /// children. From 3 to 1 leaves 2 spare, under the limit, and nothing is destroyed.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 3)] // two spare icons stay pooled
    [InlineData(8, 1, 5, 6)] // seven spare: two are destroyed
    public void Spare_tag_nodes_are_pooled_up_to_five(int before, int after, int spare, int children)
    {
        static string Icons(int n) => string.Concat(Enumerable.Repeat("<t=1,ui_common,btn>i</t>", n));
        var t = Label<TextEmoji>(Icons(before), new Vector2(1000, 100));
        Frames();
        Assert.Equal(before, Active(t, "mix_icon").Count);
        var first = Active(t, "mix_icon")[0];

        t.text = Icons(after);
        Frames();
        // The first node is used again rather than replaced, so a reference to it stays good
        // across a text change.
        Assert.Same(first, Assert.Single(Active(t, "mix_icon")));
        Assert.Equal(children, t.Transform.ChildCount);
        Assert.Equal(spare, Enumerable.Range(0, t.Transform.ChildCount).Count(i => !t.Transform.GetChild(i).Node.ActiveSelf));
    }

    // Spares are counted from the last child back: the five latest stay, the earlier ones go, and the
    // survivors are taken again before any new node is made.
    [Fact]
    public void The_spare_emoji_nodes_destroyed_are_the_earliest_children_beyond_the_last_five()
    {
        static string Emoji(int n) => string.Concat(Enumerable.Repeat("<t=2,ui_common,btn|btn>e</t>", n));
        var t = Label<TextEmoji>(Emoji(8), new Vector2(1000, 100));
        Frames();
        var nodes = Enumerable.Range(0, 8).Select(i => t.Transform.GetChild(i).Node).ToList();

        t.text = Emoji(1);
        Frames();
        // Node 0 serves the remaining emoji and 1 to 7 are spare. The last five, 3 to 7, stay,
        // while 1 and 2 go.
        Assert.Equal(new[] { nodes[0], nodes[3], nodes[4], nodes[5], nodes[6], nodes[7] },
            Enumerable.Range(0, t.Transform.ChildCount).Select(i => t.Transform.GetChild(i).Node));
        Assert.True(nodes[1].IsDestroyed && nodes[2].IsDestroyed);

        t.text = Emoji(7);
        Frames();
        // Seven emoji take the six surviving nodes and one new one.
        Assert.Equal(7, t.Transform.ChildCount);
        Assert.All(nodes.Where(n => !n.IsDestroyed), n => Assert.True(n.ActiveSelf));
    }

    /// <summary>
    /// Without rich text nothing is parsed: the 24 characters are drawn one by one, giving 96
    /// vertices and no child nodes.
    /// </summary>
    [Fact]
    public void With_rich_text_off_tags_are_drawn_as_written()
    {
        var t = Label<TextEmoji>("<t=1,ui_common,btn>x</t>", new Vector2(600, 100));
        t.supportRichText = false;
        Frames();
        Assert.Empty(t.Tags);
        Assert.Equal(0, t.Transform.ChildCount);
        Assert.Equal("<t=1,ui_common,btn>x</t>".Length * 4, t.meshVertices.Count);
    }

    /// <summary>
    /// The tag sits on the third line, which truncation drops at a height of 40. It is still parsed
    /// and listed in `Tags`, but it has no quad to sit on, so it is marked invalid and gets no
    /// icon.
    /// </summary>
    [Fact]
    public void A_tag_cut_off_by_the_bounds_gets_no_node()
    {
        var t = Label<TextEmoji>("line one\nline two\n<t=1,ui_common,btn>x</t>", new Vector2(400, 40));
        t.verticalOverflow = VerticalWrapMode.Truncate;
        Frames();
        Assert.False(t.Tags.Values.Single().Valid);
        Assert.Empty(Active(t, "mix_icon"));
    }
}
