/*
 * Pins down the arithmetic behind typed-in text: counting visible characters, cutting a slice by
 * visible positions, and splitting a stage between new and old text. The functions are static and
 * called directly, so neither a world nor Lua is needed.
 */
using System.Text;
using Moonshell.Api.Tweens;

namespace Moonshell.Tests.Api.Tweens;

public sealed class TypedTextTests
{
    [Theory]
    [InlineData("Hello", false, 5)]
    [InlineData("<b>Hi</b>", false, 9)]
    [InlineData("<b>Hi</b>", true, 2)]
    [InlineData("<color=#ff0000>红色</color>字", true, 3)]
    [InlineData("a<quad Size=20 Width=1>b", true, 3)]
    [InlineData("a<unknown>b", true, 11)]
    public void Visible_length_skips_tags_but_counts_quads(string text, bool rich, int expected)
        => Assert.Equal(expected, TypedText.VisibleLength(text, rich));

    /// <summary>
    /// The range is half-open and counts visible characters: 2 to 6 takes "ld t" and opens the bold
    /// tag again. A closing tag without an opener is dropped.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> text", 0, 2, "<b>Bo</b>")]
    [InlineData("<b>Bold</b> text", 2, 6, "<b>ld</b> t")]
    [InlineData("<size=20><color=#fff>ab</color>cd</size>", 1, 3, "<size=20><color=#fff>b</color>c</size>")]
    [InlineData("x</b>y", 0, 2, "xy")]
    [InlineData("a<quad Size=20 Width=1>b", 0, 2, "a<quad Size=20 Width=1>")]
    [InlineData("abc", 2, 1, "")]
    public void Slices_copy_tags_whole_and_close_what_they_cut(string text, int from, int to, string expected)
    {
        var sb = new StringBuilder();
        TypedText.AppendSlice(sb, text, from, to, rich: true);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// The typed count is progress times the new length, rounded, with 2.5 giving 3. For 10 to 2 at
    /// 0.5 the shown length is 6, so one typed character leaves 5 kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 6, 0, 4)]
    [InlineData(0.5f, 4, 6, 3, 1)]   // the rest of the old text follows what is typed
    [InlineData(0.5f, 5, 5, 3, 2)]
    [InlineData(1f, 4, 6, 6, 0)]
    [InlineData(0.5f, 0, 5, 3, 0)]
    [InlineData(0.5f, 10, 2, 1, 5)]  // a longer old text shrinks
    [InlineData(1f, 10, 2, 2, 0)]
    public void Stages_type_the_new_text_over_the_old_one(float progress, int start, int end, int typed, int kept)
    {
        TypedText.Stage(progress, start, end, out int t, out int k);
        Assert.Equal((typed, kept), (t, k));
    }
}
