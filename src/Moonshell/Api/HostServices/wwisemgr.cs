using System.Collections;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Sound;

namespace Moonshell.Api.HostServices;

/// <summary>
/// Scripts' access to the sound engine: banks from <c>pathtool.wwisepackpath</c> (the files a content update brought
/// from <c>pathtool.wwiseupdatepath</c>), played from their decoded copies
/// in <c>pathtool.wwiserespath</c>, events posted on nodes,
/// global parameters and listeners. Every operation goes through the hub, creating it when needed.
/// </summary>
[ScriptClass]
public static class wwisemgr
{
    /// <summary>The built-in template that sets the sound engine up.</summary>
    [ScriptHidden]
    public const string InitializerName = "WiseInitializer";

    internal static WwiseManager Manager => GameCenter.mIns.m_WwiseMgr;

    /// <summary>The last music event posted; the same one is not started again.</summary>
    [ScriptHidden]
    public static string _lastmusic = "";

    /// <summary>Names of the loaded banks, once per load.</summary>
    [ScriptHidden]
    public static List<string> bnklist = new();

    static wwisemgr() => EngineLoop.WorldReset += () =>
    {
        _lastmusic = "";
        bnklist = new();
    };

    /// <summary>Sets the sound engine up once (its built-in template) and forgets the last music posted, so it may be posted again.</summary>
    public static void doinit()
    {
        if (Node.Find(InitializerName) is null && GameCenter.mIns.m_ResMgr.LoadRootResourcePrefab(InitializerName) is null)
            // The desktop engine needs no set-up of its own; the node still marks it as done.
            new Node(InitializerName);
        _lastmusic = "";
    }

    /// <summary>Whether every named bank is loaded; true for nil.</summary>
    public static bool checkbnk(string[]? assetnames) => assetnames is null || assetnames.All(bnklist.Contains);

    /// <summary>Makes the node with this id a listener; nothing is heard while no listener is active.</summary>
    public static void addlistener(int listenerid)
    {
        if (GameNode.GetGameObject(listenerid) is { } node && node.GetComponent<SoundListener>() is null) node.AddComponent<SoundListener>();
    }

    /// <summary>Takes the listener and the sound emitter off the node with this id, at once.</summary>
    public static void removelistener(int listenerid)
    {
        if (GameNode.GetGameObject(listenerid) is not { } node) return;
        // At once, so that what the script does next already hears (or does not hear) the change.
        EngineObject.DestroyImmediate(node.GetComponent<SoundListener>());
        EngineObject.DestroyImmediate(node.GetComponent<SoundEmitter>());
    }

    /// <summary>Loads the bank now; a bank that cannot be read is logged and stays out of the list.</summary>
    public static void loadsync(string? assetname)
    {
        try
        {
            SoundEngine.Add(LoadDecoded(pathtool.wwisepackpath, pathtool.wwiseupdatepath, pathtool.wwiserespath, assetname ?? ""));
            bnklist.Add(assetname!);
        }
        catch (InvalidDataException ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>Loads the named banks now, one after another.</summary>
    public static void loadsyncs(string[]? assetnames)
    {
        foreach (var name in assetnames ?? []) loadsync(name);
    }

    /// <summary>Loads the bank off the main thread; when done, loaded or not, lists the name and calls <paramref name="callback"/>.</summary>
    public static void loadasync(string? assetname, ScriptFunction? callback) => loadasync(assetname, ScriptCallbacks.Once(callback));

    [ScriptHidden]
    public static void loadasync(string? assetname, Action? callback)
    {
        if (assetname is not null && bnklist.Contains(assetname))
        {
            callback?.Invoke();
            return;
        }
        Manager.StartRoutine(LoadAsync(assetname ?? "", callback));
    }

    /// <summary>Loads the banks one after another, then calls <paramref name="callback"/> once.</summary>
    public static void loadasyncs(ScriptFunction? callback, string[]? assetnames) => loadasyncs(ScriptCallbacks.Once(callback), assetnames);

    [ScriptHidden]
    public static void loadasyncs(Action? callback, string[]? assetnames) => Next(callback, assetnames ?? [], 0);

    /// <summary>Unloads the bank and takes it off the loaded list; its events can no longer be posted.</summary>
    public static void unloadasset(string? assetname)
    {
        if (assetname is null) return;
        SoundEngine.Remove(assetname);
        bnklist.Remove(assetname);
    }

    /// <summary>Unloads every bank.</summary>
    public static void unloadall()
    {
        SoundEngine.RemoveAll();
        bnklist.Clear();
    }

    /// <summary>Plays the event on the node with this id; an event no loaded bank has is logged as a warning.</summary>
    public static void postsound(int temid, string? eventname)
    {
        if (GameNode.GetGameObject(temid) is not { } node) return;
        if (SoundEngine.FindEvent(eventname) is not { } sound)
        {
            Log.Warning($"No loaded sound bank has the event \"{eventname}\".");
            return;
        }
        (node.GetComponent<SoundEmitter>() ?? node.AddComponent<SoundEmitter>()).Post(sound);
    }

    /// <summary>Plays the music event on the node, unless it is the music posted last.</summary>
    public static void postmusic(int temid, string? eventname)
    {
        if (eventname == _lastmusic) return;
        _lastmusic = eventname ?? "";
        postsound(temid, eventname);
    }

    /// <summary>Sets a global sound parameter (0–100); events that follow it change at once.</summary>
    public static void setrtpc(string? temname, float tval) => SoundEngine.SetParameter(temname, tval);

    /// <summary>Stops the node's sounds; an id naming no node stops every sound.</summary>
    public static void stopall(int temid)
    {
        if (GameNode.GetGameObject(temid) is { } node) node.GetComponent<SoundEmitter>()?.StopAll();
        else SoundEngine.StopAll();
    }

    /// <summary>
    /// The bank from its decoded copy in <paramref name="decoded"/>, made first when missing or out of date; where
    /// the copy cannot be written (a full or read-only data folder), from the installed bank itself.
    /// </summary>
    private static SoundBank LoadDecoded(string folder, string updated, string decoded, string name)
    {
        try
        {
            DecodedBanks.Ensure(folder, name, decoded, updated);
            return SoundBank.Load(decoded, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound bank \"{name}\" is played undecoded: its decoded copy cannot be written ({e.Message}).");
            return SoundBank.Load(folder, name, updated);
        }
    }

    private static void Next(Action? callback, string[] names, int index)
    {
        if (index >= names.Length) callback?.Invoke();
        else loadasync(names[index], () => Next(callback, names, index + 1));
    }

    private static IEnumerator LoadAsync(string name, Action? callback)
    {
        var (folder, updated, decoded) = (pathtool.wwisepackpath, pathtool.wwiseupdatepath, pathtool.wwiserespath);
        var load = Task.Run(() => LoadDecoded(folder, updated, decoded, name));
        while (!load.IsCompleted) yield return null;
        if (load.IsCompletedSuccessfully) SoundEngine.Add(load.Result);
        else Log.Error(load.Exception!.InnerException!.Message);
        bnklist.Add(name);
        callback?.Invoke();
    }
}
