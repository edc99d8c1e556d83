/*
 * Checks the two files SaveTool makes of a level: the edit file, which is JSON the editor can load
 * again, and the game file, a Lua table whose file name carries the level's ID. Some tests stay in
 * memory with JSON documents, others write into a TempFolder. Import faults arrive as
 * LevelFileException naming the element, while save faults arrive as a false result plus an entry
 * in the error log, which LogCapture collects. Many cases start from LevelFixtures.Rich, whose
 * cells are saved in the order 0, 1, 10000, 20003, 30002, so allCell[3] is cell 20003.
 */
using System.Numerics;
using System.Text;
using LitJson;
using Moonshell.Editor.Level;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Tests.Level;

public class LevelFileTests
{
    /// <summary>
    /// Fixes the key order, the four-space indent, the bare \n line ends and the number forms:
    /// vectors and maprotate carry a fraction, rolerotate does not. No line break follows the last
    /// brace.
    /// </summary>
    private const string EmptyTenByTen =
        "{\n" +
        "    \"Name\":\"新建关卡\",\n" +
        "    \"mapname\":\"\",\n" +
        "    \"ID\":0,\n" +
        "    \"width\":10,\n" +
        "    \"height\":10,\n" +
        "    \"BGM\":\"\",\n" +
        "    \"heronum\":0,\n" +
        "    \"ce\":0,\n" +
        "    \"pointCenter\":[0.0,0.0],\n" +
        "    \"celloffset\":[0.0,0.0],\n" +
        "    \"rolepos\":[0.0,0.0],\n" +
        "    \"rolerotate\":0,\n" +
        "    \"maprotate\":0.0,\n" +
        "    \"recomhero\":[],\n" +
        "    \"Box\":[],\n" +
        "    \"events\":[],\n" +
        "    \"allCell\":[],\n" +
        "    \"paths\":[]\n" +
        "}";

    [Fact]
    public void An_empty_new_level_saves_its_edit_file_exactly()
    {
        using var folder = new TempFolder();
        Assert.True(SaveTool.SaveEditCfg(new LevelData(10, 10, null), folder.Path));

        byte[] bytes = File.ReadAllBytes(folder.File("edit_新建关卡.json"));
        // This decoder throws on malformed UTF-8 instead of substituting replacement characters,
        // and it does not hide a byte order mark.
        Assert.Equal(EmptyTenByTen, new UTF8Encoding(false, true).GetString(bytes));
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not have.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void A_bound_group_is_one_game_entry_but_every_cell_in_the_edit_file()
    {
        LevelData level = LevelFixtures.Rich();

        JsonData game = SaveTool.GetLevelJson(level);
        // Cells 0, 1 and 10000 form one group, so a single obstacle entry stands for them and bind
        // lists all three.
        JsonData obstacle = Assert.Single(Items(game["obstacle"]));
        Assert.Equal("[0,1,10000]", obstacle["bind"].ToJson());

        JsonData edit = SaveTool.GetEditLevelJson(level);
        Assert.Equal([0, 1, 10000, 20003, 30002], Items(edit["allCell"]).Select(c => (int)c["Idx"]));
        // Unbound cells appear in Box too, as groups of one.
        Assert.Equal("[[0,1,10000],[20003],[30002]]", edit["Box"].ToJson());
        // The bind list holds no other container and so stays on one line, while the lists and
        // objects around it are spread out.
        Assert.Contains("\"obstacle\":[\n        {\n            \"bind\":[0,1,10000],", Laid(game));
    }

    [Fact]
    public void A_group_takes_its_game_values_from_its_entry_cell_not_from_its_first_bound_cell()
    {
        // Cell 20001 is touched first, so it is the group's entry cell; binding puts cell 1 first in the box.
        var level = new LevelData(3, 3, "entry");
        CellProp entry = level.GetCellProp(20001), first = level.GetCellProp(1);
        CellBox.SetAllBindingCells([first, entry]);
        // The spawn point goes to the first bound cell, the position to the entry cell, and each
        // cell gets its own click text, so the output shows which cell a value came from.
        first.monsterPoints.Add(new MonsterPoint { waveidx = 1, pathid = 2 });
        first.monsterPoints[0].monsterProps.Add(new MonsterProp { monsterId = 5, num = 3 });
        entry.effClick = "entry-click";
        first.effClick = "first-click";
        entry.SetMonPos(new Vector2(2.75f, 1.5f));

        JsonData game = SaveTool.GetLevelJson(level);

        JsonData cell = Assert.Single(Items(game["none"]));
        Assert.Equal("[1,20001]", cell["bind"].ToJson());
        Assert.Equal("entry-click", (string)cell["clickeff"]);
        JsonData monster = Assert.Single(Items(Assert.Single(Items(Assert.Single(Items(game["waves"]))["monsterpoint"]))["monsters"]));
        // 2.75 * 100000 = 275000 and 1.5 * 100000 = 150000, the position set on the entry cell,
        // although the spawn point was added to the other one.
        Assert.Equal("[275000,150000]", monster["pos"].ToJson());
        Assert.Equal(20001, (int)monster["cellidx"]);
    }

    /// <summary>
    /// Quoting makes no difference: a quoted whole number such as "12" is accepted as a height, but
    /// a fraction is refused in both forms instead of being rounded.
    /// </summary>
    [Theory]
    [InlineData("12.5")]
    [InlineData("\"12.5\"")]
    [InlineData("-0.25")]
    [InlineData("1e-3")]
    public void A_fractional_obstacle_height_is_refused(string hight)
    {
        string doc = "{\"Name\":\"m\",\"width\":4,\"height\":3,\"events\":[],\"Box\":[],\"paths\":[],\"recomhero\":[]," +
                     "\"allCell\":[{\"Idx\":1,\"Type\":1,\"cellNone\":null,\"cellObstacle\":{\"hight\":" + hight + "},\"monsterPoints\":[]}]}";

        var error = Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(jsontool.newwithstring(doc)));

        // Only the element's name is fixed here; the wording after it may change.
        Assert.StartsWith("allCell[0]: ", error.Message);
    }

