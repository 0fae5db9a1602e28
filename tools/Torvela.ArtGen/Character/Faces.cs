/*
 * Paints a character's face onto a Skia canvas from a FaceStyle record. Draw is the entry point,
 * and its call order is the paint order: cheeks, lid shadow, eyes, brows, nose, mouth, then the
 * optional marks, with later shapes covering earlier ones. Eye picks a drawing for each side and
 * builds open eyes from OpenEye, EyeWhite, UpperLash and Highlights. Positions are offsets from
 * shared anchors such as Cx, EyeY and MouthY, and a smaller y is higher on the face. The colour
 * fields are constant, so the canvas is the only thing changed, and every clip is undone by a
 * matching Restore.
 */
using SkiaSharp;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

public enum EyeShape { Round, Cat, Gentle, Sparkle, Happy, Wink, Sleepy, Star, Heart, Teary }
public enum MouthShape { Smile, Open, Cat, Pout, Tongue, SmallO, Grin, Smirk }
public enum BrowShape { Soft, Raised, Brave, Worried }

/// <summary>One face: the eyes and their colour, brows, mouth, blush and a touch of make-up.</summary>
public sealed record FaceStyle(
    EyeShape Eyes, SKColor Iris, MouthShape Mouth, BrowShape Brows = BrowShape.Soft,
    bool Lashes = true, float Blush = 0.5f, bool Freckles = false, bool BeautyMark = false,
    SKColor? Shadow = null, SKColor? Lips = null, bool CheekStar = false);

/// <summary>Faces: everything drawn on the head between the hairline and the chin.</summary>
public static class Faces
{
    /// <summary>
    /// Besides the lashes this tints the eye outline, the lower lid line and the beauty mark at
    /// reduced alpha, so a change here shifts all of them.
    /// </summary>
    private static readonly SKColor Lash = P.Hex("#3A2633");
    private static readonly SKColor Brow = P.Hex("#7A4E45");

    public static void Draw(SKCanvas c, FaceStyle f)
    {
        // Blush goes down first so that the eyes and mouth stay crisp on top of its blurred edge.
        Cheeks(c, f);
        if (f.Shadow is { } shadow)
            foreach (var r in new[] { false, true })
            {
                var x = r ? Cx + EyeDx : Cx - EyeDx;
                using var lid = Gfx.Oval(x, EyeY - 28, 38, 20);
                using var paint = FillPaint(P.Alpha(shadow, 0.35f));
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                c.DrawPath(lid, paint);
            }
        for (var side = 0; side < 2; side++)
        {
            var right = side == 1;
            // Only the right eye, the one at larger x, closes for a wink, by borrowing the Happy
            // arch. The left eye keeps the value Wink, which matches no special case in Eye and so
            // comes out as a plain, fully open eye.
            var shape = f.Eyes == EyeShape.Wink && right ? EyeShape.Happy : f.Eyes;
            Eye(c, right, shape, f.Iris, f.Lashes);
        }
        Brows(c, f.Brows);
        using var nose = Gfx.Oval(Cx + 1, NoseY, 3.2f, 2.2f);
        Fill(c, nose, P.Alpha(SkinLine, 0.55f));
        Mouth(c, f.Mouth, f.Lips);
        if (f.BeautyMark)
        {
            using var mark = Gfx.Circle(Cx + 44, MouthY + 6, 2.6f);
            Fill(c, mark, P.Alpha(Lash, 0.8f));
        }
        if (f.CheekStar)
        {
            using var star = Gfx.Star(Cx + 82, CheekY + 4, 11, 5);
            Piece(c, star, P.Gold, 0, 2, lineWidth: 1.6f);
        }
    }

