using System.Text.Json;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// Reading the archive formats' JSON (table of contents, index, atlas) member by member from a parsed
/// document. They are read at start, and the serializer would first build its metadata for every type and
/// compile its generic code for them, which costs more than reading the handful of members does. As the
/// serializer did: member names match in any letter case (the last one wins when repeated), unknown
/// members are skipped, an explicit null is no value, and a value of the wrong kind is a <see cref="JsonException"/>.
/// </summary>
internal static class StoredJson
{
    /// <summary>The object's member of that name in any letter case, or null when it is missing or null.</summary>
    public static JsonElement? Member(JsonElement obj, string name)
    {
        JsonElement? found = null;
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) found = p.Value;
        return found is { ValueKind: JsonValueKind.Null } ? null : found;
    }

    public static JsonElement RequireObject(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new JsonException($"{what} is not an object.");

    public static string? String(JsonElement obj, string name) => Member(obj, name) switch
    {
        null => null,
        { ValueKind: JsonValueKind.String } v => v.GetString(),
        _ => throw new JsonException($"\"{name}\" is not a string."),
    };

    public static int? Int(JsonElement obj, string name) => Member(obj, name) is { } v ? WholeNumber(v, name) : null;

    static int WholeNumber(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new JsonException($"\"{name}\" is not a whole number.");

    static float Number(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : throw new JsonException($"\"{name}\" is not a number.");

    /// <summary>The elements of the member's array, or null when the member is missing or null.</summary>
    public static List<JsonElement>? Array(JsonElement obj, string name)
    {
        if (Member(obj, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Array) throw new JsonException($"\"{name}\" is not an array.");
        var items = new List<JsonElement>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) items.Add(e);
        return items;
    }

    public static string?[]? Strings(JsonElement obj, string name) =>
        Map(Array(obj, name), name, static (e, name) => e.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => e.GetString(),
            _ => throw new JsonException($"\"{name}\" holds a value that is not a string."),
        });

    public static int[]? Ints(JsonElement obj, string name) => Map(Array(obj, name), name, WholeNumber);

    public static float[]? Floats(JsonElement obj, string name) => Map(Array(obj, name), name, Number);

    // a plain loop: every archive's index is read at start, which otherwise has no use for System.Linq
    static T[]? Map<T>(List<JsonElement>? items, string name, Func<JsonElement, string, T> read)
    {
        if (items == null) return null;
        var values = new T[items.Count];
        for (int i = 0; i < values.Length; i++) values[i] = read(items[i], name);
        return values;
    }

    /// <summary>An object kind stored by name (any letter case) or by number.</summary>
    public static ArchiveObjectKind? Kind(JsonElement obj, string name)
    {
        if (Member(obj, name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number) return (ArchiveObjectKind)WholeNumber(v, name);
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } text && !int.TryParse(text, out _)
            && System.Enum.TryParse<ArchiveObjectKind>(text, ignoreCase: true, out var kind))
            return kind;
        throw new JsonException($"\"{name}\" is not the name of an object kind.");
    }
}