    /// <summary>
    /// The number is written as binary digits padded to three places: 5 is 4 + 1 and gives 101, and
    /// 0 still gives 000.
    /// </summary>
    [Theory]
    [InlineData(5, "101")]
    [InlineData(0, "000")]
    [InlineData(7, "111")]
    [InlineData(2, "010")]
    public void Cross_type_is_written_as_three_bits(int crossType, string expected)
    {
        var level = new LevelData(3, 3, "x");
        CellProp cell = level.GetCellProp(0);
        cell.Type = CellType.Obstacle;
        cell.cellObstacle.crossType = crossType;
        Assert.Equal(expected, (string)SaveTool.GetLevelJson(level)["obstacle"][0]["crosstype"]);
    }

    /// <summary>
    /// Same scheme with six places: 33 is 32 + 1 and gives 100001, while 4 keeps its leading zeros
    /// as 000100.
    /// </summary>
    [Theory]
    [InlineData(33, "100001")]
    [InlineData(0, "000000")]
    [InlineData(63, "111111")]
    [InlineData(4, "000100")]
    public void Recommendation_type_is_written_as_six_bits(int recomType, string expected)
    {
        var level = new LevelData(3, 3, "x");
        level.GetCellProp(0).cellNone.recomType = recomType;
        Assert.Equal(expected, (string)SaveTool.GetLevelJson(level)["none"][0]["recomtype"]);
    }

    /// <summary>
    /// Without the ratio a float is widened to double and written with up to fifteen significant
    /// digits, so 1.2f shows as 1.20000004768372, whole numbers gain .0 and very small ones take an
    /// exponent. With the ratio the value is multiplied by 100000 and written as an integer, so
    /// -0.25 becomes -25000.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.25f, false, "[1.5,-0.25]")]
    [InlineData(1.5f, -0.25f, true, "[150000,-25000]")]
    [InlineData(1.2f, 3f, false, "[1.20000004768372,3.0]")]
    [InlineData(0.6f, 0f, true, "[60000,0]")]
    [InlineData(-0.000001f, 100000f, false, "[-9.99999997475243E-07,100000.0]")]
    public void Vectors_are_written_as_doubles_or_as_scaled_integers(float x, float y, bool ratio, string expected)
    {
        Assert.Equal(expected, LevelJsonWriter.ToCompact(SaveTool.SetJsonValue(new Vector2(x, y), ratio)));
    }

