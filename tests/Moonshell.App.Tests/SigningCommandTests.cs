/*
 * Runs key creation and packing against a temporary folder and judges them by exit codes and the
 * files they leave. One test follows a new key pair through packing to a verified signature; the
 * other covers the refusals, which return 2.
 */
using Moonshell.Core;
using Moonshell.Net.Updates;

namespace Moonshell.App.Tests;

/// <summary><c>moonshell keygen</c> and <c>moonshell pack --sign</c>, run as a person runs them.</summary>
public sealed class SigningCommandTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("moonshell-sign-");

    public void Dispose() => _root.Delete(recursive: true);

    private string In(string name) => Path.Combine(_root.FullName, name);

    [Fact]
    public void Packed_content_signed_with_a_new_key_carries_its_public_key_and_a_signature_that_verifies()
    {
        var stdout = new StringWriter();
        // The argument is a path prefix that yields `game.key` and `game.pub`. The `keys` folder
        // does not exist yet, so the command has to create it.
        Assert.Equal(0, KeygenCommand.Run([In("keys/game")], stdout, new StringWriter()));
        // Unix file modes are not supported on Windows. Elsewhere the private key must be exactly
        // 0600, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(In("keys/game.key")));

        Assert.Equal(0, Program.Main(["pack", SampleGame.SourceFolder, In("out"), "--sign", In("keys/game.key")]));

        var folder = Path.Combine(In("out"), zxconfig.encrydatafolder);
        var versionFile = Path.Combine(folder, zxconfig.recordfile);
        var publicPem = File.ReadAllText(In("keys/game.pub"));
        Assert.Equal(publicPem, File.ReadAllText(Path.Combine(folder, VersionSignature.PublicKeyFile)));
        // The signature covers the record file's bytes as stored on disk, so they are read raw and
        // not decoded first.
        Assert.True(VersionSignature.Verify(File.ReadAllBytes(versionFile), File.ReadAllBytes(versionFile + VersionSignature.SignatureSuffix), publicPem));
    }

    [Fact]
    public void Keygen_never_overwrites_a_key_and_pack_refuses_a_public_key_for_signing()
    {
        Assert.Equal(0, KeygenCommand.Run([In("k")], new StringWriter(), new StringWriter()));
        var before = File.ReadAllText(In("k.key"));
        var errors = new StringWriter();

        Assert.Equal(2, KeygenCommand.Run([In("k")], new StringWriter(), errors));
        Assert.Contains("exists already", errors.ToString());
        Assert.Equal(before, File.ReadAllText(In("k.key")));
        Assert.Equal(2, Program.Main(["pack", SampleGame.SourceFolder, In("out"), "--sign", In("k.pub")]));
        // A refused key must not leave a signature behind.
        Assert.False(File.Exists(Path.Combine(In("out"), zxconfig.encrydatafolder, zxconfig.recordfile + VersionSignature.SignatureSuffix)));
    }
}
