/*
 * Paints a dressed doll from vector paths in fixed canvas units, layer upon layer from back to
 * front. Draw runs the whole sequence, and the public part methods can also be called alone to
 * paint one layer. Many shapes are written out for one side only and flipped about the middle
 * line, x = 256. Outlines that several layers rely on, the leg and the head, come from one helper
 * each, so that a sock fits its leg and the fringe's shadow fits the forehead. Nothing is
 * remembered between calls, and each clip or transform set on the caller's canvas is undone before
 * the method returns.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>How one doll is dressed for a picture.</summary>
public sealed record DollLook(
    SKColor Hair, SKColor Eyes, SKColor Dress, SKColor DressTrim, SKColor Shoes, SKColor Bow,
    bool TwinTails = true, bool Dots = true);

/// <summary>
/// The doll, drawn on the reference canvas of 512 x 1024 units: head about a third of the
/// height, big eyes with highlights, small hands and feet. Every part uses the same body
/// position, so parts drawn separately line up. Draw with the canvas scaled; <c>scale</c> is
/// picture pixels per unit, which keeps outlines at 2 px.
/// </summary>
public static class Doll
{
    /// <summary>
    /// Width also sets the mirror axis. The shapes are literal coordinates, so changing it would
    /// shift the flipped halves without moving the rest.
    /// </summary>
    public const int Width = 512, Height = 1024;

    public static readonly SKColor SkinTone = P.Skin;
    /// <summary>
    /// Used for the shading at the edges of the skin, for the nose and for the shadow under the
    /// fringe, so these change together.
    /// </summary>
    public static readonly SKColor SkinShade = P.Mix(P.Skin, P.Coral, 0.28f);

    /// <summary>
    /// The order does the hiding: the dress covers the hips and the tops of the legs, shoes cover
    /// the ends of the socks, and the fringe lies over the face. Back hair must come first, or it
    /// would cover the head.
    /// </summary>
    public static void Draw(SKCanvas c, DollLook look, float scale)
    {
        BackHair(c, look, scale);
        Body(c, scale);
        Face(c, look, scale);
        Socks(c, scale);
        Shoes(c, look.Shoes, scale);
        Dress(c, look, scale);
        FrontHair(c, look.Hair, scale);
        if (look.TwinTails)
            foreach (var x in new[] { 126f, 386f })
            {
                // The ties sit at mirrored places, 126 and 386, over the spots where the tails
                // leave the head, and so must follow both hair layers.
                using var tie = Circle(x, 196, 17);
                Soft(c, tie, look.Bow, scale, shadow: 2, shade: 5, light: 3);
                Glint(c, x - 5, 190, 5, 0.8f);
            }
        // Drawn with or without twin tails, and last, so that it lies on top of the front hair.
        Bow(c, 356, 128, 1.0f, look.Bow, scale);
    }

    /// <summary>A soft shadow on the floor under the doll.</summary>
    public static void FloorShadow(SKCanvas c)
    {
        // Draw does not call this. Call it before Draw, since the oval begins at y = 963 and would
        // otherwise darken the shoes, which reach to about 980.
        using var p = Oval(256, 985, 130, 22);
        using var paint = FillPaint(P.Alpha(P.Ink, 0.18f));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        c.DrawPath(p, paint);
    }

    // ---- body ----

    private static SKPath Limb(float width, params SKPoint[] points)
    {
        // Turns a thick, round-ended line into a closed outline, so that a limb can be filled,
        // shaded and outlined like the other body parts. The caller owns the returned path.
        using var line = Gfx.Line(points);
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var b = new SKPathBuilder();
        paint.GetFillPath(line, b);
        return b.Detach();
    }

    /// <summary>
    /// Maps x to Width - x and leaves y alone: a point at 198 lands at 314. The result is a
    /// separate path for the caller to dispose.
    /// </summary>
    private static SKPath Mirror(SKPath p) => Transformed(p, new SKMatrix(-1, 0, Width, 0, 1, 0, 0, 0, 1));

    /// <summary>
    /// The doll's left-hand leg as seen in the picture. Body paints it and Socks cuts the sock out
    /// of it, so a change here reshapes both.
    /// </summary>
    private static SKPath Leg()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(198, 596);
        b.CubicTo(192, 690, 210, 780, 218, 850);
        b.LineTo(222, 945);
        b.LineTo(254, 945);
        b.LineTo(257, 850);
        b.CubicTo(262, 780, 266, 690, 262, 596);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Ends at y = 612, 16 units below the tops of the legs at 596. As it is painted after them,
    /// this overlap hides their upper edges.
    /// </summary>
    private static SKPath Torso()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(204, 410);
        b.CubicTo(230, 400, 282, 400, 308, 410);
        b.CubicTo(318, 414, 322, 430, 318, 450);
        b.LineTo(304, 540);
        b.CubicTo(314, 565, 318, 590, 316, 612);
        b.LineTo(196, 612);
        b.CubicTo(194, 590, 198, 565, 208, 540);
        b.LineTo(194, 450);
        b.CubicTo(190, 430, 194, 414, 204, 410);
        b.Close();
        return b.Detach();
    }

    public static void Body(SKCanvas c, float scale)
    {
        using var legL = Leg();
        using var legR = Mirror(legL);
        // The arm ends at y = 594 and the hand's oval begins at 589, so the hand, painted later,
        // covers the rounded wrist.
        using var armL = Limb(34, new SKPoint(210, 430), new SKPoint(186, 515), new SKPoint(172, 594));
        using var armR = Mirror(armL);
        using var handL = Oval(170, 612, 20, 23);
        using var handR = Mirror(handL);
        using var footL = Oval(240, 948, 20, 14);
        using var footR = Mirror(footL);
        using var neck = RoundRect(new SKRect(236, 350, 276, 420), 14);
        using var torso = Torso();
        // Each part carries its own outline, so this order decides which joins stay visible: feet
        // cover the leg ends, hands the wrists, the torso the shoulders and hips, and the neck the
        // torso's top edge.
        foreach (var part in new[] { legL, legR, footL, footR, armL, armR, handL, handR, torso, neck })
        {
            Fill(c, part, SkinTone);
            EdgeBand(c, part, 6, 0, SkinShade);
            Outline(c, part, scale);
        }
        // Painted after the loop because the head reaches down to y = 376 and must cover the top
        // of the neck, which starts at 350.
        using var head = Head();
        Fill(c, head, SkinTone);
        EdgeBand(c, head, 0, -8, SkinShade);
        Outline(c, head, scale);
    }

    /// <summary>
    /// Shared by Body and FrontHair; the fringe's shadow is clipped to this same oval and so stays
    /// on the painted face.
    /// </summary>
    private static SKPath Head() => Oval(256, 258, 126, 118);

    public static void Face(SKCanvas c, DollLook look, float scale)
    {
        // Blush.
        foreach (var x in new[] { 180f, 332f })
        {
            using var blush = Oval(x, 318, 26, 14);
            using var paint = FillPaint(P.Alpha(P.Pink, 0.45f));
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(blush, paint);
        }
        // The eyes stand 56 units either side of the middle. The second value is the outward
        // direction, -1 for the left and 1 for the right.
        foreach (var (x, flip) in new[] { (200f, -1f), (312f, 1f) }) Eye(c, x, 272, flip, look.Eyes, scale);
        // Nose and mouth.
        using var nose = Oval(256, 304, 3, 2.2f);
        Fill(c, nose, SkinShade);
        using var m = new SKPathBuilder();
        m.MoveTo(241, 322);
        m.QuadTo(256, 327, 271, 322);
        m.QuadTo(268, 342, 256, 342);
        m.QuadTo(244, 342, 241, 322);
        m.Close();
        using var mouth = m.Detach();
        Fill(c, mouth, P.Mix(P.Coral, P.Ink, 0.25f));
        using var tongue = Oval(256, 338, 8, 5);
        // The tongue reaches y = 343 and the mouth ends at 342, so the clip keeps it inside the
        // lips. The outline comes after the restore, otherwise the clip would cut off its outer
        // half.
        c.Save();
        Clip(c, mouth);
        Fill(c, tongue, P.Mix(P.Pink, P.White, 0.2f));
        c.Restore();
        Outline(c, mouth, scale, 0.55f);
    }

    /// <summary>
    /// Multiplying x offsets by the side flips the shape without a matrix: the lash tip at 43 *
    /// side lies at 157 for the left eye and 355 for the right, both pointing away from the nose.
    /// </summary>
    private static void Eye(SKCanvas c, float cx, float cy, float side, SKColor iris, float scale)
    {
        using var white = Oval(cx, cy, 31, 40);
        Fill(c, white, P.White);
        using var ball = Oval(cx + side * 1, cy + 3, 27, 37);
        FillV(c, ball, P.Mix(iris, P.Ink, 0.55f), P.Mix(iris, P.White, 0.25f));
        using var pupil = Oval(cx + side * 1, cy + 4, 13, 19);
        Fill(c, pupil, P.Mix(iris, P.Ink, 0.75f));
        // The lower half glows a little.
        using var glow = Oval(cx + side * 1, cy + 24, 17, 9);
        Fill(c, glow, P.Alpha(P.Light(iris), 0.7f));
        Outline(c, white, scale, 0.35f);
        // Upper lash line with a flick outwards.
        using var lash = new SKPathBuilder();
        lash.MoveTo(cx - 33 * side, cy - 12);
        lash.QuadTo(cx - 4 * side, cy - 58, cx + 32 * side, cy - 20);
        lash.LineTo(cx + 43 * side, cy - 22);
        lash.LineTo(cx + 33 * side, cy - 10);
        lash.QuadTo(cx - 2 * side, cy - 46, cx - 29 * side, cy - 6);
        lash.Close();
        using var lp = lash.Detach();
        Fill(c, lp, P.Ink);
        using var lower = new SKPathBuilder();
        lower.MoveTo(cx - 14, cy + 42);
        lower.QuadTo(cx, cy + 45, cx + 14, cy + 42);
        using var lowp = lower.Detach();
        Stroke(c, lowp, P.Alpha(P.Ink, 0.5f), 3);
        // Highlights: a big one and a small one.
        using var big = Oval(cx - 10 * side - 2, cy - 12, 10, 12);
        Fill(c, big, P.White);
        using var small = Circle(cx + 11 * side, cy + 16, 5);
        Fill(c, small, P.Alpha(P.White, 0.9f));
    }

    public static void Socks(SKCanvas c, float scale)
    {
        using var legL = Leg();
        // Only the part of the leg inside this box becomes sock, from y = 805 down to the leg's
        // end at 945.
        using var below = RoundRect(new SKRect(150, 805, 362, 945), 0);
        foreach (var leg in new[] { legL, Mirror(legL) })
        {
            using var sock = leg.Op(below, SKPathOp.Intersect);
            // Op gives null when the path operation fails; that leg then goes without both sock
            // and frill.
            if (sock is null) continue;
            Fill(c, sock, P.White);
            EdgeBand(c, sock, 6, 0, P.Mix(P.White, P.Violet, 0.3f));
            Outline(c, sock, scale);
            var b = sock.Bounds;
            // Spans y = 798 to 820, hiding the straight cut at 805, and stands out 5 units on each
            // side of the sock's bounds.
            using var frill = RoundRect(new SKRect(b.Left - 5, 798, b.Right + 5, 820), 10);
            Soft(c, frill, P.White, scale, shadow: 2, shade: 4, light: 0);
        }
    }

    public static void Shoes(SKCanvas c, SKColor colour, float scale)
    {
        foreach (var flip in new[] { false, true })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(220, 926);
            b.CubicTo(218, 915, 258, 915, 256, 926);
            b.CubicTo(262, 940, 266, 958, 262, 972);
            b.CubicTo(250, 982, 210, 982, 206, 970);
            b.CubicTo(204, 955, 214, 940, 220, 926);
            b.Close();
            using var raw = b.Detach();
            // The unflipped shoe is a copy, so that the two using declarations dispose two
            // different paths.
            using var shoe = flip ? Mirror(raw) : new SKPath(raw);
            Soft(c, shoe, colour, scale, shadow: 3, shade: 9, light: 0);
            // The strap, button and gloss are placed from this centre, 240 or its mirror 272,
            // instead of being flipped as paths. The signs below put the button on the inner side
            // of each foot, at 254 and 258.
            var x = flip ? Width - 240 : 240;
            using var strap = Gfx.Line(new SKPoint(x - 18, 938), new SKPoint(x + 18, 938));
            Stroke(c, strap, P.Shade(colour), 7);
            using var button = Circle(x + (flip ? -14 : 14), 938, 4);
            Fill(c, button, P.Gold);
            using var gloss = Oval(x - (flip ? -10 : 10), 958, 7, 4);
            Fill(c, gloss, P.Alpha(P.White, 0.55f));
        }
    }

    public static void Dress(SKCanvas c, DollLook look, float scale)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(206, 408);
        b.CubicTo(232, 398, 280, 398, 306, 408);
        b.CubicTo(316, 430, 314, 470, 304, 530);
        // Skirt flares out to a wavy hem.
        b.CubicTo(330, 580, 356, 640, 368, 712);
        // Six scallops from right to left, with ends at y = 712 and control points at 736. A
        // quadratic curve gets only halfway to its control point, so each dips to 724. The values
        // mirror about 256; keep them so, and keep the ends at 368 and 144, where the skirt's
        // sides meet the hem.
        var hem = new[] { 368f, 333, 298, 256, 214, 179, 144 };
        for (var i = 1; i < hem.Length; i++)
            b.QuadTo((hem[i - 1] + hem[i]) / 2, 736, hem[i], 712);
        b.CubicTo(156, 640, 182, 580, 208, 530);
        b.CubicTo(198, 470, 196, 430, 206, 408);
        b.Close();
        using var dress = b.Detach();
        Shadow(c, dress, 0, 4, 4, 0.16f);
        FillV(c, dress, P.Mix(look.Dress, P.White, 0.2f), look.Dress);
        c.Save();
        // Dots, folds, band and edge shading all run past the dress and rely on this clip. It is
        // lifted before the outline, which needs its full width.
        Clip(c, dress);
        if (look.Dots)
        {
            var rng = new Rng(7);
            // The remainder shifts every other row by 17, half the spacing: 560 / 34 % 2 is about
            // 0.47, so that row starts at 148, and the next, at 594, starts at 165. The constant
            // seed keeps the sideways jitter independent of the caller.
            for (var y = 560f; y < 740; y += 34)
                for (var x = 140f + (y / 34 % 2) * 17; x < 380; x += 34)
                {
                    using var dot = Circle(x + rng.Range(-2, 2), y, 5);
                    Fill(c, dot, P.Alpha(P.White, 0.7f));
                }
        }
        // Pleats: a few soft folds from the waist.
        foreach (var x in new[] { 200f, 236, 276, 312 })
        {
            // Each fold starts close to the middle and fans out: for x = 200 it runs from about
            // 236 at the waist to 172 at the hem.
            using var fold = Gfx.Line(new SKPoint(256 + (x - 256) * 0.35f, 548), new SKPoint(x + (x - 256) * 0.5f, 726));
            Stroke(c, fold, P.Alpha(P.Shade(look.Dress), 0.45f), 5);
        }
        // Waist band.
        using var band = RoundRect(new SKRect(190, 522, 322, 548), 6);
        Fill(c, band, look.DressTrim);
        EdgeBand(c, dress, 0, -10, P.Shade(look.Dress));
        c.Restore();
        Outline(c, dress, scale);

        // Puff sleeves.
        foreach (var (x, flip) in new[] { (204f, false), (308f, true) })
        {
            // The offsets are mirrored by hand, giving centres at 198 and 314. Painted after the
            // dress, the sleeves cover its shoulder edges and the tops of the arms.
            using var sleeve = Oval(x + (flip ? 6 : -6), 438, 32, 30);
            Soft(c, sleeve, look.Dress, scale, shadow: 2, shade: 8, light: 4);
            using var cuff = RoundRect(new SKRect(x + (flip ? -14 : -38), 458, x + (flip ? 38 : 14), 470), 6);
            Soft(c, cuff, look.DressTrim, scale, shadow: 0, shade: 3, light: 0);
        }
        // A round collar and a bow.
        foreach (var flip in new[] { false, true })
        {
            using var b2 = new SKPathBuilder();
            b2.MoveTo(256, 412);
            b2.CubicTo(236, 404, 214, 402, 214, 414);
            b2.CubicTo(214, 436, 244, 440, 256, 424);
            b2.Close();
            using var raw = b2.Detach();
            using var collar = flip ? Mirror(raw) : new SKPath(raw);
            Soft(c, collar, P.White, scale, shadow: 2, shade: 4, light: 0);
        }
        Bow(c, 256, 428, 0.45f, look.DressTrim, scale);
    }

    /// <summary>A ribbon bow centred at (x, y), <paramref name="size"/> 1 being about 130 units wide.</summary>
    public static void Bow(SKCanvas c, float x, float y, float size, SKColor colour, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(size);
        // The canvas is now scaled by the size too, so one local unit covers scale * size pixels.
        // Passing plain scale would make outlines too thin on small bows: at size 0.45 and scale
        // 0.5 the right value is 0.225.
        var s = scale * size;
        foreach (var flip in new[] { -1f, 1f })
        {
            using var tail = Polygon(new SKPoint(0, 6), new SKPoint(flip * 34, 58), new SKPoint(flip * 16, 64), new SKPoint(flip * 6, 50));
            Soft(c, tail, P.Shade(colour), s, shadow: 2, shade: 0, light: 0);
            using var b = new SKPathBuilder();
            b.MoveTo(0, 0);
            b.CubicTo(flip * 20, -44, flip * 72, -40, flip * 66, -4);
            b.CubicTo(flip * 64, 28, flip * 24, 30, 0, 0);
            b.Close();
            using var loop = b.Detach();
            Soft(c, loop, colour, s, shadow: 3, shade: 8, light: 5);
            using var fold = new SKPathBuilder();
            fold.MoveTo(flip * 12, -4);
            fold.QuadTo(flip * 36, -16, flip * 50, -10);
            using var fp = fold.Detach();
            Stroke(c, fp, P.Alpha(P.Shade(colour), 0.7f), 4);
        }
        // Drawn last to cover the point at the centre where both loops meet.
        using var knot = RoundRect(new SKRect(-14, -15, 14, 15), 9);
        Soft(c, knot, colour, s, shadow: 0, shade: 6, light: 3);
        c.Restore();
    }

    // ---- hair ----

    private static SKColor HairLight(SKColor hair) => P.Mix(hair, P.White, 0.35f);

    public static void BackHair(SKCanvas c, DollLook look, float scale)
    {
        using var cap = Oval(256, 240, 146, 144);
        // A copy, because the list's paths are disposed in a loop below while the cap has its own
        // using.
        var parts = new List<SKPath> { new(cap) };
        if (look.TwinTails)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(140, 180);
            b.CubicTo(60, 210, 34, 330, 56, 430);
            b.CubicTo(72, 510, 56, 580, 92, 652);
            b.CubicTo(112, 590, 134, 520, 130, 450);
            b.CubicTo(128, 360, 156, 290, 176, 250);
            b.Close();
            var tail = b.Detach();
            parts.Add(tail);
            parts.Add(Mirror(tail));
        }
        else
        {
            using var b = new SKPathBuilder();
            b.MoveTo(112, 240);
            b.CubicTo(100, 360, 120, 460, 140, 520);
            b.QuadTo(256, 560, 372, 520);
            b.CubicTo(392, 460, 412, 360, 400, 240);
            b.Close();
            parts.Add(b.Detach());
        }
        // Merging cap and tails into one silhouette lets the shadow, shading and outline follow
        // the outer edge, with no seams where the pieces overlap.
        using var hair = UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();
        Shadow(c, hair, 0, 4, 4, 0.16f);
        Fill(c, hair, look.Hair);
        EdgeBand(c, hair, 8, -12, P.Shade(look.Hair));
        Outline(c, hair, scale);
    }

    public static void FrontHair(SKCanvas c, SKColor hair, float scale)
    {
        using var cap = Oval(256, 234, 140, 138);
        // A region whose lower edge forms the fringe: hair tips hang at y = 230 to 240, with
        // arches rising between them. Its top and sides lie outside the cap, so the intersection
        // keeps the cap's round crown.
        using var rb = new SKPathBuilder();
        rb.MoveTo(90, 0);
        rb.LineTo(422, 0);
        rb.LineTo(422, 236);
        rb.LineTo(364, 236);
        rb.QuadTo(348, 196, 330, 238);
        rb.QuadTo(310, 186, 290, 232);
        rb.QuadTo(268, 180, 246, 230);
        rb.QuadTo(222, 186, 202, 236);
        rb.QuadTo(180, 196, 150, 240);
        rb.LineTo(90, 240);
        rb.Close();
        using var region = rb.Detach();
        // If the intersection fails, a copy of the whole cap stands in, so that this path and the
        // cap can each be disposed.
        using var top = cap.Op(region, SKPathOp.Intersect) ?? new SKPath(cap);
        // Side locks that frame the cheeks.
        using var lb = new SKPathBuilder();
        lb.MoveTo(118, 200);
        lb.CubicTo(112, 270, 118, 330, 134, 382);
        lb.CubicTo(146, 340, 156, 290, 166, 226);
        lb.Close();
        using var lockL = lb.Detach();
        using var lockR = Mirror(lockL);
        using var front = UnionOf(top, lockL, lockR);
        // The bangs cast a soft shadow on the forehead.
        c.Save();
        using var head = Head();
        Clip(c, head);
        // Painted before the hair, so only the strip below the fringe stays visible. The clip to
        // the head keeps it off the hair and neck behind.
        Shadow(c, front, 0, 8, 5, 0.35f, SkinShade);
        c.Restore();
        Fill(c, front, hair);
        EdgeBand(c, front, 0, -9, P.Shade(hair));
        // The shine ring.
        c.Save();
        Clip(c, front);
        using var ring = new SKPathBuilder();
        // Angles run clockwise from the right, so 200 to 340 degrees passes over the top at 270,
        // evenly on both sides. The final true starts a new contour, with no line leading into the
        // arc.
        ring.ArcTo(new SKRect(150, 128, 362, 250), 200, 140, true);
        using var rp = ring.Detach();
        Stroke(c, rp, P.Alpha(HairLight(hair), 0.9f), 12);
        c.Restore();
        Outline(c, front, scale);
    }
}
