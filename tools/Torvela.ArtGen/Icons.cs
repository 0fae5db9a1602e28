/*
 * Draws the button icons as vector shapes on 64 by 64 canvases. Sprites pairs each name with a
 * private drawing method, which paints only when the Sprite's delegate is run. A drawing method
 * builds its paths, sends the main shapes through Glyph or Line for shadow, fill and ink, and lays
 * the details on top. Later calls paint over earlier ones, so the order of statements is the
 * stacking order. Coordinates are canvas pixels with y growing downwards, and icons share only
 * constants, never changing state.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// Icons for the round buttons: white glyphs with the ink outline, a lilac shade on their lower
/// edge and one coloured detail, so they read on pink, violet and mint alike.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Canvas side in pixels. The drawing methods use literal coordinates laid out for 64 (centre
    /// 32), so changing this alone resizes the canvas without resizing the artwork.
    /// </summary>
    private const int Size = 64;
    private static readonly SKColor GlyphShade = P.Mix(P.White, P.Violet, 0.35f);

    /// <summary>
    /// Runs lazily: the table is built when enumeration starts. A new icon needs a row here and a
    /// drawing method that takes just the canvas.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        (string, Action<SKCanvas>)[] all =
        [
            ("icon_outfits", Outfits), ("icon_save", Save), ("icon_vote", Vote), ("icon_ranking", Ranking),
            ("icon_entry", Entry), ("icon_camera", Camera), ("icon_help", Help), ("icon_options", Options),
            ("icon_town", Town), ("icon_reset", Reset), ("icon_talk", Talk), ("icon_back", Back),
            ("icon_share", Share), ("icon_music", Music), ("icon_sound", Sound),
        ];
        foreach (var (name, draw) in all) yield return new Sprite(name, Size, Size, draw);
    }

    /// <summary>A filled glyph: small shadow, white, lilac lower edge, ink outline.</summary>
    private static void Glyph(SKCanvas c, SKPath p, SKColor? fill = null, float shade = 3)
    {
        // Order matters: the shadow lies underneath, and the ink comes last so that it covers the
        // borders of the fill and the band.
        Shadow(c, p, 0, 2, 1.5f, 0.2f);
        var f = fill ?? P.White;
        Fill(c, p, f);
        // Moving the path up by shade and subtracting it leaves a strip along the lower edges. The
        // test is on the parameter, not on f, so only a glyph without a given fill gets the lilac;
        // an explicit white would get P.Shade of white. A shade of 0 draws no band.
        if (shade > 0) EdgeBand(c, p, 0, -shade, fill is null ? GlyphShade : P.Shade(f));
        Outline(c, p);
    }

    /// <summary>A stroked glyph: a white line with an outline of its own.</summary>
    private static void Line(SKCanvas c, SKPath p, float width, SKColor? colour = null)
    {
        // The ink stroke is 4 px wider than the coloured one, which leaves 2 px showing on either
        // side: width 6 gives 10 px of ink under 6 px of white. The fainter copy 2 px lower must
        // go first, as it is the shadow.
        using var moved = Translated(p, 0, 2);
        Stroke(c, moved, P.Alpha(P.Ink, 0.14f), width + 4);
        Stroke(c, p, P.Alpha(P.Ink, 0.4f), width + 4);
        Stroke(c, p, colour ?? P.White, width);
    }

    private static void Outfits(SKCanvas c)
    {
        using var hook = new SKPathBuilder();
        hook.MoveTo(32, 17);
        hook.CubicTo(32, 13, 28, 12, 28, 9);
        hook.CubicTo(28, 5, 36, 5, 36, 9);
        using var h = hook.Detach();
        // Drawn before the dress, whose top edge at y 18 hides the lower end of the hook.
        Line(c, h, 3.5f);
        using var dress = new SKPathBuilder();
        dress.MoveTo(25, 18);
        dress.LineTo(39, 18);
        dress.LineTo(41, 30);
        dress.CubicTo(46, 38, 52, 48, 54, 56);
        dress.CubicTo(40, 60, 24, 60, 10, 56);
        dress.CubicTo(12, 48, 18, 38, 23, 30);
        dress.Close();
        using var d = dress.Detach();
        Glyph(c, d);
        using var belt = RoundRect(new SKRect(22, 29, 42, 34), 2);
        // At y 30 the dress spans x 23 to 41 while the belt spans 22 to 42, so the clip trims the
        // overhang to the slanting sides. Restore must come before the bow, or the clip would
        // apply to it too.
        c.Save();
        Clip(c, d);
        Fill(c, belt, P.Pink);
        c.Restore();
        using var bow = Heart(32, 31.5f, 8);
        Fill(c, bow, P.Pink);
        Outline(c, bow, alpha: 0.35f);
    }

    private static void Save(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(12, 10, 52, 54), 7);
        Glyph(c, body);
        using var shutter = RoundRect(new SKRect(21, 10, 43, 24), 2);
        c.Save();
        Clip(c, body);
        Fill(c, shutter, GlyphShade);
        c.Restore();
        Outline(c, shutter, alpha: 0.3f);
        using var heart = Heart(32, 40, 16);
        Fill(c, heart, P.Pink);
        Outline(c, heart, alpha: 0.35f);
    }

    private static void Vote(SKCanvas c)
    {
        // The tip of the heart reaches about y 30.5 and the box painted next starts at y 28, so
        // the heart seems to drop into the box.
        using var heart = Heart(32, 20, 22);
        Glyph(c, heart, P.Pink, 2);
        using var box = RoundRect(new SKRect(10, 28, 54, 54), 6);
        Glyph(c, box);
        using var slot = RoundRect(new SKRect(20, 33, 44, 37), 2);
        Fill(c, slot, P.Alpha(P.Ink, 0.45f));
    }

    private static void Ranking(SKCanvas c)
    {
        // Neighbouring steps overlap by 2 px (23 to 25 and 39 to 41), so that the union has a
        // single outline with no ink between them.
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(new SKRect(23, 30, 41, 54), 3, 3));
        b.AddRoundRect(new SKRoundRect(new SKRect(8, 38, 25, 54), 3, 3));
        b.AddRoundRect(new SKRoundRect(new SKRect(39, 42, 56, 54), 3, 3));
        using var raw = b.Detach();
        // Union may dispose the path it is given, so it receives a copy while raw stays owned by
        // its own using. The other icons that call Union do the same.
        using var podium = Union(new SKPath(raw));
        Glyph(c, podium);
        using var star = Star(32, 17, 11, 5);
        Glyph(c, star, P.Gold, 2);
        Text(c, "1", Fonts.Round, 14, 32, 47, P.Alpha(P.Ink, 0.55f));
    }

    private static void Entry(SKCanvas c)
    {
        using var board = RoundRect(new SKRect(13, 10, 51, 56), 6);
        Glyph(c, board);
        using var clip = RoundRect(new SKRect(24, 6, 40, 14), 3);
        Fill(c, clip, P.Violet);
        Outline(c, clip, alpha: 0.35f);
        for (var i = 0; i < 3; i++)
        {
            // Qualified because the private Line of this class hides the path builder of the same
            // name in Gfx. The rows lie 9 px apart, at y 25, 34 and 43, and the first one gets the
            // pink star.
            using var line = Gfx.Line(new SKPoint(30, 25 + i * 9), new SKPoint(44, 25 + i * 9));
            Stroke(c, line, P.Alpha(P.Ink, 0.35f), 3);
            using var dot = Star(22, 25 + i * 9, 4.5f, 2.2f);
            Fill(c, dot, i == 0 ? P.Pink : P.Mix(P.Violet, P.White, 0.2f));
        }
    }

    private static void Camera(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(new SKRect(8, 20, 56, 52), 8, 8));
        // The hump reaches down to y 24, 4 px into the body that starts at y 20, so the union
        // leaves no seam.
        b.AddRoundRect(new SKRoundRect(new SKRect(22, 13, 42, 24), 4, 4));
        using var raw = b.Detach();
        using var body = Union(new SKPath(raw));
        Glyph(c, body);
        using var lens = Circle(32, 36, 11);
        Fill(c, lens, P.Jewel);
        EdgeBand(c, lens, 0, -3, P.Shade(P.Jewel));
        Outline(c, lens);
        // Sits 3.5 px left of and above the lens centre, and after the lens outline so that
        // nothing covers it.
        Glint(c, 28.5f, 32.5f, 4);
        using var flash = Circle(48, 27, 2.5f);
        Fill(c, flash, P.Pink);
    }

    private static void Help(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(32, 30, 22);
        b.MoveTo(18, 44);
        b.LineTo(14, 56);
        b.LineTo(28, 50);
        b.Close();
        using var raw = b.Detach();
        using var bubble = Union(new SKPath(raw));
        Glyph(c, bubble);
        Text(c, "?", Fonts.Round, 32, 32, 41, P.Violet);
    }

    private static void Options(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(32, 32, 17);
        using var gear = b.Detach();
        // Held without using because the loop replaces it: each successful union disposes the old
        // path and keeps the merged one, and the last is disposed once the ring is cut.
        var path = new SKPath(gear);
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is built at twelve o'clock and turned about the centre in steps of 45
            // degrees. It spans 12 to 25 px from the centre, so it bites 5 px into the disc of
            // radius 17 and fuses with it.
            using var tooth = RoundRect(new SKRect(27, 7, 37, 20), 3);
            using var turned = Transformed(tooth, SKMatrix.CreateRotationDegrees(i * 45, 32, 32));
            var merged = path.Op(turned, SKPathOp.Union);
            // Op gives null when the operation fails; the gear then goes on without that tooth.
            if (merged is null) continue;
            path.Dispose();
            path = merged;
        }
        using var hole = Circle(32, 32, 7);
        // Cutting the hole out, rather than painting a disc, lets the button behind show through
        // the middle.
        using var ring = path.Op(hole, SKPathOp.Difference);
        path.Dispose();
        if (ring is not null) Glyph(c, ring);
        using var centre = Circle(32, 32, 7);
        // Drawn at the radius of the hole, this 2.5 px ring lies over the ink that Glyph put on
        // the inner edge.
        Stroke(c, centre, P.Mint, 2.5f);
    }

    private static void Town(SKCanvas c)
    {
        // Painted from back to front: the houses overlap between x 30 and 36, and each roof
        // follows its own walls, overhanging them by 2 px a side.
        using var back = Polygon(new SKPoint(30, 30), new SKPoint(43, 16), new SKPoint(56, 30), new SKPoint(56, 52), new SKPoint(30, 52));
        Glyph(c, back);
        using var roofBack = Polygon(new SKPoint(28, 31), new SKPoint(43, 14), new SKPoint(58, 31));
        Glyph(c, roofBack, P.Violet, 2);
        using var front = Polygon(new SKPoint(8, 34), new SKPoint(22, 20), new SKPoint(36, 34), new SKPoint(36, 54), new SKPoint(8, 54));
        Glyph(c, front);
        using var roofFront = Polygon(new SKPoint(6, 35), new SKPoint(22, 18), new SKPoint(38, 35));
        Glyph(c, roofFront, P.Pink, 2);
        using var door = RoundRect(new SKRect(17, 42, 27, 54), 4, 4, 0, 0);
        Fill(c, door, P.Mint);
        Outline(c, door, alpha: 0.35f);
        using var window = RoundRect(new SKRect(44, 36, 51, 43), 2);
        Fill(c, window, P.Lemon);
        Outline(c, window, alpha: 0.35f);
    }

    private static void Reset(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        // A circle of radius 18 about (32, 32), drawn clockwise from -60 degrees through 290,
        // which leaves a gap of 70 degrees.
        b.ArcTo(new SKRect(14, 14, 50, 50), -60, 290, true);
        using var arc = b.Detach();
        Line(c, arc, 6);
        // The arrow head at the start of the arc, pointing along it.
        var a = -60 * MathF.PI / 180;
        // The start of the arc, about (41, 16.4). The angle, centre and radius repeat those of the
        // arc above and must change together with them.
        float px = 32 + 18 * MathF.Cos(a), py = 32 + 18 * MathF.Sin(a);
        using var head = Polygon(new SKPoint(px - 10, py - 9), new SKPoint(px + 9, py - 2), new SKPoint(px - 3, py + 12));
        Glyph(c, head, null, 0);
    }

    private static void Talk(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(new SKRect(7, 12, 57, 46), 14, 14));
        b.MoveTo(17, 42);
        b.LineTo(14, 56);
        b.LineTo(30, 44);
        b.Close();
        using var raw = b.Detach();
        using var bubble = Union(new SKPath(raw));
        Glyph(c, bubble);
        SKColor[] dots = [P.Pink, P.Violet, P.Mint];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at x 21, 32 and 43, even about the middle of the bubble, which spans 7
            // to 57.
            using var dot = Circle(21 + i * 11, 29, 4);
            Fill(c, dot, dots[i]);
        }
    }

    private static void Back(SKCanvas c)
    {
        using var arrow = Polygon(
            new SKPoint(8, 32), new SKPoint(28, 12), new SKPoint(28, 24), new SKPoint(54, 24),
            new SKPoint(54, 40), new SKPoint(28, 40), new SKPoint(28, 52));
        // Rounding happens before Glyph, so that shadow, band and ink follow the softened corners.
        using var round = RoundedCorners(arrow, 3);
        Glyph(c, round);
    }

    private static void Share(SKCanvas c)
    {
        // The three points are also the node centres below; keep both lists in step. The links
        // come first so that the discs cover their joints.
        using var links = Gfx.Line(new SKPoint(44, 16), new SKPoint(18, 32), new SKPoint(44, 48));
        Line(c, links, 4);
        foreach (var (x, y, col) in new[] { (44f, 16f, P.Pink), (18f, 32f, P.Violet), (44f, 48f, P.Mint) })
        {
            using var node = Circle(x, y, 9);
            Glyph(c, node);
            using var dot = Circle(x, y, 4);
            Fill(c, dot, col);
        }
    }

    private static void Music(SKCanvas c)
    {
        using var beam = Polygon(new SKPoint(24, 14), new SKPoint(50, 8), new SKPoint(50, 16), new SKPoint(24, 22));
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(12, 40, 26, 52));
        b.AddOval(new SKRect(38, 34, 52, 46));
        // Each stem ends at the middle height of its note head and shares its right edge, so head,
        // stem and beam overlap and merge into one shape.
        b.AddRect(new SKRect(21.5f, 16, 26, 46));
        b.AddRect(new SKRect(47.5f, 10, 52, 40));
        b.AddPath(beam);
        using var raw = b.Detach();
        using var note = Union(new SKPath(raw));
        Glyph(c, note);
    }

    private static void Sound(SKCanvas c)
    {
        using var speaker = Polygon(new SKPoint(8, 25), new SKPoint(18, 25), new SKPoint(32, 13), new SKPoint(32, 51), new SKPoint(18, 39), new SKPoint(8, 39));
        using var round = RoundedCorners(speaker, 2.5f);
        Glyph(c, round);
        for (var i = 0; i < 2; i++)
        {
            var r = 9 + i * 9;
            using var wave = new SKPathBuilder();
            // A quarter circle from -45 to 45 degrees, facing right and centred on the speaker's
            // right edge at x 32. The radii are 9 and 18.
            wave.ArcTo(new SKRect(32 - r, 32 - r, 32 + r, 32 + r), -45, 90, true);
            using var w = wave.Detach();
            Line(c, w, 4, i == 0 ? P.White : P.Mint);
        }
    }

    /// <summary>
    /// Bakes the corner effect into real geometry, since Glyph needs a path it can shift and
    /// subtract. The result is a new path even when GetFillPath returns false, so the caller
    /// disposes both it and p.
    /// </summary>
    private static SKPath RoundedCorners(SKPath p, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        using var result = new SKPathBuilder();
        return paint.GetFillPath(p, result) ? result.Detach() : new SKPath(p);
    }
}
