/*
 * Draws a pair of wings from one wing's geometry, chosen by a WingKind and coloured from a
 * Colorway. Pair returns a single layer that calls DrawWings, which has BothSides run OneWing
 * twice, the second time on a mirrored canvas. OneWing therefore works on the left half alone,
 * with x given as a distance left of Cx and y as an absolute height. Solid wings go through Piece,
 * while the translucent ones are filled and stroked by hand to control their opacity.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// OneWing has no default case, so a value added here without a case there gives no wings and no
/// error.
/// </summary>
public enum WingKind { Angel, Fairy, Devil, Butterfly, Bird, Crystal, Ribbon, Bee }

public sealed record WingStyle(WingKind Kind);

/// <summary>Wings (order 10).</summary>
public static class Wings
{
    /// <summary>
    /// Inside this class the name Pair means this method, not Ink.Pair, which joins a path with its
    /// mirror image.
    /// </summary>
    public static IReadOnlyList<Layer> Pair(WingStyle s, Colorway w) => [new("main", Order.Wings, c => DrawWings(c, s, w))];

    public static void DrawWings(SKCanvas c, WingStyle s, Colorway w)
    {
        // The mirroring is done by the canvas, so shading, highlights and glints flip along with
        // the outline: what lies upper left on the first wing lies upper right on the second.
        BothSides(c, () => OneWing(c, s, w));
    }

    private static void OneWing(SKCanvas c, WingStyle s, Colorway w)
    {
        var main = w.Main;
        switch (s.Kind)
        {
            case WingKind.Angel:
            case WingKind.Bird:
            {
                // Long feathers fanned from the shoulder blade, shorter ones over their roots.
                var root = Pt(Cx - 40, 452);
                // Angles are in degrees with y pointing down: 180 is straight out to the left, 162
                // dips slightly and 248 points steeply up.
                var tiers = new (int Count, float From, float To, float Length, float Width)[]
                {
                    (6, 162, 248, 185, 23), (5, 172, 240, 128, 23), (4, 182, 232, 76, 21),
                };
                // Longest tier first, so that each shorter tier covers the roots of the one
                // before.
                for (var t = 0; t < tiers.Length; t++)
                {
                    var (count, from, to, length, width) = tiers[t];
                    // The back tier is tinted 30% towards lilac for Angel or the accent for Bird,
                    // the middle one 10% towards white, and the front tier is the plain main
                    // colour, which keeps the layers apart.
                    var col = t == 0 ? P.Mix(main, s.Kind == WingKind.Angel ? P.Hex("#DCD6F4") : w.Accent, 0.3f) : t == 1 ? P.Mix(main, P.White, 0.1f) : main;
                    for (var i = 0; i < count; i++)
                    {
                        // Dividing by count - 1 puts feathers on both end angles: six from 162 to
                        // 248 are 17.2 degrees apart. A tier needs at least two feathers, since a
                        // count of 1 would give 0 / 0 and an angle of NaN.
                        var deg = from + (to - from) * i / (count - 1);
                        var a = deg * MathF.PI / 180;
                        var dir = Pt(MathF.Cos(a), MathF.Sin(a));
                        // The centre distance equals the oval's half length, so the feather starts
                        // at the root and ends at 1.1 times length; for 185 the centre is 101.75
                        // out and the tip 203.5.
                        var centre = Pt(root.X + dir.X * length * 0.55f, root.Y + dir.Y * length * 0.55f);
                        using var oval = Gfx.Oval(centre.X, centre.Y, length * 0.55f, width);
                        using var feather = Gfx.Transformed(oval, SKMatrix.CreateRotationDegrees(deg, centre.X, centre.Y));
                        Piece(c, feather, col, 7, 4, lineWidth: 2.8f);
                        // The quill runs from 0.2 to 0.95 of length, stopping short of both ends
                        // of the feather.
                        using var quill = Gfx.Line(Pt(root.X + dir.X * length * 0.2f, root.Y + dir.Y * length * 0.2f), Pt(root.X + dir.X * length * 0.95f, root.Y + dir.Y * length * 0.95f));
                        Crease(c, quill, col, 0.3f);
                    }
                }
                break;
            }
            case WingKind.Fairy:
            {
                using var upper = Blob(Pt(Cx - 30, 460), Pt(Cx - 120, 330), Pt(Cx - 200, 300), Pt(Cx - 210, 380), Pt(Cx - 140, 470));
                using var lower = Blob(Pt(Cx - 30, 480), Pt(Cx - 140, 500), Pt(Cx - 180, 580), Pt(Cx - 120, 620), Pt(Cx - 50, 540));
                foreach (var p in new[] { upper, lower })
                {
                    Fill(c, p, P.Alpha(main, 0.55f));
                    // The clip is restored before stroking because half of the outline's width
                    // lies outside the path and would be cut off.
                    c.Save();
                    Gfx.Clip(c, p);
                    // Positive offsets uncover the upper left edge, so this is a highlight; Piece
                    // uses negative ones for its shadow.
                    Band(c, p, 6, 8, P.Alpha(P.White, 0.5f));
                    c.Restore();
                    Stroke(c, p, P.Alpha(LineOf(main), 0.8f), 2.6f);
                    Gfx.Glint(c, p.Bounds.MidX, p.Bounds.MidY, 8);
                }
                // The vein belongs to the upper wing and is drawn after the loop so that its fill
                // cannot cover it.
                using var vein = Curve(Pt(Cx - 30, 462), Pt(Cx - 120, 400), Pt(Cx - 180, 350));
                Crease(c, vein, main, 0.6f);
                break;
            }
            case WingKind.Devil:
            {
                using var b = new SKPathBuilder();
                b.MoveTo(Cx - 30, 440);
                b.LineTo(Cx - 110, 320);
                b.LineTo(Cx - 220, 340);
                b.QuadTo(Cx - 196, 390, Cx - 206, 430);
                b.QuadTo(Cx - 170, 440, Cx - 164, 480);
                b.QuadTo(Cx - 126, 470, Cx - 112, 510);
                b.QuadTo(Cx - 80, 490, Cx - 40, 500);
                b.Close();
                using var wing = b.Detach();
                Piece(c, wing, main, 10, 4);
                // These three points repeat the ends of the first three curves of the wing's lower
                // edge, so move them together. With two points Crease draws a straight line, here
                // from just under the wing's peak at y = 320.
                foreach (var tip in new[] { Pt(Cx - 206, 430), Pt(Cx - 164, 480), Pt(Cx - 112, 510) })
                    Crease(c, main, Pt(Cx - 110, 322), tip);
                break;
            }
            case WingKind.Butterfly:
            {
                using var upper = Blob(Pt(Cx - 30, 456), Pt(Cx - 100, 300), Pt(Cx - 220, 290), Pt(Cx - 220, 400), Pt(Cx - 120, 470));
                using var lower = Blob(Pt(Cx - 30, 476), Pt(Cx - 130, 490), Pt(Cx - 190, 600), Pt(Cx - 110, 640), Pt(Cx - 50, 560));
                // The lower wing goes first so that the upper one overlaps it, the reverse of the
                // fairy's order.
                foreach (var p in new[] { lower, upper })
                    Piece(c, p, main, 10, 6, cc =>
                    {
                        using var spot = Gfx.Circle(p.Bounds.MidX - 10, p.Bounds.MidY, 22);
                        Fill(cc, spot, w.Accent);
                        using var spot2 = Gfx.Circle(p.Bounds.MidX - 10, p.Bounds.MidY, 10);
                        Fill(cc, spot2, w.Trim);
                        // This darkens the upper left edge by up to 12. Piece adds its own bands
                        // after the callback, so the lighter, narrower highlight still shows on
                        // top of it.
                        Band(cc, p, 12, 12, P.Alpha(P.Mix(main, P.Ink, 0.4f), 0.5f));
                    });
                break;
            }
            case WingKind.Crystal:
            {
                SKPoint[][] shards =
                [
                    [Pt(Cx - 30, 450), Pt(Cx - 200, 300), Pt(Cx - 150, 430)],
                    [Pt(Cx - 30, 470), Pt(Cx - 220, 440), Pt(Cx - 140, 510)],
                    [Pt(Cx - 30, 490), Pt(Cx - 170, 590), Pt(Cx - 90, 540)],
                ];
                // The shards are see-through at 0.7, so where they overlap near the root the
                // earlier one shows through. LineOf returns an opaque colour, which keeps their
                // edges crisp.
                foreach (var sh in shards)
                {
                    using var p = Gfx.Polygon(sh);
                    Fill(c, p, P.Alpha(main, 0.7f));
                    c.Save();
                    Gfx.Clip(c, p);
                    Band(c, p, 8, 8, P.Alpha(P.White, 0.6f));
                    c.Restore();
                    Stroke(c, p, LineOf(main), 2.6f);
                }
                // The position falls inside the first, uppermost shard, so shift it if that shard
                // moves.
                Gfx.Glint(c, Cx - 170, 340, 10);
                break;
            }
            case WingKind.Ribbon:
            {
                using var loop = Blob(Pt(Cx - 30, 470), Pt(Cx - 120, 360), Pt(Cx - 200, 380), Pt(Cx - 190, 480), Pt(Cx - 90, 500));
                Piece(c, loop, main, 10, 6, cc => Patterns.Draw(cc, Pattern.Dots, loop.Bounds, main, w.Trim, w.Accent));
                using var tail = Strand([Pt(Cx - 40, 490), Pt(Cx - 100, 580), Pt(Cx - 110, 680)], [40, 36, 30]);
                // A touch of ink separates the tail from the loop beneath it. Its last width is
                // 30, so it ends in a blunt cut, not a point.
                Piece(c, tail, P.Mix(main, P.Ink, 0.1f), 6, 3);
                break;
            }
            case WingKind.Bee:
            {
                using var wing = Gfx.Oval(Cx - 100, 420, 70, 44);
                // Each oval turns about its own centre. With y pointing down, -30 lowers the outer
                // end of the upper wing, and 20 raises the outer end of the lower one, so the two
                // lean towards each other.
                using var rot = Gfx.Transformed(wing, SKMatrix.CreateRotationDegrees(-30, Cx - 100, 420));
                Fill(c, rot, P.Alpha(main, 0.5f));
                Stroke(c, rot, LineOf(main), 2.6f);
                using var wing2 = Gfx.Oval(Cx - 80, 500, 44, 28);
                using var rot2 = Gfx.Transformed(wing2, SKMatrix.CreateRotationDegrees(20, Cx - 80, 500));
                Fill(c, rot2, P.Alpha(main, 0.5f));
                Stroke(c, rot2, LineOf(main), 2.6f);
                break;
            }
        }
    }
}
