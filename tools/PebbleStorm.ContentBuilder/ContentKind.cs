namespace PebbleStorm.ContentBuilder;

/// <summary>What an object in an archive is; the runtime turns each kind into its engine object.</summary>
public enum ContentKind
{
    /// <summary>A PNG image.</summary>
    Texture,
    /// <summary>A sprite atlas: JSON naming the sprites (rect, border, pivot) of a texture object of the same archive.</summary>
    Atlas,
    /// <summary>A node template (JSON).</summary>
    Template,
    /// <summary>A sound clip (16-bit PCM WAV).</summary>
    Clip,
    /// <summary>Raw bytes (tables, text).</summary>
    Bytes,
    /// <summary>Shader source (GLSL text), named by its full shader name.</summary>
    Shader,
}
