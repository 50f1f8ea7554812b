namespace PebbleStorm.ContentBuilder;

/// <summary>One configuration table: its name (also its file name in the archive "Data") and its fields in file order.</summary>
public sealed record TableSchema(string Name, IReadOnlyList<(string Field, TableFieldType Type)> Fields)
{
    const TableFieldType I = TableFieldType.Int, F = TableFieldType.Float, S = TableFieldType.String;

    /// <summary>The six tables the game reads, with their fields in the order the game's readers expect them.</summary>
    public static readonly IReadOnlyList<TableSchema> All =
    [
        new("Battle", [("slide", I), ("clearMode", I), ("define", I), ("id", I), ("colorMode", I), ("dropDuration", F), ("targetLine", I)]),
        new("CheatCode", [("id", I), ("desc", S), ("define", I)]),
        new("Common", [("id", I), ("arg", S), ("define", I)]),
        new("Item", [("price", I), ("type", I), ("name", S), ("define", I), ("id", I), ("unlockLv", I), ("resource", S), ("desc", S)]),
        new("Language", [("id", I), ("text", S), ("module", S), ("define", I)]),
        new("Template", [("id", I), ("test", S), ("define", I)]),
    ];

    public static TableSchema? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
