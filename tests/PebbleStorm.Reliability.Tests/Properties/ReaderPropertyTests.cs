/*
 * Checks the readers of tables, manifests, saved records, language files and automation scripts
 * with generated input. For the first four, one sample writes a value and reads it back, and a
 * second passes the written bytes through Mutations.Of and catches only the exceptions that reader
 * may throw, so any other exception fails the property. The script parser has one sample, because
 * its generated lines are partly invalid already. All samples run through Sample, which sets the
 * input count and reports the result.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Platform;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Localization;
using Xunit.Abstractions;

namespace PebbleStorm.Reliability.Tests.Properties;

/// <summary>
/// The readers of outside files, fed generated files and damaged copies of them: a good file reads back
/// what was written, and any other either reads or fails with the reader's own error — never another
/// exception. The number of inputs comes from <see cref="Scale.Inputs"/>.
/// </summary>
public class ReaderPropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static fields initialize in textual order, so a generator must stand above those built from
    /// it; moved below, it would still be null when they use it.
    /// </summary>
    static readonly Gen<string> s_Text = Gen.String[Gen.Char.AlphaNumeric, 0, 12];
    /// <summary>
    /// The last alternative draws only characters that tend to upset text formats: quotes,
    /// separators, brackets, line breaks, NUL and escape.
    /// </summary>
    static readonly Gen<string> s_AnyText = Gen.OneOf(s_Text, Gen.String[0, 12], Gen.String[Gen.Char["\"\\,\n\r\t{}[]:é中\u0000\u001b"], 0, 8]);

    /// <summary>
    /// The check runs on two threads at once, so it must keep its readers and dictionaries local. A
    /// failing input makes gen.Sample throw, so the figure is reported only after all inputs have
    /// passed.
    /// </summary>
    void Sample<T>(string reader, Gen<T> gen, Action<T> check)
    {
        gen.Sample(check, iter: Scale.Inputs, threads: 2);
        Scale.Report(output, $"property: {reader}, {Scale.Inputs} inputs, no other exception, no hang");
    }

    // ---- the configuration tables -------------------------------------------------------------------------

    static readonly TableSchema s_Item = TableSchema.Find("Item")!;

    /// <summary>
    /// One row as the table writer takes it, cell text by column name. Numbers cover the whole int
    /// range, negatives included, and are written in the invariant culture; define and id get the
    /// same value.
    /// </summary>
    static readonly Gen<Dictionary<string, string>> s_ItemRow =
        Gen.Select(Gen.Int, Gen.Int, s_AnyText, Gen.Int, s_AnyText, s_AnyText, (price, define, name, unlockLv, resource, desc) =>
            new Dictionary<string, string>
            {
                ["price"] = price.ToString(CultureInfo.InvariantCulture), ["type"] = "1", ["name"] = name,
                ["define"] = define.ToString(CultureInfo.InvariantCulture), ["id"] = define.ToString(CultureInfo.InvariantCulture),
                ["unlockLv"] = unlockLv.ToString(CultureInfo.InvariantCulture), ["resource"] = resource, ["desc"] = desc,
            });

    /// <summary>
    /// Reads a whole Item table and joins each row's cells with a bar, for comparison with the
    /// generated rows.
    /// </summary>
    static List<string> ReadItems(byte[] bytes)
    {
        using var reader = new TableReader(bytes, "Item");
        int rows = reader.ReadRowCount();
        var cells = new List<string>();
        // The cells have no names here, so the calls must follow the column order price, type,
        // name, define, id, unlockLv, resource, desc. C# evaluates the arguments left to right,
        // which keeps that order.
        for (int i = 0; i < rows; i++)
            cells.Add(string.Join("|", reader.ReadInt(), reader.ReadInt(), reader.ReadString(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadString(), reader.ReadString()));
        return cells;
    }

    [Fact]
    public void The_table_reader_reads_what_the_builder_wrote_and_refuses_damage_with_a_format_error()
    {
        // Rows and their bytes travel together so that the check can compare both; a table of no
        // rows is among the cases.
        var tables = s_ItemRow.List[0, 6].Select(rows => (rows, bytes: TableWriter.Write(s_Item, rows)));
        Sample("table reader", tables, t =>
        {
            var expected = t.rows.Select(r => string.Join("|", r["price"], r["type"], r["name"], r["define"], r["id"], r["unlockLv"], r["resource"], r["desc"]));
            Assert.Equal(expected, ReadItems(t.bytes));
        });
        // One input in five on average comes through Mutations.Of unchanged, so reading without an
        // error is a valid outcome here too.
        Sample("table reader, damaged", Mutations.Of(tables.Select(t => t.bytes)), bytes =>
        {
            try { ReadItems(bytes); }
            catch (FormatException) { }
        });
    }

    // ---- the update manifest ------------------------------------------------------------------------------

    static readonly Gen<string> s_ManifestName = Gen.String[Gen.Char["abcxyz/._-0129中"], 1, 16];

    [Fact]
    public void The_manifest_parser_reads_what_was_saved_and_refuses_damage_with_a_format_error()
    {
        // Sizes reach up to long.MaxValue, and names come from a small alphabet with slashes and
        // dots, so odd paths and repeated names can occur.
        var manifests = Gen.Select(s_ManifestName, Gen.Long[0, long.MaxValue], Gen.String[Gen.Char["0123456789abcdef"], 32, 32], (n, s, h) => (n, s, h))
            .List[0, 8].Select(entries =>
            {
                var m = new UpdateManifest();
                foreach (var (n, s, h) in entries) m.AddOrUpdate(new AssetEntry(n, s, h));
                return m;
            });
        Sample("update manifest", manifests, m =>
        {
            var read = UpdateManifest.Parse(m.ToBytes());
            // The expected side is the list the manifest itself holds, not the generated entries,
            // so repeated names do not upset the comparison. The order of entries must survive as
            // well.
            Assert.Equal(m.GetAssetEntryList().Select(e => e.ToString()), read.GetAssetEntryList().Select(e => e.ToString()));
        });
        Sample("update manifest, damaged", Mutations.Of(manifests.Select(m => m.ToBytes())), bytes =>
        {
            try { UpdateManifest.Parse(bytes); }
            catch (FormatException) { }
        });
    }

    // ---- the saved records --------------------------------------------------------------------------------

    static readonly Gen<object> s_Record = Gen.OneOf<object>(
        Gen.Select(Gen.Int, Gen.Bool, Gen.Int, Gen.Int, (best, guide, gold, level) =>
            (object)new RoleData { BestScore = best, haveGuide = guide, gold = gold, levelMaxLv = level, isNewData = false }),
        Gen.Select(Gen.Bool, Gen.Bool, Gen.Double[-2, 2], Gen.Double.Unit, (music, effects, volume, effectVolume) =>
            (object)new ConfigData { musicOn = music, audioEffectOn = effects, musicVolume = volume, audioEffectVolume = effectVolume }),
        Gen.Select(Gen.Int, Gen.Int, Gen.Int).List[0, 5].Select(Gen.Int.List[0, 4], (items, unlocked) =>
            (object)new InventoryData
            {
                m_Items = items.Select(i => new InventoryData.InventoryItem { id = i.Item1, tid = i.Item2, num = i.Item3 }).ToArray(),
                itemUnlockList = unlocked,
            }));

    /// <summary>
    /// The damaged sample picks from this array with an index from 0 to 2; a type added here also
    /// needs that range widened.
    /// </summary>
    static readonly Type[] s_RecordTypes = [typeof(RoleData), typeof(InventoryData), typeof(ConfigData)];

    [Fact]
    public void The_record_reader_reads_what_was_saved_and_refuses_anything_else_with_a_json_error()
    {
        Sample("record reader", s_Record, record =>
        {
            // The two JSON texts are compared rather than the objects, and GetType recovers the
            // record's real type, which the generator hides behind object.
            string json = RecordJson.ToJson(record);
            Assert.Equal(json, RecordJson.ToJson(RecordJson.FromJson(json, record.GetType())));
        });
        // The type index is drawn independently of the record, so the JSON of an inventory may be
        // read as RoleData. That must also either read or fail with a permitted error.
        var damaged = Gen.Select(Mutations.Of(s_Record.Select(r => Encoding.UTF8.GetBytes(RecordJson.ToJson(r)))), Gen.Int[0, 2]);
        Sample("record reader, damaged", damaged, t =>
        {
            try
            {
                // Damage can break the UTF-8 itself before any JSON is parsed, which is why
                // DecoderFallbackException is accepted beside JsonException.
                var record = (AbstractData)RecordJson.FromJson(SafeFile.DecodeUtf8(t.Item1), s_RecordTypes[t.Item2]);
                // whatever reads, the game can bring into range and save again
                record.KeepInRange(new RecordLimits(99999, 20), _ => { });
                RecordJson.ToJson(record);
            }
            catch (JsonException) { }
            catch (DecoderFallbackException) { }
        });
    }

    // ---- the language files -------------------------------------------------------------------------------

    [Fact]
    public void The_language_file_reader_reads_what_was_written_and_refuses_damage_with_a_json_error()
    {
        var maps = Gen.Select(s_AnyText, s_AnyText).List[0, 8].Select(pairs =>
        {
            var map = new Dictionary<string, string>();
            // The indexer lets a repeated key overwrite the earlier value, where Add would throw.
            foreach (var (k, v) in pairs) map[k] = v;
            return map;
        });
        Sample("language file", maps, map =>
        {
            var read = new Dictionary<string, string>();
            LanguageUtility.StringDictionaryFromUTF8Bytes(read, LanguageUtility.StringDictionaryToUTF8Bytes(map));
            // A dictionary promises no order, so both sides are sorted by ordinal key before they
            // are compared.
            Assert.Equal(map.OrderBy(p => p.Key, StringComparer.Ordinal), read.OrderBy(p => p.Key, StringComparer.Ordinal));
        });
        Sample("language file, damaged", Mutations.Of(maps.Select(LanguageUtility.StringDictionaryToUTF8Bytes)), bytes =>
        {
            try { LanguageUtility.StringDictionaryFromUTF8Bytes(new Dictionary<string, string>(), bytes); }
            catch (JsonException) { }
        });
    }

    // ---- the automation script ----------------------------------------------------------------------------

    static readonly Gen<string> s_Number = Gen.OneOf(
        Gen.Int[-5, 2000].Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Float.Select(f => f.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Const("2147483647"), Gen.Const("2147483648"), Gen.Const("1e39"), Gen.Const("NaN"));

    /// <summary>
    /// The frame comes from s_Number too, so it may be negative, fractional, NaN or one above
    /// int.MaxValue. Free text may contain line breaks, so one generated line can become several in
    /// the script.
    /// </summary>
    static readonly Gen<string> s_ScriptLine = Gen.Select(s_Number, Gen.OneOf(
        Gen.Select(Gen.OneOf(Gen.Const("down"), Gen.Const("up"), Gen.Const("press"), s_Text), Gen.OneOf(Gen.Const("A"), Gen.Const("F12"), Gen.Const("Escape"), s_AnyText), (a, k) => $"key {a} {k}"),
        Gen.Select(Gen.OneOf(Gen.Const("down"), Gen.Const("move"), Gen.Const("up")), s_Number, s_Number, (a, x, y) => $"pointer {a} {x} {y}"),
        Gen.Select(s_Number, s_Number, (x, y) => $"click {x} {y}"),
        s_AnyText.Select(p => "click " + p),
        Gen.Select(s_Number, s_Number, s_Number, s_Number, s_Number, (a, b, c, d, n) => $"drag {a} {b} {c} {d} {n}"),
        s_AnyText.Select(t => "type " + t),
        Gen.OneOf(Gen.Const("focus lost"), Gen.Const("focus gained"), Gen.Const("quit"), Gen.Const("# a comment"), Gen.Const("")),
        s_AnyText.Select(f => "screenshot " + f),
        s_AnyText.Select(f => "dump " + f)), (frame, action) => frame + " " + action);

    [Fact]
    public void The_script_parser_reads_a_line_or_names_it_in_a_script_error_and_holds_any_drag_cheaply()
    {
        var scripts = s_ScriptLine.List[0, 12].Select(lines => string.Join("\n", lines));
        Sample("script parser", Mutations.Of(scripts.Select(Encoding.UTF8.GetBytes)), bytes =>
        {
            // GetString replaces invalid bytes instead of throwing, so damaged bytes still reach
            // the parser as text.
            string text = Encoding.UTF8.GetString(bytes);
            IReadOnlyList<ScriptAction> actions;
            try { actions = ScriptParser.Parse(text); }
            catch (ScriptException e)
            {
                Assert.InRange(e.Line, 1, text.Split('\n').Length);
                // The script may hold NUL or escape characters, and the message must not pass them
                // on.
                Assert.DoesNotContain(e.Message, c => char.IsControl(c));
                return;
            }
            var player = new ScriptPlayer(actions);
            // A drag counts as one pending action however many frames it spans, so a huge one is
            // not expanded when the player is built.
            Assert.Equal(actions.Count, player.PendingCount);
            // The cast makes the sum a long, so it cannot wrap before the comparison. A drag of 6
            // frames at frame 2147483640 just fits, as 2147483640 + 6 + 1 is int.MaxValue; 7
            // frames would not.
            Assert.All(actions, a => Assert.True(a.Frame >= 0 && (a.Kind != ScriptActionKind.Drag || (long)a.Frame + a.Frames + 1 <= int.MaxValue), a.ToString()));
        });
    }
}
