/*
 * Turns JSON text into the TemplateNode tree that a Template wraps, validating it on the way so
 * that Template.Instantiate can copy it without further checks of its shape. Parse opens the
 * document, settles the name used in messages and hands the root element to a Reader. ReadNode
 * walks the tree recursively, and ReadComponent turns each field into a value or a reference path.
 * Reference paths gather in m_References and are checked by CheckReferences only after the whole
 * tree is read, because a path may lead to a node that comes later in the JSON. TemplateFormat
 * shares the JSON options and calls Reader.TryReadValue itself, so a change to what is accepted
 * here also affects the canonical writer.
 */
using System.Numerics;
using System.Text.Json;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// Reads a template from JSON. A node is an object with "name" (required), "active", "layer", "tag",
/// "pos" [x, y, z], "rotZ" (degrees) or "rotation" [x, y, z, w], "scale" [x, y, z], "rect", "components"
/// and "children". A "rect" has "anchorMin", "anchorMax", "pivot", "size" (the size delta: the size itself
/// when both anchors agree) and "pos" (the anchored position, with an optional third value for z); a
/// node with a rect takes x and y from it and only z from its "pos". A component is
/// {"type": class name, "fields": {member: value}}. Node and component references are slash paths from
/// the template's root ("" is the root itself).
/// <para>Anything that cannot be read fails with a <see cref="TemplateException"/> naming the template
/// and the JSON path: bad JSON, unknown keys, unknown component types or members, values of the wrong
/// kind, references that lead nowhere. A sprite or material that the resolver cannot find is only a
/// warning in the log; the field then keeps the component's own default.</para>
/// </summary>
public static class TemplateLoader
{
    /// <summary>
    /// TemplateFormat parses with these same options, so both accept comments and trailing commas.
    /// MaxDepth keeps its default of 64 JSON levels; a child node adds two of them, its object and
    /// the "children" array, so nodes can nest about 32 deep before parsing fails.
    /// </summary>
    internal static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// RequireObject refuses any key outside these lists, and the switches that read the keys have
    /// no default case. A key added here without a matching case would therefore be accepted and
    /// silently ignored.
    /// </summary>
    static readonly string[] s_NodeKeys = ["name", "active", "layer", "tag", "pos", "rotZ", "rotation", "scale", "rect", "components", "children"];
    static readonly string[] s_RectKeys = ["anchorMin", "anchorMax", "pivot", "size", "pos"];
    static readonly string[] s_ComponentKeys = ["type", "fields"];

    /// <param name="templateName">The name errors and warnings use; the root node's name when not given.</param>
    /// <param name="log">Where missing assets are reported; the current scene's log when not given.</param>
    public static Template Parse(string json, ComponentRegistry registry, IAssetResolver? resolver,
        string? templateName = null, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(registry);
        JsonDocument document;
        try { document = JsonDocument.Parse(json, s_JsonOptions); }
        catch (JsonException e)
        {
            throw new TemplateException(templateName ?? "(unnamed)", "$",
                $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message}", e);
        }

        // JsonElements become unusable once their document is disposed, so the tree must hold only
        // values already read out of them, as the Reader's methods do.
        using (document)
        {
            var rootElement = document.RootElement;
            // The name is needed before anything is validated, since every error carries it.
            // TryGetProperty throws on anything but an object, so the kind is tested first; a bad
            // root or a bad "name" falls back to "(unnamed)" here and is reported properly by
            // ReadNode.
            string name = templateName
                ?? (rootElement.ValueKind == JsonValueKind.Object && rootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()! : "(unnamed)");
            // Without a given log or a current scene the log stays null, and warnings about
            // missing assets are dropped.
            var reader = new Reader(name, registry, resolver, log ?? (Scene.HasCurrent ? Scene.Current.Log : null));
            var root = reader.ReadNode(rootElement, "$");
            reader.CheckReferences(root);
            return new Template(name, root);
        }
    }

    /// <summary>
    /// Serves one template: the name is fixed in its messages and the references pile up, so
    /// reusing it for a second tree would check the first tree's paths against the wrong root.
    /// </summary>
    internal sealed class Reader(string templateName, ComponentRegistry registry, IAssetResolver? resolver, EngineLog? log)
    {
        /// <summary>
        /// Path as written, type of the member that receives it, and the place in the JSON to name
        /// if the check fails. ReadComponent fills the list and CheckReferences goes through it.
        /// </summary>
        readonly List<(string Path, Type Type, string JsonPath)> m_References = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" in
        /// expressions such as "?? throw".
        /// </summary>
        TemplateException Error(string path, string problem) => new(templateName, path, problem);

