/*
 * Builds and paints the socks, shoes and gloves of a character, each as a single layer coloured
 * from a Colorway. Socks, Shoes and Gloves return layers whose delegates call the matching Draw
 * method later. Socks and gloves are made by inflating the body's own leg and hand shapes and
 * trimming them, so they follow the figure, whereas shoes mostly use fixed outlines. Shoes are
 * described for the left foot only and repeated through BothSides, while gloves are built on the
 * left and mirrored. Coordinates are canvas units in which a larger y is lower.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

public enum SockKind { Ankle, Frilly, Crew, KneeHigh, ThighHigh, Tights, Striped, Warmers, Loose, LaceTights }
public enum ShoeKind { MaryJane, Sneaker, Loafer, AnkleBoot, KneeBoot, RainBoot, Sandal, Flat, Platform, Strappy, HighTop, Slipper, Skates }
public enum GloveKind { Short, Lace, Mitten, Fingerless, Opera }

/// <summary>
/// Pattern has no effect for Striped and LaceTights, because DrawSocks gives those two a fixed
/// pattern.
/// </summary>
public sealed record SockStyle(SockKind Kind, Pattern Pattern = Pattern.Plain);
public sealed record ShoeStyle(ShoeKind Kind, bool Bow = false);
public sealed record GloveStyle(GloveKind Kind);

/// <summary>Socks (order 34), gloves (36) and shoes (40).</summary>
public static class Feet
{
    /// <summary>
    /// As in the two factories below, the lambda captures style and colorway, so nothing is painted
    /// until the layer's delegate is invoked with a canvas.
    /// </summary>
    public static IReadOnlyList<Layer> Socks(SockStyle s, Colorway w) => [new("main", Order.Socks, c => DrawSocks(c, s, w))];
    public static IReadOnlyList<Layer> Shoes(ShoeStyle s, Colorway w) => [new("main", Order.Shoes, c => DrawShoes(c, s, w))];
    public static IReadOnlyList<Layer> Gloves(GloveStyle s, Colorway w) => [new("main", Order.Gloves, c => DrawGloves(c, s, w))];

    // ---- socks ----

    private static float SockTop(SockKind k) => k switch
    {
        SockKind.Ankle or SockKind.Frilly => 902,
        SockKind.Crew => 862,
        SockKind.KneeHigh or SockKind.Loose => 792,
        SockKind.Warmers => 800,
        SockKind.ThighHigh or SockKind.Striped => 690,
        _ => 560,
    };

    /// <summary>
    /// Grows a shape by the given distance on all sides. The stroke is centred on the edge, so a
    /// width of twice the distance puts exactly that much outside. The union with the original
    /// fills the middle again, since the stroke alone is only a ring. The caller owns the returned
    /// path.
    /// </summary>
    private static SKPath Inflated(SKPath p, float by)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = by * 2, StrokeJoin = SKStrokeJoin.Round };
        using var b = new SKPathBuilder();
        paint.GetFillPath(p, b);
        using var rim = b.Detach();
        return Union(p, rim);
    }

    /// <summary>
    /// Works by subtraction: both legs are inflated, hips are added for tights, and the result is
    /// cut to a horizontal band starting at the kind's top. A new kind therefore mainly needs a
    /// height in SockTop, whose fallback of 560 is meant for tights.
    /// </summary>
    public static void DrawSocks(SKCanvas c, SockStyle s, Colorway w)
    {
        var top = SockTop(s.Kind);
        using var legs = Legs();
        using var fat = Inflated(legs, s.Kind is SockKind.Loose or SockKind.Warmers ? 7 : 2);
        var parts = new List<SKPath>();
        if (s.Kind is SockKind.Tights or SockKind.LaceTights)
        {
            // Joins the two legs into one garment from the top edge down to just below the crotch.
            using var hips = Gfx.RoundRect(new SKRect(Cx - 56, top, Cx + 56, CrotchY + 12), 16);
            parts.Add(Union(fat, hips));
        }
        else parts.Add(new SKPath(fat));
        using var all = Union([.. parts]);
        // The list owns its paths. That is why the branch without hips adds a copy of fat: fat
        // already has its own using and would otherwise be disposed twice.
        foreach (var p in parts) p.Dispose();
        // Warmers stop at 930 and leave the foot uncovered, while other kinds run to the bottom of
        // the canvas and end wherever the foot shape does.
        var bottom = s.Kind == SockKind.Warmers ? 930 : H;
        using var keep = Gfx.RoundRect(new SKRect(0, top, W, bottom), 0);
        using var sock = And(all, keep);
        var print = s.Kind == SockKind.Striped ? w.Trim : s.Kind == SockKind.LaceTights ? P.Mix(w.Main, P.White, 0.5f) : w.Trim;
        var pattern = s.Kind == SockKind.Striped ? Pattern.Breton : s.Kind == SockKind.LaceTights ? Pattern.Dots : s.Pattern;
        Piece(c, sock, w.Main, 6, 3, cc =>
        {
            Patterns.Draw(cc, pattern, sock.Bounds, w.Main, print, w.Accent);
            if (s.Kind is SockKind.Loose or SockKind.Warmers)
                for (var y = top + 18; y < bottom - 10; y += 22)
                    foreach (var r in new[] { false, true })
                    {
                        // Folds are spaced 22 units apart and stop short of the lower edge.
                        // Warmers, from 800 to 930, get five per leg, at 818, 840, 862, 884 and
                        // 906.
                        var x = r ? Cx + 26 : Cx - 26;
                        using var ruck = Curve(Pt(x - 20, y), Pt(x, y + 6), Pt(x + 20, y));
                        Crease(cc, ruck, w.Main, 0.5f);
                    }
        });
        // A cuff or frill at the top of each sock.
        if (s.Kind is SockKind.Tights or SockKind.LaceTights) return;
        // Tights have already returned, as their top edge is a waistband and not a pair of
        // openings.
        foreach (var r in new[] { false, true })
        {
            // Half the cuff's width, chosen to suit the leg at the height where the sock ends, so
            // it has to change together with SockTop. An ankle sock gets 16 and its cuff spans 36
            // units, being 2 wider on each side.
            var half = s.Kind is SockKind.ThighHigh or SockKind.Striped ? 32f : s.Kind is SockKind.Loose or SockKind.Warmers ? 28 : s.Kind == SockKind.KneeHigh ? 22 : 16;
            var x = r ? Cx + (s.Kind is SockKind.ThighHigh or SockKind.Striped ? 30 : 27) : Cx - (s.Kind is SockKind.ThighHigh or SockKind.Striped ? 30 : 27);
            if (s.Kind == SockKind.Frilly)
            {
                using var b = new SKPathBuilder();
                b.MoveTo(x - half - 6, top);
                b.LineTo(x + half + 6, top);
                b.LineTo(x + half + 10, top + 14);
                // The hem runs from right to left because the outline has just reached the right
                // side, and Close then joins its left end back to the top.
                Tops.HemLine(b, Hem.Scallop, x + half + 10, x - half - 10, top + 14);
                b.Close();
                using var frill = b.Detach();
                Piece(c, frill, P.Mix(w.Main, P.White, 0.4f), 3, 0, lineWidth: 2.4f);
            }
            else
            {
                using var cuff = Gfx.RoundRect(new SKRect(x - half - 2, top - 2, x + half + 2, top + 12), 5);
                Piece(c, cuff, s.Kind == SockKind.Striped ? w.Main : P.Mix(w.Main, P.Ink, 0.06f), 2, 0, lineWidth: 2.4f);
                if (s.Kind == SockKind.ThighHigh) Tops.Bow(c, x + (r ? 16 : -16), top + 6, 0.26f, w.Accent);
            }
        }
    }

    // ---- shoes ----

    /// <summary>The left shoe's outline around the foot, by kind.</summary>
    private static SKPath ShoeBody(ShoeKind k)
    {
        // The sole, straps and trims in OneShoe are placed by hand to fit these outlines, so
        // moving a point here means checking them too. Platform ends higher than the rest, at
        // about 978, to make room for its thick sole.
        return k switch
        {
            ShoeKind.Sneaker or ShoeKind.HighTop or ShoeKind.Skates => Blob(Pt(Cx - 40, 916), Pt(Cx - 10, 914), Pt(Cx - 6, 956), Pt(Cx - 16, 988), Pt(Cx - 40, 990), Pt(Cx - 52, 972), Pt(Cx - 46, 940)),
            ShoeKind.Platform => Blob(Pt(Cx - 40, 912), Pt(Cx - 10, 910), Pt(Cx - 8, 950), Pt(Cx - 16, 976), Pt(Cx - 40, 978), Pt(Cx - 50, 962), Pt(Cx - 46, 936)),
            ShoeKind.Slipper => Blob(Pt(Cx - 44, 920), Pt(Cx - 8, 918), Pt(Cx - 2, 958), Pt(Cx - 14, 990), Pt(Cx - 42, 992), Pt(Cx - 56, 970), Pt(Cx - 50, 940)),
            _ => Blob(Pt(Cx - 38, 928), Pt(Cx - 11, 926), Pt(Cx - 8, 960), Pt(Cx - 18, 986), Pt(Cx - 38, 986), Pt(Cx - 49, 968), Pt(Cx - 44, 944)),
        };
    }

    /// <summary>
    /// Returns the left leg thickened by pad and cut to the range from top to 950. The lower limit
    /// lies well below the upper edge of the foot outlines, near 926, so that a union of the two
    /// leaves no gap at the ankle.
    /// </summary>
    private static SKPath Shaft(float top, float pad)
    {
        using var leg = Leg(false);
        using var fat = Inflated(leg, pad);
        using var keep = Gfx.RoundRect(new SKRect(0, top, W, 950), 0);
        return And(fat, keep);
    }

    public static void DrawShoes(SKCanvas c, ShoeStyle s, Colorway w)
    {
        // OneShoe places its parts left of Cx only, so covering the other foot is left to
        // BothSides.
        BothSides(c, () => OneShoe(c, s, w));
    }

    /// <summary>
    /// Parts are painted from the bottom up, so the order within each case matters: upper first,
    /// then straps, laces and trim over it. Sandal starts with its sole because the straps cross
    /// over that.
    /// </summary>
    private static void OneShoe(SKCanvas c, ShoeStyle s, Colorway w)
    {
        var main = w.Main;
        switch (s.Kind)
        {
            case ShoeKind.AnkleBoot:
            case ShoeKind.KneeBoot:
            case ShoeKind.RainBoot:
            case ShoeKind.HighTop:
            {
                var top = s.Kind switch { ShoeKind.KneeBoot => 800f, ShoeKind.RainBoot => 836f, ShoeKind.HighTop => 880f, _ => 872f };
                using var shaft = Shaft(top, s.Kind == ShoeKind.RainBoot ? 9 : 4);
                // HighTop borrows the Sneaker outline, and the other boots use the general one
                // from ShoeBody's fallback.
                using var foot = ShoeBody(s.Kind == ShoeKind.HighTop ? ShoeKind.Sneaker : ShoeKind.AnkleBoot);
                // Shaft and foot are merged before painting so that no contour line crosses the
                // ankle.
                using var boot = Union(shaft, foot);
                Piece(c, boot, main, 8, 5);
                if (s.Kind == ShoeKind.RainBoot)
                {
                    using var shine = Curve(Pt(Cx - 42, top + 20), Pt(Cx - 40, 900));
                    Stroke(c, shine, P.Alpha(P.White, 0.7f), 6);
                    // The rim starts 4 units above the shaft and is drawn after it, which hides
                    // the shaft's straight cut.
                    using var rim = Gfx.RoundRect(new SKRect(Cx - 50, top - 4, Cx - 2, top + 12), 6);
                    Piece(c, rim, w.Trim, 2, 0, lineWidth: 2.4f);
                }
                if (s.Kind == ShoeKind.KneeBoot)
                {
                    using var cuff = Gfx.RoundRect(new SKRect(Cx - 52, top - 4, Cx - 4, top + 20), 8);
                    Piece(c, cuff, P.Mix(main, P.Ink, 0.1f), 3, 0);
                }
                if (s.Kind == ShoeKind.HighTop) Laces(c, w, 890, 944);
                if (s.Kind == ShoeKind.AnkleBoot)
                {
                    using var zip = Gfx.Line(Pt(Cx - 14, top + 6), Pt(Cx - 14, 940));
                    Crease(c, zip, main, 0.6f);
                }
                Sole(c, s.Kind == ShoeKind.HighTop ? P.White : P.Mix(main, P.Ink, 0.35f), s.Kind == ShoeKind.HighTop ? 10 : 7);
                break;
            }
            case ShoeKind.Sandal:
            {
                Sole(c, P.Mix(main, P.Ink, 0.2f), 8, full: true);
                foreach (var y in new[] { 950f, 970f })
                {
                    using var strap = Tube([Pt(Cx - 47, y), Pt(Cx - 28, y - 4), Pt(Cx - 9, y)], [5, 5, 5]);
                    Piece(c, strap, main, 2, 1, lineWidth: 2.2f);
                }
                using var ankle = Tube([Pt(Cx - 40, 922), Pt(Cx - 24, 926), Pt(Cx - 10, 922)], [4, 4, 4]);
                Piece(c, ankle, main, 2, 1, lineWidth: 2.2f);
                using var flower = Gfx.Circle(Cx - 28, 946, 7);
                Piece(c, flower, w.Accent, 0, 2, lineWidth: 2);
                break;
            }
            case ShoeKind.Strappy:
            {
                using var shoe = ShoeBody(ShoeKind.Flat);
                // Only the flat outline from y 954 down is kept, so the toe piece begins where the
                // cross strap, running from 922 to 954, ends.
                using var toe = And(shoe, Gfx.RoundRect(new SKRect(0, 954, W, H), 0));
                Piece(c, toe, main, 5, 3);
                using var ankle = Tube([Pt(Cx - 42, 918), Pt(Cx - 24, 922), Pt(Cx - 8, 918)], [4.5f, 4.5f, 4.5f]);
                Piece(c, ankle, main, 2, 1, lineWidth: 2.2f);
                using var cross = Tube([Pt(Cx - 24, 922), Pt(Cx - 26, 954)], [4, 4]);
                Piece(c, cross, main, 2, 1, lineWidth: 2.2f);
                Sole(c, P.Mix(main, P.Ink, 0.3f), 6, full: true);
                Gfx.Glint(c, Cx - 24, 966, 6);
                break;
            }
            // Low shoes share one painted body, and the inner switch adds what sets each kind
            // apart.
            default:
            {
                using var shoe = ShoeBody(s.Kind);
                Piece(c, shoe, main, 8, 5);
                switch (s.Kind)
                {
                    case ShoeKind.MaryJane:
                    {
                        using var opening = Gfx.Oval(Cx - 26, 932, 14, 8);
                        Fill(c, opening, P.Alpha(P.Mix(main, P.Ink, 0.5f), 0.5f));
                        using var strap = Tube([Pt(Cx - 44, 944), Pt(Cx - 26, 940), Pt(Cx - 9, 944)], [4.5f, 4.5f, 4.5f]);
                        Piece(c, strap, P.Mix(main, P.Ink, 0.15f), 2, 0, lineWidth: 2.2f);
                        using var button = Gfx.Circle(Cx - 14, 943, 3.5f);
                        Piece(c, button, P.Gold, 0, 1.5f, lineWidth: 1.6f);
                        break;
                    }
                    case ShoeKind.Sneaker:
                    case ShoeKind.Skates:
                    {
                        using var toeCap = Blob(Pt(Cx - 44, 968), Pt(Cx - 28, 962), Pt(Cx - 10, 966), Pt(Cx - 16, 986), Pt(Cx - 38, 988));
                        Piece(c, toeCap, w.Trim, 2, 0, lineWidth: 2.2f);
                        Laces(c, w, 926, 958);
                        using var swoosh = Curve(Pt(Cx - 46, 960), Pt(Cx - 34, 954), Pt(Cx - 20, 944));
                        Stroke(c, swoosh, w.Accent, 4);
                        Sole(c, P.White, 9);
                        if (s.Kind == ShoeKind.Skates)
                            foreach (var x in new[] { Cx - 42, Cx - 14 })
                            {
                                // Wheels come after the sole and overlap its lower edge: a radius
                                // of 9 around y 1000 reaches up to 991, while the sole's curve
                                // bottoms out near there.
                                using var wheel = Gfx.Circle(x, 1000, 9);
                                Piece(c, wheel, w.Accent, 3, 2, lineWidth: 2.2f);
                            }
                        break;
                    }
                    case ShoeKind.Loafer:
                    {
                        using var band = Tube([Pt(Cx - 44, 946), Pt(Cx - 26, 942), Pt(Cx - 9, 946)], [5, 5, 5]);
                        Piece(c, band, P.Mix(main, P.Ink, 0.2f), 2, 0, lineWidth: 2.2f);
                        using var coin = Gfx.Oval(Cx - 26, 944, 6, 3);
                        Fill(c, coin, P.Gold);
                        Sole(c, P.Mix(main, P.Ink, 0.4f), 6);
                        break;
                    }
                    case ShoeKind.Flat:
                    {
                        // The opening is painted on in the skin colour instead of being cut out,
                        // so the shoe remains one closed shape with an outline of its own.
                        using var opening = Gfx.Oval(Cx - 26, 936, 15, 10);
                        Fill(c, opening, Body.Skin);
                        Stroke(c, opening, LineOf(main), 2.4f);
                        Tops.Bow(c, Cx - 27, 952, 0.22f, w.Accent);
                        break;
                    }
                    case ShoeKind.Platform:
                    {
                        using var strap = Tube([Pt(Cx - 44, 936), Pt(Cx - 26, 932), Pt(Cx - 9, 936)], [5, 5, 5]);
                        Piece(c, strap, w.Trim, 2, 0, lineWidth: 2.2f);
                        // Begins at 968, about 10 units above the bottom of the Platform body, so
                        // the seam between them is covered.
                        using var sole = Gfx.RoundRect(new SKRect(Cx - 52, 968, Cx - 6, 1004), 8);
                        Piece(c, sole, w.Accent, 5, 3);
                        break;
                    }
                    case ShoeKind.Slipper:
                    {
                        foreach (var dx in new[] { -12f, 12f })
                        {
                            // The tip uses a larger multiple of dx than the base: 12 becomes 19.2,
                            // so the ears lean apart. The inner ear uses 1.5 and stays within the
                            // outer one.
                            using var ear = Blob(Pt(Cx - 28 + dx - 7, 940), Pt(Cx - 28 + dx * 1.6f, 888), Pt(Cx - 28 + dx + 7, 940));
                            Piece(c, ear, main, 3, 2, lineWidth: 2.4f);
                            using var inner = Blob(Pt(Cx - 28 + dx - 3, 936), Pt(Cx - 28 + dx * 1.5f, 898), Pt(Cx - 28 + dx + 3, 936));
                            Fill(c, inner, P.Alpha(P.Pink, 0.7f));
                        }
                        foreach (var dx in new[] { -8f, 8f })
                        {
                            using var eye = Gfx.Circle(Cx - 28 + dx, 960, 3);
                            Fill(c, eye, P.Ink);
                        }
                        using var nose = Gfx.Circle(Cx - 28, 968, 3);
                        Fill(c, nose, P.Pink);
                        break;
                    }
                }
                break;
            }
        }
        // Applies to all kinds and is painted last so that no strap or lace covers it. A Flat has
        // a bow of its own, which this one joins.
        if (s.Bow) Tops.Bow(c, Cx - 28, 940, 0.24f, w.Accent);
    }

    private static void Laces(SKCanvas c, Colorway w, float top, float bottom)
    {
        // The bottom value is inclusive and the step is 10. A Sneaker, from 926 to 958, gets four
        // laces, the last at 956, and a HighTop, from 890 to 944, gets six.
        for (var y = top; y <= bottom; y += 10)
        {
            using var l = Gfx.Line(Pt(Cx - 36, y), Pt(Cx - 16, y + 3));
            Stroke(c, l, w.Trim, 3);
        }
    }

    private static void Sole(SKCanvas c, SKColor col, float thick, bool full = false)
    {
        using var b = new SKPathBuilder();
        // A larger thick value raises only the upper edge, since the lower edge is fixed. With 9
        // the left corner starts at 969, and with 6 at 972.
        b.MoveTo(Cx - 52, 978 - thick);
        b.QuadTo(Cx - 30, 986 - thick, Cx - 6, 976 - thick);
        b.LineTo(Cx - 6, 980);
        b.QuadTo(Cx - 14, 994, Cx - 30, 994);
        b.QuadTo(Cx - 48, 994, Cx - 52, 982);
        b.Close();
        using var sole = b.Detach();
        if (full)
        {
            // The full form is a whole footbed, from about 936 to 994, for shoes whose upper
            // leaves the foot open, and it is painted in place of the narrow band.
            using var flat = Blob(Pt(Cx - 44, 938), Pt(Cx - 10, 936), Pt(Cx - 6, 970), Pt(Cx - 16, 994), Pt(Cx - 40, 994), Pt(Cx - 52, 974), Pt(Cx - 48, 950));
            Piece(c, flat, col, 4, 2, lineWidth: 2.6f);
            return;
        }
        Piece(c, sole, col, 3, 0, lineWidth: 2.6f);
    }

    // ---- gloves ----

    public static void DrawGloves(SKCanvas c, GloveStyle s, Colorway w)
    {
        // Each pass starts from the left hand and mirrors the finished shape for the right, so
        // cuts and sizes need to be set only once, in left-hand coordinates.
        foreach (var right in new[] { false, true })
        {
            var parts = new List<SKPath>();
            using var hand = Hand(false);
            var fat = Inflated(hand, s.Kind == GloveKind.Mitten ? 5 : 2.5f);
            parts.Add(fat);
            // Start of the covered stretch, as a position along the arm that ends at 1. Opera
            // begins at 0.42 and covers over half of that range, the others only the last 0.14.
            var t0 = s.Kind == GloveKind.Opera ? 0.42f : 0.86f;
            parts.Add(Tops.SleevePath(t0, 1f, s.Kind == GloveKind.Mitten ? 5 : 2.5f, s.Kind == GloveKind.Short ? 4 : 0));
            using var glove0 = Union([.. parts]);
            foreach (var p in parts) p.Dispose();
            // The fingers are removed with a fixed box in left-hand coordinates, so this must
            // happen before mirroring, and the box must move if the hand's pose does.
            using var glove = s.Kind == GloveKind.Fingerless ? Minus(glove0, Gfx.RoundRect(new SKRect(140, 640, 190, 670), 0)) : new SKPath(glove0);
            // The left side takes a copy instead of glove itself, so that m and glove each have
            // their own path to dispose.
            using var m = right ? Mirror(glove) : new SKPath(glove);
            Piece(c, m, w.Main, 5, 3, cc =>
            {
                if (s.Kind == GloveKind.Lace) Patterns.Draw(cc, Pattern.Dots, m.Bounds, w.Main, P.Alpha(w.Trim, 0.8f), w.Accent);
            });
            // The cuff lies just inside the sleeve's start and extends 5 units past the arm's
            // radius there, enough to cover the cut edge of the glove.
            var (a, b) = Tops.Across(t0 + 0.02f, Tops.ArmAt(t0).Radius + 5);
            using var cuff = Tube([a, b], [5, 5]);
            using var cm = right ? Mirror(cuff) : new SKPath(cuff);
            Piece(c, cm, s.Kind == GloveKind.Mitten ? P.White : w.Trim, 2, 0, lineWidth: 2.2f);
            // The bow is placed by coordinates instead of through Mirror, so its x is reflected by
            // hand as W - 170.
            if (s.Kind == GloveKind.Short)
                Tops.Bow(c, right ? W - 170 : 170, 610, 0.2f, w.Accent);
        }
    }
}
