/*
 * Loads the generated archives the way the engine does and checks that the names in templates,
 * atlases and effect archives agree with one another. The first test instantiates each template of
 * the content set and looks for missing sprites; others compare fixed name lists with what was
 * built. The effect tests step a seeded scene at 60 frames a second and look at the particle
 * emitters over time. ShownFor feeds both the timing theory and the name check, so its rows have
 * to match the set of effect templates.
 */
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Effects;
using PebbleStorm.ContentBuilder.Preview;
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Effects;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Content.Tests;

[Collection(GeneratedContentCollection.Name)]
public sealed class TemplateReferenceTests(GeneratedContent content)
{
    [Fact]
    public void Every_template_loads_with_the_engine_loader_and_every_sprite_it_names_is_in_its_atlas()
    {
        // A separate instance over the same set, so that the Missing list checked at the end comes
        // from the loads of this test.
        var assets = new ContentSetAssets(content.Set);
        int templates = 0;
        foreach (var archive in content.Set.ArchivePaths)
            foreach (var o in content.Set.Objects(archive).Where(o => o.Kind == ArchiveObjectKind.Template))
            {
                var node = assets.LoadTemplate(archive, o.Name).Instantiate(TestScene.Create(), null);
                Assert.Equal(o.Name, node.Name);
                foreach (var n in node.SelfAndDescendants())
                {
                    foreach (var image in n.GetComponents<Image>()) Assert.True(image.Sprite != null, $"{n.Path} in {archive} shows no sprite");
                    foreach (var emitter in n.GetComponents<ParticleEmitter>()) Assert.True(emitter.Sprite != null, $"{n.Path} in {archive} emits no sprite");
                }
                templates++;
            }
        Assert.Empty(assets.Missing);
        // The exact total of 44 keeps the loops from passing on an empty set; adding or removing a
        // template means changing this sum.
        Assert.Equal(20 + 14 + 10, templates);
    }

    [Fact]
    public void Icons_cover_every_item_and_every_brick_colour()
    {
        var atlas = content.Assets.Atlas(IconArt.AtlasArchivePath)!;
        string[] expected = ["ItemCrush", "ItemBomb", "ItemSwitch", "ItemGravity", "ItemFilled", "ItemVirus",
            "BrickBlue", "BrickGreen", "BrickYellow", "BrickRed", "BrickBlack", "BrickGray", "BrickPink", "BrickViolet", "BrickWhite", "BrickOrange"];
        // Both sides are sorted, so the order in the atlas is free, but a missing, extra or
        // doubled sprite fails.
        Assert.Equal(expected.Order(), atlas.Sprites.Select(s => s.Name).Order());
    }

    // how long the game shows each effect before hiding it again
    public static TheoryData<string, float> ShownFor => new()
    {
        { "UI_boomblue", 0.8f }, { "UI_boomgreen", 0.8f }, { "UI_boomyellow", 0.8f }, { "UI_boomred", 0.8f },
        { "UI_boomblack", 1.3f }, { "UI_boomgray", 0.8f }, { "UI_boompink", 0.8f }, { "UI_boomviolet", 0.8f },
        { "UI_boomwhite", 0.8f }, { "UI_boomorange", 0.8f }, { "UI_fastdown", 0.4f }, { "UI_upgrade1", 1.8f },
        { "UI_zhaomo_effect_4", 0.3f },
    };

    [Theory]
    [MemberData(nameof(ShownFor))]
    public void Each_effect_shows_at_once_and_has_played_out_before_it_is_hidden(string name, float shown)
    {
        // A fixed seed makes the random side of the emitters repeat from run to run.
        var scene = TestScene.Create(seed: 3);
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        var effect = content.Assets.LoadTemplate("Effects/" + name, name).Instantiate(canvas);
        var emitters = effect.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);

        scene.Step(1f / 60);
        scene.Step(1f / 60);
        Assert.True(emitters.Sum(e => e.AliveCount) > 0, $"{name} shows nothing on its first frames");
        // The two steps already taken are subtracted: 0.8 s is 48 frames, so 46 remain and the
        // check falls on the moment the effect is hidden.
        int frames = (int)(shown * 60) - 2;
        for (int i = 0; i < frames; i++) scene.Step(1f / 60);
        Assert.True(emitters.All(e => !e.IsPlaying), $"{name} still plays when the game hides it after {shown} s");
    }

    [Fact]
    public void The_combo_sparkle_keeps_twinkling_while_its_caption_shows()
    {
        var scene = TestScene.Create(seed: 3);
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        var effect = content.Assets.LoadTemplate("Effects/UI_combo2", "UI_combo2").Instantiate(canvas);
        // 180 steps are three seconds. Particles must still be alive then, the opposite of what
        // the theory above asks, which is why this effect has no row in ShownFor.
        for (int i = 0; i < 180; i++) scene.Step(1f / 60);
        Assert.True(effect.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.AliveCount) > 0);
    }

    [Fact]
    public void Effect_names_and_score_labels_are_the_ones_the_game_loads()
    {
        // A new effect template fails here until it has a row in ShownFor, and so a tested
        // duration.
        Assert.Equal(ShownFor.Select(r => (string)r[0]).Append("UI_combo2").Order(), EffectTemplates.Names.Order());
        foreach (var name in EffectTemplates.Names) Assert.Single(content.Set.Objects("Effects/" + name));
        string[] labels = ["BlueScoreEffect", "GreenScoreEffect", "YellowScoreEffect", "RedScoreEffect", "BlackScoreEffect",
            "GrayScoreEffect", "PinkScoreEffect", "VioletScoreEffect", "WhiteScoreEffect", "OrangeScoreEffect"];
        Assert.Equal(labels.Order(), content.Set.Objects(ScoreLabelTemplates.ArchivePath).Select(o => o.Name).Order());
        var scene = TestScene.Create();
        // GetComponent looks at the instantiated root, so the Label has to sit on the template's
        // top node and not on a child.
        foreach (var label in labels)
            Assert.NotNull(content.Assets.LoadTemplate(ScoreLabelTemplates.ArchivePath, label).Instantiate(scene, null).GetComponent<Label>());
    }
}
