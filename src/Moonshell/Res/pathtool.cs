using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Net.Files;
using Moonshell.Script;

namespace Moonshell.Res;

/// <summary>Content roots and path helpers for scripts and host code.</summary>
[ScriptClass]
public static class pathtool
{
    private static ContentRoots _roots = new();
    private static string _requestpackpath = "";
    private static string _loadpackpath = "";
    private static string _requestrespath = "";
    private static string _loadrespath = "";

    /// <summary>Installed packages folder, as an address for web requests.</summary>
    public static string reqabpackpath = "";
    /// <summary>Installed packages folder, as a file path for the package loader.</summary>
    public static string loadabpackpath = "";
    /// <summary>Downloaded packages folder, as an address for web requests.</summary>
    public static string reqabrespath = "";
    /// <summary>Downloaded packages folder, as a file path.</summary>
    public static string loadabrespath = "";
    /// <summary>Folder of the installed sound banks.</summary>
    public static string wwisepackpath = "";
    /// <summary>Folder of the sound banks decoded after download.</summary>
    public static string wwiserespath = "";
    /// <summary>Sound bank files a content update brought, laid out as in <see cref="wwisepackpath"/>; they win over the installed ones.</summary>
    [ScriptHidden]
    public static string wwiseupdatepath = "";

    private const string BankFolder = "Audio/GeneratedSoundBanks";

    static pathtool() => ComputeDerived();

    /// <summary>The roots in use; <see cref="Configure"/> replaces them.</summary>
    [ScriptHidden]
    public static ContentRoots Roots => _roots;

    /// <summary>
    /// Points every root at new folders and recomputes the derived paths (host only). The engine's
    /// application folders follow, so that engine and system agree on where content lives.
    /// </summary>
    [ScriptHidden]
    public static void Configure(ContentRoots roots)
    {
        _roots = roots;
        Application.ContentPath = roots.ContentFolder;
        Application.PersistentDataPath = roots.DataFolder;
        _requestpackpath = _loadpackpath = _requestrespath = _loadrespath = "";
        ComputeDerived();
    }

    /// <summary>Points every root at <paramref name="roots"/> (as <see cref="Configure"/>) until the result is disposed.</summary>
    [ScriptHidden]
    public static IDisposable Override(ContentRoots roots) => SettingOverride.Apply(roots, () => _roots, Configure);

    /// <summary>Installed content as an address for web requests.</summary>
    public static string requestpackpath => Cached(ref _requestpackpath, () => ContentRoots.ToFileUrl(_roots.ContentFolder));

    /// <summary>Installed content as a file path for the package loader.</summary>
    public static string loadpackpath => Cached(ref _loadpackpath, () => Path.GetFullPath(_roots.ContentFolder).Replace('\\', '/'));

    /// <summary>Downloaded content root as an address for web requests.</summary>
    public static string requestrespath => Cached(ref _requestrespath, () => ContentRoots.ToFileUrl(_roots.DataFolder) + "/assets");

    /// <summary>Downloaded content root as a file path.</summary>
    public static string loadrespath => Cached(ref _loadrespath, () => PersistentFolder + "/assets");

    private static string PersistentFolder => Path.GetFullPath(_roots.DataFolder).Replace('\\', '/');

    private static string ApplicationRoot =>
        (Path.GetDirectoryName(Path.GetFullPath(_roots.ApplicationDataPath)) ?? "").Replace('\\', '/');

    private static string Cached(ref string slot, Func<string> compute)
    {
        if (string.IsNullOrEmpty(slot))
            slot = compute();
        return slot;
    }

    private static void ComputeDerived()
    {
        reqabpackpath = combine([requestpackpath, zxconfig.encrydatafolder]);
        loadabpackpath = combine([loadpackpath, zxconfig.encrydatafolder]);
        reqabrespath = combine([requestrespath, zxconfig.encryresfolder]);
        loadabrespath = combine([loadrespath, zxconfig.encryresfolder]);
        wwisepackpath = combine([loadpackpath, BankFolder]);
        wwiseupdatepath = combine([loadabrespath, BankFolder]);
        wwiserespath = combine([PersistentFolder, "DecodedBanks"]);
    }

    private static bool IsSeparator(char c) => c is '/' or '\\' or ':';

    /// <summary>
    /// Joins path parts with "/", keeping one separator where a part already ends or starts with one.
    /// Stops at the first empty part. A leading separator dropped from a part is written back into the array.
    /// </summary>
    public static string combine(string?[]? vpath)
    {
        if (vpath is null || vpath.Length == 0 || string.IsNullOrEmpty(vpath[0]))
            return "";
        var built = new System.Text.StringBuilder(vpath[0]);
        for (var i = 1; i < vpath.Length; i++)
        {
            var part = vpath[i];
            if (string.IsNullOrEmpty(part))
                break;
            if (IsSeparator(part[0]))
                vpath[i] = part = part[1..];
            if (!IsSeparator(built[^1]))
                built.Append('/');
            built.Append(part);
        }
        return built.ToString();
    }

