/*
 * Turns a style and a colourway into drawing layers for glasses, earrings and necklaces. Each
 * factory method returns one layer whose callback holds the style and colours, and the matching
 * Draw method runs only when that callback is given a canvas. Positions are fixed points on the
 * character canvas, taken from Body's constants and literal coordinates. Solid parts go through
 * Ink.Piece for shading and outline, while wire parts are stroked twice, dark and wide first, then
 * narrower in colour. Within each Draw method the paint order matters, because later shapes hide
 * the joins of earlier ones.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// Round has no arm of its own in Lens and takes the default circle, so a new kind added here
/// without an arm is drawn round as well.
/// </summary>
public enum GlassesKind { Round, HeartShades, CatEye, StarShades, Aviator, Square, Oversized, HalfRim }
/// <summary>
/// DrawEarrings has no default case, so a kind added here draws nothing until it gets one.
/// </summary>
public enum EarringKind { Pearl, Hoop, Drop, Star, Cherry, Heart, Tassel }
public enum NecklaceKind { Pearls, Heart, Choker, StarPendant, BowChoker, Locket, Scarf, Beads }

public sealed record GlassesStyle(GlassesKind Kind);
public sealed record EarringStyle(EarringKind Kind);
public sealed record NecklaceStyle(NecklaceKind Kind);

/// <summary>Glasses (order 100), earrings (98) and necklaces (80).</summary>
public static class Jewellery
{
    /// <summary>
    /// The callback captures s and w, so nothing is painted here; Order.Glasses travels with the
    /// layer as its place in the stack.
    /// </summary>
    public static IReadOnlyList<Layer> Glasses(GlassesStyle s, Colorway w) => [new("main", Order.Glasses, c => DrawGlasses(c, s, w))];
    public static IReadOnlyList<Layer> Earrings(EarringStyle s, Colorway w) => [new("main", Order.Earrings, c => DrawEarrings(c, s, w))];
    public static IReadOnlyList<Layer> Necklace(NecklaceStyle s, Colorway w) => [new("main", Order.Necklace, c => DrawNecklace(c, s, w))];

    /// <summary>
    /// Metal parts such as chains, the locket and the tassel's cap use this tone whatever the
    /// colourway.
    /// </summary>
    private static readonly SKColor GoldTone = P.Hex("#F2C14E");

    // ---- glasses ----

    private static SKPath Lens(GlassesKind k, float x, bool right)
    {
        // Sign that turns offsets outward from the nose. The cat-eye tip at x + 46 * s lies 46 to
        // the right of the right lens's centre and 46 to the left of the left one's. Shapes that
        // don't use s are the same for both eyes.
        var s = right ? 1f : -1f;
        return k switch
        {
            GlassesKind.HeartShades => Gfx.Heart(x, EyeY + 2, 88),
            GlassesKind.StarShades => Gfx.Star(x, EyeY, 50, 26),
            GlassesKind.CatEye => Blob(Pt(x - 40 * s, EyeY - 10), Pt(x, EyeY - 30), Pt(x + 46 * s, EyeY - 40), Pt(x + 38 * s, EyeY + 14), Pt(x, EyeY + 30), Pt(x - 36 * s, EyeY + 18)),
            GlassesKind.Aviator => Blob(Pt(x - 40 * s, EyeY - 26), Pt(x + 38 * s, EyeY - 28), Pt(x + 36 * s, EyeY + 10), Pt(x + 6 * s, EyeY + 38), Pt(x - 30 * s, EyeY + 20)),
            GlassesKind.Square => Gfx.RoundRect(new SKRect(x - 42, EyeY - 32, x + 42, EyeY + 30), 10),
            GlassesKind.Oversized => Gfx.Circle(x, EyeY + 2, 48),
            GlassesKind.HalfRim => Gfx.RoundRect(new SKRect(x - 40, EyeY - 26, x + 40, EyeY + 28), 14),
            _ => Gfx.Circle(x, EyeY + 2, 40),
        };
    }

    public static void DrawGlasses(SKCanvas c, GlassesStyle s, Colorway w)
    {
        var frame = w.Main;
        // Tinted kinds get the accent at 0.55 opacity, which colours the eye behind yet leaves it
        // visible; the rest get a faint white at 0.22.
        var tinted = s.Kind is GlassesKind.HeartShades or GlassesKind.StarShades or GlassesKind.Aviator or GlassesKind.Oversized;
        foreach (var right in new[] { false, true })
        {
            var x = right ? Cx + EyeDx : Cx - EyeDx;
            using var lens = Lens(s.Kind, x, right);
            Fill(c, lens, tinted ? P.Alpha(w.Accent, 0.55f) : P.Alpha(P.White, 0.22f));
            c.Save();
            // The clip keeps the wide glare stroke within the lens. It has to be restored before
            // the rim is drawn, because half of the rim's width falls outside the lens path. The
            // glare does not use the side sign, so it slants the same way on both lenses.
            Gfx.Clip(c, lens);
            using var glare = Gfx.Line(Pt(x - 30, EyeY + 4), Pt(x - 6, EyeY - 24));
            Stroke(c, glare, P.Alpha(P.White, 0.7f), 7);
            c.Restore();
            if (s.Kind == GlassesKind.HalfRim)
            {
                // Cuts the lens at EyeY - 14. Its top edge is at EyeY - 26, so a solid bar 12
                // units deep remains as the frame, and the rest of the lens gets only a thin,
                // half-transparent line.
                using var top = And(lens, Gfx.RoundRect(new SKRect(0, 0, W, EyeY - 14), 0));
                Fill(c, top, frame);
                Stroke(c, lens, P.Alpha(LineOf(frame), 0.5f), 1.6f);
            }
            else
            {
                // The 9-wide dark stroke goes first, and the 5.5-wide coloured one covers its
                // middle, leaving (9 - 5.5) / 2 = 1.75 units of outline on each side. Swapping the
                // two would hide the frame colour.
                Stroke(c, lens, LineOf(frame), 9);
                Stroke(c, lens, frame, 5.5f);
            }
            // Temple arm to the ear.
            using var arm = Gfx.Line(Pt(right ? x + 40 : x - 40, EyeY - 10), Pt(right ? W - 130 : 130, EyeY - 6));
            // The arm starts 40 units out from the lens centre for every kind. On the oversized
            // lens, with radius 48, that start lies inside the rim, and the arm is painted over
            // it.
            Stroke(c, arm, LineOf(frame), 7);
            Stroke(c, arm, frame, 4);
        }
        // Drawn once, after both lenses, so its ends lie over the rims; it arches 8 units above
        // them at the centre line.
        using var bridge = Curve(Pt(Cx - 16, EyeY - 6), Pt(Cx, EyeY - 14), Pt(Cx + 16, EyeY - 6));
        Stroke(c, bridge, LineOf(frame), 7);
        Stroke(c, bridge, frame, 4);
    }

    // ---- earrings ----

    public static void DrawEarrings(SKCanvas c, EarringStyle s, Colorway w)
    {
        // The callback runs twice, the second time on a canvas flipped about its middle, so all
        // the coordinates below describe the left-hand earring only. Shadows, highlights and
        // glints flip with it.
        BothSides(c, () =>
        {
            // Anchor on the ear from which every kind hangs; y grows downward, so y + 20 is 20
            // units lower.
            const float x = Cx - HeadHalf + 6, y = 320;
            using var stud = Gfx.Circle(x, y, 5);
            switch (s.Kind)
            {
                case EarringKind.Pearl:
                {
                    using var pearl = Gfx.Circle(x, y + 6, 10);
                    Piece(c, pearl, w.Trim, 3, 4, lineWidth: 2);
                    Gfx.Glint(c, x - 3, y + 2, 4);
                    break;
                }
                case EarringKind.Hoop:
                {
                    using var hoop = Gfx.Circle(x, y + 26, 22);
                    // Only stroked, so the middle of the ring stays open. The circle's top is at y
                    // + 26 - 22 = y + 4, just under the anchor.
                    Stroke(c, hoop, LineOf(w.Main), 7);
                    Stroke(c, hoop, w.Main, 4);
                    break;
                }
                case EarringKind.Drop:
                {
                    Piece(c, stud, w.Main, 0, 1, lineWidth: 1.6f);
                    using var chain = Gfx.Line(Pt(x, y), Pt(x, y + 22));
                    Stroke(c, chain, GoldTone, 2.4f);
                    // The gem's top is at y + 20 and the chain ends at y + 22, so painting the gem
                    // last hides the chain's end.
                    using var gem = Blob(Pt(x, y + 20), Pt(x + 10, y + 36), Pt(x, y + 52), Pt(x - 10, y + 36));
                    Piece(c, gem, w.Accent, 3, 3, lineWidth: 2);
                    Gfx.Glint(c, x - 2, y + 32, 4);
                    break;
                }
                case EarringKind.Star:
                {
                    using var chain = Gfx.Line(Pt(x, y), Pt(x, y + 16));
                    Stroke(c, chain, GoldTone, 2.4f);
                    using var star = Gfx.Star(x, y + 30, 16, 7);
                    Piece(c, star, w.Main, 3, 2, lineWidth: 2);
                    break;
                }
                case EarringKind.Cherry:
                {
                    using var stem = Curve(Pt(x, y), Pt(x + 4, y + 14), Pt(x - 6, y + 26));
                    Stroke(c, stem, P.Hex("#4E8A3E"), 2.4f);
                    // The first cherry covers the end of the stem at (x - 6, y + 26). The centres
                    // are about 14.6 apart with radii of 8, so the second cherry slightly overlaps
                    // the first.
                    foreach (var (dx, dy) in new[] { (-8f, 30f), (6f, 34f) })
                    {
                        using var cherry = Gfx.Circle(x + dx, y + dy, 8);
                        Piece(c, cherry, w.Main, 2, 2, lineWidth: 1.8f);
                    }
                    break;
                }
                case EarringKind.Heart:
                {
                    using var chain = Gfx.Line(Pt(x, y), Pt(x, y + 14));
                    Stroke(c, chain, GoldTone, 2.4f);
                    using var heart = Gfx.Heart(x, y + 28, 26);
                    Piece(c, heart, w.Main, 3, 2, lineWidth: 2);
                    break;
                }
                case EarringKind.Tassel:
                {
                    Piece(c, stud, GoldTone, 0, 1, lineWidth: 1.6f);
                    using var tassel = Gfx.Polygon(Pt(x - 4, y + 6), Pt(x + 4, y + 6), Pt(x + 10, y + 50), Pt(x - 10, y + 50));
                    // Passed as the inside drawing, so the threads are clipped to the tassel and
                    // lie under its shadow band. Five creases run from dx = -8 to 8; scaling the
                    // top by 0.3 starts them between -2.4 and 2.4, which makes them fan out
                    // downward.
                    Piece(c, tassel, w.Main, 3, 0, cc =>
                    {
                        for (var dx = -8f; dx <= 8; dx += 4) Crease(cc, w.Main, Pt(x + dx * 0.3f, y + 10), Pt(x + dx, y + 50));
                    }, lineWidth: 2);
                    // Painted last to cover the tassel's top edge at y + 6 and the thread starts
                    // at y + 10.
                    using var cap = Gfx.RoundRect(new SKRect(x - 6, y + 4, x + 6, y + 14), 3);
                    Piece(c, cap, GoldTone, 0, 0, lineWidth: 1.6f);
                    break;
                }
            }
        });
    }

    // ---- necklaces ----

    private static SKPath NeckArc(float drop, float half = 42) => Curve(Pt(Cx - half, 404), Pt(Cx - half * 0.6f, 404 + drop * 0.7f), Pt(Cx, 404 + drop), Pt(Cx + half * 0.6f, 404 + drop * 0.7f), Pt(Cx + half, 404));

    public static void DrawNecklace(SKCanvas c, NecklaceStyle s, Colorway w)
    {
        switch (s.Kind)
        {
            case NecklaceKind.Pearls:
            case NecklaceKind.Beads:
            {
                // Thirteen beads along the lower half of an ellipse. The angle runs from 0.08 to
                // 0.92 of pi, so the first bead sits near (Cx - 40.7, 414), the seventh at (Cx,
                // 444) and the last mirrors the first. Neighbours are about 9 units apart, less
                // than a bead's width, so each overlaps the one before.
                for (var i = 0; i <= 12; i++)
                {
                    var t = i / 12f;
                    var a = MathF.PI * (0.08f + t * 0.84f);
                    var x = Cx - MathF.Cos(a) * 42;
                    var y = 404 + MathF.Sin(a) * 40;
                    // Pearls share the trim colour; beads cycle main, accent, trim by index, so
                    // beads 0, 6 and 12 are all main.
                    var col = s.Kind == NecklaceKind.Pearls ? w.Trim : i % 3 == 0 ? w.Main : i % 3 == 1 ? w.Accent : w.Trim;
                    using var bead = Gfx.Circle(x, y, s.Kind == NecklaceKind.Pearls ? 6.5f : 7.5f);
                    Piece(c, bead, col, 2, 2, lineWidth: 1.6f);
                }
                break;
            }
            case NecklaceKind.Heart:
            case NecklaceKind.StarPendant:
            case NecklaceKind.Locket:
            {
                // The chain's lowest point is 404 + 44 = 448. Pendant centres sit 14 or 16 below
                // it, and the pendant is painted after the chain to cover it where they meet.
                using var chain = NeckArc(44);
                Stroke(c, chain, GoldTone, 3);
                using SKPath pendant = s.Kind switch
                {
                    NecklaceKind.Heart => Gfx.Heart(Cx, 462, 30),
                    NecklaceKind.StarPendant => Gfx.Star(Cx, 462, 18, 8),
                    _ => Gfx.Oval(Cx, 464, 13, 16),
                };
                Piece(c, pendant, s.Kind == NecklaceKind.Locket ? GoldTone : w.Main, 3, 3, lineWidth: 2.2f);
                if (s.Kind == NecklaceKind.Locket)
                {
                    using var gem = Gfx.Circle(Cx, 464, 5);
                    Piece(c, gem, w.Main, 0, 2, lineWidth: 1.4f);
                }
                Gfx.Glint(c, Cx - 5, 456, 4);
                break;
            }
            case NecklaceKind.Choker:
            case NecklaceKind.BowChoker:
            {
                using var band = Gfx.RoundRect(new SKRect(Cx - 22, 384, Cx + 22, 396), 5);
                Piece(c, band, w.Main, 2, 1, lineWidth: 2.2f);
                // The bow sits on the band itself, whereas the plain choker's heart is placed 8
                // units below the band's lower edge at 396.
                if (s.Kind == NecklaceKind.BowChoker) Tops.Bow(c, Cx, 392, 0.3f, w.Accent);
                else
                {
                    using var charm = Gfx.Heart(Cx, 404, 14);
                    Piece(c, charm, GoldTone, 1, 1, lineWidth: 1.6f);
                }
                break;
            }
            case NecklaceKind.Scarf:
            {
                using var wrap = Gfx.RoundRect(new SKRect(Cx - 28, 378, Cx + 28, 408), 12);
                // Piece clips the dots to the wrap. The grid starts at the corner of the bounds
                // passed in, so the wrap and the tail each carry their own grid and their dots
                // need not line up.
                Piece(c, wrap, w.Main, 5, 3, cc => Patterns.Draw(cc, Pattern.Dots, wrap.Bounds, w.Main, w.Trim, w.Accent));
                using var tail = Blob(Pt(Cx + 8, 400), Pt(Cx + 30, 404), Pt(Cx + 40, 450), Pt(Cx + 22, 460), Pt(Cx + 12, 430));
                Piece(c, tail, w.Main, 5, 3, cc => Patterns.Draw(cc, Pattern.Dots, tail.Bounds, w.Main, w.Trim, w.Accent));
                // Painted last to cover the place where the tail leaves the wrap.
                using var knot = Gfx.Circle(Cx + 14, 404, 10);
                Piece(c, knot, w.Main, 3, 2, lineWidth: 2.4f);
                break;
            }
        }
    }
}
