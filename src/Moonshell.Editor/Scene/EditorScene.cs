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

    /// <summary>Registers both scenes; folder, when given, is where the file choosers open.</summary>
    public static void Register(string? folder = null)
    {
        if (!string.IsNullOrEmpty(folder))
            EditorDialogs.StartFolder = Path.GetFullPath(folder);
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
