/*
 * Checks the two indented text forms of a JSON value: the file form, made by JsonTextForms.LayOut
 * and ToFileJson, and the Lua chunk made by ToLuaJson. Two tables pair compact JSON with the exact
 * text expected, and the file-form rows go through both entry points, which must agree. The last
 * test runs a chunk in a Lua state and reads the values back, so escaping is judged by the
 * interpreter as well as by text comparison.
 */
using KeraLua;
using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Tests.Json;

public class JsonTextFormsTests
{
    /// <summary>
    /// With needsmall true, a container that holds no other container stays on one line: [1,2] is
    /// kept whole while its parent is broken up. With false even {} is opened, which leaves a line
    /// of four spaces between the braces.
    /// </summary>
    public static TheoryData<string, bool, string> Layouts => new()
    {
        { "[[1,2],[3]]", true, "[\n    [1,2],\n    [3]\n]" },
        { "{\"a\":1,\"b\":[1,2]}", true, "{\n    \"a\":1,\n    \"b\":[1,2]\n}" },
        { "{\"a\":1,\"b\":[1,2]}", false, "{\n    \"a\":1,\n    \"b\":[\n        1,\n        2\n    ]\n}" },
        { "{}", true, "{}" },
        { "[]", true, "[]" },
        { "{}", false, "{\n    \n}" },
        { "{\"a\":{\"b\":{}}}", true, "{\n    \"a\":{\n        \"b\":{}\n    }\n}" },
        // Brackets, commas and escaped quotes inside strings are text, not structure.
        { "{\"s\":\"a,[b]{c}\\\"d\\\"\",\"t\":[1]}", true, "{\n    \"s\":\"a,[b]{c}\\\"d\\\"\",\n    \"t\":[1]\n}" },
        // A string ending in an escaped backslash closes at its real quote.
        { "{\"s\":\"x\\\\\",\"t\":\"p,q\",\"u\":[1]}", true, "{\n    \"s\":\"x\\\\\",\n    \"t\":\"p,q\",\n    \"u\":[1]\n}" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayOut_places_members_as_the_file_form_wants(string compact, bool needsmall, string expected)
    {
        Assert.Equal(expected, JsonTextForms.LayOut(compact, needsmall));
        Assert.Equal(expected, JsonMapper.ToObject(compact).ToFileJson(needsmall));
    }

    /// <summary>
    /// Square brackets become braces, and a key such as c_2 loses its quotes and takes an equals
    /// sign. The last row has brackets and an escaped quote before a colon inside a string, which
    /// must stay as they are.
    /// </summary>
    public static TheoryData<string, string> LuaForms => new()
    {
        { "[[1,2],[3]]", "return\n{\n    {1,2},\n    {3}\n}" },
        { "{\"a\":1}", "return\n{a=1}" },
        { "{\"a-b\":1,\"c_2\":[]}", "return\n{\n    \"a-b\":1,\n    c_2={}\n}" },
        { "{\"s\":\"a,[b]\\\"c\\\":\"}", "return\n{s=\"a,[b]\\\"c\\\":\"}" },
    };

    [Theory]
    [MemberData(nameof(LuaForms))]
    public void ToLuaJson_turns_the_file_form_into_a_chunk(string compact, string expected)
    {
        Assert.Equal(expected, JsonMapper.ToObject(compact).ToLuaJson());
    }

    [Fact]
    public void ToLuaJson_uses_the_given_text_when_there_is_one()
    {
        var data = JsonMapper.ToObject("{\"a\":1}");
        // The expected text is return, a line break and {b={2}}. The argument wins over the
        // value's own {"a":1}, and it stays on one line although it holds a list, so given text is
        // converted but not laid out again.
        Assert.Equal("return\n{b=[2]}".Replace("[2]", "{2}"), data.ToLuaJson("{\"b\":[2]}"));
    }

    [Fact]
    public void Lua_form_loads_in_lua_with_escapes_and_non_ascii_text()
    {
        var data = new JsonData();
        data["name"] = "中文 \"q\" \\ tab\t,[x]";
        data["list"] = new JsonData();
        data["list"].Add(1);
        data["list"].Add(2.5);
        data["flag"] = true;
        data["emoji"] = "笑😀";

        // The encoding serves both ways, turning the chunk into bytes for Lua and Lua's bytes back
        // into text, so it must be able to carry the Chinese text and the emoji.
        using var lua = new Lua { Encoding = System.Text.Encoding.UTF8 };
        Assert.Equal(LuaStatus.OK, lua.LoadString(data.ToLuaJson(), "chunk"));
        // LoadString only compiles the chunk. PCall runs it with no arguments and leaves its one
        // result, the table, on top of the stack, where the reads below find it at -1.
        Assert.Equal(LuaStatus.OK, lua.PCall(0, 1, 0));
        Assert.Equal(LuaType.String, lua.GetField(-1, "name"));
        Assert.Equal("中文 \"q\" \\ tab\t,[x]", lua.ToString(-1));
        lua.Pop(1);
        lua.GetField(-1, "list");
        Assert.Equal(2, (int)lua.RawLen(-1));
        // Lua lists count from 1, so index 2 is the second element, 2.5.
        lua.RawGetInteger(-1, 2);
        Assert.Equal(2.5, lua.ToNumber(-1));
        // Takes off both the number and the list, so that -1 is the returned table again.
        lua.Pop(2);
        lua.GetField(-1, "flag");
        Assert.True(lua.ToBoolean(-1));
        lua.Pop(1);
        lua.GetField(-1, "emoji");
        Assert.Equal("笑😀", lua.ToString(-1));
    }
}
