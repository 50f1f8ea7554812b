using System.Security.Cryptography;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// The local development signing key that the program's build made and whose public half it put into the
/// package beside the tests (update-key.pem): what a server's manifest must be signed with to be trusted.
/// </summary>
static class Signing
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The tests do not run below the repository.");
        }
    }

    /// <summary>The private key of the package's public key (checked, so a mismatch fails here, not as a puzzling update failure).</summary>
    public static ECDsa PackageKey()
    {
        var key = SigningKeyFile.Load(Path.Combine(RepositoryRoot, ContentBuilder.Program.DefaultKeyPath));
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ContentSigning.PublicKeyFileName));
        Assert.True(ContentSigning.PublicKeyPem(key) == shipped, "the package's update-key.pem is not the public half of the build's signing key");
        return key;
    }

    /// <summary>A key the package does not trust.</summary>
    public static ECDsa StrangerKey() => ContentSigning.CreateKey();
}