    // Every operation on a path checks it first: these are the scripts' way to the disk.
    private static string? Checked(string? path)
    {
        ScriptFileAccess.Check(path);
        return path;
    }

    /// <summary>Whether the folder exists; a path outside where scripts may act is refused with an error.</summary>
    public static bool exists(string? dirpath) => !string.IsNullOrEmpty(Checked(dirpath)) && Directory.Exists(dirpath);

    /// <summary>Deletes the folder with everything in it; false when it did not exist.</summary>
    public static bool delete(string? dirpath)
    {
        if (!exists(dirpath))
            return false;
        Directory.Delete(dirpath!, recursive: true);
        return true;
    }

    /// <summary>The folder part of the path; "" for a root or a bare name.</summary>
    public static string getdirectoryname(string fullPath) => Path.GetDirectoryName(fullPath) ?? "";

    /// <summary>The file name with its suffix, without the folder.</summary>
    public static string getfilename(string filePath) => Path.GetFileName(filePath);

    /// <summary>The full paths of the files directly in the folder; nil when the folder does not exist.</summary>
    public static string[]? getdirectoryfiles(string sourcepath) =>
        exists(sourcepath) ? Directory.GetFiles(sourcepath) : null;

    /// <summary>The full paths of the folders directly in the folder; nil when it does not exist.</summary>
    public static string[]? getalldirectorys(string sourcepath) =>
        exists(sourcepath) ? Directory.GetDirectories(sourcepath) : null;

    /// <summary>Creates the folder a file at filePath would lie in, when missing.</summary>
    public static void checkfiledirectory(string filePath)
    {
        var dir = Path.GetDirectoryName(Checked(filePath));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
    }

    /// <summary>Creates the folder (and its parents) when missing.</summary>
    public static void checkdirectory(string fullPath) => Directory.CreateDirectory(Checked(fullPath)!);

    /// <summary>Deletes the folder with everything in it, if present, and creates it empty.</summary>
    public static void recreatedirectory(string fullPath)
    {
        Checked(fullPath);
        if (Directory.Exists(fullPath))
            Directory.Delete(fullPath, recursive: true);
        Directory.CreateDirectory(fullPath);
    }

    /// <summary>
    /// Copies a folder tree, skipping files whose path ends with one of the comma-separated suffixes in
    /// <paramref name="ignores"/>; reports every folder created and file copied to <paramref name="callback"/>.
    /// </summary>
    public static void deepcopy(string soudir, string tardir, ScriptFunction? callback, string? ignores)
    {
        // The handler is only called during the copy.
        using (callback)
            deepcopy(soudir, tardir, ScriptCallbacks.Calling<string>(callback), ignores);
    }

    /// <summary>As the script form, reporting to a host callback.</summary>
    [ScriptHidden]
    public static void deepcopy(string soudir, string tardir, Action<string>? callback, string? ignores)
    {
        Checked(soudir);
        Checked(tardir);
        var skip = string.IsNullOrEmpty(ignores) ? [] : ignores.Split(',');
        DeepCopy(soudir, tardir, callback, skip);
    }

    private static void DeepCopy(string soudir, string tardir, Action<string>? callback, string[] skip)
    {
        if (!Directory.Exists(tardir))
        {
            callback?.Invoke(tardir);
            Directory.CreateDirectory(tardir);
        }
        if (!Directory.Exists(soudir))
            return;
        foreach (var file in Directory.GetFiles(soudir))
        {
            if (skip.Any(s => file.EndsWith(s, StringComparison.Ordinal)))
                continue;
            var target = file.Replace(soudir, tardir, StringComparison.Ordinal);
            filetool.copy(file, target);
            callback?.Invoke(target);
        }
        foreach (var dir in Directory.GetDirectories(soudir))
            DeepCopy(dir, dir.Replace(soudir, tardir, StringComparison.Ordinal), callback, skip);
    }

    /// <summary>A project-relative path ("Assets/...") made absolute.</summary>
    public static string unitytofullpath(string unitypath) => combine([ApplicationRoot, unitypath]);

    /// <summary>An absolute path made project-relative.</summary>
    public static string fulltounitypath(string fullpath) =>
        fullpath.Replace('\\', '/').Replace(ApplicationRoot + "/", "", StringComparison.Ordinal);
}
