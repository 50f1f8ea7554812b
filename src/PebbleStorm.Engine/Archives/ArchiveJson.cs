using System.Text.Json.Serialization;

namespace PebbleStorm.Engine.Archives;

/// <summary>
/// The JSON of the archive formats — the table of contents, the archive index and the atlas — read and
/// written by code made at build time rather than by reflection: the first archives are opened at start,
/// and reflection would have every member of these types inspected then. Member names are camel case and
/// read in any letter case, object kinds are written by name, and an optional value that is not there is
/// left out.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ArchiveToc))]
[JsonSerializable(typeof(ArchiveIndex.Stored))]
[JsonSerializable(typeof(AtlasDocument))]
internal sealed partial class ArchiveJson : JsonSerializerContext;
