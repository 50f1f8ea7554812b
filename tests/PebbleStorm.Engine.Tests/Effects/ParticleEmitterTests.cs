/*
 * Steps a scene holding one ParticleEmitter and checks the result through AliveCount and the quads
 * that DrawListBuilder produces. Make builds the seeded scene and starts the emitter by activating
 * its node, and Steps advances it by sixtieths of a second. Centres turns the drawn quads back
 * into canvas positions by undoing s_WorldToScreen, so tests can reason with the origin at the
 * canvas centre and y pointing up.
 */
using System.Numerics;
using PebbleStorm.Engine.Effects;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using Color = PebbleStorm.Engine.Graphics.Color;

namespace PebbleStorm.Engine.Tests.Effects;

public class ParticleEmitterTests
{
    // the reference canvas at scale 1: screen x = x + 360, screen y = 640 - y
    static readonly Matrix4x4 s_WorldToScreen = new(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 360, 640, 0, 1);
    const float Frame = 1f / 60;

    static (Scene Scene, ParticleEmitter Emitter) Make(int seed, Action<ParticleEmitter> setup)
    {
        var scene = TestScene.Create(seed: seed);
        var canvasNode = new Node("Canvas", scene);
        canvasNode.AddComponent<Canvas>();
        canvasNode.Rect!.SizeDelta = new Vector2(720, 1280);
        var node = new Node("Effect", scene);
        node.SetParent(canvasNode);
        // The node stays inactive during setup because activation starts the play; otherwise the
        // emitter would start before the test's values were in place.
        node.SetActive(false);
        var emitter = node.AddComponent<ParticleEmitter>();
        setup(emitter);
        node.SetActive(true);
        return (scene, emitter);
    }

    static Vector2[] Centres(Scene scene)
    {
        var list = new DrawList();
        new DrawListBuilder().Build(scene, s_WorldToScreen, list);
        // P0 and P2 are opposite corners, so their midpoint is the particle's centre: a midpoint
        // of (460, 540) on screen becomes (100, 100) on the canvas.
        return list.Commands.ToArray()
            .Select(c => new Vector2((c.P0.X + c.P2.X) / 2 - 360, 640 - (c.P0.Y + c.P2.Y) / 2))
            .ToArray();
    }

    static void Steps(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Fact]
    public void Same_seed_gives_the_same_burst_and_another_seed_a_different_one()
    {
        void Setup(ParticleEmitter e) { e.Count = 12; e.SpeedMin = 50; e.SpeedMax = 300; }
        var (a, _) = Make(7, Setup);
        var (b, _) = Make(7, Setup);
        var (c, _) = Make(8, Setup);
        Steps(a, 10); Steps(b, 10); Steps(c, 10);

        var pa = Centres(a);
        Assert.Equal(12, pa.Length);
        Assert.Equal(pa, Centres(b));
        Assert.NotEqual(pa, Centres(c));
    }

    [Fact]
    public void A_play_takes_one_draw_from_the_scene_random_service_whatever_the_count()
    {
        var (scene, emitter) = Make(3, e => e.Count = 40);
        var reference = new RandomService(3);
        // The reference makes the one draw the emitter is expected to make. The next values agree
        // only if the scene's generator has advanced equally far, whatever Count is.
        reference.Range(1, int.MaxValue);
        Assert.Equal(reference.Value, scene.Random.Value);
        Assert.Equal(0, emitter.AliveCount); // the burst comes with the first frame
    }

