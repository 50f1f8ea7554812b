/*
 * Checks single toggles and toggles that share a group, by clicking them through the rig.
 * MakeToggle gives each one a check mark image whose enabled state has to follow IsOn.
 */
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class ToggleTests
{
    static Toggle MakeToggle(UiRig rig, string name, float x, ToggleGroup? group = null)
    {
        var node = rig.Box(name, null, x, 0, 80, 80);
        var check = rig.Box(name + "Check", node, 0, 0, 40, 40);
        // Takes the check mark out of pointer hits, so that a click in the middle lands on the
        // toggle's own image.
        check.GetComponent<Image>()!.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = check.GetComponent<Image>();
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_click_flips_the_toggle_raises_the_event_and_shows_the_check_mark()
    {
        var rig = new UiRig();
        var toggle = MakeToggle(rig, "T", 0);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        rig.Step();
        Assert.False(toggle.Graphic!.Enabled);

        rig.Click(0, 0);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        rig.Click(0, 0);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        toggle.SetIsOnWithoutNotify(true);
        // The silent call has already turned it on, so this changes nothing and the list stays at
        // two entries.
        toggle.IsOn = true;
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void In_a_group_one_toggle_is_on_and_the_one_that_is_on_stays_on()
    {
        var rig = new UiRig();
        // Toggles join through their Group property, so the group's node needs no place under the
        // canvas.
        var group = new PebbleStorm.Engine.SceneGraph.Node("Group", rig.Scene).AddComponent<ToggleGroup>();
        var a = MakeToggle(rig, "A", -150, group);
        var b = MakeToggle(rig, "B", 150, group);
        var heardA = new List<bool>();
        a.OnValueChanged.AddListener(heardA.Add);

        rig.Click(-150, 0);
        rig.Click(150, 0);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // A hears its own click and then also false when the click on B turns it off.
        Assert.Equal(new[] { true, false }, heardA);
        rig.Click(150, 0);
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);

        // Only with this set may a click on the active toggle leave the group with none on.
        group.AllowSwitchOff = true;
        rig.Click(150, 0);
        Assert.Null(group.ActiveToggle);
    }
}
