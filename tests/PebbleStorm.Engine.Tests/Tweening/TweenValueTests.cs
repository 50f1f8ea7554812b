/*
 * Checks the numbers that tweens write to nodes and components: a test builds a small scene,
 * starts a tween, runs scene time forward and compares what it reads back. The theory takes a
 * tween and a reading function from `Make`, sets the linear ease and only then runs the scene, so
 * an expected value is plain interpolation between start and end. The facts cover the default
 * ease, exact landing, nodes with a rect, the moment the start value is taken, and zero duration.
 * Every test makes its own scene, so no state passes between cases.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>Each tween kind, linear over one second, read at given times.</summary>
public class TweenValueTests
{
    /// <summary>Builds the tween on a fresh node and returns the value the case reads.</summary>
    static (Tween Tween, Func<float> Read) Make(string kind, TweenTestScene s)
    {
        // Several cases pack two values into one float, the second times 100, so one number also
        // shows whether a neighbouring axis or colour channel moved as expected.
        var n = s.Node();
        switch (kind)
        {
            case "LocalMoveTo":
                // Starting away from zero shows that the start counts: at 0.25 X is 2 + 8/4 = 4
                // and Y is 1, read as 104.
                n.LocalPosition = new Vector3(2, 0, 0);
                return (n.LocalMoveTo(new Vector3(10, 4, 0), 1), () => n.LocalPosition.X + 100 * n.LocalPosition.Y);
            case "LocalMoveXTo+YTo":
            {
                // Only the X tween is returned, so the Y tween must get its ease here. It lasts
                // half as long: at 0.75 Y already rests at -4 while X has reached 6, read as -394.
                var t = n.LocalMoveXTo(8, 1).SetEase(Ease.Linear);
                n.LocalMoveYTo(-4, 0.5f).SetEase(Ease.Linear);
                return (t, () => n.LocalPosition.X + 100 * n.LocalPosition.Y);
            }
            case "LocalMoveZTo":
                return (n.LocalMoveZTo(-8, 1), () => n.LocalPosition.Z);
            case "MoveTo":
            {
                // world moves under a parent that is moved and scaled: the local change is half the world one
                var parent = s.Node("parent");
                // World X 108 is local (108 - 100) / 2 = 4 under this parent, so halfway reads 2.
                parent.LocalPosition = new Vector3(100, 0, 0);
                parent.LocalScale = new Vector3(2, 2, 1);
                n.SetParent(parent);
                return (n.MoveTo(new Vector3(108, 0, 0), 1), () => n.LocalPosition.X);
            }
            case "MoveYTo":
            {
                var parent = s.Node("parent");
                parent.LocalPosition = new Vector3(0, 50, 0);
                n.SetParent(parent);
                // The parent's offset puts the node at world Y 50, so a quarter of the way to 58
                // is 52.
                return (n.MoveYTo(58, 1), () => n.Position.Y);
            }
            case "ScaleTo":
                // Z is read along with X because the single number scales both: halfway from 1 to
                // 3 gives 2 + 200.
                return (n.ScaleTo(3, 1), () => n.LocalScale.X + 100 * n.LocalScale.Z);
            case "ScaleXTo":
                return (n.ScaleXTo(0, 1), () => n.LocalScale.X + 100 * n.LocalScale.Y);
            case "RotateZTo":
                return (n.RotateZTo(90, 1), () => n.LocalEulerZ);
            case "LocalRotateTo":
                return (n.LocalRotateTo(new Vector3(0, 0, -80), 1), () => n.LocalEulerZ);
            case "Graphic.FadeTo":
            {
                var image = n.AddComponent<Image>();
                // Green is 0.5 so that a fade touching more than alpha would show: at 0.75 the
                // reading is 0.25 + 50.
                image.Color = new Color(1, 0.5f, 0, 1);
                return (image.FadeTo(0, 1), () => image.Color.A + 100 * image.Color.G);
            }
            case "Label.ColorTo":
            {
                var label = n.AddComponent<Label>();
                // Black starts with alpha 1, so at 0.25 red has risen to 0.25 and alpha has fallen
                // to 0.75.
                label.Color = Color.Black;
                return (label.ColorTo(new Color(1, 0, 0, 0), 1), () => label.Color.R + 100 * label.Color.A);
            }
            case "CanvasGroup.FadeTo":
            {
                var group = n.AddComponent<CanvasGroup>();
                return (group.FadeTo(0.5f, 1), () => group.Alpha);
            }
            case "Slider.ValueTo":
            {
                var slider = n.AddComponent<Slider>();
                slider.MaxValue = 100;
                return (slider.ValueTo(40, 1), () => slider.Value);
            }
            case "To":
            {
                // Getter, setter and reader capture this one local, so the reader sees what the
                // tween last wrote.
                float value = 10;
                return (s.Scene.Tweens.To(() => value, v => value = v, 20, 1), () => value);
            }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("LocalMoveTo", 0, 2)]
    [InlineData("LocalMoveTo", 0.25, 4 + 100)]
    [InlineData("LocalMoveTo", 0.5, 6 + 200)]
    [InlineData("LocalMoveTo", 1, 10 + 400)]
    [InlineData("LocalMoveTo", 3, 10 + 400)]
    [InlineData("LocalMoveXTo+YTo", 0.25, 2 - 200)]
    [InlineData("LocalMoveXTo+YTo", 0.75, 6 - 400)]
    [InlineData("LocalMoveZTo", 0.5, -4)]
    [InlineData("MoveTo", 0.5, 2)]
    [InlineData("MoveTo", 1, 4)]
    [InlineData("MoveYTo", 0.25, 52)]
    [InlineData("ScaleTo", 0.5, 2 + 200)]
    [InlineData("ScaleXTo", 0.75, 0.25 + 100)]
    [InlineData("RotateZTo", 0.5, 45)]
    [InlineData("RotateZTo", 1, 90)]
    [InlineData("LocalRotateTo", 0.25, -20)]
    [InlineData("Graphic.FadeTo", 0.75, 0.25 + 50)]
    [InlineData("Label.ColorTo", 0.25, 0.25 + 75)]
    [InlineData("CanvasGroup.FadeTo", 0.5, 0.75)]
    [InlineData("Slider.ValueTo", 0.5, 20)]
    [InlineData("To", 0.125, 11.25)]
    [InlineData("To", 1, 20)]
    public void Linear_values_at_given_times(string kind, double time, double expected)
    {
        var s = new TweenTestScene();
        var (tween, read) = Make(kind, s);
        tween.SetEase(Ease.Linear);
        s.Run((float)time);
        Assert.Equal(expected, read(), 3);
    }

    [Fact]
    public void Without_an_ease_a_tween_uses_the_default_OutQuad()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        var t = n.LocalMoveXTo(100, 1);
        Assert.Equal(Ease.OutQuad, t.Ease);
        s.Run(0.5f);
        // OutQuad at half time is 1 - (1 - 0.5)² = 0.75 of the way, where linear would give 50.
        Assert.Equal(75, n.LocalPosition.X, 3);
    }

    [Fact]
    public void A_finished_tween_lands_exactly_on_its_end_value()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalPosition = new Vector3(0.1f, 0.7f, 0);
        var end = new Vector3(0.3f, -12.9f, 3.3f);
        n.LocalMoveTo(end, 0.3f).SetEase(Ease.OutElastic);
        s.Run(1);
        // Compared without a tolerance: these floats and an elastic curve would expose an end that
        // is computed from start plus difference and off by rounding.
        Assert.Equal(end, n.LocalPosition);
    }

    [Fact]
    public void A_rect_node_moves_through_its_anchored_position()
    {
        var s = new TweenTestScene();
        var parent = s.Node("canvas");
        parent.EnsureRect().SizeDelta = new Vector2(720, 1280);
        var n = s.Node();
        n.SetParent(parent);
        var rect = n.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1); // top-left corner of the canvas
        rect.AnchoredPosition = Vector2.Zero;
        // The canvas is 1280 high, so its top edge is local Y 640 and the target lies 100 below
        // it. Halfway is 50 below the anchor, which the rect must show as -50 with X unchanged.
        n.LocalMoveYTo(640 - 100, 1).SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(new Vector2(0, -50), rect.AnchoredPosition);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_first_runs_not_when_it_is_made()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        n.LocalMoveXTo(10, 1).SetEase(Ease.Linear);
        n.LocalPosition = new Vector3(6, 0, 0); // after making, before the first frame
        s.Run(0.5f);
        // Halfway from 6 to 10 is 8; a start taken at creation would give 5.
        Assert.Equal(8, n.LocalPosition.X, 4);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_at_its_first_frame_and_completes()
    {
        var s = new TweenTestScene();
        var n = s.Node();
        int completed = 0;
        // Even with a loop count of -1, a tween without length must complete once and leave the
        // active list.
        n.ScaleTo(4, 0).SetLoops(-1).OnComplete(() => completed++);
        Assert.Equal(Vector3.One, n.LocalScale);
        s.Scene.Step(0);
        Assert.Equal(new Vector3(4), n.LocalScale);
        Assert.Equal(1, completed);
        Assert.Equal(0, s.Scene.Tweens.ActiveCount);
    }
}
