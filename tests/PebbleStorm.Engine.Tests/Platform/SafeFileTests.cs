/*
 * Tests the file operations that protect saved data: replacing a file by way of a temporary copy,
 * replacing several together, moving a damaged file aside, and strict UTF-8 decoding. Failures are
 * provoked by putting a folder where the temporary file would go. WriteAll works from a list of
 * pending moves kept in the folder, and FinishPendingMoves completes such a list after an
 * interruption. Most tests compare the exact folder contents, so leftovers count as failures.
 */
using System.Text;
using PebbleStorm.Engine.Platform;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Platform;

public class SafeFileTests
{
    [Fact]
    public void Write_creates_the_folder_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        // Neither "a" nor "b" exists yet, so the first Write has to create both levels; the second
        // then meets an existing file.
        string path = Path.Combine(dir.Path, "a", "b", "file");
        SafeFile.Write(path, "old"u8);
        SafeFile.Write(path, "new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_cannot_finish_keeps_the_old_file()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "file");
        File.WriteAllText(path, "old");
        // a folder in the temporary file's place makes the write fail before the old file is touched
        Directory.CreateDirectory(path + SafeFile.TempSuffix);
        // Which of the two exceptions comes up depends on the system. If none is thrown, e is null
        // and the check fails.
        var e = Record.Exception(() => SafeFile.Write(path, "new"u8));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void WriteAll_replaces_every_file_it_can_and_reports_the_one_it_cannot()
    {
        using var dir = new TempFolder();
        string a = Path.Combine(dir.Path, "a"), b = Path.Combine(dir.Path, "b"), c = Path.Combine(dir.Path, "c");
        foreach (var p in new[] { a, b, c }) File.WriteAllText(p, "old");
        // Blocks the middle file alone, so the test also shows that c is still replaced after b
        // has failed.
        Directory.CreateDirectory(b + SafeFile.TempSuffix);
        var failed = new List<string>();

        int replaced = SafeFile.WriteAll(new[] { (a, "A"u8.ToArray()), (b, "B"u8.ToArray()), (c, "C"u8.ToArray()) }, (p, _) => failed.Add(p));

        Assert.Equal(2, replaced);
        // The callback gets the target path, not the path of the temporary file.
        Assert.Equal(new[] { b }, failed);
        Assert.Equal(("A", "old", "C"), (File.ReadAllText(a), File.ReadAllText(b), File.ReadAllText(c)));
        Assert.False(File.Exists(a + SafeFile.TempSuffix) || File.Exists(c + SafeFile.TempSuffix));
    }

    /// <summary>
    /// The search starts at the plain ".bad" and takes the first gap, not the number after the
    /// highest: with just "f.bad1" taken, the result is "f.bad".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "f.bad")]
    [InlineData(new[] { "f.bad" }, "f.bad1")]
    [InlineData(new[] { "f.bad", "f.bad1", "f.bad2" }, "f.bad3")]
    [InlineData(new[] { "f.bad1" }, "f.bad")]
    public void SetAside_takes_the_first_free_numbered_name_and_keeps_the_bytes(string[] taken, string expected)
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "f");
        foreach (var t in taken) File.WriteAllText(Path.Combine(dir.Path, t), "earlier " + t);
        // These bytes are not valid UTF-8, so passing them through a string would change them.
        File.WriteAllBytes(path, new byte[] { 0xFF, 0x00, 0x7B });

        string aside = SafeFile.SetAside(path);

        Assert.Equal(Path.Combine(dir.Path, expected), aside);
        Assert.Equal(new byte[] { 0xFF, 0x00, 0x7B }, File.ReadAllBytes(aside));
        // The file is moved, not copied, which leaves its old name free for a new one.
        Assert.False(File.Exists(path));
        foreach (var t in taken) Assert.Equal("earlier " + t, File.ReadAllText(Path.Combine(dir.Path, t)));
    }

    [Fact]
    public void DecodeUtf8_skips_a_byte_order_mark_and_refuses_invalid_bytes()
    {
        Assert.Equal("{}", SafeFile.DecodeUtf8(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }));
        Assert.Equal("é", SafeFile.DecodeUtf8(Encoding.UTF8.GetBytes("é")));
        // 0xC3 opens a two-byte sequence, but the closing brace cannot continue it. Decoding must
        // throw here rather than put in a replacement character.
        Assert.Throws<DecoderFallbackException>(() => SafeFile.DecodeUtf8(new byte[] { (byte)'{', 0xC3, (byte)'}' }));
    }

    [Fact]
    public void WriteAll_leaves_no_list_of_moves_once_done()
    {
        using var dir = new TempFolder();
        string a = Path.Combine(dir.Path, "a"), b = Path.Combine(dir.Path, "b");
        Assert.Equal(2, SafeFile.WriteAll(new[] { (a, "A"u8.ToArray()), (b, "B"u8.ToArray()) }, (p, e) => Assert.Fail(p + e)));
        // An exact listing rules out the temporary files and the list of moves alike. It is sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { a, b }, Directory.GetFiles(dir.Path).Order());
    }

    [Fact]
    public void Moves_cut_short_between_two_renames_are_completed_from_their_list()
    {
        using var dir = new TempFolder();
        string a = Path.Combine(dir.Path, "a"), b = Path.Combine(dir.Path, "b"), c = Path.Combine(dir.Path, "c");
        // what a kill after the first of three moves leaves: a new, b and c old with their new copies beside them
        File.WriteAllText(a, "new a");
        File.WriteAllText(b, "old b");
        File.WriteAllText(b + SafeFile.TempSuffix, "new b");
        File.WriteAllText(c, "old c");
        File.WriteAllText(c + SafeFile.TempSuffix, "new c");
        // The list holds one name per line, relative to its folder. "a" has no temporary copy
        // left, so it counts as already moved; "../escape" points outside the folder and must be
        // passed over even though a matching copy exists there.
        File.WriteAllText(Path.Combine(dir.Path, SafeFile.PendingMovesName), "a\nb\nc\n../escape\n");
        File.WriteAllText(Path.Combine(dir.Path, "..", "escape" + SafeFile.TempSuffix), "outside");

        // The two moves are b and c. Had the entry outside the folder been followed, the count
        // would be 3.
        Assert.Equal(2, SafeFile.FinishPendingMoves(dir.Path));

        Assert.Equal(("new a", "new b", "new c"), (File.ReadAllText(a), File.ReadAllText(b), File.ReadAllText(c)));
        Assert.Equal(new[] { a, b, c }, Directory.GetFiles(dir.Path).Order());
        // The first call removed the list, so running it again finds nothing to do.
        Assert.Equal(0, SafeFile.FinishPendingMoves(dir.Path));
        File.Delete(Path.Combine(dir.Path, "..", "escape" + SafeFile.TempSuffix));
    }
}
