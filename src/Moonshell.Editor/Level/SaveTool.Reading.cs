using System.Text;
using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

public static partial class SaveTool
{
    /// <summary>
    /// Reads a whole level from an edit document: "width", "height" and "Name" make the level and its tiles,
    /// then the rest is read into it. On any failure the partly read level is discarded and a
    /// <see cref="LevelFileException"/> names the element at fault.
    /// </summary>
    public static LevelData ImportEditLevel(JsonData tjson)
    {
        LevelData level = NewLevel(tjson);
        return ReadOrDiscard(tjson, level, withTiles: true);
    }

    /// <summary>
    /// Reads the whole level in the edit file at path. A file as the editor writes it goes straight from its
    /// bytes into the level; any other is read as <see cref="ImportEditLevel"/> reads its document.
    /// </summary>
    /// <exception cref="LevelFileException">The file holds no level that can be read.</exception>
    /// <exception cref="FormatException">The file nests deeper than JSON documents may.</exception>
    public static LevelData ReadEditLevel(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (LevelFileReader.TryRead(bytes) is { } level)
            return level;
        // Decoded as a whole-file read decodes it, byte order marks included.
        using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string json = text.ReadToEnd();
        JsonDepth.CheckText(json);
        return ImportEditLevel(jsontool.newwithstring(json));
    }

    /// <summary>
    /// Fills level from an edit document and returns it. When level is none, a level is made from the
    /// document's size and name first, and discarded again if the rest cannot be read.
    /// </summary>
    public static LevelData JsonToLevelData(JsonData tjson, LevelData? level)
    {
        if (level is null)
            return ReadOrDiscard(tjson, NewLevel(tjson), withTiles: false);
        ReadInto(tjson, level);
        return level;
    }

    private static LevelData ReadOrDiscard(JsonData tjson, LevelData level, bool withTiles)
    {
        try
        {
            if (withTiles)
                level.CreateHexCell();
            ReadInto(tjson, level);
            return level;
        }
        catch
        {
            level.Discard();
            throw;
        }
    }

    private static void ReadInto(JsonData tjson, LevelData level)
    {
        try
        {
            ReadLevelValues(tjson, level);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException
                                       or InvalidCastException or ArgumentException)
        {
            throw new LevelFileException(e.Message, e);
        }

        JsonData events = RequireList(tjson, "events");
        for (int i = 0; i < events.Count; i++)
            level.events.Add(LevelFileException.ReadElement("events", i, events[i], static e => new LevelEvent(e)));

        JsonData cells = RequireList(tjson, "allCell");
        int width = level.width;
        for (int i = 0; i < cells.Count; i++)
            level.allCell.Add(LevelFileException.ReadElement("allCell", i, cells[i], c => new CellProp(c, width, level.map)));

        JsonData groups = RequireList(tjson, "Box");
        for (int i = 0; i < groups.Count; i++)
            LevelFileException.ReadElement("Box", i, groups[i], g => BindGroup(level, g));

        JsonData paths = RequireList(tjson, "paths");
        for (int i = 0; i < paths.Count; i++)
            level.paths.Add(LevelFileException.ReadElement("paths", i, paths[i], static p => new PathData(p)));

        JsonData heroes = RequireList(tjson, "recomhero");
        for (int i = 0; i < heroes.Count; i++)
            level.recommendHeroes.Add(LevelFileException.ReadElement("recomhero", i, heroes[i], static h => new RecommendHero(h)));
    }

    public static int GetJsonVauleInt(JsonData? json, string key, int defalt) =>
        TryGetMember(json, key, out JsonData? value) ? MiniLitJson.ToInt32(value) : defalt;

    public static string GetJsonVauleString(JsonData? json, string key, string defalt) =>
        TryGetMember(json, key, out JsonData? value) ? MiniLitJson.ToString(value) : defalt;

    public static float GetJsonVauleFloat(JsonData? json, string key, float defalt) =>
        TryGetMember(json, key, out JsonData? value) ? (float)MiniLitJson.ToDouble(value) : defalt;

    public static bool GetJsonVauleBoolean(JsonData? json, string key, bool defalt) =>
        TryGetMember(json, key, out JsonData? value) ? MiniLitJson.ToBoolean(value) : defalt;

