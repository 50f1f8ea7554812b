using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// Turns the scene into the ordered draw commands of one frame: the world sprites of the cameras under the UI,
/// the UI, then the cameras over it (<see cref="WorldDrawOrder"/>, <see cref="Camera.Depth"/>), and last the overlay
/// canvases (<see cref="Canvas.OverlaySortingOrder"/>), which no scene covers. The UI comes in the
/// order of <see cref="UIDrawOrder"/> (the same order in which the pointer finds the topmost graphic): sorting groups by
/// <see cref="Canvas.SortingOrder"/>, inside a group hierarchy order, a node's graphics before its children.
/// Colours are <see cref="Graphic.DrawColor"/> (tint, control look and group opacity), materials
/// <see cref="Graphic.MaterialForRendering"/>, clipping the masks' <see cref="Graphic.TryGetClipRect"/> in
/// screen pixels. Graphics that are fully transparent or fully clipped away make no command.
/// One builder is reused frame after frame: its lists and the output keep their capacity, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class DrawListBuilder
{
    struct Place
    {
        public Matrix4x4 ToScreen;
        public bool HasClip;
        public ScreenRect Clip;
        public float GroupAlpha;
    }

    readonly UIDrawOrder m_Order = new();
    readonly WorldDrawOrder m_World = new();
    // room for the graphics of a full battle board, so that the lists do not grow while a game goes on
    readonly List<Graphic> m_Graphics = new(1024);
    readonly List<UIDrawPlace> m_Places = new(1024);
    readonly DrawContext m_Context;
    readonly HashSet<Graphic> m_FailedEmitters = new(ReferenceEqualityComparer.Instance);
    DrawList m_Output = null!;
    Place m_EmitterPlace;
    Node? m_EmitterNode;

    public DrawListBuilder() => m_Context = new DrawContext(this);

    /// <summary>Fills <paramref name="output"/> with the frame's commands for the scene's screen (<see cref="Scene.Screen"/>).</summary>
    public void Build(Scene scene, DrawList output) => Build(scene, WorldToScreen(scene.Screen), output);

    /// <summary>Fills <paramref name="output"/> with the frame's commands. <paramref name="worldToScreen"/>
    /// maps the canvas's world units (y up) to screen pixels (origin top-left, y down); cameras map their own
    /// view onto the scene's screen.</summary>
    public void Build(Scene scene, in Matrix4x4 worldToScreen, DrawList output)
    {
        output.Clear();
        output.Reserve(scene.DrawCommandsHint);
        m_Output = output;
        m_World.Collect(scene);
        var cameras = m_World.Cameras;
        int next = 0;
        for (; next < cameras.Count && cameras[next].Depth < Camera.UIDepth; next++) EmitWorld(cameras[next], scene.Screen);
        m_Order.Collect(scene, m_Graphics, m_Places);
        // the groups come by ascending order: the overlays are the tail, drawn after the cameras over the UI
        int overlay = m_Graphics.Count;
        while (overlay > 0 && m_Places[overlay - 1].SortingOrder >= Canvas.OverlaySortingOrder) overlay--;
        EmitUI(0, overlay, worldToScreen);
        for (; next < cameras.Count; next++) EmitWorld(cameras[next], scene.Screen);
        EmitUI(overlay, m_Graphics.Count, worldToScreen);
        m_Graphics.Clear();
        m_Places.Clear();
        m_World.Clear();
    }

    void EmitUI(int from, int to, in Matrix4x4 worldToScreen)
    {
        for (int i = from; i < to; i++)
        {
            var graphic = m_Graphics[i];
            var node = graphic.Node;
            if (node.Rect == null) continue;
            var ui = m_Places[i];
            var place = new Place { ToScreen = node.WorldMatrix * worldToScreen, GroupAlpha = ui.GroupAlpha };
            if (ui.HasClip)
            {
                var a = Transform(ui.ClipMin, worldToScreen);
                var b = Transform(ui.ClipMax, worldToScreen);
                place.HasClip = true;
                place.Clip = ScreenRect.FromLTRB(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
                if (place.Clip.Width <= 0 || place.Clip.Height <= 0) continue;
            }
            EmitGraphic(node, graphic, place);
        }
        m_EmitterNode = null;
    }

    /// <summary>World units (y up, the canvas centre at the origin) to window pixels (origin top-left, y down), letterboxed.</summary>
    public static Matrix4x4 WorldToScreen(ScreenInfo screen)
    {
        float s = screen.Scale;
        return new Matrix4x4(
            s, 0, 0, 0,
            0, -s, 0, 0,
            0, 0, 1, 0,
            screen.Width * 0.5f, screen.Height * 0.5f, 0, 1);
    }

    static Vector2 Transform(Vector2 local, in Matrix4x4 m) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    // ---- world sprites ---------------------------------------------------------------------------------

    void EmitWorld(Camera camera, ScreenInfo screen)
    {
        var view = camera.WorldToScreen(screen);
        for (int i = 0; i < m_World.SpriteCount; i++)
        {
            var renderer = m_World.SpriteAt(i);
            if (!camera.Sees(renderer.Node.Layer) || renderer.Color.A <= 0f) continue;
            EmitSprite(renderer, renderer.Node.WorldMatrix * view);
        }
    }

    void EmitSprite(SpriteRenderer renderer, in Matrix4x4 toScreen)
    {
        var sprite = renderer.Sprite!;
        var size = renderer.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var lo = -sprite.Pivot * size;
        var hi = lo + size;
        SpriteUv(sprite, out var uvLo, out var uvHi);
        if (renderer.FlipX) (uvLo.X, uvHi.X) = (uvHi.X, uvLo.X);
        if (renderer.FlipY) (uvLo.Y, uvHi.Y) = (uvHi.Y, uvLo.Y);

        ref var cmd = ref m_Output.Add();
        cmd.Kind = DrawCommandKind.Quad;
        cmd.Node = renderer.Node;
        cmd.P0 = Transform(lo, toScreen);
        cmd.P1 = Transform(new Vector2(lo.X, hi.Y), toScreen);
        cmd.P2 = Transform(hi, toScreen);
        cmd.P3 = Transform(new Vector2(hi.X, lo.Y), toScreen);
        cmd.Uv0 = uvLo; cmd.Uv1 = new Vector2(uvLo.X, uvHi.Y); cmd.Uv2 = uvHi; cmd.Uv3 = new Vector2(uvHi.X, uvLo.Y);
        cmd.Color = renderer.Color;
        cmd.Texture = sprite.Texture;
        cmd.HasClip = false;
        SetMaterial(ref cmd, null);
    }

    // ---- graphics --------------------------------------------------------------------------------------

    void EmitGraphic(Node node, Graphic graphic, in Place place)
    {
        var (min, size) = node.Rect!.LocalRect;
        if (graphic is IQuadEmitter emitter)
        {
            if (m_FailedEmitters.Contains(graphic)) return;
            m_EmitterPlace = place;
            m_EmitterNode = node;
            m_Context.Graphic = graphic;
            m_Context.LocalToScreen = place.ToScreen;
            m_Context.GroupAlpha = place.GroupAlpha;
            m_Context.LocalRectMin = min;
            m_Context.LocalRectSize = size;
            try { emitter.EmitQuads(m_Context); }
            catch (Exception e)
            {
                // one broken effect must not take the frame down; it stays hidden from now on
                m_FailedEmitters.Add(graphic);
                node.Scene.Log.Exception(e, $"{graphic.GetType().Name} on \"{node.Path}\" stopped drawing");
            }
            return;
        }

        // Graphic.DrawColor, with the group opacity gathered on the way down
        var color = graphic.Color * graphic.TintColor;
        color = color with { A = color.A * place.GroupAlpha };
        if (color.A <= 0f) return;

        switch (graphic)
        {
            case Image image:
                EmitImage(node, image, min, size, color, place);
                break;
            case Label label:
                EmitText(node, label, min, size, color, place);
                break;
        }
    }

    void EmitImage(Node node, Image image, Vector2 min, Vector2 size, Color color, in Place place)
    {
        var sprite = image.Sprite;
        SpriteUv(sprite, out var uvLo, out var uvHi);
        if (sprite != null && image.PreserveAspect && image.Type != ImageType.Sliced)
            FitAspect(sprite, node.Rect!.Pivot, ref min, ref size);
        var max = min + size;

        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                EmitSliced(node, image, sprite, min, max, uvLo, uvHi, color, place);
                break;
            case ImageType.Filled:
                EmitFilled(node, image, min, max, uvLo, uvHi, color, place);
                break;
            default:
                EmitRect(node, image, min, max, uvLo, uvHi, color, place);
                break;
        }
    }

    /// <summary>Texture coordinates of a sprite's lower-left and upper-right corners (the whole texture square without one).</summary>
    internal static void SpriteUv(Sprite? sprite, out Vector2 lowerLeft, out Vector2 upperRight)
    {
        if (sprite == null)
        {
            lowerLeft = new Vector2(0, 1);
            upperRight = new Vector2(1, 0);
            return;
        }
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var r = sprite.Rect;
        lowerLeft = new Vector2(r.X / w, (r.Y + r.Height) / h);
        upperRight = new Vector2((r.X + r.Width) / w, r.Y / h);
    }

    /// <summary>Shrinks the rectangle to the sprite's aspect, keeping the pivot point where it was.</summary>
    static void FitAspect(Sprite sprite, Vector2 pivot, ref Vector2 min, ref Vector2 size)
    {
        if (sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || size.X <= 0 || size.Y <= 0) return;
        float spriteRatio = (float)sprite.Rect.Width / sprite.Rect.Height;
        float rectRatio = size.X / size.Y;
        if (rectRatio > spriteRatio)
        {
            float width = size.Y * spriteRatio;
            min.X += (size.X - width) * pivot.X;
            size.X = width;
        }
        else
        {
            float height = size.X / spriteRatio;
            min.Y += (size.Y - height) * pivot.Y;
            size.Y = height;
        }
    }

    void EmitRect(Node node, Graphic graphic, Vector2 lo, Vector2 hi, Vector2 uvLo, Vector2 uvHi, Color color, in Place place)
    {
        if (hi.X <= lo.X || hi.Y <= lo.Y) return;
        Emit(node, graphic, place,
            lo, new Vector2(lo.X, hi.Y), hi, new Vector2(hi.X, lo.Y),
            uvLo, new Vector2(uvLo.X, uvHi.Y), uvHi, new Vector2(uvHi.X, uvLo.Y),
            (graphic as Image)?.Sprite?.Texture, color);
    }

    /// <summary>Nine quads: the borders keep their size (shrunk evenly when the rectangle is smaller than
    /// both borders together), the middle stretches.</summary>
    void EmitSliced(Node node, Image image, Sprite sprite, Vector2 lo, Vector2 hi, Vector2 uvLo, Vector2 uvHi, Color color, in Place place)
    {
        var border = sprite.Border; // left, bottom, right, top
        float width = hi.X - lo.X, height = hi.Y - lo.Y;
        float left = border.X, right = border.Z, bottom = border.Y, top = border.W;
        if (left + right > width && left + right > 0)
        {
            float k = width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > height && bottom + top > 0)
        {
            float k = height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = stackalloc float[] { lo.X, lo.X + left, hi.X - right, hi.X };
        Span<float> ys = stackalloc float[] { lo.Y, lo.Y + bottom, hi.Y - top, hi.Y };
        Span<float> us = stackalloc float[] { uvLo.X, uvLo.X + border.X / tw, uvHi.X - border.Z / tw, uvHi.X };
        Span<float> vs = stackalloc float[] { uvLo.Y, uvLo.Y - border.Y / th, uvHi.Y + border.W / th, uvHi.Y };

        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                EmitRect(node, image,
                    new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]),
                    color, place);
    }

    /// <summary>
    /// Horizontal fills grow from the left (origin 0) or the right (1), vertical ones from the bottom (0)
    /// or the top (1). A radial fill turns clockwise from 12 o'clock (origin 0), 3 (1), 6 (2) or 9 (3); it is
    /// built of up to four quads, one per quarter around the centre, the last one cut at the fill angle.
    /// </summary>
    void EmitFilled(Node node, Image image, Vector2 lo, Vector2 hi, Vector2 uvLo, Vector2 uvHi, Color color, in Place place)
    {
        float amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float x = lo.X + (hi.X - lo.X) * amount, u = uvLo.X + (uvHi.X - uvLo.X) * amount;
                if (image.FillOrigin == 1)
                {
                    x = hi.X - (hi.X - lo.X) * amount;
                    u = uvHi.X - (uvHi.X - uvLo.X) * amount;
                    EmitRect(node, image, new Vector2(x, lo.Y), hi, new Vector2(u, uvLo.Y), uvHi, color, place);
                }
                else EmitRect(node, image, lo, new Vector2(x, hi.Y), uvLo, new Vector2(u, uvHi.Y), color, place);
                break;
            }
            case FillMethod.Vertical:
            {
                float y = lo.Y + (hi.Y - lo.Y) * amount, v = uvLo.Y + (uvHi.Y - uvLo.Y) * amount;
                if (image.FillOrigin == 1)
                {
                    y = hi.Y - (hi.Y - lo.Y) * amount;
                    v = uvHi.Y - (uvHi.Y - uvLo.Y) * amount;
                    EmitRect(node, image, new Vector2(lo.X, y), hi, new Vector2(uvLo.X, v), uvHi, color, place);
                }
                else EmitRect(node, image, lo, new Vector2(hi.X, y), uvLo, new Vector2(uvHi.X, v), color, place);
                break;
            }
            case FillMethod.Radial360:
                EmitRadial(node, image, lo, hi, uvLo, uvHi, amount, color, place);
                break;
        }
    }

    void EmitRadial(Node node, Image image, Vector2 lo, Vector2 hi, Vector2 uvLo, Vector2 uvHi, float amount, Color color, in Place place)
    {
        float start = 90f * (((image.FillOrigin % 4) + 4) % 4);
        float end = 360f * amount;
        var texture = image.Sprite?.Texture;
        var center = SquareToLocal(Vector2.Zero, lo, hi);
        var centerUv = SquareToLocal(Vector2.Zero, uvLo, uvHi);
        for (int quarter = 0; quarter < 4; quarter++)
        {
            float from = 90f * quarter;
            if (end <= from) break;
            float to = MathF.Min(from + 90f, end);
            var n0 = SquareEdge(start + from);
            var nEnd = SquareEdge(start + to);
            // past the half of a quarter the wedge takes the square's corner too
            var nMid = to - from > 45f ? SquareEdge(start + from + 45f) : nEnd;
            Emit(node, image, place,
                center, SquareToLocal(n0, lo, hi), SquareToLocal(nMid, lo, hi), SquareToLocal(nEnd, lo, hi),
                centerUv, SquareToLocal(n0, uvLo, uvHi), SquareToLocal(nMid, uvLo, uvHi), SquareToLocal(nEnd, uvLo, uvHi),
                texture, color);
        }
    }

    /// <summary>Where a ray from the centre at a clockwise angle from 12 o'clock leaves the square [-1, 1]².</summary>
    static Vector2 SquareEdge(float clockwiseDegrees)
    {
        float rad = clockwiseDegrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var p = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        // snap the rounding noise of sin/cos so edges and corners land exactly
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    static float Snap(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }

    static Vector2 SquareToLocal(Vector2 square, Vector2 lo, Vector2 hi) => lo + (square + Vector2.One) * 0.5f * (hi - lo);

    void EmitText(Node node, Label label, Vector2 min, Vector2 size, Color color, in Place place)
    {
        var text = label.Chars;
        if (text.IsEmpty) return;
        ref var cmd = ref m_Output.Add();
        cmd.Kind = DrawCommandKind.Text;
        cmd.Node = node;
        SetMaterial(ref cmd, label.MaterialForRendering);
        cmd.HasClip = place.HasClip;
        cmd.Clip = place.Clip;
        cmd.Color = color;
        cmd.Text = text;
        cmd.FontSize = label.FontSize;
        cmd.Alignment = label.Alignment;
        cmd.Wrap = label.Wrap;
        cmd.Bold = label.Bold;
        cmd.LineSpacing = label.LineSpacing;
        // effects follow the text's own opacity, as a fading label takes its outline along
        var outline = label.OutlineColor;
        cmd.OutlineColor = outline with { A = outline.A * color.A };
        cmd.OutlineWidth = label.OutlineWidth;
        var shadow = label.ShadowColor;
        cmd.ShadowColor = shadow with { A = shadow.A * color.A };
        cmd.RectMin = min;
        cmd.RectSize = size;
        var m = place.ToScreen;
        cmd.Transform = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    internal void EmitFromContext(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Texture? texture, Color color)
    {
        if (m_EmitterNode == null) throw new InvalidOperationException("Quads can only be added while the draw list is being built.");
        var graphic = m_Context.Graphic;
        var tint = graphic.Color * graphic.TintColor;
        color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * m_Context.GroupAlpha);
        if (color.A <= 0f) return;
        Emit(m_EmitterNode, graphic, m_EmitterPlace, p0, p1, p2, p3, uv0, uv1, uv2, uv3, texture, color);
    }

    void Emit(Node node, Graphic graphic, in Place place, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Texture? texture, Color color)
    {
        var s0 = Transform(p0, place.ToScreen);
        var s1 = Transform(p1, place.ToScreen);
        var s2 = Transform(p2, place.ToScreen);
        var s3 = Transform(p3, place.ToScreen);
        if (place.HasClip)
        {
            float minX = MathF.Min(MathF.Min(s0.X, s1.X), MathF.Min(s2.X, s3.X));
            float maxX = MathF.Max(MathF.Max(s0.X, s1.X), MathF.Max(s2.X, s3.X));
            float minY = MathF.Min(MathF.Min(s0.Y, s1.Y), MathF.Min(s2.Y, s3.Y));
            float maxY = MathF.Max(MathF.Max(s0.Y, s1.Y), MathF.Max(s2.Y, s3.Y));
            var clip = place.Clip;
            if (maxX <= clip.Left || minX >= clip.Right || maxY <= clip.Top || minY >= clip.Bottom) return;
        }

        ref var cmd = ref m_Output.Add();
        cmd.Kind = DrawCommandKind.Quad;
        cmd.Node = node;
        cmd.P0 = s0; cmd.P1 = s1; cmd.P2 = s2; cmd.P3 = s3;
        cmd.Uv0 = uv0; cmd.Uv1 = uv1; cmd.Uv2 = uv2; cmd.Uv3 = uv3;
        cmd.Color = color;
        cmd.Texture = texture;
        cmd.HasClip = place.HasClip;
        cmd.Clip = place.Clip;
        SetMaterial(ref cmd, graphic.MaterialForRendering);
    }

    static void SetMaterial(ref DrawCommand cmd, Material? material)
    {
        cmd.Material = material;
        cmd.ShaderName = material?.ShaderName ?? UIShader.Name;
        cmd.IsGray = material != null && (material.IsKeywordEnabled(UIShader.GrayKeyword) || material.GetFloat(UIShader.GrayProperty) >= 0.5f);
        cmd.Use2DClip = material != null && (material.IsKeywordEnabled(UIShader.Clip2DKeyword) || material.GetFloat(UIShader.Clip2DProperty) >= 0.5f);
    }
}
