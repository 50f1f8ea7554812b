/*
 * Checks the controls page by clicking through it as a player would: rebinding keys and pad
 * buttons, giving up, resetting and changing the timings. OpenPage boots the menu and walks to the
 * page, and each test then works with its rows by path. Results are read twice where it matters,
 * from the labels on the page and from ControlManager's bindings behind them.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Logic.Battle;
using Command = PebbleStorm.Logic.Battle.ControlManager.ControlType;

namespace PebbleStorm.Logic.Tests.Menus;

public class ControlsPanelTests
{
    const string Page = "ControlsPanel/Root/";

    /// <summary>
    /// Goes from the login panel through the settings to the controls page. The assertion on the
    /// first row makes a failed walk show up here rather than in the test that follows. The caller
    /// disposes the run.
    /// </summary>
    static MenuRun OpenPage(string? lang = null)
    {
        var menu = MenuRun.Boot(lang: lang);
        menu.Run.Click("LoginPanel/Root/Content/SettingButton").Step();
        menu.Run.Click("SettingPanel/Root/ControlsButton").Step(2);
        Assert.NotNull(menu.Run.TryFind(Page + "Rows/Row_0/KeyButton"));
        return menu;
    }

    /// <summary>
    /// Rows are addressed by number: 0 is Turn, 1 RunLeft, 3 Drop and 5 Pause.
    /// </summary>
    static string Keys(MenuRun menu, int row) => menu.Run.LabelText(Page + $"Rows/Row_{row}/KeyButton/Text");

    static ControlBindings Bindings => ControlManager.Instance.Bindings;

    [Fact]
    public void Clicking_a_command_then_pressing_a_key_binds_it_and_saves_it_with_the_preferences()
    {
        using var menu = OpenPage();
        Assert.Equal("A / Left", Keys(menu, 1));
        menu.Run.Click(Page + "Rows/Row_1/KeyButton");
        Assert.Equal("Press a key…", Keys(menu, 1));
        menu.Run.PressKey(Key.J);
        // The new key takes the place of the first one, and the second, Left, stays.
        Assert.Equal("J / Left", Keys(menu, 1));
        Assert.Contains(ControlInput.Of(Key.J), Bindings.InputsOf(Command.RunLeft));
        // saved at once: a fresh read of the preferences file has it
        var saved = new ControlBindings();
        // A new Preferences object over the same folder reads the file, so this would fail if the
        // binding were only in memory. The test calls no save itself.
        saved.Load(new Preferences(menu.Run.DataDir, new EngineLog()));
        Assert.Contains(ControlInput.Of(Key.J), saved.InputsOf(Command.RunLeft));
    }

    [Fact]
    public void A_key_that_belonged_to_another_command_moves_and_the_page_says_so()
    {
        using var menu = OpenPage();
        menu.Run.Click(Page + "Rows/Row_0/KeyButton");
        // Space is the second key of Drop. Turn gets it in place of W, and Drop goes from "S /
        // Space" to "S".
        menu.Run.PressKey(Key.Space);
        Assert.Equal("Space / Up", Keys(menu, 0));
        Assert.Equal("S", Keys(menu, 3));
        Assert.Contains("Space now belongs to Turn, not Drop.", menu.Toasts);

        menu.Run.Click(Page + "ResetButton");
        Assert.Equal("W / Up", Keys(menu, 0));
        // The reset restores both sides of the move, the command that took the key and the one
        // that lost it.
        Assert.Equal("S / Space", Keys(menu, 3));
    }

    [Fact]
    public void Clicking_the_waiting_command_again_gives_up_and_a_pad_button_binds_like_a_key()
    {
        using var menu = OpenPage();
        menu.Run.Click(Page + "Rows/Row_5/KeyButton");
        // The second click ends the waiting, so the Q pressed afterwards must not reach the
        // command.
        menu.Run.Click(Page + "Rows/Row_5/KeyButton");
        Assert.Equal("P", Keys(menu, 5));
        menu.Run.PressKey(Key.Q);
        Assert.DoesNotContain(ControlInput.Of(Key.Q), Bindings.InputsOf(Command.Pause));

        menu.Run.Click(Page + "Rows/Row_5/KeyButton");
        menu.Scene.Input.Pad.SetConnected(true);
        menu.Scene.Input.Pad.PressButton(PadButton.Y);
        // The press is put into the scene's input directly, so a step is needed before the page
        // can react to it.
        menu.Run.Step();
        // A pad button is added beside the key and does not push it out: P stays and Y follows.
        Assert.Equal([ControlInput.Of(Key.P), ControlInput.Of(PadButton.Y)], Bindings.InputsOf(Command.Pause));
        Assert.Equal("Pad: Y", menu.Run.LabelText(Page + "Rows/Row_5/Pad"));
    }

    /// <summary>
    /// Covers both places where a button is named: the pad line of a row, and the toast raised when
    /// B moves from Drop to Turn.
    /// </summary>
    [Theory]
    [InlineData("English", "Pad: D-pad left, stick left", "Pad B now belongs to Turn, not Drop.")]
    [InlineData("Chinese", "手柄：十字键左, 左摇杆左", "手柄B现在属于旋转，不再属于落下。")]
    [InlineData("ChineseTraditional", "手把：十字鍵左, 左搖桿左", "手把B現在屬於旋轉，不再屬於落下。")]
    public void Pad_buttons_are_named_in_the_players_language(string lang, string moveLeftPad, string takenToast)
    {
        using var menu = OpenPage(lang);
        Assert.Equal(moveLeftPad, menu.Run.LabelText(Page + "Rows/Row_1/Pad"));

        menu.Run.Click(Page + "Rows/Row_0/KeyButton");
        menu.Scene.Input.Pad.SetConnected(true);
        menu.Scene.Input.Pad.PressButton(PadButton.B);
        menu.Run.Step();
        Assert.Contains(takenToast, menu.Toasts);
    }

    [Fact]
    public void The_timings_step_by_ten_milliseconds_and_stop_at_zero()
    {
        using var menu = OpenPage();
        menu.Run.Click(Page + "DelayRow/MoreButton");
        Assert.Equal(180, Bindings.AutoShiftDelayMs);
        Assert.Equal("180 ms", menu.Run.LabelText(Page + "DelayRow/Value"));
        // Six steps of ten take off at most 60 ms. Clicks that come after zero is reached leave
        // the value there instead of making it negative.
        for (int i = 0; i < 6; i++) menu.Run.Click(Page + "RepeatRow/LessButton");
        Assert.Equal(0, Bindings.AutoShiftRepeatMs);
        Assert.Equal("0 ms", menu.Run.LabelText(Page + "RepeatRow/Value"));
    }
}
