/*
 * Checks how pressed keys turn into control commands and how actions are bound to them. One test
 * boots a ShellBed and steps whole frames, so input passes through the scene; the other calls
 * DoControl directly on ControlManager.Instance. Actions append to a local list, so the assertions
 * compare the exact order of the calls.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Battle;
using static PebbleStorm.Logic.Battle.ControlManager;

namespace PebbleStorm.Logic.Tests.shell;

public class ControlManagerTests
{
    [Fact]
    public void Keys_become_commands_in_table_order_in_their_frame_and_idle_when_none()
    {
        using var bed = new ShellBed();
        bed.Boot();
        var control = ControlManager.Instance;
        var heard = new List<ControlType>();
        foreach (var type in Enum.GetValues<ControlType>()) control.AddControl(type, () => heard.Add(type));

        bed.Scene.Step(ShellBed.Step);
        Assert.Equal([ControlType.Idle], heard);
        heard.Clear();
        // The keys are pressed in another order than the one expected below, so the result shows
        // the manager's own order. Idle is absent because the frame had commands.
        foreach (var key in new[] { Key.S, Key.D, Key.A, Key.W, Key.G, Key.F }) bed.Scene.Input.PressKey(key);
        bed.Scene.Step(ShellBed.Step);
        Assert.Equal([ControlType.PickUp, ControlType.Drop, ControlType.RunUp, ControlType.RunLeft, ControlType.RunRight, ControlType.RunDown], heard);
    }

    [Fact]
    public void Actions_run_in_the_order_added_and_a_removed_one_leaves_its_entry_empty()
    {
        using var bed = new ShellBed();
        var control = ControlManager.Instance;
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        Action second = () => heard.Add("second");
        // No action has been added yet, so this call must pass without an exception and add
        // nothing to the list.
        control.DoControl(ControlType.RunLeft);
        control.AddControl(ControlType.RunLeft, first);
        control.AddControl(ControlType.RunLeft, second);
        control.DoControl(ControlType.RunLeft);
        control.RemoveControl(ControlType.RunLeft, first);
        control.DoControl(ControlType.RunLeft);
        control.RemoveControl(ControlType.RunLeft, second);
        // RunRight never had an action, so removing one from it must be harmless too. The last
        // DoControl then finds RunLeft empty, which keeps the list at three entries.
        control.RemoveControl(ControlType.RunRight, second);
        control.DoControl(ControlType.RunLeft);
        Assert.Equal(["first", "second", "second"], heard);
    }
}
