using System.Text;
using LitJson;

namespace Moonshell.Script.Json;

/// <summary>JSON documents for scripts: build, parse, read, write and print. Indexes are 0-based.</summary>
[ScriptClass]
public static class jsontool
{
    /// <summary>A new untyped JSON value, which becomes an object or a list with the first member or element set.</summary>
    public static JsonData newwithempty() => new();

    /// <summary>
    /// The parsed document; any text that does not parse gives a fresh untyped value. Text nested too deep
    /// to read safely gives one too, and says so in the log, since nothing else would tell why.
    /// </summary>
    public static JsonData newwithstring(string strJson)
    {
        try
        {
            return Parse(strJson);
        }
        catch (FormatException e) when (e.InnerException is null)
        {
            Moonshell.Core.zxlogger.logwarning("jsontool.newwithstring: " + e.Message);
            return new JsonData();
        }
        catch (FormatException)
        {
            return new JsonData();
        }
    }

    /// <summary>The document of <paramref name="text"/> for host code, which wants to know why text fails.</summary>
    /// <exception cref="FormatException">Not JSON (the library's reason as the inner exception), or nested deeper than <see cref="JsonDepth.Limit"/>.</exception>
    [ScriptHidden]
    public static JsonData Parse(string text)
    {
        JsonDepth.CheckText(text);
        try
        {
            return JsonMapper.ToObject(text) ?? new JsonData();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }
    }

    /// <summary>The document parsed from UTF-8 bytes; a fresh untyped value for nil or bytes that do not parse.</summary>
    public static JsonData newwithbytes(byte[] byteJson) =>
        byteJson is null ? new JsonData() : newwithstring(Encoding.UTF8.GetString(byteJson));

    /// <summary>The document as compact JSON text; "" for nil.</summary>
    public static string tostring(JsonData? temJson) => temJson is null ? "" : JsonTextForms.Compact(temJson);

    /// <summary>The document as indented JSON text for writing to a file; "" for nil.</summary>
    public static string tofilestring(JsonData? temJson) => temJson is null ? "" : temJson.ToFileJson(true);

    /// <summary>The document as Lua source, a chunk that returns it as a table; "" for nil.</summary>
    public static string toluastring(JsonData? temJson) => temJson is null ? "" : temJson.ToLuaJson();

    /// <summary>Sets member temKey of the object to the value (a JSON value, boolean, number or string); nothing for no document.</summary>
    public static void setkeyval(JsonData? temJson, string temKey, object? temVal)
    {
        if (temJson is null)
            return;
        temJson[temKey] = tojsondata(temVal);
    }

    /// <summary>The member's value; a missing key is the library's error.</summary>
    public static JsonData? getkeyval(JsonData? temJson, string temKey) => temJson?[temKey];

    /// <summary>Appends the value (a JSON value, boolean, number or string) to the list.</summary>
    public static void addtolist(JsonData? temJson, object? temVal) => temJson?.Add(tojsondata(temVal));

    /// <summary>Replaces the element at 0-based temidx; nothing when the index lies outside the list.</summary>
    public static void setindex(JsonData? temJson, int temidx, object? temval)
    {
        if (temJson is null || temidx < 0 || temidx >= temJson.Count)
            return;
        temJson[temidx] = tojsondata(temval);
    }

    /// <summary>The element at 0-based temidx; nil when the index lies outside the list.</summary>
    public static JsonData? getindex(JsonData? temJson, int temidx)
    {
        if (temJson is null || temidx < 0 || temidx >= temJson.Count)
            return null;
        return temJson[temidx];
    }

    /// <summary>
    /// Wraps a host value as a JSON value: JSON values pass through, booleans, numbers and strings take their
    /// JSON type, anything else is refused by the library.
    /// </summary>
    internal static JsonData? tojsondata(object? objVal) => objVal switch
    {
        null => null,
        JsonData json => json,
        float f => new JsonData((double)f),
        byte or sbyte or short or ushort => new JsonData(Convert.ToInt32(objVal, System.Globalization.CultureInfo.InvariantCulture)),
        uint u => new JsonData((long)u),
        _ => new JsonData(objVal),
    };
}
