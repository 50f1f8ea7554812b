using System.Reflection;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// The component types that templates may name, by class name (or by full name when two registered
/// classes share a class name). Each component is made with its public parameterless constructor.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> m_ByFullName = new(StringComparer.Ordinal);
    // by class name; a list when several registered types share it
    readonly Dictionary<string, List<Type>> m_ByName = new(StringComparer.Ordinal);

    /// <summary>Registers every public, non-abstract component class of <paramref name="assembly"/> that has a parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetExportedTypes())
            if (IsCreatable(type)) Add(type);
    }

    /// <summary>Registers one component class.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
            throw new ArgumentException($"\"{type.FullName}\" is not a non-abstract component class with a public parameterless constructor.", nameof(type));
        Add(type);
    }

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Finds a registered type by class name or full name. False when unknown or when the class name is ambiguous.</summary>
    public bool TryGetType(string name, out Type type)
    {
        if (m_ByFullName.TryGetValue(name, out type!)) return true;
        if (m_ByName.TryGetValue(name, out var list) && list.Count == 1)
        {
            type = list[0];
            return true;
        }
        type = null!;
        return false;
    }

    /// <summary>Why <paramref name="name"/> does not name exactly one registered type.</summary>
    internal string Explain(string name) =>
        m_ByName.TryGetValue(name, out var list) && list.Count > 1
            ? $"component type \"{name}\" is ambiguous; use one of {string.Join(", ", list.Select(t => $"\"{t.FullName}\""))}"
            : $"unknown component type \"{name}\"";

    /// <summary>A new, unattached component of the registered type <paramref name="name"/>.</summary>
    public Component Create(string name)
    {
        if (!TryGetType(name, out var type)) throw new InvalidOperationException($"Cannot create a component: {Explain(name)}.");
        return Create(type);
    }

    internal static Component Create(Type type) => (Component)Activator.CreateInstance(type)!;

    static bool IsCreatable(Type type) =>
        type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
        && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;

    void Add(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        if (m_ByFullName.ContainsKey(fullName)) return;
        m_ByFullName[fullName] = type;
        if (!m_ByName.TryGetValue(type.Name, out var list)) m_ByName[type.Name] = list = new List<Type>();
        list.Add(type);
    }
}
