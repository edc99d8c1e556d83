namespace Moonshell.Engine.Content;

/// <summary>
/// The raw side of an open package: its checked table of contents, lookups by path or short name
/// (ignoring ASCII case) and checked reads of asset bytes. Reads are safe from any thread.
/// </summary>
public sealed class PackageReader : IDisposable
{
    private readonly PackageSource _source;
    private readonly long _dataStart;
    private readonly Dictionary<string, int[]> _byPath;
    private readonly Dictionary<string, int[]> _byName;
    private volatile bool _closed;

    private PackageReader(PackageSource source)
    {
        _source = source;
        try
        {
            (Name, var entries, _dataStart) = PackageFormat.ReadTableOfContents(source);
            Entries = entries;
        }
        catch
        {
            source.Dispose();
            throw;
        }
        _byPath = Group(Entries, e => e.Path);
        _byName = Group(Entries, e => e.Name);
    }

    /// <summary>Names the package in messages: its file (and offset) or "in memory".</summary>
    public string Description => _source.Description;

    public IReadOnlyList<PackageEntry> Entries { get; }

    /// <summary>The name the package was built under ("ui_main.dat"); "" when it was written without one.</summary>
    public string Name { get; }

    /// <summary>Opens a package file whose package starts at <paramref name="offset"/> (stored files: after the 7-byte header).</summary>
    public static PackageReader OpenFile(string path, long offset = 0)
    {
        PackageSource source;
        try
        {
            source = PackageSource.OpenFile(path, offset);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException && ex is not ContentFormatException)
        {
            throw new ContentFormatException($"Package file \"{path}\" cannot be opened: {ex.Message}", ex);
        }
        return new PackageReader(source);
    }

    /// <summary>Opens a package held in memory; the array is kept, not copied, and must not change while open.</summary>
    public static PackageReader OpenMemory(ReadOnlyMemory<byte> data) => new(new PackageSource.MemorySource(data));

    private static Dictionary<string, int[]> Group(IReadOnlyList<PackageEntry> entries, Func<PackageEntry, string> key)
    {
        var lists = new Dictionary<string, List<int>>(AsciiIgnoreCaseComparer.Instance);
        for (var i = 0; i < entries.Count; i++)
        {
            var k = key(entries[i]);
            if (!lists.TryGetValue(k, out var list))
                lists[k] = list = [];
            list.Add(i);
        }
        return lists.ToDictionary(p => p.Key, p => p.Value.ToArray(), AsciiIgnoreCaseComparer.Instance);
    }

    /// <summary>
    /// Indexes of the entries found under <paramref name="name"/>: a full path first, otherwise a file
    /// name without extension; empty when there are none.
    /// </summary>
    public ReadOnlySpan<int> Find(string name) =>
        _byPath.TryGetValue(name, out var byPath) ? byPath
        : _byName.TryGetValue(name, out var byName) ? byName
        : [];

    public bool Contains(string name) => !Find(name).IsEmpty;

    /// <summary>The asset's bytes, checked against the checksum the writer stored.</summary>
    public byte[] ReadBytes(PackageEntry entry)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var data = new byte[entry.Length];
        _source.Read(_dataStart + entry.Offset, data);
        if (Crc32C.Compute(data) != entry.Crc)
            throw new ContentFormatException($"Asset \"{entry.Path}\" of package {Description} is corrupt: its data fails its checksum.");
        return data;
    }

    public void Dispose()
    {
        _closed = true;
        _source.Dispose();
    }
}
