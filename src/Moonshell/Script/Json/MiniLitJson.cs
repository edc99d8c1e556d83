using System.Globalization;
using LitJson;

namespace Moonshell.Script.Json;

/// <summary>
/// Host-side readers of JSON values. Numbers are read from the value's text, so a string of digits reads as a
/// number too; text that does not parse is a format error for the caller.
/// </summary>
public static class MiniLitJson
{
    private static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>"" for nothing, else the value's text; a string value comes without quotes.</summary>
    public static string ToString(JsonData? data)
    {
        if (data is null)
            return "";
        return data.GetJsonType() switch
        {
            JsonType.String => (string)data,
            JsonType.Int => ((int)data).ToString(CultureInfo.InvariantCulture),
            JsonType.Long => ((long)data).ToString(CultureInfo.InvariantCulture),
            JsonType.Double => ((double)data).ToString(CultureInfo.InvariantCulture),
            _ => data.ToString(),
        };
    }

    public static short ToInt16(JsonData? data) => data is null ? (short)0 : Convert.ToInt16(ToString(data), CultureInfo.InvariantCulture);

    public static int ToInt32(JsonData? data)
    {
        if (data is null)
            return 0;
        // Integers are by far the most common value; reading them directly skips a text round trip.
        return data.IsInt ? (int)data : Convert.ToInt32(ToString(data), CultureInfo.InvariantCulture);
    }

    public static long ToInt64(JsonData? data) => data is null ? 0 : Convert.ToInt64(ToString(data), CultureInfo.InvariantCulture);

    public static double ToDouble(JsonData? data)
    {
        if (data is null)
            return 0;
        return data.IsDouble ? (double)data : Convert.ToDouble(ToString(data), CultureInfo.InvariantCulture);
    }

    public static float ToSingle(JsonData? data)
    {
        if (data is null)
            return 0;
        return data.IsDouble ? (float)(double)data : Convert.ToSingle(ToString(data), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// false for nothing; an integer is true when it is 1; anything else is its compact JSON text read as
    /// "true" or "false" in any capitalisation (a string value keeps its quotes and fails).
    /// </summary>
    public static bool ToBoolean(JsonData? data)
    {
        if (data is null)
            return false;
        if (data.IsInt)
            return (int)data == 1;
        if (data.IsBoolean)
            return (bool)data;
        return bool.Parse(JsonTextForms.Compact(data));
    }

    /// <summary>
    /// The value's text as a date ("yyyy-MM-dd HH:mm:ss", or "yyyy-MM-dd" for 10 characters or fewer); an empty
    /// text means 1990-10-10 00:00:00, text that is no such date gives the current local time.
    /// </summary>
    public static DateTime ToDate(JsonData? data)
    {
        if (data is null)
            return new DateTime(0);
        DateTime fallback = DateTime.Now;
        string text = ToString(data);
        if (text.Length == 0)
            text = "1990-10-10 00:00:00";
        else if (text.Length > 19)
            text = text[..19];
        string format = text.Length > 10 ? "yyyy-MM-dd HH:mm:ss" : "yyyy-MM-dd";
        return DateTime.TryParseExact(text, format, DateCulture, DateTimeStyles.AllowWhiteSpaces, out DateTime date)
            ? date
            : fallback;
    }
}
