namespace Moonshell.Engine.Content;

/// <summary>Collects assets and writes them as one package.</summary>
public sealed class PackageWriter(string name = "")
{
    /// <summary>The package's own name, stored in it so that references between packages can be resolved.</summary>
    public string Name { get; } = name;

    private readonly List<(string Path, AssetKind Kind, ReadOnlyMemory<byte> Data)> _assets = [];
    private readonly HashSet<(string, AssetKind)> _keys = new(new PathKindComparer());

    public int Count => _assets.Count;

    public PackageWriter Add(string path, AssetKind kind, byte[] data) => Add(path, kind, new ReadOnlyMemory<byte>(data));

    /// <summary>Adds an asset; one path may hold several kinds (a picture as texture and as sprite), each once.</summary>
    public PackageWriter Add(string path, AssetKind kind, ReadOnlyMemory<byte> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind.");
        if (!_keys.Add((path, kind)))
            throw new ArgumentException($"The package already holds {kind} \"{path}\".", nameof(path));
        _assets.Add((path, kind, data));
        return this;
    }

    /// <summary>Writes the package, preceded by <paramref name="headerLength"/> zero bytes (stored files carry 7).</summary>
    public void WriteTo(Stream stream, int headerLength = 0)
    {
        var entries = new List<PackageEntry>(_assets.Count);
        long offset = 0;
        foreach (var (path, kind, data) in _assets)
        {
            entries.Add(new PackageEntry(path, kind, offset, data.Length, Crc32C.Compute(data.Span)));
            offset += data.Length;
        }
        var toc = PackageFormat.WriteTableOfContents(Name, entries);
        stream.Write(new byte[headerLength]);
        stream.Write(PackageFormat.WriteFixedPart(entries.Count, toc, offset));
        stream.Write(toc);
        foreach (var asset in _assets)
            stream.Write(asset.Data.Span);
    }

    public byte[] ToArray(int headerLength = 0)
    {
        using var memory = new MemoryStream();
        WriteTo(memory, headerLength);
        return memory.ToArray();
    }

    public void WriteFile(string path, int headerLength = 0)
    {
        using var file = File.Create(path);
        WriteTo(file, headerLength);
    }

    private sealed class PathKindComparer : IEqualityComparer<(string Path, AssetKind Kind)>
    {
        public bool Equals((string Path, AssetKind Kind) x, (string Path, AssetKind Kind) y) =>
            x.Kind == y.Kind && AsciiIgnoreCaseComparer.Instance.Equals(x.Path, y.Path);

        public int GetHashCode((string Path, AssetKind Kind) key) =>
            HashCode.Combine(AsciiIgnoreCaseComparer.Instance.GetHashCode(key.Path), key.Kind);
    }
}
