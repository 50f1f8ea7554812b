using System.Numerics;
using System.Reflection;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// The members of a component that templates fill: public instance properties with a public getter and
/// setter, and public writable fields, of the types templates can hold.
/// </summary>
internal static class ComponentFields
{
    public static MemberInfo? Find(Type type, string name)
    {
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property != null) return IsBindable(property) ? property : null;
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        return field is { IsInitOnly: false, IsLiteral: false } ? field : null;
    }

    /// <summary>Every bindable member of a supported type, properties first, in declaration order.</summary>
    public static IEnumerable<MemberInfo> All(Type type)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (IsBindable(p) && IsSupported(p.PropertyType)) yield return p;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f is { IsInitOnly: false, IsLiteral: false } && IsSupported(f.FieldType)) yield return f;
    }

    static bool IsBindable(PropertyInfo p) =>
        p.GetIndexParameters().Length == 0 && p.GetGetMethod() != null && p.GetSetMethod() != null;

    public static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    public static object? Get(MemberInfo member, object target) =>
        member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)member).GetValue(target);

    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
    }

    public static bool IsReference(Type type) => type == typeof(Node) || typeof(Component).IsAssignableFrom(type);

    public static bool IsSupported(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string) || type.IsEnum
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Color)
        || type == typeof(Sprite) || type == typeof(Material) || IsReference(type)
        || type == typeof(List<string>) || type == typeof(string[]) || type == typeof(float[]);

    /// <summary>A copy of a template value for one instance: lists and arrays are copied, everything else is immutable or shared.</summary>
    public static object? CopyForInstance(object? value) => value switch
    {
        List<string> list => new List<string>(list),
        string[] strings => (string[])strings.Clone(),
        float[] floats => (float[])floats.Clone(),
        _ => value,
    };
}
