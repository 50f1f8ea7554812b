/*
 * Checks the ways a game module can be loaded and what each way yields. Loading from bytes, or by
 * name from another folder, must give an assembly separate from the one the tests are compiled
 * against, while loading by name from the output folder must give that same assembly. Both kinds
 * must expose an entry type called GameMain, which is then attached to a scene node as a
 * component. The last test covers the failures, which surface as ModuleLoadException with a
 * readable reason.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage.Modules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.Modules;

public class GameModuleTests
{
    /// <summary>
    /// The module's own build output, found beside the test binaries.
    /// </summary>
    static string ModulePath => Path.Combine(AppContext.BaseDirectory, GameModule.DefaultName + ".dll");

    [Fact]
    public void A_module_from_bytes_loads_in_its_own_context_on_the_shared_engine()
    {
        var module = GameModule.LoadFromBytes(File.ReadAllBytes(ModulePath));

        // A type's identity includes its assembly, so the same GameMain code loaded twice gives
        // two unequal types that share a name.
        Assert.NotSame(typeof(GameMain).Assembly, module.Assembly);
        Assert.Equal("GameMain", module.EntryType.Name);
        Assert.NotEqual(typeof(GameMain), module.EntryType);
        // the module's components are the program's own Component type
        Assert.Same(typeof(Component), module.EntryType.BaseType);

        var scene = TestScene.Create();
        var main = new Node("Main", scene);
        var entry = module.AddEntryTo(main);
        Assert.Same(entry, main.GetComponent<Component>());
        Assert.Same(module.EntryType, entry.GetType());
    }

    [Fact]
    public void By_name_a_process_built_against_the_module_gets_its_own_copy()
    {
        var module = GameModule.LoadByName(GameModule.DefaultName, AppContext.BaseDirectory);
        // typeof(GameMain) is the copy this process references, so sameness here shows that no
        // second copy was loaded.
        Assert.Same(typeof(GameMain).Assembly, module.Assembly);
        Assert.Equal(typeof(GameMain), module.EntryType);
    }

    [Fact]
    public void By_name_from_a_folder_the_module_is_read_with_its_symbols()
    {
        using var dir = new TempCopy("Copied.Logic");
        var module = GameModule.LoadByName("Copied.Logic", dir.Path);
        Assert.NotSame(typeof(GameMain).Assembly, module.Assembly);
        Assert.Equal("GameMain", module.EntryType.Name);
    }

    [Fact]
    public void Modules_that_cannot_be_used_fail_with_the_reason()
    {
        var missing = Assert.Throws<ModuleLoadException>(() => GameModule.LoadByName("No.Such.Module", AppContext.BaseDirectory));
        Assert.Contains("\"No.Such.Module\" is not in", missing.Message);

        var garbage = Assert.Throws<ModuleLoadException>(() => GameModule.LoadFromBytes(new byte[] { 1, 2, 3, 4 }));
        Assert.Contains("not a valid assembly", garbage.Message);

        // A well-formed assembly without a GameMain gets past the format check. The lambda also
        // reads EntryType, so the exception may come from either step.
        var firstStage = File.ReadAllBytes(typeof(GameModule).Assembly.Location);
        var noEntry = Assert.Throws<ModuleLoadException>(() => GameModule.LoadFromBytes(firstStage).EntryType);
        Assert.Contains("no type named \"GameMain\"", noEntry.Message);
    }

    /// <summary>The built module copied under another file name into a fresh folder.</summary>
    sealed class TempCopy : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so Path is already set here.
        /// </summary>
        public TempCopy(string name)
        {
            Directory.CreateDirectory(Path);
            File.Copy(ModulePath, System.IO.Path.Combine(Path, name + ".dll"));
            File.Copy(System.IO.Path.ChangeExtension(ModulePath, ".pdb"), System.IO.Path.Combine(Path, name + ".pdb"));
        }

        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pebblestorm-module-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // An IOException, such as a file still in use, leaves the folder behind rather than
            // failing the test.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
