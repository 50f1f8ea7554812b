/*
 * Tests how a button turns pointer input into clicks and how it looks while pressed or unusable.
 * `MakeButton` builds a rig with one button at the canvas centre and a list that grows by one
 * entry per click, and the tests then feed input and step frames before reading that list. The
 * tint and scale checks read the image and node that the button changes.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class ButtonTests
{
    static (UiRig rig, Button button, List<string> clicks) MakeButton()
    {
        var rig = new UiRig();
        var node = rig.Box("Button", null, 0, 0, 200, 80);
        var button = node.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (rig, button, clicks);
    }

    [Fact]
    public void A_click_raises_OnClick_once()
    {
        var (rig, _, clicks) = MakeButton();
        rig.Click(0, 0);
        rig.Step(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void Several_clicks_fed_between_two_frames_each_click_once_on_the_frames_that_follow()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        // The boxes span -250..-50 and 50..250, so they don't overlap. Each listener captures its
        // own `name`, which lets the shared list record the order of clicks across both buttons.
        foreach (var (name, x) in new[] { ("left", -150f), ("right", 150f) })
            rig.Box(name, null, x, 0, 200, 80).AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        // Press and release pairs are queued without a frame between them. The first frame must
        // deliver just the first click, and the later ones must follow in the order they were fed
        // instead of merging into one.
        foreach (var x in new[] { -150f, -150f, 150f, -150f })
        {
            rig.Scene.Input.SetPointer(rig.ToScreen(x, 0), true);
            rig.Scene.Input.SetPointer(rig.ToScreen(x, 0), false);
        }
        rig.Step();
        Assert.Equal(new[] { "left" }, clicks);
        rig.Step(5);
        Assert.Equal(new[] { "left", "left", "right", "left" }, clicks);
    }

    [Fact]
    public void While_held_the_button_is_tinted_and_smaller_and_comes_back_on_release()
    {
        var (rig, button, _) = MakeButton();
        var image = button.Node.GetComponent<Image>()!;
        rig.Down(0, 0);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.TintColor);
        Assert.Equal(new Vector3(0.95f, 0.95f, 1f * 0.95f), button.Node.LocalScale);
        // The pressed look goes through `TintColor`, so a colour set on the image survives press
        // and release.
        Assert.Equal(Color.White, image.Color); // the look never touches the graphic's own colour

        rig.Up(0, 0);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.TintColor);
        Assert.Equal(1f, button.Node.LocalScale.X, 5);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group not interactable")]
    [InlineData("component disabled")]
    public void A_button_that_cannot_be_used_does_not_click(string how)
    {
        var (rig, button, clicks) = MakeButton();
        switch (how)
        {
            case "button off": button.Interactable = false; break;
            // The group sits on the canvas, above the button, so this case shows the flag reaching
            // down the hierarchy.
            case "group not interactable": rig.Canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case "component disabled": button.Enabled = false; break;
        }
        rig.Step();
        rig.Click(0, 0);
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        // The disabled tint is checked just for the two cases where the button component itself
        // stays enabled.
        if (how != "component disabled")
            Assert.Equal(button.DisabledColor, button.Node.GetComponent<Image>()!.TintColor);
    }

    [Fact]
    public void Switching_a_held_button_off_releases_it_and_its_scale()
    {
        var (rig, button, clicks) = MakeButton();
        rig.Down(0, 0);
        // Switched off between press and release: the press must be dropped, so the release gives
        // no click and the scale returns to 1. Switching it on again must leave no trace of the
        // old press.
        button.Interactable = false;
        rig.Up(0, 0);
        Assert.Empty(clicks);
        Assert.Equal(1f, button.Node.LocalScale.X, 5);
        button.Interactable = true;
        rig.Click(0, 0);
        Assert.Single(clicks);
    }
}
