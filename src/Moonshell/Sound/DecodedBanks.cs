using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;

namespace Moonshell.Sound;

/// <summary>
/// The decoded copies of the installed banks, kept in the data folder: bank "NAME" becomes "NAME.bnk" there,
/// its clips decoded to 16-bit PCM WAV files in the folder "NAME" beside it (a clip the mixer cannot decode is
/// kept as it is), so a bank that is loaded again plays without decoding. A copy remembers the MD5 of what it
/// was made from ("source") and is made again when the installed bank or one of its clips changes.
/// Everything written stays inside the decoded folder.
/// </summary>
public static class DecodedBanks
{
    public const string SourceKey = "source";

    /// <summary>
    /// Makes (or keeps) the decoded copy of bank <paramref name="name"/> of <paramref name="packFolder"/> in
    /// <paramref name="decodedFolder"/>; a clear <see cref="InvalidDataException"/> for a bank that cannot be read.
    /// The bank and clip files that a content update brought into <paramref name="updatedFolder"/> (laid out like
    /// the pack folder) are taken from there. Returns whether it had to be made.
    /// </summary>
    public static bool Ensure(string packFolder, string name, string decodedFolder, string? updatedFolder = null)
    {
        SoundBank.CheckName(name);
        var installedFile = SoundBank.FileOf(packFolder, name);
        var bankFolder = Path.GetDirectoryName(Path.GetFullPath(installedFile))!;
        var sourceFile = SoundBank.Newest(installedFile, packFolder, updatedFolder);
        if (!File.Exists(sourceFile)) throw new InvalidDataException($"There is no sound bank \"{name}\" at {sourceFile}.");
        var root = Path.GetFullPath(decodedFolder);
        var target = Inside(root, SoundBank.FileOf(root, name));
        var clipFolderName = Path.GetFileNameWithoutExtension(target);
        var clipFolder = Inside(root, Path.Combine(root, clipFolderName));

        JsonNode bank;
        var clips = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(sourceFile);
        try
        {
            bank = JsonNode.Parse(bytes) ?? throw new InvalidDataException($"Sound bank \"{name}\" is empty.");
            foreach (var e in bank["events"]?.AsObject() ?? throw new InvalidDataException($"Sound bank \"{name}\" has no events."))
                foreach (var c in e.Value?["clips"]?.AsArray() ?? [])
                    clips[c!.GetValue<string>()] = SoundBank.ClipPath(bankFolder, c.GetValue<string>(), updatedFolder);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"Sound bank \"{name}\" cannot be read: {ex.Message}", ex);
        }

        var stamp = Stamp(bytes, clips);
        if (StampOf(target) == stamp) return false;

        if (Directory.Exists(clipFolder)) Directory.Delete(clipFolder, recursive: true);
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (relative, path) in clips)
        {
            var data = File.ReadAllBytes(path);
            var wave = Services.Audio.DecodeToWave(new AudioClip(data, AudioClip.FormatOf(path)));
            // Named by its place in the bank's folder, wherever its bytes came from.
            var local = Path.GetRelativePath(bankFolder, Path.GetFullPath(Path.Combine(bankFolder, relative)));
            if (wave is not null) local = Path.ChangeExtension(local, ".wav");
            if (!taken.Add(local)) throw new InvalidDataException($"Sound bank \"{name}\": two clips decode to \"{local}\".");
            var file = Inside(clipFolder, Path.Combine(clipFolder, local));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, wave ?? data);
            written[relative] = clipFolderName + "/" + local.Replace('\\', '/');
        }
        foreach (var e in bank["events"]!.AsObject())
            if (e.Value?["clips"] is JsonArray list)
                for (var i = 0; i < list.Count; i++) list[i] = written[list[i]!.GetValue<string>()];
        bank[SourceKey] = stamp;

        // Written beside and moved in, so a copy is never half there.
        var part = target + ".part";
        File.WriteAllText(part, bank.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(part, target, overwrite: true);
        return true;
    }

    /// <summary><paramref name="path"/> when it lies inside <paramref name="folder"/>; an error otherwise.</summary>
    private static string Inside(string folder, string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"\"{path}\" lies outside the decoded sound bank folder.");
        return full;
    }

    private static string Stamp(byte[] bank, SortedDictionary<string, string> clips)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(bank);
        foreach (var (relative, path) in clips)
        {
            md5.AppendData(System.Text.Encoding.UTF8.GetBytes(relative + "\n"));
            md5.AppendData(File.ReadAllBytes(path));
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    private static string? StampOf(string decoded)
    {
        try
        {
            return File.Exists(decoded) ? JsonNode.Parse(File.ReadAllBytes(decoded))?[SourceKey]?.GetValue<string>() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            // A damaged copy is made again.
            return null;
        }
    }
}
