using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// An open content package. Assets are found by full path ("Assets/allzclua/zstart/startup.bytes") or by
/// file name without extension, ignoring ASCII case, and are loaded once: later loads return the same
/// object until it is destroyed. <see cref="Unload"/> closes the package and can destroy what it loaded.
/// Main thread only, except the work that asynchronous operations do in the background.
/// </summary>
public sealed class Package : IAssetResolver
{
    private static readonly List<Package> Open = [];

    private readonly PackageReader _reader;
    private readonly EngineObject?[] _loaded;

    private Package(PackageReader reader)
    {
        _reader = reader;
        _loaded = new EngineObject?[reader.Entries.Count];
        Open.Add(this);
    }

    /// <summary>The name the package was built under ("ui_main.dat"); "" when it has none.</summary>
    public string Name => _reader.Name;

    /// <summary>Its file (and offset) or "in memory", for messages.</summary>
    public string Description => _reader.Description;

    public IReadOnlyList<PackageEntry> Entries => _reader.Entries;

    public bool IsUnloaded { get; private set; }

    /// <summary>Every package open now, in the order they were opened.</summary>
    public static IReadOnlyList<Package> OpenPackages => Open;

    /// <summary>The open package built under <paramref name="name"/> (with or without ".dat", ignoring ASCII case).</summary>
    public static Package? FindOpen(string name)
    {
        foreach (var p in Open)
            if (SameName(p.Name, name))
                return p;
        return null;
    }

    private static bool SameName(string packageName, string name)
    {
        var comparer = AsciiIgnoreCaseComparer.Instance;
        if (comparer.Equals(packageName, name))
            return true;
        const string suffix = ".dat";
        return packageName.Length == name.Length + suffix.Length && comparer.Equals(packageName, name + suffix);
    }

    /// <summary>Opens a package file whose package starts at <paramref name="offset"/>; refuses anything unsound.</summary>
    /// <exception cref="ContentFormatException">Not a package, truncated, corrupt or unreadable.</exception>
    public static Package OpenFile(string path, long offset = 0) => new(PackageReader.OpenFile(path, offset));

    /// <summary>Opens a package held in memory (the array is kept, not copied).</summary>
    /// <exception cref="ContentFormatException">Not a package, truncated or corrupt.</exception>
    public static Package OpenMemory(byte[] data) => new(PackageReader.OpenMemory(data));

    /// <summary>As <see cref="OpenFile"/>, but a failure is logged and gives null.</summary>
    public static Package? LoadFromFile(string path, long offset = 0) => Try(() => OpenFile(path, offset));

    /// <summary>As <see cref="OpenMemory"/>, but a failure is logged and gives null.</summary>
    public static Package? LoadFromMemory(byte[] data) => Try(() => OpenMemory(data));

    /// <summary>Opens a package file in the background; the operation finishes in a later frame. A failure is logged.</summary>
    public static PackageOpenOperation LoadFromFileAsync(string path, long offset = 0) => new(path, offset, logFailure: true);

    /// <summary>As <see cref="LoadFromFileAsync"/>, but a failure is only reported in the operation's error, for callers that log their own way.</summary>
    public static PackageOpenOperation OpenFileAsync(string path, long offset = 0) => new(path, offset, logFailure: false);

    internal static Package Adopt(PackageReader reader) => new(reader);

    private static Package? Try(Func<Package> open)
    {
        try
        {
            return open();
        }
        catch (ContentFormatException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    public bool Contains(string name) => _reader.Contains(name);

    public string[] GetAllAssetNames() => [.. _reader.Entries.Select(e => e.Path).Distinct(AsciiIgnoreCaseComparer.Instance)];

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The first asset under <paramref name="name"/> assignable to <paramref name="type"/>; null when there is none or it cannot be read (logged).</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        var index = IndexOf(name, type);
        return index < 0 ? null : Materialize(index, null, null);
    }

    public EngineObject[] LoadAllAssets(Type? type = null)
    {
        ThrowIfUnloaded();
        var all = new List<EngineObject>();
        for (var i = 0; i < _loaded.Length; i++)
            if (type is null || type.IsAssignableFrom(AssetDecoder.TypeOf(_reader.Entries[i].Kind)))
                if (Materialize(i, null, null) is { } asset)
                    all.Add(asset);
        return [.. all];
    }

    /// <summary>Loads an asset in the background; the operation finishes in a later frame, with null when there is none.</summary>
    public AssetLoadOperation LoadAssetAsync(string name, Type? type = null)
    {
        var index = IndexOf(name, type ?? typeof(EngineObject));
        return new AssetLoadOperation(this, index);
    }

    public AssetLoadOperation LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    EngineObject? IAssetResolver.Resolve(string name, Type type) => LoadAsset(name, type);

    /// <summary>
    /// Closes the package. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is
    /// destroyed at once; otherwise they stay usable, but nothing more can be loaded.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        Open.Remove(this);
        _reader.Dispose();
        for (var i = 0; i < _loaded.Length; i++)
        {
            // Shaders are shared by name across the whole process, never owned by a package.
            if (unloadAllLoadedObjects && _loaded[i] is { } asset and not Rendering.Shader)
                EngineObject.DestroyImmediate(asset);
            _loaded[i] = null;
        }
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
            throw new InvalidOperationException($"Package {Description} has been unloaded.");
    }

    private int IndexOf(string name, Type type)
    {
        ThrowIfUnloaded();
        foreach (var i in _reader.Find(name))
            if (type.IsAssignableFrom(AssetDecoder.TypeOf(_reader.Entries[i].Kind)))
                return i;
        return -1;
    }

    internal bool TryGetLoaded(int index, out EngineObject? asset)
    {
        asset = _loaded[index];
        return EngineObject.IsAlive(asset);
    }

    /// <summary>Reads the bytes in the background: the part of an asynchronous load that may leave the main thread.</summary>
    internal (byte[] Bytes, object? Prepared) ReadInBackground(int index)
    {
        var entry = _reader.Entries[index];
        var bytes = _reader.ReadBytes(entry);
        return (bytes, AssetDecoder.Prepare(entry, bytes, Description));
    }

    /// <summary>The loaded object of an entry, created now (on the main thread) when needed.</summary>
    internal EngineObject? Materialize(int index, byte[]? bytes, object? prepared)
    {
        ThrowIfUnloaded();
        if (TryGetLoaded(index, out var cached))
            return cached;
        var entry = _reader.Entries[index];
        try
        {
            bytes ??= _reader.ReadBytes(entry);
            var asset = AssetDecoder.Create(this, entry, bytes, prepared, Description);
            _loaded[index] = asset;
            AssetReference.Remember(asset, new AssetReference(Name, entry.Path, null));
            return asset;
        }
        catch (ContentFormatException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    public override string ToString() => Name.Length > 0 ? Name : Description;
}
