/*
 * Runs the shell's helpers on fixed inputs and compares them with worked results. The first two
 * tests build small node trees in a scene, for reusing list items and for hierarchy paths; the
 * others cover durations, time stamps, conversions and callbacks with bound arguments. The tests
 * share no state, so each can be changed alone.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.shell;

public class UtilityTests
{
    /// <summary>
    /// Five old items stand beside the template. A count of 3 reuses three and hides two, 7 reuses
    /// all five and makes two, and 0 hides all five.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 2)]
    [InlineData(0, 0)]
    public void GetChildren_reuses_the_items_hides_the_template_and_the_surplus_and_makes_only_what_is_missing(int count, int made)
    {
        var scene = TestScene.Create();
        var parent = new Node("List", scene);
        parent.Layer = 5;
        var template = new Node("Item", scene);
        template.AddComponent<Label>().Text = "x";
        template.SetParent(parent);
        for (int i = 0; i < 5; i++) new Node("old" + i, scene).SetParent(parent);

        var items = CommonTools.GetChildren(parent, template, count);

        // Reused items are renamed too: "old0" becomes "Item_0".
        Assert.Equal(Enumerable.Range(0, count).Select(i => "Item_" + i), items.Select(n => n.Name));
        Assert.All(items, n => Assert.True(n.ActiveSelf && n.Parent == parent));
        Assert.False(template.ActiveSelf);
        // The start is six children, the template and five items. Surplus items are hidden and not
        // destroyed, so the total never falls below six: it is 6 for a count of 3 and 8 for 7.
        Assert.Equal(6 + made, parent.ChildCount);
        Assert.Equal(Math.Max(0, 5 - count), parent.Children.Count(c => c != template && !c.ActiveSelf));
        // the copies are the template's, on the parent's layer
        Assert.All(items.Skip(5), n => Assert.Equal(("x", 5), (n.GetComponent<Label>()!.Text, n.Layer)));
    }

    [Fact]
    public void A_hierarchy_path_runs_from_the_top()
    {
        var scene = TestScene.Create();
        var canvas = new Node("Canvas", scene);
        var panel = new Node("LoginPanel", scene);
        panel.SetParent(canvas);
        var root = new Node("Root", scene);
        root.SetParent(panel);
        var button = new Node("Button", scene);
        button.SetParent(root);
        Assert.Equal("Canvas/LoginPanel/Root/Button", button.GetHierarchyPath());
        // The helper is an extension method, so it can be called on null and must then return an
        // empty text.
        Assert.Equal("", ((Node?)null).GetHierarchyPath());
        button.SetActive(false);
        // The button was the root's only child and has just been switched off, so no active child
        // remains.
        Assert.Equal((0, false), (root.GetActiveChildCount(), button.IsValidAndActiveSelf()));
    }

    /// <summary>
    /// 3725 is 1 x 3600 + 2 x 60 + 5. 90000 seconds are 25 hours, which are not wrapped at 24
    /// although they also count as one day. The short form drops the seconds, so 59 reads "00:00".
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59", "00:00", 0)]
    [InlineData(3725, "01:02:05", "01:02", 0)]
    [InlineData(90000, "25:00:00", "25:00", 1)]
    [InlineData(0, "00:00:00", "00:00", 0)]
    public void Durations_read_as_total_hours_minutes_and_seconds(int seconds, string hms, string hm, int days)
    {
        Assert.Equal(hms, TimeUtility.SecondToHMS(seconds));
        Assert.Equal(hm, TimeUtility.SecondToHM(seconds));
        Assert.Equal(days, TimeUtility.SecondToDay(seconds));
    }

    [Fact]
    public void Values_times_ids_and_bound_callbacks()
    {
        Assert.Equal(new DateTime(2024, 3, 5, 9, 7, 3, DateTimeKind.Utc), TimeUtility.UnixToDateTime(1709629623));
        // The extra 900 ms are cut off, not rounded up to the next second.
        Assert.Equal(1709629623, TimeUtility.DateTimeToUnix(new DateTime(2024, 3, 5, 9, 7, 3, 900, DateTimeKind.Utc)));
        // the seconds read between two readings in milliseconds, so a pause of the thread cannot fail it; rounded, so within half a second
        long before = TimeUtility.GetTimeStamp(false), seconds = TimeUtility.GetTimeStamp(true), after = TimeUtility.GetTimeStamp(false);
        Assert.InRange(seconds * 1000, before - 500, after + 500);

        // The lowest byte comes first. The constant is larger than the greatest int, so the cast
        // needs unchecked.
        Assert.Equal(new byte[] { 0x04, 0x03, 0x02, 0x81 }, unchecked((int)0x81020304).intToBytes());
        Assert.Equal((true, false), (1.ToBoolean(), 0.ToBoolean()));
        // bytes 0-3 of the id, little-endian, made positive
        Assert.Equal(0x7EFFFFFF, new Guid([0x01, 0x00, 0x00, 0x81, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]).ToInt());
        // The range is taken for each axis alone: x runs from 1 to 8 and y from 2 to 5, which
        // gives (7, 3).
        Assert.Equal(new Vector2(7, 3), MathUtils.GetCoordRangeDelta([new(1, 2), new(8, 5), new(4, 2)]));
        // 1536 / 1024 = 1.5, so a kilobyte counts as 1024 bytes.
        Assert.Equal("1.5KB", StringUtils.GetReadableSizeString(1536));

        var got = new List<string>();
        // The listeners bind all their arguments here, so Action takes none. ExtraArgumentAction
        // leaves its first parameter open, and the caller's "c" is put before the bound 1, 2, 3.
        new ExtraArgumentListener<string, int>((s, n) => got.Add(s + n), "a", 1).Action();
        new ExtraArgumentListener(args => got.Add(string.Join(",", args)), "b", 2).Action();
        new ExtraArgumentAction<string, int, int, int>((s, x, y, z) => got.Add($"{s}{x}{y}{z}"), 1, 2, 3).Action("c");
        Assert.Equal(["a1", "b,2", "c123"], got);
    }
}
