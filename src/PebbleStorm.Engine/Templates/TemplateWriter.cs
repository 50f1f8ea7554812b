/*
 * Turns a live node tree into indented JSON text, walking it depth first. Write sets up a memory
 * stream, a JSON writer and one nested Writer, which carries the root, the sprite resolver and the
 * cache of default components through the whole walk. WriteNode emits a node's own properties,
 * then its components, then its children by calling itself; WriteComponent compares members with
 * an untouched instance and hands the differing ones to WriteValue. References to nodes and
 * components become paths relative to the root. A value that cannot be expressed throws, so the
 * caller gets either the complete text or none.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// Writes a node tree as template JSON that <see cref="TemplateLoader"/> reads back into the same tree.
/// Component members are written when they differ from a freshly made component of the same type, so a
/// template says only what was changed. A value that cannot be written faithfully — a reference to a
/// node outside the tree or one its path would not find again, a sprite the resolver cannot name — is
/// an error rather than a silent loss.
/// </summary>
public static class TemplateWriter
{
    static readonly JsonWriterOptions s_Options = new() { Indented = true };

    /// <param name="assets">Names the sprites (see <see cref="IAssetResolver.GetSpriteReference"/>); needed only when the tree shows sprites.</param>
    public static string Write(Node root, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var stream = new MemoryStream();
        // The JSON writer buffers its output and flushes when disposed, so this block has to end
        // before the stream is read; reading inside it could return cut-off text.
        using (var json = new Utf8JsonWriter(stream, s_Options))
            new Writer(root, assets, json).WriteNode(root);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    sealed class Writer(Node root, IAssetResolver? assets, Utf8JsonWriter json)
    {
        /// <summary>
        /// One untouched instance per component type, made on first use and kept for this one Write
        /// call, so a tree with many components of a type builds its defaults once.
        /// </summary>
        readonly Dictionary<Type, Component> m_Defaults = new();

        public void WriteNode(Node node)
        {
            json.WriteStartObject();
            json.WriteString("name", node.Name);
            json.WriteBoolean("active", node.ActiveSelf);
            if (node.Layer != 0) json.WriteNumber("layer", node.Layer);
            if (node.Tag.Length > 0) json.WriteString("tag", node.Tag);

            var rect = node.Rect;
            // A node with a rect gets no "pos" at this level, because the position goes into the
            // "rect" object below.
            if (rect == null && node.LocalPosition != Vector3.Zero) WriteFloats("pos", node.LocalPosition.X, node.LocalPosition.Y, node.LocalPosition.Z);
            var q = node.LocalRotation;
            // With X and Y both zero the turn is about z alone, so one angle says it all: identity
            // (0, 0, 0, 1) writes nothing, while (0, 0, 0.707, 0.707) writes "rotZ". A tilt about
            // x or y needs all four quaternion numbers.
            if (q.X == 0 && q.Y == 0)
            {
                if (q != Quaternion.Identity) json.WriteNumber("rotZ", node.LocalEulerZ);
            }
            else WriteFloats("rotation", q.X, q.Y, q.Z, q.W);
            if (node.LocalScale != Vector3.One) WriteFloats("scale", node.LocalScale.X, node.LocalScale.Y, node.LocalScale.Z);

            if (rect != null)
            {
                json.WriteStartObject("rect");
                // Unlike the properties above, these are written even when they equal their
                // defaults.
                WriteFloats("anchorMin", rect.AnchorMin.X, rect.AnchorMin.Y);
                WriteFloats("anchorMax", rect.AnchorMax.X, rect.AnchorMax.Y);
                WriteFloats("pivot", rect.Pivot.X, rect.Pivot.Y);
                WriteFloats("size", rect.SizeDelta.X, rect.SizeDelta.Y);
                // The third number appears only for a nonzero z: position (10, 20) gives [10, 20]
                // at z 0 and [10, 20, 5] at z 5.
                if (rect.LocalZ != 0) WriteFloats("pos", rect.AnchoredPosition.X, rect.AnchoredPosition.Y, rect.LocalZ);
                else WriteFloats("pos", rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
                json.WriteEndObject();
            }

            if (node.Components.Count > 0)
            {
                json.WriteStartArray("components");
                foreach (var c in node.Components) WriteComponent(c);
                json.WriteEndArray();
            }
            if (node.ChildCount > 0)
            {
                json.WriteStartArray("children");
                foreach (var child in node.Children) WriteNode(child);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }

        void WriteComponent(Component component)
        {
            var type = component.GetType();
            if (!m_Defaults.TryGetValue(type, out var fresh))
            {
                // Checked before the registry is asked, so the error can name the node; only a
                // public parameterless constructor counts.
                if (type.GetConstructor(Type.EmptyTypes) == null)
                    throw new InvalidOperationException($"\"{component.Node.Path}\": {type.Name} has no parameterless constructor, so no template could make it.");
                m_Defaults[type] = fresh = ComponentRegistry.Create(type);
            }

            json.WriteStartObject();
            json.WriteString("type", type.Name);
            bool anyField = false;
            foreach (var member in ComponentFields.All(type))
            {
                var value = ComponentFields.Get(member, component);
                if (SameValue(value, ComponentFields.Get(member, fresh))) continue;
                // "fields" is opened by the first member that differs, so an unchanged component
                // is written as its type alone, and the flag tells whether there is an object to
                // close.
                if (!anyField) { json.WriteStartObject("fields"); anyField = true; }
                json.WritePropertyName(member.Name);
                // The member's declared type is passed, not the value's own, because WriteValue
                // looks up component references by it.
                WriteValue(value, ComponentFields.TypeOf(member), $"{component.Node.Path}: {type.Name}.{member.Name}");
            }
            if (anyField) json.WriteEndObject();
            json.WriteEndObject();
        }

        /// <summary>
        /// Lists are compared by count and then element by element, since Equals on two separate
        /// arrays holding 1, 2 would be false and the member would be written although nothing
        /// changed. Components, nodes, sprites and materials count as equal only when they are the
        /// same object.
        /// </summary>
        static bool SameValue(object? a, object? b)
        {
            if (a is IList la && b is IList lb)
            {
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!Equals(la[i], lb[i])) return false;
                return true;
            }
            return a is Component or Node or Sprite or Material ? ReferenceEquals(a, b) : Equals(a, b);
        }

        /// <summary>
        /// The value's runtime type picks the case; the declared type serves the component lookup
        /// and the last error message, and the location text leads the errors raised here.
        /// </summary>
        void WriteValue(object? value, Type type, string where)
        {
            switch (value)
            {
                case null: json.WriteNullValue(); break;
                case int i: json.WriteNumberValue(i); break;
                case float f: json.WriteNumberValue(f); break;
                case bool b: json.WriteBooleanValue(b); break;
                case string s: json.WriteStringValue(s); break;
                // Written by name, so reordering an enum's members does not change what a template
                // means; a value with no name comes out as its number in a string.
                case Enum e: json.WriteStringValue(e.ToString()); break;
                case Vector2 v: WriteArray(v.X, v.Y); break;
                case Vector3 v: WriteArray(v.X, v.Y, v.Z); break;
                case Color c: json.WriteStringValue(c.ToHex()); break;
                case Material m: json.WriteStringValue(m.Name); break;
                case Sprite sprite:
                    json.WriteStringValue(assets?.GetSpriteReference(sprite)
                        ?? throw new InvalidOperationException($"{where}: no reference is known for sprite \"{sprite.Name}\"."));
                    break;
                case Node n: json.WriteStringValue(PathOf(n, where)); break;
                case Component c:
                    // Only the node's path is written, so the component must be the one that
                    // GetComponent returns there for the declared type. A reference to the second
                    // of two such components on one node throws.
                    if (c.Node.GetComponent(type) != c)
                        throw new InvalidOperationException($"{where}: the referenced {c.GetType().Name} is not the first of its kind on \"{c.Node.Path}\", so its path would find another.");
                    json.WriteStringValue(PathOf(c.Node, where));
                    break;
                case IEnumerable<string> strings:
                    json.WriteStartArray();
                    foreach (var s in strings) json.WriteStringValue(s);
                    json.WriteEndArray();
                    break;
                case float[] floats: WriteArray(floats); break;
                default: throw new InvalidOperationException($"{where}: cannot write a {type.Name}.");
            }
        }

        /// <summary>The path from the written root, checked to find this very node again.</summary>
        string PathOf(Node node, string where)
        {
            if (node == root) return "";
            if (!node.IsDescendantOf(root))
                throw new InvalidOperationException($"{where}: refers to \"{node.Path}\", outside the tree being written.");
            var parts = new List<string>();
            // The descendant check above guarantees that the climb meets the root before it runs
            // out of parents. Names are gathered from the node upwards, hence the reversal.
            for (var n = node; n != root; n = n.Parent!) parts.Add(n.Name);
            parts.Reverse();
            string path = string.Join("/", parts);
            // Names need not be unique: with two children called "Icon" under "Panel", the second
            // also yields "Panel/Icon", which finds the first. Looking the path up again catches
            // this, as well as a name that itself contains a slash.
            if (root.Find(path) != node)
                throw new InvalidOperationException($"{where}: \"{path}\" would find another node of the same name.");
            return path;
        }

        void WriteFloats(string name, params float[] values)
        {
            json.WritePropertyName(name);
            WriteArray(values);
        }

        // number lists stay on one line, as people write them by hand
        void WriteArray(params float[] values)
        {
            var text = new StringBuilder("[");
            for (int i = 0; i < values.Length; i++)
            {
                // The numbers are put together as raw text, so NaN and infinity, which JSON lacks,
                // are refused here. The invariant culture matters too: under a comma culture 0.5
                // would become 0,5 and read as two numbers.
                if (!float.IsFinite(values[i])) throw new InvalidOperationException($"{values[i]} cannot be written as JSON.");
                if (i > 0) text.Append(", ");
                text.Append(values[i].ToString(CultureInfo.InvariantCulture));
            }
            json.WriteRawValue(text.Append(']').ToString());
        }
    }
}
