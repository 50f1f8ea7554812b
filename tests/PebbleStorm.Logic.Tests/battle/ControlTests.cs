/*
 * Drives a running battle with simulated keys and a fake pad, and checks how far the falling piece
 * moves, when a held direction repeats, and how key bindings are changed, stored and read back.
 * Tests that need a board start a BattleRig and call UntilRunning before sending input, because
 * the piece they watch comes from GetCurrent. The table's own rules are checked on a bare
 * ControlBindings, with no battle. A key sent through the rig has acted by the time the call
 * returns, while pad state is set first and takes effect in the next Step.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Rules;
using Command = PebbleStorm.Logic.Battle.ControlManager.ControlType;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>The keys and the pad through the input layer: held moves, the binding table, the pause key.</summary>
public class ControlTests
{
    /// <summary>
    /// Looked up again at each use, so a test talks to the instance that is current once its own
    /// rig has started.
    /// </summary>
    static ControlManager Controls => ControlManager.Instance;

    /// <summary>Moves a held key should have given after <paramref name="held"/> seconds, by the delayed auto-shift's clock.</summary>
    static int ExpectedMoves(double held, double delay, double repeat) =>
        held + 1e-6 < delay ? 1 : 2 + (int)((held - delay + 1e-6) / repeat);

    [Fact]
    public void Held_right_moves_at_once_then_after_the_delay_then_at_the_repeat_rate_to_the_wall_and_stops_on_release()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var piece = rig.Battle.GetCurrent()!;
        int start = piece.CoordX;
        rig.Run.KeyDown(Key.Right);
        // Read after KeyDown returns, by which time the first move has been made, so held counts
        // from the press.
        double pressed = rig.Scene.Time.RealtimeSinceStartupPrecise;
        Assert.Equal(start + 1, piece.CoordX);
        int last = piece.CoordX;
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Run.Step();
            double held = rig.Scene.Time.RealtimeSinceStartupPrecise - pressed;
            // With a delay of 0.170 and a repeat of 0.040, a key held for 0.25 s gives 2 +
            // (int)(0.08 / 0.04) = 4 moves. The 1e-6 in ExpectedMoves keeps rounding from losing a
            // move that falls exactly on a frame.
            int expected = start + ExpectedMoves(held, 0.170, 0.040);
            // This must come before the equality check, which would fail at the wall, where the
            // clock goes on and the column does not.
            if (piece.CoordX == last && expected > last) break; // at the wall
            Assert.Equal(expected, piece.CoordX);
            last = piece.CoordX;
        }
        // A piece that never repeated would also leave the loop early, so at least four columns
        // are required before the stop counts as the wall.
        Assert.True(piece.CoordX > start + 3, $"the piece stopped at column {piece.CoordX}");
        int wall = piece.CoordX;
        // Five more repeat intervals with the key still down must not push the piece past the
        // wall.
        rig.Seconds(0.2f);
        Assert.Equal(wall, piece.CoordX);
        rig.Run.KeyUp(Key.Right);

        // held briefly and let go: two moves, then nothing more
        rig.Run.KeyDown(Key.Left);
        // 0.19 s lies between the first repeat at 0.17 s and the second at 0.21 s, which makes
        // exactly two moves with the one of the press.
        rig.Seconds(0.19f);
        rig.Run.KeyUp(Key.Left);
        Assert.Equal(wall - 2, piece.CoordX);
        // Long enough for twelve more repeats, had the release not ended them.
        rig.Seconds(0.5f);
        Assert.Equal(wall - 2, piece.CoordX);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 40)]
    [InlineData(100, 0)]
    public void The_timings_are_settable_and_zero_is_instant(int delayMs, int repeatMs)
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        // Set on the live table after the battle has started, and in force for the next press
        // without a reload.
        Controls.Bindings.AutoShiftDelayMs = delayMs;
        Controls.Bindings.AutoShiftRepeatMs = repeatMs;
        var piece = rig.Battle.GetCurrent()!;
        int start = piece.CoordX;
        rig.Run.KeyDown(Key.Right);
        // a delay of 0 repeats in the frame of the press; an interval of 0 is a slide to the wall once it repeats
        int afterPress = piece.CoordX;
        // ExpectedMoves cannot serve here, as a repeat of 0 would make it divide by zero. For 0
        // and 40 ms the count is 2: the press and the repeat that is due at once.
        if (delayMs == 0 && repeatMs == 0) Assert.True(afterPress - start > 2, $"moved {afterPress - start}");
        else if (delayMs == 0) Assert.Equal(start + 2, afterPress);
        else Assert.Equal(start + 1, afterPress);
        // Waits just past the delay, 0.12 s for the 100 ms case, so that the slide has begun there
        // too.
        rig.Seconds(delayMs / 1000f + 0.02f);
        if (repeatMs == 0) Assert.True(piece.CoordX - start > 2, $"moved {piece.CoordX - start}");
        rig.Run.KeyUp(Key.Right);
    }

    [Fact]
    public void A_rebound_key_works_and_the_old_one_no_longer_does_and_the_binding_survives_a_restart()
    {
        // A fresh directory for this run, handed to both rigs, is what carries the preferences
        // from one game to the next.
        string dir = Path.Combine(Path.GetTempPath(), "pebblestorm-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = BattleRig.Returning(dataDir: dir))
            {
                rig.UntilRunning();
                // K belonged to no command, so nothing is reported as taken.
                Assert.True(Controls.Bindings.TryBind(Command.RunRight, ControlInput.Of(Key.K), out var taken));
                Assert.Null(taken);
                // TryBind changes the table in memory; Save puts it into the preferences that the
                // second rig starts from.
                Controls.Bindings.Save(rig.Scene.Platform.Prefs);
                AssertMoves(rig, Key.K, 1);
                // D held the first key slot of RunRight and was replaced. Right holds the second
                // slot and goes on working.
                AssertMoves(rig, Key.D, 0);
                AssertMoves(rig, Key.Right, 1);
            }
            using (var rig = BattleRig.Returning(dataDir: dir))
            {
                rig.UntilRunning();
                AssertMoves(rig, Key.K, 1);
                AssertMoves(rig, Key.D, 0);
            }
        }
        finally
        {
            // Runs after both rigs are disposed, also when an assertion fails. The directory may
            // be missing if the first rig never got going.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Taps the key once and compares with the column just before, so calls can follow one another.
    /// The piece needs a free column on its right for each expected move.
    /// </summary>
    static void AssertMoves(BattleRig rig, Key key, int by)
    {
        var piece = rig.Battle.GetCurrent()!;
        int x = piece.CoordX;
        rig.Key(key);
        Assert.Equal(x + by, piece.CoordX);
    }

    [Fact]
    public void A_key_taken_by_another_command_leaves_it_and_escape_cannot_be_bound()
    {
        var bindings = new ControlBindings();
        // Binding a key that is in use succeeds: the key changes hands, and the out value names
        // the command that lost it.
        Assert.True(bindings.TryBind(Command.RunLeft, ControlInput.Of(Key.Space), out var taken));
        Assert.Equal(Command.RunDown, taken);
        Assert.DoesNotContain(ControlInput.Of(Key.Space), bindings.InputsOf(Command.RunDown));
        Assert.Equal(ControlInput.Of(Key.Space), bindings.InputsOf(Command.RunLeft)[0]);
        // the first key was replaced; the second key and the pad stay
        Assert.DoesNotContain(ControlInput.Of(Key.A), bindings.InputsOf(Command.RunLeft));
        Assert.Contains(ControlInput.Of(Key.Left), bindings.InputsOf(Command.RunLeft));
        Assert.Contains(ControlInput.Of(PadButton.DPadLeft), bindings.InputsOf(Command.RunLeft));

        // A refusal returns false and leaves the command's inputs as they were.
        Assert.False(bindings.TryBind(Command.Pause, ControlInput.Of(Key.Escape), out _));
        Assert.DoesNotContain(ControlInput.Of(Key.Escape), bindings.InputsOf(Command.Pause));

        // The reset restores both sides of the exchange, the command that lost Space and the one
        // that gained it.
        bindings.ResetToDefaults();
        Assert.Contains(ControlInput.Of(Key.Space), bindings.InputsOf(Command.RunDown));
        Assert.Contains(ControlInput.Of(Key.A), bindings.InputsOf(Command.RunLeft));
    }

    [Theory]
    [InlineData(-5, 27)] // a negative number names nothing
    [InlineData(99999, 27)] // nor does one past the pad's buttons
    [InlineData(36, 27)] // Escape is never bound, even from a hand-edited file
    public void Stored_numbers_that_name_no_input_are_skipped(int badCode, int goodCode)
    {
        using var run = TestKit.GameRun.Start();
        var prefs = run.Scene.Platform.Prefs;
        // Pins the number used in the last data row, which would stop testing Escape if the enum
        // were renumbered.
        Assert.Equal(Key.Escape, (Key)36);
        // A command's inputs are stored as a count and one number per index. The bad number comes
        // first, so the good one is found only if loading goes on after skipping it.
        prefs.SetInt("controls.RunLeft.count", 2);
        prefs.SetInt("controls.RunLeft.0", badCode);
        prefs.SetInt("controls.RunLeft.1", goodCode);
        prefs.SetInt("controls.autoShiftDelayMs", 50000);
        var bindings = new ControlBindings();
        bindings.Load(prefs);
        // Exactly one input remains: the stored list takes the place of the defaults and is not
        // added to them.
        Assert.Equal([ControlInput.Of((Key)goodCode)], bindings.InputsOf(Command.RunLeft));
        // The stored 50000 ms is brought down to the maximum.
        Assert.Equal(ControlBindings.MaxTimingMs, bindings.AutoShiftDelayMs);
    }

    [Fact]
    public void P_pauses_and_resumes_and_the_pad_start_does_too()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        rig.Key(Key.P);
        Assert.NotNull(rig.Pause);
        Assert.False(rig.Panel.IsGameRunning);
        rig.Run.Step(2);
        rig.Key(Key.P);
        Assert.Null(rig.Pause);
        Assert.True(rig.Panel.IsGameRunning);

        var pad = rig.Scene.Input.Pad;
        pad.SetConnected(true);
        pad.PressButton(PadButton.Start);
        rig.Run.Step();
        Assert.NotNull(rig.Pause);
        rig.Run.Step(2);
        // A, which turns the piece during play, closes the pause dialog here.
        pad.PressButton(PadButton.A);
        rig.Run.Step();
        Assert.Null(rig.Pause);
        Assert.True(rig.Panel.IsGameRunning);
    }

    [Fact]
    public void A_fake_pad_plays_a_piece_to_the_floor()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var pad = rig.Scene.Input.Pad;
        pad.SetConnected(true);
        var piece = rig.Battle.GetCurrent()!;
        rig.Battle.ReplaceCurrent(BrickStruct.Type.Type4, BrickStruct.SubBrickType.Blue);
        // Fetched again because ReplaceCurrent makes another piece current. Shape captures the
        // variable, so it reads this one.
        piece = rig.Battle.GetCurrent()!;
        string Shape() => string.Join("|", piece.MapperMatrix.Select(c => string.Join(",", c)));

        // A turns, the stick pushed left moves (and repeats while held), down on the d-pad soft-drops
        var before = Shape();
        pad.PressButton(PadButton.A);
        rig.Run.Step();
        Assert.NotEqual(before, Shape());
        int x = piece.CoordX;
        pad.SetLeftStick(new System.Numerics.Vector2(-0.9f, 0.1f));
        // At the default timings 0.3 s gives 2 + (int)(0.13 / 0.04) = 5 moves. Only three are
        // required, as the wall may come first.
        rig.Seconds(0.3f);
        Assert.True(piece.CoordX <= x - 3, $"column {piece.CoordX} from {x}");
        pad.SetLeftStick(System.Numerics.Vector2.Zero);
        // Measured after the sideways moves, since the piece may have fallen meanwhile.
        int row = piece.MinCoordY;
        pad.SetButton(PadButton.DPadDown, true);
        rig.Run.Step();
        Assert.True(rig.Battle.IsSpeedUp());
        rig.Seconds(0.3f);
        Assert.True(piece.MinCoordY < row - 1, $"row {piece.MinCoordY} from {row}");
        pad.SetButton(PadButton.DPadDown, false);
        rig.Run.Step();
        Assert.False(rig.Battle.IsSpeedUp());

        // B drops it to the floor, and the next piece comes in
        pad.PressButton(PadButton.B);
        rig.Run.Step();
        Assert.Equal(0, piece.MinCoordY);
        rig.UntilRunning(120);
        Assert.NotSame(piece, rig.Battle.GetCurrent());

        // a pad pulled out while a direction is held lets go of it
        pad.SetLeftStick(new System.Numerics.Vector2(1, 0));
        rig.Run.Step();
        pad.SetConnected(false);
        rig.Run.Step();
        // The stick was never centred, so only the disconnection can have ended the hold.
        Assert.False(Controls.IsHeld(Command.RunRight));
    }
}
