/*
 * Compares SaveTool's text for both files with golden files and sets two ways of reading an edit
 * file against each other. LevelFileReader.TryRead goes straight from bytes to a level, or returns
 * null when the file is not in the form it handles; ImportEditLevel goes through a JSON document.
 * SaveTool.ReadEditLevel must give the document's result in either case. Levels are compared
 * through the text they save to, so a difference that reaches neither file goes unseen.
 */
using System.Numerics;
using System.Text;
using Moonshell.Editor.Level;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Tests.Level;

/// <summary>
/// Both files of a level, byte for byte against texts kept beside the tests, and a full-size board read back
/// and written again unchanged.
/// </summary>
public class LevelFileTextTests
{
    /// <summary>
    /// The flag picks the writer: true for the game file, false for the edit file.
    /// </summary>
    public static TheoryData<string, bool> Files => new()
    {
        { "edit_rich.json", false },
        { "map_rich.txt", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Both_files_of_a_level_keep_their_exact_text(string file, bool game)
    {
        LevelData level = Tricky();
        string text = game ? SaveTool.GetLevelText(level) : SaveTool.GetEditLevelText(level);

        // The expected texts are read from the test's output folder, so the build has to copy them
        // there.
        string expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Level", "Golden", file), Encoding.UTF8);
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_full_board_reads_back_and_saves_to_the_same_bytes()
    {
        using var folder = new TempFolder();
        LevelData level = FullBoard();
        // The Write methods return the path of the file they wrote, where the Save methods return
        // a success flag.
        string editFile = SaveTool.WriteEditCfg(level, folder.File("first"));
        string gameFile = SaveTool.WriteLevelCfg(level, folder.File("first"));

        byte[] first = File.ReadAllBytes(editFile);
        LevelData? read = LevelFileReader.TryRead(first);
        // A null would mean the direct reader had turned the file down, and the comparisons below
        // would have nothing to test.
        Assert.NotNull(read);
        Assert.Equal(200 * 200, read.allCell.Count);
        Assert.Equal(first, File.ReadAllBytes(SaveTool.WriteEditCfg(read, folder.File("second"))));
        Assert.Equal(File.ReadAllBytes(gameFile), File.ReadAllBytes(SaveTool.WriteLevelCfg(read, folder.File("second"))));

        // The layout is the one the text forms give the compact text: every container that holds another
        // spreads over lines, every other stays on one.
        string text = Encoding.UTF8.GetString(first);
        Assert.Equal(text, JsonTextForms.LayOut(Compact(text), true));
    }

    /// <summary>
    /// The flag tells whether the direct reader is expected to take the file. Where it is false,
    /// ReadEditLevel still has to deliver the level.
    /// </summary>
    public static TheoryData<string, bool> Levels => new()
    {
        { "rich", true },
        // A lone half of a surrogate pair is no text the direct reader makes a string of.
        { "tricky", false },
        { "empty", true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_saved_edit_file_reads_straight_into_the_level_the_document_gives(string fixture, bool direct)
    {
        using var folder = new TempFolder();
        LevelData level = fixture switch { "rich" => LevelFixtures.Rich(), "tricky" => Tricky(), _ => new LevelData(10, 10, null) };
        string file = SaveTool.WriteEditCfg(level, folder.Path);

        LevelData? straight = LevelFileReader.TryRead(File.ReadAllBytes(file));
        LevelData read = SaveTool.ReadEditLevel(file);
        LevelData viaDocument = SaveTool.ImportEditLevel(SaveTool.ReadEditLevelJson(file)!);

        Assert.Equal(direct, straight is not null);
        Assert.Equal(SaveTool.GetEditLevelText(viaDocument), SaveTool.GetEditLevelText(read));
        Assert.Equal(SaveTool.GetLevelText(viaDocument), SaveTool.GetLevelText(read));
        Assert.Equal(File.ReadAllText(file), SaveTool.GetEditLevelText(read));
    }

    /// <summary>
    /// Each row changes the form and not the meaning: ID moved behind height, a quoted number, 5.0
    /// for 5, and 1 for true. The last text is the standard form that the next save must restore.
    /// </summary>
    [Theory]
    [InlineData("\"ID\":7,", "", "\"ID\":7,")]
    [InlineData("\"hight\":3.0", "\"hight\":\"3\"", "\"hight\":3.0")]
    [InlineData("\"width\":5", "\"width\":5.0", "\"width\":5")]
    [InlineData("\"isslow\":true", "\"isslow\":1", "\"isslow\":true")]
    public void An_edit_file_in_another_form_is_read_through_the_document_with_the_same_result(string find, string replace, string expected)
    {
        using var folder = new TempFolder();
        string file = SaveTool.WriteEditCfg(LevelFixtures.Rich(), folder.Path);
        string written = File.ReadAllText(file);
        string edited = written.Replace(find, replace, StringComparison.Ordinal);
        // An empty replacement marks the row that moves a key: the first Replace took it out, and
        // this one puts it back after height.
        if (replace.Length == 0)
            edited = edited.Replace("\"height\":4,", "\"height\":4," + find, StringComparison.Ordinal);
        // Guards against a search text that no longer occurs, which would leave the file in its
        // standard form and test nothing.
        Assert.NotEqual(written, edited);
        File.WriteAllText(file, edited);

        Assert.Null(LevelFileReader.TryRead(File.ReadAllBytes(file)));
        LevelData read = SaveTool.ReadEditLevel(file);
        Assert.Contains(expected, SaveTool.GetEditLevelText(read));
        Assert.Equal(SaveTool.GetEditLevelText(SaveTool.ImportEditLevel(SaveTool.ReadEditLevelJson(file)!)), SaveTool.GetEditLevelText(read));
    }

    // The rich fixture with texts that need escapes and numbers that need their general form.
    private static LevelData Tricky()
    {
        LevelData level = LevelFixtures.Rich();
        level.maprotate = 1.2f;
        level.BGM = "say \"hi\" \\ back\nslash\ttab \u0001 \u007f 😀 end";
        // Each half stands alone, so the two do not combine into one character and neither has a
        // valid UTF-8 form.
        level.GetCellProp(30002).notes += " \ud800 lone / half \udc00";
        // A float cannot hold 123456789 exactly; the nearest value is 123456792.
        level.GetCellProp(20003).cellObstacle.hight = 123456789f;
        // Some JSON writers escape these characters, so they show up a change of escaping rules.
        level.GetCellProp(20003).cellObj.ObjStateDataList[0].pram2 = "<&>'";
        return level;
    }

    // 200 × 200 cells, every one touched, as the benchmark's level.
    private static LevelData FullBoard()
    {
        const int Side = 200;
        var level = new LevelData(Side, Side, "full") { ID = 3, pointCenter = new Vector2(120.5f, 88.25f), maprotate = 45f };
        var cells = new List<CellProp>(Side * Side);
        for (int column = 0; column < Side; column++)
        {
            // Indexes rise in steps of one within a column and jump to the next 10000 after row
            // 199; the last is 1990199.
            for (int row = 0; row < Side; row++)
                cells.Add(level.GetCellProp(column * 10000 + row));
        }
        for (int i = 0; i < cells.Count; i++)
        {
            CellProp cell = cells[i];
            cell.Type = (CellType)(i % 3);
            cell.effClick = "eff_click_" + (i % 17);
            if (i % 7 == 0)
                cell.notes = "注意：第" + i + "格";
            cell.cellObstacle.hight = i % 500;
            // The remainders keep to what the bit texts can hold: 0 to 7 for three digits here, 0
            // to 63 for six digits on the next line.
            cell.cellObstacle.crossType = i % 8;
            cell.cellNone.recomType = i % 64;
            if (cell.Type == CellType.Obj)
            {
                cell.cellObj.modelid = 1000 + i % 50;
                cell.cellObj.addObjState(new CellObj.ObjState { typename = "idle", offpram = "0.5,1,2", rotpram = "0,90,0" });
            }
            if (i % 10 == 0)
            {
                // i % 19 + 1 gives waves 1 to 19, which avoids wave 0, left out of the game file,
                // and stays below the limit of twenty slots.
                var point = new MonsterPoint { waveidx = i % 19 + 1, pathid = 1, startTime = i % 60 };
                point.monsterProps.Add(new MonsterProp { monsterId = 3, name = "史莱姆", num = 4, interval = 500 });
                cell.monsterPoints.Add(point);
            }
        }
        // Binds the first four of every eight cells: g = 0 takes positions 0 to 3 and leaves 4 to
        // 7 single. The last group starts at 3992, so bound and unbound cells both occur in
        // number.
        for (int g = 0; g < 500; g++)
            CellBox.SetAllBindingCells(cells.GetRange(g * 8, 4));
        var path = new PathData();
        // The points run along row 100 through columns 0 to 49. They are all different, since
        // AddPoint drops a repeated index.
        for (int p = 0; p < 50; p++)
            path.AddPoint(p * 10000 + 100);
        level.AddPath(path);
        level.events.Add(new LevelEvent { name = "援军", id = 1, waveIdx = 2, eventType = 3, eventTime = 30 });
        level.recommendHeroes.Add(new RecommendHero(10001, 5));
        return level;
    }

    // The laid-out text with the layout's line breaks and indents taken out again.
    private static string Compact(string laidOut)
    {
        var compact = new StringBuilder(laidOut.Length);
        // Spaces inside a string are content and must stay, so the loop has to know whether it is
        // in one.
        bool inString = false;
        for (int i = 0; i < laidOut.Length; i++)
        {
            char c = laidOut[i];
            if (inString)
            {
                compact.Append(c);
                // The character after a backslash is copied without a look, so an escaped quote
                // does not end the string and an escaped backslash does not escape what follows
                // it.
                if (c == '\\')
                    compact.Append(laidOut[++i]);
                else if (c == '"')
                    inString = false;
            }
            else if (c is not ('\n' or ' '))
            {
                compact.Append(c);
                // Outside a string, a quote can only open one.
                inString = c == '"';
            }
        }
        return compact.ToString();
    }
}
