/*
 * Exercises the signing helpers without a server or a game run: signatures over raw manifest
 * bytes, the reading of PEM keys, the keygen command and the race to create a key file. Every test
 * makes its own keys instead of loading the build's key. Key files go into m_Dir, which xUnit
 * makes afresh for each test by constructing the class again, and which Dispose removes with its
 * contents.
 */
using System.Security.Cryptography;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentUpdate.Tests;

public sealed class SigningTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-sign-").FullName;
    static readonly byte[] s_Manifest = "1\nAssetBundles,12,0123456789abcdef0123456789abcdef\n"u8.ToArray();

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void A_signature_holds_for_exactly_the_signed_bytes_and_the_signing_key()
    {
        using var key = ContentSigning.CreateKey();
        // Goes through the PEM text of the public half, so the checks below verify without the
        // private key.
        using var publicOnly = ContentSigning.ReadKey(ContentSigning.PublicKeyPem(key));
        using var stranger = ContentSigning.CreateKey();
        byte[] signature = ContentSigning.Sign(s_Manifest, key);

        Assert.Equal(ContentSigning.SignatureLength, signature.Length);
        Assert.True(ContentSigning.Verify(s_Manifest, signature, publicOnly));
        Assert.False(ContentSigning.Verify([.. s_Manifest, (byte)'\n'], signature, publicOnly));
        Assert.False(ContentSigning.Verify(s_Manifest, ContentSigning.Sign(s_Manifest, stranger), publicOnly));
        // Works on a clone because the two length checks below still need the intact signature.
        byte[] flipped = (byte[])signature.Clone();
        flipped[10] ^= 1;
        Assert.False(ContentSigning.Verify(s_Manifest, flipped, publicOnly));
        Assert.False(ContentSigning.Verify(s_Manifest, signature[..63], publicOnly));
        Assert.False(ContentSigning.Verify(s_Manifest, [.. signature, 0], publicOnly));
    }

    [Fact]
    public void Only_P256_keys_in_PEM_form_are_read()
    {
        // A valid elliptic curve key in valid PEM, so only its curve can rule it out.
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        Assert.Throws<FormatException>(() => ContentSigning.ReadKey(p384.ExportSubjectPublicKeyInfoPem()));
        Assert.Throws<FormatException>(() => ContentSigning.ReadKey("not a key"));
        using var rsa = RSA.Create(2048);
        Assert.Throws<FormatException>(() => ContentSigning.ReadKey(rsa.ExportSubjectPublicKeyInfoPem()));
    }

    [Fact]
    public void Keygen_makes_a_key_once_keeps_it_private_and_writes_its_public_half()
    {
        string key = Path.Combine(m_Dir, "keys", "signing.pem"), pub = Path.Combine(m_Dir, "update-key.pem");
        Assert.Equal(0, ContentBuilder.Program.Main(["keygen", "--key", key, "--public", pub]));
        string first = File.ReadAllText(key);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // A second keygen over an existing key still returns 0 but must leave the file alone: a
        // new key would not match public halves already shipped.
        Assert.Equal(0, ContentBuilder.Program.Main(["keygen", "--key", key, "--public", pub]));
        Assert.Equal(first, File.ReadAllText(key));

        using var loaded = SigningKeyFile.Load(key);
        Assert.Equal(ContentSigning.PublicKeyPem(loaded), File.ReadAllText(pub));
        Assert.Throws<FormatException>(() => SigningKeyFile.Load(pub));   // a public key cannot sign
        Assert.Throws<FileNotFoundException>(() => SigningKeyFile.Load(Path.Combine(m_Dir, "missing.pem")));
    }

    [Fact]
    public void Builds_that_ask_for_a_key_at_once_all_get_the_same_one()
    {
        string key = Path.Combine(m_Dir, "race.pem");
        var publics = new string[8];
        // Eight iterations compete for a file that does not exist yet. Each writes only its own
        // slot of publics, so the array needs no lock.
        Parallel.For(0, publics.Length, i =>
        {
            using var k = SigningKeyFile.LoadOrCreate(key, out _);
            publics[i] = ContentSigning.PublicKeyPem(k);
        });
        Assert.Single(publics.Distinct());
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
    }
}
