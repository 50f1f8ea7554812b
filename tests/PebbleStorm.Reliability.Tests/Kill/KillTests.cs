using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Logic.Data;
using Xunit.Abstractions;

namespace PebbleStorm.Reliability.Tests.Kill;

/// <summary>
/// The real program buys one item at a time in the shop and saves after every frame (focus lost), and is
/// killed (SIGKILL) at a random moment after its first save. What it leaves must read as the records of one save: each file
/// whole, and the gold spent exactly the price of the items held — a kill between the moves of one save
/// must not keep a bought item with its gold not taken. Pending moves are completed first, as the next
/// start of the game does.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    const int StartGold = 99_999;
    static readonly string[] s_Slots = ["BombLayout", "TimeLayout", "SwitchLayout", "FilledLayout", "GravityLayout", "VirusLayout"];

    [Fact]
    public void A_program_killed_while_it_saves_leaves_the_records_of_one_save()
    {
        string root = Directory.CreateTempSubdirectory("pebble-kill-").FullName;
        try
        {
            string script = Path.Combine(root, "buy-and-save.txt");
            File.WriteAllText(script, BuyAndSaveScript());
            var prices = Prices();
            int kills = Scale.Kills, afterASave = 0, completed = 0, bought = 0;
            var losses = new List<string>();
            Parallel.For(0, kills, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
            {
                string data = Path.Combine(root, "run" + i);
                Directory.CreateDirectory(Path.Combine(data, "GM"));
                File.WriteAllText(Path.Combine(data, "GM", "RoleData"), $$"""{"gold":{{StartGold}},"levelMaxLv":100,"haveGuide":true}""");
                RunAndKill(data, script, delayMs: new Random(i).Next(0, 1500));

                string gm = Path.Combine(data, "GM");
                if (File.Exists(Path.Combine(gm, "InventoryData"))) Interlocked.Increment(ref afterASave);
                if (SafeFile.FinishPendingMoves(gm) > 0) Interlocked.Increment(ref completed);
                string? fault = Check(gm, prices, ref bought);
                if (fault != null) lock (losses) losses.Add($"kill {i}: {fault}");
            });
            Scale.Report(output, $"kill: {kills} kills, {afterASave} after the first save, {bought} after a purchase, {completed} cut between moves and completed, losses {losses.Count}");
            Assert.True(afterASave == kills, $"only {afterASave} of {kills} kills came after the first save");
            // without a purchase on disk the gold always matches and the check below proves nothing
            Assert.True(bought > kills / 2, $"only {bought} of {kills} kills came after a purchase was saved");
            Assert.Empty(losses);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    static string BuyAndSaveScript()
    {
        var lines = new List<string> { "60 click Content/ShopButton" };
        int frame = 70;
        for (int k = 0; k < 120; k++)
        {
            string slot = "Content/" + s_Slots[k % s_Slots.Length];
            lines.Add($"{frame} click {slot}/TextLayout/InputField");
            lines.Add($"{frame + 1} type 1");
            lines.Add($"{frame + 2} click {slot}/BuyButton");
            for (int j = 2; j < 20; j++)
            {
                lines.Add($"{frame + j} focus lost");
                lines.Add($"{frame + j} focus gained");
            }
            frame += 20;
        }
        lines.Add($"{frame} quit");
        return string.Join("\n", lines) + "\n";
    }

    static void RunAndKill(string data, string script, int delayMs)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PebbleStorm.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", data, "--script", script, "--seed", "1" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // the kill falls among the saves: after the first one, however long the start took on a busy machine
        string firstSave = Path.Combine(data, "GM", "InventoryData");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(firstSave) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(10);
        bool ended = process.WaitForExit(delayMs);
        Assert.False(ended, $"the program ended by itself (exit {(ended ? process.ExitCode : 0)}) before its kill");
        // SIGKILL: no handler of the program runs
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>What is wrong with the records in <paramref name="gm"/>, or null.</summary>
    static string? Check(string gm, Dictionary<int, int> prices, ref int bought)
    {
        RoleData role;
        InventoryData inventory;
        try
        {
            role = (RoleData)RecordJson.FromJson(File.ReadAllText(Path.Combine(gm, "RoleData")), typeof(RoleData));
            string inventoryPath = Path.Combine(gm, "InventoryData");
            inventory = File.Exists(inventoryPath)
                ? (InventoryData)RecordJson.FromJson(File.ReadAllText(inventoryPath), typeof(InventoryData))
                : new InventoryData();
            string configPath = Path.Combine(gm, "ConfigData");
            if (File.Exists(configPath)) RecordJson.FromJson(File.ReadAllText(configPath), typeof(ConfigData));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            return "a record does not read: " + e.Message;
        }
        int spent = inventory.m_Items.Sum(item => item.num * prices[item.tid]);
        if (spent > 0) Interlocked.Increment(ref bought);
        return role.gold == StartGold - spent ? null : $"gold {role.gold}, but the items held cost {spent} of {StartGold}";
    }

    static Dictionary<int, int> Prices()
    {
        var prices = new Dictionary<int, int>();
        foreach (var line in File.ReadLines(Path.Combine(RepoRoot(), "content", "Data", "Item.csv")).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > 3) prices[int.Parse(cells[1], CultureInfo.InvariantCulture)] = int.Parse(cells[3], CultureInfo.InvariantCulture);
        }
        return prices;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (PebbleStorm.slnx) is not above " + AppContext.BaseDirectory);
    }
}