    [Fact]
    public void The_level_centre_is_scaled_in_the_game_file_only()
    {
        // One value is checked in both files: 1.5 becomes 150000 for the game and stays 1.5 for
        // the editor.
        var level = new LevelData(3, 3, "c") { pointCenter = new Vector2(1.5f, -0.25f) };
        Assert.Contains("center={150000,-25000},", SaveTool.GetLevelText(level));
        Assert.Contains("\"pointCenter\":[1.5,-0.25],", SaveTool.GetEditLevelText(level));
    }

    /// <summary>
    /// The first three comma-separated parts are scaled by 100000. An empty text or an empty part
    /// makes the whole vector zero, so "1,,3" does not keep its 1 and 3. A fourth part is ignored,
    /// and spaces around a part are allowed.
    /// </summary>
    [Theory]
    [InlineData("0.6,1,-2.5", "[60000,100000,-250000]")]
    [InlineData("", "[0,0,0]")]
    [InlineData("1,,3", "[0,0,0]")]
    [InlineData(",2,3", "[0,0,0]")]
    [InlineData("1,2,3,4", "[100000,200000,300000]")]
    [InlineData(" 1.5 ,2,3", "[150000,200000,300000]")]
    public void State_texts_become_scaled_vectors(string text, string expected)
    {
        Assert.Equal(expected, LevelJsonWriter.ToCompact(SaveTool.SetJsonValue(text, true)));
    }

    /// <summary>
    /// Unlike an empty part, which yields a zero vector, too few parts or letters stop the save.
    /// </summary>
    [Theory]
    [InlineData("1,2")]
    [InlineData("1")]
    [InlineData("a,b,c")]
    public void An_unreadable_state_text_fails_the_game_save(string offpram)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        LevelData level = LevelFixtures.Rich();
        level.GetCellProp(20003).cellObj.ObjStateDataList[0].offpram = offpram;

        Assert.False(SaveTool.SaveLevelCfg(level, folder.Path));

