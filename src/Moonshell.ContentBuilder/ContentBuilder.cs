/*
 * Turns a content source folder into stored packages, two manifests and a version file. Build
 * first sorts the files under Assets into pending packages, which hold only paths and the names of
 * packages referred to, then has the scripts compiled unless told not to. Everything is written to
 * staging folders, which take the place of the previous output at the end. References are resolved
 * only after all packages are known, and the version file comes last because it lists the MD5 and
 * size of what was stored. The class keeps no state between builds; all data passes through
 * parameters and return values.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Res;

namespace Moonshell.ContentBuilder;

/// <summary>
/// Builds a content source tree (Assets/..., optional Raw/ and version.json) into the installed-content
/// layout: packages under their hashed names with the 7-byte header, the manifests and the version file.
/// The folder rules are described in README.md beside this file.
/// </summary>
public static partial class ContentBuilder
{
    public const string AssetsFolder = "Assets";
    public const string RawFolder = "Raw";
    /// <summary>Sound banks and their clips ("*.synth" scores rendered to WAV), installed beside the packages where the sound engine looks.</summary>
    public const string AudioFolder = "Audio";
    public const string VersionSettingsFile = "version.json";

    /// <summary>
    /// Tested on the bare name, before the package suffix is added, so a dot is refused too:
    /// "shop_icons" passes, "shop icons" and "shop.icons" do not. Callers lower-case names first,
    /// so capitals in a folder name do no harm.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_\\-]+$")]
    private static partial Regex PackageNamePattern();

    /// <summary>
    /// A package while its files are being gathered. Manifest stays null until the first file sets
    /// it, and ManifestSource remembers that file so that a later conflict can name both sides.
    /// </summary>
    private sealed class PendingPackage(string name)
    {
        public string Name { get; } = name;
        public string? Manifest;
        public string ManifestSource = "";
        /// <summary>
        /// Filled in ordinal order of the source paths, which is also the order in which the files
        /// are imported into the package.
        /// </summary>
        public readonly List<(string Source, string AssetPath)> Files = [];
        /// <summary>
        /// Names as they were written, possibly repeated, in mixed case or naming the package
        /// itself; ResolveDirectDependencies cleans them up. Source is the asset file that brought
        /// the reference in, kept for the error message.
        /// </summary>
        public readonly List<(string Package, string Source)> References = [];
    }

    /// <summary>Builds the content source tree <paramref name="src"/> into packages, manifests and the version file in <paramref name="out"/>.</summary>
    /// <param name="src">The content source folder.</param>
    /// <param name="out">The folder the built content goes to.</param>
    /// <param name="progress">Hears each step of the build, for long builds.</param>
    /// <param name="checkScripts">
    /// Compile every script module first and refuse the build when one does not compile. Only tests that
    /// stand in for packages made by other tools turn it off.
    /// </param>
    public static BuildResult Build(string src, string @out, IProgress<BuildProgress>? progress = null, bool checkScripts = true)
    {
        var sourceRoot = Path.GetFullPath(src);
        var assetsRoot = Path.Combine(sourceRoot, AssetsFolder);
        if (!Directory.Exists(assetsRoot))
            throw new ContentBuildException(sourceRoot, $"a content source needs an \"{AssetsFolder}\" folder.");

        // Collecting and checking come before any output folder is touched, so a bad name, rule or
        // script stops the build with nothing to undo.
        var pending = CollectPackages(sourceRoot, assetsRoot, progress);
        if (checkScripts)
            CheckScripts(sourceRoot, pending);
        var packageFolder = Path.Combine(Path.GetFullPath(@out), zxconfig.encrydatafolder);
        // Build beside the old output and swap at the end, so a failed build leaves the last good one in place.
        var staging = packageFolder + ".building";
        var audioFolder = Path.Combine(Path.GetFullPath(@out), AudioFolder);
        var audioStaging = audioFolder + ".building";
        // Leftovers of an interrupted build must go first: ServeSounds copies without overwriting
        // and would fail on an old file, and the rest would be shipped with the new content.
        DeleteFolder(staging);
        DeleteFolder(audioStaging);
        // Only the package staging folder is made here. The audio one appears when CopyRaw handles
        // its first file, so its mere existence tells the later steps whether the source has any
        // sound files.
        Directory.CreateDirectory(staging);
        try
        {
            // Scores have to be rendered before ServeSounds runs, because it copies and hashes the
            // finished files.
            CopyRaw(Path.Combine(sourceRoot, AudioFolder), audioStaging, progress);
            var sounds = ServeSounds(audioStaging, staging);
            var (built, versionFile) = WriteOutput(sourceRoot, staging, pending, sounds, progress);
            // Directory.Move refuses a target that exists, so the old folder is removed just
            // before. Staging lies beside its target, which makes the move a rename within the
            // same parent folder.
            DeleteFolder(packageFolder);
            Directory.Move(staging, packageFolder);
            // Removed even when this build made no audio, so sounds deleted from the source do not
            // linger in the output.
            DeleteFolder(audioFolder);
            if (Directory.Exists(audioStaging)) Directory.Move(audioStaging, audioFolder);
            // The stored paths still point into the staging folder, which is gone by now; they are
            // rebuilt on the final folder with the same file names.
            return new BuildResult
            {
                PackageFolder = packageFolder,
                Packages = [.. built.Select(b => b with { StoredFile = Path.Combine(packageFolder, Path.GetFileName(b.StoredFile)) })],
                VersionFile = Path.Combine(packageFolder, Path.GetFileName(versionFile)),
            };
        }
        finally
        {
            // After a successful build both folders have been moved away and these calls do
            // nothing; after a failure they clear the half-written output.
            DeleteFolder(staging);
            DeleteFolder(audioStaging);
        }
    }

    /// <summary>Every script module must compile before anything is written, so a broken one never replaces a good build.</summary>
    private static void CheckScripts(string sourceRoot, SortedDictionary<string, PendingPackage> pending)
    {
        var scriptPrefix = AssetsFolder + "/" + zxconfig.luafolder + "/";
        // Only files below the script folder are handed over, each with its source path for
        // reading and its asset path. The errors are gathered into a single exception, so one run
        // shows all of them.
        var errors = ScriptSyntaxCheck.Check(pending.Values.SelectMany(p => p.Files)
            .Where(f => f.AssetPath.StartsWith(scriptPrefix, StringComparison.Ordinal)));
        if (errors.Count > 0)
            throw new ContentBuildException(sourceRoot,
                $"{errors.Count} script module{(errors.Count == 1 ? " does" : "s do")} not compile:\n" + string.Join("\n", errors.Select(e => "  " + e)));
    }

    // The builder writes wherever it is told to; the file tools' limits are for scripts.
    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The sound files are versioned content too: a copy of each goes into the packaged folder under its path below
    /// the output ("Audio/GeneratedSoundBanks/game.bnk"), so whatever serves that folder serves them, and the version
    /// file lists them with their MD5 and size, so an update downloads the ones that changed.
    /// </summary>
    private static List<(string Name, string Md5, long Size)>? ServeSounds(string audioStaging, string packageFolder)
    {
        // Null means that there is no audio folder at all, which lets WriteVersionFile fall back
        // to a list from the settings; an empty list would count as a sound list and be written.
        if (!Directory.Exists(audioStaging))
            return null;
        var sounds = new List<(string, string, long)>();
        foreach (var file in Directory.GetFiles(audioStaging, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The prefix is the final folder name, not that of the staging folder, which ends in
            // ".building". Slashes are made uniform so that the version file reads the same on
            // every platform.
            var name = AudioFolder + "/" + Path.GetRelativePath(audioStaging, file).Replace('\\', '/');
            var copy = Path.Combine(packageFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
            sounds.Add((name, filetool.Md5OfFile(copy), new FileInfo(copy).Length));
        }
        return sounds;
    }

    private static (List<BuiltPackage> Built, string VersionFile) WriteOutput(string sourceRoot, string packageFolder,
        SortedDictionary<string, PendingPackage> pending, List<(string Name, string Md5, long Size)>? sounds, IProgress<BuildProgress>? progress)
    {
        // Resolved before the first package is written, so a reference to an unknown package fails
        // early.
        var direct = ResolveDirectDependencies(pending);
        var built = new List<BuiltPackage>();
        var done = 0;
        foreach (var package in pending.Values)
        {
            progress?.Report(new BuildProgress("package", ++done, pending.Count, package.Name));
            var writer = new PackageWriter(package.Name);
            foreach (var (source, assetPath) in package.Files)
                AssetImporter.Import(source, assetPath, writer);
            // Manifest cannot be null here: CollectPackages sets it when it adds the first file,
            // and a package is only created for a file.
            built.Add(Store(packageFolder, package.Name, package.Manifest!, writer, package.Files.Select(f => f.AssetPath).ToList(), direct[package.Name]));
        }

        var all = direct.Keys.ToDictionary(n => n, n => AllDependencies(n, direct), StringComparer.Ordinal);
        foreach (var manifestName in new[] { zxconfig.resmanifest, zxconfig.unmanifest })
        {
            // The list is fixed with ToList because built grows further down in this loop.
            // Manifest packages are stored with an empty manifest name, so the second manifest
            // does not list the first.
            var listed = built.Where(b => b.Manifest == manifestName).ToList();
            var manifest = new PackageManifest(listed.Select(b => (b.Name, direct[b.Name], all[b.Name])));
            var name = zxsuffix.addassetbundle(manifestName)!;
            var writer = new PackageWriter(name).Add(PackageManifest.AssetName, AssetKind.Manifest, manifest.Encode());
            built.Add(Store(packageFolder, name, "", writer, [PackageManifest.AssetName], []));
            progress?.Report(new BuildProgress("manifest", 1, 1, manifestName));
        }

        // Raw files are not added to built, so they are shipped beside the packages without an
        // entry in the version file.
        CopyRaw(Path.Combine(sourceRoot, RawFolder), packageFolder, progress);
        var versionFile = WriteVersionFile(sourceRoot, packageFolder, built, sounds);
        progress?.Report(new BuildProgress("version", 1, 1, zxconfig.recordfile));
        return (built, versionFile);
    }

    /// <summary>
    /// Assigns each file to a package by its path and the folder rules, without importing it. The
    /// files are sorted first, so the order of assets, and which file counts as the first of a
    /// package, does not depend on the file system.
    /// </summary>
    private static SortedDictionary<string, PendingPackage> CollectPackages(string sourceRoot, string assetsRoot, IProgress<BuildProgress>? progress)
    {
        var packages = new SortedDictionary<string, PendingPackage>(StringComparer.Ordinal);
        // Shared by all files of the scan. A folder without a rule is remembered as null, so its
        // rule file is looked for once rather than once per asset.
        var rules = new Dictionary<string, FolderRule?>(StringComparer.Ordinal);
        var files = Directory.GetFiles(assetsRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var scriptPrefix = AssetsFolder + "/" + zxconfig.luafolder + "/";
        for (var i = 0; i < files.Length; i++)
        {
            var file = files[i];
            var assetPath = AssetImporter.PackagedPath(Path.GetRelativePath(sourceRoot, file).Replace('\\', '/'));
            // Reported before any file is skipped, so the count still reaches the total when the
            // last files are not packed.
            progress?.Report(new BuildProgress("scan", i + 1, files.Length, assetPath));
            if (AssetImporter.IsSideFile(file))
                continue;

            string name, manifest;
            IEnumerable<string> dependencies;
            if (assetPath.StartsWith(scriptPrefix, StringComparison.Ordinal))
            {
                if (!zxcssuffix.istext(assetPath))
                    continue;
                var module = assetPath[scriptPrefix.Length..];
                // Worked example: "login/view/main" has its first slash at 5, so the module is
                // "login" and the package is the script folder name plus "_login". A file directly
                // in the script folder gives -1 and is refused.
                var slash = module.IndexOf('/');
                if (slash <= 0)
                    throw new ContentBuildException(file, "a script must sit in a module folder (Assets/allzclua/<module>/...): scripts are found by the first segment of their module path.");
                name = zxconfig.luafolder + "_" + module[..slash].ToLowerInvariant();
                manifest = zxconfig.unmanifest;
                dependencies = [];
            }
            else if (zxcssuffix.isassetbundle(assetPath))
            {
                (name, manifest, dependencies) = ResourcePackage(file, assetPath, assetsRoot, rules);
            }
            else
            {
                continue;
            }

            if (!PackageNamePattern().IsMatch(name))
                throw new ContentBuildException(file, $"package name \"{name}\" may hold only a-z, 0-9, '_' and '-'.");
            name = zxsuffix.addassetbundle(name)!;
            if (!packages.TryGetValue(name, out var package))
                packages[name] = package = new PendingPackage(name);
            // The first file settles the manifest and the others must agree, since files from
            // several folders can share one package but a package is listed in one manifest only.
            if (package.Manifest is null)
                (package.Manifest, package.ManifestSource) = (manifest, file);
            else if (package.Manifest != manifest)
                throw new ContentBuildException(file, $"package \"{name}\" is listed in \"{package.Manifest}\" by {package.ManifestSource} but in \"{manifest}\" here.");
            package.Files.Add((file, assetPath));
            foreach (var dep in dependencies)
                package.References.Add((dep, file));
        }
        return packages;
    }

    /// <summary>Default: one package per folder, named by the folder path below the asset folder joined with '_'.</summary>
    private static (string Name, string Manifest, IEnumerable<string> Dependencies) ResourcePackage(
        string file, string assetPath, string assetsRoot, Dictionary<string, FolderRule?> rules)
    {
        var folder = assetPath[..assetPath.LastIndexOf('/')];
        // The longest match wins, so with both "Assets/ui" and "Assets/ui/shop" listed, a file in
        // "Assets/ui/shop/icons" belongs to the latter. The added slash keeps "Assets/ui2" from
        // matching "Assets/ui".
        var assetFolder = zxconfig.vassetfolder.Where(f => folder == f || folder.StartsWith(f + "/", StringComparison.Ordinal)).MaxBy(f => f.Length)
            ?? throw new ContentBuildException(file, "the file lies in a package folder by name only; move it below one of " + string.Join(", ", zxconfig.vassetfolder) + ".");

        string? name = null, manifest = null;
        var dependencies = new List<string>();
        var sourceRoot = Path.GetDirectoryName(assetsRoot)!;
        // Walks from the file's folder up to the asset folder and no higher: for "Assets/ui/shop"
        // below "Assets/ui" it visits these two and stops at "Assets", which is shorter. The
        // deepest rule that sets a name or manifest wins, while dependencies add up over all
        // levels.
        for (var dir = folder; dir.Length >= assetFolder.Length; dir = dir.Contains('/') ? dir[..dir.LastIndexOf('/')] : "")
        {
            if (!rules.TryGetValue(dir, out var rule))
                rules[dir] = rule = FolderRule.Load(Path.Combine(sourceRoot, dir));
            if (rule is null)
                continue;
            dependencies.AddRange(rule.Dependencies);
            manifest ??= rule.Manifest;
            // Within one rule a fixed package name goes before perFile; an empty name counts as
            // not set.
            if (name is null && rule.Package is { Length: > 0 } fixedName)
                name = fixedName;
            else if (name is null && rule.PerFile == true)
                name = PackageEntry.ShortName(assetPath);
        }
        if (name is null)
        {
            // With asset folder "Assets/ui", the folder "Assets/ui/shop/icons" leaves "shop/icons"
            // and becomes "shop_icons". A file directly in "Assets/ui" has nothing below it, so
            // the last segment "ui" is used.
            var below = folder.Length > assetFolder.Length ? folder[(assetFolder.Length + 1)..] : assetFolder[(assetFolder.LastIndexOf('/') + 1)..];
            name = below.Replace('/', '_');
        }
        manifest ??= zxconfig.resmanifest;
        // WriteOutput writes just these two manifests, so a package under another name would be
        // listed in neither.
        if (manifest != zxconfig.resmanifest && manifest != zxconfig.unmanifest)
            throw new ContentBuildException(file, $"manifest \"{manifest}\" is neither \"{zxconfig.resmanifest}\" nor \"{zxconfig.unmanifest}\".");
        dependencies.AddRange(AssetImporter.References(file, assetPath));
        return (name.ToLowerInvariant(), manifest, dependencies);
    }

    /// <summary>
    /// Turns the raw references into package names, in order of first mention, without repeats or
    /// the package itself. Each package gets an entry, if need be an empty one, which lets
    /// AllDependencies index the result without a check.
    /// </summary>
    private static Dictionary<string, string[]> ResolveDirectDependencies(SortedDictionary<string, PendingPackage> packages)
    {
        var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var package in packages.Values)
        {
            var names = new List<string>();
            foreach (var (reference, source) in package.References)
            {
                // Lower-cased and given the suffix just as CollectPackages does for its keys;
                // otherwise a reference such as "Common" would not be found.
                var dep = zxsuffix.addassetbundle(reference.ToLowerInvariant())!;
                if (!packages.ContainsKey(dep))
                    throw new ContentBuildException(source, $"refers to package \"{reference}\", which the source tree does not build.");
                if (dep != package.Name && !names.Contains(dep))
                    names.Add(dep);
            }
            direct[package.Name] = [.. names];
        }
        return direct;
    }

    /// <summary>Direct and indirect dependencies, deepest first, so that loading them in order works.</summary>
    private static string[] AllDependencies(string name, Dictionary<string, string[]> direct)
    {
        var order = new List<string>();
        // Starting with the package itself keeps it out of its own list and, as names are marked
        // before the descent, ends cycles such as a to b to a.
        var seen = new HashSet<string>(StringComparer.Ordinal) { name };
        void Visit(string n)
        {
            foreach (var dep in direct[n])
                if (seen.Add(dep))
                {
                    // Descending before adding puts a dependency behind the ones it needs. If a
                    // needs b and c, and b needs c, then visiting b adds c first, and the result
                    // for a is c, b.
                    Visit(dep);
                    order.Add(dep);
                }
        }
        Visit(name);
        return [.. order];
    }

    private static BuiltPackage Store(string folder, string name, string manifest, PackageWriter writer, IReadOnlyList<string> assets, string[] dependencies)
    {
        // The file name comes from the package name, not the contents. MD5 and size are read back
        // from the finished file, header included, so they describe exactly the bytes on disk.
        var file = Path.Combine(folder, filetool.getfilenamemd5(name));
        writer.WriteFile(file, filetool.assetoffset);
        return new BuiltPackage(name, file, manifest, assets, dependencies, filetool.Md5OfFile(file), new FileInfo(file).Length);
    }

    /// <summary>
    /// Copies a folder as it is, except that sound scores become the WAV files they describe and films the MP4
    /// files (where the ffmpeg program is installed; without it the build says so once and ships no film).
    /// </summary>
    private static void CopyRaw(string raw, string packageFolder, IProgress<BuildProgress>? progress)
    {
        // Nothing is created for a missing folder; Build relies on this to see that a source has
        // no audio.
        if (!Directory.Exists(raw))
            return;
        // Both callers pass a folder directly below the source root, so its parent is the root
        // within which FilmMaker looks for a film's picture and sound.
        var sourceRoot = Path.GetDirectoryName(Path.GetFullPath(raw))!;
        var filmsTold = false;
        var files = Directory.GetFiles(raw, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < files.Length; i++)
        {
            var relative = Path.GetRelativePath(raw, files[i]);
            progress?.Report(new BuildProgress("raw", i + 1, files.Length, relative.Replace('\\', '/')));
            var target = Path.Combine(packageFolder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (Path.GetExtension(relative) == SoundSynth.Extension)
                File.WriteAllBytes(Path.ChangeExtension(target, ".wav"), SoundSynth.Render(files[i]));
            else if (Path.GetExtension(relative) == FilmMaker.Extension)
            {
                // Render has to stay the first operand: it runs for each film, and even without
                // ffmpeg it checks the film, so a broken one fails the build on any machine. The
                // flag only silences repeated warnings within this call.
                if (!FilmMaker.Render(files[i], sourceRoot, Path.ChangeExtension(target, ".mp4"), Ffmpeg.Resolve()) && !filmsTold)
                {
                    filmsTold = true;
                    Log.Warning($"The films of {raw} are left out: the ffmpeg program that makes them is not installed (\"{Ffmpeg.ProgramPath}\").");
                }
            }
            else
                File.Copy(files[i], target, overwrite: true);
        }
    }

    private static string WriteVersionFile(string sourceRoot, string packageFolder, List<BuiltPackage> built, List<(string Name, string Md5, long Size)>? sounds)
    {
        var settingsPath = Path.Combine(sourceRoot, VersionSettingsFile);
        var settings = VersionSettings.Load(settingsPath);
        // Two sources for the same list would contradict each other, so the build stops instead of
        // picking one.
        if (sounds is not null && settings.AudioList is not null)
            throw new ContentBuildException(settingsPath, $"\"audiolist\" is written from the \"{AudioFolder}\" folder of this source; leave it out of {VersionSettingsFile}.");
        var path = Path.Combine(packageFolder, zxconfig.recordfile);
        using var memory = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the memory stream;
        // reading the stream before that could give truncated JSON.
        using (var json = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("split", settings.Split);
            json.WriteBoolean("canupdate", settings.CanUpdate);
            json.WriteString("lanstr", settings.Language);
            json.WriteNumber("ver", settings.Version);
            // The name prefix divides the packages: script packages go here, everything else, both
            // manifests included, goes into "reslist".
            WriteList(json, "lualist", built.Where(b => b.Name.StartsWith(zxconfig.luafolder + "_", StringComparison.Ordinal)).Select(b => (b.Name, b.Md5, b.Size)));
            WriteList(json, "reslist", built.Where(b => !b.Name.StartsWith(zxconfig.luafolder + "_", StringComparison.Ordinal)).Select(b => (b.Name, b.Md5, b.Size)));
            if (sounds is not null)
                WriteList(json, "audiolist", sounds);
            else if (settings.AudioList is { } audio)
            {
                json.WritePropertyName("audiolist");
                audio.WriteTo(json);
            }
            json.WriteEndObject();
        }
        // The JSON passes through onencry before it is written. WriteFile reports failure by its
        // status, so without the check below a failed write would go unnoticed.
        var status = filetool.WriteFile(path, filetool.onencry(memory.ToArray()));
        if (status != Basics.NetStatus.OK)
            throw new ContentBuildException(path, $"the version file could not be written (status {status}).");
        return path;
    }

    /// <summary>Each entry: [package or file name, MD5 of the stored file, its size in bytes].</summary>
    private static void WriteList(Utf8JsonWriter json, string key, IEnumerable<(string Name, string Md5, long Size)> files)
    {
        json.WriteStartArray(key);
        foreach (var (name, md5, size) in files)
        {
            // The fields carry no keys, so their order is part of the format.
            json.WriteStartArray();
            json.WriteStringValue(name);
            json.WriteStringValue(md5);
            json.WriteNumberValue(size);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }
}