        public TemplateNode ReadNode(JsonElement e, string path)
        {
            // Must come first: TryGetProperty and EnumerateObject throw their own exception,
            // without a JSON path, when the element is not an object.
            RequireObject(e, path, s_NodeKeys);
            var node = new TemplateNode();
            if (!e.TryGetProperty("name", out var name)) throw Error(path, "a node needs a \"name\"");
            node.Name = ReadString(name, path + ".name");
            // Keys apply in document order over the defaults of TemplateNode. A repeated scalar
            // key keeps its last value, while repeated "components" or "children" arrays add up;
            // TemplateFormat relies on the same behaviour.
            foreach (var p in e.EnumerateObject())
            {
                string at = path + "." + p.Name;
                var v = p.Value;
                switch (p.Name)
                {
                    case "active": node.Active = ReadBool(v, at); break;
                    case "layer": node.Layer = ReadInt(v, at); break;
                    case "tag": node.Tag = ReadString(v, at); break;
                    case "pos": node.Position = ReadVector3(v, at); break;
                    // Degrees become radians for a turn about z: 90 gives about 1.571, and so the
                    // quaternion (0, 0, 0.707, 0.707).
                    case "rotZ": node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ReadFloat(v, at) * MathF.PI / 180f); break;
                    case "rotation":
                    {
                        var q = ReadFloats(v, at, 4, 4);
                        // Normalised, so the four numbers need not have unit length: [0, 0, 2, 2]
                        // becomes (0, 0, 0.707, 0.707).
                        node.Rotation = Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
                        break;
                    }
                    case "scale": node.Scale = ReadVector3(v, at); break;
                    case "rect": ReadRect(v, at, node); break;
                    case "components":
                        RequireKind(v, JsonValueKind.Array, at, "an array");
                        int ci = 0;
                        foreach (var c in v.EnumerateArray()) node.Components.Add(ReadComponent(c, $"{at}[{ci++}]"));
                        break;
                    case "children":
                        RequireKind(v, JsonValueKind.Array, at, "an array");
                        int ni = 0;
                        // The path grows with the recursion: the second child of the root is read
                        // as "$.children[1]", and its first component as
                        // "$.children[1].components[0]".
                        foreach (var c in v.EnumerateArray()) node.Children.Add(ReadNode(c, $"{at}[{ni++}]"));
                        break;
                }
            }
            // Both keys write node.Rotation, so without this check whichever came later in the
            // JSON would win.
            if (e.TryGetProperty("rotZ", out _) && e.TryGetProperty("rotation", out _))
                throw Error(path, "give either \"rotZ\" or \"rotation\", not both");
            return node;
        }

        void ReadRect(JsonElement e, string path, TemplateNode node)
        {
            RequireObject(e, path, s_RectKeys);
            // Set even for an empty object, so "rect": {} still gives the node a rect, with the
            // default anchors, pivot and size.
            node.HasRect = true;
            foreach (var p in e.EnumerateObject())
            {
                string at = path + "." + p.Name;
                switch (p.Name)
                {
                    case "anchorMin": node.AnchorMin = ReadVector2(p.Value, at); break;
                    case "anchorMax": node.AnchorMax = ReadVector2(p.Value, at); break;
                    case "pivot": node.Pivot = ReadVector2(p.Value, at); break;
                    case "size": node.SizeDelta = ReadVector2(p.Value, at); break;
                    case "pos":
                    {
                        var f = ReadFloats(p.Value, at, 2, 3);
                        node.AnchoredPosition = new Vector2(f[0], f[1]);
                        // With two numbers this stays null and Template.Build falls back to the z
                        // of the node's own "pos". For a node "pos" of [1, 2, 5], a rect "pos" of
                        // [10, 20] gives z 5, and [10, 20, 3] gives z 3.
                        if (f.Length == 3) node.RectZ = f[2];
                        break;
                    }
                }
            }
        }