    [Fact]
    public void The_burst_waits_for_its_delay_and_every_particle_dies_by_its_longest_life()
    {
        var (scene, emitter) = Make(1, e => { e.Count = 8; e.Delay = 0.25f; e.LifetimeMin = 0.3f; e.LifetimeMax = 0.5f; });
        Steps(scene, 14); // 0.233 s
        Assert.Equal(0, emitter.AliveCount);
        Assert.True(emitter.IsPlaying);
        // Frame 16 is at 0.267 s, just past the delay and well before the shortest life of 0.3 s
        // ends, so all eight must be alive.
        Steps(scene, 2);
        Assert.Equal(8, emitter.AliveCount);
        // 47 frames make 0.783 s, beyond the 0.75 s at which the longest-lived particle is gone.
        Steps(scene, 31); // past 0.25 + 0.5 s
        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsPlaying);
        Assert.Empty(Centres(scene));
    }

    [Fact]
    public void Particles_fly_within_their_cone_and_gravity_bends_them_down()
    {
        void Setup(ParticleEmitter e)
        {
            e.Count = 20; e.Direction = 0; e.Spread = 60; e.SpeedMin = e.SpeedMax = 200;
            e.LifetimeMin = e.LifetimeMax = 5;
        }
        var (straight, _) = Make(5, Setup);
        // Using the same seed gives both emitters the same launch directions, so the two lists can
        // be compared pair by pair; gravity is the only difference.
        var (falling, _) = Make(5, e => { Setup(e); e.Gravity = 800; });
        Steps(straight, 30);
        Steps(falling, 30);
        var angles = Centres(straight).Select(p => MathF.Atan2(p.Y, p.X) * 180 / MathF.PI).ToArray();
        Assert.Equal(20, angles.Length);
        // A spread of 60 around direction 0 reaches 30 degrees to each side; the extra 0.01
        // absorbs rounding.
        Assert.All(angles, a => Assert.InRange(a, -30.01f, 30.01f));
        Assert.True(angles.Max() - angles.Min() > 30, "the cone should be used, not a single line");
        Assert.All(Centres(straight).Zip(Centres(falling)), pair =>
        {
            Assert.Equal(pair.First.X, pair.Second.X, 2);
            // Over about half a second the fall is near 0.5 * 800 * 0.25 = 100 units; asking for
            // 80 leaves room for the burst's first frame and the stepping.
            Assert.True(pair.Second.Y < pair.First.Y - 80, $"{pair.Second} should lie well below {pair.First}");
        });
    }

    [Fact]
    public void Colour_and_scale_follow_the_life_and_the_graphic_tint_multiplies_in()
    {
        var (scene, emitter) = Make(2, e =>
        {
            e.Count = 1; e.SpeedMin = e.SpeedMax = 0; e.LifetimeMin = e.LifetimeMax = 1;
            e.SizeMin = e.SizeMax = 10; e.ScaleStart = 1; e.ScaleEnd = 3;
            e.StartColor = new Color(1, 1, 1, 1); e.EndColor = new Color(0, 0, 0, 0);
            e.Color = new Color(0.5f, 1, 1, 1);
        });
        Steps(scene, 1);   // emitted at age 0
        Steps(scene, 30);  // age 0.5
        var list = new DrawList();
        new DrawListBuilder().Build(scene, s_WorldToScreen, list);
        var quad = Assert.Single(list.Commands.ToArray());
        // Halfway through life the scale is 2, so a size of 10 draws 20 wide. White fading to
        // transparent black gives 0.5 in each channel, and the tint halves red again to 0.25.
        Assert.Equal(20f, quad.P2.X - quad.P0.X, 2);
        Assert.Equal(0.25f, quad.Color.R, 2);
        Assert.Equal(0.5f, quad.Color.G, 2);
        Assert.Equal(0.5f, quad.Color.A, 2);
        Assert.Same(emitter.Sprite, quad.Texture);
    }

    [Fact]
    public void Showing_the_node_again_restarts_and_hiding_it_clears()
    {
        // A life of 2 seconds far outlasts the few frames stepped, so the drop to 0 can only come
        // from hiding the node.
        var (scene, emitter) = Make(4, e => { e.Count = 5; e.LifetimeMin = e.LifetimeMax = 2; });
        Steps(scene, 3);
        Assert.Equal(5, emitter.AliveCount);
        emitter.Node.SetActive(false);
        Assert.Equal(0, emitter.AliveCount);
        emitter.Node.SetActive(true);
        Steps(scene, 1);
        Assert.Equal(5, emitter.AliveCount);
    }

    [Fact]
    public void A_rate_keeps_emitting_until_stopped()
    {
        // With Count 0 there is no burst, and a life of 10 seconds means nothing dies during the
        // test. One second at 30 per second gives about 30, with one either way for rounding; an
        // unchanged count after Stop means living particles are kept.
        var (scene, emitter) = Make(6, e => { e.Count = 0; e.Rate = 30; e.LifetimeMin = e.LifetimeMax = 10; });
        Steps(scene, 60);
        Assert.InRange(emitter.AliveCount, 29, 31);
        emitter.Stop();
        Steps(scene, 60);
        Assert.InRange(emitter.AliveCount, 29, 31);
    }

    [Fact]
    public void Real_time_emitters_play_on_while_the_game_clock_is_stopped()
    {
        var (scaled, a) = Make(9, e => { e.Count = 3; e.LifetimeMin = e.LifetimeMax = 0.2f; });
        var (real, b) = Make(9, e => { e.Count = 3; e.LifetimeMin = e.LifetimeMax = 0.2f; e.RealTime = true; });
        scaled.Time.TimeScale = 0;
        real.Time.TimeScale = 0;
        Steps(scaled, 30);
        Steps(real, 30);
        // The burst still appears at a time scale of 0, but its particles do not age, while 30
        // real frames (0.5 s) outlast the 0.2 s life in the other scene.
        Assert.Equal(3, a.AliveCount); // frozen in the air
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsPlaying);
    }
}
