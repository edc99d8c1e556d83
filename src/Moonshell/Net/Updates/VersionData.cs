using System.Globalization;
using System.Text;
using LitJson;
using Moonshell.Net.Files;
using Moonshell.Script.Json;

namespace Moonshell.Net.Updates;

/// <summary>
/// One copy of the version data (the installed version file or the local record): the 7-byte header, then a
/// JSON object. Reading checks the keys a copy must have, so a bad file is refused with a message naming it.
/// </summary>
public sealed class VersionData
{
    private VersionData(JsonData json) => Json = json;

    public JsonData Json { get; }

    /// <summary>"ver".</summary>
    public int Version => Int("ver");

    public JsonData LuaList => Json["lualist"];

    public JsonData ResList => Json["reslist"];

    /// <summary>"audiolist", which a copy may leave out.</summary>
    public JsonData? AudioList => Json.ContainsKey("audiolist") ? Json["audiolist"] : null;

    /// <summary>The keys every copy must hold to govern the content lists.</summary>
    public static readonly string[] ListKeys = ["ver", "lualist", "reslist"];

    /// <summary>The keys the installed version file must hold besides those.</summary>
    public static readonly string[] FlagKeys = ["split", "canupdate", "lanstr"];

    /// <summary>Reads a stored copy and checks that it holds <paramref name="required"/>, each of the right kind.</summary>
    /// <exception cref="FormatException">Too short, not a JSON object, or a key missing or of the wrong kind.</exception>
    public static VersionData Parse(byte[] stored, string source, IEnumerable<string> required)
    {
        if (stored.Length < filetool.assetoffset)
            throw new FormatException($"{source}: {stored.Length} bytes is shorter than the {filetool.assetoffset}-byte header.");
        JsonData json;
        try
        {
            json = jsontool.Parse(Encoding.UTF8.GetString(stored, filetool.assetoffset, stored.Length - filetool.assetoffset));
        }
        catch (FormatException ex)
        {
            var why = ex.InnerException is { } inner ? $"not JSON ({inner.Message})" : ex.Message;
            throw new FormatException($"{source}: {why}.", ex);
        }
        if (json is null || !json.IsObject)
            throw new FormatException($"{source}: the version data must be a JSON object.");
        var data = new VersionData(json);
        foreach (var key in required)
            data.Check(key, source);
        return data;
    }

    private void Check(string key, string source)
    {
        if (!Json.ContainsKey(key))
            throw new FormatException($"{source}: the key \"{key}\" is missing.");
        var value = Json[key];
        var fine = key switch
        {
            "split" or "canupdate" => TryFlag(value, out _),
            "lanstr" => value is not null && value.IsString,
            "ver" => TryInt(value, out _),
            "lualist" or "reslist" or "audiolist" => value is not null && value.IsArray,
            _ => true,
        };
        if (!fine)
            throw new FormatException($"{source}: the value of \"{key}\" is not {Expected(key)}.");
    }

    private static string Expected(string key) => key switch
    {
        "split" or "canupdate" => "true, false or an integer",
        "lanstr" => "a string",
        "ver" => "a 32-bit integer",
        _ => "an array",
    };

    /// <summary>An integer is true exactly when it is 1; otherwise the value is a JSON boolean.</summary>
    public bool Flag(string key) => TryFlag(Json[key], out var flag) ? flag : throw new FormatException($"\"{key}\" is not a flag.");

    public string Text(string key) => (string)Json[key];

    public int Int(string key) => TryInt(Json[key], out var v) ? v : throw new FormatException($"\"{key}\" is not a 32-bit integer.");

    // Strings are refused: a flag is a JSON boolean or an integer.
    private static bool TryFlag(JsonData? value, out bool flag)
    {
        flag = false;
        if (value is null || value.IsString)
            return false;
        // Any integer is a flag, 64-bit ones too: only 1 is true.
        if (value.IsLong)
        {
            flag = (long)value == 1;
            return true;
        }
        try
        {
            flag = MiniLitJson.ToBoolean(value);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // The value's text read as a decimal number, so a string of digits counts too.
    private static bool TryInt(JsonData? value, out int result)
    {
        result = 0;
        return value is not null && (value.IsInt || value.IsLong || value.IsDouble || value.IsString)
            && int.TryParse(MiniLitJson.ToString(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }
}
