/*
 * Draws a hairdo as two layers, each a callback that paints on a Skia canvas. The back callback
 * merges the skull oval with a silhouette chosen by style, paints hanging tails or ringlets first,
 * then lays the merged mass over their roots. The front callback merges fringe, cheek locks and
 * any cowlick or jaw panels into one outline, then adds strands, shine, plaits and ties. The
 * callbacks share only the style and hair colour passed in, so a tie meets its tail only because
 * both use matching coordinates.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

public enum Bangs { Blunt, Swept, Curtain, Choppy, Round, Wispy }
/// <summary>
/// None still gives a wisp beside each cheek: SideLock sends it to the default arm, a thin lock
/// that ends at y 290.
/// </summary>
public enum Locks { None, Short, Long, Curled }
/// <summary>
/// DrawBack reads this for the silhouette, and DrawFront reads it again for the jaw panels (Bob,
/// Hime), the plaits (Braids) and the ties of the tailed styles. A new value needs a look at both.
/// </summary>
public enum HairBack { Bob, Long, Wavy, Ponytail, TwinTails, Buns, SidePony, Braids, Pixie, Curly, Drills, Hime, Shag, LowTails }

/// <summary>A hairdo: the fringe, the locks beside the cheeks and what falls behind.</summary>
public sealed record HairStyle(Bangs Bangs, Locks Locks, HairBack Back, bool Cowlick = false);

/// <summary>
/// Hair in two layers: what falls behind the head and body (order 16) and the fringe and locks
/// in front of the face (order 90). Tails, buns and braids go with whichever side they hang on.
/// </summary>
public static class Hair
{
    public static SKColor Shade(SKColor h) => P.Mix(h, P.Ink, 0.28f);
    public static SKColor Shine(SKColor h) => P.Mix(h, P.White, 0.45f);

    /// <summary>The two layers of a hairdo; <paramref name="tie"/> colours its hair ties.</summary>
    public static IReadOnlyList<Layer> Layers(HairStyle s, SKColor colour, SKColor? tie = null) =>
    [
        new("back", Order.HairBack, c => DrawBack(c, s, colour)),
        new("front", Order.HairFront, c => DrawFront(c, s, colour, tie ?? P.Pink)),
    ];

    // ---- behind ----

    /// <summary>The hair over the back of the skull, seen around the head.</summary>
    private static SKPath Crown(float grow = 0) => Gfx.Oval(Cx, 250, 146 + grow, 142 + grow);

    /// <summary>
    /// Outlines and shades hair in tones derived from its own colour, so any hair colour works
    /// without extra palette entries. The front hair calls Piece directly because it uses a
    /// slightly weaker shade, 0.85 instead of 0.9.
    /// </summary>
    private static void HairPiece(SKCanvas c, SKPath p, SKColor col, float shade = 12)
        => Piece(c, p, col, shade, 0, line: LineOf(col), shadeColour: P.Alpha(Shade(col), 0.9f));

    /// <summary>
    /// Paints from far to near: tails or ringlets, then the merged mass, its strands, and last the
    /// buns, which sit on top of it.
    /// </summary>
    public static void DrawBack(SKCanvas c, HairStyle s, SKColor col)
    {
        // The mass is darkened a little so that it recedes behind the fringe and the tails, which
        // keep the full hair colour.
        var inner = P.Mix(col, P.Ink, 0.14f);
        var parts = new List<SKPath> { Crown() };
        // Each case only adds outlines to the list; nothing is painted yet. There is no default,
        // so a style without a case would show just the skull oval.
        switch (s.Back)
        {
            case HairBack.Bob:
                parts.Add(Blob(Pt(118, 250), Pt(394, 250), Pt(398, 330), Pt(392, 392), Pt(372, 416), Pt(256, 408), Pt(140, 416), Pt(120, 392), Pt(114, 330)));
                break;
            case HairBack.Long:
            case HairBack.Hime:
            {
                // Long and Hime share one outline and differ here only in length, 720 against 690.
                var hem = s.Back == HairBack.Hime ? 720f : 690f;
                using var b = new SKPathBuilder();
                b.MoveTo(112, 240);
                b.CubicTo(96, 380, 104, 520, 118, hem - 20);
                // A hem of soft points.
                float[] xs = [118, 160, 206, 256, 306, 352, 394];
                // Each step bulges down to a control point at hem + 22 and ends higher, by 4 at
                // odd i and 20 at even i. For Long the ends run 686, 670, 686, 670, 686, 670. The
                // seven x values make the last index even, so the hem finishes at hem - 20, level
                // with where it began.
                for (var i = 1; i < xs.Length; i++)
                    b.QuadTo((xs[i - 1] + xs[i]) / 2, hem + 22, xs[i], hem - (i % 2 == 0 ? 20 : 4));
                b.CubicTo(408, 520, 416, 380, 400, 240);
                b.Close();
                parts.Add(b.Detach());
                break;
            }
            case HairBack.Wavy:
            {
                var pts = new List<SKPoint>();
                // Goes down the left edge from y 250 to 714, pushing odd points out by 20 and
                // drifting 3 further out per step: x is 104, 81, 98 and so on.
                for (var i = 0; i <= 8; i++)
                {
                    var y = 250 + i * 58f;
                    pts.Add(Pt(104 - (i % 2 == 0 ? 0 : 20) - i * 3, y));
                }
                pts.Add(Pt(150, 760));
                pts.Add(Pt(210, 730));
                pts.Add(Pt(256, 752));
                pts.Add(Pt(302, 730));
                pts.Add(Pt(362, 760));
                // Counts down so the outline carries on from the hem up the right edge. The x
                // values reflect the left ones about 256: at i = 1, 431 answers 81. Counting up
                // would make the outline cross itself.
                for (var i = 8; i >= 0; i--)
                {
                    var y = 250 + i * 58f;
                    pts.Add(Pt(408 + (i % 2 == 0 ? 0 : 20) + i * 3, y));
                }
                parts.Add(Blob([.. pts]));
                break;
            }
            case HairBack.Shag:
            {
                SKPoint[] left = [Pt(110, 240), Pt(96, 330), Pt(114, 360), Pt(92, 420), Pt(126, 440), Pt(110, 500), Pt(160, 480), Pt(176, 530), Pt(210, 470), Pt(256, 490)];
                // The mirrored half is reversed to continue the outline upwards, and its first
                // point is skipped because it repeats the centre point (256, 490). Ten points thus
                // give nineteen.
                var pts = left.Concat(Mirror(left).Reverse().Skip(1)).ToArray();
                parts.Add(Gfx.Polygon(pts));
                break;
            }
            case HairBack.Curly:
            {
                using var b = new SKPathBuilder();
                b.AddOval(new SKRect(90, 110, 422, 400));
                // Sets 14 circles along the lower arc from left to right. Neighbours are about 37
                // apart with radius 44, so they overlap into one scalloped edge without gaps.
                for (var i = 0; i < 14; i++)
                {
                    var a = MathF.PI * (0.05f + i / 13f * 0.9f);
                    var x = Cx - MathF.Cos(a) * 168;
                    var y = 300 + MathF.Sin(a) * 170;
                    b.AddCircle(x, y, 44);
                }
                // Merges the oval and its circles, so that their overlaps leave no inner outlines.
                parts.Add(Gfx.Union(b.Detach()));
                break;
            }
            case HairBack.Pixie:
                parts.Add(Blob(Pt(114, 250), Pt(398, 250), Pt(404, 330), Pt(380, 372), Pt(256, 360), Pt(132, 372), Pt(108, 330)));
                break;
            case HairBack.Buns:
            case HairBack.Ponytail:
            case HairBack.TwinTails:
            case HairBack.SidePony:
            case HairBack.Braids:
            case HairBack.Drills:
            case HairBack.LowTails:
                // The gathered styles share a short nape shape. Their tails, ringlets or buns are
                // painted separately below, and the plaits belong to the front layer.
                parts.Add(Blob(Pt(114, 250), Pt(398, 250), Pt(400, 340), Pt(380, 380), Pt(256, 372), Pt(132, 380), Pt(112, 340)));
                break;
        }
        // Merging before painting gives one outline around skull and silhouette. The result is a
        // new path, so the parts can be disposed straight away.
        using var mass = Gfx.UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();
        // Tails behind the body.
        switch (s.Back)
        {
            case HairBack.Ponytail: Tail(c, col, Pt(312, 150), Pt(388, 170), Pt(444, 300), Pt(440, 480), Pt(404, 600), 46); break;
            case HairBack.SidePony: Tail(c, col, Pt(132, 210), Pt(90, 260), Pt(66, 380), Pt(80, 520), Pt(118, 610), 44); break;
            case HairBack.TwinTails:
                Tail(c, col, Pt(126, 196), Pt(72, 240), Pt(52, 380), Pt(70, 520), Pt(102, 640), 42);
                // The points are mirrored, not the finished tail, so Tail still puts its shine on
                // the left side of both tails.
                Tail(c, col, Mirror(Pt(126, 196)), Mirror(Pt(72, 240)), Mirror(Pt(52, 380)), Mirror(Pt(70, 520)), Mirror(Pt(102, 640)), 42);
                break;
            case HairBack.LowTails:
                Tail(c, col, Pt(136, 360), Pt(118, 420), Pt(112, 500), Pt(126, 580), Pt(150, 620), 30);
                Tail(c, col, Mirror(Pt(136, 360)), Mirror(Pt(118, 420)), Mirror(Pt(112, 500)), Mirror(Pt(126, 580)), Mirror(Pt(150, 620)), 30);
                break;
            case HairBack.Drills:
                foreach (var r in new[] { false, true }) Drill(c, col, r);
                break;
        }
        // Painted after the tails so that it hides their blunt roots.
        HairPiece(c, mass, inner, 16);
        // The wide, long masses get nine strand lines; the other styles get five.
        Strands(c, mass, inner, s.Back is HairBack.Long or HairBack.Hime or HairBack.Wavy ? 9 : 5);
        if (s.Back == HairBack.Buns)
            foreach (var r in new[] { false, true })
            {
                // Each bun is a separate piece with its own outline rather than part of the mass,
                // and it has the lighter hair colour so it stands out from it.
                using var bun = Gfx.Circle(r ? W - 150 : 150, 140, 52);
                HairPiece(c, bun, col, 12);
                using var swirl = Curve(Pt(r ? W - 126 : 126, 120), Pt(r ? W - 150 : 150, 104), Pt(r ? W - 176 : 176, 126), Pt(r ? W - 160 : 160, 160));
                Crease(c, swirl, col, 0.6f, 2.6f);
                Gloss(c, bun, col);
            }
    }

    /// <summary>
    /// Paints one tapering tail through five spine points, root to tip. The caller gives the widest
    /// reach as width, and the strands and shine scale with it.
    /// </summary>
    private static void Tail(SKCanvas c, SKColor col, SKPoint root, SKPoint a, SKPoint b, SKPoint d, SKPoint tip, float width)
    {
        // One width per spine point, so both lists must keep the same length. For a width of 46
        // they are 25.3, 46, 48.3, 36.8 and 9.2.
        using var tail = Tube([root, a, b, d, tip], [width * 0.55f, width, width * 1.05f, width * 0.8f, width * 0.2f]);
        HairPiece(c, tail, col, 12);
        c.Save();
        Gfx.Clip(c, tail);
        // Three strands start side by side, offset by k times a share of the width, and all meet
        // at the tip as the tail narrows.
        for (var k = -1; k <= 1; k++)
        {
            using var strand = Curve(Pt(a.X + k * width * 0.4f, a.Y), Pt(b.X + k * width * 0.5f, b.Y), Pt(d.X + k * width * 0.35f, d.Y), tip);
            Crease(c, strand, col, 0.45f);
        }
        using var shine = Curve(Pt(a.X - width * 0.3f, a.Y + 10), Pt(b.X - width * 0.45f, b.Y));
        Stroke(c, shine, P.Alpha(Shine(col), 0.8f), 7);
        c.Restore();
    }

    /// <summary>
    /// Paints five coils from the top down, each over the foot of the one before. Centres are 68
    /// apart and each coil is 80 tall, so neighbours overlap by 12.
    /// </summary>
    private static void Drill(SKCanvas c, SKColor col, bool right)
    {
        // A ringlet: stacked rounded coils getting smaller.
        for (var i = 0; i < 5; i++)
        {
            var x = 96 - i * 2f;
            var y = 270 + i * 68f;
            var rx = 44 - i * 5f;
            using var coil = Gfx.Oval(x, y, rx, 40);
            // The left coil is copied rather than reused, so that coil and m are separate paths
            // and each can be disposed by its own using.
            using var m = right ? Mirror(coil) : new SKPath(coil);
            HairPiece(c, m, col, 10);
            c.Save();
            Gfx.Clip(c, m);
            using var shine = Curve(Pt(x - rx * 0.5f, y - 16), Pt(x, y - 24), Pt(x + rx * 0.5f, y - 16));
            using var sm = right ? Mirror(shine) : new SKPath(shine);
            Stroke(c, sm, P.Alpha(Shine(col), 0.8f), 6);
            c.Restore();
        }
    }

    /// <summary>
    /// Draws count creases down the mass, clipped to it. They begin at y 380 and stop 14 above the
    /// bottom of its bounds.
    /// </summary>
    private static void Strands(SKCanvas c, SKPath mass, SKColor col, int count)
    {
        c.Save();
        Gfx.Clip(c, mass);
        var b = mass.Bounds;
        for (var i = 0; i < count; i++)
        {
            // Takes the middle of each of count equal slots, so with five strands t is 0.1, 0.3,
            // 0.5, 0.7 and 0.9, and none falls on the edge.
            var t = (i + 0.5f) / count;
            var x = b.Left + 20 + t * (b.Width - 40);
            // Strands fan outwards in proportion to their distance from the centre. One 50 to the
            // right has a lean of 6, so it starts at 44 and ends at 56.
            var lean = (x - Cx) * 0.12f;
            using var strand = Curve(Pt(x - lean, 380), Pt(x + lean * 0.5f, (380 + b.Bottom) / 2), Pt(x + lean, b.Bottom - 14));
            Crease(c, strand, col, 0.4f);
        }
        c.Restore();
    }

    private static void Gloss(SKCanvas c, SKPath p, SKColor col)
    {
        var r = p.Bounds;
        // Placed from the bounds, up and to the left of the middle, so it scales with the shape.
        // It isn't mirrored, so both buns catch the light on the same side.
        using var g = Gfx.Oval(r.MidX - r.Width * 0.16f, r.Top + r.Height * 0.3f, r.Width * 0.16f, r.Height * 0.09f);
        c.Save();
        Gfx.Clip(c, p);
        Fill(c, g, P.Alpha(Shine(col), 0.9f));
        c.Restore();
    }

    // ---- in front ----

    /// <summary>The fringe's lower edge, left to right, as (x, y, sharp) points.</summary>
    private static (float X, float Y, bool Tip)[] FringeLine(Bangs b) => b switch
    {
        Bangs.Blunt => [(112, 240, false), (140, 244, true), (164, 232, false), (196, 246, true), (224, 234, false), (256, 248, true), (288, 234, false), (316, 246, true), (348, 232, false), (372, 244, true), (400, 240, false)],
        Bangs.Swept => [(112, 250, false), (140, 226, true), (176, 196, false), (210, 250, true), (236, 190, false), (262, 232, true), (300, 178, false), (338, 206, true), (372, 176, false), (400, 240, false)],
        Bangs.Curtain => [(112, 286, false), (150, 240, true), (192, 196, false), (236, 166, false), (256, 184, true), (276, 166, false), (320, 196, false), (362, 240, true), (400, 286, false)],
        Bangs.Choppy => [(112, 250, false), (140, 246, true), (162, 206, false), (186, 250, true), (212, 210, false), (238, 256, true), (262, 212, false), (290, 254, true), (316, 208, false), (342, 248, true), (366, 206, false), (384, 244, true), (400, 250, false)],
        Bangs.Round => [(112, 252, false), (160, 250, false), (210, 244, false), (256, 242, false), (302, 244, false), (352, 250, false), (400, 252, false)],
        _ => [(112, 240, false), (146, 236, true), (170, 212, false), (196, 246, true), (222, 208, false), (246, 240, true), (266, 206, false), (292, 244, true), (318, 210, false), (344, 240, true), (370, 214, false), (400, 240, false)],
    };

    /// <summary>
    /// Builds the area above the fringe line, wider than the skull oval it is later cut with. The
    /// caller owns the returned path.
    /// </summary>
    private static SKPath FringeRegion(Bangs b)
    {
        var line = FringeLine(b);
        using var pb = new SKPathBuilder();
        pb.MoveTo(60, 0);
        pb.LineTo(452, 0);
        // The right edge uses the last point's height and the left edge the first point's, since
        // they can differ: Swept has 250 on the left and 240 on the right.
        pb.LineTo(452, line[^1].Y);
        for (var i = line.Length - 1; i >= 0; i--)
        {
            var (x, y, tip) = line[i];
            if (i == line.Length - 1) { pb.LineTo(x, y); continue; }
            // Walking right to left, the previous point is the one at i + 1. Curves into a tip
            // drop early and then run flat to it; curves out of one climb to the gap and flatten
            // there. In Blunt, going from (400, 240) to the tip (372, 244) puts the control at
            // (391.6, 243.4).
            var (px, py, _) = line[i + 1];
            if (b == Bangs.Round) pb.QuadTo((px + x) / 2, (py + y) / 2 + 8, x, y);
            else if (tip) pb.QuadTo(px - (px - x) * 0.3f, py + (y - py) * 0.85f, x, y);
            else pb.QuadTo(x + (px - x) * 0.35f, y + (py - y) * 0.15f, x, y);
        }
        pb.LineTo(60, line[0].Y);
        pb.Close();
        return pb.Detach();
    }

    /// <summary>
    /// Builds the lock for the left cheek and mirrors it on request. In each lock the widths pair
    /// with the spine points one to one and end in 0 for a pointed tip. The caller owns the result.
    /// </summary>
    private static SKPath SideLock(Locks l, bool right)
    {
        SKPath Lock(SKPoint[] spine, float[] w) => Strand(spine, w);
        var parts = l switch
        {
            Locks.Short => new[]
            {
                Lock([Pt(146, 160), Pt(128, 230), Pt(124, 290), Pt(130, 340), Pt(142, 376)], [30, 34, 30, 18, 0]),
                Lock([Pt(156, 190), Pt(148, 260), Pt(154, 326)], [22, 16, 0]),
            },
            Locks.Long => new[]
            {
                Lock([Pt(146, 160), Pt(126, 230), Pt(120, 300), Pt(124, 390), Pt(140, 470)], [30, 36, 32, 22, 0]),
                Lock([Pt(156, 190), Pt(148, 290), Pt(156, 372)], [22, 16, 0]),
            },
            Locks.Curled => new[]
            {
                Lock([Pt(146, 160), Pt(126, 230), Pt(120, 300), Pt(126, 370), Pt(146, 418), Pt(166, 402)], [30, 36, 32, 24, 12, 0]),
                Lock([Pt(156, 190), Pt(148, 286), Pt(156, 350)], [22, 16, 0]),
            },
            _ => new[] { Lock([Pt(146, 160), Pt(130, 210), Pt(128, 250), Pt(134, 290)], [24, 28, 18, 0]) },
        };
        var p = Gfx.UnionOf(parts);
        foreach (var x in parts) x.Dispose();
        if (!right) return p;
        var m = Mirror(p);
        p.Dispose();
        return m;
    }

    public static void DrawFront(SKCanvas c, HairStyle s, SKColor col, SKColor tie)
    {
        using var cap = Gfx.Oval(Cx, 244, 142, 130);
        using var region = FringeRegion(s.Bangs);
        using var top = And(cap, region);
        using var lockL = SideLock(s.Locks, false);
        using var lockR = SideLock(s.Locks, true);
        // Copies go into the list because the loop below disposes each entry, while the originals
        // are disposed by their own using.
        var parts = new List<SKPath> { new(top), new(lockL), new(lockR) };
        if (s.Cowlick)
            parts.Add(Blob(Pt(250, 120), Pt(262, 84), Pt(292, 70), Pt(276, 92), Pt(270, 122)));
        if (s.Back == HairBack.Bob || s.Back == HairBack.Hime)
        {
            // Straight-cut side panels at the jaw.
            var y = s.Back == HairBack.Hime ? 404f : 424f;
            // Hime gets a straight-sided panel with sharp corners, Bob a rounded one that curves
            // in at the jaw.
            using var panel = s.Back == HairBack.Hime
                ? Gfx.Polygon(Pt(108, 226), Pt(152, 234), Pt(156, y - 4), Pt(110, y))
                : Blob(Pt(108, 226), Pt(148, 236), Pt(150, 320), Pt(166, y - 28), Pt(158, y - 8), Pt(132, y - 6), Pt(110, y - 36), Pt(102, 300));
            parts.Add(new SKPath(panel));
            parts.Add(Mirror(panel));
        }
        // With one union the fringe, locks, cowlick and panels share a single outline, with no
        // lines where they overlap.
        using var front = Gfx.UnionOf([.. parts]);
        foreach (var p in parts) p.Dispose();

        // The fringe's soft shadow on the forehead.
        c.Save();
        using var head = Head();
        Gfx.Clip(c, head);
        // Painted before the hair, which then covers all but the part that shows past its edge.
        // The clip keeps it on the head and is dropped before the hair is painted, or the cowlick
        // would be cut off.
        Gfx.Shadow(c, front, 0, 10, 5, 0.35f, SkinShade);
        c.Restore();

        Piece(c, front, col, 10, 0, line: LineOf(col), shadeColour: P.Alpha(Shade(col), 0.85f));
        c.Save();
        Gfx.Clip(c, front);
        // Strands from the crown to the fringe's tips.
        var line = FringeLine(s.Bangs);
        foreach (var (x, y, tip) in line)
        {
            // Strands run to tips only, but Round has no tips, so there each point gets one.
            if (!tip && s.Bangs != Bangs.Round) continue;
            // Starts at 30% of the point's distance from the centre and spreads to the full
            // distance, ending 12 above the edge. A tip 60 to the right gives 18, 48 and 60.
            using var strand = Curve(Pt(Cx + (x - Cx) * 0.3f, 140), Pt(Cx + (x - Cx) * 0.8f, (140 + y) / 2), Pt(x, y - 12));
            Crease(c, strand, col, 0.42f);
        }
        // The shine ring.
        using var ring = new SKPathBuilder();
        // Sweeps over the top of the oval from 196 to 344 degrees, centred on 270, which is
        // straight up in Skia's clockwise angles. The clip trims it to the hair.
        ring.ArcTo(new SKRect(150, 136, 362, 236), 196, 148, true);
        using var rp = ring.Detach();
        Stroke(c, rp, P.Alpha(Shine(col), 0.85f), 11);
        using var ring2 = new SKPathBuilder();
        // A short white glint on the left part of the same oval, from 200 to 230 degrees.
        ring2.ArcTo(new SKRect(150, 136, 362, 236), 200, 30, true);
        using var rp2 = ring2.Detach();
        Stroke(c, rp2, P.Alpha(P.White, 0.6f), 4);
        c.Restore();

        // Plaits come after the clip is lifted, because they hang well below the front hair.
        if (s.Back == HairBack.Braids)
            foreach (var r in new[] { false, true }) Braid(c, col, r, tie);
        // Hair ties where the tails are gathered.
        var ties = s.Back switch
        {
            HairBack.SidePony => new[] { Pt(126, 212) },
            HairBack.TwinTails => new[] { Pt(122, 200), Mirror(Pt(122, 200)) },
            HairBack.Ponytail => new[] { Pt(326, 128) },
            HairBack.LowTails => new[] { Pt(138, 366), Mirror(Pt(138, 366)) },
            _ => [],
        };
        foreach (var t in ties)
        {
            using var bobble = Gfx.Circle(t.X, t.Y, 13);
            Piece(c, bobble, tie, 4, 3, lineWidth: 2.6f);
            Gfx.Glint(c, t.X - 4, t.Y - 4, 4);
        }
    }

    private static void Braid(SKCanvas c, SKColor col, bool right, SKColor tieColour)
    {
        // A plait over the shoulder: overlapping leaf-shaped segments, then a tuft.
        var x0 = 132f;
        // Segments are 40 apart but reach 26 up and 28 down, so each covers the foot of the one
        // above. They narrow from 30 to 22 and sway 5 to either side while drifting inwards: x
        // goes 127, 139.5, 132 and so on.
        for (var i = 0; i < 6; i++)
        {
            var y = 360 + i * 40f;
            var w = 30 - i * 1.6f;
            var x = x0 + i * 2.5f + (i % 2 == 0 ? -5 : 5);
            using var seg = Blob(Pt(x - w, y), Pt(x, y - 26), Pt(x + w, y), Pt(x, y + 28));
            using var m = right ? Mirror(seg) : new SKPath(seg);
            Piece(c, m, col, 7, 3, line: LineOf(col), shadeColour: P.Alpha(Shade(col), 0.85f));
        }
        using var tie = Gfx.Oval(x0 + 16, 606, 15, 9);
        using var tm = right ? Mirror(tie) : new SKPath(tie);
        Piece(c, tm, tieColour, 3, 2);
        // Drawn after the tie, so the top of the tuft slightly overlaps it.
        using var tuft = Blob(Pt(x0 + 2, 612), Pt(x0 + 30, 612), Pt(x0 + 36, 650), Pt(x0 + 16, 662), Pt(x0 - 2, 648));
        using var tfm = right ? Mirror(tuft) : new SKPath(tuft);
        Piece(c, tfm, col, 6, 0, line: LineOf(col), shadeColour: P.Alpha(Shade(col), 0.85f));
    }
}
