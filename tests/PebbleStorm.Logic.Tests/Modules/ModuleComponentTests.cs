/*
 * Starts a run, steps it one frame so that the module's components are registered, then builds a
 * node from a JSON template that mixes engine and module component names.
 */
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Widgets;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Modules;

public class ModuleComponentTests
{
    [Fact]
    public void Templates_of_a_run_can_name_the_module_s_and_the_engine_s_components()
    {
        // the first stage loads the module and registers its components when it starts, on the first frame
        using var run = GameRun.Start().Step();
        const string json = """{"name":"Stone","components":[{"type":"Image"},{"type":"UIGray"}]}""";
        // The type names are looked up in the registry of the running scene, and the new node
        // becomes a child of Canvas.
        var node = TemplateLoader.Parse(json, run.Scene.ComponentTypes, null).Instantiate(run.Find("Canvas"));

        Assert.NotNull(node.GetComponent<Image>());
        Assert.NotNull(node.GetComponent<UIGray>());
        Assert.Equal("Canvas/Stone", node.Path);

        // An unknown type name is rejected by Parse itself, before anything is instantiated.
        var e = Assert.Throws<TemplateException>(() =>
            TemplateLoader.Parse("""{"name":"X","components":[{"type":"NoSuchThing"}]}""", run.Scene.ComponentTypes, null));
        Assert.Contains("NoSuchThing", e.Message);
    }
}
