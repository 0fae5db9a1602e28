/*
 * Turns a TopStyle and a Colorway into a painted garment. Layers wraps Draw in a callback, and
 * Draw builds vector paths from the style and paints them back to front: petticoat, skirt and
 * apron for a dress, then bodice, peplum, sleeves, cuffs, waistline, hood, collar and trims. Later
 * pieces hide the edges of earlier ones, so the order of calls in Draw is part of the result.
 * Shapes are laid out in canvas units about the centre line Cx, and paired parts are built for the
 * left side and mirrored. No state is kept between calls; the path builders hand their SKPath to
 * the caller, who disposes it.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// A neckline acts in two places: NeckCut picks the opening taken out of the bodice, and Collar
/// adds cloth for Turtle, Sailor, Shirt and PeterPan. Round and PeterPan share NeckCut's default
/// oval.
/// </summary>
public enum Neck { Round, V, Square, Scoop, Turtle, OffShoulder, Halter, Tube, Sailor, Shirt, PeterPan }
public enum Sleeve { None, Cap, Short, Puff, Long, Bell, Flutter, Puff34 }
/// <summary>
/// None is what marks a garment as a top: Draw then skips the skirt and apron and lets the bodice
/// run down to HemY.
/// </summary>
public enum Skirt { None, ALine, Full, Tiered, Straight, Pleated, Bubble, Maxi }
/// <summary>
/// Scallop and Wave change the outline that HemLine traces. Lace and Frill are separate strips
/// painted over a plain edge by the methods of those names.
/// </summary>
public enum Hem { Plain, Scallop, Wave, Lace, Frill }
public enum Waist { None, Band, Sash, Belt, Empire }

/// <summary>
/// Values are single bits so that trims combine with the | operator and are tested by HasFlag; a
/// new one needs the next free bit, 32768. Apron shows only on a dress, and LaceCollar only
/// recolours the Shirt and PeterPan collar flaps.
/// </summary>
[Flags]
public enum Trim
{
    None = 0, NeckBow = 1, Buttons = 2, Pocket = 4, Apron = 8, Tie = 16, Heart = 32, Star = 64, Peplum = 128,
    LaceCollar = 256, Cross = 512, Number = 1024, Ribbons = 2048, Zip = 4096, Hood = 8192, Stripe = 16384,
}

/// <summary>A top or a dress: neckline, sleeves, hem, and for a dress its skirt.</summary>
public sealed record TopStyle(
    Neck Neck, Sleeve Sleeve, float HemY = 604, Skirt Skirt = Skirt.None, float Flare = 110,
    Hem Hem = Hem.Plain, Pattern Pattern = Pattern.Plain, Waist Waist = Waist.None, Trim Trim = Trim.None,
    bool Loose = false);

/// <summary>Tops and dresses (slot 4): one layer at order 60 over the bottoms.</summary>
public static class Tops
{
    public static IReadOnlyList<Layer> Layers(TopStyle s, Colorway w) => [new("main", Order.Top, c => Draw(c, s, w))];

    // ---- shared garment geometry ----

    /// <summary>A point on the left arm's spine, t from the shoulder (0) to the wrist (1), and the arm's radius there.</summary>
    public static (SKPoint At, float Radius) ArmAt(float t)
    {
        // Steps are even per spine point, not per unit of length. With five points, t = 0.5 gives
        // f = 2, so the result is exactly the third point. ArmRadius needs an entry for each point
        // of ArmSpine.
        var pts = ArmSpine;
        var f = Math.Clamp(t, 0, 1) * (pts.Length - 1);
        // Capping the index at the last segment keeps i + 1 in range: at t = 1 the result is that
        // segment with u = 1, its far end.
        var i = Math.Min(pts.Length - 2, (int)f);
        var u = f - i;
        var a = pts[i];
        var b = pts[i + 1];
        return (new SKPoint(a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u), ArmRadius[i] + (ArmRadius[i + 1] - ArmRadius[i]) * u);
    }

    /// <summary>A sleeve on the left arm from t0 to t1, its radius the arm's plus pad (plus flare at the end).</summary>
    public static SKPath SleevePath(float t0, float t1, float pad, float endFlare = 0)
    {
        const int n = 6;
        var spine = new SKPoint[n + 1];
        var width = new float[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = t0 + (t1 - t0) * i / n;
            var (at, r) = ArmAt(t);
            spine[i] = at;
            // Strand gets full widths, hence the doubling. The power of 2.2 holds the flare back
            // until near the end: an endFlare of 16 adds only about 3.5 to the radius halfway
            // along, and the full 16 at t1.
            width[i] = 2 * (r + pad + endFlare * MathF.Pow(i / (float)n, 2.2f));
        }
        // Start a little above the shoulder so the seam hides under the bodice.
        var head = Strand(spine, width);
        using var cap = Gfx.Circle(spine[0].X, spine[0].Y, width[0] / 2);
        var all = Gfx.UnionOf(head, cap);
        head.Dispose();
        return all;
    }

    /// <summary>The straight end of a sleeve at t: a line across the arm, for cuffs and hems.</summary>
    public static (SKPoint A, SKPoint B) Across(float t, float half)
    {
        var (p, _) = ArmAt(t);
        // The direction of the arm comes from a second sample slightly further on. At t = 1 both
        // samples coincide and the floor on len only prevents a division by zero, so the two ends
        // collapse into one point; callers should pass t below 1.
        var (q, _) = ArmAt(Math.Min(1, t + 0.02f));
        var d = new SKPoint(q.X - p.X, q.Y - p.Y);
        var len = MathF.Max(1e-3f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
        // The direction is turned a quarter circle and scaled to half, so the line reaches that
        // far on each side of the spine and is twice half in length.
        var nrm = new SKPoint(-d.Y / len * half, d.X / len * half);
        return (new SKPoint(p.X + nrm.X, p.Y + nrm.Y), new SKPoint(p.X - nrm.X, p.Y - nrm.Y));
    }

    /// <summary>The bodice from the shoulders down to y, a little outside the body.</summary>
    public static SKPath Bodice(float hemY, bool loose, float top = 410)
    {
        var ease = loose ? 10f : 0;
        // Short bodices, such as a dress's that ends just below the waist, take a fixed half-width
        // of 50; past 560 it grows with length. A hem at 604 without ease gives 58 + 4 * 0.12 =
        // 58.48.
        var hemHalf = hemY > 560 ? 58 + ease + (hemY - 600) * 0.12f : 50 + ease;
        // Points run from the neck centre down the left side to the hem. The last but one is the
        // hip: it stays at least 16 above the hem and no lower than 580, and its half-width is
        // held between 50 and 60 plus ease. A hem at 604 puts it at y 580.
        SKPoint[] half =
        [
            Pt(Cx, top), Pt(Cx - 26, top), Pt(Cx - 50, ShoulderY - 2), Pt(Cx - 64, ShoulderY + 16), Pt(Cx - 60 - ease * 0.5f, ChestY),
            Pt(Cx - 50 - ease, WaistY), Pt(Cx - Math.Max(50 + ease, Math.Min(hemHalf, 60 + ease)), Math.Min(hemY - 16, 580)), Pt(Cx - hemHalf, hemY),
        ];
        var pts = half.Concat(Mirror(half).Reverse().Skip(1).SkipLast(1)).ToArray();
        // The hem: a gentle downward curve through the centre.
        var list = pts.ToList();
        // Index half.Length is the slot straight after the last left-hand point, so the hem's
        // lowest point falls between the two sides in outline order. Elsewhere in the list it
        // would make the outline cross itself.
        list.Insert(half.Length, Pt(Cx, hemY + 6));
        return Blob([.. list]);
    }

    /// <summary>
    /// These shapes are subtracted from the bodice, so the polygons and rectangles begin above its
    /// top edge at 410 and open right through it. Turtle returns an empty path and cuts nothing.
    /// OffShoulder and Tube remove the whole upper part down to 448, and Halter also cuts away both
    /// shoulders.
    /// </summary>
    private static SKPath NeckCut(Neck n) => n switch
    {
        Neck.V => Gfx.Polygon(Pt(Cx - 30, 396), Pt(Cx + 30, 396), Pt(Cx, 470)),
        Neck.Square => Gfx.RoundRect(new SKRect(Cx - 36, 392, Cx + 36, 446), 6),
        Neck.Scoop => Gfx.Oval(Cx, 410, 42, 36),
        Neck.Sailor => Gfx.Polygon(Pt(Cx - 34, 396), Pt(Cx + 34, 396), Pt(Cx, 476)),
        Neck.Shirt => Gfx.Polygon(Pt(Cx - 24, 396), Pt(Cx + 24, 396), Pt(Cx, 446)),
        Neck.Turtle => new SKPath(),
        Neck.OffShoulder or Neck.Tube => Gfx.RoundRect(new SKRect(Cx - 90, 300, Cx + 90, 448), 0),
        Neck.Halter => Union(Gfx.Oval(Cx, 404, 26, 20), Gfx.Polygon(Pt(Cx - 100, 300), Pt(Cx - 34, 300), Pt(Cx - 28, 416), Pt(Cx - 60, 470), Pt(Cx - 100, 470)), Gfx.Polygon(Pt(Cx + 100, 300), Pt(Cx + 34, 300), Pt(Cx + 28, 416), Pt(Cx + 60, 470), Pt(Cx + 100, 470))),
        _ => Gfx.Oval(Cx, 404, 30, 24),
    };

    // ---- the skirt of a dress ----

    public static SKPath SkirtPath(Skirt k, float waistY, float hemY, float flare, Hem hem)
    {
        // A waist above 500, as with Empire at 488, sits on a broader part of the bodice, so the
        // skirt starts wider there.
        var w0 = waistY < 500 ? 58f : 48f;
        // The first number is how far down the skirt its middle control height lies, as a fraction
        // of its length; the second scales how far it has widened by then.
        var (mid, bulge) = k switch
        {
            Skirt.Full => (0.35f, 1.08f),
            Skirt.Bubble => (0.6f, 1.12f),
            Skirt.Straight => (0.5f, 0.98f),
            Skirt.Maxi => (0.45f, 0.95f),
            _ => (0.5f, 1f),
        };
        var f = k == Skirt.Straight ? Math.Min(flare, 76) : flare;
        var midY = waistY + (hemY - waistY) * mid;
        // With a flare of 110 from a waist of 48, ALine gives 48 + 62 * 0.55 = 82.1 and Full gives
        // 48 + 62 * 0.8 * 1.08, about 101.6. The clamp below cuts either to 74 when this height is
        // above 660.
        var midHalf = w0 + (f - w0) * (k == Skirt.Full ? 0.8f : 0.55f) * bulge;
        // Keep clear of the hands at their height.
        if (midY < 660) midHalf = Math.Min(midHalf, 74);
        var hemHalf = k == Skirt.Bubble ? f * 0.86f : f;
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - w0, waistY);
        b.LineTo(Cx + w0, waistY);
        b.CubicTo(Cx + w0 + 10, waistY + 40, Cx + midHalf, midY - 30, Cx + midHalf, midY);
        b.CubicTo(Cx + midHalf + (hemHalf - midHalf) * 0.5f, midY + (hemY - midY) * 0.5f, Cx + hemHalf, hemY - 20, Cx + hemHalf, hemY);
        // The outline goes round from the left of the waist to the right and down, so the pen
        // already stands at the right end of the hem, where HemLine needs it. HemLine leaves it on
        // the left for the climb back.
        HemLine(b, hem, Cx + hemHalf, Cx - hemHalf, hemY, k == Skirt.Bubble);
        b.CubicTo(Cx - hemHalf, hemY - 20, Cx - midHalf - (hemHalf - midHalf) * 0.5f, midY + (hemY - midY) * 0.5f, Cx - midHalf, midY);
        b.CubicTo(Cx - midHalf, midY - 30, Cx - w0 - 10, waistY + 40, Cx - w0, waistY);
        b.Close();
        return b.Detach();
    }

    /// <summary>From (x0, y) right to (x1, y) left along a hem of the given kind.</summary>
    public static void HemLine(SKPathBuilder b, Hem hem, float x0, float x1, float y, bool tuck = false)
    {
        // No MoveTo is issued, so the builder's current point must already be (x0, y). x0 must be
        // the greater, as width is taken as positive.
        var width = x0 - x1;
        switch (hem)
        {
            case Hem.Scallop:
            {
                // The count is rounded so that whole scallops fill the hem: a width of 220 gives
                // 220 / 38, or 6. A quadratic curve reaches half way to its control point, so each
                // scallop hangs 13 below y, not 26.
                var n = Math.Max(3, (int)MathF.Round(width / 38));
                for (var i = 1; i <= n; i++)
                {
                    var xa = x0 - width * (i - 0.5f) / n;
                    var xb = x0 - width * i / n;
                    b.QuadTo(xa, y + 26, xb, y);
                }
                break;
            }
            case Hem.Wave:
            {
                var n = Math.Max(3, (int)MathF.Round(width / 50));
                for (var i = 1; i <= n; i++)
                {
                    var xa = x0 - width * (i - 0.5f) / n;
                    var xb = x0 - width * i / n;
                    // Odd steps dip and even ones rise. Each step ends at y + 4, including the
                    // last, so the hem finishes 4 below the y passed in.
                    b.QuadTo(xa, y + (i % 2 == 0 ? -10 : 22), xb, y + 4);
                }
                break;
            }
            default:
                // Lace and Frill land here as well as Plain. The middle sags 7 below y, or is
                // drawn up by 3 when tuck is set for a bubble skirt.
                b.QuadTo((x0 + x1) / 2, y + (tuck ? -6 : 14), x1, y);
                break;
        }
    }

    // ---- drawing ----

    public static void Draw(SKCanvas c, TopStyle s, Colorway w)
    {
        var main = w.Main;
        var dress = s.Skirt != Skirt.None;
        // The local waistY, not the constant WaistY, carries the raised Empire waist to the skirt,
        // apron, dress bodice and waistband, so these move together.
        var waistY = s.Waist == Waist.Empire ? 488f : WaistY;
        var print = PrintColour(s.Pattern, w);
        void Pattern(SKCanvas cc, SKRect r) => Patterns.Draw(cc, s.Pattern, r, main, print, w.Accent);

        if (dress)
        {
            if (s.Hem == Hem.Frill || s.Skirt == Skirt.Full)
            {
                // A petticoat peeking below.
                using var pet0 = SkirtPath(Skirt.ALine, waistY + 40, s.HemY + 14, s.Flare + 6, Hem.Scallop);
                // Only the strip from 40 above the hem downward is kept, since the skirt painted
                // next covers the rest.
                using var below = Gfx.RoundRect(new SKRect(0, s.HemY - 40, W, H), 0);
                using var pet = And(pet0, below);
                Piece(c, pet, w.Trim, 6, 0);
            }
            if (s.Skirt == Skirt.Tiered)
            {
                // The longest tier is painted first so that each shorter one overlaps the top of
                // the next. For a skirt 150 long with a flare of 110, the tiers end 50, 100 and
                // 150 below the waist, at half-widths of about 72.7, 91.3 and 110. Their outlines
                // use a plain hem whatever the style says.
                for (var tier = 2; tier >= 0; tier--)
                {
                    var y = waistY + (s.HemY - waistY) * (tier + 1) / 3;
                    using var t = SkirtPath(Skirt.ALine, waistY, y, 54 + (s.Flare - 54) * (tier + 1) / 3, Hem.Plain);
                    Piece(c, t, tier % 2 == 0 ? main : P.Mix(main, w.Trim, 0.35f), 8, 3, cc => Pattern(cc, t.Bounds));
                    var hemY = y;
                    Gather(c, Cx - (54 + (s.Flare - 54) * (tier + 1) / 3) + 10, Cx + (54 + (s.Flare - 54) * (tier + 1) / 3) - 10, hemY - 28, main);
                }
            }
            else
            {
                using var skirt = SkirtPath(s.Skirt, waistY, s.HemY, s.Flare, s.Hem == Hem.Lace || s.Hem == Hem.Frill ? Hem.Plain : s.Hem);
                Piece(c, skirt, main, 10, 4, cc =>
                {
                    Pattern(cc, skirt.Bounds);
                    Folds(cc, s, skirt, waistY, main);
                });
                if (s.Hem == Hem.Lace) Lace(c, skirt, s.HemY, s.Flare, w.Trim);
                if (s.Hem == Hem.Frill) Frill(c, s.HemY, s.Flare, w.Trim);
            }
            if (s.Trim.HasFlag(Trim.Apron)) Apron(c, waistY, s.HemY, w);
        }

        // Sleeves behind the bodice's shoulder.
        var sleeves = new List<SKPath>();
        // The sleeve paths are only built here; they are painted after the bodice and so lie on
        // top of it. The list owns them: the left original is disposed once its mirror exists, and
        // the painting loop disposes those in the list.
        foreach (var right in new[] { false, true })
        {
            var sl = SleeveShape(s.Sleeve);
            if (sl is null) continue;
            sleeves.Add(right ? Mirror(sl) : sl);
            if (right) sl.Dispose();
        }

        // A dress's bodice runs 30 past the waist to overlap the skirt already painted, so no gap
        // shows at the join.
        var bodyHem = dress ? waistY + 30 : s.HemY;
        using var bodiceRaw = Bodice(bodyHem, s.Loose, s.Neck == Neck.Turtle ? 392 : 410);
        using var cut = NeckCut(s.Neck);
        using var bodice0 = Minus(bodiceRaw, cut);
        // Both branches yield a separate path, so bodice and bodice0 can each be disposed by their
        // own using.
        using var bodice = s.Neck == Neck.Halter ? Union(bodice0, HalterStrap()) : new SKPath(bodice0);
        Piece(c, bodice, main, 9, 4, cc =>
        {
            Pattern(cc, bodice.Bounds);
            if (s.Trim.HasFlag(Trim.Stripe))
            {
                using var band = Gfx.RoundRect(new SKRect(Cx - 90, 486, Cx + 90, 506), 0);
                Fill(cc, band, w.Accent);
            }
            if (!dress)
            {
                // Soft folds toward the hem.
                Crease(cc, main, Pt(Cx - 30, s.HemY - 40), Pt(Cx - 24, s.HemY - 6));
                Crease(cc, main, Pt(Cx + 34, s.HemY - 50), Pt(Cx + 28, s.HemY - 8));
            }
            // The chest's shadow under the neckline.
            using var under = Gfx.Oval(Cx, 404, 40, 30);
            Fill(cc, under, P.Alpha(P.Mix(main, P.Ink, 0.5f), 0.16f));
        });
        if (s.Trim.HasFlag(Trim.Peplum))
        {
            using var pep = SkirtPath(Skirt.ALine, WaistY - 4, WaistY + 62, 86, Hem.Wave);
            Piece(c, pep, main, 7, 3, cc => Pattern(cc, pep.Bounds));
        }
        // The frill suits only tops long enough to reach the hips. Its half-width of 64 is a
        // little more than the bodice hem, which is about 58.5 at 604 without ease.
        if (!dress && s.HemY > 580 && s.Hem == Hem.Frill) Frill(c, s.HemY, 64, w.Trim);

        foreach (var sl in sleeves)
        {
            Piece(c, sl, main, 7, 4, cc => Pattern(cc, sl.Bounds));
            sl.Dispose();
        }
        SleeveEnds(c, s.Sleeve, w, s.Sleeve == Sleeve.Puff34 ? SleevePath(0.26f, 0.72f, 4, 2) : SleeveShape(s.Sleeve));

        if (s.Neck == Neck.OffShoulder || s.Neck == Neck.Tube)
        {
            using var band = Gfx.RoundRect(new SKRect(Cx - 62, 440, Cx + 62, 456), 8);
            // The cloth above 448 has been cut away for these two necks, so the overlap keeps just
            // the band's lower part, from 448 to 456, as an edging along the cut.
            using var clip = And(band, bodice);
            Piece(c, clip, s.Neck == Neck.OffShoulder ? w.Trim : P.Mix(main, P.White, 0.3f), 3, 0, lineWidth: 2.4f);
            foreach (var r in new[] { false, true })
                if (s.Neck == Neck.OffShoulder)
                {
                    // A bare-shoulder puff on each upper arm.
                    var (at, rad) = ArmAt(0.28f);
                    using var puff = Gfx.Oval(at.X, at.Y + 6, rad + 14, 22);
                    using var pm = r ? Mirror(puff) : new SKPath(puff);
                    Piece(c, pm, main, 6, 4, cc => Pattern(cc, pm.Bounds));
                }
        }

        // The waistline covers the join of skirt and bodice, so it must follow both. The hood
        // comes before the collar so that collar flaps lie over it, and the small trims go on
        // last.
        Waistline(c, s, waistY, w, dress);
        if (s.Trim.HasFlag(Trim.Hood)) HoodRim(c, w);
        Collar(c, s, w);
        Details(c, s, w, dress, bodyHem);
    }

    /// <summary>
    /// Gives the second colour handed to Patterns.Draw beside the main one. Daisies stay white in
    /// any colourway, and patterns not named here print in the trim colour.
    /// </summary>
    private static SKColor PrintColour(Pattern p, Colorway w) => p switch
    {
        Pattern.Floral or Pattern.Cherries => w.Accent,
        Pattern.Daisies => P.White,
        Pattern.Plaid or Pattern.Gingham => P.Mix(w.Accent, P.Ink, 0.2f),
        _ => w.Trim,
    };

    /// <summary>
    /// Builds a new left-arm path on each call, owned by the caller, or returns null for a bare
    /// arm. In Puff34 the lower part starts at 0.26, before the puff's end at 0.3, so that the two
    /// overlap and join.
    /// </summary>
    private static SKPath? SleeveShape(Sleeve s) => s switch
    {
        Sleeve.Cap => SleevePath(0, 0.2f, 7),
        Sleeve.Short => SleevePath(0, 0.3f, 8, 2),
        Sleeve.Flutter => SleevePath(0, 0.28f, 7, 12),
        Sleeve.Puff => PuffSleeve(0.3f),
        Sleeve.Puff34 => Union(PuffSleeve(0.3f), SleevePath(0.26f, 0.72f, 4, 2)),
        Sleeve.Long => SleevePath(0, 0.93f, 5, 2),
        Sleeve.Bell => SleevePath(0, 0.9f, 5, 16),
        _ => null,
    };

    private static SKPath PuffSleeve(float t)
    {
        // Only the radius near the shoulder is used, for the lower points too, so the puff keeps
        // its fullness instead of narrowing with the arm.
        var (a, r) = ArmAt(0.08f);
        var (b, _) = ArmAt(t);
        var puff = Blob(Pt(a.X - r - 16, a.Y + 4), Pt(a.X - 4, a.Y - r - 12), Pt(a.X + r + 14, a.Y + 2), Pt(b.X + r + 10, b.Y - 6), Pt(b.X, b.Y + 8), Pt(b.X - r - 12, b.Y - 4));
        return puff;
    }

    private static void SleeveEnds(SKCanvas c, Sleeve s, Colorway w, SKPath? sleeve)
    {
        // Takes ownership of sleeve. The slightly enlarged copy is made and the original disposed
        // before the switch, so styles that return without a cuff release it too.
        using var within = sleeve is null ? null : Inflate(sleeve, 1.5f);
        sleeve?.Dispose();
        float t;
        float pad;
        switch (s)
        {
            case Sleeve.Puff: t = 0.3f; pad = 12; break;
            case Sleeve.Puff34: t = 0.72f; pad = 6; break;
            case Sleeve.Long: t = 0.93f; pad = 7; break;
            default: return;
        }
        foreach (var right in new[] { false, true })
        {
            // The band is set just short of the sleeve's end and made longer than the sleeve is
            // wide; the intersection with within then trims it to the sleeve's edges. For Long it
            // lies at 0.915 and reaches the arm's radius plus 15 on each side.
            var (a, b) = Across(t - 0.015f, ArmAt(t).Radius + pad + 8);
            using var band = Tube([a, b], [6f, 6f]);
            using var cuff = within is null ? new SKPath(band) : And(band, within);
            using var m = right ? Mirror(cuff) : new SKPath(cuff);
            Piece(c, m, w.Trim, 2, 0, lineWidth: 2.4f);
        }
    }

    /// <summary>
    /// A stroke is centred on the outline, so one of width 2 * by extends by that amount outside
    /// it; joining it to the shape grows the shape evenly. An amount of 1.5 uses a stroke of 3. The
    /// input path stays the caller's.
    /// </summary>
    public static SKPath Inflate(SKPath p, float by)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = by * 2, StrokeJoin = SKStrokeJoin.Round };
        using var b = new SKPathBuilder();
        paint.GetFillPath(p, b);
        using var rim = b.Detach();
        return Union(p, rim);
    }

    private static SKPath HalterStrap()
    {
        // The strap's feet must land on cloth left by the Halter cut. At y 440 that cut leaves
        // about 42 on either side of Cx, so feet at 30 overlap it and the union makes one piece.
        using var band = Tube([Pt(Cx - 30, 440), Pt(Cx - 20, 400), Pt(Cx, 386), Pt(Cx + 20, 400), Pt(Cx + 30, 440)], [8, 7, 7, 7, 8]);
        return new SKPath(band);
    }

    private static void Gather(SKCanvas c, float x0, float x1, float y, SKColor main)
    {
        for (var x = x0 + 10; x < x1 - 4; x += 22)
            Crease(c, main, Pt(x, y - 20), Pt(x + 2, y + 12));
    }

    private static void Folds(SKCanvas c, TopStyle s, SKPath skirt, float waistY, SKColor main)
    {
        var b = skirt.Bounds;
        var n = s.Skirt == Skirt.Pleated ? 9 : s.Skirt == Skirt.Straight ? 3 : 5;
        for (var i = 0; i < n; i++)
        {
            // Spreads the folds evenly between -1 and 1: five give -0.8, -0.4, 0, 0.4 and 0.8. On
            // a skirt 220 wide, the outer ones start 28.8 from the centre and end 76.8 from it, so
            // folds fan out with the skirt.
            var t = (i + 0.5f) / n * 2 - 1;
            var top = Pt(Cx + t * 36, waistY + 26);
            var bottom = Pt(Cx + t * (b.Width / 2 - 14), b.Bottom - 8);
            using var fold = Curve(top, Pt((top.X + bottom.X) / 2 + t * 6, (top.Y + bottom.Y) / 2), bottom);
            if (s.Skirt == Skirt.Pleated) Crease(c, fold, main, 0.6f, 2.4f);
            else Stroke(c, fold, P.Alpha(P.Mix(main, P.Ink, 0.45f), 0.25f), 6);
        }
    }

    private static void Lace(SKCanvas c, SKPath skirt, float hemY, float flare, SKColor trim)
    {
        // One scalloped strip below the hem, with eyelets.
        var n = (int)(flare * 2 / 24);
        using var b = new SKPathBuilder();
        for (var i = 0; i <= n; i++)
        {
            var x = Cx - flare + 4 + i * (flare * 2 - 8) / n;
            var sag = 14 * (1 - MathF.Pow((x - Cx) / flare, 2));
            b.AddCircle(x, hemY + sag + 2, 12);
        }
        b.AddRect(new SKRect(Cx - flare, hemY - 14, Cx + flare, hemY + 6));
        using var strip0 = Gfx.Union(b.Detach());
        // Clipping to the skirt moved down by 16 keeps the lace from sticking out at the sides and
        // limits how far it hangs below the hem.
        using var strip = And(strip0, Gfx.Translated(skirt, 0, 16));
        Piece(c, strip, trim, 4, 0, lineWidth: 2.4f);
        for (var i = 0; i <= n; i++)
        {
            var x = Cx - flare + 4 + i * (flare * 2 - 8) / n;
            // The position and sag repeat the formulas of the first loop so that each eyelet sits
            // in its scallop; change both loops together. The sag is 14 at the centre and falls to
            // 0 at the full flare.
            var sag = 14 * (1 - MathF.Pow((x - Cx) / flare, 2));
            using var hole = Gfx.Circle(x, hemY + sag + 3, 3);
            Fill(c, hole, P.Alpha(P.Mix(trim, P.Ink, 0.3f), 0.5f));
        }
    }

    private static void Frill(SKCanvas c, float hemY, float flare, SKColor trim)
    {
        // The top edge starts 8 above the hem to cover it, and the lower edge is 6 wider at each
        // side, so the frill spreads. Here flare is the half-width of whatever the frill hangs
        // from.
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - flare - 4, hemY - 8);
        b.QuadTo(Cx, hemY + 8, Cx + flare + 4, hemY - 8);
        b.LineTo(Cx + flare + 10, hemY + 16);
        HemLine(b, Hem.Scallop, Cx + flare + 10, Cx - flare - 10, hemY + 16);
        b.Close();
        using var frill = b.Detach();
        Piece(c, frill, trim, 5, 0, cc =>
        {
            for (var x = Cx - flare; x < Cx + flare; x += 19)
                Crease(cc, trim, Pt(x, hemY), Pt(x + 1, hemY + 24));
        });
    }

    private static void Apron(SKCanvas c, float waistY, float hemY, Colorway w)
    {
        // The bib runs 4 past the waist so that the skirt part, painted next, covers its lower
        // edge.
        using var bib = Gfx.RoundRect(new SKRect(Cx - 30, 452, Cx + 30, waistY + 4), 8);
        Piece(c, bib, P.White, 4, 0, lineWidth: 2.6f);
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - 48, waistY);
        b.LineTo(Cx + 48, waistY);
        b.LineTo(Cx + 62, hemY - 40);
        HemLine(b, Hem.Scallop, Cx + 62, Cx - 62, hemY - 40);
        b.Close();
        using var apron = b.Detach();
        Piece(c, apron, P.White, 6, 0, lineWidth: 2.6f);
        using var pocket = Gfx.RoundRect(new SKRect(Cx - 22, waistY + 60, Cx + 22, waistY + 96), 10);
        Piece(c, pocket, P.Mix(P.White, w.Main, 0.15f), 2, 0, lineWidth: 2.2f);
        using var heart = Gfx.Heart(Cx, waistY + 78, 14);
        Fill(c, heart, w.Accent);
    }

    private static void Waistline(SKCanvas c, TopStyle s, float waistY, Colorway w, bool dress)
    {
        switch (s.Waist)
        {
            case Waist.Band:
            case Waist.Empire:
            {
                using var band = Gfx.RoundRect(new SKRect(Cx - 52, waistY - 10, Cx + 52, waistY + 10), 5);
                Piece(c, band, w.Trim, 3, 0, lineWidth: 2.6f);
                break;
            }
            case Waist.Sash:
            {
                using var band = Gfx.RoundRect(new SKRect(Cx - 52, waistY - 12, Cx + 52, waistY + 12), 6);
                Piece(c, band, w.Accent, 4, 2, lineWidth: 2.6f);
                Bow(c, Cx + 30, waistY, 0.55f, w.Accent);
                break;
            }
            case Waist.Belt:
            {
                using var band = Gfx.RoundRect(new SKRect(Cx - 52, waistY - 9, Cx + 52, waistY + 9), 3);
                Piece(c, band, P.Hex("#6B4A3A"), 3, 0, lineWidth: 2.4f);
                // The buckle stands 2 beyond the belt above and below, so its outline shows clear
                // of the strap.
                using var buckle = Gfx.RoundRect(new SKRect(Cx - 11, waistY - 11, Cx + 11, waistY + 11), 3);
                Stroke(c, buckle, P.Gold, 4);
                break;
            }
        }
    }

    private static void Collar(SKCanvas c, TopStyle s, Colorway w)
    {
        switch (s.Neck)
        {
            case Neck.Turtle:
            {
                using var t = Gfx.RoundRect(new SKRect(Cx - 26, 374, Cx + 26, 416), 10);
                Piece(c, t, w.Main, 5, 3, cc =>
                {
                    for (var x = Cx - 20; x <= Cx + 20; x += 10) Crease(cc, w.Main, Pt(x, 378), Pt(x, 412));
                });
                break;
            }
            case Neck.Sailor:
            {
                // The square collar lies over the shoulders, with a stripe and a tie.
                foreach (var r in new[] { false, true })
                {
                    // The two flaps stop 6 short of the centre at y 474; the bow painted after the
                    // loop covers the gap between them.
                    using var flap = Gfx.Polygon(Pt(Cx - 30, 398), Pt(Cx - 66, 424), Pt(Cx - 62, 452), Pt(Cx - 6, 474));
                    using var fm = r ? Mirror(flap) : new SKPath(flap);
                    Piece(c, fm, w.Trim, 4, 0, lineWidth: 2.8f);
                    using var stripe = Curve(Pt(Cx - 58, 440), Pt(Cx - 14, 466));
                    using var sm = r ? Mirror(stripe) : new SKPath(stripe);
                    Stroke(c, sm, w.Accent, 4);
                }
                Bow(c, Cx, 472, 0.42f, w.Accent);
                break;
            }
            case Neck.Shirt:
            case Neck.PeterPan:
            {
                foreach (var r in new[] { false, true })
                {
                    using var flap = s.Neck == Neck.Shirt
                        ? Gfx.Polygon(Pt(Cx - 2, 412), Pt(Cx - 28, 398), Pt(Cx - 34, 414), Pt(Cx - 14, 444))
                        : Blob(Pt(Cx - 2, 414), Pt(Cx - 26, 402), Pt(Cx - 44, 414), Pt(Cx - 34, 436), Pt(Cx - 10, 438));
                    using var fm = r ? Mirror(flap) : new SKPath(flap);
                    Piece(c, fm, s.Trim.HasFlag(Trim.LaceCollar) ? P.White : w.Trim, 3, 0, lineWidth: 2.6f);
                }
                break;
            }
        }
    }

    private static void Details(SKCanvas c, TopStyle s, Colorway w, bool dress, float bodyHem)
    {
        // Trims are independent and may be combined. Several share the centre of the chest, so the
        // order of these tests decides which one ends up on top.
        if (s.Trim.HasFlag(Trim.NeckBow)) Bow(c, Cx, s.Neck == Neck.Turtle ? 420 : 428, 0.5f, w.Accent);
        if (s.Trim.HasFlag(Trim.Tie))
        {
            using var knot = Gfx.Polygon(Pt(Cx - 8, 430), Pt(Cx + 8, 430), Pt(Cx + 5, 444), Pt(Cx - 5, 444));
            Piece(c, knot, w.Accent, 2, 0, lineWidth: 2.2f);
            using var blade = Gfx.Polygon(Pt(Cx - 5, 444), Pt(Cx + 5, 444), Pt(Cx + 11, 520), Pt(Cx, 534), Pt(Cx - 11, 520));
            Piece(c, blade, w.Accent, 4, 2, lineWidth: 2.4f);
        }
        // Buttons stop 10 above the waist on a dress and 20 above the hem on a top. A top with its
        // hem at 604 has a limit of 584 and gets six, at 452, 478, 504, 530, 556 and 582.
        if (s.Trim.HasFlag(Trim.Buttons))
            for (var y = 452f; y < (dress ? WaistY - 10 : bodyHem - 20); y += 26)
            {
                using var btn = Gfx.Circle(Cx, y, 4.5f);
                Piece(c, btn, w.Trim, 0, 1.5f, lineWidth: 1.8f);
            }
        if (s.Trim.HasFlag(Trim.Zip))
        {
            using var zip = Gfx.Line(Pt(Cx, 420), Pt(Cx, bodyHem));
            Stroke(c, zip, P.Alpha(LineOf(w.Main), 0.8f), 2.6f);
            using var pull = Gfx.RoundRect(new SKRect(Cx - 4, 430, Cx + 4, 446), 2);
            Piece(c, pull, P.Hex("#D8D8E0"), 0, 0, lineWidth: 1.6f);
        }
        if (s.Trim.HasFlag(Trim.Pocket))
        {
            using var pocket = Gfx.RoundRect(new SKRect(Cx + 14, 464, Cx + 44, 494), 4);
            Piece(c, pocket, P.Mix(w.Main, P.Ink, 0.06f), 2, 0, lineWidth: 2.2f);
        }
        if (s.Trim.HasFlag(Trim.Heart))
        {
            using var h = Gfx.Heart(Cx, 492, 44);
            Piece(c, h, w.Accent, 5, 3, lineWidth: 2.6f);
        }
        if (s.Trim.HasFlag(Trim.Star))
        {
            using var st = Gfx.Star(Cx, 490, 26, 11);
            Piece(c, st, w.Accent, 4, 3, lineWidth: 2.6f);
        }
        if (s.Trim.HasFlag(Trim.Number))
        {
            using var num = Gfx.TextPath("7", Fonts.Round, 56, Cx, 520);
            Piece(c, num, w.Trim, 0, 0, lineWidth: 2.4f);
        }
        if (s.Trim.HasFlag(Trim.Cross))
        {
            // Lacing across the bodice.
            for (var y = 448f; y < 512; y += 16)
            {
                // The loop runs at 448, 464, 480 and 496, giving four crosses, each 14 tall with a
                // gap of 2 before the next.
                using var x1 = Gfx.Line(Pt(Cx - 12, y), Pt(Cx + 12, y + 14));
                using var x2 = Gfx.Line(Pt(Cx + 12, y), Pt(Cx - 12, y + 14));
                Stroke(c, x1, w.Trim, 2.6f);
                Stroke(c, x2, w.Trim, 2.6f);
            }
        }
        if (s.Trim.HasFlag(Trim.Ribbons))
            foreach (var r in new[] { false, true })
                Bow(c, r ? W - 212 : 212, 436, 0.3f, w.Accent);
    }

    /// <summary>A hood lying folded round the neckline.</summary>
    private static void HoodRim(SKCanvas c, Colorway w)
    {
        using var outer = Blob(Pt(Cx - 66, 424), Pt(Cx - 50, 398), Pt(Cx, 392), Pt(Cx + 50, 398), Pt(Cx + 66, 424), Pt(Cx + 30, 440), Pt(Cx, 446), Pt(Cx - 30, 440));
        using var neck = Gfx.Oval(Cx, 408, 30, 22);
        using var rim = Minus(outer, neck);
        Piece(c, rim, P.Mix(w.Main, P.Ink, 0.1f), 6, 3);
    }

    /// <summary>A ribbon bow centred at (x, y); size 1 is about 120 units wide.</summary>
    public static void Bow(SKCanvas c, float x, float y, float size, SKColor colour)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(size);
        // Dividing by size cancels the canvas scale, so outlines keep the same thickness on bows
        // of different sizes: at 0.5 the width is doubled here and halved when drawn. The size
        // must therefore be above zero.
        var lw = Line / size;
        // The factor f flips the x coordinates for the left and right halves. Each tail is painted
        // before its loop, and the knot comes last to hide where the loops meet at the origin.
        foreach (var f in new[] { -1f, 1f })
        {
            using var tail = Gfx.Polygon(Pt(0, 4), Pt(f * 30, 56), Pt(f * 14, 62), Pt(f * 4, 48));
            Piece(c, tail, P.Mix(colour, P.Ink, 0.12f), 0, 0, lineWidth: lw);
            using var b = new SKPathBuilder();
            b.MoveTo(0, 0);
            b.CubicTo(f * 20, -44, f * 66, -38, f * 60, -4);
            b.CubicTo(f * 58, 26, f * 22, 28, 0, 0);
            b.Close();
            using var loop = b.Detach();
            Piece(c, loop, colour, 10, 6, lineWidth: lw);
            using var fold = Curve(Pt(f * 12, -4), Pt(f * 32, -14), Pt(f * 46, -10));
            Stroke(c, fold, P.Alpha(LineOf(colour), 0.5f), 3 / size * 1.2f);
        }
        using var knot = Gfx.RoundRect(new SKRect(-13, -14, 13, 14), 8);
        Piece(c, knot, colour, 6, 4, lineWidth: lw);
        // Undoes the translate and scale; without it, whatever is painted after the bow would be
        // shifted and shrunk.
        c.Restore();
    }
}
