/*
 * Draws the doll's lower garments, and the bib of overalls, as vector shapes on the canvas whose
 * landmarks Body defines. Layers wraps Draw in a single layer whose callback paints when it is
 * invoked. Draw splits on IsSkirt: skirts take their outlines from Tops.SkirtPath, while shorts
 * and trousers take theirs from TrouserShape. Details go on after the main shape, ending with the
 * waistband and then the bow, because later paint covers earlier edges. No state is kept here
 * between calls.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// The kind steers IsSkirt, Draw, HemHalf and TrouserShape. A new value is treated as trousers
/// unless IsSkirt lists it, and then gets the fallback hem half-width of 19.
/// </summary>
public enum BottomKind { Pleated, ALine, Tutu, Tiered, Pencil, Bubble, Skater, Maxi, Shorts, Bloomers, Jeans, Wide, Cargo, Joggers, Leggings, Culottes, Overalls }

/// <summary>A skirt, shorts or trousers.</summary>
public sealed record BottomStyle(BottomKind Kind, float HemY = 700, float Flare = 100, Pattern Pattern = Pattern.Plain, Hem Hem = Hem.Plain, bool Denim = false, bool Cuffs = false, bool Stripe = false, bool Bow = false);

/// <summary>Bottoms (slot 5): one layer at order 50, under tops and dresses.</summary>
public static class Bottoms
{
    /// <summary>
    /// Works out at 522, four units above the waist landmark. The waistband, bib, fly and skirt
    /// outlines are all placed from it, but hip, crotch and knee points come from Body and stay put
    /// if this changes.
    /// </summary>
    public const float Top = WaistY - 4;

    public static IReadOnlyList<Layer> Layers(BottomStyle s, Colorway w) => [new("main", Order.Bottom, c => Draw(c, s, w))];

    /// <summary>
    /// Kinds listed here leave Draw before any leg, cuff or cargo pocket code. A skirt added here
    /// also needs a case in Draw's switch, or it gets the A-line outline.
    /// </summary>
    private static bool IsSkirt(BottomKind k) => k is BottomKind.Pleated or BottomKind.ALine or BottomKind.Tutu or BottomKind.Tiered
        or BottomKind.Pencil or BottomKind.Bubble or BottomKind.Skater or BottomKind.Maxi;

    /// <summary>
    /// HemY is a canvas position, so a larger value means a longer garment. Flare matters to skirts
    /// alone, and the style's Hem only to skirts that reach the default case: the tutu has a fixed
    /// wavy hem and the tiers a plain one.
    /// </summary>
    public static void Draw(SKCanvas c, BottomStyle s, Colorway w)
    {
        var main = w.Main;
        // The pattern decides which colour prints: flowers and cherries use the accent, checks a
        // darkened accent so their lines stand out, daisies white, and the rest the trim.
        var print = s.Pattern is Pattern.Floral or Pattern.Cherries ? w.Accent : s.Pattern is Pattern.Plaid or Pattern.Gingham ? P.Mix(w.Accent, P.Ink, 0.2f) : s.Pattern == Pattern.Daisies ? P.White : w.Trim;
        void Print(SKCanvas cc, SKRect r)
        {
            // Denim is laid down first so that a pattern on the same garment prints over the cloth
            // instead of being covered by it.
            if (s.Denim) Patterns.Draw(cc, Pattern.Denim, r, main, print, w.Accent);
            Patterns.Draw(cc, s.Pattern, r, main, print, w.Accent);
        }

        if (IsSkirt(s.Kind))
        {
            switch (s.Kind)
            {
                case BottomKind.Tutu:
                    // The longest layer is painted first and each later one is shorter, narrower
                    // and paler, so every hem stays visible. With hem 700 and flare 100 the hems
                    // fall at 700, 684 and 668, and the flares are 100, 88 and 76.
                    for (var layer = 0; layer < 3; layer++)
                    {
                        using var t = Tops.SkirtPath(Skirt.Full, Top, s.HemY - layer * 16, s.Flare - layer * 12, Hem.Wave);
                        var col = P.Mix(main, P.White, layer * 0.2f);
                        Piece(c, t, P.Alpha(col, 0.92f), 6, 3, cc =>
                        {
                            // Seeds 11, 12 and 13 give each layer its own scatter of glints, and
                            // because they are fixed the picture repeats from one run to the next.
                            var rng = new Rng((uint)(11 + layer));
                            for (var i = 0; i < 30; i++)
                            {
                                var x = rng.Range(Cx - s.Flare, Cx + s.Flare);
                                var y = rng.Range(Top + 30, s.HemY);
                                Gfx.Glint(cc, x, y, 3.5f, 0.7f);
                            }
                        });
                    }
                    break;
                case BottomKind.Tiered:
                    // Counts down so the full-length tier goes underneath and the shorter ones
                    // overlap it. With hem 700 and flare 100, tiers 2, 1 and 0 end at about 700,
                    // 641 and 581, with flares of 100, 85 and 69. The middle tier is tinted
                    // towards the trim.
                    for (var tier = 2; tier >= 0; tier--)
                    {
                        var y = Top + (s.HemY - Top) * (tier + 1) / 3;
                        using var t = Tops.SkirtPath(Skirt.ALine, Top, y, 54 + (s.Flare - 54) * (tier + 1) / 3, Hem.Plain);
                        Piece(c, t, tier % 2 == 0 ? main : P.Mix(main, w.Trim, 0.3f), 8, 3, cc => Print(cc, t.Bounds));
                    }
                    break;
                default:
                {
                    var kind = s.Kind switch
                    {
                        BottomKind.Pencil => Skirt.Straight,
                        BottomKind.Bubble => Skirt.Bubble,
                        BottomKind.Skater => Skirt.Full,
                        BottomKind.Maxi => Skirt.Maxi,
                        BottomKind.Pleated => Skirt.Pleated,
                        _ => Skirt.ALine,
                    };
                    using var skirt = Tops.SkirtPath(kind, Top, s.HemY, s.Flare, s.Hem);
                    Piece(c, skirt, main, 10, 4, cc =>
                    {
                        Print(cc, skirt.Bounds);
                        var b = skirt.Bounds;
                        var n = s.Kind == BottomKind.Pleated ? 9 : 4;
                        for (var i = 0; i < n; i++)
                        {
                            // Centres each fold in its share of the width, running from -1 to 1.
                            // Four folds give -0.75, -0.25, 0.25 and 0.75; nine pleats put the
                            // fifth on the centre line. Folds spread from 40 units either side at
                            // the top to nearly the full width at the hem.
                            var t = (i + 0.5f) / n * 2 - 1;
                            using var fold = Curve(Pt(Cx + t * 40, Top + 24), Pt(Cx + t * (b.Width / 2 - 12), b.Bottom - 6));
                            if (s.Kind == BottomKind.Pleated) Crease(cc, fold, main, 0.6f, 2.4f);
                            else Stroke(cc, fold, P.Alpha(P.Mix(main, P.Ink, 0.45f), 0.22f), 6);
                        }
                        if (s.Stripe)
                        {
                            using var band = Gfx.RoundRect(new SKRect(Cx - 200, s.HemY - 30, Cx + 200, s.HemY - 20), 0);
                            Fill(cc, band, w.Trim);
                        }
                        if (s.Kind == BottomKind.Pencil)
                        {
                            using var slit = Gfx.Line(Pt(Cx + 20, s.HemY), Pt(Cx + 18, s.HemY - 40));
                            Crease(cc, slit, main, 0.8f);
                        }
                    });
                    // Only this case adds the fly, pockets and hem stitching, so a denim tiered
                    // skirt shows its denim in the cloth and waistband alone.
                    if (s.Denim) DenimSkirtDetails(c, w, s.HemY);
                    break;
                }
            }
            // Painted after the skirt so that it covers the top edge, where the outline and folds
            // begin.
            Waistband(c, w, s.Denim);
            if (s.Bow) Tops.Bow(c, Cx + 30, Top + 10, 0.4f, w.Accent);
            return;
        }

        // Shorts and trousers.
        using var shape = TrouserShape(s);
        Piece(c, shape, main, 10, 4, cc =>
        {
            Print(cc, shape.Bounds);
            if (s.Stripe)
                foreach (var r in new[] { false, true })
                {
                    using var side = Curve(Pt(r ? W - (Cx - 58) : Cx - 58, Top + 40), Pt(r ? W - (Cx - 56) : Cx - 56, s.HemY));
                    Stroke(cc, side, w.Trim, 7);
                }
            // The seam between the legs and a fold at each knee.
            if (s.Kind != BottomKind.Leggings)
            {
                using var seam = Curve(Pt(Cx, CrotchY - 10), Pt(Cx, CrotchY + 10));
                Crease(cc, seam, main, 0.7f);
            }
            if (s.Kind != BottomKind.Bloomers && s.Kind != BottomKind.Shorts)
                foreach (var r in new[] { false, true })
                {
                    var x = r ? Cx + 27 : Cx - 27;
                    // A fold is drawn only if the cloth passes the knee at 786; a cropped leg
                    // ending at 780 gets none.
                    if (s.HemY > KneeY) Crease(cc, main, Pt(x - 10, KneeY - 4), Pt(x, KneeY + 2), Pt(x + 10, KneeY - 4));
                }
        });
        // The bib ends at 532 and the waistband spans 520 to 538, so the bib must be painted first
        // for the band to hide its lower edge.
        if (s.Kind == BottomKind.Overalls) Bib(c, w);
        if (s.Denim) DenimTrouserDetails(c, w, s);
        if (s.Kind == BottomKind.Cargo)
            foreach (var r in new[] { false, true })
            {
                using var pocket = Gfx.RoundRect(new SKRect(Cx - 66, 680, Cx - 34, 726), 4);
                // The left side gets a copy so that this using and the pocket's own using each
                // dispose a different path.
                using var pm = r ? Mirror(pocket) : new SKPath(pocket);
                Piece(c, pm, P.Mix(main, P.Ink, 0.08f), 3, 0, lineWidth: 2.4f);
            }
        if (s.Cuffs || s.Kind == BottomKind.Joggers)
            foreach (var r in new[] { false, true })
            {
                var half = HemHalf(s);
                // Distance from the centre line to the middle of a leg at the hem. It repeats the
                // choice made in TrouserShape and in DenimTrouserDetails, so change all three
                // together or cuffs and stitches slide off the legs. Joggers with hem 900 get a
                // left cuff from x 211 to 249.
                var lc = s.HemY < 700 ? 30 : s.Kind is BottomKind.Wide or BottomKind.Culottes ? 32 : 26;
                var cx = r ? Cx + lc : Cx - lc;
                using var cuff = Gfx.RoundRect(new SKRect(cx - half - 2, s.HemY - 14, cx + half + 2, s.HemY + 4), 6);
                Piece(c, cuff, s.Kind == BottomKind.Joggers ? P.Mix(main, P.Ink, 0.1f) : P.Mix(main, P.White, 0.25f), 3, 0, lineWidth: 2.6f);
            }
        if (s.Kind != BottomKind.Leggings) Waistband(c, w, s.Denim);
        if (s.Bow) Tops.Bow(c, Cx + 30, Top + 10, 0.4f, w.Accent);
    }

    /// <summary>
    /// Half the width of one leg at the hem, shared by the leg outline, the cuffs and the hem
    /// stitching so that they agree. Jeans and overalls take the fallback.
    /// </summary>
    private static float HemHalf(BottomStyle s) => s.Kind switch
    {
        BottomKind.Wide => 36,
        BottomKind.Culottes => 40,
        BottomKind.Shorts or BottomKind.Bloomers => 34,
        BottomKind.Leggings => 12,
        BottomKind.Joggers => 17,
        BottomKind.Cargo => 22,
        _ => 19,
    };

    /// <summary>
    /// Builds the whole garment as one outline, so no line shows where the legs join. The caller
    /// owns the returned path and must dispose it.
    /// </summary>
    private static SKPath TrouserShape(BottomStyle s)
    {
        if (s.Kind == BottomKind.Leggings)
        {
            using var legs = Legs();
            using var wide = new SKPathBuilder();
            // Leggings follow the body itself: a stroke 5 wide around the legs and feet reaches
            // 2.5 units outside them, and joining it to the legs gives a slightly larger outline
            // that covers the skin line.
            using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round };
            paint.GetFillPath(legs, wide);
            using var outline = wide.Detach();
            using var all = Union(legs, outline);
            using var hips = Gfx.RoundRect(new SKRect(Cx - 56, Top, Cx + 56, CrotchY + 10), 18);
            using var withHips = Union(all, hips);
            // Cuts the enlarged legs off at HemY, which is what sets the length of leggings, and
            // trims anything above the waist.
            using var keep = Gfx.RoundRect(new SKRect(0, Top, W, s.HemY), 0);
            return And(withHips, keep);
        }
        var hem = s.HemY;
        var half = HemHalf(s);
        var baggy = s.Kind is BottomKind.Bloomers ? 8f : 0;
        var shorts = hem < 700;
        // Traces the left leg from the waist down the outer side, across the hem, up the inner
        // side to the crotch and back along the centre line. The right leg is its mirror image.
        SKPath LegPiece(bool right)
        {
            var cx = shorts ? Cx - 30 : Cx - (s.Kind is BottomKind.Wide or BottomKind.Culottes ? 32 : 26);
            var kneeHalf = s.Kind is BottomKind.Wide or BottomKind.Culottes ? half * 0.8f : s.Kind == BottomKind.Joggers ? 24 : 21;
            using var b = new SKPathBuilder();
            b.MoveTo(Cx - 56, Top + 10);
            var outer = new List<SKPoint> { Pt(Cx - 56, Top + 10), Pt(Cx - 62 - baggy, HipY + 10) };
            // A knee point is added only when the hem lies below 806. Closer to the knee it would
            // crowd the hem point and bend the side of the leg.
            if (!shorts && hem > KneeY + 20) outer.Add(Pt(Cx - 26 - kneeHalf, KneeY));
            outer.Add(Pt(cx - half - baggy * 0.5f, hem));
            Through(b, [.. outer]);
            b.QuadTo(cx, hem + (s.Kind == BottomKind.Bloomers ? -4 : 5), cx + half, hem);
            var inner = new List<SKPoint> { Pt(cx + half, hem) };
            // The inner knee is capped at 20 units from the knee's centre, so it stays 6 units
            // short of the centre line. Wide legs have a knee half-width of 28.8 and would cross
            // it otherwise.
            if (!shorts && hem > KneeY + 20) inner.Add(Pt(Cx - 26 + Math.Min(kneeHalf, 20), KneeY));
            inner.Add(Pt(Cx - 2, CrotchY + 8));
            Through(b, [.. inner]);
            b.LineTo(Cx, Top + 10);
            b.Close();
            var p = b.Detach();
            return right ? Mirror(p) : p;
        }
        using var l = LegPiece(false);
        using var r = LegPiece(true);
        // Bridges both legs at the hips and fills the 10 units between Top and the start of each
        // leg outline.
        using var seat = Gfx.RoundRect(new SKRect(Cx - 56, Top, Cx + 56, CrotchY - 6), 12);
        return Union(l, r, seat);
    }

    private static void Waistband(SKCanvas c, Colorway w, bool denim)
    {
        using var band = Gfx.RoundRect(new SKRect(Cx - 54, Top - 2, Cx + 54, Top + 16), 6);
        Piece(c, band, denim ? w.Main : P.Mix(w.Main, P.Ink, 0.06f), 3, 2, cc =>
        {
            if (denim) Patterns.Draw(cc, Pattern.Denim, band.Bounds, w.Main, w.Trim, w.Accent);
        }, lineWidth: 2.8f);
        if (denim)
        {
            using var button = Gfx.Circle(Cx, Top + 7, 5);
            Piece(c, button, P.Hex("#D9B24C"), 0, 2, lineWidth: 1.8f);
        }
    }

    /// <summary>
    /// Draws dashes of 6 with gaps of 5 along the path and fills nothing, so the cloth beneath
    /// stays visible.
    /// </summary>
    private static void Stitch(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = Gfx.StrokePaint(col, 2);
        paint.PathEffect = SKPathEffect.CreateDash([6, 5], 0);
        c.DrawPath(p, paint);
    }

    private static void DenimSkirtDetails(SKCanvas c, Colorway w, float hemY)
    {
        using var fly = Curve(Pt(Cx, Top + 16), Pt(Cx, Top + 70));
        Stitch(c, fly, w.Trim);
        foreach (var r in new[] { false, true })
        {
            using var pocket = Curve(Pt(r ? Cx + 50 : Cx - 50, Top + 24), Pt(r ? Cx + 30 : Cx - 30, Top + 30), Pt(r ? Cx + 20 : Cx - 20, Top + 18));
            Stitch(c, pocket, w.Trim);
        }
        using var skirt = Tops.SkirtPath(Skirt.ALine, Top, hemY, 200, Hem.Plain);
        // The clip is meant for the hem stitches alone, so it is set after the fly and pockets and
        // undone straight away.
        c.Save();
        Gfx.Clip(c, skirt);
        using var hem = Curve(Pt(Cx - 200, hemY - 4), Pt(Cx, hemY + 4), Pt(Cx + 200, hemY - 4));
        Stitch(c, hem, w.Trim);
        c.Restore();
    }

    /// <summary>
    /// Runs before the cuffs are painted, so a turned-up cuff covers the hem stitches, which lie 8
    /// units above the hem.
    /// </summary>
    private static void DenimTrouserDetails(SKCanvas c, Colorway w, BottomStyle s)
    {
        using var fly = Curve(Pt(Cx + 2, Top + 18), Pt(Cx + 14, Top + 56), Pt(Cx + 2, CrotchY - 14));
        Stitch(c, fly, w.Trim);
        foreach (var r in new[] { false, true })
        {
            using var pocket = Curve(Pt(r ? Cx + 54 : Cx - 54, Top + 30), Pt(r ? Cx + 34 : Cx - 34, Top + 34), Pt(r ? Cx + 24 : Cx - 24, Top + 18));
            Stitch(c, pocket, w.Trim);
            var lc = s.HemY < 700 ? 30 : s.Kind is BottomKind.Wide or BottomKind.Culottes ? 32 : 26;
            var cx = r ? Cx + lc : Cx - lc;
            var half = HemHalf(s);
            using var hem = Gfx.Line(Pt(cx - half + 4, s.HemY - 8), Pt(cx + half - 4, s.HemY - 8));
            Stitch(c, hem, w.Trim);
        }
    }

    /// <summary>
    /// The bib carries denim whether or not the style sets Denim. The straps go on after it to
    /// overlap its upper corners, and a button finishes the foot of each strap.
    /// </summary>
    private static void Bib(SKCanvas c, Colorway w)
    {
        using var bib = Gfx.RoundRect(new SKRect(Cx - 40, 440, Cx + 40, Top + 10), 8);
        Piece(c, bib, w.Main, 5, 3, cc => Patterns.Draw(cc, Pattern.Denim, bib.Bounds, w.Main, w.Trim, w.Accent));
        using var pocket = Gfx.RoundRect(new SKRect(Cx - 18, 462, Cx + 18, 494), 4);
        Stitch(c, pocket, w.Trim);
        foreach (var r in new[] { false, true })
        {
            using var strap = Tube([Pt(Cx - 34, 446), Pt(Cx - 44, 420), Pt(Cx - 40, 404)], [7, 7, 7]);
            using var sm = r ? Mirror(strap) : new SKPath(strap);
            Piece(c, sm, w.Main, 2, 0, lineWidth: 2.4f);
            using var button = Gfx.Circle(r ? Cx + 32 : Cx - 32, 450, 5);
            Piece(c, button, P.Hex("#D9B24C"), 0, 2, lineWidth: 1.8f);
        }
    }
}
