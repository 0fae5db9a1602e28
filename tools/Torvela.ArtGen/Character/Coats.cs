/*
 * Draws coats, jackets and capes as an open front and, for some kinds, a separate back panel.
 * Layers decides which layers exist and defers the painting to callbacks that run Back and Draw.
 * Draw paints both sleeves with their cuffs, then each front panel followed by its Trims, and last
 * the belt or cords; a cape leaves early for its own method. Shapes are described for the viewer's
 * left and mirrored for the right, and HemOf keeps back, panels and trims at one length.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// A new kind needs a look at HasBack, HemOf, Panel and Trims: without entries it has no back
/// layer, a hem at 760 and no trims.
/// </summary>
public enum CoatKind { Denim, Blazer, Cardigan, Trench, Puffer, Hoodie, Cape, Bolero, Biker, Raincoat, Varsity, LongCardigan }

/// <summary>
/// Fur recolours parts and adds no shape: sleeve cuffs turn white, as do the collars of the puffer
/// and the cape.
/// </summary>
public sealed record CoatStyle(CoatKind Kind, Pattern Pattern = Pattern.Plain, bool Fur = false);

/// <summary>
/// Coats and jackets (slot 3): worn open over the top at order 70; long coats and capes add a
/// back panel at order 14 that shows behind the body.
/// </summary>
public static class Coats
{
    public static IReadOnlyList<Layer> Layers(CoatStyle s, Colorway w)
    {
        var list = new List<Layer>();
        // The back is a layer of its own because the doll has to be painted between it and the
        // front, which a single drawing could not allow.
        if (HasBack(s.Kind)) list.Add(new("back", Order.CoatBack, c => Back(c, s, w)));
        list.Add(new("main", Order.Coat, c => Draw(c, s, w)));
        return list;
    }

    private static bool HasBack(CoatKind k) => k is CoatKind.Trench or CoatKind.Cape or CoatKind.Raincoat or CoatKind.LongCardigan or CoatKind.Hoodie;

    /// <summary>
    /// Canvas y of the hem. Back, Panel and Trims work from the same value, so lengthening a coat
    /// here moves its lower edge and hem bands together; the fallback serves the long cardigan.
    /// </summary>
    private static float HemOf(CoatKind k) => k switch
    {
        CoatKind.Bolero => 500,
        CoatKind.Cape => 560,
        CoatKind.Denim or CoatKind.Biker or CoatKind.Varsity => 600,
        CoatKind.Blazer or CoatKind.Cardigan or CoatKind.Hoodie or CoatKind.Puffer => 640,
        CoatKind.Trench or CoatKind.Raincoat => 800,
        _ => 760,
    };

    private static void Back(SKCanvas c, CoatStyle s, Colorway w)
    {
        // Darkened with ink so the inner side of the cloth reads as shadow behind the brighter
        // front.
        var inside = P.Mix(w.Main, P.Ink, 0.22f);
        if (s.Kind == CoatKind.Cape)
        {
            // Reaches 150 units either side and down to about 820, well beyond the front piece, so
            // the cape is seen hanging behind the doll.
            using var cape = Blob(Pt(Cx - 70, 420), Pt(Cx + 70, 420), Pt(Cx + 130, 600), Pt(Cx + 150, 800), Pt(Cx, 820), Pt(Cx - 150, 800), Pt(Cx - 130, 600));
            Piece(c, cape, inside, 12, 0);
            return;
        }
        if (s.Kind == CoatKind.Hoodie)
        {
            // For a hoodie the back layer holds just the lowered hood, around the neck and lower
            // head; the garment's back has no panel.
            using var hood = Blob(Pt(Cx - 86, 424), Pt(Cx - 122, 386), Pt(Cx - 110, 336), Pt(Cx, 356), Pt(Cx + 110, 336), Pt(Cx + 122, 386), Pt(Cx + 86, 424));
            Piece(c, hood, inside, 8, 0);
            return;
        }
        var hem = HemOf(s.Kind);
        // Widens from 60 units either side at the top to 86 at the hem. The front panels of these
        // long coats reach 96 there, so the back stays within them and fills the opening between.
        using var back = Blob(Pt(Cx - 60, 440), Pt(Cx + 60, 440), Pt(Cx + 74, 600), Pt(Cx + 86, hem - 4), Pt(Cx, hem + 2), Pt(Cx - 86, hem - 4), Pt(Cx - 74, 600));
        Piece(c, back, inside, 10, 0);
    }

    /// <summary>The left front panel, from the shoulder to the hem, open down the middle.</summary>
    private static SKPath Panel(CoatKind k, float hem)
    {
        // Extra width at the hem, by length first and then by kind. For a trench with hem 800 the
        // outer corner is 66 + 30 = 96 units from the centre; for a puffer it is 66 + 8 + 18 = 92.
        var flare = hem > 700 ? 30f : k == CoatKind.Puffer ? 18 : 6;
        // Distance of the front edge from the centre line, so the opening is twice this: 32 units
        // on cardigans and 60 on a bolero.
        var gap = k is CoatKind.Cardigan or CoatKind.LongCardigan ? 16f : k == CoatKind.Bolero ? 30 : 10;
        var puff = k == CoatKind.Puffer ? 8f : 0;
        // Height at which the straight front edge ends and the neckline begins. A blazer or trench
        // turns lower, at 500, which leaves room for its lapel.
        var openY = k is CoatKind.Blazer or CoatKind.Trench ? 500f : k == CoatKind.Bolero ? 430 : 470;
        using var b = new SKPathBuilder();
        b.MoveTo(Cx - 24, 402);
        Through(b, Pt(Cx - 24, 402), Pt(Cx - 54, 414), Pt(Cx - 70 - puff, 438));
        // Each run starts on the point where the previous one ended, so a shared point has to be
        // changed in both calls to keep the outline joined.
        Through(b, Pt(Cx - 70 - puff, 438), Pt(Cx - 66 - puff, 520), Pt(Cx - 64 - puff - flare * 0.3f, 600), Pt(Cx - 66 - puff - flare, hem));
        b.QuadTo(Cx - 40, hem + 6, Cx - gap, hem);
        Through(b, Pt(Cx - gap, hem), Pt(Cx - gap, openY), Pt(Cx - 12, 426), Pt(Cx - 24, 402));
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Order matters here: sleeves go first so the panels cover their upper ends, and trims follow
    /// the panel they sit on.
    /// </summary>
    public static void Draw(SKCanvas c, CoatStyle s, Colorway w)
    {
        var main = w.Main;
        if (s.Kind == CoatKind.Cape)
        {
            Cape(c, s, w);
            return;
        }
        var hem = HemOf(s.Kind);
        // Fraction of the way along the arm at which the sleeve stops: half for a bolero, nearly
        // the wrist for the others.
        var sleeveEnd = s.Kind == CoatKind.Bolero ? 0.5f : 0.9f;
        var pad = s.Kind == CoatKind.Puffer ? 12f : 7;
        // Layers the cloth from the bottom up: denim, then the style's pattern, then knit on top
        // so that its texture shows over the print.
        void Print(SKCanvas cc, SKRect r)
        {
            if (s.Kind == CoatKind.Denim) Patterns.Draw(cc, Pattern.Denim, r, main, w.Trim, w.Accent);
            Patterns.Draw(cc, s.Pattern, r, main, w.Trim, w.Accent);
            if (s.Kind is CoatKind.Cardigan or CoatKind.LongCardigan) Patterns.Draw(cc, Pattern.Knit, r, main, w.Trim, w.Accent);
            // Quilting lines repeat every 34 units, starting 30 below the top of the piece being
            // printed. A piece whose top is at 400 gets them at 430, 464 and so on, so sleeves and
            // panels are each spaced from their own top.
            if (s.Kind == CoatKind.Puffer)
                for (var y = r.Top + 30; y < r.Bottom; y += 34)
                {
                    using var q = Curve(Pt(r.Left, y), Pt((r.Left + r.Right) / 2, y + 6), Pt(r.Right, y));
                    Crease(cc, q, main, 0.55f, 2.6f);
                }
        }
        foreach (var right in new[] { false, true })
        {
            using var sleeve = Tops.SleevePath(0, sleeveEnd, pad, s.Kind == CoatKind.Raincoat ? 6 : 1);
            // Copied even on the left, so the source path and this one are separate objects and
            // each using disposes its own.
            using var sm = right ? Mirror(sleeve) : new SKPath(sleeve);
            Piece(c, sm, s.Kind == CoatKind.Varsity ? w.Trim : main, 8, 4, cc => Print(cc, sm.Bounds));
            // Finds the two ends of a line across the arm at the sleeve's end, reaching one unit
            // beyond the padding so that the cuff spans the full opening.
            var (a, b) = Tops.Across(sleeveEnd, Tops.ArmAt(sleeveEnd).Radius + pad + 1);
            using var cuff = Tube([a, b], [6, 6]);
            using var cm = right ? Mirror(cuff) : new SKPath(cuff);
            // Tests run in order, so fur wins over the kind. Ribbed-looking kinds get the darker
            // cuff, denim keeps the cloth colour, and the rest are shaded slightly.
            var cuffCol = s.Fur ? P.White : s.Kind is CoatKind.Varsity or CoatKind.Hoodie or CoatKind.Cardigan or CoatKind.LongCardigan ? P.Mix(main, P.Ink, 0.12f) : s.Kind == CoatKind.Denim ? main : P.Mix(main, P.Ink, 0.08f);
            Piece(c, cm, cuffCol, 2, 0, lineWidth: 2.4f);
        }
        foreach (var right in new[] { false, true })
        {
            using var panel = Panel(s.Kind, hem);
            using var pm = right ? Mirror(panel) : new SKPath(panel);
            Piece(c, pm, main, 10, 4, cc =>
            {
                Print(cc, pm.Bounds);
                // The fold down the front edge.
                var x = right ? Cx + 20 : Cx - 20;
                using var fold = Curve(Pt(x, 480), Pt(x + (right ? 2 : -2), hem - 10));
                Stroke(cc, fold, P.Alpha(P.Mix(main, P.Ink, 0.45f), 0.2f), 8);
            });
            // Called once for each side, so whatever Trims draws through its M helper appears on
            // both panels.
            Trims(c, s, w, right, hem);
        }
        if (s.Kind == CoatKind.Trench)
        {
            // Stops 12 units short of the centre on each side, leaving the belt open. Coming after
            // both panels, it lies over the trench buttons at 520.
            using var belt = Gfx.RoundRect(new SKRect(Cx - 74, WaistY - 12, Cx - 12, WaistY + 8), 4);
            foreach (var r in new[] { false, true })
            {
                using var bm = r ? Mirror(belt) : new SKPath(belt);
                Piece(c, bm, P.Mix(main, P.Ink, 0.1f), 3, 0, lineWidth: 2.4f);
            }
        }
        if (s.Kind == CoatKind.Hoodie)
            foreach (var r in new[] { false, true })
            {
                using var cord = Tube([Pt(Cx - 18, 420), Pt(Cx - 20, 470)], [2.5f, 2.5f]);
                using var cm = r ? Mirror(cord) : new SKPath(cord);
                Piece(c, cm, w.Trim, 0, 0, lineWidth: 1.6f);
            }
    }

    private static void Trims(SKCanvas c, CoatStyle s, Colorway w, bool right, float hem)
    {
        var main = w.Main;
        // Takes over the path it is given: it returns a mirrored or copied path and disposes the
        // argument. Pass a freshly made path, and dispose only the result.
        SKPath M(SKPath p)
        {
            var m = right ? Mirror(p) : new SKPath(p);
            p.Dispose();
            return m;
        }
        switch (s.Kind)
        {
            case CoatKind.Blazer:
            case CoatKind.Trench:
            case CoatKind.Biker:
            {
                using var lapel = M(Gfx.Polygon(Pt(Cx - 24, 402), Pt(Cx - 44, 424), Pt(Cx - 30, 454), Pt(Cx - 12, 498), Pt(Cx - 11, 440)));
                Piece(c, lapel, s.Kind == CoatKind.Biker ? P.Mix(main, P.Ink, 0.15f) : P.Mix(main, P.White, 0.12f), 3, 2, lineWidth: 2.6f);
                if (s.Kind == CoatKind.Blazer)
                {
                    using var pocket = M(Gfx.RoundRect(new SKRect(Cx - 60, 566, Cx - 28, 574), 2));
                    Piece(c, pocket, P.Mix(main, P.Ink, 0.1f), 0, 0, lineWidth: 2.2f);
                    // A single button, so it is drawn in the left pass only and skips M.
                    if (!right)
                    {
                        using var btn = Gfx.Circle(Cx - 16, 560, 5);
                        Piece(c, btn, P.Gold, 0, 2, lineWidth: 1.8f);
                    }
                }
                if (s.Kind == CoatKind.Biker)
                {
                    using var zip = M(Curve(Pt(Cx - 20, 500), Pt(Cx - 40, 560), Pt(Cx - 44, 596)));
                    Stroke(c, zip, P.Hex("#C9CCD6"), 3);
                }
                if (s.Kind == CoatKind.Trench)
                    for (var y = 520f; y < 700; y += 50)
                    {
                        using var btn = M(Gfx.Circle(Cx - 26, y, 4.5f));
                        Piece(c, btn, P.Mix(main, P.Ink, 0.3f), 0, 1, lineWidth: 1.6f);
                    }
                break;
            }
            case CoatKind.Denim:
            {
                using var collar = M(Gfx.Polygon(Pt(Cx - 24, 398), Pt(Cx - 56, 410), Pt(Cx - 42, 440), Pt(Cx - 14, 428)));
                Piece(c, collar, main, 3, 2, cc => Patterns.Draw(cc, Pattern.Denim, collar.Bounds, main, w.Trim, w.Accent), lineWidth: 2.6f);
                using var pocket = M(Gfx.RoundRect(new SKRect(Cx - 56, 460, Cx - 26, 488), 3));
                Stitched(c, pocket, w.Trim);
                // Pocket and yoke are stitched outlines without a fill, so the denim of the panel
                // shows through them.
                using var yoke = M(Curve(Pt(Cx - 66, 450), Pt(Cx - 14, 452)));
                Stitched(c, yoke, w.Trim);
                using var band = M(Gfx.RoundRect(new SKRect(Cx - 70, hem - 16, Cx - 10, hem + 2), 3));
                Piece(c, band, main, 2, 0, cc => Patterns.Draw(cc, Pattern.Denim, band.Bounds, main, w.Trim, w.Accent), lineWidth: 2.4f);
                break;
            }
            case CoatKind.Cardigan:
            case CoatKind.LongCardigan:
            {
                // The limit is 620 for both lengths, since 640 - 20 equals the cap and 760 - 20
                // exceeds it. Each side therefore gets five buttons, at 470, 504, 538, 572 and
                // 606.
                for (var y = 470f; y < Math.Min(hem - 20, 620); y += 34)
                {
                    using var btn = M(Gfx.Circle(Cx - 22, y, 4.5f));
                    Piece(c, btn, w.Trim, 0, 1.5f, lineWidth: 1.6f);
                }
                // Overlaps the lower edge of the panel by reaching from 14 above the hem to 2
                // below it, which hides the outline there.
                using var rib = M(Gfx.RoundRect(new SKRect(Cx - 70, hem - 14, Cx - 16, hem + 2), 4));
                Piece(c, rib, P.Mix(main, P.Ink, 0.08f), 2, 0, cc => Patterns.Draw(cc, Pattern.Knit, rib.Bounds, main, w.Trim, w.Accent), lineWidth: 2.2f);
                if (s.Kind == CoatKind.LongCardigan)
                {
                    using var pocket = M(Gfx.RoundRect(new SKRect(Cx - 62, 620, Cx - 28, 654), 6));
                    Piece(c, pocket, main, 2, 0, cc => Patterns.Draw(cc, Pattern.Knit, pocket.Bounds, main, w.Trim, w.Accent), lineWidth: 2.2f);
                }
                break;
            }
            case CoatKind.Puffer:
            {
                using var collar = M(Gfx.RoundRect(new SKRect(Cx - 40, 390, Cx - 8, 424), 12));
                Piece(c, collar, s.Fur ? P.White : main, 4, 2, lineWidth: 2.6f);
                break;
            }
            case CoatKind.Hoodie:
            case CoatKind.Varsity:
            case CoatKind.Raincoat:
            {
                using var band = M(Gfx.RoundRect(new SKRect(Cx - 70, hem - 14, Cx - 10, hem + 2), 4));
                Piece(c, band, s.Kind == CoatKind.Raincoat ? main : P.Mix(main, P.Ink, 0.12f), 2, 0, lineWidth: 2.4f);
                if (s.Kind == CoatKind.Varsity)
                {
                    // Ends 12 units above the hem, just inside the band that starts at 14 above
                    // it, so no gap shows between the two.
                    using var trim = M(Gfx.RoundRect(new SKRect(Cx - 18, 404, Cx - 10, hem - 12), 3));
                    Piece(c, trim, w.Accent, 0, 0, lineWidth: 1.8f);
                    if (!right)
                    {
                        // Placed directly, without M, and only in the left pass, so the letter
                        // appears once and is never mirrored.
                        using var letter = Gfx.TextPath("T", Fonts.Round, 40, Cx - 44, 500);
                        Piece(c, letter, w.Accent, 0, 0, line: P.White, lineWidth: 3);
                    }
                }
                if (s.Kind == CoatKind.Raincoat)
                    for (var y = 470f; y < hem - 40; y += 56)
                    {
                        using var toggle = M(Gfx.RoundRect(new SKRect(Cx - 30, y, Cx - 14, y + 7), 3));
                        Piece(c, toggle, w.Trim, 0, 0, lineWidth: 1.6f);
                    }
                if (s.Kind == CoatKind.Hoodie)
                {
                    // Half a pouch that ends 12 units from the centre; its mirror image makes the
                    // other half, with the opening between them.
                    using var pocket = M(Gfx.Polygon(Pt(Cx - 12, 560), Pt(Cx - 46, 560), Pt(Cx - 58, 610), Pt(Cx - 12, 610)));
                    Piece(c, pocket, main, 2, 0, lineWidth: 2.2f);
                }
                break;
            }
            case CoatKind.Bolero:
            {
                using var edge = M(Curve(Pt(Cx - 24, 404), Pt(Cx - 30, 450), Pt(Cx - 44, 496)));
                Stroke(c, edge, w.Trim, 5);
                break;
            }
        }
    }

    /// <summary>
    /// Strokes the path in dashes of 6 with gaps of 5, leaving its inside unpainted.
    /// </summary>
    private static void Stitched(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = Gfx.StrokePaint(col, 2);
        paint.PathEffect = SKPathEffect.CreateDash([6, 5], 0);
        c.DrawPath(p, paint);
    }

    private static void Cape(SKCanvas c, CoatStyle s, Colorway w)
    {
        // One piece across both shoulders, so nothing is mirrored for it: its points come in pairs
        // around the centre and must be changed in pairs to stay symmetrical. The lower edge rises
        // from 564 at the sides to 510 in the middle, baring the top beneath.
        using var cape = Blob(Pt(Cx - 30, 402), Pt(Cx + 30, 402), Pt(Cx + 80, 430), Pt(Cx + 104, 520), Pt(Cx + 96, 564), Pt(Cx + 20, 548), Pt(Cx, 510), Pt(Cx - 20, 548), Pt(Cx - 96, 564), Pt(Cx - 104, 520), Pt(Cx - 80, 430));
        Piece(c, cape, w.Main, 10, 5, cc => Patterns.Draw(cc, s.Pattern, cape.Bounds, w.Main, w.Trim, w.Accent));
        // The collar covers the cape's neck edge and the bow then covers the middle of the collar,
        // so keep this order.
        using var collar = Blob(Pt(Cx - 40, 398), Pt(Cx, 410), Pt(Cx + 40, 398), Pt(Cx + 48, 420), Pt(Cx, 432), Pt(Cx - 48, 420));
        Piece(c, collar, s.Fur ? P.White : w.Trim, 4, 2, lineWidth: 2.6f);
        Tops.Bow(c, Cx, 430, 0.4f, w.Accent);
    }
}