    /// <summary>
    /// Blush serves as the alpha of the blurred patch and also as a switch: at 0 nothing is
    /// painted, at the default 0.5 only the patch appears, and from 0.6 up three hatch strokes join
    /// it. Freckles do not depend on it.
    /// </summary>
    private static void Cheeks(SKCanvas c, FaceStyle f)
    {
        foreach (var r in new[] { false, true })
        {
            var x = r ? Cx + 80 : Cx - 80;
            if (f.Blush > 0)
            {
                using var blush = Gfx.Oval(x, CheekY, 26, 13);
                using var paint = FillPaint(P.Alpha(Cheek, f.Blush));
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                c.DrawPath(blush, paint);
                // Three little hatch strokes on the blush.
                if (f.Blush >= 0.6f)
                    for (var i = -1; i <= 1; i++)
                    {
                        using var h = Gfx.Line(Pt(x + i * 9 + 3, CheekY - 5), Pt(x + i * 9 - 3, CheekY + 5));
                        Stroke(c, h, P.Alpha(P.Hex("#F07C9A"), 0.7f), 2);
                    }
            }
            if (f.Freckles)
                foreach (var (dx, dy) in new[] { (-10f, -4f), (2f, -7f), (10f, 1f), (-3f, 4f) })
                {
                    // The x offset flips on the right cheek so the two patterns mirror each other:
                    // the first freckle sits 10 units outward from the cheek centre on both sides.
                    using var dot = Gfx.Circle(x + dx * (r ? -1 : 1), CheekY - 6 + dy, 1.8f);
                    Fill(c, dot, P.Alpha(P.Hex("#C98A6A"), 0.8f));
                }
        }
    }

    /// <summary>
    /// Closed and symbol eyes are finished inside the switch and return early. The remaining shapes
    /// share the open eye below it, where Sparkle and Teary only add extras on top.
    /// </summary>
    private static void Eye(SKCanvas c, bool right, EyeShape shape, SKColor iris, bool lashes)
    {
        var x = right ? Cx + EyeDx : Cx - EyeDx;
        var s = right ? 1f : -1f; // outward direction
        switch (shape)
        {
            case EyeShape.Happy:
            {
                // A closed, smiling eye: an arch with a little lash flick.
                using var arch = Curve(Pt(x - 26, EyeY + 6), Pt(x, EyeY - 16), Pt(x + 26, EyeY + 6));
                Stroke(c, arch, Lash, 6);
                using var flick = Curve(Pt(x + 24 * s, EyeY + 2), Pt(x + 34 * s, EyeY - 4));
                Stroke(c, flick, Lash, 4);
                return;
            }
            case EyeShape.Star:
            case EyeShape.Heart:
            {
                // The symbol replaces the iris, so OpenEye is told to leave out the iris along
                // with its highlights. The symbol is then clipped to the same eye white, and lash
                // and highlights are painted after the Restore so that they lie over it and are
                // not cropped by the clip.
                OpenEye(c, x, s, iris, lashes, 1f, drawIris: false);
                using var mark = shape == EyeShape.Star ? Gfx.Star(x, EyeY + 4, 25, 11) : Gfx.Heart(x, EyeY + 6, 46);
                var col = shape == EyeShape.Star ? P.Mix(iris, P.Gold, 0.6f) : P.Mix(iris, P.Pink, 0.6f);
                c.Save();
                using var white = EyeWhite(x, s, 1f);
                Gfx.Clip(c, white);
                Piece(c, mark, col, 6, 4, lineWidth: 2);
                c.Restore();
                UpperLash(c, x, s, 1f, lashes);
                Highlights(c, x, 1f);
                return;
            }
        }
        // The factor scales how far the upper lid rises above EyeY, while the lower lid stays put.
        // Sleepy gives 38 * 0.62, about 23.6 units instead of 38, so the lid hangs some 14 units
        // lower.
        var open = shape switch { EyeShape.Sleepy => 0.62f, EyeShape.Gentle => 0.9f, EyeShape.Cat => 0.86f, _ => 1f };
        OpenEye(c, x, s, iris, lashes, open, drawIris: true, cat: shape == EyeShape.Cat, gentle: shape == EyeShape.Gentle);
        if (shape == EyeShape.Sparkle)
        {
            Gfx.Glint(c, x + 8, EyeY + 12, 9);
            Gfx.Glint(c, x - 12, EyeY - 2, 6);
        }
        if (shape == EyeShape.Teary)
        {
            using var tear = Blob(Pt(x + 14 * s, EyeY + 36), Pt(x + 20 * s, EyeY + 46), Pt(x + 14 * s, EyeY + 54), Pt(x + 8 * s, EyeY + 46));
            Piece(c, tear, P.Hex("#BDE8FF"), 0, 3, lineWidth: 1.8f);
            using var rim = Curve(Pt(x - 22, EyeY + 32), Pt(x, EyeY + 38), Pt(x + 22, EyeY + 32));
            Stroke(c, rim, P.Alpha(P.Hex("#BDE8FF"), 0.9f), 4);
        }
    }

