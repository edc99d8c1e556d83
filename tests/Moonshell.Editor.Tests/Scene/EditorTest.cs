using Moonshell.Editor.Level;
using Moonshell.Editor.Tests.Level;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>A test on the editor scene, with a folder of its own that the choosers open in.</summary>
public abstract class EditorTest : IDisposable
{
    protected readonly TempFolder _folder = new();
    protected readonly EditorDriver _editor;

    /// <summary>Opens the editor, and makes a 10 × 10 level with the new-level button unless told not to.</summary>
    protected EditorTest(bool withLevel = true)
    {
        _editor = new EditorDriver(_folder.Path);
        if (withLevel)
            _editor.CreateLevel();
    }

    protected LevelData Level => _editor.Editor.nowLevel!;

    public void Dispose()
    {
        _editor.Dispose();
        _folder.Dispose();
    }
}
