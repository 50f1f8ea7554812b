using System.Security.Cryptography;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The signature that makes a server's update manifest trusted. The publish step signs the bytes of
/// "UpdateManifest.bytes" with its private key into "UpdateManifest.bytes.sig" beside it: ECDSA over the
/// curve P-256 with SHA-256, the 64 bytes of r and s (IEEE P1363 form). The game holds the public key in
/// "update-key.pem" beside the program (a PEM "PUBLIC KEY", made by the build from the private key it is
/// given). Everything else the update fetches is checked through the hashes of the signed manifest.
/// </summary>
public static class ContentSigning
{
    public const string SignatureSuffix = ".sig";
    public const string PublicKeyFileName = "update-key.pem";
    /// <summary>An ECDSA P-256 signature in P1363 form.</summary>
    public const int SignatureLength = 64;

    public static byte[] Sign(byte[] manifest, ECDsa privateKey) =>
        privateKey.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>Whether <paramref name="signature"/> is the key's signature of exactly <paramref name="manifest"/>.</summary>
    public static bool Verify(byte[] manifest, byte[] signature, ECDsa publicKey) =>
        signature.Length == SignatureLength &&
        publicKey.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>A new P-256 key pair.</summary>
    public static ECDsa CreateKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// Reads a P-256 key from PEM text (a private key, "PRIVATE KEY" or "EC PRIVATE KEY", or a "PUBLIC KEY").
    /// Anything else is a <see cref="FormatException"/>.
    /// </summary>
    public static ECDsa ReadKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize != 256) throw new FormatException($"The key is of {key.KeySize} bits; content is signed with P-256 keys.");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new FormatException($"Not a P-256 key in PEM form: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The public key as the PEM text of "update-key.pem".</summary>
    public static string PublicKeyPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem() + "\n";

    /// <summary>The private key as PEM text (PKCS #8, unencrypted: keep the file private).</summary>
    public static string PrivateKeyPem(ECDsa key) => key.ExportPkcs8PrivateKeyPem() + "\n";
}
