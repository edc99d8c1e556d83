/*
 * Fixes how MiniLitJson converts JsonData values to plain .NET types. Each case parses a small
 * piece of JSON, or wraps a string directly for dates, and compares the converted result. Null
 * gives a neutral value for every conversion tried here. Bad text is treated by target type:
 * integers and booleans throw FormatException, while a date falls back to the current time.
 */
using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Tests.Json;

public class MiniLitJsonTests
{
    /// <summary>
    /// Parses the text as the only element of a list and takes it out again, so a bare scalar such
    /// as 12 can be tested without needing the parser to take it as a whole document.
    /// </summary>
    private static JsonData Value(string json) => JsonMapper.ToObject("[" + json + "]")[0];

    /// <summary>
    /// Of the integers only 1 reads as true here; 2 is false, unlike the usual rule that anything
    /// but zero is true.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void ToBoolean_reads_integers_and_booleans(string json, bool expected)
    {
        Assert.Equal(expected, MiniLitJson.ToBoolean(Value(json)));
    }

    [Fact]
    public void ToBoolean_of_a_string_keeps_its_quotes_and_fails()
    {
        // The string is read together with its JSON quotes, and "true" in quotes is no boolean
        // word. The integer conversions below do accept a quoted number.
        Assert.Throws<FormatException>(() => MiniLitJson.ToBoolean(Value("\"true\"")));
    }

    [Fact]
    public void Nothing_reads_as_neutral_values()
    {
        Assert.Equal("", MiniLitJson.ToString(null));
        Assert.Equal(0, MiniLitJson.ToInt16(null));
        Assert.Equal(0, MiniLitJson.ToInt32(null));
        Assert.Equal(0, MiniLitJson.ToInt64(null));
        Assert.Equal(0, MiniLitJson.ToDouble(null));
        Assert.Equal(0, MiniLitJson.ToSingle(null));
        Assert.False(MiniLitJson.ToBoolean(null));
        // Zero ticks is DateTime.MinValue, which differs from the fixed day that empty text gives.
        Assert.Equal(0, MiniLitJson.ToDate(null).Ticks);
    }

    /// <summary>
    /// A quoted number reads like a bare one, and 3.0 gives 3, whereas 1.5 is refused further down
    /// rather than rounded.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12)]
    [InlineData("12", 12)]
    [InlineData("3.0", 3)]
    [InlineData("-7", -7)]
    public void Integers_are_read_from_the_value_text(string json, int expected)
    {
        Assert.Equal(expected, MiniLitJson.ToInt32(Value(json)));
        Assert.Equal(expected, MiniLitJson.ToInt64(Value(json)));
        Assert.Equal(expected, MiniLitJson.ToInt16(Value(json)));
    }

    [Fact]
    public void Text_that_is_no_integer_is_a_format_error()
    {
        Assert.Throws<FormatException>(() => MiniLitJson.ToInt32(Value("1.5")));
        Assert.Throws<FormatException>(() => MiniLitJson.ToInt32(Value("\"x\"")));
    }

    [Theory]
    [InlineData("\"2.5\"", 2.5)]
    [InlineData("1.25", 1.25)]
    [InlineData("4", 4)]
    public void Numbers_are_read_in_the_invariant_culture(string json, double expected)
    {
        // In German the point separates groups of digits and the comma marks decimals, so a parse
        // bound to the culture would read 2.5 as 25.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, MiniLitJson.ToDouble(Value(json)));
        Assert.Equal((float)expected, MiniLitJson.ToSingle(Value(json)));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), MiniLitJson.ToString(Value(json)));
    }

    [Fact]
    public void ToString_gives_strings_without_quotes()
    {
        Assert.Equal("a\"b", MiniLitJson.ToString(Value("\"a\\\"b\"")));
        // A boolean gives the .NET spelling with a capital letter, not the JSON word true.
        Assert.Equal("True", MiniLitJson.ToString(Value("true")));
    }

    /// <summary>
    /// Text after a full date and time is ignored, and empty text gives a fixed day, 10 October
    /// 1990, rather than an error.
    /// </summary>
    [Theory]
    [InlineData("2020-02-03", 2020, 2, 3, 0, 0, 0)]
    [InlineData("2020-02-03 10:11:12 and more", 2020, 2, 3, 10, 11, 12)]
    [InlineData("", 1990, 10, 10, 0, 0, 0)]
    public void ToDate_reads_the_day_or_the_time(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), MiniLitJson.ToDate(new JsonData(text)));
    }

    [Fact]
    public void ToDate_of_text_that_is_no_date_gives_the_current_time()
    {
        // The fallback reads the clock, so the result can only be held between a reading before
        // the call and one after it.
        DateTime before = DateTime.Now;
        DateTime read = MiniLitJson.ToDate(new JsonData("x"));
        Assert.InRange(read, before, DateTime.Now);
    }
}
