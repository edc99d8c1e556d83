namespace Moonshell.Editor.Level;

/// <summary>The outcome of an export: the written game file, or why nothing was written.</summary>
public readonly record struct LevelExportResult(bool Succeeded, string Message);

/// <summary>Headless export: reads an edit file and writes the level's game file.</summary>
public static class LevelExport
{
    /// <summary>Writes "map_" + ID + ".txt" for the level in editFile into outDir.</summary>
    public static LevelExportResult Run(string editFile, string outDir)
    {
        if (string.IsNullOrEmpty(editFile))
            return Failed("no edit file was given");
        if (string.IsNullOrEmpty(outDir))
            return Failed("no output folder was given");
        if (!File.Exists(editFile))
            return Failed($"the edit file \"{editFile}\" does not exist");

        LevelData level;
        try
        {
            level = SaveTool.ReadEditLevel(editFile);
        }
        catch (Exception e) when (e is LevelFileException or FormatException)
        {
            return Failed($"\"{editFile}\" is not a readable edit file: {e.Message}");
        }
        catch (IOException e)
        {
            return Failed($"\"{editFile}\" cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            return Failed($"\"{editFile}\" cannot be read: {e.Message}");
        }

        try
        {
            return new LevelExportResult(true, SaveTool.WriteLevelCfg(level, outDir));
        }
        catch (Exception e)
        {
            return Failed($"the game file of \"{editFile}\" cannot be written: {e.Message}");
        }
        finally
        {
            level.Discard();
        }
    }

    private static LevelExportResult Failed(string message) => new(false, message);
}
