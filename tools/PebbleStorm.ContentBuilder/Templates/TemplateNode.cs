using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Templates;

namespace PebbleStorm.ContentBuilder.Templates;

/// <summary>
/// A node of a template as the generators build it, written as the template JSON the engine loads
/// (through <see cref="TemplateFormat"/>, like every hand-written template):
/// name, active flag, object layer, rotation, scale, a rectangle (anchors, pivot, size, anchored
/// position) and components with their fields, children in order. Field values may be strings, numbers,
/// bools, enums (written by name), <see cref="Vector2"/>, <see cref="Vector3"/> and <see cref="Color"/>
/// (written "#RRGGBBAA"); a sprite is the string "atlasArchivePath:spriteName".
/// </summary>
public sealed class TemplateNode
{
    /// <summary>The engine's object layer for UI nodes.</summary>
    public const int UILayer = 5;

    public TemplateNode(string name, float width, float height, float x = 0, float y = 0)
    {
        Name = name;
        Size = new Vector2(width, height);
        Position = new Vector2(x, y);
    }

    public string Name { get; }
    public bool Active { get; set; } = true;
    public int Layer { get; set; } = UILayer;
    public Vector2 Size { get; set; }
    /// <summary>Anchored position: the pivot's offset from the anchor point, y up.</summary>
    public Vector2 Position { get; set; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float RotationZ { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    /// <summary>Adds a component with its fields in the given order; returns this node for chaining.</summary>
    public TemplateNode With(string type, params (string Field, object Value)[] fields)
    {
        Components.Add(new TemplateComponent(type, fields));
        return this;
    }

    /// <summary>Adds a child and returns it.</summary>
    public TemplateNode Add(TemplateNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>The node, or the first descendant, with that name; null when there is none.</summary>
    public TemplateNode? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in Children)
            if (c.FindDeep(name) is { } found) return found;
        return null;
    }

    public IEnumerable<TemplateNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    static readonly ComponentRegistry s_Components = TemplateFiles.Registry();

    /// <summary>The template in the canonical form of <see cref="TemplateFormat"/>, the one form every template file has.</summary>
    public byte[] ToJson() =>
        Encoding.UTF8.GetBytes(TemplateFormat.Format(ToJsonObject().ToJsonString(), s_Components, Name));

    JsonObject ToJsonObject()
    {
        var components = new JsonArray();
        foreach (var c in Components)
        {
            var fields = new JsonObject();
            foreach (var (field, value) in c.Fields) fields[field] = Value(field, value);
            components.Add(new JsonObject { ["type"] = c.Type, ["fields"] = fields });
        }
        var children = new JsonArray();
        foreach (var child in Children) children.Add(child.ToJsonObject());
        return new JsonObject
        {
            ["name"] = Name,
            ["active"] = Active,
            ["layer"] = Layer,
            ["rotZ"] = Round(RotationZ),
            ["scale"] = Vector(Scale),
            ["rect"] = new JsonObject
            {
                ["anchorMin"] = Vector(AnchorMin),
                ["anchorMax"] = Vector(AnchorMax),
                ["pivot"] = Vector(Pivot),
                ["size"] = Vector(Size),
                ["pos"] = Vector(Position),
            },
            ["components"] = components,
            ["children"] = children,
        };
    }

    static JsonNode Value(string field, object value) => value switch
    {
        string s => s,
        bool b => b,
        int i => i,
        float f => Round(f),
        double d => Round((float)d),
        Vector2 v => Vector(v),
        Vector3 v => Vector(v),
        Color c => c.ToHex(),
        Enum e => e.ToString(),
        _ => throw new ArgumentException($"The field \"{field}\" has a value of type {value.GetType().Name}, which templates cannot hold."),
    };

    static JsonArray Vector(Vector2 v) => [Round(v.X), Round(v.Y)];

    static JsonArray Vector(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    // three decimals are plenty for units and seconds, and keep the files free of float noise
    static decimal Round(float v) => decimal.Round((decimal)v, 3, MidpointRounding.AwayFromZero);
}
