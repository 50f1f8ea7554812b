/*
 * Checks the icon copies that IconAnimation.Play sends from source nodes to a target: their
 * timing, their callbacks, their look and what becomes of them. The last argument picks the
 * flight, 1 for a burst of copies and 2 for a single copy presented in the middle first. The
 * fourth argument is called once at the end and the fifth as each copy lands. The tests run on a
 * FlightScene without a game, moving time by hand in steps of 0.01 s and sampling between steps,
 * since pulses and landings are gone again by the end.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;

namespace PebbleStorm.Logic.Tests.Battle;

public class IconAnimationTests
{
    /// <summary>A component that must not travel with a flying picture.</summary>
    public sealed class Behaviour : Component { }

    /// <summary>
    /// Lays the icons out ten to a row, 40 apart, with rows 30 apart: number 12 stands at x = -200
    /// + 80 = -120 and y = -300 + 30 = -270.
    /// </summary>
    static List<Node> Sources(FlightScene s, int count) =>
        Enumerable.Range(0, count).Select(i => s.Icon("Gold" + i, new Vector3(-200 + 40 * (i % 10), -300 + 30 * (i / 10), 0))).ToList();

    [Fact]
    public void Three_burst_copies_call_back_one_by_one_as_they_land_and_pulse_the_target()
    {
        var s = new FlightScene();
        var sources = Sources(s, 3);
        // Holds the scene time of each landing. The scene is new, so these are also the seconds
        // since Play.
        var landed = new List<float>();
        float maxTargetScale = 1;
        IconAnimation.Play(sources, s.Target, s.Panel, null, () => landed.Add(s.Time), 1);

        for (int i = 0; i < 300; i++)
        {
            // One frame at a time, because the target's pulse is over by the end and its peak can
            // only be seen on the way.
            s.Run(FlightScene.Step);
            maxTargetScale = MathF.Max(maxTargetScale, s.Target.LocalScale.X);
        }

        Assert.Equal(3, landed.Count);
        // Copies land 0.05 s apart, and the tolerance is one and a half frames.
        Assert.Equal(1.61f, landed[0], 0.015f);
        Assert.Equal(1.66f, landed[1], 0.015f);
        Assert.Equal(1.71f, landed[2], 0.015f);
        Assert.Equal(1.4f, maxTargetScale, 0.01f);
        Assert.Equal(Vector3.One, s.Target.LocalScale);
        // The target and the sources are children of the panel too and have to be left out of the
        // count.
        Assert.Empty(s.Copies(sources.Append(s.Target)));
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(20)]
    public void Every_copy_of_a_large_burst_lands_before_it_is_removed_and_counts_once(int count)
    {
        var s = new FlightScene();
        var sources = Sources(s, count);
        var keep = sources.Append(s.Target).ToList();
        int landed = 0, finished = 0;
        IconAnimation.Play(sources, s.Target, s.Panel, () => finished++, () => landed++, 1);
        // The copies exist as soon as Play returns. They are listed now because they leave the
        // panel after landing and could not be found later.
        var copies = s.Copies(keep);
        Assert.Equal(count, copies.Count);
        var target = s.Target.LocalPosition;
        // The starting values are overwritten in the first step; what remains at the end is each
        // copy's state in the last frame it was on the panel.
        var lastSeen = copies.ToDictionary(c => c, c => (c.LocalPosition, Alpha: 0f));

        for (int i = 0; i < 400; i++)
        {
            s.Run(FlightScene.Step);
            // Filtering by parent stops the record at the moment of removal, so a later reset of a
            // copy does not hide where it ended.
            foreach (var c in copies.Where(c => c.Parent == s.Panel)) lastSeen[c] = (c.LocalPosition, c.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.Equal(count, landed);
        Assert.Equal(1, finished);
        // removed from the panel (a burst's copies are kept out of sight for the next flight)
        Assert.All(copies, c => Assert.NotSame(s.Panel, c.Parent));
        // a copy that has landed sits on the target and has faded out
        Assert.All(lastSeen.Values, seen =>
        {
            Assert.True(Vector3.Distance(seen.LocalPosition, target) < 0.5f, $"a copy was removed at {seen.LocalPosition}, short of {target}");
            Assert.True(seen.Alpha == 0, $"a copy was removed still showing at opacity {seen.Alpha}");
        });
    }

    [Fact]
    public void A_presented_copy_pops_up_in_the_middle_rests_and_flies_into_its_target_before_the_finish_callback()
    {
        var s = new FlightScene();
        var source = s.Icon("Item", new Vector3(100, -500, 0));
        float? finishedAt = null;
        IconAnimation.Play(source, s.Target, s.Panel, () => finishedAt = s.Time, null, 2);
        // Single also proves that the presentation makes exactly one copy.
        var copy = Assert.Single(s.Copies(new[] { source, s.Target }));
        Assert.Equal(new Vector3(1.5f), copy.LocalScale);

        float maxTargetScale = 1;
        bool restedInMiddle = false;
        float? arrivedAt = null;
        // Stops at the finish callback, or after five seconds if it never comes, which the checks
        // below then report.
        for (int i = 0; i < 500 && finishedAt == null; i++)
        {
            s.Run(FlightScene.Step);
            if (copy.IsDestroyed) break;
            // The middle is the panel's local origin. Position and full size must hold in the same
            // frame, as the copy starts at a scale of 1.5.
            if (copy.LocalPosition.Length() < 0.01f && MathF.Abs(copy.LocalScale.X - 1) < 1e-3f) restedInMiddle = true;
            if (arrivedAt == null && Vector3.Distance(copy.LocalPosition, s.Target.LocalPosition) < 0.01f) arrivedAt = s.Time;
            maxTargetScale = MathF.Max(maxTargetScale, s.Target.LocalScale.X);
        }

        Assert.True(restedInMiddle);
        Assert.NotNull(arrivedAt);
        Assert.NotNull(finishedAt);
        // The finish comes at least half a second after the arrival, with two frames allowed for
        // sampling.
        Assert.True(finishedAt >= arrivedAt + 0.5f - 0.02f, $"finished at {finishedAt}, arrived at {arrivedAt}");
        Assert.Equal(1.3f, maxTargetScale, 0.01f);
        s.Run(0.05f);
        // A presented copy is destroyed within five frames of the finish, unlike a burst's copies,
        // which are only taken off the panel.
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Without_sources_a_presentation_finishes_at_once_and_a_burst_does_nothing()
    {
        var s = new FlightScene();
        int finished = 0, each = 0;
        IconAnimation.Play(new List<Node>(), s.Target, s.Panel, () => finished++, () => each++, 2);
        // Checked without a step in between: the finish callback runs inside Play, so a caller
        // waiting for it is not left hanging.
        Assert.Equal(1, finished);
        IconAnimation.Play(new List<Node>(), s.Target, s.Panel, () => finished++, () => each++, 1);
        s.Run(3);
        // The count is still the one from the presentation; the empty burst called neither
        // callback in three seconds.
        Assert.Equal(1, finished);
        Assert.Equal(0, each);
    }

    [Fact]
    public void A_flight_whose_parent_is_destroyed_stops_without_calling_back()
    {
        var s = new FlightScene();
        var sources = Sources(s, 3);
        int calls = 0;
        IconAnimation.Play(sources, s.Target, s.Panel, () => calls++, () => calls++, 1);
        IconAnimation.Play(sources[0], s.Target, s.Panel, () => calls++, null, 2);
        // Both flights are under way by now, but the first landing of a burst comes only at about
        // 1.61 s, so nothing has been called yet.
        s.Run(0.5f);
        s.Panel.Destroy();
        // Runs well past the landing times, so a flight that had survived its panel would call
        // back or log an error here.
        s.Run(4);
        Assert.Equal(0, calls);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_copy_is_a_picture_at_three_quarter_scale_where_the_source_stands()
    {
        var s = new FlightScene();
        var holder = new Node("Holder", s.Scene);
        holder.LocalPosition = new Vector3(30, 40, 0);
        var source = s.Icon("Brick", new Vector3(5, 6, 0));
        // Keeping the local position puts the source at (35, 46) in the world, under a parent
        // other than the panel, so a copy placed by local position would miss it.
        source.SetParent(holder, worldPositionStays: false);
        source.LocalScale = new Vector3(2, 2, 1);
        source.AddComponent<Behaviour>();
        source.GetComponent<Image>()!.Color = new PebbleStorm.Engine.Graphics.Color(1, 0.8f, 0, 1);

        IconAnimation.Play(source, s.Target, s.Panel, null, null, 1);

        // The source has left the panel, so only the target needs leaving out.
        var copy = Assert.Single(s.Copies(new[] { s.Target }));
        // Three quarters of (2, 2, 1).
        Assert.Equal(new Vector3(1.5f, 1.5f, 0.75f), copy.LocalScale);
        Assert.True(Vector3.Distance(source.Position, copy.Position) < 1e-3f);
        Assert.Equal(source.GetComponent<Image>()!.Color, copy.GetComponent<Image>()!.Color);
        Assert.Null(copy.GetComponent<Behaviour>());
    }
}
