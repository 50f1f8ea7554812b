using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace PebbleStorm.Desktop.Drawing;

/// <summary>A compiled UI shader with the locations of its two switches and the clip rectangle.</summary>
internal sealed class UIShaderProgram : IDisposable
{
    readonly int m_Gray;
    readonly int m_Clip;
    readonly int m_ClipRect;

    UIShaderProgram(Shader shader)
    {
        Shader = shader;
        m_Gray = Raylib.GetShaderLocation(shader, "_IsGray");
        m_Clip = Raylib.GetShaderLocation(shader, "_Use2DClip");
        m_ClipRect = Raylib.GetShaderLocation(shader, "_ClipRect");
    }

    public Shader Shader { get; }

    /// <summary>The source built into this assembly (the same file that the content packs into "Shaders/UI").</summary>
    public static string BuiltInSource() => ReadResource("Shaders/UI/Default.glsl");

    static string ReadResource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The built-in shader source \"{name}\" is missing from the desktop assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Compiles and links a shader whose one source holds both stages between <c>#ifdef VERTEX</c> and
    /// <c>#ifdef FRAGMENT</c>; null when the driver refuses it (raylib has logged why).
    /// </summary>
    public static UIShaderProgram? Compile(string source)
    {
        var shader = Raylib.LoadShaderFromMemory("#version 330\n#define VERTEX\n" + source, "#version 330\n#define FRAGMENT\n" + source);
        // raylib hands back its default shader when compiling fails
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var program = new UIShaderProgram(shader);
        program.SetGray(false);
        program.SetClip(false, default);
        return program;
    }

    /// <summary>Sets the grey switch. The caller flushes the batch first.</summary>
    public void SetGray(bool gray)
    {
        if (m_Gray >= 0) Raylib.SetShaderValue(Shader, m_Gray, gray ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the in-shader clip (framebuffer pixels, origin bottom-left). The caller flushes the batch first.</summary>
    public void SetClip(bool on, Vector4 rect)
    {
        if (m_Clip >= 0) Raylib.SetShaderValue(Shader, m_Clip, on ? 1f : 0f, ShaderUniformDataType.Float);
        if (m_ClipRect >= 0) Raylib.SetShaderValue(Shader, m_ClipRect, rect, ShaderUniformDataType.Vec4);
    }

    /// <summary>Whether this shader can clip by itself (else the window uses the scissor).</summary>
    public bool CanClip => m_Clip >= 0 && m_ClipRect >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
