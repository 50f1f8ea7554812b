namespace PebbleStorm.Engine.Archives;

/// <summary>What an object stored in an archive decodes to when it is loaded.</summary>
public enum ArchiveObjectKind
{
    /// <summary>A PNG image → <see cref="Graphics.Texture"/>.</summary>
    Texture,
    /// <summary>JSON naming the sprites of a texture of the same archive (<see cref="AtlasDocument"/>) → <see cref="Graphics.SpriteAtlas"/>.</summary>
    Atlas,
    /// <summary>A node template (JSON) → <see cref="Templates.Template"/>.</summary>
    Template,
    /// <summary>A 16-bit PCM WAV file → <see cref="Audio.AudioClip"/>.</summary>
    Clip,
    /// <summary>Raw bytes → <see cref="TextAsset"/>.</summary>
    Bytes,
    /// <summary>Shader source text, stored under its full shader name → <see cref="Graphics.Shader"/>.</summary>
    Shader,
    /// <summary>The archive index (<see cref="ArchiveIndex"/>), kept in the root index archive.</summary>
    Index,
}
