using SkiaSharp;

namespace Torvela.ArtGen;

/// <summary>
/// Shared drawing helpers: paths for the common shapes, and the house look every shape gets
/// (soft drop shadow, base fill, one shadow tone along the bottom, one highlight along the top,
/// a 2 px ink outline at 40 %).
/// </summary>
public static class Gfx
{
    /// <summary>Outline width in pixels of the finished picture.</summary>
    public const float InkWidth = 2f;
    public const float InkAlpha = 0.4f;

    // ---- paths ----

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, radius, radius));
        return b.Detach();
    }

    /// <summary>A rounded rectangle with its own radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public static SKPath RoundRect(SKRect r, float tl, float tr, float br, float bl)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(r, [new SKPoint(tl, tl), new SKPoint(tr, tr), new SKPoint(br, br), new SKPoint(bl, bl)]);
        using var b = new SKPathBuilder();
        b.AddRoundRect(rr);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return b.Detach();
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points, true);
        return b.Detach();
    }

    /// <summary>A star with rounded-looking points (points alternate between the two radii).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        using var b = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>A heart whose bounding box is size wide, centred on (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2;
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy + s * 0.95f);
        b.CubicTo(cx - s * 0.35f, cy + s * 0.62f, cx - s * 1.0f, cy + s * 0.2f, cx - s * 1.0f, cy - s * 0.3f);
        b.CubicTo(cx - s * 1.0f, cy - s * 0.85f, cx - s * 0.35f, cy - s * 1.05f, cx, cy - s * 0.55f);
        b.CubicTo(cx + s * 0.35f, cy - s * 1.05f, cx + s * 1.0f, cy - s * 0.85f, cx + s * 1.0f, cy - s * 0.3f);
        b.CubicTo(cx + s * 1.0f, cy + s * 0.2f, cx + s * 0.35f, cy + s * 0.62f, cx, cy + s * 0.95f);
        b.Close();
        return b.Detach();
    }

    /// <summary>A four-pointed twinkle with curved sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r)
    {
        var k = r * 0.18f;
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy - r);
        b.QuadTo(cx + k, cy - k, cx + r, cy);
        b.QuadTo(cx + k, cy + k, cx, cy + r);
        b.QuadTo(cx - k, cy + k, cx - r, cy);
        b.QuadTo(cx - k, cy - k, cx, cy - r);
        b.Close();
        return b.Detach();
    }

    /// <summary>A cloud of overlapping circles sitting on a flat base.</summary>
    public static SKPath Cloud(float x, float y, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(new SKRect(x, y + h * 0.45f, x + w, y + h), h * 0.28f, h * 0.28f));
        b.AddCircle(x + w * 0.28f, y + h * 0.55f, h * 0.36f);
        b.AddCircle(x + w * 0.52f, y + h * 0.4f, h * 0.42f);
        b.AddCircle(x + w * 0.75f, y + h * 0.6f, h * 0.3f);
        return Union(b.Detach());
    }

    /// <summary>Merges the overlapping contours of a path into one outline (any winding).</summary>
    public static SKPath Union(SKPath p)
    {
        p.FillType = SKPathFillType.Winding;
        var r = p.Simplify() ?? p;
        if (!ReferenceEquals(r, p)) p.Dispose();
        return r;
    }

    /// <summary>One outline round all the shapes given.</summary>
    public static SKPath UnionOf(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            if (next is null) continue;
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Translated(SKPath p, float dx, float dy)
    {
        var copy = new SKPath(p);
        copy.Transform(SKMatrix.CreateTranslation(dx, dy));
        return copy;
    }

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var copy = new SKPath(p);
        copy.Transform(m);
        return copy;
    }

    public static SKPath Line(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) b.LineTo(points[i]);
        return b.Detach();
    }

    // ---- paints ----

    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // ---- drawing ----

    public static void Fill(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = FillPaint(col);
        c.DrawPath(p, paint);
    }

    public static void FillV(SKCanvas c, SKPath p, SKColor top, SKColor bottom)
    {
        var r = p.Bounds;
        FillV(c, p, top, bottom, r.Top, r.Bottom);
    }

    public static void FillV(SKCanvas c, SKPath p, SKColor top, SKColor bottom, float y0, float y1)
    {
        using var paint = FillPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    public static void FillStops(SKCanvas c, SKPath p, SKPoint from, SKPoint to, SKColor[] colours, float[] stops)
    {
        using var paint = FillPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(from, to, colours, stops, SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    public static void FillRadial(SKCanvas c, SKPath p, SKPoint centre, float radius, SKColor inner, SKColor outer)
    {
        using var paint = FillPaint(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor col, float width)
    {
        using var paint = StrokePaint(col, width);
        c.DrawPath(p, paint);
    }

    /// <summary>The ink outline: 2 px (scaled back when the canvas is scaled by <paramref name="scale"/>).</summary>
    public static void Outline(SKCanvas c, SKPath p, float scale = 1, float alpha = InkAlpha)
        => Stroke(c, p, Palette.Alpha(Palette.Ink, alpha), InkWidth / scale);

    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float blur, float alpha = 0.22f, SKColor? colour = null)
    {
        using var paint = FillPaint(Palette.Alpha(colour ?? Palette.Ink, alpha));
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var moved = Translated(p, dx, dy);
        c.DrawPath(moved, paint);
    }

    /// <summary>Fills the band of <paramref name="p"/> that moving it by (dx, dy) uncovers.</summary>
    public static void EdgeBand(SKCanvas c, SKPath p, float dx, float dy, SKColor col)
    {
        using var moved = Translated(p, dx, dy);
        using var band = p.Op(moved, SKPathOp.Difference);
        if (band is not null) Fill(c, band, col);
    }

    /// <summary>
    /// The house look for one shape: shadow, base colour, a shade band at the bottom, a highlight
    /// band at the top and the ink outline. Sizes are in canvas units; scale says how many picture
    /// pixels one unit is, so the outline stays 2 px.
    /// </summary>
    public static void Soft(SKCanvas c, SKPath p, SKColor fill, float scale = 1, float shadow = 3, float shade = -1, float light = -1, bool outline = true)
    {
        var h = p.Bounds.Height;
        if (shade < 0) shade = MathF.Max(2 / scale, h * 0.12f);
        if (light < 0) light = MathF.Max(1.5f / scale, h * 0.07f);
        if (shadow > 0) Shadow(c, p, 0, shadow, shadow * 0.9f, 0.2f);
        Fill(c, p, fill);
        if (shade > 0) EdgeBand(c, p, 0, -shade, Palette.Shade(fill));
        if (light > 0) EdgeBand(c, p, 0, light, Palette.Light(fill));
        if (outline) Outline(c, p, scale);
    }

    /// <summary>A white glint: a soft spot with a small twinkle.</summary>
    public static void Glint(SKCanvas c, float cx, float cy, float r, float alpha = 0.95f)
    {
        using var spark = Sparkle(cx, cy, r);
        Fill(c, spark, Palette.Alpha(Palette.White, alpha));
        using var dot = Circle(cx, cy, r * 0.22f);
        Fill(c, dot, Palette.Alpha(Palette.White, alpha));
    }

    /// <summary>An oval highlight, as on glossy candy.</summary>
    public static void Gloss(SKCanvas c, SKRect r, float alpha = 0.45f)
    {
        using var p = RoundRect(r, MathF.Min(r.Width, r.Height) / 2);
        Fill(c, p, Palette.Alpha(Palette.White, alpha));
    }

    public static void Clip(SKCanvas c, SKPath p) => c.ClipPath(p, SKClipOperation.Intersect, true);

    // ---- text ----

    public static SKFont Font(SKTypeface face, float size) => new(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Text as a path, centred on (cx, baseline), shrunk to fit maxWidth.</summary>
    public static SKPath TextPath(string text, SKTypeface face, float size, float cx, float baseline, float maxWidth = float.MaxValue)
    {
        using var font = Font(face, size);
        var w = font.MeasureText(text);
        if (w > maxWidth)
        {
            font.Size = size * maxWidth / w;
            w = font.MeasureText(text);
        }
        return font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
    }

    /// <summary>Lettering with the house look: a white rim, the ink outline and a fill.</summary>
    public static void Lettering(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline, SKColor fill, float maxWidth = float.MaxValue, float rim = 0)
    {
        using var p = TextPath(text, face, size, cx, baseline, maxWidth);
        if (rim > 0)
        {
            Stroke(c, p, Palette.Alpha(Palette.Ink, 0.4f), rim + InkWidth * 2);
            Stroke(c, p, Palette.White, rim);
        }
        Fill(c, p, fill);
    }

    /// <summary>Plain text in one colour, centred, shrunk to fit.</summary>
    public static void Text(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline, SKColor colour, float maxWidth = float.MaxValue)
    {
        using var p = TextPath(text, face, size, cx, baseline, maxWidth);
        Fill(c, p, colour);
    }

    /// <summary>Lines of text wrapped at spaces to fit maxWidth, first baseline at y; returns the number of lines.</summary>
    public static int Wrapped(SKCanvas c, string text, SKTypeface face, float size, float cx, float y, float maxWidth, SKColor colour, float lineHeight = 1.3f)
    {
        using var font = Font(face, size);
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var test = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureText(test) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = test;
        }
        if (line.Length > 0) lines.Add(line);
        for (var i = 0; i < lines.Count; i++)
            Text(c, lines[i], face, size, cx, y + i * size * lineHeight, colour, maxWidth);
        return lines.Count;
    }
}
