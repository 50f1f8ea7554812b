using System.Security.Cryptography;
using PebbleStorm.Engine.Platform;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// The private key file that content is signed with (PEM, PKCS #8, P-256; see <see cref="ContentSigning"/>).
/// Whoever holds it can publish content that every build shipping its public half accepts, so it is made
/// readable by its owner only and never belongs in the repository.
/// </summary>
public static class SigningKeyFile
{
    /// <summary>Reads the key at <paramref name="path"/>; a missing file or one that holds no P-256 private key is a <see cref="FormatException"/> or <see cref="IOException"/>.</summary>
    public static ECDsa Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"There is no signing key \"{path}\" (make one with: keygen --key {path}).", path);
        var key = ContentSigning.ReadKey(File.ReadAllText(path));
        try { key.ExportParameters(includePrivateParameters: true); }
        catch (CryptographicException)
        {
            key.Dispose();
            throw new FormatException($"\"{path}\" holds a public key; signing needs the private key.");
        }
        return key;
    }

    /// <summary>
    /// The key at <paramref name="path"/>, made first when there is none. Several builds may ask at once, so
    /// the one that makes it holds a lock file beside it meanwhile (a move that must not overwrite is not
    /// atomic on every file system: two builds could each move their own key into place); the new key is
    /// written to a temporary file and moved into place whole, and a build that waited reads that key.
    /// </summary>
    public static ECDsa LoadOrCreate(string path, out bool created)
    {
        created = false;
        if (File.Exists(path)) return Load(path);
        SafeFile.CreateParentFolder(path);
        using var gate = Lock(path + ".lock");
        if (File.Exists(path)) return Load(path);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var key = ContentSigning.CreateKey())
        {
            // created readable by its owner only, so the key is never readable by others, not even for a moment
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var writer = new StreamWriter(temp, options);
            writer.Write(ContentSigning.PrivateKeyPem(key));
        }
        File.Move(temp, path, overwrite: false);
        created = true;
        return Load(path);
    }

    /// <summary>Opens <paramref name="lockPath"/> for this build alone, waiting while another build holds it.</summary>
    static FileStream Lock(string lockPath)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromSeconds(30)) { Thread.Sleep(20); }
        }
    }
}
