/*
 * Measures what one simulated frame of a crowded canvas costs: the scene is stepped and its draw
 * list built, but nothing here puts it on a display. BuildScene fills a scene whose tweens, tasks
 * and timers are set to run without end, so the load lasts for the whole run. Run first takes it
 * through unmeasured warm-up frames, then times the two halves of each frame with separate
 * stopwatches and prints averages. Both stretches share the scene, the builder and the output
 * list, so the measured frames carry on from the state the warm-up left.
 */
using System.Diagnostics;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Bench;

/// <summary>
/// Frame costs of a busy screen: 500 sprites and 100 labels under one canvas, each with an endless tween.
/// Prints the update time (one scene step) and the draw-list time per frame, and the bytes the main thread
/// allocates per frame once the scene runs steadily.
/// dotnet run -c Release --project bench/PebbleStorm.Bench -- busy-scene
/// </summary>
public static class BusyScene
{
    const int Sprites = 500;
    const int Labels = 100;
    const int WarmupFrames = 300;
    const int MeasuredFrames = 2000;
    /// <summary>
    /// Simulated seconds per frame, fixed so that the game time played does not depend on the
    /// machine's speed: 2000 measured frames cover about 33 s.
    /// </summary>
    const float Step = 1f / 60f;

    public static int Run()
    {
        var scene = BuildScene();
        var builder = new DrawListBuilder();
        var output = new DrawList();
        var screen = scene.Screen;
        // Scales first, then translates: the world origin lands mid-screen, and the negative Y
        // factor turns the world's upward axis downward. With a height of 1280 and a scale of 1,
        // world Y 100 comes out at 640 - 100 = 540.
        var worldToScreen = Matrix4x4.CreateScale(screen.Scale, -screen.Scale, 1) *
                            Matrix4x4.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f, 0);

        for (int i = 0; i < WarmupFrames; i++)
        {
            scene.Step(Step);
            builder.Build(scene, worldToScreen, output);
        }

        var update = new Stopwatch();
        var draw = new Stopwatch();
        // Counts this thread alone, and is read after the stopwatches are made so that they stay
        // out of the figure.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            update.Start();
            scene.Step(Step);
            update.Stop();
            draw.Start();
            builder.Build(scene, worldToScreen, output);
            draw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // The task and timer counts are written out by hand and have to follow the Ticker loop in
        // BuildScene; the draw command count is that of the last frame built.
        Console.WriteLine($"scene: {Sprites} sprites, {Labels} labels, {Sprites + Labels} running tweens, 10 tasks, 10 repeating timers, {output.Count} draw commands a frame");
        Console.WriteLine($"update:    {update.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames,8:0.0} µs per frame");
        Console.WriteLine($"draw list: {draw.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames,8:0.0} µs per frame");
        Console.WriteLine($"allocated: {(double)allocated / MeasuredFrames,8:0.0} bytes per frame (steady state, {MeasuredFrames} frames)");
        return 0;
    }

    /// <summary>
    /// The fixed seed lets positions, colours and durations repeat from run to run. They come from
    /// one random sequence, so adding or reordering a draw shifts the later ones.
    /// </summary>
    static Scene BuildScene()
    {
        var scene = new Scene(new PlatformFolders(Path.Combine(Path.GetTempPath(), "pebblestorm-bench"), AppContext.BaseDirectory), seed: 7);
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var texture = new Texture("Bench", 16, 16, Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray());
        var sprite = new Sprite("Brick", texture, new PixelRect(0, 0, 16, 16));
        var random = scene.Random;

        for (int i = 0; i < Sprites; i++)
        {
            var n = Child(canvas, "Sprite" + i, new Vector2(random.Range(-340f, 340f), random.Range(-620f, 620f)), new Vector2(40, 40));
            var image = n.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = new Color(random.Value, random.Value, random.Value);
            // Deals three motions out in turn: of 500 sprites, 167 move, 167 rotate and 166 scale.
            switch (i % 3)
            {
                case 0: n.LocalMoveYTo(n.LocalPosition.Y + 80, 1f + random.Value).SetLoops(-1, LoopType.Yoyo); break;
                // A full turn at even speed ends where it began, so restarting shows no jump; the
                // other two motions play back and forth instead.
                case 1: n.RotateZTo(360, 2f + random.Value).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear); break;
                default: n.ScaleTo(1.5f, 0.5f + random.Value).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        for (int i = 0; i < Labels; i++)
        {
            var n = Child(canvas, "Label" + i, new Vector2(random.Range(-300f, 300f), random.Range(-600f, 600f)), new Vector2(200, 40));
            var label = n.AddComponent<Label>();
            label.Text = "Score " + (i * 37);
            label.FontSize = 24;
            label.FadeTo(0.2f, 1f + random.Value).SetLoops(-1, LoopType.Yoyo);
        }
        // the other per-frame services: an event system, multi-frame tasks and repeating timers
        new Node("EventSystem", scene).AddComponent<EventSystem>();
        // Intervals run from 0.05 s to 0.5 s, about 3 to 30 steps, which spreads the callbacks
        // over different frames.
        for (int i = 0; i < 10; i++)
        {
            var ticker = new Node("Ticker" + i, scene).AddComponent<Ticker>();
            scene.Timers.Repeat(0.05f * (i + 1), -1, ticker.Tick);
        }
        return scene;
    }

    /// <summary>A component with an endless task and a timer callback, as the game's panels have.</summary>
    sealed class Ticker : Component
    {
        public int Ticks;
        public int Frames;

        protected override void Start() => StartCoroutine(Run());

        System.Collections.IEnumerator Run()
        {
            // The yield hands control back on each pass; without it this loop would never return.
            while (true)
            {
                Frames++;
                yield return null;
            }
        }

        public void Tick() => Ticks++;
    }

    static Node Child(Node parent, string name, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent.Scene);
        n.SetParent(parent);
        var rect = n.EnsureRect();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return n;
    }
}
