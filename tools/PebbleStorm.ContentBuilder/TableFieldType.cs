namespace PebbleStorm.ContentBuilder;

/// <summary>The three field types of a configuration table: 32-bit integer, 32-bit float, text.</summary>
public enum TableFieldType
{
    Int,
    Float,
    String,
}
