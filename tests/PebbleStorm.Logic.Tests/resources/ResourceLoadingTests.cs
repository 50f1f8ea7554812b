/*
 * Exercises the loading chain from AssetBundleManager, which opens archives, through
 * ResourceManager, which counts references to bundles, up to AtlasHelper, ShaderLoader and
 * EffectLoader. The tests share one pattern: load from the sample archives of a ResourceTestBed,
 * then check the returned object, the archives left open and the error lines logged. Failures are
 * expected to come back as null plus a log line, not as exceptions. The managers are singletons,
 * so the bed must exist and its index must be read before a test starts.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.resources;

public sealed class ResourceLoadingTests : IDisposable
{
    readonly ResourceTestBed m_Bed = new(ResourceTestBed.Sample());

    /// <summary>
    /// Field initializers run before the constructor body, so the bed's scene and archives already
    /// exist when the index is read.
    /// </summary>
    public ResourceLoadingTests() => AssetBundleManager.Instance.LoadAssetBundleManifest();

    public void Dispose() => m_Bed.Dispose();

    /// <summary>
    /// These templates are compared with the logged text as a whole, so the spelling and
    /// punctuation must match the logging code exactly.
    /// </summary>
    const string ZeroLine = "[ResourceManager.Create]>>the resource count is zero!!! bundleName: {0}";
    const string MissLine = "[ResourceBundle.Load]>>cannnot find asset in bundles!!! bundleName:{0},resourceName:{1}";

    [Fact]
    public void The_index_lists_every_archive()
    {
        var abm = AssetBundleManager.Instance;
        Assert.True(abm.Contains("ui/panels/panels_ui.assetbundle"));
        Assert.True(abm.Contains("effects/ui_combo2/ui_combo2_effects.assetbundle"));
        // Contains expects the full archive name as listed in the index; the short path that Load
        // takes is not recognised.
        Assert.False(abm.Contains("UI/Panels"));
        Assert.Empty(m_Bed.Errors);
    }

    [Fact]
    public void Loading_an_archive_opens_its_dependencies_first_and_its_templates_see_their_sprites()
    {
        var abm = AssetBundleManager.Instance;
        var objects = abm.LoadAllAssets("UI/Panels");
        Assert.Equal(["LoginPanel", "ShopPanel"], objects.Select(o => o.Name));
        // the atlas opened under the lower-case directory of its full name, as the index names it
        Assert.True(abm.IsOpen("atlas/icon/bricks"));
        // The second argument makes no difference once the archive is open: both calls return the
        // same object.
        Assert.Same(abm.Load("UI/Panels", true), abm.Load("UI/Panels", false));

        var panel = ((Template)objects[0].Value).Instantiate(m_Bed.Scene, null);
        var image = panel.GetComponent<Image>()!;
        Assert.Equal("ItemBomb", image.Sprite!.Name);
        Assert.Equal("Custom/UI/Default", image.Material!.ShaderName);
        Assert.Equal("Pebble Storm", panel.Find("Title")!.GetComponent<Label>()!.Text);
        // The panel's material also names a shader, yet only the atlas archive is reported as a
        // dependency.
        Assert.Equal(["atlas/icon/bricks/bricks_atlas.assetbundle"], abm.LoadDependencies("UI/Panels").Select(a => Path.GetRelativePath(m_Bed.PackageArchives, a.FilePath).Replace('\\', '/')));
        Assert.Empty(m_Bed.Errors);
    }

    [Fact]
    public void Two_loads_and_one_unload_keep_the_archive_the_second_closes_it_and_destroys_its_objects()
    {
        var rm = ResourceManager.Instance;
        // Each Load of the same path returns the one shared bundle and adds a reference, so the
        // count goes from 1 to 2.
        var first = rm.Load("Atlas/Icon/Bricks")!;
        var second = rm.Load("Atlas/Icon/Bricks")!;
        Assert.Same(first, second);
        Assert.Equal(2, first.ReferenceCount);
        var texture = first.Load<Texture>("BricksTexture")!;

        first.Unload();
        Assert.True(AssetBundleManager.Instance.IsOpen("Atlas/Icon/Bricks"));
        Assert.False(texture.IsDisposed);

        // This takes the count from 1 to 0, which closes the archive, removes the bundle from
        // ResourceManager and disposes the texture loaded from it.
        second.Unload();
        Assert.False(AssetBundleManager.Instance.IsOpen("Atlas/Icon/Bricks"));
        Assert.False(rm.IsLoaded("Atlas/Icon/Bricks"));
        Assert.True(texture.IsDisposed);

        var again = rm.Load("Atlas/Icon/Bricks")!;
        Assert.NotSame(first, again);
        // Objects are decoded anew after a reload, so a texture kept from before the close is not
        // the one the new bundle hands out.
        Assert.NotSame(texture, again.Load<Texture>("BricksTexture"));
        Assert.Equal(1, again.ReferenceCount);

        // a holder giving back a reference of the disposed bundle must not close its successor
        first.Unload();
        Assert.True(AssetBundleManager.Instance.IsOpen("Atlas/Icon/Bricks"));
    }

    [Fact]
    public void Reference_and_Unreference_never_dispose()
    {
        var bundle = ResourceManager.Instance.Load("Data")!;
        // The count runs 1, 0, -1 and stays loaded throughout, then Reference brings it back to 0.
        // Only the count moves here; giving a bundle up for disposal needs Unload.
        bundle.Unreference();
        bundle.Unreference();
        Assert.True(ResourceManager.Instance.IsLoaded("Data"));
        bundle.Reference();
        Assert.Equal(0, bundle.ReferenceCount);
    }

    /// <summary>
    /// Folder and path are joined, the last segment becomes the object name and the rest the
    /// archive: "UI" with "Panels/LoginPanel" reads LoginPanel from UI/Panels. An extension such as
    /// .prefab is ignored. When the path has no directory, as with UI_combo2, the folder alone
    /// names the archive.
    /// </summary>
    [Theory]
    [InlineData("UI", "Panels/LoginPanel", "LoginPanel")]
    [InlineData("UI", "Panels/LoginPanel.prefab", "LoginPanel")]
    [InlineData("Effects/UI_combo2", "UI_combo2", "UI_combo2")]
    public void LoadPrefab_finds_the_archive_from_folder_and_path_and_names_the_instance(string folder, string path, string name)
    {
        var parent = new Node("Canvas", m_Bed.Scene);
        var node = ResourceManager.Instance.LoadPrefab(folder, path, parent)!;
        Assert.Equal(name, node.Name);
        Assert.Same(parent, node.Parent);
        Assert.Empty(m_Bed.Errors);
    }

    [Fact]
    public void LoadPrefab_keeps_local_placement_and_without_a_parent_goes_to_the_top()
    {
        var parent = new Node("Canvas", m_Bed.Scene) { LocalPosition = new(100, 100, 0) };
        var under = ResourceManager.Instance.LoadPrefab("UI", "Panels/LoginPanel", parent)!;
        // The template's own position (5, 6, 0) is kept as the local position. Keeping the world
        // position instead would have subtracted the parent's offset of 100.
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), under.LocalPosition);
        var top = ResourceManager.Instance.LoadPrefab("UI", "Panels/LoginPanel", null)!;
        Assert.Null(top.Parent);
    }

    [Fact]
    public void A_missing_archive_logs_the_zero_count_error_and_returns_nothing()
    {
        Assert.Null(ResourceManager.Instance.Load("UI/Nowhere"));
        Assert.Contains(string.Format(ZeroLine, "UI/Nowhere"), m_Bed.Errors);
        Assert.Null(ResourceManager.Instance.LoadResource<Template>("UI/Nowhere", "X"));
        // LoadPrefab passes the failure of the archive "UI/Nowhere" on as null, so a caller has to
        // test the node before using it.
        Assert.Null(ResourceManager.Instance.LoadPrefab("UI", "Nowhere/X", null));
        Assert.False(ResourceManager.Instance.IsLoaded("UI/Nowhere"));
        Assert.Empty(AssetBundleManager.Instance.LoadAllAssets("UI/Nowhere"));
    }

    [Fact]
    public void A_corrupt_archive_is_an_error_line_not_a_crash()
    {
        // The file is spoiled before anything opens it, while the index still lists it, so the
        // failure appears only when the archive is read.
        File.WriteAllText(Path.Combine(m_Bed.PackageArchives, "data/data_data.assetbundle"), "garbage, not an archive");
        Assert.Null(ResourceManager.Instance.Load("Data"));
        // Two lines are expected for one failure: the archive manager names the cause, then
        // ResourceManager reports the empty bundle.
        Assert.Contains(m_Bed.Errors, e => e.StartsWith("[AssetBundleManager.Load]>>") && e.Contains("corrupt"));
        Assert.Contains(string.Format(ZeroLine, "Data"), m_Bed.Errors);
    }

    [Fact]
    public void A_missing_object_or_one_of_another_type_logs_the_miss_and_returns_nothing()
    {
        // The archive itself loads here, so the error is the miss line with bundle and object
        // name, not the zero-count line.
        Assert.Null(ResourceManager.Instance.LoadResource<TextAsset>("Data", "Nope"));
        Assert.Contains(string.Format(MissLine, "Data", "Nope"), m_Bed.Errors);
        // "Item" exists, but as raw bytes, not as a template
        Assert.Null(ResourceManager.Instance.LoadResource<Template>("Data", "Item"));
        Assert.Contains(string.Format(MissLine, "Data", "Item"), m_Bed.Errors);
        Assert.Equal([1, 2, 3], ResourceManager.Instance.LoadResource<TextAsset>("Data", "Item")!.Bytes);
    }

    [Fact]
    public void A_template_naming_an_unknown_component_is_left_out_with_an_error_naming_the_type()
    {
        var set = ResourceTestBed.Sample();
        set.Add("UI/Broken", "Good", ArchiveObjectKind.Template, """{"name":"Good"}"""u8.ToArray());
        set.Add("UI/Broken", "Bad", ArchiveObjectKind.Template, """{"name":"Bad","components":[{"type":"NoSuchThing"}]}"""u8.ToArray());
        using var bed = new ResourceTestBed(set);
        // The constructor read the index of m_Bed. This second bed has its own scene and package
        // folder, so its index must be read too, and the errors are looked up in bed, not in
        // m_Bed.
        AssetBundleManager.Instance.LoadAssetBundleManifest();

        var bundle = ResourceManager.Instance.Load("UI/Broken")!;
        Assert.NotNull(bundle.Load<Template>("Good"));
        // the broken neighbour is read only when it is asked for
        Assert.DoesNotContain(bed.Errors, e => e.Contains("NoSuchThing"));
        Assert.Null(ResourceManager.Instance.LoadPrefab("UI", "Broken/Bad", null));
        Assert.Contains(bed.Errors, e => e.Contains("NoSuchThing") && e.Contains("\"Bad\""));
        Assert.Contains(string.Format(MissLine, "UI/Broken", "Bad"), bed.Errors);
        // LoadAll leaves out the template that cannot be read and still returns the others, so one
        // bad object does not cost the whole bundle.
        Assert.Equal(["Good"], bundle.LoadAll<Template>().Select(t => t.Name));
    }

    [Fact]
    public void A_bundle_decodes_only_what_is_asked_for_and_its_templates_open_only_the_atlases_they_name()
    {
        var bundle = ResourceManager.Instance.Load("UI/Panels")!;
        var panels = AssetBundleManager.Instance.Load("UI/Panels", false)!;
        // LoadedObjects lists only what has been decoded so far, which makes it the measure for
        // the rest of this test.
        Assert.Empty(panels.LoadedObjects);
        // the dependency is open, but nothing of it is decoded before a template names one of its sprites
        var icons = AssetBundleManager.Instance.Load("atlas/icon/bricks", false)!;
        Assert.Empty(icons.LoadedObjects);

        Assert.NotNull(bundle.Load<Template>("ShopPanel"));
        Assert.Equal(["ShopPanel"], panels.LoadedObjects.Select(o => o.Name));
        Assert.Empty(icons.LoadedObjects);

        var login = bundle.Load<Template>("LoginPanel")!;
        Assert.Same(login, bundle.Load<Template>("LoginPanel"));
        // Reading LoginPanel resolves its ItemBomb sprite, which pulls in the atlas and the
        // texture beneath it. The texture stands first because it is decoded before the atlas.
        Assert.Equal(["BricksTexture", "Bricks"], icons.LoadedObjects.Select(o => o.Name));
        // The names are sorted because ShopPanel was decoded first, and the order of LoadAll is
        // not what is being checked.
        Assert.Equal(["LoginPanel", "ShopPanel"], bundle.LoadAll<Template>().Select(t => t.Name).Order());
        Assert.Empty(m_Bed.Errors);

        // a holder that kept the bundle past its last reference gets the miss, not a closed archive's exception
        bundle.Unload();
        Assert.Null(bundle.Load<Template>("LoginPanel"));
        Assert.Contains(string.Format(MissLine, "UI/Panels", "LoginPanel"), m_Bed.Errors);
    }

    [Fact]
    public void Without_an_index_archives_still_open_but_nothing_is_listed()
    {
        using var bed = new ResourceTestBed(ResourceTestBed.Sample());
        // The index must be gone before it is read. With nothing listed, Contains answers false
        // even for a file that exists, yet Load still finds the file by its path.
        File.Delete(Path.Combine(bed.PackageArchives, URL.AssetBundlesName));
        AssetBundleManager.Instance.LoadAssetBundleManifest();
        Assert.Contains(bed.Errors, e => e.StartsWith("[AssetBundleManager.Load]>>") && e.Contains("not found"));
        Assert.False(AssetBundleManager.Instance.Contains("data/data_data.assetbundle"));
        Assert.NotNull(ResourceManager.Instance.Load("Data"));
    }

    [Fact]
    public void Atlas_helper_holds_one_reference_per_atlas()
    {
        var a = AtlasHelper.LoadAtlas("Icon/Bricks")!;
        // The helper remembers the bundle, so a repeated LoadAtlas does not raise the count and
        // one UnloadAtlas is enough to close the archive.
        Assert.Same(a, AtlasHelper.LoadAtlas("Icon/Bricks"));
        Assert.Equal(1, a.ReferenceCount);
        Assert.Equal("ItemCrush", AtlasHelper.Load("Icon/Bricks", "ItemCrush")!.Name);
        Assert.Null(AtlasHelper.Load("Icon/Bricks", "Nope"));

        var image = new Node("Icon", m_Bed.Scene).AddComponent<Image>();
        AtlasHelper.SetSprite(image, "Icon/Bricks", "ItemBomb");
        Assert.Equal("ItemBomb", image.Sprite!.Name);
        // An unknown sprite name clears the image; the previous sprite does not stay visible.
        AtlasHelper.SetSprite(image, "Icon/Bricks", "Nope");
        Assert.Null(image.Sprite);

        AtlasHelper.UnloadAtlas("Icon/Bricks");
        Assert.False(AssetBundleManager.Instance.IsOpen("Atlas/Icon/Bricks"));
        // Nothing is held any more at this point, and the repeated call has to pass without an
        // exception.
        AtlasHelper.UnloadAtlas("Icon/Bricks");

        Assert.Null(AtlasHelper.LoadAtlas("Icon/Missing"));
        Assert.Null(AtlasHelper.LoadAtlas("Icon/Missing"));
        // A failed load is not remembered: each of the two attempts tries again and logs its own
        // line.
        Assert.Equal(2, m_Bed.Errors.Count(e => e == string.Format(ZeroLine, "Atlas/Icon/Missing")));
    }

    [Fact]
    public void Shaders_are_found_by_full_name()
    {
        Assert.Equal("Custom/UI/Default", ShaderLoader.LoadUI("Custom/UI/Default")!.Name);
        Assert.Same(ShaderConst.CUSTOM_UI_DEFAULT, ShaderConst.FromCachedOrLoad(ShaderConst.NAME_CUSTOM_UI_DEFAULT));
        // The folder "UI" stands for the archive Shaders/UI, and a shader name that archive lacks
        // gives null.
        Assert.Null(ShaderLoader.Load("UI", "Custom/UI/Nope"));
    }

    /// <summary>
    /// Gives the Burst node, which the sample template leaves without components, something
    /// drawable. It emits no quads because only the sorting of its canvas is checked.
    /// </summary>
    sealed class Sparks : Graphic, IQuadEmitter
    {
        public void EmitQuads(DrawContext context) { }
    }

    [Fact]
    public void Effects_load_with_a_one_shot_player_and_draw_above_the_panel_layer()
    {
        var parent = new Node("Brick", m_Bed.Scene);
        var effect = EffectLoader.LoadUIEffect("UI_combo2", parent)!;
        Assert.Equal("UI_combo2", effect.Node.Name);
        Assert.Same(parent, effect.Node.Parent);
        Assert.Equal(UILayer.Panel, effect.Node.GetComponent<UISortingDepth>()!.layer);
        // The graphic is added before Play and the first step, after which the node is expected to
        // carry a canvas with its own sorting order.
        effect.Node.Find("Burst")!.AddComponent<Sparks>();

        int done = 0;
        effect.Play(0.5f, () => done++);
        m_Bed.Scene.Step(0.1f);
        var canvas = effect.Node.Find("Burst")!.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(2001, canvas.SortingOrder);
        Assert.True(effect.Node.ActiveSelf);

        // playing again replaces the pending end
        effect.Play(0.5f, () => done += 10);
        for (int i = 0; i < 4; i++) m_Bed.Scene.Step(0.1f);
        Assert.True(effect.Node.ActiveSelf);
        for (int i = 0; i < 2; i++) m_Bed.Scene.Step(0.1f);
        Assert.False(effect.Node.ActiveSelf);
        Assert.Equal(10, done);

        Assert.Null(EffectLoader.LoadUIEffect("UI_nothing", parent));
    }

    [Fact]
    public void Destroying_an_effect_cancels_its_end()
    {
        var effect = EffectLoader.LoadUIEffect("UI_combo2", null)!;
        bool called = false;
        effect.Play(0.2f, () => called = true);
        effect.Node.Destroy();
        // Five steps of 0.1 s go well past the 0.2 s end, so a callback that was still pending
        // would have fired.
        for (int i = 0; i < 5; i++) m_Bed.Scene.Step(0.1f);
        Assert.False(called);
    }

    [Fact]
    public void Asset_life_moniter_gives_the_reference_back_when_its_object_dies()
    {
        var bundle = ResourceManager.Instance.Load("Data")!;
        var holder = new Node("Holder", m_Bed.Scene);
        // The component takes over the one reference that Load returned. Once the node is
        // destroyed and the scene has stepped, that reference is given back and, being the last,
        // unloads the bundle.
        holder.AddComponent<AssetLifeMoniter>().bundle = bundle;
        holder.Destroy();
        m_Bed.Scene.Step(0.016f);
        Assert.False(ResourceManager.Instance.IsLoaded("Data"));
    }
}
