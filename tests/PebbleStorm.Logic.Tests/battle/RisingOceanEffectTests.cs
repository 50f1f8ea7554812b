/*
 * Checks the movement and opacity of RisingOceanEffect on nodes in a FlightScene. One test lets
 * four layers draw their random values and follows the first through its rise and restart; the
 * other runs the effect on a node without an Image.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;

namespace PebbleStorm.Logic.Tests.Battle;

public class RisingOceanEffectTests
{
    [Fact]
    public void Each_layer_draws_its_times_below_the_template_values_and_rises_fades_and_starts_again()
    {
        var s = new FlightScene();
        var layers = Enumerable.Range(0, 4).Select(i =>
        {
            var node = s.Icon("Wave" + i, new Vector3(0, -300, 0));
            // The layer starts fully transparent, so any opacity seen later comes from the effect.
            node.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
            return node.AddComponent<RisingOceanEffect>();
        }).ToList();
        s.Run(FlightScene.Step);

        foreach (var l in layers)
        {
            Assert.InRange(l.fadeInTime, 1.5f, 4);
            Assert.InRange(l.fadeOutTime, 1.5f, l.fadeInTime);
            Assert.InRange(l.moveDistance, 80, 200);
            Assert.InRange(l.moveTime, 3.5f, 7);
        }
        Assert.True(layers.Select(l => l.moveTime).Distinct().Count() > 1, "every layer drew the same time");

        var layer = layers[0];
        var image = layer.GetComponent<Image>()!;
        float top = float.MinValue, maxAlpha = 0, last = layer.Node.LocalPosition.Y;
        bool startedAgain = false;
        // Two move times are long enough to contain a full rise and the jump back down.
        for (float t = 0; t < 2 * layer.moveTime; t += FlightScene.Step)
        {
            s.Run(FlightScene.Step);
            float y = layer.Node.LocalPosition.Y;
            top = MathF.Max(top, y);
            // A rising layer does not sink, so a fall of more than 10 units in one step is the
            // restart.
            if (y < last - 10) startedAgain = true;
            last = y;
            maxAlpha = MathF.Max(maxAlpha, image.Color.A);
        }
        // Sampling once a step can miss the exact top, hence the tolerance of 3; a distance of 80
        // gives a top near -220.
        Assert.Equal(-300 + layer.moveDistance, top, 3f);
        Assert.True(maxAlpha > 0.3f, $"the layer never showed (opacity {maxAlpha})");
        Assert.True(startedAgain, "the layer did not start again from below");
    }

    [Fact]
    public void A_layer_without_an_image_says_so_and_does_nothing()
    {
        var s = new FlightScene();
        var node = new PebbleStorm.Engine.SceneGraph.Node("Bare", s.Scene);
        node.AddComponent<RisingOceanEffect>();
        var warnings = new List<string>();
        // The handler is attached before the scene first runs, so it catches a warning given as
        // the component starts.
        s.Scene.Log.MessageReceived += (text, _, _) => warnings.Add(text);
        s.Run(1);
        Assert.Contains(warnings, w => w.Contains("no image"));
        Assert.Equal(Vector3.Zero, node.LocalPosition);
    }
}
