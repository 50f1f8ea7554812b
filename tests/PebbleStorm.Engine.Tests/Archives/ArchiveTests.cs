/*
 * Writes archives into a temporary folder, opens them again and checks the objects, hashes and
 * errors that come out. SampleObjects supplies a small set of linked objects, WriteArchive stores
 * a set under a file name, and the tests then load, unload, damage or rewrite the result. Much of
 * it concerns when bytes are needed: objects are decoded once and reused, clips put off their
 * samples until these are read, and an archive gives its bytes back when nothing needs them. The
 * last tests cover template parsing and the index of archives with their dependencies.
 */
using System.Text;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.Tests.Archives;

public sealed class ArchiveTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-archive-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// Fills the picture with a repeatable pattern. Values wrap at 256, so byte 37 holds 259 - 256
    /// = 3, and as 7 is odd the first 256 bytes all differ; the 128 bytes of an 8 by 4 picture
    /// therefore show up a swapped pixel or channel.
    /// </summary>
    static byte[] Pixels(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 7);
        return p;
    }

    /// <summary>
    /// The atlas names its texture by the object name IconsTexture in the same archive, so the two
    /// belong together. Templates are left out, because they do not load without a parser and would
    /// make LoadAllObjects fail.
    /// </summary>
    static ArchiveObjectData[] SampleObjects()
    {
        var atlas = new AtlasDocument
        {
            Name = "Icons",
            Texture = "IconsTexture",
            Sprites = { new AtlasSpriteEntry("ItemBomb", [0, 0, 4, 2], [1, 0, 1, 0], [0.5f, 0f]), new AtlasSpriteEntry("ItemCrush", [4, 2, 4, 2]) },
        };
        // 800 values in two channels make 400 frames, which at 8000 frames a second last 0.05
        // seconds.
        float[] tone = Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        return
        [
            new("IconsTexture", ArchiveObjectKind.Texture, TestPng.Encode(8, 4, Pixels(8, 4))),
            new("Icons", ArchiveObjectKind.Atlas, atlas.ToJsonBytes()),
            new("Item", ArchiveObjectKind.Bytes, [1, 2, 3, 250]),
            new("Custom/UI/Default", ArchiveObjectKind.Shader, Encoding.UTF8.GetBytes("// Shader \"Custom/UI/Default\"\nvoid main(){}")),
            new("click", ArchiveObjectKind.Clip, WavCodec.Encode(tone, 2, 8000)),
        ];
    }

    string WriteSample(string name = "sample.assetbundle") => WriteArchive(name, SampleObjects());

    string WriteArchive(string name, IEnumerable<ArchiveObjectData> objects)
    {
        string path = Path.Combine(m_Dir, name);
        ArchiveWriter.Write(path, objects);
        return path;
    }

    [Fact]
    public void Every_kind_round_trips_into_its_engine_object()
    {
        var archive = Archive.Open(WriteSample());
        // The names come in ordinal order, where capitals sort before small letters, so click is
        // last.
        Assert.Equal(["Custom/UI/Default", "Icons", "IconsTexture", "Item", "click"], archive.ObjectNames);

        var texture = Assert.IsType<Texture>(archive.LoadObject("IconsTexture").Value);
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.Equal(Pixels(8, 4), texture.Pixels);

        var atlas = Assert.IsType<SpriteAtlas>(archive.LoadObject("Icons").Value);
        var bomb = atlas.GetSprite("ItemBomb")!;
        // The atlas uses the very object that LoadObject returned for the texture, not a second
        // decoded copy.
        Assert.Same(texture, bomb.Texture);
        Assert.Equal(new PixelRect(0, 0, 4, 2), bomb.Rect);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), bomb.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), bomb.Pivot);
        // ItemCrush was stored without a pivot and gets the centre as its default.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), atlas.GetSprite("ItemCrush")!.Pivot);

        Assert.Equal(new byte[] { 1, 2, 3, 250 }, Assert.IsType<TextAsset>(archive.LoadObject("Item").Value).Bytes);
        var shader = Assert.IsType<Shader>(archive.LoadObject("Custom/UI/Default").Value);
        Assert.Equal("Custom/UI/Default", shader.Name);
        Assert.EndsWith("void main(){}", shader.Source);

        var clip = Assert.IsType<AudioClip>(archive.LoadObject("click").Value);
        Assert.Equal((2, 8000, 400), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(0.05f, clip.Length, 4);
        Assert.False(clip.IsDecoded); // the size comes from the header; the samples wait until something plays them
        Assert.Equal(MathF.Sin(10 * 0.1f) * 0.5f, clip.Samples[10], 3);
        // Reading Samples on the line before is what decoded the clip, so the check for false has
        // to come ahead of it.
        Assert.True(clip.IsDecoded);
        Assert.Equal(800, clip.Samples.Length);
    }

    /// <summary>A WAV file of <paramref name="frames"/> mono frames with a filler chunk of <paramref name="filler"/> bytes before its samples.</summary>
    static byte[] WavWithFiller(int frames, int filler)
    {
        // The values run from -100/128 to 99/128 and repeat every 200 frames.
        var plain = WavCodec.Encode(Enumerable.Range(0, frames).Select(i => (i % 200 - 100) / 128f).ToArray(), 1, 8000);
        // The first 12 bytes are the RIFF tag, the file size and the WAVE tag; chunks follow from
        // there, so the filler chunk can be slipped in at this point.
        var wav = new List<byte>(plain[..12]);
        wav.AddRange("LIST"u8.ToArray());
        // A chunk is a four-letter tag, a 4-byte size and its content. RIFF pads chunks to an even
        // length and no pad byte is added here, so filler must be even.
        wav.AddRange(BitConverter.GetBytes(filler));
        wav.AddRange(new byte[filler]);
        wav.AddRange(plain[12..]);
        var bytes = wav.ToArray();
        // The size at offset 4 covers all that follows the first 8 bytes, so it has to be renewed
        // after the insertion: even a filler of 0 adds 8 bytes.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    [Fact]
    public void A_clip_reads_its_samples_when_it_first_plays_even_after_its_archive_closed()
    {
        // the filler pushes the samples past the bytes a clip reads for its header
        var wav = WavWithFiller(30_000, 100_000);
        // The short clip has no filler bytes, so the test covers both a small file and one whose
        // samples lie far behind its start.
        var archive = Archive.Open(WriteArchive("music.assetbundle", [new("long", ArchiveObjectKind.Clip, wav), new("short", ArchiveObjectKind.Clip, WavWithFiller(10, 0))]));
        var clips = archive.LoadAllObjects().Select(o => Assert.IsType<AudioClip>(o.Value)).ToArray();
        Assert.All(clips, c => Assert.False(c.IsDecoded));
        Assert.Equal((1, 8000, 30_000), (clips[0].Channels, clips[0].SampleRate, clips[0].Frames));

        // Neither clip has been decoded yet, so both must still reach their bytes after the
        // archive is closed and its loaded objects are destroyed.
        archive.Unload(destroyLoadedObjects: true);
        Assert.Equal(WavCodec.Decode(wav).Samples, clips[0].Samples);
        Assert.Equal(10, clips[1].Samples.Length);
    }

    /// <summary>
    /// The two sizes put the file on either side of InMemoryLimit, so that the promise is checked
    /// for small and for large archives.
    /// </summary>
    [Theory]
    [InlineData(1_000)]
    [InlineData((int)Archive.InMemoryLimit + 100_000)]
    public void Objects_load_as_written_after_the_file_is_overwritten_or_deleted_while_open(int size)
    {
        var noise = new byte[size];
        // Random bytes hardly compress, so the large case stays above the limit once zipped; the
        // fixed seed makes each run the same.
        new Random(3).NextBytes(noise);
        var wav = WavWithFiller(30_000, 100_000);
        string path = WriteArchive("big.assetbundle", [new("noise", ArchiveObjectKind.Bytes, noise), new("song", ArchiveObjectKind.Clip, wav)]);
        // Guards the test itself: if a case's file fell on the wrong side of the limit, the checks
        // below would not cover what the case is meant for.
        Assert.Equal(size > Archive.InMemoryLimit, new FileInfo(path).Length > Archive.InMemoryLimit);
        var archive = Archive.Open(path);

        // an update writes over the file in place, then another takes it away
        File.WriteAllBytes(path, File.ReadAllBytes(WriteSample()));
        // The noise and the clip object are first loaded when the path already holds another
        // archive, and the clip's samples are read after the file is gone and the archive
        // unloaded.
        Assert.Equal(noise, Assert.IsType<TextAsset>(archive.LoadObject("noise").Value).Bytes);
        var song = Assert.IsType<AudioClip>(archive.LoadObject("song").Value);
        File.Delete(path);
        archive.Unload(destroyLoadedObjects: true);
        Assert.Equal(WavCodec.Decode(wav).Samples, song.Samples);
    }

    [Fact]
    public void A_clip_whose_samples_turn_out_damaged_plays_as_silence_and_says_why()
    {
        var noise = new Random(5);
        // Noise keeps the compressed entry long, so the damage in its middle is far from the WAV
        // header at its start.
        var wav = WavCodec.Encode(Enumerable.Range(0, 100_000).Select(_ => noise.NextSingle() - 0.5f).ToArray(), 1, 8000);
        string path = Path.Combine(m_Dir, "damaged.assetbundle");
        ArchiveWriter.Write(path, [new("song", ArchiveObjectKind.Clip, wav)]);
        // the middle of the samples' compressed bytes is overwritten; the header at their start stays readable
        var file = File.ReadAllBytes(path);
        long start, length;
        using (var zip = System.IO.Compression.ZipFile.OpenRead(path)) length = zip.GetEntry("objects/song.wav")!.CompressedLength;
        // In a zip, an entry's name stands in a local header just before its data and again in the
        // directory at the end. The first match is taken as the local header, which puts start at
        // about the beginning of the data.
        start = file.AsSpan().IndexOf("objects/song.wav"u8) + "objects/song.wav".Length;
        // The directory at the end of the file is left as it was, so the archive still opens and
        // the clip object still loads; the damage comes to light when the samples are read.
        file.AsSpan((int)(start + length / 2), 2048).Fill(0xFF);
        File.WriteAllBytes(path, file);

        var scene = TestScene.Create();
        var errors = new List<string>();
        // Archive.Open is not handed this scene, yet the error is expected in its log, so the
        // scene and the handler are set up before the samples are read.
        scene.Log.MessageReceived += (text, _, type) => { if (type == Logging.LogType.Error) errors.Add(text); };
        var clip = Assert.IsType<AudioClip>(Archive.Open(path).LoadObject("song").Value);
        // The whole clip is silent, including the part before the damage, and reading it does not
        // throw.
        Assert.All(clip.Samples, v => Assert.Equal(0f, v));
        Assert.Contains(errors, e => e.Contains("is corrupt: the entry of \"song\""));
    }

    [Fact]
    public void Loading_twice_gives_the_same_object_and_unload_destroys_textures()
    {
        var archive = Archive.Open(WriteSample());
        var all = archive.LoadAllObjects();
        Assert.Equal(5, all.Length);
        var texture = (Texture)archive.LoadObject("IconsTexture").Value;
        // LoadAllObjects and LoadObject share what was loaded, so the texture is the same instance
        // whichever call came first.
        Assert.Same(all.Single(o => o.Name == "IconsTexture").Value, texture);

        archive.Unload(destroyLoadedObjects: true);
        Assert.True(texture.IsDisposed);
        Assert.True(archive.IsClosed);
        // A closed archive refuses even an object it had loaded before, and with
        // InvalidOperationException, while a fault in the file gives ArchiveException.
        Assert.Throws<InvalidOperationException>(() => archive.LoadObject("Item"));
    }

    [Fact]
    public void Once_every_object_is_decoded_the_bytes_go_back_and_loads_still_give_the_same_objects()
    {
        var withClip = Archive.Open(WriteSample());
        foreach (var name in new[] { "IconsTexture", "Icons", "Item", "Custom/UI/Default" }) withClip.LoadObject(name);
        Assert.False(withClip.ContentReleased);
        // The hash is computed from the content, so it can be had only while the archive still
        // holds its bytes; here the clip has not been loaded yet.
        Assert.Matches("^[0-9a-f]{32}$", withClip.ComputeContentHash());
        // the last object is a clip that has not played: it still needs the bytes
        var clip = (AudioClip)withClip.LoadObject("click").Value;
        Assert.False(withClip.ContentReleased);
        Assert.Equal(800, clip.Samples.Length);

        // Without the clip, every object is fully decoded by one LoadAllObjects, and the bytes can
        // be released at once.
        var archive = Archive.Open(WriteArchive("atlas.assetbundle", SampleObjects().Where(o => o.Kind != ArchiveObjectKind.Clip)));
        var all = archive.LoadAllObjects();
        Assert.True(archive.ContentReleased);
        var texture = (Texture)archive.LoadObject("IconsTexture").Value;
        Assert.Same(all.Single(o => o.Name == "IconsTexture").Value, texture);
        Assert.Equal(Pixels(8, 4), texture.Pixels);
        // With the bytes gone the hash can no longer be computed. Loaded objects still come back
        // by name, and an unknown name still gives the usual ArchiveException.
        Assert.Throws<InvalidOperationException>(() => archive.ComputeContentHash());
        Assert.Throws<ArchiveException>(() => archive.LoadObject("missing"));
        archive.Unload(destroyLoadedObjects: true);
        Assert.True(texture.IsDisposed);
    }

    [Fact]
    public void Unload_without_destroying_keeps_objects_usable()
    {
        var archive = Archive.Open(WriteSample());
        var texture = (Texture)archive.LoadObject("IconsTexture").Value;
        // With false the archive leaves its loaded objects alone, so the texture outlives it and
        // its disposal is up to whoever holds it.
        archive.Unload(destroyLoadedObjects: false);
        Assert.False(texture.IsDisposed);
    }

    [Fact]
    public void Same_objects_in_any_order_give_identical_files_and_hashes()
    {
        var objects = SampleObjects();
        string a = WriteArchive("a.assetbundle", objects);
        // Equal files for reversed input need the writer to put the objects in an order of its
        // own, so that unchanged content gives an unchanged file and hash.
        string b = WriteArchive("b.assetbundle", objects.Reverse());
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.Equal(ArchiveWriter.ContentHash(objects), ArchiveWriter.ContentHash(objects.Reverse()));
        Assert.Matches("^[0-9a-f]{32}$", ArchiveWriter.ContentHash(objects));

        // One byte of one object goes from 250 to 251, which is enough to change the hash.
        var changed = objects.Select(o => o.Name == "Item" ? o with { Data = [1, 2, 3, 251] } : o);
        Assert.NotEqual(ArchiveWriter.ContentHash(objects), ArchiveWriter.ContentHash(changed));
    }

    [Fact]
    public void The_content_hash_recomputed_from_a_file_is_the_hash_the_writer_gave()
    {
        var objects = SampleObjects();
        string path = Path.Combine(m_Dir, "h.assetbundle");
        string written = ArchiveWriter.Write(path, objects);
        Assert.Equal(written, Archive.Open(path).ComputeContentHash());

        // Made into an array because the writer and ContentHash each go through it.
        var changed = objects.Select(o => o.Name == "Item" ? o with { Data = [9] } : o).ToArray();
        // Overwrites the file at the same path; each Archive.Open below reads it anew, so the hash
        // follows the new content.
        ArchiveWriter.Write(path, changed);
        Assert.NotEqual(written, Archive.Open(path).ComputeContentHash());
        Assert.Equal(ArchiveWriter.ContentHash(changed), Archive.Open(path).ComputeContentHash());
    }

    [Fact]
    public void Writer_refuses_repeated_names()
    {
        // The data differ, so it is the repeated name alone that is refused.
        var twice = new[] { new ArchiveObjectData("a", ArchiveObjectKind.Bytes, [1]), new ArchiveObjectData("a", ArchiveObjectKind.Bytes, [2]) };
        Assert.Throws<ArgumentException>(() => ArchiveWriter.Write(new MemoryStream(), twice));
    }

    /// <summary>
    /// Pairs a part of the expected message with a function that makes the file. The data are
    /// static while each test has its own folder, so the path can be built only when the test
    /// passes its folder in.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadFiles => new()
    {
        { "not found", dir => Path.Combine(dir, "missing.assetbundle") },
        { "corrupt", dir => { var p = Path.Combine(dir, "junk.assetbundle"); File.WriteAllBytes(p, Encoding.ASCII.GetBytes("this is not a zip file at all")); return p; } },
        { "corrupt", dir => { var p = Path.Combine(dir, "empty.assetbundle"); File.WriteAllBytes(p, []); return p; } },
        { "table of contents", dir =>
            {
                // A well-formed zip, but without toc.json, so the message must name the missing
                // table and not call the zip unreadable.
                var p = Path.Combine(dir, "notoc.assetbundle");
                using (var zip = new System.IO.Compression.ZipArchive(File.Create(p), System.IO.Compression.ZipArchiveMode.Create))
                    using (var s = zip.CreateEntry("hello.txt").Open()) s.Write("hi"u8);
                return p;
            } },
        { "corrupt", dir =>
            {
                // Here the table is present but is not JSON, which counts as a corrupt archive.
                var p = Path.Combine(dir, "badtoc.assetbundle");
                using (var zip = new System.IO.Compression.ZipArchive(File.Create(p), System.IO.Compression.ZipArchiveMode.Create))
                    using (var s = zip.CreateEntry("toc.json").Open()) s.Write("{not json"u8);
                return p;
            } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_a_clear_archive_error(string expected, Func<string, string> make)
    {
        string path = make(m_Dir);
        var e = Assert.Throws<ArchiveException>(() => Archive.Open(path));
        Assert.Contains(expected, e.Message);
        // The message also has to name the file, so that a log tells which archive is bad.
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_truncated_file_fails_to_open_or_to_load_but_never_crashes()
    {
        byte[] whole = File.ReadAllBytes(WriteSample());
        // Tries about 40 lengths, each short of the whole file: with 2000 bytes the step is 50 and
        // the cuts are 1, 51, 101 and so on to 1951. An exception other than ArchiveException
        // fails the test.
        for (int cut = 1; cut < whole.Length; cut += Math.Max(1, whole.Length / 40))
        {
            string p = Path.Combine(m_Dir, $"cut{cut}.assetbundle");
            File.WriteAllBytes(p, whole[..cut]);
            try { Archive.Open(p).LoadAllObjects(); }
            catch (ArchiveException) { }
        }
    }

    [Fact]
    public void Missing_and_undecodable_objects_are_archive_errors()
    {
        // The sprite asks for 9 by 9 pixels of the 2 by 2 texture T.
        var atlasOutside = new AtlasDocument { Texture = "T", Sprites = { new AtlasSpriteEntry("Big", [0, 0, 9, 9]) } };
        // This atlas names itself as its texture, so loading must end in an error instead of
        // following the name round in a circle.
        var selfAtlas = new AtlasDocument { Texture = "Self" };
        var archive = Archive.Open(WriteArchive("bad.assetbundle",
        [
            new("T", ArchiveObjectKind.Texture, TestPng.Encode(2, 2, Pixels(2, 2))),
            new("Outside", ArchiveObjectKind.Atlas, atlasOutside.ToJsonBytes()),
            new("Self", ArchiveObjectKind.Atlas, selfAtlas.ToJsonBytes()),
            new("NotPng", ArchiveObjectKind.Texture, [1, 2, 3]),
            new("NotWav", ArchiveObjectKind.Clip, [1, 2, 3]),
            new("Panel", ArchiveObjectKind.Template, "{\"name\":\"Panel\"}"u8.ToArray()),
            new("Fine", ArchiveObjectKind.Bytes, [7]),
        ]));

        Assert.Contains("no object \"Nope\"", Assert.Throws<ArchiveException>(() => archive.LoadObject("Nope")).Message);
        // Panel fails because the archive was opened without a template parser. The message must
        // quote the object's name in each case.
        foreach (var name in new[] { "Outside", "Self", "NotPng", "NotWav", "Panel" })
            Assert.Contains($"\"{name}\"", Assert.Throws<ArchiveException>(() => archive.LoadObject(name)).Message);
        Assert.Contains("\"Big\" {X=0,Y=0,Width=9,Height=9} lies outside its 2x2 texture", Assert.Throws<ArchiveException>(() => archive.LoadObject("Outside")).Message);

        var errors = new List<ArchiveException>();
        // Given a handler, LoadAllObjects reports each failure to it and goes on, so the two good
        // objects still load and the other five are reported, although they already failed above.
        var loaded = archive.LoadAllObjects(errors.Add);
        Assert.Equal(["Fine", "T"], loaded.Select(o => o.Name).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(5, errors.Count);
    }

    [Fact]
    public void Templates_are_parsed_by_the_owner_given_parser()
    {
        string path = WriteArchive("t.assetbundle", [new("Panel", ArchiveObjectKind.Template, "{\"name\":\"Panel\"}"u8.ToArray())]);
        // The parser gets the object's name and its JSON as text, and what it returns becomes the
        // object's value unchanged.
        var archive = Archive.Open(path, new ArchiveLoadContext { ParseTemplate = (name, json) => $"{name}|{json}" });
        Assert.Equal("Panel|{\"name\":\"Panel\"}", archive.LoadObject("Panel").Value);
    }

    [Fact]
    public void Index_lists_archives_with_hashes_and_transitive_dependencies()
    {
        // The dependencies form a circle: the panels need both atlases, these need the common
        // atlas, and that one needs the panels again.
        var index = new ArchiveIndex(
        [
            new("ui/panels/panels_ui.assetbundle", "aa", ["atlas/ui/ui_atlas.assetbundle", "atlas/icon/bricks/bricks_atlas.assetbundle"]),
            new("atlas/ui/ui_atlas.assetbundle", "bb", ["atlas/common/common_atlas.assetbundle"]),
            new("atlas/icon/bricks/bricks_atlas.assetbundle", "cc", ["atlas/common/common_atlas.assetbundle"]),
            new("atlas/common/common_atlas.assetbundle", "dd", ["ui/panels/panels_ui.assetbundle"]),
        ]);
        var parsed = ArchiveIndex.Parse(index.ToJsonBytes());
        Assert.Equal(index.GetAllArchives(), parsed.GetAllArchives());
        Assert.Equal("cc", parsed.GetArchiveHash("atlas/icon/bricks/bricks_atlas.assetbundle"));
        Assert.Null(parsed.GetArchiveHash("nope"));
        // Depth first in stored order: the ui atlas, then the common atlas it needs, then the
        // bricks atlas. The common atlas is listed once although two archives need it, and the
        // circle back to the panels neither repeats the walk nor lists the starting archive.
        Assert.Equal(["atlas/ui/ui_atlas.assetbundle", "atlas/common/common_atlas.assetbundle", "atlas/icon/bricks/bricks_atlas.assetbundle"],
            parsed.GetAllDependencies("ui/panels/panels_ui.assetbundle"));
        // An entry without hash and dependencies is refused, and so is a name that occurs twice,
        // since a lookup by name could not tell the two apart.
        Assert.Throws<FormatException>(() => ArchiveIndex.Parse("{\"archives\":[{\"name\":\"a\"}]}"u8.ToArray()));
        Assert.Throws<FormatException>(() => new ArchiveIndex([new("a", "1", []), new("a", "2", [])]));
    }
}