        TemplateComponent ReadComponent(JsonElement e, string path)
        {
            RequireObject(e, path, s_ComponentKeys);
            if (!e.TryGetProperty("type", out var typeElement)) throw Error(path, "a component needs a \"type\"");
            string typeName = ReadString(typeElement, path + ".type");
            if (!registry.TryGetType(typeName, out var type)) throw Error(path + ".type", registry.Explain(typeName));
            var component = new TemplateComponent(type);
            if (!e.TryGetProperty("fields", out var fields)) return component;

            RequireKind(fields, JsonValueKind.Object, path + ".fields", "an object");
            // Fields are stored in the order of the JSON because Template.Build sets plain values
            // in that order, and a setter may depend on an earlier one.
            foreach (var f in fields.EnumerateObject())
            {
                string at = path + ".fields." + f.Name;
                var member = ComponentFields.Find(type, f.Name)
                    ?? throw Error(at, $"\"{type.Name}\" has no public settable member \"{f.Name}\"");
                var memberType = ComponentFields.TypeOf(member);
                if (!ComponentFields.IsSupported(memberType))
                    throw Error(at, $"members of type \"{memberType.Name}\" cannot be set from a template");

                if (ComponentFields.IsReference(memberType))
                {
                    // JSON null and "" differ: "" is a path, to the root, while null leaves
                    // ReferencePath null. Template.Build then treats the field as a plain null
                    // value, set with the others, and CheckReferences never sees it.
                    string? reference = f.Value.ValueKind == JsonValueKind.Null ? null : ReadString(f.Value, at);
                    if (reference != null) m_References.Add((reference, memberType, at));
                    component.Fields.Add(new TemplateField(member, null, reference));
                }
                else if (TryReadValue(f.Value, memberType, at, out var value))
                    component.Fields.Add(new TemplateField(member, value, null));
            }
            return component;
        }

        /// <summary>Every reference must lead to a node of the template, holding a component of the wanted type.</summary>
        public void CheckReferences(TemplateNode root)
        {
            foreach (var (path, type, at) in m_References)
            {
                var target = root.Find(path) ?? throw Error(at, $"no node \"{path}\" in the template");
                // A member of type Node needs only the node itself, not a component on it.
                if (type == typeof(Node)) continue;
                bool found = false;
                // A member typed as a base class also accepts a component of a derived class.
                foreach (var c in target.Components)
                    if (type.IsAssignableFrom(c.Type)) { found = true; break; }
                if (!found) throw Error(at, $"node \"{path}\" has no \"{type.Name}\" component");
            }
        }

        /// <summary>False when an asset is missing (already reported) and the field is left alone.</summary>
        internal bool TryReadValue(JsonElement v, Type type, string at, out object? value)
        {
            // The branches match exact types, apart from enums. JSON null is a value only for
            // strings, sprites and materials; elsewhere the reading method refuses it. A new plain
            // type handled here also needs a case in TemplateFormat's Value, which throws for
            // types it does not know.
            value = null;
            if (type == typeof(int)) value = ReadInt(v, at);
            else if (type == typeof(float)) value = ReadFloat(v, at);
            else if (type == typeof(bool)) value = ReadBool(v, at);
            else if (type == typeof(string)) value = v.ValueKind == JsonValueKind.Null ? null : ReadString(v, at);
            else if (type.IsEnum) value = ReadEnum(v, type, at);
            else if (type == typeof(Vector2)) value = ReadVector2(v, at);
            else if (type == typeof(Vector3)) value = ReadVector3(v, at);
            else if (type == typeof(Color)) value = ReadColor(v, at);
            else if (type == typeof(List<string>)) value = new List<string>(ReadStrings(v, at));
            else if (type == typeof(string[])) value = ReadStrings(v, at);
            else if (type == typeof(float[])) value = ReadFloats(v, at, 0, int.MaxValue);
            else if (type == typeof(Sprite)) return TryReadSprite(v, at, out value);
            else if (type == typeof(Material)) return TryReadMaterial(v, at, out value);
            else throw Error(at, $"members of type \"{type.Name}\" cannot be set from a template");
            return true;
        }

        bool TryReadSprite(JsonElement v, string at, out object? value)
        {
            value = null;
            // An explicit null counts as a value and clears the field, unlike a missing sprite,
            // which returns false so that no TemplateField is added.
            if (v.ValueKind == JsonValueKind.Null) return true;
            string reference = ReadString(v, at);
            // Splits at the last colon, so the atlas path may contain colons but the sprite name
            // may not: "ui/main:ok" gives "ui/main" and "ok". The test below refuses a missing
            // colon (-1), an empty atlas path (0) and an empty sprite name.
            int colon = reference.LastIndexOf(':');
            if (colon <= 0 || colon == reference.Length - 1)
                throw Error(at, $"a sprite is written \"atlasPath:spriteName\", not \"{reference}\"");
            // Without a resolver each sprite counts as not found, giving a warning and not an
            // error.
            value = resolver?.ResolveSprite(reference[..colon], reference[(colon + 1)..]);
            if (value != null) return true;
            log?.Warning($"Template \"{templateName}\": {at}: sprite \"{reference}\" not found; the field keeps its default.");
            return false;
        }

