using System.Security.Cryptography;

namespace Moonshell.Net.Updates;

/// <summary>
/// Signatures of version files: ECDSA over P-256 with SHA-256, in the fixed 64-byte form, kept in a file beside
/// the version file (its name + ".sig"). Signed installed content carries the public key ("contentkey.pub", PEM)
/// beside its version file; a downloaded version file counts only when that key verifies it, because the digests
/// it lists are what the downloaded files are checked against and they come from the same server.
/// </summary>
public static class VersionSignature
{
    /// <summary>File name of the public key in the installed content folder.</summary>
    public const string PublicKeyFile = "contentkey.pub";

    /// <summary>Appended to a version file's name for its signature.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>A new key pair, as PEM texts: the private key (PKCS #8) and the public key (SubjectPublicKeyInfo).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeys()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The signature of <paramref name="stored"/> (the version file as stored, header included).</summary>
    /// <exception cref="CryptographicException">The text is not a P-256 private key.</exception>
    public static byte[] Sign(byte[] stored, string privatePem)
    {
        using var key = ImportPrivate(privatePem);
        return key.SignData(stored, HashAlgorithmName.SHA256);
    }

    /// <summary>
    /// Signs a built version file: writes its signature beside it and the public key of <paramref name="privatePem"/>
    /// into its folder, so the content installed from there checks its updates against it.
    /// </summary>
    public static void SignFile(string versionFile, string privatePem)
    {
        File.WriteAllBytes(versionFile + SignatureSuffix, Sign(File.ReadAllBytes(versionFile), privatePem));
        using var key = ImportPrivate(privatePem);
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(versionFile))!, PublicKeyFile), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Whether <paramref name="signature"/> is the signature of <paramref name="stored"/> by the key <paramref name="publicPem"/>.</summary>
    public static bool Verify(byte[] stored, byte[]? signature, string publicPem)
    {
        if (signature is null)
            return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicPem);
            return key.KeySize == 256 && key.VerifyData(stored, signature, HashAlgorithmName.SHA256);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private static ECDsa ImportPrivate(string privatePem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privatePem);
            if (key.KeySize != 256)
                throw new CryptographicException("The key is not a P-256 key.");
            // A public key alone cannot sign; make that clear here rather than at the first signature.
            key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new CryptographicException("The key file does not hold a P-256 private key (moonshell keygen makes one): " + ex.Message, ex);
        }
    }
}
