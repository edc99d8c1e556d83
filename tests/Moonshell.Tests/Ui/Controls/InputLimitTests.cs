/*
 * Types into a real input field through the headless host and checks what an InputLimit on the
 * same node lets through. The constructor builds and focuses the field and turns both callbacks
 * into strings in one list, so a test can check the order of the reports as well as the text that
 * was kept. Unless a test sets MaxLimit, the expected texts rest on the default of 12 units, where
 * an ASCII character takes one unit and a wide one two.
 */
using System.Numerics;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui.Controls;

/// <summary>Typing into a focused input field whose node carries a limit.</summary>
public sealed class InputLimitTests : InputControlsFixture
{
    private readonly InputField _field;
    private readonly InputLimit _limit;
    private readonly List<string> _reports = new();

    public InputLimitTests()
    {
        var image = Add<Image>(CanvasRect, "field", Vector2.Zero, new Vector2(300, 40));
        _field = image.Node.AddComponent<InputField>();
        _limit = image.Node.AddComponent<InputLimit>();
        _limit.overLengthEvent = () => _reports.Add("over");
        _limit.spCharEvent = c => _reports.Add("special " + c);
        Step();
        Click(Centre);
        Assert.True(_field.isFocused);
    }

    /// <summary>
    /// Queues the text, then runs one frame so that the field takes it; the assertions that follow
    /// need that frame.
    /// </summary>
    private void Type(string text)
    {
        Host.Input.Type(text);
        Step();
    }

    [Fact]
    public void Six_chinese_characters_fill_twelve_and_a_seventh_is_refused_and_reported()
    {
        Type("一二三四五六");
        Assert.Equal("一二三四五六", _field.text);
        Assert.Empty(_reports);

        Type("七");

        Assert.Equal("一二三四五六", _field.text);
        Assert.Equal(["over"], _reports);
    }

    [Fact]
    public void A_thirteenth_ascii_letter_is_refused_and_reported()
    {
        Type("abcdefghijklm");

        Assert.Equal("abcdefghijkl", _field.text);
        Assert.Equal(["over"], _reports);
    }

    /// <summary>
    /// Eleven letters leave one unit of the 12 free and the wide character needs two (11 + 2 = 13),
    /// so it is dropped whole.
    /// </summary>
    [Fact]
    public void A_wide_character_does_not_fit_into_the_last_single_unit()
    {
        Type("abcdefghijk中");

        Assert.Equal("abcdefghijk", _field.text);
        Assert.Equal(["over"], _reports);
    }

    /// <summary>
    /// The first row's report ends in two spaces: one from the "special " label and one that is the
    /// refused character itself.
    /// </summary>
    [Theory]
    [InlineData("a b", "ab", "special  ")]
    [InlineData("a@b", "ab", "special @")]
    [InlineData("a。b", "ab", "special 。")]
    [InlineData("a？b", "ab", "special ？")]
    [InlineData("a-b", "a-b", "")]
    [InlineData("a\"b", "a\"b", "")]
    public void Special_characters_are_refused_and_reported(string typed, string kept, string report)
    {
        Type(typed);

        Assert.Equal(kept, _field.text);
        Assert.Equal(report, string.Join(",", _reports));
    }

    /// <summary>
    /// The letters and the underscore use up the 3 units, so "!" would be the fourth. It is
    /// reported as special before its length is checked, hence "special !" ahead of "over".
    /// </summary>
    [Fact]
    public void With_special_characters_allowed_they_are_still_reported_and_counted()
    {
        _limit.canSpChar = true;
        _limit.MaxLimit = 3;

        Type("a_b!");

        Assert.Equal("a_b", _field.text);
        Assert.Equal(["special _", "special !", "over"], _reports);
    }

    /// <summary>
    /// An accented Latin letter already counts 2, and an emoji, which is two UTF-16 chars, counts 2
    /// rather than 4.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 3)]
    [InlineData("中文", 4)]
    [InlineData("é", 2)]
    [InlineData("a😀", 3)]
    public void Wide_characters_count_double(string text, int count) => Assert.Equal(count, _limit.CountLength(text));

    [Theory]
    [InlineData('\n')]
    [InlineData('\r')]
    [InlineData('\t')]
    [InlineData('`')]
    [InlineData('…')]
    [InlineData('—')]
    [InlineData('“')]
    public void Line_controls_and_wide_punctuation_are_special(char c) => Assert.True(InputLimit.IsSpecial(c));
}
