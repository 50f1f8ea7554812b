using PebbleStorm.Engine.Input;

namespace PebbleStorm.Logic.Tests.Battle;

public class BattleFlowTests
{
    [Fact]
    public void A_returning_player_sees_3_2_1_and_then_the_first_piece_falls()
    {
        using var rig = BattleRig.Returning();
        var seen = new List<string>();
        for (int i = 0; i < 200 && !rig.Panel.IsGameRunning; i++)
        {
            var counter = rig.Run.TryFind("Counter/Number");
            if (counter != null && (seen.Count == 0 || seen[^1] != rig.Text("Counter/Number"))) seen.Add(rig.Text("Counter/Number"));
            rig.Run.Step();
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        rig.UntilRunning(30);
        Assert.Null(rig.Run.TryFind("Counter/Number"));
    }
}
