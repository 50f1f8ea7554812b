/*
 * Pins down the shapes of punch, jump and path tweens by sampling a node at chosen times and
 * comparing it with points worked out from the curve. The tests place the node first, because a
 * shape starts from where the node stands, then make the tween and step the scene. Jump and path
 * tests that check a point midway use a linear ease, so that the share of time passed is also the
 * share of the way covered. End points are mostly compared exactly, as a tween has to land on its
 * end value and not just near it.
 */
using System.Numerics;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>Punches, jumps and paths: the curves and their end points.</summary>
public class ShapedTweenTests
{
    // vibrato 1 over 1 s is one swing: (1 − t)·sin(πt); vibrato 2 is two, the second against the punch
    [Theory]
    [InlineData(1, 1f, 0.25, 0.53033)]
    [InlineData(1, 1f, 0.5, 0.5)]
    [InlineData(2, 1f, 0.25, 0.75)]
    [InlineData(2, 0.5f, 0.75, -0.125)]
    [InlineData(2, 0f, 0.75, 0)]
    [InlineData(2, 1f, 1, 0)]
    public void Punch_follows_a_damped_swing(int vibrato, float elasticity, double time, double expectedFraction)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalScale = new Vector3(1, 2, 1);
        n.PunchScale(new Vector3(0.4f, 0, 0), 1, vibrato, elasticity);
        s.Run((float)time);
        // The fraction scales the punch of 0.4. For the first row it is 0.75 · sin(π/4) = 0.53033,
        // so X is about 1.212. Elasticity weakens only the swing against the punch: in the fourth
        // row 0.25 · sin(3π/2) = −0.25 is halved to −0.125, and with elasticity 0 that swing is
        // gone.
        Assert.Equal(1 + 0.4 * expectedFraction, n.LocalScale.X, 4);
        // The punch has no Y part, so Y has to keep its own start value of 2.
        Assert.Equal(2, n.LocalScale.Y);
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("position")]
    [InlineData("rotation")]
    public void Punch_ends_exactly_at_the_start_value(string what)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalPosition = new Vector3(3, 4, 0);
        n.LocalScale = new Vector3(1.5f, 1.5f, 1);
        n.LocalEulerZ = 30;
        var startPosition = n.LocalPosition;
        var startScale = n.LocalScale;
        var startRotation = n.LocalRotation;
        // 0.7 s is not a whole number of 0.125 s frames, so the last frame, at 0.75 s, runs past
        // the end. The exact start value has to come back even then.
        var punch = what switch
        {
            "scale" => n.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.7f, 10, 0.5f),
            "position" => n.PunchPosition(new Vector3(20, -10, 0), 0.7f, 10, 1),
            _ => n.PunchRotation(new Vector3(0, 0, 15), 0.7f, 10, 1),
        };
        s.Run(0.25f);
        // Only the property being punched moves, so any one difference will do. Without this check
        // a punch that did nothing would pass the test.
        Assert.True(n.LocalPosition != startPosition || n.LocalScale != startScale || n.LocalRotation != startRotation);
        s.Run(0.5f);
        Assert.False(punch.IsActive);
        Assert.Equal(startPosition, n.LocalPosition);
        Assert.Equal(startScale, n.LocalScale);
        // Rotation is compared to five places, while position and scale have to match exactly.
        Assert.Equal(startRotation.Z, n.LocalRotation.Z, 5);
        Assert.Equal(startRotation.W, n.LocalRotation.W, 5);
    }

    [Theory]
    [InlineData(1, 0.25, 2.5, 7.5)]    // a quarter of the way, three quarters of the height
    [InlineData(1, 0.5, 5, 10)]        // the peak is the jump power
    [InlineData(2, 0.25, 2.5, 10)]     // two hops: the first peaks at a quarter
    [InlineData(2, 0.5, 5, 0)]         // and lands on the line halfway
    [InlineData(2, 1, 10, 0)]
    public void Jump_hops_to_its_power_and_lands_on_the_end(int jumps, double time, double x, double y)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalJumpTo(new Vector3(10, 0, 0), 10, jumps, 1).SetEase(Ease.Linear);
        s.Run((float)time);
        // X runs evenly while Y follows a parabola for each hop, 4 · u · (1 − u) · power, with u
        // the share of that hop. A quarter through a single hop gives 4 · 0.25 · 0.75 · 10 = 7.5;
        // with two hops the same moment is u = 0.5, the peak of 10.
        Assert.Equal(x, n.LocalPosition.X, 4);
        Assert.Equal(y, n.LocalPosition.Y, 4);
    }

    [Fact]
    public void World_jump_ends_on_the_world_end_position_under_a_moved_parent()
    {
        var s = new TweenTestScene();
        var parent = s.Node("parent");
        parent.LocalPosition = new Vector3(-50, 20, 0);
        var n = s.Node();
        n.SetParent(parent);
        // The end is given in world space. Under a parent at (−50, 20) the node's local end is
        // (57, −11), so mixing up the two spaces would miss the target by the parent's offset.
        n.JumpTo(new Vector3(7, 9, 0), 30, 3, 0.5f);
        s.Run(1);
        Assert.Equal(new Vector3(7, 9, 0), n.Position);
    }

    [Fact]
    public void Linear_path_moves_at_an_even_speed_through_each_waypoint()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        // 5 units, then 10 units: the corner is reached at a third of the time
        n.LocalPath(new[] { new Vector3(3, 4, 0), new Vector3(3, 14, 0) }, 1.5f, PathType.Linear).SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(new Vector3(3, 4, 0), n.LocalPosition);
        s.Run(0.5f);
        // After 1 s of 1.5 s the node has covered 10 of 15 units: the first leg of 5, then 5 up
        // the second, from Y 4 to Y 9.
        Assert.Equal(3, n.LocalPosition.X, 4);
        Assert.Equal(9, n.LocalPosition.Y, 4);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_waypoint_and_ends_on_the_last()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalPosition = new Vector3(0, 0, 0);
        var waypoints = new[] { new Vector3(40, 30, 0), new Vector3(80, -20, 5), new Vector3(120, 60, 0) };
        var path = n.LocalPath(waypoints, 4, PathType.CatmullRom, 20).SetEase(Ease.Linear);

        // Keeps the smallest distance seen to each waypoint, starting from the largest float so
        // that the first frame replaces it. A sample can miss a waypoint by about half a frame's
        // travel, some 0.035 units, which is why the limit is a little above that.
        var nearest = new float[waypoints.Length];
        Array.Fill(nearest, float.MaxValue);
        // The path needs about 4096 frames. The cap of 10000 only stops the loop if the path does
        // not end.
        for (int frame = 0; path.IsActive && frame < 10000; frame++)
        {
            // Steps the scene directly, because the 0.125 s frames of Run would jump far past the
            // waypoints.
            s.Scene.Step(1 / 1024f);
            for (int i = 0; i < waypoints.Length; i++)
                nearest[i] = Math.Min(nearest[i], Vector3.Distance(n.LocalPosition, waypoints[i]));
        }
        // steps of 1/1024 s over a path of about 300 units travel about 0.07 units per frame
        foreach (var d in nearest) Assert.True(d < 0.05f, $"missed a waypoint by {d}");
        Assert.Equal(waypoints[^1], n.LocalPosition);
    }

    [Fact]
    public void A_symmetric_curve_is_at_its_middle_waypoint_at_half_time()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalPosition = new Vector3(-10, 0, 0);
        n.LocalPath(new[] { new Vector3(0, 10, 0), new Vector3(10, 0, 0) }, 1).SetEase(Ease.Linear);
        s.Run(0.25f);
        // On straight legs the node would be at (−5, 5) after a quarter of the time, so a Y above
        // 5 shows that the default path type curves.
        Assert.True(n.LocalPosition.Y > 5, "the curve bows out towards the middle waypoint");
        s.Run(0.25f);
        Assert.Equal(0, n.LocalPosition.X, 3);
        Assert.Equal(10, n.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_path_starts_from_where_the_node_stands_after_the_delay()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.WorldPath(new[] { new Vector3(10, 0, 0) }, 1, PathType.Linear).SetEase(Ease.Linear).SetDelay(0.5f);
        s.Run(0.25f);
        // Moved during the delay. At 1 s the path is half done, and halfway from −10 to 10 is 0; a
        // start read when the tween was made would give 5.
        n.Position = new Vector3(-10, 0, 0);
        s.Run(0.25f + 0.5f);
        Assert.Equal(0, n.Position.X, 4);
    }

    [Fact]
    public void A_path_without_waypoints_is_refused()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        Assert.Throws<ArgumentException>(() => n.LocalPath(Array.Empty<Vector3>(), 1));
        // The refusal must not leave a half-made tween behind in the manager.
        Assert.Equal(0, s.Scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, -45, 10)]
    [InlineData(-60, 120, -170)]
    public void Euler_angles_survive_the_round_trip_through_a_rotation(float x, float y, float z)
    {
        var s = new TweenTestScene();
        var n = s.Node();
        // With a duration of 0 a single step of no time is enough to set the rotation.
        n.LocalRotateTo(new Vector3(x, y, z), 0);
        s.Scene.Step(0);
        var back = n.LocalRotation;
        var expected = System.Numerics.Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);
        // q and −q are the same rotation, so the absolute value of the dot product is compared
        // with 1.
        Assert.True(Math.Abs(System.Numerics.Quaternion.Dot(back, expected)) > 0.99999f);
        // a second tween reads the angles back from the rotation and keeps it when asked for the same angles
        n.LocalRotateTo(new Vector3(x, y, z), 1).SetEase(Ease.Linear);
        s.Run(0.5f);
        // Checked halfway, because at the end a start angle that was read back wrongly would no
        // longer show.
        Assert.True(Math.Abs(System.Numerics.Quaternion.Dot(n.LocalRotation, expected)) > 0.99999f);
    }
}
