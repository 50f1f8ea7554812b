/*
 * Checks how the role, inventory and settings records are read from JSON files, repaired and
 * written back. Most tests plant files through BedWithFiles before Boot, because Boot is when the
 * records are read, and then look at GlobalData and at the files on disk. SetFocus(false),
 * GlobalData.Save and Quit are the triggers used here for writing. Bad content takes one of two
 * paths: a file that cannot be parsed or does not fit the record is set aside under a .bad name
 * and a fresh record takes its place, while a finite number out of range is clamped and logged as
 * a warning.
 */
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.data;

public class RecordTests
{
    /// <summary>
    /// These three texts are compared whole, so adding, removing or reordering a record member
    /// means changing them as well. The flag isNewData is true because no file was read.
    /// </summary>
    const string FirstRole = """{"BestScore":0,"haveGuide":false,"newScore":false,"healthCounter":0,"gold":0,"levelMaxLv":1,"isNewData":true}""";
    const string FirstInventory = """{"m_Items":[],"itemUnlockList":[],"isNewData":true}""";
    const string FirstConfig = """{"musicOn":true,"audioEffectOn":true,"musicVolume":1,"audioEffectVolume":1,"isNewData":true}""";

    /// <summary>
    /// Has to write the files before the caller boots the bed, and makes the GM folder itself
    /// because nothing has run yet that could. The caller owns the returned bed and disposes of it.
    /// </summary>
    static ShellBed BedWithFiles(params (string Name, string Text)[] files)
    {
        var bed = new ShellBed();
        Directory.CreateDirectory(Path.Combine(bed.DataDir, "GM"));
        foreach (var (name, text) in files) File.WriteAllText(bed.RecordPath(name), text);
        return bed;
    }

    [Fact]
    public void A_first_run_writes_the_first_run_values_in_member_order_byte_for_byte()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var data = GlobalData.Instance;
        Assert.Equal((0, 0, 1, 0), (data.RoleData.gold, data.RoleData.BestScore, data.RoleData.levelMaxLv, data.InventoryData.m_Items.Length));
        Assert.Equal((true, true, 1.0, 1.0), (data.ConfigData.musicOn, data.ConfigData.audioEffectOn, data.ConfigData.musicVolume, data.ConfigData.audioEffectVolume));
        // Losing focus is what makes the records be saved, so the files are read only after this.
        bed.Scene.SetFocus(false);

