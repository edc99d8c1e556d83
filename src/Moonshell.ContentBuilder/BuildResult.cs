namespace Moonshell.ContentBuilder;

/// <summary>What a build wrote.</summary>
public sealed class BuildResult
{
    /// <summary>The folder holding the stored files (the packaged-content folder inside the output).</summary>
    public required string PackageFolder { get; init; }

    /// <summary>Every package built, manifests included, by its name (with ".dat").</summary>
    public required IReadOnlyList<BuiltPackage> Packages { get; init; }

    public required string VersionFile { get; init; }
}

/// <summary>A package as stored: its name, file, manifest and assets.</summary>
public sealed record BuiltPackage(string Name, string StoredFile, string Manifest, IReadOnlyList<string> Assets,
    IReadOnlyList<string> Dependencies, string Md5, long Size);
