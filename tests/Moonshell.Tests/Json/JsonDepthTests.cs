/*
 * Feeds extremely nested JSON to the script functions, the host parsers and the script writers,
 * and checks how each one reports it. Nested produces the text for the readers, while the writer
 * tests build their documents in Lua, since no reader would accept them. Script parsing falls back
 * to an empty value with a warning; the other paths raise an error that a caller can catch.
 */
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Net.Updates;
using Moonshell.Script.Json;
using Moonshell.Tests.Script;

namespace Moonshell.Tests.Json;

/// <summary>
/// JSON nested tens of thousands deep, through every reader, gives a clear error (or, where the reader
/// never fails, an untyped value and a log line), never a stack overflow that ends the process.
/// </summary>
public sealed class JsonDepthTests
{
    /// <summary>
    /// Both depths lie far above the limit, and each runs with arrays and with objects because the
    /// two take different branches in a parser.
    /// </summary>
    public static TheoryData<int, bool> Depths => new() { { 25_000, false }, { 25_000, true }, { 100_000, false }, { 100_000, true } };

    /// <summary>[[[…]]] or {"a":{"a":…}} nested <paramref name="depth"/> deep.</summary>
    private static string Nested(int depth, bool objects) => objects
        ? new StringBuilder().Insert(0, "{\"a\":", depth).Append('1').Append('}', depth).ToString()
        : new string('[', depth) + new string(']', depth);

    [Theory]
    [MemberData(nameof(Depths))]
    public void A_script_parsing_deep_text_gets_an_untyped_value_and_the_log_says_why(int depth, bool objects)
    {
        using var lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        lua.Env.Globals.Set("deep", Nested(depth, objects));

        // The comparison runs inside the script, so the fallback is judged by its written form.
        // Exactly one warning may be logged.
        Assert.Equal(true, lua.Eval("jsontool.tostring(jsontool.newwithstring(deep)) == jsontool.tostring(jsontool.newwithempty())"));
        Assert.Contains($"jsontool.newwithstring: JSON nested deeper than {JsonDepth.Limit} levels", Assert.Single(lua.Warnings));
    }

    [Theory]
    [MemberData(nameof(Depths))]
    public void Host_readers_refuse_deep_text_naming_the_limit(int depth, bool objects)
    {
        var text = Nested(depth, objects);

        var parse = Assert.Throws<FormatException>(() => jsontool.Parse(text));
        // Positions count from 1 and name the first bracket beyond the limit. Each object level
        // takes the five characters {"a": so at 512 levels that is 5 · 512 + 1 = 2561, against 513
        // for arrays.
        Assert.Equal($"JSON nested deeper than {JsonDepth.Limit} levels at character {(objects ? 5 * JsonDepth.Limit + 1 : JsonDepth.Limit + 1)}", parse.Message);

        // The version reader must get past the seven bytes placed before the text, or it would not
        // reach the depth error.
        var stored = new byte[7].Concat(Encoding.UTF8.GetBytes(text)).ToArray();
        var version = Assert.Throws<FormatException>(() => VersionData.Parse(stored, "the local version record", []));
        Assert.StartsWith("the local version record: JSON nested deeper than 512 levels", version.Message);

        // The deep text sits under a roots key to form a template. This reader reports it as
        // invalid JSON with the template's name in front.
        var template = Assert.Throws<ContentFormatException>(() => NodeTemplate.Parse(Encoding.UTF8.GetBytes("{\"roots\":" + text + "}"), "deep.prefab"));
        Assert.StartsWith("deep.prefab: not valid JSON", template.Message);
    }

    [Fact]
    public void Text_at_the_limit_still_reads()
    {
        // The limit is inclusive: exactly that many levels parse, and the outermost array holds
        // one element.
        Assert.Equal(1, jsontool.Parse(Nested(JsonDepth.Limit, objects: false)).Count);
        // Brackets inside strings are text, not nesting.
        Assert.Equal(new string('[', 5000), (string)jsontool.Parse("[\"" + new string('[', 5000) + "\"]")[0]);
    }

    /// <summary>
    /// A document that contains itself has no bottom, so the depth limit is also what ends the
    /// writing of a cycle.
    /// </summary>
    [Theory]
    [InlineData("deep", "local j = jsontool.newwithempty() local cur = j for i = 1, 100000 do local n = jsontool.newwithempty() jsontool.setkeyval(cur, 'a', n) cur = n end return j")]
    [InlineData("itself", "local j = jsontool.newwithempty() jsontool.setkeyval(j, 'a', 1) jsontool.setkeyval(j, 'me', j) return j")]
    [InlineData("list of itself", "local j = jsontool.newwithempty() jsontool.addtolist(j, 1) jsontool.addtolist(j, j) return j")]
    public void A_script_writing_a_document_too_deep_or_holding_itself_gets_a_script_error(string why, string build)
    {
        using var lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        lua.Run($"function build() {build} end");

        foreach (var writer in new[] { "tostring", "tofilestring", "toluastring" })
        {
            // pcall returns false and the message, and select(2, ...) keeps the message. build()
            // is evaluated before pcall starts, so only errors from the writer are caught.
            var error = (string)lua.Eval($"select(2, pcall(jsontool.{writer}, build()))")!;
            Assert.Contains("JSON nested deeper than 512 levels in a document (or it holds itself)", error);
            Assert.True(error.Contains($"jsontool.{writer}", StringComparison.Ordinal), why);
        }
    }
}
