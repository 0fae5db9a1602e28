/*
 * Paints the 48 by 48 marker pictures, which Sprites hands out as names paired with drawing
 * methods that run when the Sprite is drawn. Jewel fixes a place, size and colour and leaves the
 * work to DrawJewel, which other drawing code can call with its own. The other markers send their
 * main shape through Soft for the house look and then add details on top, so a detail must follow
 * the Soft call of the shape it sits on.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>The small coloured markers of cells and strips: jewel, points, advert, job, contest, check, lock.</summary>
public static class Markers
{
    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("icon_jewel", 48, 48, Jewel);
        yield return new Sprite("icon_point", 48, 48, Point);
        yield return new Sprite("icon_advert", 48, 48, Advert);
        yield return new Sprite("icon_job", 48, 48, Job);
        yield return new Sprite("icon_contest", 48, 48, Contest);
        yield return new Sprite("check", 48, 48, Check);
        yield return new Sprite("lock", 48, 48, Lock);
    }

    /// <summary>A cut gem: table, crown and pavilion facets, with a white glint.</summary>
    public static void Jewel(SKCanvas c) => DrawJewel(c, 24, 25, 1f, P.Jewel);

    /// <summary>
    /// Draws a gem about (cx, cy), s being pixels per design unit. Since s multiplies the points
    /// and not the canvas, the outline stays 2 px at any size.
    /// </summary>
    public static void DrawJewel(SKCanvas c, float cx, float cy, float s, SKColor colour)
    {
        // Maps design units to the canvas: with centre (24, 25) and s 1, the bottom tip (0, 16)
        // lands on (24, 41).
        SKPoint Pt(float x, float y) => new(cx + x * s, cy + y * s);
        using var gem = Polygon(Pt(-15, -7), Pt(-8, -16), Pt(8, -16), Pt(15, -7), Pt(0, 16));
        Shadow(c, gem, 0, 2 * s, 1.5f * s, 0.25f);
        Fill(c, gem, colour);
        var light = P.Light(colour);
        var shade = P.Shade(colour);
        // The facets reuse corners of the gem, so they meet its edge exactly. Only the table, left
        // crown and right pavilion are tinted; the rest keeps the base colour.
        using var table = Polygon(Pt(-8, -16), Pt(8, -16), Pt(4, -7), Pt(-4, -7));
        Fill(c, table, light);
        using var leftCrown = Polygon(Pt(-15, -7), Pt(-8, -16), Pt(-4, -7));
        Fill(c, leftCrown, P.Mix(colour, P.White, 0.3f));
        using var rightPav = Polygon(Pt(15, -7), Pt(4, -7), Pt(0, 16));
        Fill(c, rightPav, shade);
        using var facet = Line(Pt(-15, -7), Pt(15, -7));
        Stroke(c, facet, P.Alpha(P.White, 0.6f), 1.2f * s);
        // Follows the facets, which would otherwise paint over the inner half of the ink.
        Outline(c, gem);
        Glint(c, cx - 6 * s, cy - 9 * s, 6 * s);
    }

    private static void Point(SKCanvas c)
    {
        using var star = Star(24, 25, 19, 9.5f);
        using var round = new SKPath(star);
        // The given shade and light replace the values Soft derives from the height, keeping the
        // bands alike on markers of different heights.
        Soft(c, round, P.Gold, shadow: 2, shade: 3, light: 2);
        Glint(c, 18, 17, 4.5f, 0.9f);
    }

    private static void Advert(SKCanvas c)
    {
        using var screen = RoundRect(new SKRect(5, 9, 43, 39), 9);
        // At a height of 30, Soft would otherwise pick a shade of 3.6 and a light of 2.1.
        Soft(c, screen, P.Coral, shadow: 2, shade: 3, light: 2);
        using var play = Polygon(new SKPoint(19, 16), new SKPoint(33, 24), new SKPoint(19, 32));
        Fill(c, play, P.White);
        Outline(c, play, alpha: 0.3f);
    }

    private static void Job(SKCanvas c)
    {
        using var handle = RoundRect(new SKRect(17, 8, 31, 18), 4);
        // The wider ink stroke leaves 1.25 px on each side of the wood tone. Both precede the bag,
        // which hides the handle below y 15.
        Stroke(c, handle, P.Alpha(P.Ink, 0.4f), 6);
        Stroke(c, handle, P.Mix(P.Wood, P.Ink, 0.2f), 3.5f);
        using var bag = RoundRect(new SKRect(6, 15, 42, 40), 7);
        Soft(c, bag, P.Peach, shadow: 2, shade: 3, light: 2);
        using var strap = RoundRect(new SKRect(6, 24, 42, 28), 0);
        c.Save();
        Clip(c, bag);
        Fill(c, strap, P.Shade(P.Peach));
        c.Restore();
        using var clasp = RoundRect(new SKRect(20, 22, 28, 30), 2.5f);
        Fill(c, clasp, P.Gold);
        Outline(c, clasp, alpha: 0.35f);
    }

    private static void Contest(SKCanvas c)
    {
        using var crown = Polygon(new SKPoint(6, 16), new SKPoint(15, 25), new SKPoint(24, 9), new SKPoint(33, 25), new SKPoint(42, 16), new SKPoint(38, 38), new SKPoint(10, 38));
        Soft(c, crown, P.Gold, shadow: 2, shade: 4, light: 2);
        // Each ball is centred 1 px above a crown tip and painted after the crown, so it caps the
        // point.
        foreach (var (x, y) in new[] { (6f, 15f), (24f, 8f), (42f, 15f) })
        {
            using var ball = Circle(x, y, 3.2f);
            Fill(c, ball, P.Gold);
            Outline(c, ball, alpha: 0.35f);
        }
        using var gem = Heart(24, 30, 10);
        Fill(c, gem, P.Pink);
        Outline(c, gem, alpha: 0.3f);
    }

    private static void Check(SKCanvas c)
    {
        using var disc = Circle(24, 23, 19);
        Soft(c, disc, P.Mint, shadow: 2, shade: 3, light: 2);
        using var tick = Line(new SKPoint(15, 23), new SKPoint(21, 30), new SKPoint(33, 16));
        // Ink 8.5 px wide under 5 px of white leaves a rim of 1.75 px round the tick.
        Stroke(c, tick, P.Alpha(P.Ink, 0.4f), 8.5f);
        Stroke(c, tick, P.White, 5);
    }

    private static void Lock(SKCanvas c)
    {
        var metal = P.Mix(P.Violet, P.Ink, 0.18f);
        using var shackle = new SKPathBuilder();
        shackle.MoveTo(16, 22);
        shackle.LineTo(16, 15);
        // Runs over the top from (16, 15) to (32, 15). Passing false continues the current
        // contour, so both legs and the arc are stroked as one open line.
        shackle.ArcTo(new SKRect(16, 7, 32, 23), 180, 180, false);
        shackle.LineTo(32, 22);
        using var arc = shackle.Detach();
        Stroke(c, arc, P.Alpha(P.Ink, 0.4f), 7.5f);
        Stroke(c, arc, P.Mix(P.Lilac, P.Ink, 0.1f), 4);
        // Must follow the shackle: the legs end at y 22, behind the body that starts at y 20.
        using var body = RoundRect(new SKRect(9, 20, 39, 42), 7);
        Soft(c, body, metal, shadow: 2, shade: 3, light: 2);
        using var hole = Circle(24, 29, 3.5f);
        Fill(c, hole, P.Paper);
        // Starts at the centre of the round hole and has its colour, so the two read as one
        // keyhole.
        using var slot = RoundRect(new SKRect(22.6f, 29, 25.4f, 36), 1.4f);
        Fill(c, slot, P.Paper);
    }
}
