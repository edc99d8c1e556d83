using Moonshell.Editor.Files;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The level editor's scenes, read from the editor's content folder: "editor" (world root "mapworld", UI root
/// "mainui", run by <see cref="EditStart"/>) and the roguelike map editor "rougeeditor" (roots
/// "roguelikeuimapworld" and "roguelikeui", run by <see cref="RougeEditStart"/>). Both are made of the same two
/// node templates, the world "mapworld.prefab" and the UI "mainui.prefab", placed under the root names their
/// controller looks for, and of their own scene file ("editor.prefab", "rougeeditor.prefab") holding the event
/// system and the controller.
/// </summary>
public static class EditorScene
{
    public const string Name = "editor";
    public const string RogueName = "rougeeditor";

    public const string WorldTemplate = "mapworld", UiTemplate = "mainui";

    private static readonly Dictionary<string, NodeTemplate> Loaded = [];

    /// <summary>The level folder given on the command line: the file tree's root and where the choosers open.</summary>
    public static string? LevelFolder { get; private set; }

    /// <summary>Registers both scenes; folder, when given, is the level folder.</summary>
    public static void Register(string? folder = null)
    {
        LevelFolder = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);
        if (LevelFolder is not null)
            EditorDialogs.StartFolder = LevelFolder;
        // The templates name components of assemblies that may not have loaded yet when a scene is first built.
        foreach (Type type in (Type[])[typeof(EditStart), typeof(RougeEditStart), typeof(EditorTooltip), typeof(Moonshell.Ui.Controls.ButtonEx)])
            ComponentTypes.Register(type);
        SceneManager.Register(Name, _ => Build(Name, "mapworld", "mainui"));
        SceneManager.Register(RogueName, _ => Build(RogueName, "roguelikeuimapworld", "roguelikeui"));
    }

    /// <summary>A template of the editor's content folder, read and checked once.</summary>
    /// <exception cref="ContentFormatException">The file is missing or not a valid template.</exception>
    public static NodeTemplate Template(string name)
    {
        if (!Loaded.TryGetValue(name, out NodeTemplate? template) || !EngineObject.IsAlive(template))
            Loaded[name] = template = EditorContent.Folder.LoadTemplate(name);
        return template;
    }

    private static void Build(string scene, string worldRoot, string uiRoot)
    {
        // The world and the UI first, so the controller finds them when it starts.
        Template(WorldTemplate).Instantiate().Name = worldRoot;
        Template(UiTemplate).Instantiate().Name = uiRoot;
        Template(scene).InstantiateAll(keepNames: true);
    }
}
