/*
 * Loads a scene built from the repository's real content through Scene2DManager and checks what
 * its behaviour sets up: layers, combiner, collider, camera and the hero's animation. Each test
 * has its own resource bed, while the content set is built once and shared. Scenes are found by
 * path, and tests step a few frames after loading, or after unloading, before they look at the
 * outcome. The bed's log shows whether anything went wrong on the way.
 */
using System.Numerics;
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Physics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Scene2d;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.resources;

namespace PebbleStorm.Logic.Tests.scene2d;

/// <summary>The shipped scene "Demo/BrickParade" through <see cref="Scene2DManager"/>, set up by its behaviour.</summary>
public sealed class Scene2DLoadingTests : IDisposable
{
    /// <summary>
    /// Within this class the name hides System.IO.Path.
    /// </summary>
    const string Path = "Demo/BrickParade";

    // the content build draws all the art; once is enough for these tests
    static readonly Lazy<ContentSet> s_Content = new(() =>
    {
        var set = ContentBuild.Collect(RepoPaths.Content, typeof(ResourceManager).Assembly.Location);
        // A template that loads properly but carries no scene component. The manager puts "Scene/"
        // before its paths, so it is asked for as "Broken/NoScene".
        set.Add("Scene/Broken", "NoScene", ArchiveObjectKind.Template, """{"name":"NoScene","children":[{"name":"Part"}]}"""u8.ToArray());
        return set;
    });

    readonly ResourceTestBed m_Bed = new(s_Content.Value);

    public Scene2DLoadingTests() => AssetBundleManager.Instance.LoadAssetBundleManifest();

