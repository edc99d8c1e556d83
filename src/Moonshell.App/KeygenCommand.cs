using Moonshell.Net.Updates;

namespace Moonshell.App;

/// <summary>
/// <c>moonshell keygen NAME</c>: a key pair for signing content. NAME.key is the private key, for
/// <c>pack --sign</c> only and readable by its owner alone; NAME.pub is the public key that signed content carries.
/// </summary>
public static class KeygenCommand
{
    public const string PrivateSuffix = ".key";
    public const string PublicSuffix = ".pub";

    public static int Run(IReadOnlyList<string> positional, TextWriter stdout, TextWriter stderr)
    {
        if (positional.Count != 1)
        {
            stderr.WriteLine("keygen needs a name for the key files (NAME.key and NAME.pub).");
            return 2;
        }
        var privateFile = Path.GetFullPath(positional[0] + PrivateSuffix);
        var publicFile = Path.GetFullPath(positional[0] + PublicSuffix);
        // A key in use must not be lost to a slip of the hand: content signed with it could never be updated again.
        if (File.Exists(privateFile) || File.Exists(publicFile))
        {
            stderr.WriteLine($"keygen: {privateFile} or {publicFile} exists already; choose another name.");
            return 2;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(privateFile)!);
            var (privatePem, publicPem) = VersionSignature.CreateKeys();
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(privateFile, options))
                writer.Write(privatePem);
            File.WriteAllText(publicFile, publicPem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("keygen: " + ex.Message);
            return 2;
        }
        stdout.WriteLine($"private key: {privateFile} (keep it secret; moonshell pack --sign {privateFile})");
        stdout.WriteLine($"public key:  {publicFile}");
        return 0;
    }
}
