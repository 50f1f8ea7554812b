namespace PebbleStorm.Engine.Templates;

/// <summary>One component of a template node: its type and the field values it receives.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(Type type) => Type = type;

    public Type Type { get; }
    public readonly List<TemplateField> Fields = new();
}
