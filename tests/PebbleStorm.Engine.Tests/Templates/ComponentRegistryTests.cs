/*
 * Tests the registry that turns a component's type name into an instance, and how templates behave
 * when a name is unknown or shared. Types are registered one at a time, where an unusable type
 * throws, or by whole assembly, where it is passed over.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Templates;

public class ComponentRegistryTests
{
    public abstract class AbstractPart : Component { }

    public sealed class NeedsArgument : Component
    {
        /// <summary>
        /// Declaring this constructor removes the implicit parameterless one, which makes the type
        /// impossible to create from its name alone.
        /// </summary>
        public NeedsArgument(int value) => _ = value;
    }

    [Fact]
    public void An_assembly_registers_its_concrete_components_by_class_name()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Image).Assembly);
        Assert.IsType<Label>(registry.Create("Label"));
        Assert.IsType<CanvasGroup>(registry.Create("PebbleStorm.Engine.UI.CanvasGroup"));
        Assert.False(registry.TryGetType("Graphic", out _));     // abstract
        Assert.False(registry.TryGetType("Component", out _));
        // Probe lives in the test assembly, and just the engine's assembly was registered, so its
        // name is unknown here.
        var e = Assert.Throws<InvalidOperationException>(() => registry.Create("Probe"));
        Assert.Contains("\"Probe\"", e.Message);
    }

    [Fact]
    public void Types_that_cannot_be_made_are_refused_and_are_skipped_by_assembly_registration()
    {
        var registry = new ComponentRegistry();
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(AbstractPart)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(NeedsArgument)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
        // This assembly contains the same two component types that Register refused above, so the
        // call also proves that a scan does not throw on them.
        registry.RegisterAssembly(typeof(ComponentRegistryTests).Assembly);
        Assert.True(registry.TryGetType("Probe", out _));
        Assert.False(registry.TryGetType("NeedsArgument", out _));
    }

    [Fact]
    public void A_class_name_shared_by_two_types_must_be_given_in_full()
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(Image));
        // The second registration is accepted; the cost is that the short name stops resolving for
        // both types.
        registry.Register(typeof(Shadowing.Image));
        Assert.False(registry.TryGetType("Image", out _));
        // The error comes from Parse itself, before any node is instantiated.
        var e = Assert.Throws<TemplateException>(() =>
            TemplateLoader.Parse("""{ "name": "T", "components": [ { "type": "Image" } ] }""", registry, null));
        Assert.Contains("ambiguous", e.Message);
        Assert.Contains("PebbleStorm.Engine.UI.Image", e.Message);
        var scene = TestScene.Create();
        var node = TemplateLoader.Parse("""{ "name": "T", "components": [ { "type": "PebbleStorm.Engine.UI.Image" } ] }""", registry, null).Instantiate(scene, null);
        Assert.NotNull(node.GetComponent<Image>());
    }
}
