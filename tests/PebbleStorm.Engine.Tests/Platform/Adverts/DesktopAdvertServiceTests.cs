using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.Tests.Platform;
using PebbleStorm.Engine.Tests.UI;
using PebbleStorm.TestKit;

namespace PebbleStorm.Engine.Tests.Platform.Adverts;

public class DesktopAdvertServiceTests : IDisposable
{
    /// <summary>
    /// Must match the frame length the rig steps with, or Seconds would let the wrong amount of
    /// time pass.
    /// </summary>
    const float Step = 1f / 60f;
    readonly TempFolder m_Data = new();
    readonly UiRig m_Rig = new();
    readonly DesktopAdvertService m_Service;
    readonly List<AdvertResult> m_Results = new();

    /// <summary>
    /// The service reads its mode from the data folder while it is constructed. The folder is still
    /// empty here, so the tests start in normal mode.
    /// </summary>
    public DesktopAdvertServiceTests() => m_Service = new DesktopAdvertService(m_Rig.Scene, m_Data.Path);

    public void Dispose() => m_Data.Dispose();

    void Show(string? placement = DesktopAdvertService.RewardedPlacement) => m_Service.Show(placement, m_Results.Add);

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 1.5 seconds are 90 frames. The
    /// tests keep a margin of 0.1 seconds or more around a limit, so that one frame more or less
    /// does not matter.
    /// </summary>
    void Seconds(float seconds) => m_Rig.Step((int)MathF.Ceiling(seconds / Step));

    [Fact]
    public void Watching_to_the_end_finishes_after_five_seconds_of_real_time_even_with_the_game_paused()
    {
        // With a time scale of 0 the scaled clock stands still, so the advert can only end if it
        // counts real time.
        m_Rig.Scene.Time.TimeScale = 0;
        Show();
        Assert.NotNull(m_Service.Showing);
        Assert.NotNull(m_Rig.Scene.FindByPathTail("Canvas/AdvertOverlay/CloseButton"));
        Seconds(DesktopAdvertService.AdvertSeconds - 0.1f);
        Assert.Empty(m_Results);
        // With about 0.1 seconds to go the count still says 1, because the rest is rounded up. The
        // next 0.2 seconds then pass the end.
        Assert.Equal(1, m_Service.Showing!.SecondsLeft);
        Seconds(0.2f);
        Assert.Equal(new[] { AdvertResult.Finished }, m_Results);
        Assert.Null(m_Service.Showing);
        Assert.Null(m_Rig.Scene.FindByPathTail("AdvertOverlay"));
    }

    [Fact]
    public void The_count_down_shows_the_seconds_left()
    {
        Show();
        m_Rig.Step();
        var label = m_Rig.Scene.FindByPathTail("AdvertOverlay/Card/Countdown/Seconds")!.GetComponent<PebbleStorm.Engine.UI.Label>()!;
        Assert.Equal("5", label.Text);
        // About 3.5 seconds are left now, shown as 4, and after 3 more about 0.5 are left, shown
        // as 1.
        Seconds(1.5f);
        Assert.Equal("4", label.Text);
        Seconds(3f);
        Assert.Equal("1", label.Text);
    }

    [Fact]
    public void Closing_early_skips_and_the_close_button_is_above_what_lies_beneath()
    {
        // a button of the topmost UI layer at the close button's place must not hear the click
        bool beneathClicked = false;
        // Larger than the close button and centred on the point clicked below, so it would take
        // the click if the overlay were sorted under it.
        var beneath = m_Rig.Box("Beneath", null, 360 - 72, 640 - 72, 200, 200);
        var layer = beneath.AddComponent<PebbleStorm.Engine.UI.Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 6000;
        beneath.AddComponent<PebbleStorm.Engine.UI.Button>().OnClick.AddListener(() => beneathClicked = true);
        Show();
        m_Rig.Step();
        Seconds(1f);
        m_Rig.Click(360 - 72, 640 - 72);
        m_Rig.Step();
        // Shows that the click did reach the close button. Without this, a click that hit nothing
        // would pass the next check as well.
        Assert.Equal(new[] { AdvertResult.Skipped }, m_Results);
        Assert.False(beneathClicked);
    }

