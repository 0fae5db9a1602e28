using SkiaSharp;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// The look of the character and everything it wears: a flat base colour, one shadow tone toward
/// the lower right, one highlight toward the upper left, and a clean dark outline tinted by the
/// colour it surrounds. Sizes are in units of the 512 x 1024 reference canvas.
/// </summary>
public static class Ink
{
    /// <summary>Outline width: about 2 px where the dressing room shows the character at 0.62.</summary>
    public const float Line = 3.4f;

    /// <summary>Detail lines inside a shape (folds, seams, stitches).</summary>
    public const float Detail = 2.2f;

    /// <summary>The outline colour of a shape of this colour: most of the way to ink.</summary>
    public static SKColor LineOf(SKColor fill) => P.Mix(fill, DeepInk, 0.7f).WithAlpha(255);

    private static readonly SKColor DeepInk = P.Hex("#24182E");

    /// <summary>The shadow tone laid over a fill (keeps a pattern visible under it).</summary>
    public static SKColor ShadeOver(SKColor fill) => P.Alpha(P.Mix(fill, P.Ink, 0.5f), 0.45f);

    public static SKColor LightOver(float alpha = 0.42f) => P.Alpha(P.White, alpha);

    public static SKPaint FillPaint(SKColor c) => Gfx.FillPaint(c);

    public static void Fill(SKCanvas c, SKPath p, SKColor col) => Gfx.Fill(c, p, col);

    /// <summary>
    /// One shape in the house look. <paramref name="shade"/> and <paramref name="light"/> are the
    /// widths of the shadow band (lower right) and the highlight band (upper left); a pattern
    /// drawn by <paramref name="inside"/> is clipped to the shape before the bands go on.
    /// </summary>
    public static void Piece(SKCanvas c, SKPath p, SKColor fill, float shade = 9, float light = 5,
        Action<SKCanvas>? inside = null, SKColor? line = null, float lineWidth = Line, SKColor? shadeColour = null)
    {
        Gfx.Fill(c, p, fill);
        if (inside is not null || shade > 0 || light > 0)
        {
            c.Save();
            Gfx.Clip(c, p);
            inside?.Invoke(c);
            if (shade > 0) Band(c, p, -shade * 0.55f, -shade, shadeColour ?? ShadeOver(fill));
            if (light > 0) Band(c, p, light * 0.6f, light, LightOver());
            c.Restore();
        }
        if (lineWidth > 0) Stroke(c, p, line ?? LineOf(fill), lineWidth);
    }

    /// <summary>Just the shadow tone over part of a shape, as under a collar or a fold.</summary>
    public static void ShadeIn(SKCanvas c, SKPath clip, SKPath area, SKColor fill)
    {
        c.Save();
        Gfx.Clip(c, clip);
        Gfx.Fill(c, area, ShadeOver(fill));
        c.Restore();
    }

    /// <summary>The region of p that moving it by (dx, dy) uncovers, filled.</summary>
    public static void Band(SKCanvas c, SKPath p, float dx, float dy, SKColor col)
    {
        using var moved = Gfx.Translated(p, dx, dy);
        using var band = p.Op(moved, SKPathOp.Difference);
        if (band is not null) Gfx.Fill(c, band, col);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor col, float width)
    {
        using var paint = Gfx.StrokePaint(col, width);
        c.DrawPath(p, paint);
    }

    /// <summary>A fold or seam line in a shape of colour <paramref name="fill"/>.</summary>
    public static void Crease(SKCanvas c, SKPath p, SKColor fill, float alpha = 0.55f, float width = Detail)
        => Stroke(c, p, P.Alpha(LineOf(fill), alpha), width);

    public static void Crease(SKCanvas c, SKColor fill, params SKPoint[] points)
    {
        using var p = Curve(points);
        Crease(c, p, fill);
    }

