using Moonshell.Editor.Files;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The level editor's scenes: "editor" (world root "mapworld", UI root "mainui", run by <see cref="EditStart"/>)
/// and the roguelike map editor "rougeeditor" (roots "roguelikeuimapworld" and "roguelikeui", run by
/// <see cref="RougeEditStart"/>).
/// </summary>
public static class EditorScene
{
    public const string Name = "editor";
    public const string RogueName = "rougeeditor";

    /// <summary>The level folder given on the command line: the file tree's root and where the choosers open.</summary>
    public static string? LevelFolder { get; private set; }

    /// <summary>Registers both scenes; folder, when given, is the level folder.</summary>
    public static void Register(string? folder = null)
    {
        LevelFolder = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);
        if (LevelFolder is not null)
            EditorDialogs.StartFolder = LevelFolder;
        SceneManager.Register(Name, _ => Build<EditStart>("mapworld", "mainui"));
        SceneManager.Register(RogueName, _ => Build<RougeEditStart>("roguelikeuimapworld", "roguelikeui"));
    }

    private static void Build<T>(string worldRoot, string uiRoot) where T : EditStart, new()
    {
        new Node("EventSystem").AddComponent<EventSystem>();
        EditorWorld.Build(worldRoot);
        EditorLayout.Build(uiRoot);
        new Node("EditStart").AddComponent<T>();
    }
}
