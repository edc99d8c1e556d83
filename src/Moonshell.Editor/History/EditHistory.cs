using Moonshell.Editor.Level;
using Moonshell.Engine.Core;
using Moonshell.Script.Json;

namespace Moonshell.Editor.History;

/// <summary>
/// Undo and redo of one level: each step is the level as its edit file would hold it, with the cells that were
/// selected. A step is taken only when the level's edit text changed, so selecting cells already touched, moving
/// the camera or opening windows leave the history alone. The text last saved marks the level clean.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Steps beyond this many are forgotten from the oldest, so a long session keeps bounded memory.</summary>
    public const int MaxSteps = 200;

    private readonly List<(string Text, int[] Selection)> _steps = new();
    private int _current;
    private string? _savedText;

    public EditHistory(LevelData level, IEnumerable<CellProp> selection)
    {
        _steps.Add((SaveTool.GetEditLevelText(level), Indexes(selection)));
        // A level as it was made or opened has nothing to lose yet.
        _savedText = _steps[0].Text;
    }

    public bool CanUndo => _current > 0;

    public bool CanRedo => _current < _steps.Count - 1;

    /// <summary>Whether the level differs from what was last saved as its edit file, or from how it began.</summary>
    public bool IsDirty => _savedText != _steps[_current].Text;

    /// <summary>Takes a step when the level's text differs from the current step's; true when it did.</summary>
    public bool Record(LevelData level, IEnumerable<CellProp> selection)
    {
        string text = SaveTool.GetEditLevelText(level);
        if (text == _steps[_current].Text)
            return false;
        _steps.RemoveRange(_current + 1, _steps.Count - _current - 1);
        _steps.Add((text, Indexes(selection)));
        if (_steps.Count > MaxSteps)
            _steps.RemoveAt(0);
        _current = _steps.Count - 1;
        return true;
    }

    /// <summary>Notes that the current step is what the edit file now holds.</summary>
    public void MarkSaved() => _savedText = _steps[_current].Text;

    /// <summary>Puts the level back one step; the selection to restore, or none when there is nothing to undo.</summary>
    public int[]? Undo(LevelData level) => CanUndo ? Go(level, _current - 1) : null;

    public int[]? Redo(LevelData level) => CanRedo ? Go(level, _current + 1) : null;

    private int[] Go(LevelData level, int step)
    {
        int[] selection = _steps[step].Selection;
        _current = step;
        Restore(level, _steps[step].Text);
        return selection;
    }

    /// <summary>Reads text back into level in place, so its map, list item and references stay.</summary>
    private static void Restore(LevelData level, string text)
    {
        var json = jsontool.newwithstring(text);
        foreach (PathData path in level.paths)
            EngineObject.DestroyImmediate(path.node);
        level.paths.Clear();
        level.events.Clear();
        level.recommendHeroes.Clear();
        level.allCell.Clear();
        int width = Script.Json.MiniLitJson.ToInt32(json["width"]);
        int hight = Script.Json.MiniLitJson.ToInt32(json["height"]);
        level.Name = Script.Json.MiniLitJson.ToString(json["Name"]);
        if (width != level.width || hight != level.hight)
        {
            level.width = width;
            level.hight = hight;
            level.ResetLevel();
        }
        SaveTool.JsonToLevelData(json, level);
    }

    private static int[] Indexes(IEnumerable<CellProp> selection) => [.. selection.Select(c => c.Idx)];
}
