/*
 * Paints a repeating print across a rectangle, on top of a base colour that the caller has already
 * filled. Draw picks the motif by pattern and steps it from the area's left and top edges, handing
 * flowers to Rose and Daisy. Nothing is clipped here and motifs may spill over the edges, so
 * callers set a clip first, as Ink.Piece does for its inside drawing. Patterns with random
 * variation create their own generator from a fixed seed on each call, so no state passes between
 * calls.
 */
using SkiaSharp;
using static Torvela.ArtGen.Character.Ink;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// Plain has no case in Draw and so paints nothing, as would a new value added here without a case.
/// </summary>
public enum Pattern { Plain, Dots, Stripes, Breton, Gingham, Floral, Hearts, Stars, Denim, Knit, Plaid, Pinstripe, Daisies, Cherries }

/// <summary>Prints and weaves, drawn over a whole area; callers clip them to the garment.</summary>
public static class Patterns
{
    /// <summary>
    /// The print is mostly in ink. Only Denim and Knit read main, darkening it for their lines, and
    /// only Plaid, Floral and Daisies read accent. Since the grid hangs from the area's corner,
    /// moving or resizing the rectangle shifts the print on the garment.
    /// </summary>
    public static void Draw(SKCanvas c, Pattern p, SKRect area, SKColor main, SKColor ink, SKColor accent)
    {
        switch (p)
        {
            case Pattern.Dots:
                // Odd rows shift by 13, half the spacing, to stagger the dots. With Top = 378 the
                // row at 404 gives (404 - 378) / 26 = 1, so it is shifted, and the row at 430 is
                // not. Running 20 units past the edges keeps dots whose centres lie just outside
                // but which still show inside.
                for (var y = area.Top; y < area.Bottom + 20; y += 26)
                    for (var x = area.Left + ((int)((y - area.Top) / 26) % 2) * 13; x < area.Right + 20; x += 26)
                    {
                        using var d = Gfx.Circle(x, y, 5.5f);
                        Fill(c, d, ink);
                    }
                break;
            case Pattern.Stripes:
                // Each 28-unit step is 12 of ink and 16 of bare base. The last stripe may pass the
                // right edge, which the caller's clip cuts off.
                for (var x = area.Left; x < area.Right; x += 28)
                {
                    using var s = Gfx.RoundRect(new SKRect(x, area.Top, x + 12, area.Bottom), 0);
                    Fill(c, s, ink);
                }
                break;
            case Pattern.Pinstripe:
                for (var x = area.Left; x < area.Right; x += 18)
                {
                    using var s = Gfx.Line(Pt(x, area.Top), Pt(x, area.Bottom));
                    Stroke(c, s, P.Alpha(ink, 0.7f), 2);
                }
                break;
            case Pattern.Breton:
                // The first stripe starts 8 units down, leaving a bare strip at the top; after
                // that 13 of ink alternate with 17 of base.
                for (var y = area.Top + 8; y < area.Bottom; y += 30)
                {
                    using var s = Gfx.RoundRect(new SKRect(area.Left, y, area.Right, y + 13), 0);
                    Fill(c, s, ink);
                }
                break;
            case Pattern.Gingham:
                for (var x = area.Left; x < area.Right; x += 30)
                {
                    using var s = Gfx.RoundRect(new SKRect(x, area.Top, x + 15, area.Bottom), 0);
                    // The transparency makes the check. A single band covers the base by 45%, and
                    // where a row crosses a column the cover is 1 - 0.55 * 0.55, about 70%. Opaque
                    // bands would merge into one flat colour.
                    Fill(c, s, P.Alpha(ink, 0.45f));
                }
                for (var y = area.Top; y < area.Bottom; y += 30)
                {
                    using var s = Gfx.RoundRect(new SKRect(area.Left, y, area.Right, y + 15), 0);
                    Fill(c, s, P.Alpha(ink, 0.45f));
                }
                break;
            case Pattern.Plaid:
                // Each 44-unit repeat has a 16-wide translucent band and a thin accent line at 28.
                // Columns are painted before rows, so the horizontal lines lie over the vertical
                // ones.
                for (var x = area.Left; x < area.Right; x += 44)
                {
                    using var s = Gfx.RoundRect(new SKRect(x, area.Top, x + 16, area.Bottom), 0);
                    Fill(c, s, P.Alpha(ink, 0.4f));
                    using var t = Gfx.Line(Pt(x + 28, area.Top), Pt(x + 28, area.Bottom));
                    Stroke(c, t, P.Alpha(accent, 0.8f), 2.5f);
                }
                for (var y = area.Top; y < area.Bottom; y += 44)
                {
                    using var s = Gfx.RoundRect(new SKRect(area.Left, y, area.Right, y + 16), 0);
                    Fill(c, s, P.Alpha(ink, 0.4f));
                    using var t = Gfx.Line(Pt(area.Left, y + 28), Pt(area.Right, y + 28));
                    Stroke(c, t, P.Alpha(accent, 0.8f), 2.5f);
                }
                break;
            case Pattern.Floral:
            {
                // The seed is set on each call, and the flowers take their numbers in loop order.
                // An added, removed or reordered Range call changes the flowers that follow.
                var rng = new Rng(1234);
                var row = 0;
                // row goes up only after a full row is done, so alternate rows start 23 units in,
                // half the 46 spacing.
                for (var y = area.Top + 10; y < area.Bottom + 20; y += 46, row++)
                    for (var x = area.Left + (row % 2) * 23 + 6; x < area.Right + 20; x += 46)
                    {
                        // The size is drawn before the two position shifts, which move the flower
                        // by up to 4 units each way so that the grid shows less.
                        var r = rng.Range(9, 12);
                        Rose(c, x + rng.Range(-4, 4), y + rng.Range(-4, 4), r, ink, accent);
                    }
                break;
            }
            case Pattern.Daisies:
            {
                var rng = new Rng(77);
                var row = 0;
                // Same staggered layout as Floral, with a tighter 40-unit step and smaller shifts.
                for (var y = area.Top + 10; y < area.Bottom + 20; y += 40, row++)
                    for (var x = area.Left + (row % 2) * 20 + 4; x < area.Right + 20; x += 40)
                        Daisy(c, x + rng.Range(-3, 3), y + rng.Range(-3, 3), rng.Range(8, 10), ink, accent);
                break;
            }
            case Pattern.Hearts:
            {
                var row = 0;
                for (var y = area.Top + 8; y < area.Bottom + 20; y += 34, row++)
                    for (var x = area.Left + (row % 2) * 17; x < area.Right + 20; x += 34)
                    {
                        using var h = Gfx.Heart(x, y, 14);
                        Fill(c, h, ink);
                    }
                break;
            }
            case Pattern.Stars:
            {
                var row = 0;
                for (var y = area.Top + 8; y < area.Bottom + 20; y += 36, row++)
                    for (var x = area.Left + (row % 2) * 18; x < area.Right + 20; x += 36)
                    {
                        using var s = Gfx.Star(x, y, 8, 3.6f);
                        Fill(c, s, ink);
                    }
                break;
            }
            case Pattern.Cherries:
            {
                var row = 0;
                for (var y = area.Top + 8; y < area.Bottom + 20; y += 40, row++)
                    for (var x = area.Left + (row % 2) * 20; x < area.Right + 20; x += 40)
                    {
                        // The stem arches from one cherry to the other. The fruit is painted
                        // afterwards, so the discs cover both stem ends, and the stem's colour is
                        // fixed whatever the palette.
                        using var stem = Curve(Pt(x - 5, y + 4), Pt(x, y - 8), Pt(x + 6, y + 3));
                        Stroke(c, stem, P.Hex("#4E8A3E"), 1.8f);
                        foreach (var dx in new[] { -5f, 6f })
                        {
                            using var cherry = Gfx.Circle(x + dx, y + 6, 4.6f);
                            Fill(c, cherry, ink);
                        }
                    }
                break;
            }
            case Pattern.Denim:
            {
                // A twill: fine diagonal lines, a lighter one every so often.
                for (var x = area.Left - area.Height; x < area.Right; x += 7)
                {
                    // Each line climbs to the right by the full height, so the loop has to start
                    // one height left of the area. With a height of 100 the first line starts 100
                    // units outside and only reaches the left edge at the top; starting at Left
                    // would leave the upper left corner bare.
                    using var l = Gfx.Line(Pt(x, area.Bottom), Pt(x + area.Height, area.Top));
                    Stroke(c, l, P.Alpha(P.Mix(main, P.Ink, 0.3f), 0.22f), 2);
                }
                var rng = new Rng(99);
                // The count is fixed at 50 whatever the size, so a small area looks more flecked
                // than a large one. Each fleck rises 8 over 8, parallel to the twill.
                for (var i = 0; i < 50; i++)
                {
                    var x = rng.Range(area.Left, area.Right);
                    var y = rng.Range(area.Top, area.Bottom);
                    using var fleck = Gfx.Line(Pt(x, y), Pt(x + 8, y - 8));
                    Stroke(c, fleck, P.Alpha(P.White, 0.18f), 2.5f);
                }
                break;
            }
            case Pattern.Knit:
                for (var x = area.Left; x < area.Right; x += 14)
                {
                    // Only vertical ribs 14 units apart, in a darkened main colour, so ink and
                    // accent have no effect here.
                    using var l = Gfx.Line(Pt(x, area.Top), Pt(x, area.Bottom));
                    Stroke(c, l, P.Alpha(P.Mix(main, P.Ink, 0.35f), 0.35f), 2.2f);
                }
                break;
        }
    }