        string error = Assert.Single(log.Errors);
        Assert.StartsWith("保存失败：", error);
        // The offending text is quoted in the log, so the user can find the state that holds it.
        Assert.Contains(offpram, error);
        Assert.False(File.Exists(folder.File("map_7.txt")));
    }

    [Fact]
    public void Spawn_points_of_wave_zero_stay_out_of_the_game_file()
    {
        JsonData waves = SaveTool.GetLevelJson(LevelFixtures.Rich())["waves"];
        Assert.Equal([1, 2], Items(waves).Select(w => (int)w["waveidx"]));
        // Looking for the monster by its id as well would catch a wave-zero spawn point that had
        // slipped into another wave.
        Assert.DoesNotContain(Items(waves).SelectMany(w => Items(w["monsterpoint"])).SelectMany(p => Items(p["monsters"])),
            m => (int)m["id"] == 12);
    }

    /// <summary>
    /// The slots run from 0 to 19, so 20 and -1 are the nearest values outside at either end.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    public void A_wave_outside_the_twenty_slots_fails_the_save(int wave)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        LevelData level = LevelFixtures.Rich();
        level.GetCellProp(30002).monsterPoints[0].waveidx = wave;

        Assert.False(SaveTool.SaveLevelCfg(level, folder.Path));

        string error = Assert.Single(log.Errors);
        Assert.StartsWith("保存失败：", error);
        // Skipping the five characters of the prefix means the wave number is looked for in the
        // reason alone.
        Assert.Contains(wave.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Substring(5));
        // The folder is empty, so the failed save leaves no partial file either.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Wave_nineteen_is_the_last_slot()
    {
        LevelData level = LevelFixtures.Rich();
        level.GetCellProp(30002).monsterPoints[0].waveidx = 19;
        // Moving this spawn point changes the waves from 1, 2 to 2, 19: wave 1 had no other spawn
        // point, empty slots are left out, and the rest stay in ascending order.
        Assert.Equal([2, 19], Items(SaveTool.GetLevelJson(level)["waves"]).Select(w => (int)w["waveidx"]));
    }

    [Fact]
    public void Chinese_text_is_stored_as_written_in_both_files()
    {
        using var folder = new TempFolder();
        LevelData level = LevelFixtures.Rich();
        Assert.True(SaveTool.SaveEditCfg(level, folder.Path));
        Assert.True(SaveTool.SaveLevelCfg(level, folder.Path));

        string edit = File.ReadAllText(folder.File("edit_第一关.json"), Encoding.UTF8);
        string game = File.ReadAllText(folder.File("map_7.txt"), Encoding.UTF8);
        Assert.Contains("\"notes\":\"这里有宝箱\"", edit);
        Assert.Contains("\"name\":\"史莱姆\"", edit);
        Assert.Contains("name=\"援军\"", game);
        // Escaped characters would still load as the same text, so their absence has to be checked
        // separately.
        Assert.DoesNotContain("\\u", edit);
        Assert.DoesNotContain("\\u", game);
    }

    [Fact]
    public void A_cell_without_its_object_record_imports_with_a_default_one()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        // Index 3 is cell 20003. Without returns a copy, so the result has to be put back into the
        // document to take effect.
        JsonData withoutObj = JsonEdits.Without(doc["allCell"][3], "cellObj");
        doc["allCell"][3] = withoutObj;

        LevelData level = SaveTool.ImportEditLevel(doc);

        CellProp cell = level.GetCellProp(20003);
        Assert.Equal(0, cell.cellObj.modelid);
        Assert.Empty(cell.cellObj.ObjStateDataList);
        // The default record is written out again on the next save, with an empty list and not as
        // a missing key.
        Assert.Contains("\"objitem\":[]", SaveTool.GetEditLevelText(level));
    }

    [Fact]
    public void A_missing_required_key_stops_the_import_naming_the_element()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        // The key itself is required even though its value may be null, as the minimal document
        // further down shows.
        doc["allCell"][1] = JsonEdits.Without(doc["allCell"][1], "cellNone");

        var error = Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(doc));

        Assert.Equal("allCell[1]: the key \"cellNone\" is missing", error.Message);
    }

    /// <summary>
    /// Each row gives a list, the key to take out of its first element, and the full message
    /// expected.
    /// </summary>
    public static TheoryData<string, string, string> MissingKeys => new()
    {
        { "events", "name", "events[0]: the key \"name\" is missing" },
        { "paths", "points", "paths[0]: the key \"points\" is missing" },
        { "recomhero", "herotype", "recomhero[0]: the key \"herotype\" is missing" },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void Required_keys_of_every_list_are_checked(string list, string key, string message)
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        doc[list][0] = JsonEdits.Without(doc[list][0], key);
        Assert.Equal(message, Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(doc)).Message);
    }

    [Fact]
    public void Nested_elements_are_named_from_the_top()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        // The fault sits two lists deep, and the message must give the outer element first, with
        // the inner one after a colon.
        doc["allCell"][0]["monsterPoints"][1] = JsonEdits.Without(doc["allCell"][0]["monsterPoints"][1], "monsterProps");

        var error = Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(doc));

        Assert.Equal("allCell[0]: monsterPoints[1]: the key \"monsterProps\" is missing", error.Message);
    }

    [Fact]
    public void A_wrong_value_names_its_element_too()
    {
        JsonData doc = SaveTool.GetEditLevelJson(LevelFixtures.Rich());
        // The key is present here but its text is no number, so a conversion error has to pick up
        // the element names just as a missing key does.
        doc["allCell"][3]["cellObj"]["objitem"][1]["modelid"] = "seven";

        var error = Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(doc));

        Assert.StartsWith("allCell[3]: objitem[1]: ", error.Message);
    }

    [Fact]
    public void Text_that_does_not_parse_fails_on_the_board_size()
    {
        // The cut-off text raises no parse error of its own; the import stops because the
        // resulting document has no width.
        var error = Assert.Throws<LevelFileException>(() => SaveTool.ImportEditLevel(jsontool.newwithstring("{\"Name\":")));
        Assert.Equal("the key \"width\" is missing", error.Message);
    }

    [Fact]
    public void Edit_file_defaults_fill_keys_that_are_absent()
    {
        // Leaves out mapname, ID, Type, monpos, coloreggid and cellObj, gives cellNone as null and
        // quotes the height, to show which of these the import accepts and what it fills in.
        const string minimal = "{\"Name\":\"m\",\"width\":4,\"height\":3,\"events\":[],\"Box\":[],\"paths\":[],\"recomhero\":[]," +
                               "\"allCell\":[{\"Idx\":20001,\"cellNone\":null,\"cellObstacle\":{\"hight\":\"12\"},\"monsterPoints\":[]}]}";
        LevelData level = SaveTool.ImportEditLevel(jsontool.newwithstring(minimal));

        CellProp cell = Assert.Single(level.allCell);
        Assert.Equal((4, 3, "m", "", 0), (level.width, level.hight, level.Name, level.mapname, level.ID));
        Assert.Equal(0, cell.coloreggid);
        Assert.Equal(12, cell.cellObstacle.hight);
        Assert.Equal(CellType.None, cell.Type);
        Assert.Equal(Vector2.Zero, cell.monpos);
        Assert.Equal(0, cell.cellNone.recomType);
    }

    [Fact]
    public void An_edit_file_round_trips_unchanged()
    {
        string first = SaveTool.GetEditLevelText(LevelFixtures.Rich());

        LevelData read = SaveTool.ImportEditLevel(jsontool.newwithstring(first));

        // Equal text stands for equal levels, since the edit file is what has to survive a load
        // and a save.
        Assert.Equal(first, SaveTool.GetEditLevelText(read));
        // Cells 0 and 10000 belong to one group. Being the same object, and not merely equal,
        // shows that the import restored the sharing, so a later edit of one reaches the other.
        Assert.Same(read.GetCellProp(0).cellObstacle, read.GetCellProp(10000).cellObstacle);
        Assert.Equal(SaveTool.GetLevelText(LevelFixtures.Rich()), SaveTool.GetLevelText(read));
    }

    [Fact]
    public void Saving_twice_overwrites_the_game_file_and_the_edit_file_follows_the_name()
    {
        using var folder = new TempFolder();
        LevelData level = LevelFixtures.Rich();
        Assert.True(SaveTool.SaveLevelCfg(level, folder.Path));
        Assert.True(SaveTool.SaveEditCfg(level, folder.Path));
        // The game file is named after the ID, which stays 7, so it is overwritten. The edit file
        // is named after Name, so a rename adds a second file and leaves the first in place.
        level.mapname = "desert";
        level.Name = "第二关";
        // A trailing slash on the folder must lead to the same file.
        Assert.True(SaveTool.SaveLevelCfg(level, folder.Path + "/"));
        Assert.True(SaveTool.SaveEditCfg(level, folder.Path));

        // Directory listings have no guaranteed order, hence the ordinal sort; by code point 一
        // comes before 二.
        Assert.Equal(["edit_第一关.json", "edit_第二关.json", "map_7.txt"],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("mapname=\"desert\"", File.ReadAllText(folder.File("map_7.txt")));
    }

    [Fact]
    public void An_edit_file_on_disk_round_trips_byte_for_byte()
    {
        using var folder = new TempFolder();
        // The subfolder does not exist yet; the save creates it.
        Assert.True(SaveTool.SaveEditCfg(LevelFixtures.Rich(), folder.File("first")));
        byte[] first = File.ReadAllBytes(folder.File("first/edit_第一关.json"));

        LevelData read = SaveTool.ImportEditLevel(SaveTool.ReadEditLevelJson(folder.File("first/edit_第一关.json"))!);
        Assert.True(SaveTool.SaveEditCfg(read, folder.File("second")));

        Assert.Equal(first, File.ReadAllBytes(folder.File("second/edit_第一关.json")));
    }

    [Fact]
    public void A_write_that_fails_leaves_what_was_there()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // A folder with the target's name makes the write fail without relying on file
        // permissions, and the file inside it shows that nothing was cleared away first.
        Directory.CreateDirectory(folder.File("map_7.txt"));
        File.WriteAllText(folder.File("map_7.txt/keep"), "kept");

        Assert.False(SaveTool.SaveLevelCfg(LevelFixtures.Rich(), folder.Path));

        Assert.StartsWith("保存失败：", Assert.Single(log.Errors));
        Assert.Equal("kept", File.ReadAllText(folder.File("map_7.txt/keep")));
        // The blocking folder is the sole entry, so a failed write leaves no temporary file beside
        // it.
        Assert.Equal([folder.File("map_7.txt")], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Saves_create_a_missing_folder()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so creating just the last one would not do.
        string nested = Path.Combine(folder.Path, "a", "b");
        Assert.True(SaveTool.SaveLevelCfg(LevelFixtures.Rich(), nested));
        Assert.True(File.Exists(Path.Combine(nested, "map_7.txt")));
    }

    [Fact]
    public void Saves_without_a_level_or_a_folder_report_and_write_nothing()
    {
        using var log = new LogCapture();
        Assert.False(SaveTool.SaveLevelCfg(null, "/tmp"));
        Assert.False(SaveTool.SaveLevelCfg(LevelFixtures.Rich(), ""));
        Assert.False(SaveTool.SaveEditCfg(LevelFixtures.Rich(), null));
        // The edit save reports a missing folder with a colon and a space, the game save with the
        // bare words. Both differ from the full-width colon used when a reason follows.
        Assert.Equal(["保存失败", "保存失败", "保存失败: "], log.Errors);
    }

    [Fact]
    public void A_successful_save_reports_on_the_error_channel()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Assert.True(SaveTool.SaveEditCfg(LevelFixtures.Rich(), folder.Path));
        // Success is logged as an error entry too, so an empty error log is not the sign of a good
        // save; the text or the return value is.
        Assert.Equal(["保存成功"], log.Errors);
    }

    /// <summary>
    /// A slash, a backslash or a colon in the name refuses the save, whichever of them the platform
    /// treats as a separator.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a\\b")]
    [InlineData("c:x")]
    public void A_level_name_never_leaves_the_folder(string name)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var level = new LevelData(3, 3, name);
        Assert.False(SaveTool.SaveEditCfg(level, folder.Path));
        Assert.StartsWith("保存失败：", Assert.Single(log.Errors));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside.json")));
    }

    [Fact]
    public void Reading_without_a_path_gives_nothing()
    {
        // No path gives null instead of an exception, so callers have to check for it before
        // importing.
        Assert.Null(SaveTool.ReadEditLevelJson(""));
        Assert.Null(SaveTool.ReadEditLevelJson(null));
    }

    [Fact]
    public void Reading_a_saved_edit_file_gives_its_document()
    {
        using var folder = new TempFolder();
        Assert.True(SaveTool.SaveEditCfg(LevelFixtures.Rich(), folder.Path));
        JsonData? doc = SaveTool.ReadEditLevelJson(folder.File("edit_第一关.json"));
        Assert.Equal("第一关", (string)doc!["Name"]);
    }

    /// <summary>
    /// Lays out the compact text as the edit file does, for checks that depend on line breaks.
    /// </summary>
    private static string Laid(JsonData doc) => JsonTextForms.LayOut(LevelJsonWriter.ToCompact(doc), true);

    /// <summary>
    /// Walks the list by index to get typed elements, which LINQ and Assert.Single need; JsonData's
    /// own enumeration yields plain objects. Evaluation is lazy, so the document should not change
    /// meanwhile.
    /// </summary>
    internal static IEnumerable<JsonData> Items(JsonData list)
    {
        for (int i = 0; i < list.Count; i++)
            yield return list[i];
    }
}
