using System.Numerics;
using System.Text.Json;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.ContentBuilder.Templates;

/// <summary>
/// A node of a template as the generators build it, written as the template JSON the engine loads:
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

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            Write(writer);
        return stream.ToArray();
    }

    void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        w.WriteBoolean("active", Active);
        w.WriteNumber("layer", Layer);
        w.WriteNumber("rotZ", Round(RotationZ));
        WriteVector(w, "scale", Scale);
        w.WriteStartObject("rect");
        WriteVector(w, "anchorMin", AnchorMin);
        WriteVector(w, "anchorMax", AnchorMax);
        WriteVector(w, "pivot", Pivot);
        WriteVector(w, "size", Size);
        WriteVector(w, "pos", Position);
        w.WriteEndObject();
        w.WriteStartArray("components");
        foreach (var c in Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.Type);
            w.WriteStartObject("fields");
            foreach (var (field, value) in c.Fields) WriteValue(w, field, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in Children) child.Write(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, string field, object value)
    {
        switch (value)
        {
            case string s: w.WriteString(field, s); break;
            case bool b: w.WriteBoolean(field, b); break;
            case int i: w.WriteNumber(field, i); break;
            case float f: w.WriteNumber(field, Round(f)); break;
            case double d: w.WriteNumber(field, Round((float)d)); break;
            case Vector2 v: WriteVector(w, field, v); break;
            case Vector3 v: WriteVector(w, field, v); break;
            case Color c: w.WriteString(field, c.ToHex()); break;
            case Enum e: w.WriteString(field, e.ToString()); break;
            default: throw new ArgumentException($"The field \"{field}\" has a value of type {value.GetType().Name}, which templates cannot hold.");
        }
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteEndArray();
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    // three decimals are plenty for units and seconds, and keep the files free of float noise
    static decimal Round(float v) => decimal.Round((decimal)v, 3, MidpointRounding.AwayFromZero);
}