        Assert.Equal(FirstRole, File.ReadAllText(bed.RecordPath("RoleData")));
        Assert.Equal(FirstInventory, File.ReadAllText(bed.RecordPath("InventoryData")));
        Assert.Equal(FirstConfig, File.ReadAllText(bed.RecordPath("ConfigData")));
        // ReadAllText drops a UTF-8 byte order mark without a word, so the comparisons above would
        // pass with one present; only the raw bytes show it.
        Assert.False(File.ReadAllBytes(bed.RecordPath("RoleData")).AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]));
    }

    [Fact]
    public void Records_read_back_keep_their_values_and_nested_members_in_order()
    {
        using var bed = BedWithFiles(
            ("InventoryData", """{"m_Items":[{"id":77,"tid":3010005,"num":2}],"itemUnlockList":[3010005,3010006],"isNewData":true}"""),
            ("ConfigData", """{"musicOn":false,"audioEffectOn":true,"musicVolume":0.35,"audioEffectVolume":0.8,"isNewData":false}"""));
        bed.Boot();
        var data = GlobalData.Instance;
        // The file says true, but a record that was read from disk is not new. The stored flag is
        // overridden, and false is what the save below writes.
        Assert.False(data.InventoryData.isNewData);
        Assert.Equal(2, data.InventoryData.GetCount(3010005));
        // Exact equality holds because the volume stays a double; passing through a float would
        // turn 0.35 into 0.3499999940395355 and change the saved text.
        Assert.Equal(0.35, data.ConfigData.musicVolume);
        bed.Scene.SetFocus(false);
        Assert.Equal("""{"m_Items":[{"id":77,"tid":3010005,"num":2}],"itemUnlockList":[3010005,3010006],"isNewData":false}""",
            File.ReadAllText(bed.RecordPath("InventoryData")));
        Assert.Equal("""{"musicOn":false,"audioEffectOn":true,"musicVolume":0.35,"audioEffectVolume":0.8,"isNewData":false}""",
            File.ReadAllText(bed.RecordPath("ConfigData")));
    }

    /// <summary>
    /// In the third row BestScore 30 beats the initial 0, so the setter raises newScore and no
    /// stored flag lowers it again. The second row shows that an unknown member is skipped together
    /// with its nested values, and the last that an empty object is still a valid record.
    /// </summary>
    [Theory]
    // the best score goes through its setter before the stored flag is read, so the stored flag holds
    [InlineData("""{"BestScore":500,"newScore":false}""", 500, false, 0, 1)]
    [InlineData("""{"gold":12,"levelMaxLv":4,"unknownMember":[1,{"x":2}],"haveGuide":true}""", 0, false, 12, 4)]
    [InlineData("""{"BestScore":30}""", 30, true, 0, 1)]
    [InlineData("""{}""", 0, false, 0, 1)]
    public void A_role_file_assigns_what_it_holds_and_leaves_the_rest_at_the_constructor_values(string json, int best, bool newScore, int gold, int level)
    {
        using var bed = BedWithFiles(("RoleData", json));
        bed.Boot();
        var role = GlobalData.Instance.RoleData;
        Assert.Equal((best, newScore, gold, level), (role.BestScore, role.newScore, role.gold, role.levelMaxLv));
        // Having a file is enough to make the record not new, even when the file holds no members.
        Assert.False(role.isNewData);
    }

    [Fact]
    public void A_settings_file_without_musicOn_loads_with_music_off()
    {
        // A first run has musicOn true, so the first-run value is not what a missing member falls
        // back to here.
        using var bed = BedWithFiles(("ConfigData", """{"audioEffectOn":true,"musicVolume":0.5,"audioEffectVolume":1}"""));
        bed.Boot();
        var config = GlobalData.Instance.ConfigData;
        Assert.False(config.musicOn);
        Assert.True(config.audioEffectOn);
        // and the music channel starts muted, at the stored volume
        Assert.True(AudioPlayer.Instance.MusicSource!.Mute);
        Assert.Equal(0.5f, AudioPlayer.Instance.MusicSource.Volume);
    }

    /// <summary>
    /// An equal score does not raise the flag, and a lower one does not clear a flag already up.
    /// The setter still stores the lower value: setting 3 over 10 leaves 3.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, true)]
    [InlineData(10, 10, false, false)]
    [InlineData(10, 3, false, false)]
    [InlineData(10, 3, true, true)]
    public void Setting_the_best_score_raises_the_flag_only_for_a_higher_value(int stored, int set, bool flagBefore, bool flagAfter)
    {
        // The order of the initializers matters: assigning BestScore may raise the flag, so
        // newScore has to be set after it to give the wanted starting state.
        var role = new RoleData { BestScore = stored, newScore = flagBefore };
        role.BestScore = set;
        Assert.Equal((set, flagAfter), (role.BestScore, role.newScore));
    }

    [Fact]
    public void A_write_that_fails_before_the_move_leaves_the_old_file_intact()
    {
        using var bed = BedWithFiles(("RoleData", """{"gold":99}"""));
        bed.Boot();
        // Gold is 5 in memory and 99 on disk, so the file's text tells whether a write got
        // through.
        GlobalData.Instance.RoleData.gold = 5;
        // the temporary file cannot be made: the write stops before it could replace anything
        Directory.CreateDirectory(bed.RecordPath("RoleData") + ".tmp");
        Assert.False(DataStorage.SaveObject(GlobalData.Instance.RoleData, "RoleData", true));
        Assert.Equal("""{"gold":99}""", File.ReadAllText(bed.RecordPath("RoleData")));
        Assert.Contains(bed.Errors, e => e.StartsWith("DataStorage could not write"));

        // the other records are still saved, and the next good write replaces the file whole
        GlobalData.Instance.Save();
        Assert.True(File.Exists(bed.RecordPath("ConfigData")));
        Directory.Delete(bed.RecordPath("RoleData") + ".tmp");
        GlobalData.Instance.Save();
        Assert.Contains("\"gold\":5,", File.ReadAllText(bed.RecordPath("RoleData")));
        // The temporary file is moved into place and not copied, so none is left after a good
        // write.
        Assert.False(File.Exists(bed.RecordPath("RoleData") + ".tmp"));
    }

    /// <summary>
    /// In turn: JSON that is cut short, an array where an object is needed, text for a number, and
    /// a fraction for an integer.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\":12")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"gold\":\"lots\"}")]
    [InlineData("{\"BestScore\":1.5}")]
    public void An_unreadable_record_is_kept_aside_and_a_fresh_one_takes_its_place(string text)
    {
        // The name RoleData.bad is already taken, so the new file must go to .bad1 and the earlier
        // one must keep its text.
        using var bed = BedWithFiles(("RoleData", text), ("RoleData.bad", "an earlier one"));
        bed.Boot();
        var role = GlobalData.Instance.RoleData;
        Assert.True(role.isNewData);
        Assert.Equal((0, 1), (role.gold, role.levelMaxLv));
        Assert.Equal(text, File.ReadAllText(bed.RecordPath("RoleData.bad1")));
        Assert.Equal("an earlier one", File.ReadAllText(bed.RecordPath("RoleData.bad")));
        Assert.Contains(bed.Errors, e => e.Contains("cannot be read") && e.EndsWith("a new record starts in its place."));

        bed.Scene.SetFocus(false);
        Assert.Equal(FirstRole, File.ReadAllText(bed.RecordPath("RoleData")));
    }

    /// <summary>
    /// Covers null for a list, for a list entry and for a number, and numbers no double can hold:
    /// the largest is about 1.8e308, so 1e309 and -1e400 have no finite value to clamp.
    /// </summary>
    [Theory]
    [InlineData("InventoryData", """{"m_Items":null,"itemUnlockList":[],"isNewData":false}""", FirstInventory)]
    [InlineData("InventoryData", """{"m_Items":[null],"itemUnlockList":[],"isNewData":false}""", FirstInventory)]
    [InlineData("InventoryData", """{"m_Items":[],"itemUnlockList":null,"isNewData":false}""", FirstInventory)]
    [InlineData("InventoryData", """{"m_Items":[{"id":1,"tid":3010005,"num":null}]}""", FirstInventory)]
    [InlineData("RoleData", """{"gold":null}""", FirstRole)]
    [InlineData("ConfigData", """{"musicOn":true,"musicVolume":1e309}""", FirstConfig)]
    [InlineData("ConfigData", """{"audioEffectVolume":-1e400}""", FirstConfig)]
    public void A_value_that_does_not_fit_the_record_sets_the_file_aside(string name, string text, string firstRun)
    {
        using var bed = BedWithFiles((name, text));
        bed.Boot();
        Assert.Equal(text, File.ReadAllText(bed.RecordPath(name + ".bad")));
        Assert.Contains(bed.Errors, e => e.Contains("cannot be read") && e.Contains(name));

        // the fresh record in its place is whole: the game can build its screens on it and save it
        bed.Scene.SetFocus(false);
        // Compared with the full first-run text, which shows that nothing of the rejected file
        // leaked into the new record, not even members that were valid, such as isNewData false.
        Assert.Equal(firstRun, File.ReadAllText(bed.RecordPath(name)));
    }

    /// <summary>
    /// Each number moves to the nearest end of its range: gold to 0 or 99999, level up to 1, best
    /// score up to 0, volumes into 0 to 1, item counts into 0 to 20. The volume 1e300 is huge but
    /// finite, so it becomes 1 and the file is not set aside.
    /// </summary>
    [Theory]
    [InlineData("RoleData", """{"gold":-2147483648,"levelMaxLv":-4}""", "\"gold\":0,\"levelMaxLv\":1,")]
    [InlineData("RoleData", """{"gold":2000000,"BestScore":-9,"newScore":false}""", "\"BestScore\":0,\"haveGuide\":false,\"newScore\":false,\"healthCounter\":0,\"gold\":99999,")]
    [InlineData("ConfigData", """{"musicVolume":-5,"audioEffectVolume":1e300}""", "\"musicVolume\":0,\"audioEffectVolume\":1,")]
    [InlineData("InventoryData", """{"m_Items":[{"id":1,"tid":3010005,"num":2147483647},{"id":2,"tid":3010006,"num":-3}]}""", "[{\"id\":1,\"tid\":3010005,\"num\":20},{\"id\":2,\"tid\":3010006,\"num\":0}]")]
    public void A_value_out_of_range_is_brought_into_range_logged_and_saved_so(string name, string text, string saved)
    {
        using var bed = BedWithFiles((name, text));
        bed.Boot();
        // A clamped value is only a warning and the record stays in use, so no .bad file may
        // appear.
        Assert.Contains(bed.Log, l => l.Type == Engine.Logging.LogType.Warning && l.Text.StartsWith(name + " holds a value out of range"));
        Assert.False(File.Exists(bed.RecordPath(name + ".bad")));
        bed.Scene.SetFocus(false);
        Assert.Contains(saved, File.ReadAllText(bed.RecordPath(name)));
    }

    [Fact]
    public void A_record_that_cannot_be_saved_stops_neither_the_others_nor_the_manifest_nor_the_log()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var manifest = new FirstStage.UpdateManifest();
        manifest.AddAssetEntry("data", 12, "00112233445566778899aabbccddeeff");
        FirstStage.HotUpdateManager.Instance.SaveUpdateManifest(manifest);
        string manifestPath = FirstStage.DriverURLUtils.GetUpdateManifestFilePath();
        // Saving once hands the manifest to the manager; deleting the file afterwards means that
        // its presence after Quit can only come from a write during Quit.
        File.Delete(manifestPath);
        GlobalData.Instance.RoleData.gold = 7;
        // JSON has no way to write NaN, so encoding ConfigData fails while the other records are
        // still fine.
        GlobalData.Instance.ConfigData.musicVolume = double.NaN;

        bed.Scene.Quit();

        Assert.Contains("\"gold\":7,", File.ReadAllText(bed.RecordPath("RoleData")));
        Assert.True(File.Exists(manifestPath));
        // The failure must reach log.txt itself, so the log is still written after a record could
        // not be saved.
        Assert.Contains("could not encode", File.ReadAllText(Path.Combine(bed.DataDir, "log.txt")));
    }

    [Fact]
    public void A_save_killed_between_its_moves_is_completed_before_the_records_are_read()
    {
        // the state a kill after the first move of a purchase's save leaves: the item new, the gold not yet taken
        using var bed = BedWithFiles(
            ("InventoryData", """{"m_Items":[{"id":1,"tid":3010005,"num":3}]}"""),
            ("RoleData", """{"gold":500}"""),
            ("RoleData.tmp", """{"gold":380}"""),
            ("ConfigData", FirstConfig),
            ("ConfigData.tmp", FirstConfig),
            (Engine.Platform.SafeFile.PendingMovesName, "InventoryData\nRoleData\nConfigData\n"));
        // InventoryData has no .tmp because its move was done; RoleData and ConfigData still have
        // theirs and are on the pending list. Boot must finish those moves before it reads, or the
        // player would have the three items and still the 500 gold.
        bed.Boot();
        Assert.Equal(380, GlobalData.Instance.RoleData.gold);
        Assert.Equal(3, GlobalData.Instance.InventoryData.GetCount(3010005));
        // The list and the temporary files are gone once the moves are done, so the next boot has
        // nothing to repeat.
        Assert.False(File.Exists(bed.RecordPath(Engine.Platform.SafeFile.PendingMovesName)));
        Assert.False(File.Exists(bed.RecordPath("RoleData.tmp")));
    }

    [Fact]
    public void Without_an_account_no_record_path_is_formed()
    {
        using var bed = new ShellBed();
        DataStorage.userAccount = "";
        // The last argument asks for a path that belongs to the account. With an empty account the
        // path is null, and SaveString returns false and does not throw.
        Assert.Null(DataStorage.GetFullPath("RoleData", true));
        Assert.False(DataStorage.SaveString("RoleData", "{}", true));
        Assert.Contains("userAccount can not be null to user this method, relativePath=RoleData", bed.Errors);
        // A path that does not depend on the account is simply joined to the persistent data
        // folder, so it still works.
        Assert.Equal(bed.Scene.Platform.PersistentDataPath + "/notes", DataStorage.GetFullPath("notes", false));
    }
}
