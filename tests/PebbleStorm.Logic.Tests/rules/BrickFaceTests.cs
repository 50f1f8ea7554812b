/*
 * Exercises the face animations of bricks on a scene that is stepped frame by frame. Each test
 * builds a Board first, since its constructor points the static BrickPool at the board's assets,
 * then mostly goes through ShownBrick to get a brick whose face is ready to read. Pose takes a
 * snapshot of the face parts, and the tests compare snapshots from before, during and after
 * ResetAction and StopAction. Time moves only through Scene.Step, directly or inside Board.Run, so
 * a pose read twice without a step shows what a call did at once.
 */
using System.Numerics;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class BrickFaceTests
{
    const float Frame = Board.Dt;

    /// <summary>
    /// The snapshot holds value tuples, and the asserts compare them element by element with no
    /// tolerance, so "put back" means the exact recorded floats.
    /// </summary>
    static (Vector3 pos, Vector3 scale, Quaternion rot)[] Pose(BrickAction face) =>
        face.Parts.Select(p => (p.LocalPosition, p.LocalScale, p.LocalRotation)).ToArray();

    /// <summary>
    /// The single step gives the brick its first frame, in which its face is set up; callers read
    /// Action straight after. The board must exist before BrickPool.Get is called.
    /// </summary>
    static BrickObject ShownBrick(Board board, BrickObject.Type type)
    {
        var brick = BrickPool.Get(type);
        brick.Node.SetParent(board.BoardNode);
        board.Scene.Step(Frame);
        return brick;
    }

    /// <summary>
    /// Names stand in the order of face.Parts, which matters because other tests pick parts by
    /// index: the blue hair is Parts[1], the yellow eyes are Parts[0] and Parts[1].
    /// </summary>
    public static TheoryData<BrickObject.Type, string[]> Faces => new()
    {
        { BrickObject.Type.BrickBlue, new[] { "Eye", "Hair" } },
        { BrickObject.Type.BrickGray, new[] { "Eye1", "Eye2", "Mouth" } },
        { BrickObject.Type.BrickGreen, new[] { "Mouth", "Eye" } },
        { BrickObject.Type.BrickOrange, new[] { "Eye1", "Eye2", "Nose" } },
        { BrickObject.Type.BrickPink, new[] { "Ear1", "Ear2", "Glass", "Nose", "Mouth" } },
        { BrickObject.Type.BrickRed, new[] { "Eye1", "Eye2", "Mouth2" } },
        { BrickObject.Type.BrickViolet, new[] { "Eye", "Mouth" } },
        { BrickObject.Type.BrickWhite, new[] { "Face1", "Face2", "Nose" } },
        { BrickObject.Type.BrickYellow, new[] { "Eye1", "Eye2", "EyeRoot", "Mouth" } },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_face_records_its_parts_animates_them_and_puts_them_back_exactly(BrickObject.Type type, string[] parts)
    {
        var board = new Board();
        var brick = ShownBrick(board, type);
        var face = brick.Action!;
        Assert.Equal(parts, face.Parts.Select(p => p.Name));
        var recorded = Pose(face);

        face.ResetAction();
        face.ResetAction();                               // twice: still one set of loops
        // Counted after two restarts and compared after a third: a restart that left its old loops
        // running would raise the number.
        int loops = board.Scene.Tweens.ActiveCount;
        face.ResetAction();
        Assert.Equal(loops, board.Scene.Tweens.ActiveCount);
        // 0.37 s is 22.2 frames, which Run rounds up to 23.
        board.Run(0.37f);
        Assert.NotEqual(recorded, Pose(face));

        face.StopAction();                                // mid-animation

        Assert.Equal(recorded, Pose(face));
        board.Run(0.5f);
        // Yellow is exempt because its eyes turn frame by frame outside the restartable loops, so
        // its pose need not hold after the stop.
        if (type != BrickObject.Type.BrickYellow) Assert.Equal(recorded, Pose(face));
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_face_that_may_not_act_stays_still_on_restart(BrickObject.Type type, string[] parts)
    {
        var board = new Board();
        var brick = ShownBrick(board, type);
        var recorded = Pose(brick.Action!);

        // The flag goes on the brick before the restart, and the assert on canAction shows that it
        // reaches the face.
        brick.enableAction = false;
        brick.ResetAction();
        board.Run(0.5f);

        Assert.False(brick.Action!.canAction);
        Assert.Equal(recorded, Pose(brick.Action));
        // Guards against a hollow pass: with no parts found, two empty poses would also be equal.
        Assert.Equal(parts.Length, recorded.Length);
    }

    [Fact]
    public void The_blue_hair_sways_from_side_to_side_until_stopped()
    {
        var board = new Board();
        var brick = ShownBrick(board, BrickObject.Type.BrickBlue);
        var face = (BrickBlue)brick.Action!;
        var hair = face.Parts[1];
        float restX = hair.LocalPosition.X;

        face.ResetAction();
        var xs = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            board.Scene.Step(Frame);
            xs.Add(hair.LocalPosition.X);
        }
        // Sample i is taken after i + 1 frames, so the three windows cover frames 1 to 40, 31 to
        // 70 and 61 to 120. They overlap to leave room around each turning point.
        Assert.Equal(-3.2f, xs.Take(40).Min(), 2);      // left in the first half second
        Assert.Equal(3.2f, xs.Skip(30).Take(40).Max(), 2); // right in the next
        Assert.Equal(-3.2f, xs.Skip(60).Min(), 2);      // and on again
        face.StopAction();
        board.Run(1.2f);
        Assert.Equal(restX, hair.LocalPosition.X);
    }

    [Fact]
    public void The_yellow_eyes_turn_two_degrees_a_frame_against_each_other_and_wait_for_a_restart()
    {
        var board = new Board();
        var brick = ShownBrick(board, BrickObject.Type.BrickYellow);
        var face = brick.Action!;
        var eye1 = face.Parts[0];
        var eye2 = face.Parts[1];
        var root = face.Parts[2];
        var rootPos = root.LocalPosition;

        float a1 = eye1.LocalEulerZ, a2 = eye2.LocalEulerZ;
        // Ten frames at two degrees give the 20 expected below, one eye forwards and the other
        // backwards.
        for (int i = 0; i < 10; i++) board.Scene.Step(Frame);
        Assert.Equal(a1 + 20, eye1.LocalEulerZ, 2);
        Assert.Equal(a2 - 20, eye2.LocalEulerZ, 2);
        Assert.Equal(rootPos, root.LocalPosition);     // no loops before the first restart

        face.ResetAction();
        board.Run(0.3f);
        Assert.NotEqual(rootPos, root.LocalPosition);

        // Set on the face itself this time, which halts the per-frame turning without a call to
        // StopAction.
        face.canAction = false;
        float b1 = eye1.LocalEulerZ;
        board.Scene.Step(Frame);
        Assert.Equal(b1, eye1.LocalEulerZ);
    }

    [Fact]
    public void Black_and_ghost_bricks_have_no_face()
    {
        var board = new Board();
        // ShownBrick has already run a frame, so null means no face rather than one not made yet.
        Assert.Null(ShownBrick(board, BrickObject.Type.BrickBlack).Action);
        Assert.Null(ShownBrick(board, BrickObject.Type.BrickMirrorGreen).Action);
    }

    [Fact]
    public void A_missing_part_is_logged_with_its_index_and_left_out()
    {
        var board = new Board(assets: new InMemoryBrickAssets("Ear2"));
        var lines = new List<string>();
        board.Scene.Log.MessageReceived += (text, _, _) => lines.Add(text);

        var brick = ShownBrick(board, BrickObject.Type.BrickPink);
        var face = brick.Action!;
        face.ResetAction();
        board.Run(0.3f);
        face.StopAction();

        // The 1 is the index of "Ear2" in the pink part list, appended to the text; the other four
        // parts keep their order.
        Assert.Contains("trans is null1", lines);
        Assert.Equal(new[] { "Ear1", "Glass", "Nose", "Mouth" }, face.Parts.Select(p => p.Name));
        Assert.DoesNotContain(lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void Faces_stop_when_a_piece_locks_and_restart_when_the_next_comes_in()
    {
        var board = new Board(3);
        var piece = board.Spawn(BrickStruct.Type.Type3, BrickStruct.SubBrickType.Green);
        board.Scene.Step(Frame);
        var faces = piece.BrickObjs.Select(b => b.Action!).ToList();
        var recorded = faces.Select(Pose).ToList();
        board.Run(0.3f);
        Assert.NotEqual(recorded[0], Pose(faces[0]));

        board.Engine.FastDown();
        board.Settle();

        // No frame runs between Settle and this check, so the faces must be back in place by the
        // time the calls return; the next loop checks that they stay there for 30 frames.
        for (int i = 0; i < faces.Count; i++) Assert.Equal(recorded[i], Pose(faces[i]));
        board.Run(0.5f);
        for (int i = 0; i < faces.Count; i++) Assert.Equal(recorded[i], Pose(faces[i]));

        var next = board.Spawn(BrickStruct.Type.Type1, BrickStruct.SubBrickType.Green);
        board.Scene.Step(Frame);
        var nextFace = next.BrickObjs[0].Action!;
        var nextPose = Pose(nextFace);
        board.Run(0.3f);
        Assert.NotEqual(nextPose, Pose(nextFace));
    }
}
