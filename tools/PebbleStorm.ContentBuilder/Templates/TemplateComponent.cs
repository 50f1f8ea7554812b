namespace PebbleStorm.ContentBuilder.Templates;

/// <summary>A component of a <see cref="TemplateNode"/>: the registered type name and its fields in order.</summary>
public sealed record TemplateComponent(string Type, IReadOnlyList<(string Field, object Value)> Fields)
{
    /// <summary>The value of a field, or null when the component does not set it.</summary>
    public object? Get(string field)
    {
        foreach (var (f, v) in Fields)
            if (f == field) return v;
        return null;
    }
}