    /// <summary>
    /// Multiplying x offsets by s makes positive ones point away from the nose on either eye, so
    /// one outline serves both. For cat the inner corner drops from EyeY - 6 to EyeY - 2 and the
    /// outer one climbs from EyeY - 13 to EyeY - 23, which tilts the eye upward. For gentle the
    /// outer corner sinks to EyeY - 5.
    /// </summary>
    private static SKPath EyeWhite(float x, float s, float open, bool cat = false, bool gentle = false)
    {
        var top = EyeY - 38 * open;
        var outerLift = cat ? -10 : gentle ? 8 : 0;
        return Blob(
            Pt(x - 32 * s, EyeY - 6 - (cat ? -4 : 0)), Pt(x - 13 * s, top + 2), Pt(x + 11 * s, top + 1), Pt(x + 33 * s, EyeY - 13 + outerLift),
            Pt(x + 31 * s, EyeY + 20), Pt(x + 13 * s, EyeY + 40), Pt(x - 13 * s, EyeY + 40), Pt(x - 30 * s, EyeY + 20));
    }

    /// <summary>
    /// The white is both the base fill and the clip for the iris, which is larger than the opening
    /// and would otherwise spill over the lids. Outline and lashes follow after the clip is gone,
    /// hiding the cut edge.
    /// </summary>
    private static void OpenEye(SKCanvas c, float x, float s, SKColor iris, bool lashes, float open, bool drawIris, bool cat = false, bool gentle = false)
    {
        using var white = EyeWhite(x, s, open, cat, gentle);
        Fill(c, white, P.White);
        if (drawIris)
        {
            c.Save();
            Gfx.Clip(c, white);
            using var ball = Gfx.Oval(x + 2 * s, EyeY + 6, 26, 36);
            var dark = P.Mix(iris, P.Ink, 0.5f);
            var light = P.Mix(iris, P.White, 0.3f);
            Gfx.FillV(c, ball, dark, light, EyeY - 28, EyeY + 36);
            using var pupil = Gfx.Oval(x + 2 * s, EyeY + 5, 12, 19);
            Fill(c, pupil, P.Mix(iris, P.Ink, 0.82f));
            using var glow = Gfx.Oval(x + 2 * s, EyeY + 29, 18, 10);
            Fill(c, glow, P.Alpha(P.Mix(iris, P.White, 0.55f), 0.85f));
            Stroke(c, ball, P.Mix(iris, P.Ink, 0.7f), 2.4f);
            // The upper lid's shadow on the eye.
            using var lidShade = Gfx.Translated(white, 0, 9);
            using var shadeBand = Minus(white, lidShade);
            Fill(c, shadeBand, P.Alpha(P.Mix(iris, P.Ink, 0.6f), 0.35f));
            c.Restore();
            Highlights(c, x, open);
        }
        Stroke(c, white, P.Alpha(Lash, 0.35f), 1.6f);
        UpperLash(c, x, s, open, lashes, cat);
        using var lower = Curve(Pt(x - 13 * s, EyeY + 43), Pt(x + 2 * s, EyeY + 45), Pt(x + 17 * s, EyeY + 40));
        Stroke(c, lower, P.Alpha(Lash, 0.55f), 2.4f);
    }

