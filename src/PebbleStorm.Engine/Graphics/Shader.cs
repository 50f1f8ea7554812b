namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// A shader program as loaded from an archive: its full name (such as "Custom/UI/Default", what a
/// <see cref="Material"/> names) and its GLSL source text, which the window compiles on first use.
/// </summary>
public sealed class Shader
{
    public Shader(string name, string source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }
    public string Source { get; }
}
