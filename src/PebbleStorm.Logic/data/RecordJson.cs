using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// The JSON form of the saved records, compact and in a fixed member order: the public properties first,
/// then the public fields, the record type's own before those it inherits, each in declaration order.
/// Reading makes the record with its constructor and assigns each member of the file in file order
/// through the same property or field (so a property's setter runs); members the record lacks are skipped,
/// members the file lacks keep the constructor's values. Values may be integers, booleans, doubles,
/// strings, arrays, lists and nested records of the same kind. A text that does not fit the record — null
/// anywhere, a number out of its type's range — is a <see cref="JsonException"/>.
/// </summary>
public static class RecordJson
{
    public static string ToJson(object record)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteValue(writer, record, record.GetType());
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static object FromJson(string json, Type type)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A {type.Name} record must be a JSON object, not {document.RootElement.ValueKind}.");
        return ReadValue(document.RootElement, type, type.Name)!;
    }

    /// <summary>The members in file order: properties, then fields, from the record's own type down to its bases.</summary>
    public static IReadOnlyList<MemberInfo> Members(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        var members = new List<MemberInfo>();
        const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
            members.AddRange(t.GetProperties(own).Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0).OrderBy(p => p.MetadataToken));
        foreach (var t in chain)
            members.AddRange(t.GetFields(own).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken));
        return members;
    }

    static Type TypeOf(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    static object? Get(MemberInfo m, object target) => m is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)m).GetValue(target);

    static void Set(MemberInfo m, object target, object? value)
    {
        if (m is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)m).SetValue(target, value);
    }

    static void WriteValue(Utf8JsonWriter writer, object? value, Type type)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); return;
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f: writer.WriteNumberValue(f); return;
            case double d: writer.WriteNumberValue(d); return;
            case string s: writer.WriteStringValue(s); return;
            case IList list:
                writer.WriteStartArray();
                var element = ElementType(type);
                foreach (var item in list) WriteValue(writer, item, element);
                writer.WriteEndArray();
                return;
        }
        writer.WriteStartObject();
        foreach (var m in Members(type))
        {
            writer.WritePropertyName(m.Name);
            WriteValue(writer, Get(m, value), TypeOf(m));
        }
        writer.WriteEndObject();
    }

    static Type ElementType(Type listType) =>
        listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments().Single();

    static object? ReadValue(JsonElement e, Type type, string where)
    {
        // no record has a member that may be missing its value: a null list or item would break every screen that reads it
        if (e.ValueKind == JsonValueKind.Null) throw Mismatch(where, type, e);
        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Mismatch(where, type, e) };
        if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw Mismatch(where, type, e);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? l : throw Mismatch(where, type, e);
        // a number too large for its type reads as infinity, which no JSON can write back
        if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Mismatch(where, type, e);
        if (type == typeof(float)) return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Mismatch(where, type, e);
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(where, type, e);
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Mismatch(where, type, e);
            var elementType = ElementType(type);
            var items = new List<object?>();
            int n = 0;
            foreach (var item in e.EnumerateArray()) items.Add(ReadValue(item, elementType, $"{where}[{n++}]"));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (e.ValueKind != JsonValueKind.Object || type.IsValueType || type.GetConstructor(Type.EmptyTypes) == null)
            throw Mismatch(where, type, e);
        var record = Activator.CreateInstance(type)!;
        var members = Members(type).ToDictionary(m => m.Name, StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
            if (members.TryGetValue(property.Name, out var m))
                Set(m, record, ReadValue(property.Value, TypeOf(m), where + "." + property.Name));
        return record;
    }

    static JsonException Mismatch(string where, Type type, JsonElement e) =>
        new(string.Format(CultureInfo.InvariantCulture, "{0} should be {1}, not the JSON {2} {3}.", where, type.Name, e.ValueKind, e.GetRawText()));
}