        bool TryReadMaterial(JsonElement v, string at, out object? value)
        {
            value = null;
            if (v.ValueKind == JsonValueKind.Null) return true;
            string name = ReadString(v, at);
            // The whole string is the name, with no form to check, so an unknown or mistyped name
            // ends in the warning below.
            value = resolver?.ResolveMaterial(name);
            if (value != null) return true;
            log?.Warning($"Template \"{templateName}\": {at}: material \"{name}\" not found; the field keeps its default.");
            return false;
        }

        // ---- JSON values ----------------------------------------------------------------------------

        void RequireObject(JsonElement e, string path, string[] keys)
        {
            RequireKind(e, JsonValueKind.Object, path, "an object");
            // Names are compared exactly, so "Name" is an unknown key where "name" is meant.
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(keys, p.Name) < 0)
                    throw Error(path + "." + p.Name, $"unknown key \"{p.Name}\" (known: {string.Join(", ", keys)})");
        }

        void RequireKind(JsonElement e, JsonValueKind kind, string path, string what)
        {
            if (e.ValueKind != kind) throw Error(path, $"expected {what}, found {Describe(e)}");
        }

        static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => $"the string \"{e.GetString()}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
            _ => "null",
        };

        string ReadString(JsonElement e, string path)
        {
            RequireKind(e, JsonValueKind.String, path, "a string");
            return e.GetString()!;
        }

        bool ReadBool(JsonElement e, string path)
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Error(path, $"expected true or false, found {Describe(e)}");
        }

        int ReadInt(JsonElement e, string path)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5, for 1.0 and for values beyond the int range, such as
            // 3000000000.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
            throw Error(path, $"expected a whole number, found {Describe(e)}");
        }

        float ReadFloat(JsonElement e, string path)
        {
            // A number too large for a float, such as 1e39, can parse as infinity, so IsFinite is
            // needed to refuse it.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            throw Error(path, $"expected a number, found {Describe(e)}");
        }

        float[] ReadFloats(JsonElement e, string path, int min, int max)
        {
            RequireKind(e, JsonValueKind.Array, path, "an array of numbers");
            int count = e.GetArrayLength();
            // Both bounds are inclusive. A "pos" of [1, 2] on a node fails with "expected 3
            // numbers, found 2"; a float[] member passes 0 as its minimum, so an empty array is
            // valid there.
            if (count < min || count > max)
                throw Error(path, min == max ? $"expected {min} numbers, found {count}" : $"expected {min} to {max} numbers, found {count}");
            var result = new float[count];
            int i = 0;
            foreach (var item in e.EnumerateArray()) { result[i] = ReadFloat(item, $"{path}[{i}]"); i++; }
            return result;
        }

        string[] ReadStrings(JsonElement e, string path)
        {
            RequireKind(e, JsonValueKind.Array, path, "an array of strings");
            var result = new string[e.GetArrayLength()];
            int i = 0;
            foreach (var item in e.EnumerateArray()) { result[i] = ReadString(item, $"{path}[{i}]"); i++; }
            return result;
        }

        Vector2 ReadVector2(JsonElement e, string path)
        {
            var f = ReadFloats(e, path, 2, 2);
            return new Vector2(f[0], f[1]);
        }

        Vector3 ReadVector3(JsonElement e, string path)
        {
            var f = ReadFloats(e, path, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        Color ReadColor(JsonElement e, string path)
        {
            string text = ReadString(e, path);
            // Accepts six or eight hex digits after the "#": "#FF8000" passes, "#F80" does not.
            // Checking the digits before Color.FromHex means that a bad one is reported with its
            // JSON path.
            if (text.Length is 7 or 9 && text[0] == '#' && !text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF"))
                return Color.FromHex(text);
            throw Error(path, $"a colour is written \"#RRGGBBAA\", not \"{text}\"");
        }

        object ReadEnum(JsonElement e, Type type, string path)
        {
            string text = ReadString(e, path);
            // Enum.TryParse also reads numbers, and would accept "7" even if no member had that
            // value, so text starting with a digit or a sign is turned away first.
            bool isNumber = text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-' || text[0] == '+');
            // Case must match exactly. Names joined by commas are combined by Enum.TryParse, which
            // is also how ToString writes combined flags in TemplateFormat.
            if (!isNumber && Enum.TryParse(type, text, ignoreCase: false, out var value)) return value!;
            throw Error(path, $"\"{text}\" is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
        }
    }
}
