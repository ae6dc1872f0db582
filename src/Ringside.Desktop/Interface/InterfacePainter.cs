using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Engine;
using EngineImage = Ringside.Engine.Image;
using EngineRect = Ringside.Engine.Rect;

namespace Ringside.Desktop.Interface;

/// <summary>Draws the interface model and the immediate-mode labels over the 3D view, scaled from the reference layout with letterboxing; canvases that hold the input draw over the labels too.</summary>
public sealed class InterfacePainter(TextDrawer text, GpuTextures textures)
{
    const int RadialSegments = 48;
    static readonly Color FocusFrame = new(255, 255, 255, 200);

    public ReferenceLayout Layout { get; private set; } = ReferenceLayout.For(1280, 720);

    /// <summary>Primitives drawn by the last <see cref="Paint"/> (each a batched quad or text run).</summary>
    public int Items { get; private set; }

    /// <summary>Points the interface system's hit-testing at this painter's layout.</summary>
    public void Attach(UISystem ui) => ui.ScreenToReference = p => Layout.ToReference(p);

    public void Paint(World world, UISystem? ui, int width, int height)
    {
        Layout = ReferenceLayout.For(width, height);
        Items = 0;
        if (ui == null)
        {
            PaintLabels(world.Gui);
            return;
        }
        var list = ui.DrawList;
        for (int i = 0; i < ui.OverlayStart; i++) Paint(list[i]);
        PaintLabels(world.Gui);
        for (int i = ui.OverlayStart; i < list.Count; i++) Paint(list[i]);
    }

    void Paint(Graphic g)
    {
        var tint = g.DrawColor;
        // A resting fade or a hidden panel is fully transparent: nothing to draw.
        if (tint.W <= 0f) return;
        var rect = WindowRect(g.Rect);
        var colour = RaylibColors.ToRaylib(tint);
        switch (g)
        {
            case EngineImage image: PaintImage(image, rect, colour); break;
            case RawImage raw when raw.Texture != null: PaintTexture(textures.Get(raw.Texture), raw.UvRect, rect, colour); break;
            case RawImage: Raylib.DrawRectangleRec(rect, colour); break;
            case Text label: PaintText(label, rect); break;
        }
        Items++;
        if (g.TintedBy is { State: SelectionState.Selected }) Raylib.DrawRectangleLinesEx(rect, MathF.Max(2f, 2f * Layout.Scale), FocusFrame);
    }

    void PaintImage(EngineImage image, Rectangle rect, Color colour)
    {
        var uv = new EngineRect(0f, 0f, 1f, 1f);
        if (image.Sprite != null && image.PreserveAspect) rect = FitAspect(rect, image.Sprite.Width / (float)image.Sprite.Height);
        if (image.Type == ImageType.Filled)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                PaintRadial(image, rect, colour);
                return;
            }
            (rect, uv) = Cut(rect, image.FillMethod, image.FillOrigin, image.FillAmount);
            if (rect.Width <= 0f || rect.Height <= 0f) return;
        }
        if (image.Sprite == null) Raylib.DrawRectangleRec(rect, colour);
        else PaintTexture(textures.Get(image.Sprite), uv, rect, colour);
    }

    /// <summary>The shown part of a linearly filled rectangle, and the matching part of its picture.</summary>
    internal static (Rectangle Rect, EngineRect Uv) Cut(Rectangle r, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return origin == 0
                ? (new Rectangle(r.X, r.Y, w, r.Height), new EngineRect(0f, 0f, amount, 1f))
                : (new Rectangle(r.X + r.Width - w, r.Y, w, r.Height), new EngineRect(1f - amount, 0f, amount, 1f));
        }
        float h = r.Height * amount;
        // Vertical origin 0 is the bottom; picture rows run top to bottom.
        return origin == 0
            ? (new Rectangle(r.X, r.Y + r.Height - h, r.Width, h), new EngineRect(0f, 1f - amount, 1f, amount))
            : (new Rectangle(r.X, r.Y, r.Width, h), new EngineRect(0f, 0f, 1f, amount));
    }

    /// <summary>A clock-hand fill from the top, as a fan of textured triangles.</summary>
    void PaintRadial(EngineImage image, Rectangle rect, Color colour)
    {
        int segments = (int)MathF.Ceiling(RadialSegments * image.FillAmount);
        if (segments == 0) return;
        var tex = image.Sprite == null ? default : textures.Get(image.Sprite);
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float sweep = MathF.Tau * image.FillAmount * (image.FillClockwise ? 1f : -1f);
        Rlgl.SetTexture(image.Sprite == null ? Rlgl.GetTextureIdDefault() : tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = sweep * i / segments, a1 = sweep * (i + 1) / segments;
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            // Screen y points down, so a clockwise sweep runs the fan the other way round for GL.
            if (image.FillClockwise) (p0, p1) = (p1, p0);
            Corner(centre);
            Corner(p0);
            Corner(p1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            // Angle 0 points up; the point sits on the rectangle's ellipse, which covers its corners when scaled by sqrt 2.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * 1.4142f;
            var p = centre + new Vector2(d.X * rect.Width, d.Y * rect.Height) * 0.5f;
            return Vector2.Clamp(p, new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        }

        void Corner(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    static void PaintTexture(Texture2D tex, EngineRect uv, Rectangle rect, Color colour)
    {
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, rect, Vector2.Zero, 0f, colour);
    }

    void PaintText(Text label, Rectangle rect)
    {
        float size = label.FontSize * Layout.Scale;
        var a = label.AlignmentFraction;
        var place = new TextPlacement((int)(a.X * 2f) - 1, (int)(a.Y * 2f) - 1);
        var box = new Vector4(rect.X, rect.Y, rect.Width, rect.Height);
        var colour = RaylibColors.ToRaylib(label.DrawColor);
        if (label.Outline is { } o)
            text.DrawOutlined(label.Content, box, size, colour, place, RaylibColors.ToRaylib(o.EffectColor), o.EffectDistance * Layout.Scale);
        else
            text.Draw(label.Content, box, size, colour, place);
    }

    void PaintLabels(ImmediateGui gui)
    {
        var labels = gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var r = WindowRect(new EngineRect(l.X, l.Y, l.Width, l.Height));
            text.Draw(l.Text, new Vector4(r.X, r.Y, r.Width, r.Height), l.FontSize * Layout.Scale, RaylibColors.ToRaylib(l.Color), new TextPlacement(-1, -1));
            Items++;
        }
    }

    static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A reference-layout rectangle in window pixels.</summary>
    public Rectangle WindowRect(EngineRect r)
    {
        var p = Layout.ToWindow(r.Min);
        return new Rectangle(p.X, p.Y, r.Width * Layout.Scale, r.Height * Layout.Scale);
    }
}
