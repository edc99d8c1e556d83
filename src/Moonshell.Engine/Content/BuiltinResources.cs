using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// Resources shipped with the executable (content/builtin), loaded by path relative to that folder,
/// with or without extension ("fonts/NotoSans-Regular", "prefabs/WiseInitializer"). Loaded once and kept
/// for the life of the process.
/// </summary>
public static class BuiltinResources
{
    private static readonly AssetFolder Folder = new(Path.Combine(AppContext.BaseDirectory, "content", "builtin"), builtin: true);

    /// <summary>The folder holding the built-in resources; the host may point it elsewhere.</summary>
    public static string Root
    {
        get => Folder.Root;
        set => Folder.Root = value;
    }

    /// <summary>Points <see cref="Root"/> at <paramref name="root"/> until the result is disposed.</summary>
    public static IDisposable Override(string root) => SettingOverride.Apply(root, () => Root, value => Root = value);

    public static T? Load<T>(string path) where T : EngineObject => Folder.Load<T>(path);

    /// <summary>The resource at <paramref name="path"/> assignable to <paramref name="type"/>; null when there is none (a file that cannot be read is logged).</summary>
    public static EngineObject? Load(string path, Type type) => Folder.Load(path, type);
}
