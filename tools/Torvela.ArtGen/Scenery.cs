/*
 * Draws reusable scene pieces straight onto the caller's canvas, on a stage of 1280 by 720. Each
 * method builds its paths with the Gfx helpers, paints them back to front and disposes them before
 * it returns, so call order alone decides what covers what: walls and floors go first, furniture
 * after. Nothing is remembered between calls. Scattered detail comes from a local Rng whose seed
 * is passed in or worked out from the position, so equal arguments give equal pictures, and
 * adding, dropping or reordering one random draw changes the values of the draws after it.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>Pieces that scenes share: skies, clouds, floors, windows, plants, bunting, sparkles.</summary>
public static class Scenery
{
    public const int W = 1280, H = 720;

    /// <summary>
    /// Fills the whole stage whatever y0 and y1 are; those two only set the span handed to the
    /// gradient.
    /// </summary>
    public static void Sky(SKCanvas c, SKColor top, SKColor bottom, float y0 = 0, float y1 = H)
    {
        using var r = RoundRect(new SKRect(0, 0, W, H), 0);
        FillV(c, r, top, bottom, y0, y1);
    }

    public static void Rect(SKCanvas c, SKRect r, SKColor col)
    {
        using var p = RoundRect(r, 0);
        Fill(c, p, col);
    }

    public static void RectV(SKCanvas c, SKRect r, SKColor top, SKColor bottom)
    {
        using var p = RoundRect(r, 0);
        FillV(c, p, top, bottom);
    }

    /// <summary>
    /// The opacity argument replaces any alpha col already has. The rim keeps the same colour at
    /// zero opacity, so the glow fades out without turning towards another tint.
    /// </summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col, float alpha = 0.6f)
    {
        using var p = Circle(x, y, r);
        FillRadial(c, p, new SKPoint(x, y), r, P.Alpha(col, alpha), P.Alpha(col, 0));
    }

    public static void CloudSoft(SKCanvas c, float x, float y, float w, float h, float alpha = 0.95f)
    {
        using var cloud = Cloud(x, y, w, h);
        Shadow(c, cloud, 0, 4, 4, 0.08f);
        Fill(c, cloud, P.Alpha(P.White, alpha));
        // Fill and band share one alpha, so a faint cloud fades as a whole, and the band scales
        // with the cloud's height.
        EdgeBand(c, cloud, 0, -h * 0.14f, P.Alpha(P.Mix(P.White, P.Violet, 0.25f), alpha));
        Outline(c, cloud, 1, 0.18f);
    }

    /// <summary>Scattered hearts, stars and twinkles in the palette colours.</summary>
    public static void Confetti(SKCanvas c, uint seed, int count, SKRect area, float minSize, float maxSize, float alpha, Func<float, float, bool>? keepOut = null)
    {
        var rng = new Rng(seed);
        SKColor[] colours = [P.Pink, P.Violet, P.Mint, P.Jewel, P.Gold, P.White];
        for (var i = 0; i < count; i++)
        {
            // All six values are drawn before the keepOut test, even the turn that only stars use.
            // A rejected piece therefore uses up as many numbers as a drawn one, and changing
            // keepOut leaves the other pieces where they were.
            var x = rng.Range(area.Left, area.Right);
            var y = rng.Range(area.Top, area.Bottom);
            var s = rng.Range(minSize, maxSize);
            var col = rng.Pick(colours);
            var kind = rng.Below(3);
            var turn = rng.Range(-25, 25);
            // Rejected pieces are not retried, so count is an upper limit. The test sees only the
            // point and not the size of the piece, so the callback has to add its own margin.
            if (keepOut is not null && keepOut(x, y)) continue;
            using var shape = kind switch
            {
                0 => Heart(x, y, s),
                1 => Star(x, y, s * 0.55f, s * 0.27f, 5, -90 + turn),
                _ => Sparkle(x, y, s * 0.55f),
            };
            Fill(c, shape, P.Alpha(col, alpha));
            if (kind != 2) EdgeBand(c, shape, 0, -s * 0.12f, P.Alpha(P.Shade(col), alpha));
            // Pieces at 0.7 opacity or below get no outline, and twinkles get neither band nor
            // outline at any opacity.
            if (alpha > 0.7f && kind != 2) Outline(c, shape, 1, 0.3f * alpha);
        }
    }

    /// <summary>A string of little flags across the top of a scene.</summary>
    public static void Bunting(SKCanvas c, float x0, float y0, float x1, float y1, float sag, int flags, uint seed)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        // A quadratic curve passes halfway between its control point and the middle of its chord,
        // so doubling sag makes the rope hang exactly sag low. With both ends at y 20 and a sag of
        // 30, the control point is at 80 and the rope's middle at 50.
        b.QuadTo((x0 + x1) / 2, (y0 + y1) / 2 + sag * 2, x1, y1);
        using var rope = b.Detach();
        Stroke(c, rope, P.Alpha(P.Ink, 0.45f), 2.5f);
        SKColor[] colours = [P.Pink, P.Lemon, P.Mint, P.Violet, P.Sky];
        var rng = new Rng(seed);
        for (var i = 0; i < flags; i++)
        {
            // The half step centres each flag in its share of the rope and keeps the ends free:
            // four flags sit at 0.125, 0.375, 0.625 and 0.875. This is the curve parameter, not a
            // length along the rope. Zero flags skip the loop and so the division.
            var t = (i + 0.5f) / flags;
            // Point on the quadratic curve.
            var mx = (x0 + x1) / 2; var my = (y0 + y1) / 2 + sag * 2;
            var x = (1 - t) * (1 - t) * x0 + 2 * (1 - t) * t * mx + t * t * x1;
            var y = (1 - t) * (1 - t) * y0 + 2 * (1 - t) * t * my + t * t * y1;
            using var flag = Polygon(new SKPoint(x - 16, y), new SKPoint(x + 16, y), new SKPoint(x, y + 34));
            // The random 0 or 1 breaks the strict colour cycle, so two neighbours can match: flag
            // 0 plus 1 and flag 1 plus 0 both take Lemon.
            var col = colours[(i + rng.Below(2)) % colours.Length];
            Soft(c, flag, col, 1, shadow: 2, shade: 5, light: 0);
        }
    }

    /// <summary>A window: frame, sky behind, panes, sill.</summary>
    public static void Window(SKCanvas c, SKRect r, SKColor skyTop, SKColor skyBottom, bool arched = false, SKColor? frame = null)
    {
        var f = frame ?? P.White;
        using var outer = arched ? RoundRect(r, r.Width / 2, r.Width / 2, 10, 10) : RoundRect(r, 12);
        Soft(c, outer, f, 1, shadow: 4, shade: 6, light: 0);
        // The frame takes 14 pixels on every side, so the window must be more than 28 wide and
        // high to leave any glass.
        var inner = new SKRect(r.Left + 14, r.Top + 14, r.Right - 14, r.Bottom - 14);
        using var glass = arched ? RoundRect(inner, inner.Width / 2, inner.Width / 2, 4, 4) : RoundRect(inner, 6);
        FillV(c, glass, skyTop, skyBottom);
        c.Save();
        // The cloud and the light bands are cut to the glass, or they would spill over the frame.
        // Save and Restore must stay paired, because a clip left on would also cut whatever the
        // caller draws next.
        Clip(c, glass);
        CloudSoft(c, inner.Left + inner.Width * 0.1f, inner.Top + inner.Height * 0.45f, inner.Width * 0.5f, inner.Height * 0.16f, 0.9f);
        // Light falling through: two slanted bands.
        using var band = Polygon(new SKPoint(inner.Left + inner.Width * 0.55f, inner.Top), new SKPoint(inner.Left + inner.Width * 0.75f, inner.Top), new SKPoint(inner.Left + inner.Width * 0.35f, inner.Bottom), new SKPoint(inner.Left + inner.Width * 0.15f, inner.Bottom));
        Fill(c, band, P.Alpha(P.White, 0.25f));
        c.Restore();
        Outline(c, glass);
        using var cross = new SKPathBuilder();
        cross.MoveTo(inner.MidX, inner.Top + (arched ? 0 : 0));
        cross.LineTo(inner.MidX, inner.Bottom);
        cross.MoveTo(inner.Left, inner.MidY + inner.Height * 0.08f);
        cross.LineTo(inner.Right, inner.MidY + inner.Height * 0.08f);
        using var cp = cross.Detach();
        c.Save();
        Clip(c, glass);
        // The wide ink stroke goes under the narrower frame stroke, which leaves a 2 pixel dark
        // edge on both sides of each bar. The clip is set again so the bar ends stop at the glass.
        Stroke(c, cp, P.Alpha(P.Ink, 0.4f), 12);
        Stroke(c, cp, f, 8);
        c.Restore();
        using var sill = RoundRect(new SKRect(r.Left - 12, r.Bottom - 6, r.Right + 12, r.Bottom + 14), 6);
        Soft(c, sill, f, 1, shadow: 3, shade: 5, light: 0);
    }

    /// <summary>A pot plant standing with its base at (x, y).</summary>
    public static void Plant(SKCanvas c, float x, float y, float s, SKColor pot)
    {
        // Seeding from the position gives each plant its own leaves, yet the same ones on every
        // run: a plant at (620, 610) uses 12270. Moving a plant reshapes it. Keep the sum at zero
        // or above, since a negative float has no uint value.
        var rng = new Rng((uint)(x * 7 + y * 13));
        for (var i = 0; i < 7; i++)
        {
            // Seven leaves fan out from -150 to -30 degrees in steps of 20, each up to 6 degrees
            // off. Canvas y grows downwards, so negative angles point up.
            var a = (-150 + i * 20 + rng.Range(-6, 6)) * MathF.PI / 180;
            var len = s * rng.Range(0.7f, 1.05f);
            float tx = x + MathF.Cos(a) * len, ty = y - s * 0.55f + MathF.Sin(a) * len;
            using var b = new SKPathBuilder();
            b.MoveTo(x, y - s * 0.5f);
            // The tip lies above the base, so ty - y is negative: this edge bows to the right and
            // the returning one to the left, which gives the leaf its width.
            b.QuadTo((x + tx) / 2 - (ty - y) * 0.2f, (y + ty) / 2, tx, ty);
            b.QuadTo((x + tx) / 2 + (ty - y) * 0.1f, (y + ty) / 2 + s * 0.1f, x, y - s * 0.5f);
            b.Close();
            using var leaf = b.Detach();
            Fill(c, leaf, i % 2 == 0 ? P.Leaf : P.Mix(P.Leaf, P.Mint, 0.5f));
            EdgeBand(c, leaf, 0, -4, P.Shade(P.Leaf));
            Outline(c, leaf);
        }
        // The pot comes after the leaves because it and its rim hide the point at y - 0.5s where
        // they all meet.
        using var potPath = Polygon(new SKPoint(x - s * 0.38f, y - s * 0.55f), new SKPoint(x + s * 0.38f, y - s * 0.55f), new SKPoint(x + s * 0.28f, y), new SKPoint(x - s * 0.28f, y));
        Soft(c, potPath, pot, 1, shadow: 4, shade: 8, light: 4);
        using var rim = RoundRect(new SKRect(x - s * 0.44f, y - s * 0.62f, x + s * 0.44f, y - s * 0.5f), 6);
        Soft(c, rim, pot, 1, shadow: 2, shade: 4, light: 2);
    }

    /// <summary>A round tree: trunk and a cloud of leaves.</summary>
    public static void Tree(SKCanvas c, float x, float ground, float s, SKColor leaves)
    {
        using var trunk = RoundRect(new SKRect(x - s * 0.09f, ground - s * 0.9f, x + s * 0.09f, ground), s * 0.05f);
        Soft(c, trunk, P.Mix(P.Wood, P.Ink, 0.25f), 1, shadow: 0, shade: 0, light: 0);
        EdgeBand(c, trunk, s * 0.06f, 0, P.Shade(P.Mix(P.Wood, P.Ink, 0.25f)));
        using var a = Circle(x, ground - s * 1.15f, s * 0.48f);
        using var b2 = Circle(x - s * 0.38f, ground - s * 0.85f, s * 0.36f);
        using var c2 = Circle(x + s * 0.4f, ground - s * 0.88f, s * 0.34f);
        // Merging the circles first gives the crown a single outline and shade, with no seams
        // where they overlap. It is painted after the trunk and covers the trunk's top.
        using var crown = UnionOf(a, b2, c2);
        Soft(c, crown, leaves, 1, shadow: 5, shade: s * 0.12f, light: s * 0.05f);
        // Only x feeds the seed, so trees at the same x get the same pattern of spots, scaled by
        // s.
        var rng = new Rng((uint)(x * 3 + 11));
        for (var i = 0; i < 4; i++)
        {
            using var fruit = Circle(x + rng.Range(-s * 0.5f, s * 0.5f), ground - s * rng.Range(0.8f, 1.4f), s * 0.05f);
            Fill(c, fruit, P.Alpha(P.White, 0.5f));
        }
    }

    /// <summary>A flower: petals round a centre.</summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petals, int count = 5, float turn = 0)
    {
        var parts = new List<SKPath>();
        for (var i = 0; i < count; i++)
        {
            var a = (turn + i * 360f / count) * MathF.PI / 180;
            // Petals reach 1.08 r from the centre, a little beyond the nominal radius. Their inner
            // edges stop 0.16 r short of the middle, and the 0.3 r centre drawn later covers that
            // hole.
            parts.Add(Circle(x + MathF.Cos(a) * r * 0.62f, y + MathF.Sin(a) * r * 0.62f, r * 0.46f));
        }
        using var flower = UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();
        Fill(c, flower, petals);
        EdgeBand(c, flower, 0, -r * 0.15f, P.Shade(petals));
        Outline(c, flower);
        using var centre = Circle(x, y, r * 0.3f);
        Fill(c, centre, P.Lemon);
        EdgeBand(c, centre, 0, -r * 0.08f, P.Gold);
    }

    /// <summary>Floor boards in perspective-free stripes from <paramref name="top"/> to the bottom.</summary>
    public static void WoodFloor(SKCanvas c, float top, SKColor wood)
    {
        RectV(c, new SKRect(0, top, W, H), P.Mix(wood, P.White, 0.15f), wood);
        var rows = 0;
        // Boards get taller towards the viewer. The y step runs before rows goes up, so with top
        // at 500 the lines fall at 528, 556, 590, 630 and 676, and the next one, 728, is off the
        // stage.
        for (var y = top + 28f; y < H; y += 28 + rows * 6, rows++)
        {
            using var line = Gfx.Line(new SKPoint(0, y), new SKPoint(W, y));
            Stroke(c, line, P.Alpha(P.Shade(wood), 0.5f), 2);
            // Odd rows shift by 90, half the 180 pixel joint spacing, so joints never line up
            // between neighbouring rows.
            var off = rows % 2 == 0 ? 0 : 90;
            for (var x = off + 40f; x < W; x += 180)
            {
                // By now rows has gone up, so the height of the board above this line is 28 +
                // (rows - 1) * 6; the joint stops 2 pixels short of each line.
                using var joint = Gfx.Line(new SKPoint(x, y - 28 - (rows - 1) * 6 + 2), new SKPoint(x, y - 2));
                Stroke(c, joint, P.Alpha(P.Shade(wood), 0.35f), 2);
            }
        }
        using var edge = Gfx.Line(new SKPoint(0, top), new SKPoint(W, top));
        Stroke(c, edge, P.Alpha(P.Ink, 0.35f), 3);
    }

    /// <summary>Wallpaper: a colour with soft vertical stripes and a dotted pattern.</summary>
    public static void Wallpaper(SKCanvas c, float bottom, SKColor wall, SKColor stripe, float stripeWidth = 40, bool dots = true)
    {
        Rect(c, new SKRect(0, 0, W, bottom), wall);
        // The stripe width must be above zero, or x never advances and the loop does not end.
        for (var x = 0f; x < W; x += stripeWidth * 2) Rect(c, new SKRect(x, 0, x + stripeWidth, bottom), stripe);
        if (!dots) return;
        // The float division staggers the hearts: y 30 gives 0.5 and a first x of 40, y 90 gives
        // 1.5 and 80, then y 150 is back to 40.
        for (var y = 30f; y < bottom - 10; y += 60)
            for (var x = (y / 60 % 2) * 40 + 20; x < W; x += 80)
            {
                using var d = Heart(x, y, 12);
                Fill(c, d, P.Alpha(P.White, 0.35f));
            }
    }

    /// <summary>The skirting board and wall trim between a wall and its floor.</summary>
    public static void Skirting(SKCanvas c, float y, SKColor colour)
    {
        // The board runs 10 pixels past both sides so its end outlines fall off the stage. It
        // straddles y to cover the join, so it has to be drawn after wall and floor.
        using var board = RoundRect(new SKRect(-10, y - 22, W + 10, y + 2), 0);
        Fill(c, board, colour);
        EdgeBand(c, board, 0, -6, P.Shade(colour));
        Outline(c, board);
    }

    /// <summary>A rug where the character stands.</summary>
    public static void Rug(SKCanvas c, float x, float y, float rx, float ry, SKColor colour)
    {
        using var rug = Oval(x, y, rx, ry);
        Shadow(c, rug, 0, 3, 4, 0.15f);
        Fill(c, rug, colour);
        // The ring is inset by 16 and 8, so rx and ry must be larger than those.
        using var ring = Oval(x, y, rx - 16, ry - 8);
        Stroke(c, ring, P.Alpha(P.White, 0.7f), 4);
        EdgeBand(c, rug, 0, -6, P.Shade(colour));
        Outline(c, rug);
    }

    /// <summary>A clothes rail with garments on hangers.</summary>
    public static void Rail(SKCanvas c, float x, float y, float w, float h, uint seed)
    {
        var metal = P.Mix(P.Violet, P.Ink, 0.1f);
        using var frame = new SKPathBuilder();
        frame.MoveTo(x, y + h);
        frame.LineTo(x, y);
        frame.LineTo(x + w, y);
        frame.LineTo(x + w, y + h);
        using var fp = frame.Detach();
        Stroke(c, fp, P.Alpha(P.Ink, 0.4f), 10);
        Stroke(c, fp, metal, 6);
        foreach (var fx in new[] { x, x + w })
        {
            using var foot = RoundRect(new SKRect(fx - 22, y + h - 6, fx + 22, y + h + 4), 5);
            Soft(c, foot, metal, 1, shadow: 2, shade: 3, light: 0);
        }
        var rng = new Rng(seed);
        SKColor[] colours = [P.Pink, P.Mint, P.Violet, P.Lemon, P.Sky, P.Peach, P.Coral];
        // One garment for each full 46 pixels; a rail narrower than that stays empty.
        var n = (int)(w / 46);
        for (var i = 0; i < n; i++)
        {
            // Garments spread evenly between 28 pixels from each end. A 260 wide rail holds five,
            // 51 apart. The Max avoids dividing by zero when there is only one.
            var gx = x + 28 + i * (w - 56) / Math.Max(1, n - 1);
            var col = rng.Pick(colours);
            Garment(c, gx, y + 4, rng.Range(0.8f, 1.05f), col, rng.Below(3));
        }
    }

    /// <summary>A garment on a hanger: 0 a dress, 1 a shirt, 2 a coat.</summary>
    public static void Garment(SKCanvas c, float x, float y, float s, SKColor col, int kind)
    {
        using var hook = new SKPathBuilder();
        hook.MoveTo(x, y + 14 * s);
        hook.QuadTo(x + 8 * s, y + 2 * s, x, y - 2 * s);
        using var hp = hook.Detach();
        Stroke(c, hp, P.Alpha(P.Ink, 0.5f), 3);
        using var b = new SKPathBuilder();
        switch (kind)
        {
            case 0:
                b.MoveTo(x - 14 * s, y + 14 * s); b.LineTo(x + 14 * s, y + 14 * s);
                b.LineTo(x + 12 * s, y + 48 * s); b.LineTo(x + 34 * s, y + 120 * s);
                b.QuadTo(x, y + 128 * s, x - 34 * s, y + 120 * s); b.LineTo(x - 12 * s, y + 48 * s);
                break;
            case 1:
                b.MoveTo(x - 22 * s, y + 14 * s); b.LineTo(x + 22 * s, y + 14 * s);
                b.LineTo(x + 38 * s, y + 44 * s); b.LineTo(x + 26 * s, y + 50 * s); b.LineTo(x + 22 * s, y + 40 * s);
                b.LineTo(x + 22 * s, y + 92 * s); b.LineTo(x - 22 * s, y + 92 * s); b.LineTo(x - 22 * s, y + 40 * s);
                b.LineTo(x - 26 * s, y + 50 * s); b.LineTo(x - 38 * s, y + 44 * s);
                break;
            default:
                b.MoveTo(x - 24 * s, y + 14 * s); b.LineTo(x + 24 * s, y + 14 * s);
                b.LineTo(x + 30 * s, y + 130 * s); b.LineTo(x - 30 * s, y + 130 * s);
                break;
        }
        // Each case leaves its last side open, and closing the path draws it back to the shoulder.
        b.Close();
        using var g = b.Detach();
        Soft(c, g, col, 1, shadow: 3, shade: 8 * s, light: 3 * s);
        if (kind == 2)
        {
            using var seam = Gfx.Line(new SKPoint(x, y + 16 * s), new SKPoint(x, y + 128 * s));
            Stroke(c, seam, P.Alpha(P.Shade(col), 0.8f), 2.5f);
            for (var i = 0; i < 3; i++)
            {
                using var btn = Circle(x + 6 * s, y + (40 + i * 26) * s, 3 * s);
                Fill(c, btn, P.Shade(col));
            }
        }
    }

    /// <summary>A low vignette that keeps the eye in the middle.</summary>
    public static void Vignette(SKCanvas c, float alpha = 0.18f)
    {
        using var p = RoundRect(new SKRect(0, 0, W, H), 0);
        using var paint = FillPaint(SKColors.White);
        // The shader replaces the paint's white. Ink stays fully clear out to 0.6 of the 960 pixel
        // radius, which is 576 pixels. The bottom corners lie about 753 pixels out, so they reach
        // a little under half of alpha.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H * 0.45f), W * 0.75f,
            [P.Alpha(P.Ink, 0), P.Alpha(P.Ink, 0), P.Alpha(P.Ink, alpha)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }
}