    /// <summary>
    /// There is no side argument: both eyes get the large spot at smaller x and the small one at
    /// larger x, as if lit from one source. The large spot moves down as the lid closes, but its
    /// height factor stops at 0.7, so a Sleepy eye gets 7.7 rather than 6.8.
    /// </summary>
    private static void Highlights(SKCanvas c, float x, float open)
    {
        using var big = Gfx.Oval(x - 9, EyeY - 10 * open + 2, 9, 11 * MathF.Max(0.7f, open));
        Fill(c, big, P.White);
        using var small = Gfx.Circle(x + 11, EyeY + 17, 4.5f);
        Fill(c, small, P.Alpha(P.White, 0.92f));
    }

    /// <summary>
    /// The lash is one closed shape: along the top from inner to outer corner, out to the flick,
    /// then back along a lower edge. Without lashes the flick ends at 39 instead of 47 units out,
    /// and the separate second lash is left out. Use the same open value as for the white, since
    /// both derive their top from it.
    /// </summary>
    private static void UpperLash(SKCanvas c, float x, float s, float open, bool lashes, bool cat = false)
    {
        var top = EyeY - 38 * open;
        using var b = new SKPathBuilder();
        b.MoveTo(x - 35 * s, EyeY - 2);
        b.CubicTo(x - 24 * s, top - 6, x + 15 * s, top - 8, x + 35 * s, EyeY - 15 - (cat ? 8 : 0));
        b.LineTo(x + (lashes ? 47 : 39) * s, EyeY - (lashes ? 23 : 17) - (cat ? 8 : 0));
        b.LineTo(x + 36 * s, EyeY - 6 - (cat ? 6 : 0));
        b.CubicTo(x + 15 * s, top + 2, x - 21 * s, top + 4, x - 31 * s, EyeY + 2);
        b.Close();
        using var lash = b.Detach();
        Fill(c, lash, Lash);
        if (lashes)
        {
            using var l2 = Blob(Pt(x + 30 * s, EyeY - 24 - (cat ? 8 : 0)), Pt(x + 43 * s, EyeY - 37 - (cat ? 6 : 0)), Pt(x + 37 * s, EyeY - 17 - (cat ? 6 : 0)));
            Fill(c, l2, Lash);
        }
    }

    private static void Brows(SKCanvas c, BrowShape shape)
    {
        foreach (var r in new[] { false, true })
        {
            var x = r ? Cx + EyeDx : Cx - EyeDx;
            var s = r ? 1f : -1f;
            // These are y offsets from BrowY, where positive means lower. Brave puts the inner end
            // 8 down and the outer end 6 up, a slant toward the nose, and Worried reverses that
            // slant.
            var (inner, outer, mid) = shape switch
            {
                BrowShape.Raised => (-6f, -2f, -10f),
                BrowShape.Brave => (8f, -6f, -2f),
                BrowShape.Worried => (-8f, 6f, -3f),
                _ => (0f, 2f, -4f),
            };
            using var brow = Curve(Pt(x - 20 * s, BrowY + inner), Pt(x, BrowY + mid), Pt(x + 22 * s, BrowY + outer));
            Stroke(c, brow, P.Alpha(Brow, 0.85f), 5);
        }
    }

