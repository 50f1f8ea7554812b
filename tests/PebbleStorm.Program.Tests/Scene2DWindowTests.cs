using System.Drawing;
using PebbleStorm.Desktop;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage;
using PebbleStorm.TestKit;

namespace PebbleStorm.Program.Tests;

/// <summary>
/// The developer build's --scene2d in a real window: the game runs in this process (so that it can be a
/// developer build for the test's length), draws the brick-parade scene over the main menu, and its hero hops.
/// Being a developer build is the whole process's state, so the test runs alone.
/// </summary>
[Collection(DeveloperBuildCollection.Name)]
public sealed class Scene2DWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    readonly TempFolder m_Dir = new();

    public Scene2DWindowTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => m_Dir.Dispose();

    [SkippableFact]
    public void The_scene_draws_over_the_menu_and_only_the_hopping_hero_changes_between_two_screenshots()
    {
        Skip.If(m_Display.Display == null, m_Display.SkipReason);
        m_Display.UseInThisProcess();
        // frames 100 and 108 are 0.128 s apart at this step: the hop is a frame and a half further (12 a second)
        File.WriteAllText(m_Dir.File("script.txt"),
            "100 screenshot " + m_Dir.File("a.png") + "\n108 screenshot " + m_Dir.File("b.png") + "\n");
        var options = new HostOptions
        {
            DataDir = m_Dir.File("data"), Seed = 3, FixedDt = 0.016f, Frames = 110, Lang = "English",
            ScriptPath = m_Dir.File("script.txt"), Scene2D = "Demo/BrickParade",
        };

        bool wasDeveloperBuild = Config.DevVersion;
        Config.DevVersion = true;
        Node? hero;
        try
        {
            var host = new GameHost(options, scene => DesktopWindow.Open(new DesktopWindowOptions { TargetFps = 0 }, scene));
            host.Start(FirstScene.Build);
            while (host.RunFrame()) { }
            Assert.Null(host.FailureMessage);
            hero = host.Scene.Find("BrickParade/Heroes/Hero");
        }
        finally { Config.DevVersion = wasDeveloperBuild; }
        Assert.NotNull(hero);

        var a = Screenshot.Load(m_Dir.File("a.png"));
        var b = Screenshot.Load(m_Dir.File("b.png"));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));

        // the scene's camera shows 12.8 units on the window's height, centred on the view's middle (3.6, 6.4);
        // the hero stands at (3.6, 2.6), 2 × 2.6 units scaled by 1.6, on its bottom edge
        float ppu = a.Height / 12.8f;
        float ScreenX(float x) => (x - 3.6f) * ppu + a.Width / 2f;
        float ScreenY(float y) => a.Height / 2f - (y - 6.4f) * ppu;
        var heroBox = new RectangleF(ScreenX(3.6f - 1.6f), ScreenY(2.6f + 4.16f), 3.2f * ppu, 4.16f * ppu);
        heroBox.Inflate(2, 2);
        // the developer build's frame counter stays over the scene, in the top-left corner (its figure may change)
        float canvasScale = a.Height / 1280f;
        var counterBox = new RectangleF(0, 0, 330 * canvasScale, 80 * canvasScale);

        int changed = 0, outside = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (counterBox.Contains(x, y) || Distance(a.GetPixel(x, y), b.GetPixel(x, y)) <= 24) continue;
                changed++;
                if (!heroBox.Contains(x, y)) outside++;
            }
        Assert.True(changed > 500, $"only {changed} pixels changed between the two screenshots");
        Assert.Equal(0, outside);

        foreach (var shot in new[] { a, b })
        {
            int red = 0;
            for (int y = 0; y < (int)counterBox.Bottom; y++)
                for (int x = 0; x < (int)counterBox.Right; x++)
                    if (shot.GetPixel(x, y) is { Red: > 180, Green: < 80, Blue: < 80 }) red++;
            Assert.True(red > 20, $"the frame counter is not drawn over the scene ({red} red pixels)");
            // the sky of the scene covers the menu's title; the lawn lies below the hero
            var sky = shot.GetPixel(shot.Width / 2, (int)ScreenY(12.3f));
            Assert.True(sky.Blue > 200 && sky.Red < 170, $"the sky is {sky}");
            var lawn = shot.GetPixel((int)ScreenX(3.6f), (int)ScreenY(0.5f));
            Assert.True(lawn.Green > 120 && lawn.Red < 120 && lawn.Blue < 120, $"the lawn is {lawn}");
        }
    }

    static int Distance(ScreenPixel p, ScreenPixel q) =>
        Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
}
