/*
 * Exercises the static jsontool functions that build, read, change and print JsonData documents.
 * Documents come from text, bytes or an empty start, are changed through the setters, and are
 * checked through the getters or the three printers. The cases also fix how each kind of failure
 * shows: unparsable text gives an untyped value, null targets and indexes outside the list are
 * ignored, but a missing key or an unsupported object type throws.
 */
using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Tests.Json;

public class JsonToolTests
{
    [Theory]
    [InlineData("{\"a\":1")]
    [InlineData("[1,")]
    [InlineData("not json")]
    [InlineData("null")]
    public void Text_that_does_not_parse_gives_an_untyped_value(string text)
    {
        // Broken text and the literal null end the same way: no exception, and a value that
        // matches a fresh JsonData in both type and printed text. A caller has to look at the type
        // to notice.
        JsonData data = jsontool.newwithstring(text);
        Assert.Equal(JsonType.None, data.GetJsonType());
        Assert.Equal(new JsonData().ToJson(), jsontool.tostring(data));
    }

    [Fact]
    public void Bytes_are_read_as_utf8()
    {
        var data = jsontool.newwithbytes(System.Text.Encoding.UTF8.GetBytes("{\"k\":\"关卡\"}"));
        Assert.Equal("关卡", (string)jsontool.getkeyval(data, "k")!);
    }

    [Fact]
    public void Text_operations_give_empty_text_for_nothing()
    {
        Assert.Equal("", jsontool.tostring(null));
        Assert.Equal("", jsontool.tofilestring(null));
        Assert.Equal("", jsontool.toluastring(null));
    }

    [Fact]
    public void Building_a_document_gives_typed_members_in_insertion_order()
    {
        // The new value has no kind yet. The first setkeyval turns it into an object, and the
        // first addtolist turns the one below into a list.
        var doc = jsontool.newwithempty();
        jsontool.setkeyval(doc, "z", 1);
        jsontool.setkeyval(doc, "a", "t");
        jsontool.setkeyval(doc, "f", 1.5f);
        jsontool.setkeyval(doc, "b", true);
        var list = jsontool.newwithempty();
        jsontool.addtolist(list, 7L);
        jsontool.addtolist(list, jsontool.newwithstring("{\"x\":1}"));
        jsontool.setkeyval(doc, "list", list);

        Assert.Equal("{\"z\":1,\"a\":\"t\",\"f\":1.5,\"b\":true,\"list\":[7,{\"x\":1}]}", jsontool.tostring(doc));
        // The list is broken up because it holds an object, while {"x":1} holds only a number and
        // stays on one line.
        Assert.Equal("{\n    \"z\":1,\n    \"a\":\"t\",\n    \"f\":1.5,\n    \"b\":true,\n    \"list\":[\n        7,\n        {\"x\":1}\n    ]\n}",
            jsontool.tofilestring(doc));
    }

    [Fact]
    public void Printing_follows_changes_made_deep_inside_a_document()
    {
        var doc = jsontool.newwithstring("{\"a\":{\"b\":1}}");
        // Printing once before the change matters: text remembered from this call would come back
        // stale below, because the write goes to the inner object and the outer one is never set
        // directly.
        Assert.Equal("{\"a\":{\"b\":1}}", jsontool.tostring(doc));
        jsontool.setkeyval(jsontool.getkeyval(doc, "a"), "b", 2);
        Assert.Equal("{\"a\":{\"b\":2}}", jsontool.tostring(doc));
        Assert.Equal("{\n    \"a\":{\"b\":2}\n}", jsontool.tofilestring(doc));
        Assert.Equal("return\n{\n    a={b=2}\n}", jsontool.toluastring(doc));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Indexed_access_outside_the_list_is_ignored(int index, bool inside)
    {
        var list = jsontool.newwithstring("[10,20]");
        jsontool.setindex(list, index, 99);
        // The pattern turns a missing element into a null int, so 0 and 1 expect the 99 just
        // written and -1 and 2 expect null. The count then shows that writing at index 2, one past
        // the end, does not append.
        Assert.Equal(inside ? 99 : (int?)null, jsontool.getindex(list, index) is { } v ? (int)v : null);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Writes_to_nothing_do_nothing_and_reads_give_nothing()
    {
        // The three writes return nothing to check; the test fails if one of them throws.
        jsontool.setkeyval(null, "a", 1);
        jsontool.addtolist(null, 1);
        jsontool.setindex(null, 0, 1);
        Assert.Null(jsontool.getkeyval(null, "a"));
        Assert.Null(jsontool.getindex(null, 0));
    }

    [Fact]
    public void A_missing_key_is_an_error_of_the_library()
    {
        // Unlike a null document or an index outside the list, an absent key is not turned into
        // null, so callers must know that the key exists.
        Assert.Throws<KeyNotFoundException>(() => jsontool.getkeyval(jsontool.newwithstring("{}"), "a"));
    }

    [Fact]
    public void Wrapping_passes_json_values_through_and_refuses_other_objects()
    {
        var value = new JsonData(3);
        // A JsonData comes back as the same instance, so later changes through either reference
        // are seen by both. A float has no JSON type of its own and is held as a Double.
        Assert.Same(value, jsontool.tojsondata(value));
        Assert.Null(jsontool.tojsondata(null));
        Assert.Equal(JsonType.Double, jsontool.tojsondata(0.5f)!.GetJsonType());
        Assert.Equal(JsonType.Boolean, jsontool.tojsondata(false)!.GetJsonType());
        Assert.Throws<ArgumentException>(() => jsontool.tojsondata(new object()));
    }
}
