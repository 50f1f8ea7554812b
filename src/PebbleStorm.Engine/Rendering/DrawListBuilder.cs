using System.Drawing;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using Color = PebbleStorm.Engine.Graphics.Color;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// Turns the scene's canvases into the ordered draw commands of one frame.
/// <para>Order: every root canvas and every nested canvas with <see cref="Canvas.OverrideSorting"/> is a
/// layer; layers draw by <see cref="Canvas.SortingOrder"/>, equal orders in hierarchy order. Inside a
/// layer graphics draw in hierarchy order, a node's own graphics before its children; nested canvases
/// without override sorting are part of the layer around them.</para>
/// <para>Opacity: the alphas of the enabled canvas groups on a node and above it multiply into the colour.
/// Clipping: an enabled <see cref="RectMask"/> clips its descendants (not its own graphic) to the screen
/// bounds of its rectangle; nested masks intersect. Clipping reaches through nested canvases. Graphics that
/// are fully transparent or fully clipped away make no command.</para>
/// <para>One builder is reused frame after frame: the layers, their command storage and the output keep
/// their capacity, so a steady frame allocates nothing.</para>
/// </summary>
public sealed class DrawListBuilder
{
    sealed class Layer
    {
        public readonly DrawList Commands = new();
        public int Order;
        public int Sequence;
    }

    struct Place
    {
        public Matrix4x4 ToScreen;
        public float Alpha;
        public bool HasClip;
        public RectangleF Clip;
        public Layer? Layer;
    }

    readonly List<Layer> m_Layers = new();
    readonly List<Layer> m_Sorted = new();
    readonly DrawContext m_Context;
    readonly HashSet<Graphic> m_FailedEmitters = new(ReferenceEqualityComparer.Instance);
    int m_LayerCount;
    Place m_EmitterPlace;
    Node? m_EmitterNode;

    public DrawListBuilder() => m_Context = new DrawContext(this);

    /// <summary>Fills <paramref name="output"/> with the frame's commands. <paramref name="worldToScreen"/>
    /// maps world units (y up) to screen pixels (y down).</summary>
    public void Build(Scene scene, in Matrix4x4 worldToScreen, DrawList output)
    {
        for (int i = 0; i < m_LayerCount; i++) m_Layers[i].Commands.Clear();
        m_LayerCount = 0;

        var top = new Place { ToScreen = worldToScreen, Alpha = 1f };
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], top);

        // stable insertion sort: few layers, and no comparer delegate to allocate
        m_Sorted.Clear();
        for (int i = 0; i < m_LayerCount; i++)
        {
            var layer = m_Layers[i];
            int at = m_Sorted.Count;
            while (at > 0 && m_Sorted[at - 1].Order > layer.Order) at--;
            m_Sorted.Insert(at, layer);
        }

        output.Clear();
        foreach (var layer in m_Sorted) output.AddRange(layer.Commands);
        m_EmitterNode = null;
    }

    Layer NewLayer(int order)
    {
        if (m_LayerCount == m_Layers.Count) m_Layers.Add(new Layer());
        var layer = m_Layers[m_LayerCount];
        layer.Order = order;
        layer.Sequence = m_LayerCount++;
        return layer;
    }

    void Visit(Node node, Place place)
    {
        if (!node.ActiveSelf) return;
        place.ToScreen = node.LocalMatrix * place.ToScreen;

        var components = node.Components;
        bool mask = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case Canvas canvas:
                    // a switched-off canvas draws nothing of its subtree
                    if (!canvas.Enabled) return;
                    if (place.Layer == null || canvas.OverrideSorting) place.Layer = NewLayer(canvas.SortingOrder);
                    break;
                case CanvasGroup group when group.Enabled:
                    place.Alpha *= group.Alpha;
                    break;
                case RectMask rectMask when rectMask.Enabled:
                    mask = true;
                    break;
            }
        }

        if (place.Layer != null && node.Rect != null)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
                    EmitGraphic(node, graphic, place);

        if (mask && node.Rect != null)
        {
            var bounds = ScreenBounds(node.Rect.LocalRect, place.ToScreen);
            place.Clip = place.HasClip ? RectangleF.Intersect(place.Clip, bounds) : bounds;
            place.HasClip = true;
            // everything below is clipped away
            if (place.Clip.Width <= 0 || place.Clip.Height <= 0) return;
        }

        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), place);
    }

    static RectangleF ScreenBounds((Vector2 Min, Vector2 Size) rect, in Matrix4x4 toScreen)
    {
        var a = Transform(rect.Min, toScreen);
        var b = Transform(rect.Min + new Vector2(0, rect.Size.Y), toScreen);
        var c = Transform(rect.Min + rect.Size, toScreen);
        var d = Transform(rect.Min + new Vector2(rect.Size.X, 0), toScreen);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }

    static Vector2 Transform(Vector2 local, in Matrix4x4 m) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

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
            m_Context.GroupAlpha = place.Alpha;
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

        var color = graphic.Color;
        color = color with { A = color.A * place.Alpha };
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
        var text = label.Text;
        if (string.IsNullOrEmpty(text)) return;
        ref var cmd = ref place.Layer!.Commands.Add();
        cmd.Kind = DrawCommandKind.Text;
        cmd.Node = node;
        SetMaterial(ref cmd, label.Material);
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
        var tint = graphic.Color;
        color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * m_EmitterPlace.Alpha);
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

        ref var cmd = ref place.Layer!.Commands.Add();
        cmd.Kind = DrawCommandKind.Quad;
        cmd.Node = node;
        cmd.P0 = s0; cmd.P1 = s1; cmd.P2 = s2; cmd.P3 = s3;
        cmd.Uv0 = uv0; cmd.Uv1 = uv1; cmd.Uv2 = uv2; cmd.Uv3 = uv3;
        cmd.Color = color;
        cmd.Texture = texture;
        cmd.HasClip = place.HasClip;
        cmd.Clip = place.Clip;
        SetMaterial(ref cmd, graphic.Material);
    }

    static void SetMaterial(ref DrawCommand cmd, Material? material)
    {
        cmd.Material = material;
        cmd.ShaderName = material?.ShaderName ?? UIShader.Name;
        cmd.IsGray = material != null && (material.IsKeywordEnabled(UIShader.GrayKeyword) || material.GetFloat(UIShader.GrayProperty) >= 0.5f);
        cmd.Use2DClip = material != null && (material.IsKeywordEnabled(UIShader.Clip2DKeyword) || material.GetFloat(UIShader.Clip2DProperty) >= 0.5f);
    }
}
