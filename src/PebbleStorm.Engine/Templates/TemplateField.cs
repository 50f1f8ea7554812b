using System.Reflection;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// A value for one member. A reference to a node or component of the same template is kept as its path
/// from the template's root and set once the whole instance exists.
/// </summary>
internal sealed record TemplateField(MemberInfo Member, object? Value, string? ReferencePath);
