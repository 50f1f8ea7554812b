using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// The one writer of template JSON: rewrites a template in its canonical form, which
/// <see cref="TemplateLoader"/> reads back into exactly the same tree. The form is made for review:
/// <list type="bullet">
/// <item>a node's first line holds its name, then its flags and its placement ("active", "layer", "tag",
/// "pos", "rotZ" or "rotation", "scale", "rect"), so every number in a diff sits beside the node it moves;
/// then one line for each component, then the children;</item>
/// <item>a node without components or children is a single line;</item>
/// <item>whatever equals the loader's default is left out: active true, layer 0, no tag, position zero,
/// no rotation, scale one, anchors and pivot at the centre, size 100 × 100, anchored position zero, and
/// every component field equal to a freshly made component's;</item>
/// <item>a vector or list is written on one line, a number as the shortest text that reads back the same,
/// a colour as "#RRGGBBAA"; component fields keep their order, since a setter may depend on an earlier one.</item>
/// </list>
/// A template that the loader would refuse is refused here with the loader's own error.
/// </summary>
public static class TemplateFormat
{
    static readonly JsonSerializerOptions s_Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly Vector2 s_Centre = new(0.5f, 0.5f);
    static readonly Vector2 s_DefaultSize = new(100, 100);

    /// <summary>The canonical text of <paramref name="json"/>, ending with a line break.</summary>
    /// <param name="registry">The component types the template may name; their fresh values are the defaults left out.</param>
    /// <exception cref="TemplateException">The template cannot be read.</exception>
    public static string Format(string json, ComponentRegistry registry, string? templateName = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(registry);
        // read it exactly as the game would first: every error is the loader's, and the walk below may trust the shape
        var check = TemplateLoader.Parse(json, registry, PlaceholderAssets.Instance, templateName);
        using var document = JsonDocument.Parse(json, TemplateLoader.s_JsonOptions);
        var writer = new Writer(new TemplateLoader.Reader(check.Name, registry, PlaceholderAssets.Instance, null), registry);
        writer.Node(document.RootElement, "$", 0);
        return writer.Text.Append('\n').ToString();
    }

    sealed class Writer(TemplateLoader.Reader reader, ComponentRegistry registry)
    {
        readonly Dictionary<Type, Component> m_Fresh = new();
        public readonly StringBuilder Text = new();

        public void Node(JsonElement e, string path, int depth)
        {
            string name = "";
            bool active = true;
            int layer = 0;
            string tag = "";
            Vector3 pos = Vector3.Zero;
            float? rotZ = null;
            float[]? rotation = null;
            Vector3 scale = Vector3.One;
            JsonElement? rect = null;
            var components = new List<(JsonElement Element, string Path)>();
            var children = new List<(JsonElement Element, string Path)>();
            // the loader applies keys in order, so a repeated key counts last and repeated lists add up
            foreach (var p in e.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "name": name = v.GetString()!; break;
                    case "active": active = v.GetBoolean(); break;
                    case "layer": layer = v.GetInt32(); break;
                    case "tag": tag = v.GetString()!; break;
                    case "pos": pos = Vector3Of(v); break;
                    case "rotZ": rotZ = v.GetSingle(); break;
                    case "rotation": rotation = Floats(v); break;
                    case "scale": scale = Vector3Of(v); break;
                    case "rect": rect = v; break;
                    case "components": Collect(v, $"{path}.components", components); break;
                    case "children": Collect(v, $"{path}.children", children); break;
                }
            }

