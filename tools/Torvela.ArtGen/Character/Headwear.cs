/*
 * Draws hats and hair accessories as layers whose callbacks paint on a Skia canvas, with colours
 * from a colorway. Most hats need one layer, but the three wide-brimmed ones also get a back
 * layer, so the head can sit between the halves of the brim; both halves take their size from Brim
 * and so line up. Each case stacks its pieces from far to near, later ones hiding the raw edges of
 * earlier ones. No state is kept between calls, and positions are fixed on the canvas, whatever
 * hairdo is worn beneath.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// DrawHat has a case for each value and no default, so a new value without a case paints nothing.
/// </summary>
public enum HatKind { Beret, Cap, Bucket, SunHat, Witch, Beanie, CatBeanie, TopHat, Sailor, Boater, Chef, Party }
public enum HairThing { Bow, TwinBows, Headband, FlowerCrown, Tiara, CatEars, BunnyEars, StarPins, Hibiscus, BearEars, CherryClips, Scrunchie }

public sealed record HatStyle(HatKind Kind);
public sealed record HairThingStyle(HairThing Kind);

/// <summary>Hats (order 104, a wide brim's far half at 12) and hair accessories (102).</summary>
public static class Headwear
{
    /// <summary>
    /// The kinds tested here must match the wide-brim case in DrawHat. That case paints only the
    /// near half of the brim and relies on the back layer for the rest.
    /// </summary>
    public static IReadOnlyList<Layer> Hat(HatStyle s, Colorway w) =>
        s.Kind is HatKind.SunHat or HatKind.Witch or HatKind.Boater
            ? [new("back", Order.HatBack, c => BrimBack(c, s, w)), new("main", Order.Hat, c => DrawHat(c, s, w))]
            : [new("main", Order.Hat, c => DrawHat(c, s, w))];

    /// <summary>
    /// Accessories have just one layer, in front of the fringe, so ears and bands can't pass behind
    /// the head.
    /// </summary>
    public static IReadOnlyList<Layer> HairAccessory(HairThingStyle s, Colorway w) => [new("main", Order.HairAccessory, c => DrawHairThing(c, s, w))];

    // ---- hats ----

    private static (float rx, float ry, float y) Brim(HatKind k) => k switch
    {
        HatKind.SunHat => (214, 58, 170),
        HatKind.Witch => (190, 44, 150),
        _ => (176, 40, 172),
    };

    private static void BrimBack(SKCanvas c, HatStyle s, Colorway w)
    {
        var (rx, ry, y) = Brim(s.Kind);
        using var brim = Gfx.Oval(Cx, y, rx, ry);
        // Keeps the part of the oval above its centre line. For SunHat that is y 112 to 170.
        using var upper = And(brim, Gfx.RoundRect(new SKRect(0, 0, W, y), 0));
        // Darkened because this is the shaded half seen behind the head.
        Piece(c, upper, P.Mix(w.Main, P.Ink, 0.2f), 0, 0);
    }

    /// <summary>A dome over the crown of the head, down to y.</summary>
    private static SKPath Dome(float top, float bottom, float half)
    {
        // Builds a closed path symmetrical about the centre line. The caller owns and disposes it.
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - half, bottom);
        b.CubicTo(Cx - half, top + 20, Cx - half * 0.6f, top, Cx, top);
        b.CubicTo(Cx + half * 0.6f, top, Cx + half, top + 20, Cx + half, bottom);
        // The control point lies 12 below the base, so the hem sags by half of that, 6, at the
        // middle. A Dome with bottom 196 thus reaches 202, which any piece meant to hide the hem
        // has to cover.
        b.QuadTo(Cx, bottom + 12, Cx - half, bottom);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Paints the whole hat, or for the wide-brimmed kinds all but the far half of the brim. Order
    /// within each case matters, since pieces overlap.
    /// </summary>
    public static void DrawHat(SKCanvas c, HatStyle s, Colorway w)
    {
        var main = w.Main;
        switch (s.Kind)
        {
            case HatKind.Beret:
            {
                using var beret = Blob(Pt(112, 170), Pt(170, 112), Pt(270, 92), Pt(370, 108), Pt(412, 150), Pt(386, 184), Pt(256, 196), Pt(132, 196));
                Piece(c, beret, main, 12, 6, cc => Patterns.Draw(cc, Pattern.Knit, beret.Bounds, main, w.Trim, w.Accent));
                // The stem runs down to y 100 and so overlaps the top of the beret, leaving no
                // gap.
                using var stem = Gfx.RoundRect(new SKRect(262, 80, 274, 100), 4);
                Piece(c, stem, main, 0, 0, lineWidth: 2.4f);
                break;
            }
            case HatKind.Cap:
            {
                using var dome = Dome(96, 196, 150);
                Piece(c, dome, main, 12, 7);
                using var seam = Curve(Pt(Cx, 98), Pt(Cx, 190));
                Crease(c, seam, main);
                // Covers the dome's hem and the lower end of the seam, so it must come after both.
                using var visor = Blob(Pt(120, 196), Pt(256, 186), Pt(392, 196), Pt(360, 226), Pt(256, 236), Pt(152, 226));
                Piece(c, visor, w.Trim, 6, 3);
                // Centred on the seam's upper end, which it hides.
                using var button = Gfx.Circle(Cx, 98, 7);
                Piece(c, button, w.Trim, 0, 2, lineWidth: 2);
                using var patch = Gfx.Star(Cx, 150, 24, 10);
                Piece(c, patch, w.Accent, 3, 2, lineWidth: 2.4f);
                break;
            }
            case HatKind.Bucket:
            {
                using var dome = Dome(102, 188, 130);
                Piece(c, dome, main, 10, 6, cc => Patterns.Draw(cc, Pattern.Dots, dome.Bounds, main, w.Trim, w.Accent));
                // The brim starts above the dome's base at 188 and is painted later, so it hides
                // the join.
                using var brim = Blob(Pt(126, 178), Pt(256, 172), Pt(386, 178), Pt(420, 222), Pt(256, 236), Pt(92, 222));
                Piece(c, brim, main, 8, 3, cc => Patterns.Draw(cc, Pattern.Dots, brim.Bounds, main, w.Trim, w.Accent));
                break;
            }
            case HatKind.SunHat:
            case HatKind.Boater:
            case HatKind.Witch:
            {
                var (rx, ry, y) = Brim(s.Kind);
                using var brim = Gfx.Oval(Cx, y, rx, ry);
                // Starts 2 above the centre line, where the far half ends, so the halves overlap
                // and no gap shows between them.
                using var lower = And(brim, Gfx.RoundRect(new SKRect(0, y - 2, W, H), 0));
                var straw = s.Kind is HatKind.SunHat or HatKind.Boater;
                Piece(c, lower, main, 8, 0, cc =>
                {
                    // Only the straw hats get a weave here; for Witch the callback does nothing
                    // and the brim stays plain.
                    if (straw) Patterns.Draw(cc, Pattern.Gingham, lower.Bounds, main, P.Mix(main, P.Ink, 0.3f), w.Accent);
                });
                if (s.Kind == HatKind.Witch)
                {
                    // Bends to the right at the tip and ends at y 158, inside the brim, which
                    // spans 106 to 194 on its oval.
                    using var cone = Blob(Pt(170, 158), Pt(222, 60), Pt(300, -10), Pt(330, 10), Pt(300, 70), Pt(340, 158));
                    Piece(c, cone, main, 12, 6);
                    using var band = Gfx.RoundRect(new SKRect(178, 128, 334, 156), 6);
                    Piece(c, band, w.Accent, 3, 0, lineWidth: 2.4f);
                    using var star = Gfx.Star(292, 96, 14, 6);
                    Piece(c, star, P.Gold, 2, 2, lineWidth: 2);
                }
                else
                {
                    var top = s.Kind == HatKind.Boater ? 112f : 88;
                    // Boater gets a flat-topped box with only its upper corners rounded, SunHat a
                    // dome. Both end 6 below the brim's centre line, so the crown covers the cut
                    // edge of the near half.
                    using var crown = s.Kind == HatKind.Boater
                        ? Gfx.RoundRect(new SKRect(Cx - 100, top, Cx + 100, y + 6), 24, 24, 0, 0)
                        : Dome(top, y + 6, 112);
                    Piece(c, crown, main, 10, 6, cc => Patterns.Draw(cc, Pattern.Gingham, crown.Bounds, main, P.Mix(main, P.Ink, 0.3f), w.Accent));
                    // The half-widths 100 and 112 repeat those of the crown above, and have to
                    // change with them for the band to fit.
                    using var band = Gfx.RoundRect(new SKRect(Cx - (s.Kind == HatKind.Boater ? 100 : 112), y - 22, Cx + (s.Kind == HatKind.Boater ? 100 : 112), y + 2), 6);
                    Piece(c, band, w.Accent, 3, 2, lineWidth: 2.4f);
                    // Trim sits on the right end of the band: a bow for SunHat, a daisy for
                    // Boater.
                    if (s.Kind == HatKind.SunHat) Tops.Bow(c, Cx + 86, y - 10, 0.5f, w.Accent);
                    else
                    {
                        using var flower = Gfx.Circle(Cx + 70, y - 10, 14);
                        Patterns.Daisy(c, Cx + 70, y - 10, 16, P.White, P.Lemon);
                    }
                }
                break;
            }
            case HatKind.Beanie:
            case HatKind.CatBeanie:
            {
                // The dome goes first, so the ears or the pompom and then the fold can overlap it.
                using var dome = Dome(94, 206, 152);
                Piece(c, dome, main, 12, 6, cc => Patterns.Draw(cc, Pattern.Knit, dome.Bounds, main, w.Trim, w.Accent));
                if (s.Kind == HatKind.CatBeanie)
                    foreach (var r in new[] { false, true })
                    {
                        using var ear = Gfx.Polygon(Pt(130, 150), Pt(140, 72), Pt(200, 112));
                        // The left ear is copied and the right one mirrored, so em is a separate
                        // path in both cases and has its own using.
                        using var em = r ? Mirror(ear) : new SKPath(ear);
                        Piece(c, em, main, 6, 3);
                        using var inner = Gfx.Polygon(Pt(146, 134), Pt(150, 92), Pt(184, 116));
                        using var im = r ? Mirror(inner) : new SKPath(inner);
                        // The inner ear has a fixed pink and no outline, whatever the colorway.
                        Fill(c, im, P.Alpha(P.Pink, 0.8f));
                    }
                else
                {
                    // Centre 88 and radius 30 take it down to 118, well over the top of the dome
                    // at 94.
                    using var pom = Gfx.Circle(Cx, 88, 30);
                    Piece(c, pom, w.Trim, 8, 5);
                }
                // Spans 176 to 220, so it covers the dome's hem, which sags to 212. It has to come
                // last.
                using var fold = Gfx.RoundRect(new SKRect(104, 176, 408, 220), 18);
                Piece(c, fold, P.Mix(main, P.Ink, 0.08f), 6, 3, cc => Patterns.Draw(cc, Pattern.Knit, fold.Bounds, main, w.Trim, w.Accent));
                break;
            }
            case HatKind.TopHat:
            {
                c.Save();
                // Tilts brim, crown and band together about (320, 130), so their shapes can be
                // given upright.
                c.RotateDegrees(12, 320, 130);
                using var brim = Gfx.Oval(320, 140, 80, 16);
                Piece(c, brim, main, 5, 0);
                using var crown = Gfx.RoundRect(new SKRect(270, 56, 370, 140), 8);
                Piece(c, crown, main, 10, 6);
                using var band = Gfx.RoundRect(new SKRect(270, 112, 370, 132), 2);
                Piece(c, band, w.Accent, 2, 0, lineWidth: 2.4f);
                c.Restore();
                // Painted after the restore, so the bow is not tilted and its position is in plain
                // canvas coordinates. Moving the hat means moving the bow separately.
                Tops.Bow(c, 300, 126, 0.28f, w.Accent);
                break;
            }
            case HatKind.Sailor:
            {
                using var dome = Dome(120, 190, 118);
                // The dome is white in each colorway; only the band and ribbons take the main
                // colour.
                Piece(c, dome, P.White, 8, 4);
                using var band = Gfx.RoundRect(new SKRect(Cx - 126, 176, Cx + 126, 206), 12);
                Piece(c, band, main, 4, 2, lineWidth: 2.6f);
                // Two ribbon ends hang on the right only. They start at y 196, within the band's
                // 176 to 206, and widen from 12 to 14.
                foreach (var dx in new[] { 96f, 112f })
                {
                    using var tail = Strand([Pt(Cx + dx, 196), Pt(Cx + dx + 10, 240), Pt(Cx + dx + 6, 280)], [12, 12, 14]);
                    Piece(c, tail, main, 3, 0, lineWidth: 2.4f);
                }
                break;
            }
            case HatKind.Chef:
            {
                // Chef is white throughout and takes nothing from the colorway.
                using var puff = Blob(Pt(150, 180), Pt(130, 120), Pt(170, 62), Pt(256, 40), Pt(342, 62), Pt(382, 120), Pt(362, 180));
                Piece(c, puff, P.White, 12, 6);
                Crease(c, P.White, Pt(210, 70), Pt(214, 170));
                Crease(c, P.White, Pt(300, 70), Pt(296, 170));
                // Starts at y 170, above the foot of the puff at 180, and hides it.
                using var band = Gfx.RoundRect(new SKRect(140, 170, 372, 214), 10);
                Piece(c, band, P.White, 6, 2);
                break;
            }
            case HatKind.Party:
            {
                // Set to the right of the centre, with a slanting base from (300, 130) to (388,
                // 140).
                using var cone = Gfx.Polygon(Pt(300, 130), Pt(344, 10), Pt(388, 140));
                Piece(c, cone, main, 8, 4, cc => Patterns.Draw(cc, Pattern.Dots, cone.Bounds, main, w.Trim, w.Accent));
                using var pom = Gfx.Circle(344, 12, 14);
                Piece(c, pom, w.Accent, 4, 2, lineWidth: 2.4f);
                // The rim spans 296 to 392 and y 128 to 144, so it covers that slanting base with
                // a level edge.
                using var rim = Gfx.RoundRect(new SKRect(296, 128, 392, 144), 6);
                Piece(c, rim, w.Trim, 2, 0, lineWidth: 2.4f);
                break;
            }
        }
    }

    // ---- hair accessories ----

    public static void DrawHairThing(SKCanvas c, HairThingStyle s, Colorway w)
    {
        var main = w.Main;
        switch (s.Kind)
        {
            case HairThing.Bow: Tops.Bow(c, 352, 124, 1.05f, main); break;
            case HairThing.TwinBows:
                // At (126, 196), the same point as the left root of the TwinTails hairdo, so the
                // bows sit where those tails are gathered.
                Tops.Bow(c, 126, 196, 0.5f, main);
                Tops.Bow(c, W - 126, 196, 0.5f, main);
                break;
            case HairThing.Scrunchie:
                foreach (var r in new[] { false, true })
                {
                    var x = r ? W - 126 : 126;
                    // The outline is built around x, so the right ring is the left one shifted and
                    // not mirrored.
                    using var ring = Blob(Pt(x - 22, 196), Pt(x - 12, 176), Pt(x + 6, 174), Pt(x + 22, 188), Pt(x + 18, 212), Pt(x, 220), Pt(x - 18, 214));
                    Piece(c, ring, main, 6, 4, cc => Patterns.Draw(cc, Pattern.Dots, ring.Bounds, main, w.Trim, w.Accent));
                }
                break;
            case HairThing.Headband:
            {
                using var arc = new SKPathBuilder();
                // Runs from 198 to 342 degrees, over the top of the oval. The final true starts a
                // new contour at the arc's beginning.
                arc.ArcTo(new SKRect(108, 104, 404, 330), 198, 144, true);
                using var p = arc.Detach();
                // Three strokes on one path, widest first: 22 under 17 leaves an outline of 2.5 on
                // each side, and the thin white line on top is the shine.
                Stroke(c, p, LineOf(main), 22);
                Stroke(c, p, main, 17);
                Stroke(c, p, P.Alpha(P.White, 0.5f), 5);
                Tops.Bow(c, 182, 136, 0.4f, w.Accent);
                break;
            }
            case HairThing.FlowerCrown:
            {
                // The seed is a constant, and one value is drawn per petal in loop order. Changing
                // the number of flowers or petals therefore shifts the jitter of those that
                // follow.
                var rng = new Rng(5);
                for (var i = 0; i <= 8; i++)
                {
                    // Nine flowers go from 1.08 to 1.92 half turns, left to right over the head.
                    // The middle one, i = 4, lands on 1.5, straight up, at y 132.
                    var a = MathF.PI * (1.08f + i * 0.105f);
                    var x = Cx + MathF.Cos(a) * 142;
                    var y = 232 + MathF.Sin(a) * 100;
                    using var leaf = Gfx.Oval(x + 12, y + 8, 12, 6);
                    Piece(c, leaf, P.Leaf, 0, 0, lineWidth: 1.6f);
                    // Colours cycle through main, trim and accent, so each of the three appears on
                    // three flowers.
                    var col = i % 3 == 0 ? main : i % 3 == 1 ? w.Trim : w.Accent;
                    for (var k = 0; k < 5; k++)
                    {
                        // Petals are a fifth of a turn apart, and each is nudged by up to 0.5
                        // radians on its own, which makes the spacing uneven.
                        var pa = k * MathF.PI * 2 / 5 + rng.Range(0, 0.5f);
                        using var petal = Gfx.Circle(x + MathF.Cos(pa) * 10, y + MathF.Sin(pa) * 10, 9);
                        Piece(c, petal, col, 0, 2, lineWidth: 1.8f);
                    }
                    using var mid = Gfx.Circle(x, y, 6);
                    Fill(c, mid, P.Lemon);
                }
                break;
            }
            case HairThing.Tiara:
            {
                using var b = new SKPathBuilder();
                b.MoveTo(180, 150);
                b.LineTo(200, 112);
                b.LineTo(222, 136);
                b.LineTo(256, 84);
                b.LineTo(290, 136);
                b.LineTo(312, 112);
                b.LineTo(332, 150);
                // Returns along the base with a control point 14 higher than its ends, so the
                // middle rises by 7 to follow the curve of the head.
                b.QuadTo(256, 136, 180, 150);
                b.Close();
                using var t = b.Detach();
                // The metal has a fixed colour; only the gems follow the colorway.
                Piece(c, t, P.Hex("#F5D37A"), 5, 3);
                foreach (var (x, y, col) in new[] { (256f, 116f, main), (212f, 138f, w.Accent), (300f, 138f, w.Accent) })
                {
                    // Picks out the middle gem by its x for the larger size. The comparison is
                    // exact, so if that x changes in the list above, it must change here too.
                    using var gem = Gfx.Circle(x, y, x == 256 ? 10 : 6);
                    Piece(c, gem, col, 2, 3, lineWidth: 1.8f);
                }
                Gfx.Glint(c, 262, 108, 6);
                break;
            }
            case HairThing.CatEars:
            case HairThing.BunnyEars:
            case HairThing.BearEars:
            {
                using var arc = new SKPathBuilder();
                arc.ArcTo(new SKRect(108, 104, 404, 330), 200, 140, true);
                using var band = arc.Detach();
                // The band is drawn before the ears so that they cover it where they stand.
                Stroke(c, band, LineOf(main), 14);
                Stroke(c, band, main, 9);
                foreach (var r in new[] { false, true })
                {
                    // Both shapes describe the left ear; CatEars is the default arm.
                    SKPath ear = s.Kind switch
                    {
                        HairThing.BunnyEars => Blob(Pt(196, 130), Pt(176, 60), Pt(184, -4), Pt(206, -2), Pt(220, 60), Pt(222, 126)),
                        HairThing.BearEars => Gfx.Circle(166, 122, 38),
                        _ => Gfx.Polygon(Pt(142, 150), Pt(150, 60), Pt(214, 118)),
                    };
                    SKPath inner = s.Kind switch
                    {
                        HairThing.BunnyEars => Blob(Pt(198, 118), Pt(186, 60), Pt(194, 14), Pt(206, 60), Pt(212, 116)),
                        HairThing.BearEars => Gfx.Circle(166, 122, 20),
                        _ => Gfx.Polygon(Pt(156, 134), Pt(160, 84), Pt(198, 118)),
                    };
                    using var em = r ? Mirror(ear) : new SKPath(ear);
                    using var im = r ? Mirror(inner) : new SKPath(inner);
                    // em and im are paths of their own, so the source shapes can be disposed
                    // before anything is painted.
                    ear.Dispose();
                    inner.Dispose();
                    Piece(c, em, main, 8, 4);
                    // Bear ears get a lighter tint of their own colour inside, the other two kinds
                    // a fixed pink.
                    Fill(c, im, P.Alpha(s.Kind == HairThing.BearEars ? P.Mix(main, P.White, 0.4f) : P.Hex("#FFB3CF"), 0.9f));
                }
                if (s.Kind == HairThing.CatEars) Tops.Bow(c, 170, 150, 0.3f, w.Accent);
                break;
            }
            case HairThing.StarPins:
                foreach (var (x, y, r) in new[] { (340f, 176f, 18f), (370f, 206f, 13f), (312f, 160f, 11f) })
                {
                    // The inner radius, glint offset and glint size all scale with r. For r = 18
                    // they are 8.1, 3.6 and 5.4.
                    using var star = Gfx.Star(x, y, r, r * 0.45f);
                    Piece(c, star, main, 3, 2, lineWidth: 2.2f);
                    Gfx.Glint(c, x - r * 0.2f, y - r * 0.2f, r * 0.3f);
                }
                break;
            case HairThing.Hibiscus:
            {
                for (var k = 0; k < 5; k++)
                {
                    // Subtracting a quarter turn points the first petal straight up, at (372,
                    // 166).
                    var a = k * MathF.PI * 2 / 5 - MathF.PI / 2;
                    // The radius equals the distance from the middle, 24, so all five petals reach
                    // the flower's centre and leave no hole there.
                    using var petal = Gfx.Circle(372 + MathF.Cos(a) * 24, 190 + MathF.Sin(a) * 24, 24);
                    Piece(c, petal, main, 5, 3, lineWidth: 2.4f);
                }
                using var mid = Gfx.Circle(372, 190, 12);
                Piece(c, mid, w.Accent, 2, 2, lineWidth: 2);
                using var leaf = Gfx.Oval(330, 222, 22, 10);
                Piece(c, leaf, P.Leaf, 3, 0, lineWidth: 2);
                break;
            }
            case HairThing.CherryClips:
                foreach (var (x, y) in new[] { (160f, 180f), (352f, 180f) })
                {
                    // Both ends lie inside the cherries, which are painted afterwards and hide
                    // them.
                    using var stem = Curve(Pt(x - 8, y + 12), Pt(x, y - 12), Pt(x + 10, y + 10));
                    Stroke(c, stem, P.Hex("#4E8A3E"), 3);
                    foreach (var dx in new[] { -9f, 10f })
                    {
                        using var cherry = Gfx.Circle(x + dx, y + 18, 11);
                        Piece(c, cherry, main, 3, 3, lineWidth: 2.2f);
                        Gfx.Glint(c, x + dx - 3, y + 14, 3.5f);
                    }
                }
                break;
        }
    }
}