    public static System.Numerics.Vector2 GetJsonVauleV2(JsonData? json, string key)
    {
        if (!TryGetMember(json, key, out JsonData? value) || value is null)
            return System.Numerics.Vector2.Zero;
        return new System.Numerics.Vector2(MiniLitJson.ToSingle(value[0]), MiniLitJson.ToSingle(value[1]));
    }

    public static System.Numerics.Vector3 GetJsonVauleV3(JsonData? json, string key)
    {
        if (!TryGetMember(json, key, out JsonData? value) || value is null)
            return System.Numerics.Vector3.Zero;
        return new System.Numerics.Vector3(
            MiniLitJson.ToSingle(value[0]), MiniLitJson.ToSingle(value[1]), MiniLitJson.ToSingle(value[2]));
    }

    /// <summary>The member's value (a JSON null comes back as null); a missing key is a <see cref="LevelFileException"/>.</summary>
    internal static JsonData? Require(JsonData json, string key)
    {
        if (!json.ContainsKey(key))
            throw new LevelFileException($"the key \"{key}\" is missing");
        return json[key];
    }

    /// <summary>The list under a required key.</summary>
    internal static JsonData RequireList(JsonData json, string key)
    {
        JsonData? value = Require(json, key);
        if (value is null || !value.IsArray)
            throw new LevelFileException($"the key \"{key}\" does not hold a list");
        return value;
    }

    /// <summary>The list under an optional key; none when the key is absent or null.</summary>
    internal static JsonData? GetJsonList(JsonData? json, string key)
    {
        if (!TryGetMember(json, key, out JsonData? value) || value is null)
            return null;
        if (!value.IsArray)
            throw new LevelFileException($"the key \"{key}\" does not hold a list");
        return value;
    }

    private static bool TryGetMember(JsonData? json, string key, out JsonData? value)
    {
        if (json is null || !json.ContainsKey(key))
        {
            value = null;
            return false;
        }
        value = json[key];
        return true;
    }

    private static LevelData NewLevel(JsonData tjson)
    {
        try
        {
            int width = MiniLitJson.ToInt32(Require(tjson, "width"));
            int hight = MiniLitJson.ToInt32(Require(tjson, "height"));
            return NewLevel(width, hight, MiniLitJson.ToString(Require(tjson, "Name")));
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or InvalidCastException)
        {
            throw new LevelFileException(e.Message, e);
        }
    }

    internal static LevelData NewLevel(int width, int hight, string name)
    {
        // A row is the remainder of the cell index by 10000, so a board has fewer than 10000 rows.
        if (width < 0 || hight < 0 || hight > 9999)
            throw new LevelFileException(FormattableString.Invariant($"a board of {width} × {hight} cells cannot be stored"));
        return new LevelData(width, hight, name);
    }

    private static void ReadLevelValues(JsonData tjson, LevelData level)
    {
        level.mapname = GetJsonVauleString(tjson, "mapname", "");
        level.ID = GetJsonVauleInt(tjson, "ID", 0);
        level.BGM = GetJsonVauleString(tjson, "BGM", "");
        level.ce = GetJsonVauleInt(tjson, "ce", 0);
        level.heroNum = GetJsonVauleInt(tjson, "heronum", 0);
        level.pointCenter = GetJsonVauleV2(tjson, "pointCenter");
        level.pointcell = GetJsonVauleV2(tjson, "celloffset");
        level.pointrole = GetJsonVauleV2(tjson, "rolepos");
        level.rolerotate = GetJsonVauleInt(tjson, "rolerotate", 0);
        level.maprotate = GetJsonVauleFloat(tjson, "maprotate", 0);
    }

    private static bool BindGroup(LevelData level, JsonData group)
    {
        if (!group.IsArray)
            throw new LevelFileException("a group is not a list of cell indexes");
        var cells = new List<CellProp>(group.Count);
        for (int k = 0; k < group.Count; k++)
            cells.Add(level.GetCellProp(MiniLitJson.ToInt32(group[k])));
        CellBox.SetAllBindingCells(cells);
        return true;
    }
}