    /// <summary>A smooth open curve through the points (Catmull-Rom).</summary>
    public static SKPath Curve(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(pts[0]);
        if (pts.Length == 2) b.LineTo(pts[1]);
        for (var i = 0; i + 1 < pts.Length && pts.Length > 2; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            b.CubicTo(
                new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6),
                new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6),
                p2);
        }
        return b.Detach();
    }

    /// <summary>Continues a path smoothly through the points; the first is where the path already is.</summary>
    public static void Through(SKPathBuilder b, params SKPoint[] pts)
    {
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            b.CubicTo(
                new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6),
                new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6),
                p2);
        }
    }

    /// <summary>A smooth closed shape through the points (Catmull-Rom).</summary>
    public static SKPath Blob(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        var n = pts.Length;
        b.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            b.CubicTo(
                new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6),
                new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6),
                p2);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// A limb or strap: a smooth tube along the centre points with a radius per point, round at
    /// both ends.
    /// </summary>
    public static SKPath Tube(SKPoint[] centre, float[] radius)
    {
        const int steps = 48;
        var pts = new SKPoint[steps + 1];
        var rad = new float[steps + 1];
        var segs = centre.Length - 1;
        for (var s = 0; s <= steps; s++)
        {
            var t = s / (float)steps * segs;
            var i = Math.Min(segs - 1, (int)t);
            var u = t - i;
            var p0 = centre[Math.Max(0, i - 1)];
            var p1 = centre[i];
            var p2 = centre[i + 1];
            var p3 = centre[Math.Min(centre.Length - 1, i + 2)];
            pts[s] = CatmullRom(p0, p1, p2, p3, u);
            rad[s] = radius[i] + (radius[i + 1] - radius[i]) * u;
        }
        using var b = Band(pts, rad);
        b.AddCircle(pts[0].X, pts[0].Y, rad[0]);
        b.AddCircle(pts[steps].X, pts[steps].Y, rad[steps]);
        return Gfx.Union(b.Detach());
    }

    /// <summary>
    /// A lock of hair or a ribbon's tail: a tapering band along the spine points, open at the
    /// root and closing to a point where the width reaches zero.
    /// </summary>
    public static SKPath Strand(SKPoint[] spine, float[] width)
    {
        const int steps = 40;
        var segs = spine.Length - 1;
        var pts = new SKPoint[steps + 1];
        var rad = new float[steps + 1];
        for (var s = 0; s <= steps; s++)
        {
            var t = s / (float)steps * segs;
            var i = Math.Min(segs - 1, (int)t);
            var u = t - i;
            pts[s] = CatmullRom(spine[Math.Max(0, i - 1)], spine[i], spine[i + 1], spine[Math.Min(spine.Length - 1, i + 2)], u);
            rad[s] = (width[i] + (width[i + 1] - width[i]) * u) / 2;
        }
        using var b = Band(pts, rad);
        return b.Detach();
    }

    private static SKPoint CatmullRom(SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        float F(float a, float b, float c, float d) =>
            0.5f * (2 * b + (-a + c) * t + (2 * a - 5 * b + 4 * c - d) * t2 + (-a + 3 * b - 3 * c + d) * t3);
        return new SKPoint(F(p0.X, p1.X, p2.X, p3.X), F(p0.Y, p1.Y, p2.Y, p3.Y));
    }

    /// <summary>The mirror image across the body's centre line (x = 256).</summary>
    public static SKPath Mirror(SKPath p) => Gfx.Transformed(p, new SKMatrix(-1, 0, Body.W, 0, 1, 0, 0, 0, 1));

    public static SKPoint Mirror(SKPoint p) => new(Body.W - p.X, p.Y);

    public static SKPoint[] Mirror(SKPoint[] pts) => pts.Select(Mirror).ToArray();

    /// <summary>Both the shape and its mirror image, as one path.</summary>
    public static SKPath Pair(SKPath p)
    {
        using var m = Mirror(p);
        return Gfx.UnionOf(p, m);
    }

    public static SKPath And(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Union(params SKPath[] parts) => Gfx.UnionOf(parts);

    public static SKPoint Pt(float x, float y) => new(x, y);

    /// <summary>The outline of a band along points with a half-width per point: down one side, back up the other.</summary>
    private static SKPathBuilder Band(SKPoint[] pts, float[] rad)
    {
        var steps = pts.Length - 1;
        var left = new SKPoint[steps + 1];
        var right = new SKPoint[steps + 1];
        for (var s = 0; s <= steps; s++)
        {
            var a = pts[Math.Max(0, s - 1)];
            var b2 = pts[Math.Min(steps, s + 1)];
            var d = new SKPoint(b2.X - a.X, b2.Y - a.Y);
            var len = MathF.Max(1e-3f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
            var n = new SKPoint(-d.Y / len, d.X / len);
            left[s] = new SKPoint(pts[s].X + n.X * rad[s], pts[s].Y + n.Y * rad[s]);
            right[s] = new SKPoint(pts[s].X - n.X * rad[s], pts[s].Y - n.Y * rad[s]);
        }
        var b = new SKPathBuilder();
        b.MoveTo(left[0]);
        for (var s = 1; s <= steps; s++) b.LineTo(left[s]);
        for (var s = steps; s >= 0; s--) b.LineTo(right[s]);
        b.Close();
        return b;
    }

    /// <summary>Draws a pair: once as given, once mirrored about the canvas's middle.</summary>
    public static void BothSides(SKCanvas c, Action draw)
    {
        foreach (var right in new[] { false, true })
        {
            c.Save();
            if (right)
            {
                c.Translate(Body.W, 0);
                c.Scale(-1, 1);
            }
            draw();
            c.Restore();
        }
    }
}
