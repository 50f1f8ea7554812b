/*
 * Checks how Animator2D plays atlas frames on a sprite renderer or an image, timed by the
 * real-time clock while the game's time scale is zero. The constructor builds a resource bed with
 * two small atlases and puts an animator with "Walk" on a hero node. A test starts an animation
 * and calls Run, which steps the scene and notes in m_Shown every sprite change it sees, with its
 * time. The assertions read that list, the callbacks, the animator's state and the bed's log. The
 * list keeps growing over several Run calls within a test unless the test clears it.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Scene2d;
using PebbleStorm.Logic.Tests.resources;

namespace PebbleStorm.Logic.Tests.scene2d;

public sealed class Animator2DTests : IDisposable
{
    /// <summary>
    /// Ten steps make one Span, so a frame that falls due between two steps is seen at most one
    /// step late.
    /// </summary>
    const float Step = 1f / 120f;
    const float Span = 1f / 12f;

    /// <summary>
    /// Field initializers run before the constructor body, so the bed and its archives stand before
    /// the manifest is loaded there.
    /// </summary>
    readonly ResourceTestBed m_Bed = new(Content());
    readonly SpriteRenderer m_Renderer;
    readonly Animator2D m_Animator;
    readonly List<(float Time, string Sprite)> m_Shown = new();

    public Animator2DTests()
    {
        AssetBundleManager.Instance.LoadAssetBundleManifest();
        var hero = new Node("Hero", m_Bed.Scene);
        // An animator whose node has neither a SpriteRenderer nor an Image logs an error and adds
        // no animation, so the renderer has to be there before AddAnimation.
        m_Renderer = hero.AddComponent<SpriteRenderer>();
        m_Animator = hero.AddComponent<Animator2D>();
        m_Animator.animatorName = "Hero";
        m_Animator.AddAnimation("Walk");
        // the game's time stands still: the animations follow the real-time clock
        m_Bed.Scene.Time.TimeScale = 0;
    }

    public void Dispose() => m_Bed.Dispose();

    /// <summary>"Animation/Hero" holds the atlases "Walk" (walk_0 … walk_5) and "March" (march_0 … march_11, listed out of order).</summary>
    static ContentSet Content()
    {
        var set = new ContentSet();
        AddAtlas(set, "Walk", Enumerable.Range(0, 6).Select(i => "walk_" + i));
        // The shuffled order matters: frames taken simply as the atlas lists them would fail the
        // test of the numeric order.
        AddAtlas(set, "March", new[] { 10, 2, 11, 0, 9, 1, 3, 8, 4, 7, 5, 6 }.Select(i => "march_" + i));
        return set;
    }

    static void AddAtlas(ContentSet set, string name, IEnumerable<string> sprites)
    {
        var names = sprites.ToList();
        // The atlas refers to its texture by name, so this has to match the name under which the
        // texture is added below.
        var atlas = new AtlasDocument { Name = name, Texture = name + "Texture" };
        // Sprite i covers the single pixel in column i, which is why the texture below is
        // names.Count pixels wide, one high and four bytes a pixel.
        for (int i = 0; i < names.Count; i++) atlas.Sprites.Add(new AtlasSpriteEntry(names[i], [i, 0, 1, 1]));
        set.Add("Animation/Hero", name, ArchiveObjectKind.Atlas, atlas.ToJsonBytes());
        set.Add("Animation/Hero", name + "Texture", ArchiveObjectKind.Texture, PebbleStorm.ContentBuilder.Art.PngWriter.Encode(names.Count, 1, new byte[names.Count * 4]));
    }

    /// <summary>Runs the clock for <paramref name="seconds"/>, noting each sprite the renderer takes and when.</summary>
    void Run(float seconds)
    {
        // Rounds because the float quotient may fall just under a whole number: 0.3 s has to give
        // 36 steps, where a plain cast could give 35.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            // Only a change made during the step is noted, so a sprite put up between two runs, as
            // Set does, or shown twice in a row adds no entry.
            var before = m_Renderer.Sprite;
            m_Bed.Scene.Step(Step);
            if (m_Renderer.Sprite != before && m_Renderer.Sprite != null)
                m_Shown.Add((m_Bed.Scene.Time.RealtimeSinceStartup, m_Renderer.Sprite.Name));
        }
    }

    string[] ShownNames => m_Shown.Select(s => s.Sprite).ToArray();

    static string[] Walk(params int[] frames) => frames.Select(f => "walk_" + f).ToArray();

    IEnumerable<string> Lines(LogType type) => m_Bed.Log.Where(l => l.Type == type).Select(l => l.Text);

    [Fact]
    public void Played_once_at_twelve_a_second_on_the_real_clock_the_frames_come_a_twelfth_apart_and_stop_after_the_last()
    {
        m_Animator.Play("Walk", false);
        Run(1.5f);

        Assert.Equal(Walk(0, 1, 2, 3, 4, 5), ShownNames);
        for (int i = 1; i < m_Shown.Count; i++)
        {
            float gap = m_Shown[i].Time - m_Shown[i - 1].Time;
            // A frame is due every ten steps, but float rounding can push it to the eleventh, so a
            // gap may be one Step too long and never noticeably short.
            Assert.InRange(gap, Span - 1e-4f, Span + Step + 1e-4f);
        }
        Assert.False(m_Animator.GetAnimation("Walk")!.IsPlaying);
        Assert.Equal(0f, m_Bed.Scene.Time.Time); // the scaled clock never moved
    }

    [Fact]
    public void Looping_shows_the_first_frame_after_the_last()
    {
        m_Animator.Play("Walk", true);
        Run(0.8f);
        // 0.8 s is 96 steps and a frame takes ten or eleven, so eight frames are certain and a
        // ninth is possible; Take(8) leaves that one out.
        Assert.Equal(Walk(0, 1, 2, 3, 4, 5, 0, 1), ShownNames.Take(8));
        Assert.True(m_Animator.GetAnimation("Walk")!.IsPlaying);
    }

    [Fact]
    public void Playing_the_current_animation_again_does_not_restart_it()
    {
        m_Animator.Play("Walk", true);
        Run(0.3f);
        // The first frame waits its span too: had walk_0 come on the first step, walk_3 would have
        // shown by step 34 of these 36.
        Assert.Equal(Walk(0, 1, 2), ShownNames);
        m_Animator.Play("Walk", false);
        Run(0.5f);
        Assert.Equal(Walk(0, 1, 2, 3, 4, 5, 0, 1), ShownNames.Take(8)); // still looping, on from where it was
    }

    [Theory]
    [InlineData(false, "walk_5")]
    [InlineData(true, "walk_0")]
    public void Continue_mode_over_the_whole_animation_calls_back_one_step_after_the_last_frame(bool finishReset, string finallyShown)
    {
        float calledAt = -1;
        int calls = 0;
        // The callback notes the clock itself, since the step that raises it need not change the
        // sprite and so may leave nothing in m_Shown.
        m_Animator.Play("Walk", false, finishReset, () => { calls++; calledAt = m_Bed.Scene.Time.RealtimeSinceStartup; });
        Run(1.2f);

        Assert.Equal(1, calls);
        Assert.Equal(Walk(0, 1, 2, 3, 4, 5), ShownNames.Take(6));
        float lastFrame = m_Shown[5].Time;
        Assert.InRange(calledAt - lastFrame, Span - 1e-4f, Span + Step + 1e-4f);
        Assert.Equal(finallyShown, m_Renderer.Sprite!.Name);
        // With finishReset the return to walk_0 is a seventh sprite change; without it walk_5
        // stays and nothing is added.
        Assert.Equal(finishReset ? 7 : 6, m_Shown.Count);
    }

    [Fact]
    public void Continuing_past_the_end_without_a_loop_stops_there_without_the_callback_and_with_a_loop_wraps()
    {
        bool called = false;
        // Ten steps are more than the six frames, so the animation ends before the count is used
        // up and the callback is not reached.
        m_Animator.ContinuePlay("Walk", 10, false, false, () => called = true);
        Run(1.5f);
        Assert.Equal(Walk(0, 1, 2, 3, 4, 5), ShownNames);
        Assert.False(called);
        Assert.False(m_Animator.GetAnimation("Walk")!.IsPlaying);

        m_Shown.Clear();
        m_Animator.ResetCurrent();
        // Eight steps with a loop run through all six frames and two more, then the callback
        // comes. The renderer still shows walk_5 from before, so walk_0 counts as a change.
        m_Animator.ContinuePlay("Walk", 8, true, false, () => called = true);
        Run(1.5f);
        Assert.Equal(Walk(0, 1, 2, 3, 4, 5, 0, 1), ShownNames);
        Assert.True(called);
    }

    [Fact]
    public void Continuing_the_current_animation_counts_its_steps_from_the_frame_it_reached()
    {
        m_Animator.Play("Walk", true);
        Run(0.3f);
        Assert.Equal(Walk(0, 1, 2), ShownNames);
        int calls = 0;
        // Takes over the running loop after walk_2: two further steps show walk_3 and walk_4, and
        // there it ends although the animation was started as a loop.
        m_Animator.ContinuePlay("Walk", 2, false, false, () => calls++);
        Run(0.5f);
        Assert.Equal(Walk(0, 1, 2, 3, 4), ShownNames);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Frame_events_run_each_time_their_frame_shows_and_set_shows_a_frame_without_them()
    {
        var seen = new List<string>();
        // Reads the name from the renderer, so the test also shows that the frame's sprite is
        // already in place when its event runs. The delegate is kept in a variable because
        // RemoveEvent needs the same one.
        Action onThree = () => seen.Add(m_Renderer.Sprite!.Name);
        m_Animator.AddEvent("Walk", 3, onThree);
        m_Animator.AddEvent("Walk", 6, () => seen.Add("past the end")); // ignored
        m_Animator.Play("Walk", true);
        Run(1.0f);
        // In 120 steps walk_3 comes as the fourth and the tenth frame, near steps 40 and 100; the
        // sixteenth would need at least 160.
        Assert.Equal(["walk_3", "walk_3"], seen);

        // Set works at once, without a scene step, and ends the running loop, so no animation is
        // current afterwards.
        m_Animator.Set("Walk", 3);
        Assert.Equal("walk_3", m_Renderer.Sprite!.Name);
        Assert.Null(m_Animator.CurrentAnimationName);
        Assert.Equal(2, seen.Count);

        m_Animator.RemoveEvent("Walk", 3, onThree);
        m_Animator.Play("Walk", false);
        Run(1.0f);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Names_that_were_not_set_up_are_logged_and_ignored()
    {
        m_Animator.Play("Walk", true);
        Run(0.2f);
        m_Animator.Play("Run", true);
        m_Animator.Set("Jump", 0);
        m_Animator.AddEvent("Fly", 0, () => { });
        Assert.Equal(["尝试播放没有设置的动画!!!Run", "尝试设置没有设置的动画!!!Jump", "尝试播放没有设置的动画!!!Fly"], Lines(LogType.Warning));
        // a failed play still stopped the one that ran
        Assert.Null(m_Animator.CurrentAnimationName);
    }

    [Fact]
    public void An_animator_that_cannot_show_frames_logs_its_error_and_adds_nothing()
    {
        var bare = new Node("Bare", m_Bed.Scene).AddComponent<Animator2D>();
        bare.animatorName = "Hero";
        bare.AddAnimation("Walk");
        Assert.Null(bare.GetAnimation("Walk"));
        Assert.Equal(["动画组件挂在了不支持2D的动画对象上!!!"], Lines(LogType.Error));
    }

    [Fact]
    public void Frames_are_the_atlas_sprites_in_the_numeric_order_of_their_names_and_show_on_an_image_too()
    {
        var node = new Node("Banner", m_Bed.Scene);
        var image = node.AddComponent<Image>();
        var animator = node.AddComponent<Animator2D>();
        animator.animatorName = "Hero";
        animator.AddAnimation("March");
        var march = animator.GetAnimation("March")!;
        // Sorted as text, march_10 would stand before march_2; the number at the end of the name
        // decides instead, and each frame's key equals its place.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "march_" + i), march.Frames.Select(f => f.GetSprite().Name));
        Assert.Equal(Enumerable.Range(0, 12), march.Frames.Select(f => f.GetKey()));
        Assert.Equal(12, march.totalFrame);

        animator.Set("March", 10);
        Assert.Equal("march_10", image.Sprite!.Name);
    }

    [Fact]
    public void An_animation_without_its_atlas_has_no_frames_and_stops_at_once()
    {
        m_Animator.AddAnimation("Swim");
        var swim = m_Animator.GetAnimation("Swim")!;
        Assert.Equal(0, swim.totalFrame);
        Assert.Contains(Lines(LogType.Error), l => l.Contains("Swim"));
        // Even a loop ends by itself when there are no frames to go round.
        m_Animator.Play("Swim", true);
        Run(0.3f);
        Assert.Empty(m_Shown);
        Assert.False(swim.IsPlaying);
    }

    /// <summary>
    /// Equal numbers fall back on the name, so a7, b7 and x007 all count as 7 and stand in that
    /// order. Names without a number come last, by name, and so does a number too long for a 64-bit
    /// integer.
    /// </summary>
    [Theory]
    [InlineData(new[] { "walk_10", "walk_2", "walk_1", "walk_0", "walk_9" }, new[] { "walk_0", "walk_1", "walk_2", "walk_9", "walk_10" })]
    [InlineData(new[] { "b7", "a7", "c", "a", "x007", "y6" }, new[] { "y6", "a7", "b7", "x007", "a", "c" })]
    [InlineData(new[] { "f99999999999999999999", "f5" }, new[] { "f5", "f99999999999999999999" })]
    public void Playing_order_is_by_the_number_that_ends_each_name(string[] names, string[] ordered)
    {
        var texture = new Texture("t", 1, 1, new byte[4]);
        var sprites = names.Select(n => new Sprite(n, texture, new PixelRect(0, 0, 1, 1)));
        Assert.Equal(ordered, AnimationFrames.InPlayingOrder(sprites).Select(s => s.Name));
    }
}
