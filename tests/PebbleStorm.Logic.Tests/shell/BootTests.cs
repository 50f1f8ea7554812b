/*
 * Boots the whole game in a ShellBed and checks the start sequence, the managers it leaves in the
 * scene, and what is saved on focus loss and quit. Enter returns the main component, whose
 * BootStep advances as the scene is stepped until Started is true and the login panel is open.
 * Records are written only after that start has loaded them, so the saving tests first step the
 * scene to Started.
 */
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Scene2d;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.shell;

public class BootTests
{
    [Fact]
    public void Each_manager_is_set_up_once_in_order_and_the_menu_opens_after_the_last()
    {
        using var bed = new ShellBed();
        var main = bed.Enter();
        Assert.True(HotUpdateManager.Instance.UpdateComplete);
        Assert.Null(bed.Scene.Find(FirstScene.MainNodeName)!.GetComponent<GameDriver>());
        var steps = new List<int>();
        var seenBeforeMenu = new List<string>();
        // The limit of 20 frames ends the loop if the start hangs, so the test fails at the
        // assertions below instead of running forever.
        for (int frame = 0; frame < 20 && !main.Started; frame++)
        {
            bed.Scene.Step(ShellBed.Step);
            steps.Add(main.BootStep);
            // what each finished step left behind is there before the next runs, and the menu only at the end
            if (main.BootStep >= 4) Assert.NotNull(UIManager.Instance.MainCanvas);
            if (main.BootStep >= 6) Assert.Equal(6, UILayerManager.Instance.Layers.Count);
            if (main.BootStep >= 7) Assert.NotNull(AudioPlayer.Instance.MusicSource);
            if (!main.Started) Assert.Null(bed.Scene.FindByPathTail("LoginPanel"));
        }
        // one frame per manager; the developer tools step takes none
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 6, 7, 8 }, steps);
        Assert.True(main.Started);
        Assert.Equal("Canvas/Panel/LoginPanel", bed.Scene.FindByPathTail("LoginPanel")!.Path);
        Assert.True(GlobalData.Instance.IsLoad);
        Assert.Equal("GM", DataStorage.userAccount);

        // one scene object per manager, named after its class
        string[] managers = [nameof(HotUpdateManager), nameof(AssetBundleManager), nameof(ResourceManager), nameof(Scene2DManager),
            nameof(UIManager), nameof(UILayerManager), nameof(GlobalData), nameof(AudioPlayer), nameof(ControlManager)];
        // A manager created twice would leave two roots of the same name, which Single refuses.
        foreach (var name in managers) Assert.Single(bed.Scene.Roots, r => r.Name == name);
        Assert.DoesNotContain(bed.Scene.AllNodes(), n => n.Name is "GMManager" or "FPSCounter");
        // the bed ships no art: only the atlases that the templates name are missing
        Assert.DoesNotContain(bed.Errors, e => !e.Contains("/atlas/", StringComparison.Ordinal));
        // of the panels, only the menu's template and the battle's (read ahead for the Play click) are read at the start
        var panels = AssetBundleManager.Instance.Load("UI/Panels", false)!;
        // ObjectNames lists what the archive contains, LoadedObjects only what has been read from
        // it. ShopPanel is in the first and not in the second, which shows that panels are read on
        // demand.
        Assert.Contains("ShopPanel", panels.ObjectNames);
        Assert.Equal(["BattlePanel", "LoginPanel"], panels.LoadedObjects.Where(o => o.Value is Engine.Templates.Template).Select(o => o.Name).Order());
    }

    [Fact]
    public void Two_accesses_in_one_frame_give_the_same_manager()
    {
        using var bed = new ShellBed();
        var first = UIManager.Instance;
        // No frame is stepped in between, so the first access has to create and register the
        // manager at once for the second to find it.
        Assert.Same(first, UIManager.Instance);
        Assert.Single(bed.Scene.Roots, r => r.Name == "UIManager");
    }

    [Fact]
    public void Losing_focus_saves_the_records_only_once_they_are_loaded()
    {
        using var bed = new ShellBed();
        var main = bed.Enter();
        bed.Scene.Step(ShellBed.Step);
        bed.Scene.Step(ShellBed.Step);
        // Two steps leave the start well before its end, with the records not yet loaded. A save
        // now would write empty records, so the account's folder must not appear.
        Assert.InRange(main.BootStep, 0, 5);
        bed.Scene.SetFocus(false);
        bed.Scene.SetFocus(true);
        Assert.False(Directory.Exists(Path.Combine(bed.DataDir, "GM")));

        while (!main.Started) bed.Scene.Step(ShellBed.Step);
        // A value set only in memory, so finding it in the file proves that the focus loss wrote
        // the current state.
        GlobalData.Instance.RoleData.gold = 42;
        bed.Scene.SetFocus(false);
        Assert.Contains("\"gold\":42", File.ReadAllText(bed.RecordPath("RoleData")));
        Assert.True(File.Exists(bed.RecordPath("InventoryData")));
        Assert.True(File.Exists(bed.RecordPath("ConfigData")));
        // the log reaches the disk at focus loss
        Assert.True(File.Exists(Path.Combine(bed.DataDir, "log.txt")));
    }

    [Fact]
    public void Focus_loss_and_quit_write_the_held_update_manifest_again()
    {
        using var bed = new ShellBed();
        var main = bed.Enter();
        while (!main.Started) bed.Scene.Step(ShellBed.Step);
        var manifest = new UpdateManifest();
        manifest.AddAssetEntry("data", 12, "00112233445566778899aabbccddeeff");
        HotUpdateManager.Instance.SaveUpdateManifest(manifest);
        string path = DriverURLUtils.GetUpdateManifestFilePath();

        // With the file gone, it can only come back if the focus loss writes it again.
        File.Delete(path);
        bed.Scene.SetFocus(false);
        Assert.Equal(manifest.ToBytes(), File.ReadAllBytes(path));

        // Added after the save and without another one: the manager keeps this same object, so
        // quitting writes the new entry too.
        manifest.AddAssetEntry("ui", 34, "ffeeddccbbaa99887766554433221100");
        // Focus is given back first, so the write that follows belongs to the quit and not to a
        // second focus loss.
        bed.Scene.SetFocus(true);
        bed.Scene.Quit();
        Assert.Equal(manifest.ToBytes(), File.ReadAllBytes(path));
    }
}
