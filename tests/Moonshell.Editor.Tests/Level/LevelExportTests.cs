/*
 * Exercises LevelExport.Run, which turns an edit file into a game file in an output folder and
 * reports bad input through its result. Each test first saves the rich fixture with SaveTool, so
 * the starting point is a file as the editor writes it. On success Message holds the path of the
 * written file, and on failure it holds the reason.
 */
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

public class LevelExportTests
{
    [Fact]
    public void Export_writes_the_game_file_of_an_edit_file()
    {
        using var folder = new TempFolder();
        LevelData level = LevelFixtures.Rich();
        Assert.True(SaveTool.SaveEditCfg(level, folder.Path));
        string outDir = folder.File("out");

        LevelExportResult result = LevelExport.Run(folder.File("edit_第一关.json"), outDir);

        Assert.True(result.Succeeded, result.Message);
        // Separators are made equal on both sides, so the comparison does not depend on the
        // platform's path style.
        Assert.Equal(Path.Combine(outDir, "map_7.txt").Replace('\\', '/'), result.Message.Replace('\\', '/'));
        Assert.Equal(SaveTool.GetLevelText(level), File.ReadAllText(result.Message));
    }

    [Fact]
    public void Export_of_a_broken_edit_file_names_the_fault_and_writes_nothing()
    {
        using var folder = new TempFolder();
        Assert.True(SaveTool.SaveEditCfg(LevelFixtures.Rich(), folder.Path));
        string edit = folder.File("edit_第一关.json");
        // Renaming the key keeps the JSON well formed, so the fault is a missing key and not a
        // parse error. The key changes in all cells, and the first cell is the one reported.
        File.WriteAllText(edit, File.ReadAllText(edit).Replace("\"cellObstacle\":", "\"cellObstacleX\":"));
        string outDir = folder.File("out");

        LevelExportResult result = LevelExport.Run(edit, outDir);

        Assert.False(result.Succeeded);
        Assert.Contains("allCell[0]: the key \"cellObstacle\" is missing", result.Message);
        // Not even the folder exists, so the edit file has to be read successfully before output
        // begins.
        Assert.False(Directory.Exists(outDir));
    }

    /// <summary>
    /// Text that does not parse is reported as a missing width, while a well-formed array at the
    /// top is refused as unreadable.
    /// </summary>
    [Theory]
    [InlineData("", "out", "no edit file")]
    [InlineData("missing.json", "out", "does not exist")]
    [InlineData("notjson.json", "out", "the key \"width\" is missing")]
    [InlineData("array.json", "out", "not a readable edit file")]
    [InlineData("tall.json", "out", "a board of 3 × 10000 cells cannot be stored")]
    [InlineData("deep.json", "out", "is not a readable edit file: JSON nested deeper than 512 levels")]
    [InlineData("deeper.json", "out", "is not a readable edit file: JSON nested deeper than 512 levels")]
    [InlineData("edit_第一关.json", "", "no output folder")]
    public void Export_reports_bad_input(string editName, string outName, string expected)
    {
        using var folder = new TempFolder();
        Assert.True(SaveTool.SaveEditCfg(LevelFixtures.Rich(), folder.Path));
        File.WriteAllText(folder.File("notjson.json"), "{ not json");
        File.WriteAllText(folder.File("array.json"), "[1,2]");
        File.WriteAllText(folder.File("tall.json"), "{\"Name\":\"t\",\"width\":3,\"height\":10000}");
        // Balanced nesting here and unclosed braces in the next file must both stop at the depth
        // limit. A stack overflow would end the whole test process instead of failing one case.
        File.WriteAllText(folder.File("deep.json"), "{\"Name\":" + new string('[', 25_000) + new string(']', 25_000) + "}");
        File.WriteAllText(folder.File("deeper.json"), new string('{', 100_000));

        // Empty names bypass folder.File so that Run itself receives an empty path.
        LevelExportResult result = LevelExport.Run(editName.Length == 0 ? "" : folder.File(editName),
            outName.Length == 0 ? "" : folder.File(outName));

        Assert.False(result.Succeeded);
        Assert.Contains(expected, result.Message);
    }
}
