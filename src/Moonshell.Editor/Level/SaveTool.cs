using System.Globalization;
using System.Numerics;
using System.Text;
using LitJson;
using Moonshell.Core;
using Moonshell.Net.Files;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

/// <summary>
/// Writes a level as its edit file (the whole editor model as JSON) and its game file (a Lua chunk the game's
/// scripts load), and reads edit files back. Both files are written straight from the model into their bytes.
/// </summary>
public static partial class SaveTool
{
    private const float Ratio = 100000f;
    private const int WaveSlots = 20;

    /// <summary>Writes the game file "map_" + ID + ".txt" into folder path; false (and a logged error) on failure.</summary>
    public static bool SaveLevelCfg(LevelData? level, string? path)
    {
        if (level is null || string.IsNullOrEmpty(path))
        {
            zxlogger.logerror("保存失败");
            return false;
        }
        return Save(() => WriteLevelCfg(level, path));
    }

    /// <summary>Writes the edit file "edit_" + Name + ".json" into folder path; false (and a logged error) on failure.</summary>
    public static bool SaveEditCfg(LevelData? level, string? path)
    {
        if (level is null || string.IsNullOrEmpty(path))
        {
            zxlogger.logerror("保存失败: ");
            return false;
        }
        return Save(() => WriteEditCfg(level, path));
    }

    /// <summary>Writes the game file and returns its path; throws on any failure, leaving an existing file as it was.</summary>
    internal static string WriteLevelCfg(LevelData level, string folder) =>
        WriteWholeFile(folder, "map_" + level.ID.ToString(CultureInfo.InvariantCulture) + ".txt",
            stream => WriteGame(level, stream, LevelTextForm.Lua));

    /// <summary>Writes the edit file and returns its path; throws on any failure, leaving an existing file as it was.</summary>
    internal static string WriteEditCfg(LevelData level, string folder)
    {
        // The name comes from the level window or an imported file; it names a file in the folder, never another folder.
        if (level.Name.AsSpan().IndexOfAny('/', '\\', ':') >= 0 || level.Name.Contains('\0'))
            throw new InvalidOperationException($"the level name \"{level.Name}\" cannot be used in a file name");
        return WriteWholeFile(folder, "edit_" + level.Name + ".json", stream => WriteEdit(level, stream, LevelTextForm.LaidOut));
    }

    /// <summary>The game file's text: the laid-out document as a Lua chunk.</summary>
    internal static string GetLevelText(LevelData level) => Text(stream => WriteGame(level, stream, LevelTextForm.Lua));

    /// <summary>The edit file's text: the laid-out document.</summary>
    internal static string GetEditLevelText(LevelData level) => Text(stream => WriteEdit(level, stream, LevelTextForm.LaidOut));

    /// <summary>The edit file's document: the whole editor model, every touched cell with all its records.</summary>
    public static JsonData GetEditLevelJson(LevelData level) =>
        jsontool.newwithstring(Text(stream => WriteEdit(level, stream, LevelTextForm.Compact)));

    /// <summary>The game file's document (see <see cref="WriteGameDocument"/>).</summary>
    public static JsonData GetLevelJson(LevelData level) =>
        jsontool.newwithstring(Text(stream => WriteGame(level, stream, LevelTextForm.Compact)));

    private static void WriteEdit(LevelData level, Stream stream, LevelTextForm form)
    {
        using var writer = new LevelTextWriter(stream, form);
        WriteEditDocument(level, writer);
    }

    private static void WriteGame(LevelData level, Stream stream, LevelTextForm form)
    {
        using var writer = new LevelTextWriter(stream, form);
        WriteGameDocument(level, writer);
    }

    private static string Text(Action<Stream> write) => Encoding.UTF8.GetString(Bytes(write).Span);

    // The whole text is made before anything reaches the disk, so a level that cannot be written touches nothing.
    private static ReadOnlyMemory<byte> Bytes(Action<Stream> write)
    {
        var stream = new MemoryStream(1 << 16);
        write(stream);
        return stream.GetBuffer().AsMemory(0, (int)stream.Length);
    }

    /// <summary>The parsed edit file at tpath (asking the file chooser when tpath is empty), or none without a path.</summary>
    public static JsonData? ReadEditLevelJson(string? tpath)
    {
        if (string.IsNullOrEmpty(tpath))
            tpath = LevelFileDialogs.ChooseEditFile();
        if (string.IsNullOrEmpty(tpath))
            return null;
        return jsontool.newwithstring(File.ReadAllText(tpath, Encoding.UTF8));
    }

    /// <summary>A JSON array of the vector: ints scaled by 100000 when isratio, doubles otherwise.</summary>
    public static JsonData SetJsonValue(Vector2 pos, bool isratio)
    {
        JsonData list = NewList();
        list.Add(Component(pos.X, isratio));
        list.Add(Component(pos.Y, isratio));
        return list;
    }

    public static JsonData SetJsonValue(Vector3 pos, bool isratio)
    {
        JsonData list = NewList();
        list.Add(Component(pos.X, isratio));
        list.Add(Component(pos.Y, isratio));
        list.Add(Component(pos.Z, isratio));
        return list;
    }

    /// <summary>As for a 3-vector, from a text of three comma-separated numbers (see <see cref="ParseVector"/>).</summary>
    public static JsonData SetJsonValue(string posstr, bool isratio) => SetJsonValue(ParseVector(posstr), isratio);

    /// <summary>
    /// Reads "x,y,z". An empty text, or one whose first three parts include an empty one, is (0, 0, 0);
    /// fewer than three parts or a part that is no number is an error.
    /// </summary>
    public static Vector3 ParseVector(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector3.Zero;
        string[] parts = text.Split(',');
        if (parts.Length < 3)
            throw new FormatException($"\"{text}\" is not three numbers separated by commas");
        if (parts[0].Length == 0 || parts[1].Length == 0 || parts[2].Length == 0)
            return Vector3.Zero;
        return new Vector3(ParseNumber(parts[0], text), ParseNumber(parts[1], text), ParseNumber(parts[2], text));
    }

    private static float ParseNumber(string part, string text) =>
        float.TryParse(part, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float value)
            ? value
            : throw new FormatException($"\"{text}\" is not three numbers separated by commas");

    private static JsonData Component(float value, bool isratio) => isratio ? new JsonData(Scaled(value)) : new JsonData((double)value);

    // A ratio component: the value times 100000, cut to a whole number in single precision.
    private static int Scaled(float value)
    {
        float scaled = value * Ratio;
        return (int)scaled;
    }

    private static bool Save(Func<string> write)
    {
        try
        {
            write();
        }
        catch (Exception e)
        {
            zxlogger.logerror("保存失败：" + e.Message);
            return false;
        }
        zxlogger.logerror("保存成功");
        return true;
    }

    // The file is filled beside the target and renamed over it, so a crash never leaves half a file;
    // the join follows the content paths' rule for two parts.
    private static string WriteWholeFile(string folder, string name, Action<Stream> write)
    {
        Directory.CreateDirectory(folder);
        char last = folder[^1];
        string path = last is '/' or '\\' or ':' ? folder + name : folder + "/" + name;
        filetool.ReplaceFile(path, write);
        return path;
    }

    private static JsonData NewList()
    {
        var list = new JsonData();
        list.SetJsonType(JsonType.Array);
        return list;
    }

    private static JsonData NewObject()
    {
        var obj = new JsonData();
        obj.SetJsonType(JsonType.Object);
        return obj;
    }
}
