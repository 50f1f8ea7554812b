namespace PebbleStorm.Engine.Archives;

/// <summary>
/// One loaded object of an open archive: its name inside the archive, its kind and the engine object it
/// decoded to (a <see cref="Graphics.Texture"/>, <see cref="Graphics.SpriteAtlas"/>, template, clip,
/// <see cref="TextAsset"/>, <see cref="Graphics.Shader"/> or <see cref="ArchiveIndex"/>).
/// </summary>
public sealed record ArchiveObject(string Name, ArchiveObjectKind Kind, object Value);