    public void Dispose() => m_Bed.Dispose();

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) m_Bed.Scene.Step(1f / 60f);
    }

    /// <summary>
    /// Compares by distance because sizes such as 7.2 come out of float sums and products and need
    /// not match exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual) => Near(new Vector3(expected, 0), new Vector3(actual, 0));

    /// <summary>
    /// Evaluated anew at every use, so a check at the end of a test covers the whole log up to
    /// then.
    /// </summary>
    IEnumerable<string> Problems => m_Bed.Log.Where(l => l.Type is LogType.Error or LogType.Warning or LogType.Exception).Select(l => l.Text);

    [Fact]
    public void Loading_sets_the_scene_up_on_its_layers_around_the_combiners_view_and_unloading_removes_it()
    {
        var scene = Scene2DManager.Instance.Load(Path);
        Frames(2);
        Assert.NotNull(scene);
        Assert.Same(scene, Scene2DManager.Instance.GetScene(Path));
        var root = scene!.Node;
        Assert.Null(root.Parent);
        Assert.Equal("BrickParade", root.Name);

        Assert.All(root.SelfAndDescendants(), n => Assert.Equal(LayerConst.SceneLayer, n.Layer));
        // The children come in drawing order, and each sorting order is one more than the child's
        // index.
        Assert.Equal(
            [("Backdrop", "Layer1", 1), ("Pebbles", "Layer2", 2), ("Heroes", "Layer3", 3), ("Camera", "Layer4", 4)],
            root.Children.Select(c => (c.Name, c.GetComponent<SortingGroup>()!.SortingLayerName, c.GetComponent<SortingGroup>()!.SortingOrder)));

        var behaviour = root.GetComponent<Scene2DBehaviour>()!;
        var combiner = behaviour.scene2DComnbiner!;
        // Six tiles in three columns make two rows; at 2.4 by 6.4 a tile the view is 7.2 by 12.8.
        // Collider and camera below sit at its centre, (3.6, 6.4).
        Assert.Equal((2, 3), (combiner.Row, combiner.Column));
        Near(new Vector2(7.2f, 12.8f), combiner.ViewSize);
        var collider = root.GetComponent<BoxCollider2D>()!;
        Assert.Same(collider, behaviour.scene2DCameraController!.boxCollider2D);
        Near(new Vector2(3.6f, 6.4f), collider.Offset);
        Near(new Vector2(7.2f, 12.8f), collider.Size);
        Assert.False(collider.IsTrigger);
        var camera = behaviour.sceneCamera!;
        Near(new Vector3(3.6f, 6.4f, 0), camera.Node.LocalPosition);
        Assert.NotNull(camera.Node.GetComponent<CameraResolutionFitter>());
        Assert.True(camera.Depth >= Camera.UIDepth); // the demo is shown over the menu
        Assert.True(camera.Sees(LayerConst.SceneLayer) && !camera.Sees(LayerConst.UILayer));

        // the hero hops on its own once the scene is entered
        var hero = root.Find("Heroes/Hero")!;
        Assert.Equal("Hop", hero.GetComponent<Animator2D>()!.CurrentAnimationName);
        var shown = new HashSet<string>();
        // 70 frames are about 1.17 seconds, enough for all twelve sprites to show. The set drops
        // repeats and order, so it does not matter where in the hop the sampling starts.
        for (int i = 0; i < 70; i++) { Frames(1); shown.Add(hero.GetComponent<SpriteRenderer>()!.Sprite!.Name); }
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "hop_" + i).ToHashSet(), shown);
        Assert.Empty(Problems);

        // Unloading exits the scene at once, which stops the hero's animation, but the nodes are
        // only destroyed in the next frame. That is why the hero can still be read on the next
        // line.
        Scene2DManager.Instance.Unload(Path);
        Assert.Null(hero.GetComponent<Animator2D>()!.CurrentAnimationName); // exited before it went
        Frames(1);
        Assert.True(root.IsDestroyed);
        Assert.Null(Scene2DManager.Instance.GetScene(Path));
        Scene2DManager.Instance.Unload(Path); // nothing left under the path: nothing happens
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_recalculated_view_moves_collider_and_camera_and_added_parts_join_their_layer_at_the_centre()
    {
        var root = Scene2DManager.Instance.Load(Path)!.Node;
        Frames(2);
        var behaviour = root.GetComponent<Scene2DBehaviour>()!;
        var combiner = behaviour.scene2DComnbiner!;

        // Each tile keeps its 2.4 by 6.4, so the view becomes 2 × 2.4 wide and 3 × 6.4 high.
        // Collider and camera follow within the write itself, as no frame is stepped before the
        // checks.
        combiner.ViewConstraintCount = 2; // six tiles in two columns: three rows
        Near(new Vector2(4.8f, 19.2f), combiner.ViewSize);
        Near(new Vector2(4.8f, 19.2f), root.GetComponent<BoxCollider2D>()!.Size);
        Near(new Vector3(2.4f, 9.6f, 0), behaviour.sceneCamera!.Node.LocalPosition);

        // Starts far from the view, so its later position can only come from AddLayer moving it to
        // the centre.
        var bird = new Node("Bird", m_Bed.Scene) { LocalPosition = new Vector3(50, 50, 0) };
        var wing = new Node("Wing", m_Bed.Scene);
        wing.SetParent(bird);
        var body = bird.AddComponent<SpriteRenderer>();
        var feather = wing.AddComponent<SpriteRenderer>();
        // Layers are counted from zero: index 2 is "Heroes", whose sorting layer is "Layer3" with
        // order 3. The child's renderer is given the same values as the bird's own.
        behaviour.AddLayer(bird, 2);
        Assert.Same(root.Find("Heroes"), bird.Parent);
        Near(new Vector3(2.4f, 9.6f, 0), bird.Position);
        Assert.All(new[] { body, feather }, r => Assert.Equal(("Layer3", 3), (r.SortingLayerName, r.SortingOrder)));

        // An index without a layer is answered with a warning, not an exception.
        behaviour.AddLayer(new Node("Lost", m_Bed.Scene), 9);
        Assert.Contains(m_Bed.Log, l => l.Type == LogType.Warning && l.Text.Contains("no drawing layer 9"));
    }

    [Fact]
    public void Templates_that_are_missing_or_carry_no_scene_load_nothing()
    {
        Assert.Null(Scene2DManager.Instance.Load("Demo/Nowhere"));
        Assert.Contains(m_Bed.Log, l => l.Type == LogType.Error && l.Text.Contains("Nowhere"));

        int roots = m_Bed.Scene.Roots.Count;
        Assert.Null(Scene2DManager.Instance.Load("Broken/NoScene"));
        Assert.Contains(m_Bed.Log, l => l.Type == LogType.Error && l.Text.Contains("Scene/Broken/NoScene"));
        // Destroyed nodes leave the scene only at a flush, so without it the rejected template's
        // root could still be counted.
        m_Bed.Scene.FlushDestroyed();
        Assert.Equal(roots, m_Bed.Scene.Roots.Count);
        Assert.Null(Scene2DManager.Instance.GetScene("Broken/NoScene"));
    }

    [Fact]
    public void Loading_a_path_again_keeps_the_earlier_scene_but_remembers_only_the_new_one()
    {
        var first = Scene2DManager.Instance.Load(Path)!;
        // The manager holds one scene for a path, and the second load replaces that entry without
        // destroying the first scene. Unload therefore reaches only the second, and the first
        // stays alive.
        var second = Scene2DManager.Instance.Load(Path)!;
        Assert.NotSame(first, second);
        Scene2DManager.Instance.Unload(Path);
        Frames(1);
        Assert.True(second.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
    }
}
