using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Logic.Menus;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>
/// A steady battle frame allocates nothing: frames in which the piece falls on the drop tick, is steered
/// left and right with the keys and a sound effect starts and plays, each frame's step and draw list
/// together, counted with the thread's allocation counter over the whole window.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class SteadyFrameTests
{
    const int Window = 240;

    [Fact]
    public void Frames_of_a_falling_steered_piece_with_a_sound_playing_allocate_nothing()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        var piece = rig.Battle.GetCurrent()!;

        // the first frames of the same moves grow what is kept (lists, pools, names) to its steady size
        Play(rig, builder, list, frames: Window);
        Assert.Same(piece, rig.Battle.GetCurrent());

        int startY = piece.CoordY;
        var (bytes, columns, sounding, allocating) = Play(rig, builder, list, frames: Window);

        Assert.Same(piece, rig.Battle.GetCurrent());
        Assert.True(piece.CoordY < startY, "the piece never fell a row on the drop tick during the window");
        Assert.True(columns.Count > 1, "the piece was never moved sideways during the window");
        Assert.True(sounding > Window / 8, $"a sound played on only {sounding} of {Window} frames");
        Assert.True(bytes == 0, $"{bytes} bytes allocated in the window: {allocating}");
    }

    /// <summary>
    /// Runs the frames, pressing Left or Right every 20th frame and starting a sound every 60th; returns the
    /// bytes allocated, the columns the piece was seen in, the number of frames with a sound playing and the
    /// first frames that allocated.
    /// </summary>
    static (long Bytes, HashSet<int> Columns, int Sounding, string Allocating) Play(BattleRig rig, DrawListBuilder builder, DrawList list, int frames)
    {
        long bytes = 0;
        var allocating = new List<string>();
        var columns = new HashSet<int>();
        int sounding = 0;
        var piece = rig.Battle.GetCurrent()!;
        for (int i = 0; i < frames; i++)
        {
            if (i % 20 == 0)
                rig.Run.Host.Enqueue(new ScriptAction(rig.Run.Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(i / 20 % 2 == 0 ? Key.Left : Key.Right) });
            columns.Add(piece.CoordX);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (i % 60 == 10) AudioPlayer.Instance.PlayEffect("dock");
            rig.Run.Host.RunFrame();
            builder.Build(rig.Scene, list);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated > 0 && allocating.Count < 20) allocating.Add($"frame {i}: {allocated} B");
            if (AudioPlayer.Instance.LastEffectSource != null) sounding++;
        }
        return (bytes, columns, sounding, string.Join(", ", allocating));
    }
}
