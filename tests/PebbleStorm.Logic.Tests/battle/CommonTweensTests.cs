/*
 * Checks the icon flight and the two path tweens of CommonTweens by running them on a FlightScene
 * and reading the icon's position, scale and alpha at chosen moments. The flight is tested from
 * start to finish. The bare curves are judged by shape: Bow measures how far a path rises above
 * its straight chord, and Midway samples the point half-way, so that flights to the left and right
 * can be compared.
 */
using System.Numerics;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;

namespace PebbleStorm.Logic.Tests.Battle;

public class CommonTweensTests
{
    [Theory]
    [InlineData(CommonTweens.TweenPathType.BZR)]
    [InlineData(CommonTweens.TweenPathType.Parabola)]
    public void A_flight_appears_pops_travels_and_fades_out_on_its_target_in_1_61_s(CommonTweens.TweenPathType type)
    {
        var s = new FlightScene();
        var icon = s.Icon("Icon", new Vector3(100, -200, 0));
        icon.LocalScale = new Vector3(0.5f);
        var target = new Vector3(-250, 560, 0);
        var flight = CommonTweens.DoIconFly(icon, 1.2f, target, type);
        var group = icon.GetComponent<CanvasGroup>()!;
        // The icon is hidden as soon as the flight is created, before any time has run.
        Assert.Equal(0, group.Alpha);
        // The 1.2 passed in is not the whole duration: the complete sequence takes 0.41 s more.
        Assert.Equal(1.61f, flight.Duration, 1e-4f);

        s.Run(0.1f);
        Assert.Equal(1, group.Alpha);
        Assert.True(icon.LocalScale.X > 0.5f);
        // 1.7 s have now run, just past the 1.61 s of the flight. The scale ends at 0.6, not at
        // the 0.5 it started from.
        s.Run(1.6f);

        Assert.False(flight.IsActive);
        Assert.True(Vector3.Distance(target, icon.LocalPosition) < 1e-3f);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(0.6f, icon.LocalScale.X, 1e-4f);
    }

    /// <summary>The point of the path half-way through, relative to the start and the travel.</summary>
    static Vector3 Midway(FlightScene s, Vector3 from, Vector3 to, bool parabola)
    {
        var icon = s.Icon("Icon", from);
        var tween = parabola ? CommonTweens.DoCurve2(icon, to, 1) : CommonTweens.DoCurve(icon, to, 1);
        // With linear easing, 0.5 s of a 1 s tween is exactly half of the path.
        tween.SetEase(PebbleStorm.Engine.Tweening.Ease.Linear);
        s.Run(0.5f);
        return icon.LocalPosition;
    }

    /// <summary>How far the point lies from the chord through the origin along <paramref name="d"/>: positive above it on screen.</summary>
    static float AboveChord(Vector3 p, Vector3 d)
    {
        // The chord turned by 90 degrees. For (400, 300) this gives (-0.6, 0.8); for (-400, 300)
        // it gives (-0.6, -0.8), which the next line flips to (0.6, 0.8), so up counts as positive
        // either way. The chord must not have zero length.
        var normal = Vector3.Normalize(new Vector3(-d.Y, d.X, 0));
        if (normal.Y < 0) normal = -normal;
        return Vector3.Dot(p, normal);
    }

    /// <summary>The largest distance above the chord that the path reaches.</summary>
    static float Bow(FlightScene s, Vector3 to, bool parabola)
    {
        var icon = s.Icon("Icon", Vector3.Zero);
        if (parabola) CommonTweens.DoCurve2(icon, to, 1);
        else CommonTweens.DoCurve(icon, to, 1);
        // Starts below any real distance, so a path that stays under its chord gives a negative
        // bow, not 0.
        float bow = float.NegativeInfinity;
        for (int i = 0; i < 100; i++)
        {
            s.Run(FlightScene.Step);
            bow = MathF.Max(bow, AboveChord(icon.LocalPosition, to));
        }
        return bow;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Curves_to_the_left_and_to_the_right_bow_to_the_same_side_of_the_screen(bool parabola)
    {
        var s = new FlightScene();
        float right = Bow(s, new Vector3(400, 300, 0), parabola);
        float left = Bow(s, new Vector3(-400, 300, 0), parabola);

        Assert.True(right > 40, $"the curve to the right bows {right} above its chord");
        Assert.True(left > 40, $"the curve to the left bows {left} above its chord");
        // The two bows may differ by up to a fifth: a ratio from 0.8 to 1.2 passes.
        Assert.Equal(1, left / right, 0.2f);
    }

    [Fact]
    public void The_two_bend_curve_to_the_left_is_the_mirror_image_of_the_one_to_the_right()
    {
        var s = new FlightScene();
        var right = Midway(s, Vector3.Zero, new Vector3(400, 300, 0), false);
        var left = Midway(s, Vector3.Zero, new Vector3(-400, 300, 0), false);
        // Mirroring flips the sign of X and leaves Y as it is.
        Assert.Equal(right.X, -left.X, 0.01f);
        Assert.Equal(right.Y, left.Y, 0.01f);
    }
}
