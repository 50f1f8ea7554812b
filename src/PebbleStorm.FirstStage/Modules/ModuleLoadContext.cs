using System.Reflection;
using System.Runtime.Loader;

namespace PebbleStorm.FirstStage.Modules;

/// <summary>
/// The load context of one game-logic module. Everything the program itself was built with (the engine, the
/// first stage, the framework — the process's trusted assemblies) comes from the default context, so the
/// module's components are the program's own <c>Component</c> type; only assemblies the program does not
/// have are taken from the module's folder. The context is not collectible: a module stays loaded for the run.
/// </summary>
public sealed class ModuleLoadContext : AssemblyLoadContext
{
    readonly string? m_Folder;
    readonly HashSet<string> m_Shared;

    public ModuleLoadContext(string name, string? folder) : base(name, isCollectible: false)
    {
        m_Folder = folder;
        m_Shared = SharedAssemblyNames();
    }

    /// <summary>Simple names of the assemblies the process was started with, plus the two the modules are built on.</summary>
    public static HashSet<string> SharedAssemblyNames()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            typeof(Engine.SceneGraph.Component).Assembly.GetName().Name!,
            typeof(ModuleLoadContext).Assembly.GetName().Name!,
        };
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string tpa)
            foreach (var path in tpa.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                names.Add(Path.GetFileNameWithoutExtension(path));
        return names;
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        string? simple = assemblyName.Name;
        if (simple == null || m_Shared.Contains(simple)) return null;
        if (m_Folder == null) return null;
        string candidate = Path.Combine(m_Folder, simple + ".dll");
        return File.Exists(candidate) ? LoadFromAssemblyPath(candidate) : null;
    }
}