            var head = new List<string> { Pair("name", String(name)) };
            if (!active) head.Add(Pair("active", "false"));
            if (layer != 0) head.Add(Pair("layer", Int(layer)));
            if (tag.Length > 0) head.Add(Pair("tag", String(tag)));
            if (rect == null && pos != Vector3.Zero) head.Add(Pair("pos", Numbers(pos.X, pos.Y, pos.Z)));
            if (rotZ is { } z && z != 0) head.Add(Pair("rotZ", Float(z)));
            if (rotation != null && Quaternion.Normalize(new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3])) != Quaternion.Identity)
                head.Add(Pair("rotation", Numbers(rotation)));
            if (scale != Vector3.One) head.Add(Pair("scale", Numbers(scale.X, scale.Y, scale.Z)));
            if (rect is { } r) head.Add(Pair("rect", Rect(r, pos.Z)));

            string indent = new(' ', depth * 2);
            if (components.Count == 0 && children.Count == 0)
            {
                Text.Append(indent).Append('{').AppendJoin(", ", head).Append('}');
                return;
            }
            string inner = indent + "  ";
            Text.Append(indent).Append("{\n").Append(inner).AppendJoin(", ", head);
            if (components.Count > 0)
            {
                Text.Append(",\n").Append(inner).Append("\"components\": [\n");
                for (int i = 0; i < components.Count; i++)
                {
                    if (i > 0) Text.Append(",\n");
                    Text.Append(inner).Append("  ").Append(Component(components[i].Element, components[i].Path));
                }
                Text.Append('\n').Append(inner).Append(']');
            }
            if (children.Count > 0)
            {
                Text.Append(",\n").Append(inner).Append("\"children\": [\n");
                for (int i = 0; i < children.Count; i++)
                {
                    if (i > 0) Text.Append(",\n");
                    Node(children[i].Element, children[i].Path, depth + 2);
                }
                Text.Append('\n').Append(inner).Append(']');
            }
            Text.Append('\n').Append(indent).Append('}');
        }

        static void Collect(JsonElement array, string path, List<(JsonElement, string)> into)
        {
            int i = 0;
            foreach (var item in array.EnumerateArray()) into.Add((item, $"{path}[{i++}]"));
        }

        /// <param name="nodeZ">The z of the node's own "pos", which a rect node keeps unless its rect gives one.</param>
        static string Rect(JsonElement e, float nodeZ)
        {
            Vector2 anchorMin = s_Centre, anchorMax = s_Centre, pivot = s_Centre, size = s_DefaultSize, pos = Vector2.Zero;
            float? rectZ = null;
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "anchorMin": anchorMin = Vector2Of(p.Value); break;
                    case "anchorMax": anchorMax = Vector2Of(p.Value); break;
                    case "pivot": pivot = Vector2Of(p.Value); break;
                    case "size": size = Vector2Of(p.Value); break;
                    case "pos":
                    {
                        var f = Floats(p.Value);
                        pos = new Vector2(f[0], f[1]);
                        rectZ = f.Length == 3 ? f[2] : null;
                        break;
                    }
                }
            float z = rectZ ?? nodeZ;
            var parts = new List<string>();
            if (anchorMin != s_Centre) parts.Add(Pair("anchorMin", Numbers(anchorMin.X, anchorMin.Y)));
            if (anchorMax != s_Centre) parts.Add(Pair("anchorMax", Numbers(anchorMax.X, anchorMax.Y)));
            if (pivot != s_Centre) parts.Add(Pair("pivot", Numbers(pivot.X, pivot.Y)));
            if (size != s_DefaultSize) parts.Add(Pair("size", Numbers(size.X, size.Y)));
            if (z != 0) parts.Add(Pair("pos", Numbers(pos.X, pos.Y, z)));
            else if (pos != Vector2.Zero) parts.Add(Pair("pos", Numbers(pos.X, pos.Y)));
            return "{" + string.Join(", ", parts) + "}";
        }

        string Component(JsonElement e, string path)
        {
            string typeName = e.GetProperty("type").GetString()!;
            registry.TryGetType(typeName, out var type);
            if (!m_Fresh.TryGetValue(type, out var fresh)) m_Fresh[type] = fresh = ComponentRegistry.Create(type);

            // a field given twice is set twice; only the last setting stays
            var fields = new List<JsonProperty>();
            if (e.TryGetProperty("fields", out var given))
                foreach (var f in given.EnumerateObject())
                {
                    fields.RemoveAll(x => x.Name == f.Name);
                    fields.Add(f);
                }

            var written = new List<string>();
            foreach (var f in fields)
            {
                var member = ComponentFields.Find(type, f.Name)!;
                var memberType = ComponentFields.TypeOf(member);
                string at = $"{path}.fields.{f.Name}";
                if (ComponentFields.IsReference(memberType) || memberType == typeof(Sprite) || memberType == typeof(Material))
                {
                    // assets and references stay as the names they were given; only an empty one can be a default
                    if (f.Value.ValueKind == JsonValueKind.Null && ComponentFields.Get(member, fresh) == null) continue;
                    written.Add(Pair(f.Name, f.Value.ValueKind == JsonValueKind.Null ? "null" : String(f.Value.GetString()!)));
                    continue;
                }
                reader.TryReadValue(f.Value, memberType, at, out var value);
                if (SameValue(value, ComponentFields.Get(member, fresh))) continue;
                written.Add(Pair(f.Name, Value(value)));
            }
            string typeText = Pair("type", String(typeName));
            return written.Count == 0 ? "{" + typeText + "}" : "{" + typeText + ", \"fields\": {" + string.Join(", ", written) + "}}";
        }

        static bool SameValue(object? a, object? b)
        {
            if (a is IList la && b is IList lb)
            {
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!Equals(la[i], lb[i])) return false;
                return true;
            }
            return Equals(a, b);
        }

        static string Value(object? value) => value switch
        {
            null => "null",
            int i => Int(i),
            float f => Float(f),
            bool b => b ? "true" : "false",
            string s => String(s),
            Enum e => String(e.ToString()),
            Vector2 v => Numbers(v.X, v.Y),
            Vector3 v => Numbers(v.X, v.Y, v.Z),
            Color c => String(c.ToHex()),
            IEnumerable<string> strings => "[" + string.Join(", ", strings.Select(String)) + "]",
            float[] floats => Numbers(floats),
            _ => throw new InvalidOperationException($"A {value.GetType().Name} has no template form."),
        };
    }

    static string Pair(string key, string value) => String(key) + ": " + value;

    static string String(string s) => JsonSerializer.Serialize(s, s_Strings);

    static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    // the shortest text that reads back to the same float
    static string Float(float f) => f.ToString(CultureInfo.InvariantCulture);

    static string Numbers(params float[] values) => "[" + string.Join(", ", values.Select(Float)) + "]";

    static float[] Floats(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

    static Vector2 Vector2Of(JsonElement e)
    {
        var f = Floats(e);
        return new Vector2(f[0], f[1]);
    }

    static Vector3 Vector3Of(JsonElement e)
    {
        var f = Floats(e);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>Stands in for every sprite and material, so that formatting needs no archives.</summary>
    sealed class PlaceholderAssets : IAssetResolver
    {
        public static readonly PlaceholderAssets Instance = new();
        readonly Sprite m_Sprite = new("placeholder", new Texture("placeholder", 1, 1, new byte[4]), new PixelRect(0, 0, 1, 1));
        readonly Material m_Material = new("placeholder", "placeholder");

        public Sprite? ResolveSprite(string atlasPath, string spriteName) => m_Sprite;
        public Material? ResolveMaterial(string name) => m_Material;
    }
}
