/*
 * Paints the decoration that floats round the doll, in one layer per effect. Effect chooses
 * whether that layer goes behind or in front of her, and its callback runs DrawEffect when a
 * canvas is supplied. Most of the scattered kinds take their points from the local iterator
 * Around, which shares one random generator with the loop bodies. The order of random calls is
 * therefore part of the picture: adding, removing or swapping one moves what is drawn after it.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// A member's position feeds the random seed in DrawEffect, so inserting or reordering members
/// changes the scatter of those that shift.
/// </summary>
public enum EffectKind { Sparkles, Hearts, Bubbles, StarRing, Petals, Notes, Snow, Aura, Butterflies, Confetti, Rainbow, MoonStars }

public sealed record EffectStyle(EffectKind Kind);

/// <summary>Effects in front of the character (order 110), the wide ones behind her (11).</summary>
public static class Effects
{
    /// <summary>
    /// These three cover large areas or stand behind the figure, so they use the back order; the
    /// others are drawn over her.
    /// </summary>
    public static IReadOnlyList<Layer> Effect(EffectStyle s, Colorway w) =>
        s.Kind is EffectKind.Aura or EffectKind.Rainbow or EffectKind.MoonStars
            ? [new("main", Order.EffectBack, c => DrawEffect(c, s, w))]
            : [new("main", Order.Effect, c => DrawEffect(c, s, w))];

    public static void DrawEffect(SKCanvas c, EffectStyle s, Colorway w)
    {
        // The seed depends on the kind alone: 31 for Sparkles, 38 for Hearts, 94 for Confetti.
        // Colourways of one effect thus start from the same seed.
        var rng = new Rng((uint)(31 + (int)s.Kind * 7));
        // Scatter points round the figure, away from the face.
        IEnumerable<(float X, float Y, float R)> Around(int n, float min, float max)
        {
            // Runs lazily: each point is drawn from rng only when the caller's loop asks for it,
            // after the previous body has made its own draws. Turning the result into a list first
            // would change the pictures that use rng in the loop.
            for (var i = 0; i < n; i++)
            {
                var y = rng.Range(90, 960);
                // Even points go left and odd ones right, so an even n gives both sides the same
                // number.
                var side = i % 2 == 0 ? -1 : 1;
                // The least distance from Cx. Beside the head it is 170 against a half-width of
                // 127; down to y 700 it is 120, past the hands, which reach about 108; lower down
                // 100 is enough. The outer limit of 230 keeps centres between x 26 and 486.
                var reach = y < 420 ? 170 : y < 700 ? 120 : 100;
                var x = Cx + side * rng.Range(reach, 230);
                yield return (x, y, rng.Range(min, max));
            }
        }
        switch (s.Kind)
        {
            case EffectKind.Sparkles:
                foreach (var (x, y, r) in Around(16, 8, 20))
                {
                    using var sp = Gfx.Sparkle(x, y, r);
                    Piece(c, sp, w.Main, 0, 0, line: P.Alpha(LineOf(w.Main), 0.5f), lineWidth: 1.6f);
                    using var dot = Gfx.Circle(x, y, r * 0.2f);
                    Fill(c, dot, P.White);
                }
                break;
            case EffectKind.Hearts:
                foreach (var (x, y, r) in Around(12, 16, 34))
                {
                    using var h = Gfx.Heart(x, y, r);
                    // This draw falls between two points of Around, so it also affects where the
                    // next heart lands.
                    Piece(c, h, rng.Unit() < 0.5f ? w.Main : w.Accent, 3, 3, lineWidth: 2);
                }
                break;
            case EffectKind.Bubbles:
                foreach (var (x, y, r) in Around(14, 8, 22))
                {
                    using var b = Gfx.Circle(x, y, r);
                    Fill(c, b, P.Alpha(w.Main, 0.25f));
                    Stroke(c, b, P.Alpha(LineOf(w.Main), 0.55f), 2);
                    using var gl = Gfx.Oval(x - r * 0.35f, y - r * 0.35f, r * 0.28f, r * 0.18f);
                    Fill(c, gl, P.Alpha(P.White, 0.9f));
                }
                break;
            case EffectKind.StarRing:
                for (var i = 0; i < 14; i++)
                {
                    // Fourteen even steps of about 25.7 degrees round an ellipse centred at (256,
                    // 560), with no random draws. As the count is even, the two colours still
                    // alternate where the ring closes.
                    var a = i / 14f * MathF.PI * 2;
                    var x = Cx + MathF.Cos(a) * 230;
                    var y = 560 + MathF.Sin(a) * 430;
                    using var st = Gfx.Star(x, y, 14, 6);
                    Piece(c, st, i % 2 == 0 ? w.Main : w.Accent, 2, 2, lineWidth: 2);
                }
                break;
            case EffectKind.Petals:
                foreach (var (x, y, r) in Around(18, 8, 13))
                {
                    // The petal reaches 0.7r to the right but 0.5r to the left, which keeps it
                    // lopsided; it is then turned about its own centre.
                    using var petal = Blob(Pt(x, y - r), Pt(x + r * 0.7f, y), Pt(x, y + r), Pt(x - r * 0.5f, y));
                    using var rot = Gfx.Transformed(petal, SKMatrix.CreateRotationDegrees(rng.Range(0, 180), x, y));
                    Piece(c, rot, w.Main, 2, 2, lineWidth: 1.6f);
                }
                break;
            case EffectKind.Notes:
                foreach (var (x, y, r) in Around(10, 18, 28))
                {
                    using var head = Gfx.Oval(x, y, r * 0.5f, r * 0.38f);
                    Piece(c, head, w.Main, 0, 2, lineWidth: 2);
                    // The stem stands at 0.45r, just inside the head's edge at 0.5r, so they join
                    // at any size.
                    using var stem = Gfx.Line(Pt(x + r * 0.45f, y), Pt(x + r * 0.45f, y - r * 1.3f));
                    Stroke(c, stem, LineOf(w.Main), 3);
                    using var flag = Curve(Pt(x + r * 0.45f, y - r * 1.3f), Pt(x + r * 0.9f, y - r * 1.0f), Pt(x + r * 0.8f, y - r * 0.6f));
                    Stroke(c, flag, LineOf(w.Main), 3);
                }
                break;
            case EffectKind.Snow:
                foreach (var (x, y, r) in Around(20, 6, 14))
                    for (var k = 0; k < 3; k++)
                    {
                        // Three lines through the centre at 0, 60 and 120 degrees make six spokes.
                        // The wider tinted stroke leaves a rim of 1 on each side, which keeps the
                        // white visible on a pale ground.
                        var a = k * MathF.PI / 3;
                        using var arm = Gfx.Line(Pt(x - MathF.Cos(a) * r, y - MathF.Sin(a) * r), Pt(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r));
                        Stroke(c, arm, P.Alpha(P.Mix(w.Main, P.Ink, 0.3f), 0.6f), 4.5f);
                        Stroke(c, arm, P.White, 2.5f);
                    }
                break;
            case EffectKind.Aura:
            {
                using var aura = Gfx.Oval(Cx, 540, 220, 470);
                using var paint = FillPaint(P.Alpha(w.Main, 0.35f));
                // The blur belongs to the paint, so it must be set before DrawPath; it melts the
                // oval's edge into a glow.
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40);
                c.DrawPath(aura, paint);
                foreach (var (x, y, r) in Around(8, 6, 12)) Gfx.Glint(c, x, y, r);
                break;
            }
            case EffectKind.Butterflies:
                foreach (var (x, y, r) in Around(6, 14, 20))
                {
                    // The sign f mirrors the wings about x. The lower pair stops 0.05r short of
                    // the middle, at most 1 unit for r = 20, and the body drawn last covers that
                    // gap.
                    foreach (var f in new[] { -1f, 1f })
                    {
                        using var wing = Gfx.Oval(x + f * r * 0.6f, y - r * 0.2f, r * 0.6f, r * 0.5f);
                        Piece(c, wing, w.Main, 2, 2, lineWidth: 1.8f);
                        using var low = Gfx.Oval(x + f * r * 0.45f, y + r * 0.45f, r * 0.4f, r * 0.35f);
                        Piece(c, low, w.Accent, 0, 1, lineWidth: 1.6f);
                    }
                    using var body = Gfx.RoundRect(new SKRect(x - 2.5f, y - r * 0.6f, x + 2.5f, y + r * 0.7f), 2);
                    Fill(c, body, P.Ink);
                }
                break;
            case EffectKind.Confetti:
                foreach (var (x, y, r) in Around(30, 5, 9))
                {
                    using var bit = Gfx.RoundRect(new SKRect(x - r, y - r * 0.45f, x + r, y + r * 0.45f), 2);
                    // The angle is drawn before the colour, so each piece uses rng in the order y,
                    // x, size, angle, colour.
                    using var rot = Gfx.Transformed(bit, SKMatrix.CreateRotationDegrees(rng.Range(0, 180), x, y));
                    var col = rng.Pick(new[] { w.Main, w.Accent, w.Trim, P.Mint, P.Lemon });
                    Piece(c, rot, col, 0, 0, lineWidth: 1.4f);
                }
                break;
            case EffectKind.Rainbow:
            {
                SKColor[] bands = [P.Hex("#FF9AA8"), P.Hex("#FFC78A"), P.Hex("#FFF1A0"), P.Hex("#A8E8B8"), P.Hex("#A9D4FF"), P.Hex("#C9B4FF")];
                for (var i = 0; i < bands.Length; i++)
                {
                    using var arc = new SKPathBuilder();
                    // The step equals the stroke width of 16, so the bands touch without
                    // overlapping, which would show through their transparency. Radii run from 236
                    // down to 156.
                    var r = 236 - i * 16f;
                    // With y down, a sweep of 180 from 180 degrees goes over the top, from the
                    // left foot to the right one at y 430.
                    arc.ArcTo(new SKRect(Cx - r, 430 - r, Cx + r, 430 + r), 180, 180, true);
                    using var p = arc.Detach();
                    Stroke(c, p, P.Alpha(bands[i], 0.85f), 16);
                }
                // The clouds come after the bands to cover their feet, and sit symmetrically, 10
                // in from each side of the canvas.
                Scenery.CloudSoft(c, 10, 400, 120, 60);
                Scenery.CloudSoft(c, 382, 400, 120, 60);
                break;
            }
            case EffectKind.MoonStars:
            {
                using var moon = Gfx.Circle(120, 160, 54);
                using var bite = Gfx.Circle(146, 140, 48);
                // The bite is shifted 26 right and 20 up, about 33 in all, so it breaks through
                // the moon's edge and leaves a crescent open to the upper right, about 39 at its
                // thickest.
                using var crescent = Minus(moon, bite);
                Piece(c, crescent, P.Lemon, 6, 4);
                foreach (var (x, y, r) in Around(10, 8, 14))
                {
                    using var st = Gfx.Star(x, y, r, r * 0.45f);
                    Piece(c, st, P.Lemon, 0, 2, lineWidth: 1.6f);
                }
                break;
            }
        }
    }
}