    [Fact]
    public void The_game_loses_the_focus_while_the_advert_shows_and_gets_it_back_before_the_result()
    {
        var focus = new List<bool>();
        bool focusedAtResult = false;
        new PebbleStorm.Engine.SceneGraph.Node("Listener", m_Rig.Scene).AddComponent<FocusRecorder>().Seen = focus;
        m_Rig.Step();
        // The focus is sampled inside the callback, since a look after the run could not tell
        // whether it came back before or after the result.
        m_Service.Show(null, r => { m_Results.Add(r); focusedAtResult = m_Rig.Scene.HasFocus; });
        // The focus goes at once inside Show, without waiting for a step.
        Assert.False(m_Rig.Scene.HasFocus);
        Seconds(DesktopAdvertService.AdvertSeconds + 0.1f);
        Assert.Equal(new[] { false, true }, focus);
        Assert.True(focusedAtResult);
    }

    [Fact]
    public void A_placement_rests_after_each_show_while_the_other_stays_ready()
    {
        Show();
        Assert.False(m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
        // Both placements are blocked while an advert is up. After closing, only the one that was
        // shown has to rest, and null asks for the other.
        Assert.False(m_Service.IsReady(), "nothing is ready while an advert is on screen");
        m_Service.Showing!.Close();
        m_Rig.Step();
        Assert.False(m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
        Assert.True(m_Service.IsReady(null));
        // Stops shortly before the rest is over, and the next 0.3 seconds carry it past the end.
        Seconds(DesktopAdvertService.RestSeconds - 0.2f);
        Assert.False(m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
        Seconds(0.3f);
        Assert.True(m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
    }

    [Fact]
    public void Showing_while_resting_or_while_another_shows_fails_without_a_second_overlay()
    {
        Show();
        // Fails because the first advert is still up, and the first one is not disturbed. The
        // third call, after closing, fails because the placement rests, which gives Failed,
        // Skipped, Failed.
        Show();
        m_Rig.Step();
        Assert.Equal(new[] { AdvertResult.Failed }, m_Results);
        Assert.Single(m_Rig.Scene.AllNodes(), n => n.Name == AdvertOverlay.NodeName);
        m_Service.Showing!.Close();
        m_Rig.Step();
        Show();
        m_Rig.Step();
        Assert.Equal(new[] { AdvertResult.Failed, AdvertResult.Skipped, AdvertResult.Failed }, m_Results);
    }

    /// <summary>
    /// An unknown placement is not an exception: it is never ready, and showing it reports Failed
    /// through the callback.
    /// </summary>
    [Theory]
    [InlineData("video", true)]
    [InlineData("", true)]
    [InlineData("rewardedVideo", true)]
    [InlineData("interstitial", false)]
    public void Only_the_two_placements_exist(string placement, bool known)
    {
        Assert.Equal(known, m_Service.IsReady(placement));
        m_Service.Show(placement, m_Results.Add);
        m_Rig.Step();
        if (known) Assert.NotNull(m_Service.Showing);
        else Assert.Equal(new[] { AdvertResult.Failed }, m_Results);
    }

    [Fact]
    public void The_result_never_comes_inside_Show()
    {
        // This mode knows its result without showing anything, yet the callback must wait for the
        // next step, so that the caller of Show can finish its own work first.
        m_Service.Mode = AdvertMode.AlwaysSkipped;
        Show();
        Assert.Empty(m_Results);
        m_Rig.Step();
        Assert.Equal(new[] { AdvertResult.Skipped }, m_Results);
    }

    /// <summary>
    /// A null result means that the mode really shows an advert. AlwaysSkipped and AlwaysFailed
    /// report ready all the same, so being ready promises nothing about the outcome.
    /// </summary>
    [Theory]
    [InlineData(AdvertMode.AlwaysReady, true, null)]
    [InlineData(AdvertMode.NeverReady, false, AdvertResult.Failed)]
    [InlineData(AdvertMode.AlwaysSkipped, true, AdvertResult.Skipped)]
    [InlineData(AdvertMode.AlwaysFailed, true, AdvertResult.Failed)]
    public void Test_modes_decide_readiness_and_the_result(AdvertMode mode, bool ready, AdvertResult? immediate)
    {
        m_Service.Mode = mode;
        Assert.True(m_Service.IsSupported);
        Assert.Equal(ready, m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
        Show();
        m_Rig.Step();
        if (immediate is { } result)
        {
            Assert.Equal(new[] { result }, m_Results);
            Assert.Null(m_Service.Showing);
            // Nothing was shown, so no rest begins and the readiness is the same as before.
            Assert.Equal(ready, m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
            return;
        }
        // always ready: a real show, and no rest after it
        Assert.NotNull(m_Service.Showing);
        Seconds(DesktopAdvertService.AdvertSeconds + 0.1f);
        Assert.Equal(new[] { AdvertResult.Finished }, m_Results);
        Assert.True(m_Service.IsReady(DesktopAdvertService.RewardedPlacement));
    }

    /// <summary>
    /// The mode name is matched without regard to case. An unknown name, a wrong type or broken
    /// JSON falls back to Normal with a warning that names the file, and the file is left as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("{ \"mode\": \"never-ready\" }", AdvertMode.NeverReady, false)]
    [InlineData("{ \"mode\": \"ALWAYS-FAILED\" }", AdvertMode.AlwaysFailed, false)]
    [InlineData("{ \"mode\": \"sometimes\" }", AdvertMode.Normal, true)]
    [InlineData("{ \"mode\": 3 }", AdvertMode.Normal, true)]
    [InlineData("not json", AdvertMode.Normal, true)]
    public void The_data_folder_setting_chooses_the_mode(string file, AdvertMode expected, bool warned)
    {
        File.WriteAllText(Path.Combine(m_Data.Path, AdvertSettings.FileName), file);
        var warnings = new List<string>();
        // The handler is attached before the second service is constructed, because the warning
        // comes from its constructor.
        m_Rig.Scene.Log.MessageReceived += (text, _, type) => { if (type == PebbleStorm.Engine.Logging.LogType.Warning) warnings.Add(text); };
        Assert.Equal(expected, new DesktopAdvertService(m_Rig.Scene, m_Data.Path).Mode);
        Assert.Equal(warned, warnings.Any(w => w.Contains(AdvertSettings.FileName)));
        Assert.Equal(file, File.ReadAllText(Path.Combine(m_Data.Path, AdvertSettings.FileName)));
    }

    [Fact]
    public void Without_a_setting_adverts_run_normally() => Assert.Equal(AdvertMode.Normal, m_Service.Mode);

    [Fact]
    public void Without_a_root_canvas_a_show_fails()
    {
        // The overlay needs a root canvas to live under. Without one the caller still gets an
        // answer, Failed, through the callback.
        m_Rig.Canvas.Destroy();
        m_Rig.Step();
        Show();
        m_Rig.Step();
        Assert.Equal(new[] { AdvertResult.Failed }, m_Results);
    }

    [Fact]
    public void An_overlay_taken_down_by_something_else_ends_as_skipped_and_frees_the_service()
    {
        Show();
        m_Rig.Step();
        // The overlay goes down with its canvas and nobody presses close. The service must notice
        // this by itself, or the caller would wait forever and Showing would block later adverts.
        m_Rig.Canvas.Destroy();
        m_Rig.Step(2);
        Assert.Equal(new[] { AdvertResult.Skipped }, m_Results);
        Assert.Null(m_Service.Showing);
    }
}

/// <summary>Notes every focus change it hears.</summary>
public sealed class FocusRecorder : PebbleStorm.Engine.SceneGraph.Component
{
    /// <summary>
    /// Can be replaced, so that a test can put in its own list and read it without keeping the
    /// component.
    /// </summary>
    public List<bool> Seen = new();
    protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
}