    /// <summary>
    /// Sizes scale with r. The leaves go first, centred 1.1 r out to the upper right and lower
    /// left, so the bloom of radius 0.8 r covers their inner ends. For r = 10 that is leaf centres
    /// 11 units out and a bloom of 8.
    /// </summary>
    public static void Rose(SKCanvas c, float x, float y, float r, SKColor petal, SKColor leaf)
    {
        foreach (var a in new[] { -0.5f, 2.2f })
        {
            using var l = Gfx.Oval(x + MathF.Cos(a) * r * 1.1f, y + MathF.Sin(a) * r * 1.1f, r * 0.55f, r * 0.3f);
            Fill(c, l, leaf);
        }
        using var bloom = Gfx.Circle(x, y, r * 0.8f);
        Fill(c, bloom, petal);
        // An open curve round the middle that suggests folded petals, darkened from the petal
        // colour so it suits any palette.
        using var swirl = Curve(Pt(x - r * 0.35f, y), Pt(x, y - r * 0.35f), Pt(x + r * 0.3f, y), Pt(x, y + r * 0.2f));
        Stroke(c, swirl, P.Alpha(P.Mix(petal, P.Ink, 0.35f), 0.8f), 1.6f);
    }

    /// <summary>
    /// Six petals stand 60 degrees apart with their centres 0.6 r out. The middle disc is painted
    /// last, so that it lies over the petals where they crowd together.
    /// </summary>
    public static void Daisy(SKCanvas c, float x, float y, float r, SKColor petal, SKColor centre)
    {
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            using var pe = Gfx.Oval(x + MathF.Cos(a) * r * 0.6f, y + MathF.Sin(a) * r * 0.6f, r * 0.42f, r * 0.42f);
            Fill(c, pe, petal);
        }
        using var mid = Gfx.Circle(x, y, r * 0.36f);
        Fill(c, mid, centre);
    }
}
