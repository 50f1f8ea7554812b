using System.Numerics;
using PebbleStorm.Desktop.Text;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using Raylib_cs;
using Color = PebbleStorm.Engine.Graphics.Color;
using Shader = PebbleStorm.Engine.Graphics.Shader;

namespace PebbleStorm.Desktop.Drawing;

/// <summary>
/// Draws a frame's draw list with rlgl into the bound framebuffer (the window's, or an offscreen frame).
/// Quads go through raylib's batch; the batch is flushed only where the state changes: the shader, its grey
/// switch, or the clip rectangle (scissor, or the shader's own clip for materials that ask for it).
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    // OpenGL blend constants: colour blends over, alpha accumulates towards opaque so the frame stays opaque
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    enum ClipMode { None, Scissor, Shader }

    readonly TextureCache m_Textures = new();
    readonly UIShaderProgram m_Default;
    readonly HashSet<string> m_UnknownShaders = new(StringComparer.Ordinal);
    readonly EngineLog m_Log;
    readonly TextRenderer m_Text;

    UIShaderProgram m_Current = null!;
    bool m_Gray;
    ClipMode m_ClipMode;
    ScreenRect m_Clip;
    int m_FramebufferHeight;
    Vector2 m_ClipScale = Vector2.One;

    public DrawListRenderer(FontSet fonts, EngineLog log)
    {
        m_Log = log;
        m_Default = UIShaderProgram.Compile(UIShaderProgram.BuiltInSource())
            ?? throw new InvalidOperationException($"The built-in UI shader \"{UIShader.Name}\" does not compile on this graphics driver.");
        m_Text = new TextRenderer(fonts, this);
    }

    /// <param name="framebufferHeight">The height the list was built for, in its pixels.</param>
    /// <param name="clipScale">Framebuffer pixels per list pixel, for the scissor and the shader's clip.</param>
    public void Draw(DrawList list, int framebufferHeight, Vector2 clipScale)
    {
        m_FramebufferHeight = framebufferHeight;
        m_ClipScale = clipScale;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        m_Current = m_Default;
        Raylib.BeginShaderMode(m_Current.Shader);
        m_Gray = false;
        m_Current.SetGray(false);
        m_ClipMode = ClipMode.None;
        m_Current.SetClip(false, default);

        foreach (ref readonly var cmd in list.Commands)
        {
            Apply(cmd);
            if (cmd.Kind == DrawCommandKind.Text) m_Text.Draw(cmd);
            else
            {
                uint texture = cmd.Texture != null ? m_Textures.Get(cmd.Texture) : Rlgl.GetTextureIdDefault();
                Quad(texture, cmd.P0, cmd.P1, cmd.P2, cmd.P3, cmd.Uv0, cmd.Uv1, cmd.Uv2, cmd.Uv3, cmd.Color);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (m_ClipMode == ClipMode.Scissor) Rlgl.DisableScissorTest();
        m_Current.SetClip(false, default);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>Ends a shown frame: textures no frame has drawn for a while are released.</summary>
    public void EndFrame() => m_Textures.EndFrame();

    void Apply(in DrawCommand cmd)
    {
        var program = ProgramFor(cmd.ShaderName);
        if (program != m_Current)
        {
            if (m_ClipMode == ClipMode.Shader) { Rlgl.DrawRenderBatchActive(); m_Current.SetClip(false, default); m_ClipMode = ClipMode.None; }
            m_Current = program;
            Raylib.BeginShaderMode(program.Shader); // flushes the batch
            program.SetGray(m_Gray);
        }
        if (cmd.IsGray != m_Gray)
        {
            Rlgl.DrawRenderBatchActive();
            m_Gray = cmd.IsGray;
            m_Current.SetGray(m_Gray);
        }

        var mode = !cmd.HasClip ? ClipMode.None : cmd.Use2DClip && m_Current.CanClip ? ClipMode.Shader : ClipMode.Scissor;
        if (mode == m_ClipMode && (mode == ClipMode.None || cmd.Clip == m_Clip)) return;
        Rlgl.DrawRenderBatchActive();
        if (m_ClipMode == ClipMode.Scissor && mode != ClipMode.Scissor) Rlgl.DisableScissorTest();
        if (m_ClipMode == ClipMode.Shader && mode != ClipMode.Shader) m_Current.SetClip(false, default);
        m_ClipMode = mode;
        m_Clip = cmd.Clip;

        // framebuffer rows count from the bottom
        float sx = m_ClipScale.X, sy = m_ClipScale.Y;
        int left = (int)MathF.Floor(m_Clip.Left * sx), right = (int)MathF.Ceiling(m_Clip.Right * sx);
        int top = (int)MathF.Floor(m_Clip.Top * sy), bottom = (int)MathF.Ceiling(m_Clip.Bottom * sy);
        int height = (int)MathF.Round(m_FramebufferHeight * sy);
        if (mode == ClipMode.Scissor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(left, height - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
        }
        else if (mode == ClipMode.Shader)
            m_Current.SetClip(true, new Vector4(m_Clip.Left * sx, height - m_Clip.Bottom * sy, m_Clip.Right * sx, height - m_Clip.Top * sy));
    }

    UIShaderProgram ProgramFor(string name)
    {
        if (name != UIShader.Name && m_UnknownShaders.Add(name))
            m_Log.Warning($"Shader \"{name}\" is not loaded; drawing with \"{UIShader.Name}\".");
        return m_Default;
    }

    /// <summary>One quad (corners in framebuffer pixels, y down) into the batch.</summary>
    internal void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }

    /// <summary>Sends what is batched to the GPU (before the glyph atlas is cleared, for one).</summary>
    internal void Flush() => Rlgl.DrawRenderBatchActive();

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        m_Text.Dispose();
        m_Textures.Dispose();
        m_Default.Dispose();
    }
}