    /// <summary>
    /// A lip colour, when given, replaces the stroke of the line mouths, the fill of Pout and the
    /// outline of the open mouths.
    /// </summary>
    private static void Mouth(SKCanvas c, MouthShape shape, SKColor? lips)
    {
        var line = P.Hex("#8A3E48");
        var inside = P.Hex("#D85C70");
        var tongue = P.Hex("#FF98A8");
        switch (shape)
        {
            case MouthShape.Smile:
            {
                using var m = Curve(Pt(Cx - 15, MouthY - 3), Pt(Cx, MouthY + 5), Pt(Cx + 15, MouthY - 3));
                Stroke(c, m, lips ?? line, 3.6f);
                break;
            }
            case MouthShape.Smirk:
            {
                using var m = Curve(Pt(Cx - 12, MouthY + 1), Pt(Cx + 4, MouthY + 3), Pt(Cx + 16, MouthY - 5));
                Stroke(c, m, lips ?? line, 3.6f);
                break;
            }
            case MouthShape.Cat:
            {
                using var m = Curve(Pt(Cx - 18, MouthY - 4), Pt(Cx - 9, MouthY + 4), Pt(Cx, MouthY - 2), Pt(Cx + 9, MouthY + 4), Pt(Cx + 18, MouthY - 4));
                Stroke(c, m, lips ?? line, 3.4f);
                break;
            }
            case MouthShape.Pout:
            {
                using var m = Blob(Pt(Cx - 8, MouthY), Pt(Cx, MouthY - 5), Pt(Cx + 8, MouthY), Pt(Cx, MouthY + 6));
                Piece(c, m, lips ?? P.Hex("#F07890"), 0, 2, line: line, lineWidth: 2.4f);
                break;
            }
            case MouthShape.SmallO:
            {
                using var m = Gfx.Oval(Cx, MouthY + 2, 7, 8);
                Piece(c, m, inside, 0, 0, line: line, lineWidth: 2.6f);
                break;
            }
            // Open, Tongue and Grin arrive here, and so would a newly added MouthShape that has no
            // case of its own.
            default:
            {
                // Open mouths: a rounded D with the tongue showing.
                var wide = shape == MouthShape.Grin ? 24f : 17f;
                using var b = new SKPathBuilder();
                b.MoveTo(Cx - wide, MouthY - 6);
                b.QuadTo(Cx, MouthY - 1, Cx + wide, MouthY - 6);
                b.CubicTo(Cx + wide - 2, MouthY + 14, Cx + 8, MouthY + 20, Cx, MouthY + 20);
                b.CubicTo(Cx - 8, MouthY + 20, Cx - wide + 2, MouthY + 14, Cx - wide, MouthY - 6);
                b.Close();
                using var m = b.Detach();
                Fill(c, m, inside);
                c.Save();
                Gfx.Clip(c, m);
                // The oval is centred on the lowest point of the mouth, so the clip cuts away its
                // lower part and leaves a mound inside.
                using var t = Gfx.Oval(Cx + (shape == MouthShape.Tongue ? 4 : 0), MouthY + 20, 12, 9);
                Fill(c, t, tongue);
                if (shape == MouthShape.Grin)
                {
                    using var teeth = new SKPath();
                    using var tb = Gfx.RoundRect(new SKRect(Cx - wide, MouthY - 8, Cx + wide, MouthY + 1), 3);
                    Fill(c, tb, P.White);
                }
                c.Restore();
                // Stroked after the Restore, because the clip would remove the outer half of the
                // line.
                Stroke(c, m, lips ?? line, 2.8f);
                if (shape == MouthShape.Tongue)
                {
                    // The tip reaches MouthY + 32 while the mouth ends at MouthY + 20, so it has
                    // to be drawn unclipped and after the outline it hangs over.
                    using var tip = Blob(Pt(Cx - 2, MouthY + 14), Pt(Cx + 12, MouthY + 14), Pt(Cx + 12, MouthY + 28), Pt(Cx + 5, MouthY + 32), Pt(Cx - 2, MouthY + 26));
                    Piece(c, tip, tongue, 3, 0, line: line, lineWidth: 2.2f);
                }
                break;
            }
        }
    }
}
