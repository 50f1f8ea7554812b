using System.Reflection;
using System.Runtime.Loader;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;

namespace PebbleStorm.FirstStage.Modules;

/// <summary>
/// A loaded game-logic module: an assembly holding the component named <see cref="EntryTypeName"/> that
/// takes over from the first stage. Loaded by name from a folder (the built-in module beside the program)
/// or from bytes (a module delivered by a content update), each in its own <see cref="ModuleLoadContext"/>.
/// </summary>
public sealed class GameModule
{
    /// <summary>The name of the built-in game-logic module.</summary>
    public const string DefaultName = "PebbleStorm.Logic";

    /// <summary>The class name of the component the first stage adds when it hands over.</summary>
    public const string EntryTypeName = "GameMain";

    GameModule(Assembly assembly) => Assembly = assembly;

    public Assembly Assembly { get; }

    /// <summary>
    /// Loads "<paramref name="name"/>.dll" from <paramref name="folder"/>, with its symbols when they lie beside it.
    /// A process that already has the module among the assemblies it was started with (a test built against
    /// it) gets that copy, so its types and the running game's are the same.
    /// </summary>
    public static GameModule LoadByName(string name, string folder)
    {
        if (ModuleLoadContext.SharedAssemblyNames().Contains(name))
        {
            try { return new GameModule(AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name))); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                throw new ModuleLoadException($"The game-logic module \"{name}\" could not be loaded: {e.Message}", e);
            }
        }
        string path = Path.Combine(folder, name + ".dll");
        if (!File.Exists(path)) throw new ModuleLoadException($"The game-logic module \"{name}\" is not in \"{folder}\".");
        // loaded from the file, not from its bytes, so that the code compiled ahead of time into a Release
        // build is used (from bytes every method would wait for the JIT); the file is mapped like the
        // program's own assemblies, and its symbols are found beside it
        var context = new ModuleLoadContext("GameModule:" + name, folder);
        try { return new GameModule(context.LoadFromAssemblyPath(Path.GetFullPath(path))); }
        catch (BadImageFormatException e)
        {
            throw new ModuleLoadException($"The game-logic module ({name}) is not a valid assembly: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModuleLoadException($"The game-logic module \"{path}\" could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Loads a module from the bytes of its assembly (and optionally of its symbols); assemblies it needs that
    /// the program does not have come from <paramref name="dependencyFolder"/> when one is given.
    /// </summary>
    public static GameModule LoadFromBytes(byte[] assembly, byte[]? symbols = null, string? dependencyFolder = null) =>
        Load("bytes", assembly, symbols, dependencyFolder);

    static GameModule Load(string label, byte[] image, byte[]? symbols, string? folder)
    {
        var context = new ModuleLoadContext("GameModule:" + label, folder);
        try
        {
            using var stream = new MemoryStream(image, writable: false);
            using var symbolStream = symbols == null ? null : new MemoryStream(symbols, writable: false);
            return new GameModule(context.LoadFromStream(stream, symbolStream));
        }
        catch (BadImageFormatException e)
        {
            throw new ModuleLoadException($"The game-logic module ({label}) is not a valid assembly: {e.Message}", e);
        }
    }

    /// <summary>The public non-abstract component class named <see cref="EntryTypeName"/>, in any namespace.</summary>
    public Type EntryType
    {
        get
        {
            Type[] types;
            // the public types alone: loading every type would bring in what only the module's inner parts use
            // (the LAN stack's protocol library among them) before the menu needs any of it
            try { types = Assembly.GetExportedTypes(); }
            catch (ReflectionTypeLoadException e)
            {
                throw new ModuleLoadException($"The module {Assembly.GetName().Name} has types that cannot be loaded: {FirstLoaderMessage(e)}", e);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                throw new ModuleLoadException($"The module {Assembly.GetName().Name} has types that cannot be loaded: {e.Message}", e);
            }
            Type? type = null;
            int matches = 0;
            foreach (var t in types)
                if (t.Name == EntryTypeName) { type ??= t; matches++; }
            if (type == null) throw new ModuleLoadException($"The module {Assembly.GetName().Name} has no type named \"{EntryTypeName}\".");
            if (matches > 1) throw new ModuleLoadException($"The module {Assembly.GetName().Name} has {matches} types named \"{EntryTypeName}\".");
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
                throw new ModuleLoadException($"\"{type.FullName}\" of the module {Assembly.GetName().Name} is not a component that can be created.");
            return type;
        }
    }

    static string? FirstLoaderMessage(ReflectionTypeLoadException e) =>
        e.LoaderExceptions.Length > 0 ? e.LoaderExceptions[0]?.Message : null;

    /// <summary>Makes the module's public component classes available to templates by their class names.</summary>
    public void RegisterComponents(ComponentRegistry registry) => registry.RegisterAssembly(Assembly);

    /// <summary>Adds a new entry component to <paramref name="node"/> and returns it.</summary>
    public Component AddEntryTo(Node node) => node.AddComponent((Component)Activator.CreateInstance(EntryType)!);
}
