using System.IO.Compression;
using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// An open archive file (see <see cref="ArchiveWriter"/> for the layout). The file on disk may be replaced
/// or deleted while the archive stays open: opening reads a small file whole into memory, and copies a big
/// one (the music) to a private temporary file that only this archive reads, so its megabytes stay out of
/// the process's memory until an object needs them. Objects are decoded on
/// first load and then kept until <see cref="Unload"/>; loading one twice gives the same engine object.
/// Once every object is decoded, the archive's bytes are released (<see cref="ContentReleased"/>).
/// A clip reads only its header when loaded and its samples' bytes when it first plays, so music that is
/// never played is never inflated nor held twice (the archive's bytes hold it already).
/// </summary>
public sealed class Archive
{
    readonly ZipArchive m_Zip;
    readonly ArchiveLoadContext m_Context;
    readonly Dictionary<string, ArchiveToc.Item> m_Items = new(StringComparer.Ordinal);
    readonly List<string> m_Names = new();
    readonly Dictionary<string, ArchiveObject> m_Loaded = new(StringComparer.Ordinal);
    readonly List<ArchiveObject> m_LoadOrder = new();
    readonly HashSet<string> m_Decoding = new(StringComparer.Ordinal);

    Archive(string path, ZipArchive zip, ArchiveToc toc, ArchiveLoadContext context)
    {
        FilePath = path;
        m_Zip = zip;
        m_Context = context;
        foreach (var item in toc.Objects)
        {
            if (string.IsNullOrEmpty(item.Name) || string.IsNullOrEmpty(item.Entry) || !m_Items.TryAdd(item.Name, item))
                throw new ArchiveException($"Archive \"{path}\" is corrupt: its table of contents has an empty or repeated object name.");
            m_Names.Add(item.Name);
        }
    }

    /// <summary>Opens the archive file at <paramref name="path"/>. A missing, unreadable or corrupt file is an <see cref="ArchiveException"/>.</summary>
    public static Archive Open(string path, ArchiveLoadContext? context = null)
    {
        Stream file;
        try { file = OpenContent(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        { throw new ArchiveException($"Archive file not found: \"{path}\".", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new ArchiveException($"Archive file \"{path}\" cannot be read: {e.Message}", e); }

        ZipArchive zip;
        try { zip = new ZipArchive(file, ZipArchiveMode.Read); }
        catch (InvalidDataException e)
        {
            file.Dispose();
            throw new ArchiveException($"Archive \"{path}\" is corrupt: {e.Message}", e);
        }

        try
        {
            var tocEntry = zip.GetEntry(ArchiveToc.EntryName) ?? throw new ArchiveException($"Archive \"{path}\" is corrupt: it has no table of contents.");
            ArchiveToc? toc;
            using (var s = tocEntry.Open()) toc = ArchiveToc.Read(s);
            if (toc?.Objects == null) throw new ArchiveException($"Archive \"{path}\" is corrupt: its table of contents is empty.");
            if (toc.Format != ArchiveToc.CurrentFormat) throw new ArchiveException($"Archive \"{path}\" has format {toc.Format}; this build reads format {ArchiveToc.CurrentFormat}.");
            return new Archive(path, zip, toc, context ?? new ArchiveLoadContext());
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or NotSupportedException)
        {
            zip.Dispose();
            throw new ArchiveException($"Archive \"{path}\" is corrupt: {e.Message}", e);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>The size above which an archive is read from a private copy on disk rather than from memory.</summary>
    public const long InMemoryLimit = 1024 * 1024;

    /// <summary>
    /// The archive's bytes as they are now, in a stream that later changes to the file cannot reach. A copy
    /// that cannot be made (no room, no temporary folder) leaves the archive in memory as a small one is.
    /// </summary>
    static Stream OpenContent(string path)
    {
        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            if (source.Length > InMemoryLimit && PrivateCopy(source) is { } copy) return copy;
        return new MemoryStream(File.ReadAllBytes(path), writable: false);
    }

    static FileStream? PrivateCopy(FileStream source)
    {
        string path = Path.Combine(Path.GetTempPath(), $"pebblestorm-{Guid.NewGuid():N}.assetbundle");
        FileStream? copy = null;
        try
        {
            copy = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 4096, FileOptions.DeleteOnClose | FileOptions.RandomAccess);
            // where an open file may lose its name it loses it at once, so a run that ends abruptly leaves no copy behind
            if (!OperatingSystem.IsWindows()) File.Delete(path);
            source.CopyTo(copy);
            copy.Position = 0;
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy?.Dispose();
            return null;
        }
    }

    public string FilePath { get; }
    public bool IsClosed { get; private set; }

    /// <summary>Every object's name, in the archive's order (sorted by name).</summary>
    public IReadOnlyList<string> ObjectNames => m_Names;

    public bool Contains(string name) => m_Items.ContainsKey(name);

    public ArchiveObjectKind? KindOf(string name) => m_Items.TryGetValue(name, out var item) ? item.Kind : null;

    /// <summary>The objects loaded so far, in the order they were loaded.</summary>
    public IReadOnlyList<ArchiveObject> LoadedObjects => m_LoadOrder;

    /// <summary>Loads one object by name. A name the archive lacks, or an object that cannot be decoded, is an <see cref="ArchiveException"/>.</summary>
    public ArchiveObject LoadObject(string name)
    {
        ThrowIfClosed();
        if (m_Loaded.TryGetValue(name, out var loaded)) return loaded;
        if (!m_Items.TryGetValue(name, out var item)) throw new ArchiveException($"Archive \"{FilePath}\" has no object \"{name}\".");
        if (!m_Decoding.Add(name)) throw new ArchiveException($"Object \"{name}\" of archive \"{FilePath}\" refers to itself.");
        object value;
        try { value = Decode(item); }
        catch (ArchiveException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException or ArgumentException or InvalidOperationException or KeyNotFoundException or NotSupportedException)
        { throw new ArchiveException($"Object \"{name}\" of archive \"{FilePath}\" cannot be loaded: {e.Message}", e); }
        finally { m_Decoding.Remove(name); }
        var obj = new ArchiveObject(name, item.Kind, value);
        m_Loaded[name] = obj;
        m_LoadOrder.Add(obj);
        if (m_LoadOrder.Count == m_Items.Count) ReleaseContentOnceDecoded();
        return obj;
    }

    /// <summary>True once every object is decoded and the archive has handed its bytes back (see <see cref="LoadObject"/>).</summary>
    public bool ContentReleased { get; private set; }

    // Every object is decoded and kept, so the zip has nothing more to give: its bytes (the whole file, for
    // a small archive) go back now rather than when the archive closes. A clip that has not read its samples
    // yet still needs them, and keeps them.
    void ReleaseContentOnceDecoded()
    {
        foreach (var o in m_LoadOrder)
            if (o.Value is AudioClip { IsDecoded: false }) return;
        ContentReleased = true;
        m_Zip.Dispose();
    }

    /// <summary>
    /// Loads every object, in the archive's order. An object that cannot be decoded is handed to
    /// <paramref name="onObjectError"/> and left out; without a handler it ends the load with its exception.
    /// </summary>
    public ArchiveObject[] LoadAllObjects(Action<ArchiveException>? onObjectError = null)
    {
        ThrowIfClosed();
        var result = new List<ArchiveObject>(m_Names.Count);
        foreach (var name in m_Names)
        {
            try { result.Add(LoadObject(name)); }
            catch (ArchiveException e) when (onObjectError != null) { onObjectError(e); }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Closes the archive. With <paramref name="destroyLoadedObjects"/> every object loaded from it is
    /// destroyed (textures are disposed, so anything still drawing them stops showing them). A clip that
    /// has not played yet still can: the archive's bytes stay with it until then.
    /// </summary>
    public void Unload(bool destroyLoadedObjects)
    {
        if (IsClosed) return;
        IsClosed = true;
        bool clipsWaiting = false;
        foreach (var o in m_LoadOrder)
        {
            if (o.Value is AudioClip { IsDecoded: false }) clipsWaiting = true;
            if (!destroyLoadedObjects) continue;
            switch (o.Value)
            {
                case Texture t: t.Dispose(); break;
                case IDisposable d: d.Dispose(); break;
            }
        }
        m_Loaded.Clear();
        m_LoadOrder.Clear();
        // left to the clips that have still to read their samples, the zip goes with them (a private copy's
        // handle is closed, and the copy deleted, when the stream is collected)
        if (!clipsWaiting) m_Zip.Dispose();
    }

    /// <summary>
    /// The archive's content hash (<see cref="ArchiveWriter.ContentHash"/>) computed afresh from the bytes it
    /// holds, without decoding them, so a downloaded archive can be checked against the hash it should have.
    /// An entry that cannot be read, or whose length differs from what the zip says, is an <see cref="ArchiveException"/>;
    /// an archive that has released its bytes (<see cref="ContentReleased"/>) has none left to hash.
    /// </summary>
    public string ComputeContentHash()
    {
        ThrowIfClosed();
        if (ContentReleased) throw new InvalidOperationException($"Archive \"{FilePath}\" has decoded every object and released its bytes; open the file again to hash it.");
        using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
        var buffer = new byte[16 * 1024];
        foreach (var name in m_Names.Order(StringComparer.Ordinal))
        {
            var item = m_Items[name];
            var entry = m_Zip.GetEntry(item.Entry) ?? throw new ArchiveException($"Archive \"{FilePath}\" is corrupt: the entry of \"{name}\" is missing.");
            ArchiveWriter.AppendObjectHeader(md5, name, item.Kind, entry.Length);
            long read = 0;
            try
            {
                using var s = entry.Open();
                for (int n; (n = s.Read(buffer)) > 0; read += n) md5.AppendData(buffer.AsSpan(0, n));
            }
            catch (InvalidDataException e) { throw new ArchiveException($"Archive \"{FilePath}\" is corrupt: the entry of \"{name}\" cannot be read ({e.Message}).", e); }
            if (read != entry.Length) throw new ArchiveException($"Archive \"{FilePath}\" is corrupt: the entry of \"{name}\" holds {read} bytes, not {entry.Length}.");
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    void ThrowIfClosed()
    {
        if (IsClosed) throw new InvalidOperationException($"Archive \"{FilePath}\" is closed.");
    }

    ZipArchiveEntry EntryOf(ArchiveToc.Item item) =>
        m_Zip.GetEntry(item.Entry) ?? throw new ArchiveException($"Archive \"{FilePath}\" is corrupt: the entry of \"{item.Name}\" is missing.");

    byte[] ReadEntry(ArchiveToc.Item item) => ReadEntry(item, EntryOf(item), int.MaxValue);

    /// <summary>The entry's bytes, or only its first <paramref name="most"/>; a whole entry shorter or longer
    /// than the zip says, or whose compressed bytes do not inflate, is corrupt.</summary>
    byte[] ReadEntry(ArchiveToc.Item item, ZipArchiveEntry entry, int most)
    {
        try
        {
            if (entry.Length > int.MaxValue) throw new InvalidDataException($"it holds {entry.Length} bytes");
            // a clip may first be asked for its samples on another thread than the one loading objects
            lock (m_Zip)
            {
                using var s = entry.Open();
                var bytes = new byte[Math.Min(entry.Length, most)];
                s.ReadExactly(bytes);
                // one more read: an entry that goes on past the length the zip gives is not what was written
                if (bytes.Length == entry.Length && s.Read(stackalloc byte[1]) != 0) throw new InvalidDataException("it is longer than the zip says");
                return bytes;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ArchiveException($"Archive \"{FilePath}\" is corrupt: the entry of \"{item.Name}\" cannot be read ({e.Message}).", e);
        }
    }

    AudioClip DecodeClip(ArchiveToc.Item item)
    {
        var entry = EntryOf(item);
        const int HeadBytes = 64 * 1024;
        var header = WavCodec.ReadHeader(ReadEntry(item, entry, HeadBytes), entry.Length) ?? WavCodec.ReadHeader(ReadEntry(item));
        return new AudioClip(item.Name, header.Channels, header.SampleRate, header.SampleCount, () =>
        {
            try { return WavCodec.DecodeSamples(ReadEntry(item, entry, int.MaxValue), header); }
            catch (ArchiveException e)
            {
                // found only now, as the clip first plays: it plays as silence rather than ending the game
                if (Scene.HasCurrent) Scene.Current.Log.Error(e.Message);
                return new float[header.SampleCount];
            }
        });
    }

    object Decode(ArchiveToc.Item item)
    {
        if (item.Kind == ArchiveObjectKind.Clip) return DecodeClip(item);
        var data = ReadEntry(item);
        switch (item.Kind)
        {
            case ArchiveObjectKind.Texture:
                return Texture.Decode(item.Name, data);
            case ArchiveObjectKind.Atlas:
            {
                var doc = AtlasDocument.Parse(data);
                if (LoadObject(doc.Texture).Value is not Texture texture)
                    throw new FormatException($"the atlas texture \"{doc.Texture}\" is not a texture");
                return doc.ToAtlas(string.IsNullOrEmpty(doc.Name) ? item.Name : doc.Name, texture);
            }
            case ArchiveObjectKind.Template:
            {
                var parse = m_Context.ParseTemplate ?? throw new InvalidOperationException("templates need a template parser in the archive's load context");
                // the parser is the owner's: whatever it rejects is this object's fault, not the caller's
                try { return parse(item.Name, Encoding.UTF8.GetString(data)); }
                catch (Exception e) when (e is not (OutOfMemoryException or ArchiveException)) { throw new FormatException(e.Message, e); }
            }
            case ArchiveObjectKind.Bytes:
                return new TextAsset(item.Name, data);
            case ArchiveObjectKind.Shader:
                return new Shader(item.Name, new TextAsset(item.Name, data).Text);
            case ArchiveObjectKind.Index:
                return ArchiveIndex.Parse(data);
            default:
                throw new FormatException($"unknown object kind {item.Kind}");
        }
    }
}
