/*
 * Draws the object held in the left hand, chosen by a HandKind and coloured from a Colorway. Hand
 * wraps the drawing in a single layer, and DrawHand runs later, when that layer is given a canvas.
 * Coordinates are offsets from HandL, so an item follows the hand if that anchor moves; y grows
 * downwards, which puts hy - 40 above the hand. Within a case, call order is stacking order: parts
 * meant to sit behind come first and later ones cover their joints.
 */
using SkiaSharp;
using Torvela.ArtGen.Content;
using static Torvela.ArtGen.Character.Ink;
using static Torvela.ArtGen.Character.Body;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Character;

/// <summary>
/// A new kind needs its own case in DrawHand: the switch has no default, so a value without one
/// draws nothing and raises no error.
/// </summary>
public enum HandKind { IceCream, BubbleTea, Balloon, Lollipop, Umbrella, Wand, Bouquet, Phone, Teddy, Fan, Microphone, ShoppingBag }

public sealed record HandStyle(HandKind Kind);

/// <summary>Things held in the left hand (order 84).</summary>
public static class HandItems
{
    /// <summary>
    /// Nothing is painted here. The lambda keeps s and w and passes them to DrawHand when the layer
    /// is drawn, so building the list needs no canvas.
    /// </summary>
    public static IReadOnlyList<Layer> Hand(HandStyle s, Colorway w) => [new("main", Order.HandItem, c => DrawHand(c, s, w))];

    /// <summary>
    /// The braces around each case let names such as stick, heart and handle be reused, and the
    /// paths are disposed when the block ends. Piece runs its callback before it returns, so a
    /// callback can use paths from the enclosing block.
    /// </summary>
    public static void DrawHand(SKCanvas c, HandStyle s, Colorway w)
    {
        var (hx, hy) = (HandL.X, HandL.Y);
        var main = w.Main;
        switch (s.Kind)
        {
            case HandKind.IceCream:
            {
                using var cone = Gfx.Polygon(Pt(hx - 22, hy - 30), Pt(hx + 22, hy - 30), Pt(hx, hy + 30));
                // Drawing the plaid through Piece's callback clips it to the triangle and keeps it
                // under the shadow, highlight and outline. The fill and the pattern's first colour
                // are the same literal, so change them together.
                Piece(c, cone, P.Hex("#E9B46A"), 5, 2, cc => Patterns.Draw(cc, Pattern.Plaid, cone.Bounds, P.Hex("#E9B46A"), P.Hex("#C98C42"), P.Hex("#C98C42")));
                using var scoop1 = Gfx.Circle(hx, hy - 40, 24);
                // The scoop centres are 34 apart with radii 24 and 20, so they overlap by 10 and
                // leave no gap. This lower scoop also hides most of the cone's flat top at hy -
                // 30.
                Piece(c, scoop1, main, 6, 4);
                using var scoop2 = Gfx.Circle(hx, hy - 74, 20);
                Piece(c, scoop2, w.Accent, 6, 4);
                using var cherry = Gfx.Circle(hx + 4, hy - 98, 8);
                Piece(c, cherry, P.Hex("#FF4F6E"), 2, 2, lineWidth: 2);
                break;
            }
            case HandKind.BubbleTea:
            {
                using var cup = Gfx.Polygon(Pt(hx - 24, hy - 60), Pt(hx + 24, hy - 60), Pt(hx + 18, hy + 14), Pt(hx - 18, hy + 14));
                Piece(c, cup, P.Alpha(P.Mix(main, P.White, 0.3f), 0.95f), 4, 4, cc =>
                {
                    // Integer division splits eight pearls into two rows of four, filled from the
                    // bottom up. For i = 5 the column is 1 and the row is 1, giving a centre of
                    // (hx - 5, hy - 5).
                    for (var i = 0; i < 8; i++)
                    {
                        using var pearl = Gfx.Circle(hx - 14 + i % 4 * 9, hy + 4 - i / 4 * 9, 4.5f);
                        Fill(cc, pearl, P.Hex("#4A3440"));
                    }
                });
                using var lid = Gfx.Oval(hx, hy - 60, 26, 7);
                // With shade and light both 0 and no callback, Piece skips clipping and bands and
                // leaves a flat fill with an outline. The straw must follow, because its lower end
                // at hy - 58 rests on the lid.
                Piece(c, lid, P.White, 0, 0, lineWidth: 2.2f);
                using var straw = Gfx.RoundRect(new SKRect(hx + 2, hy - 110, hx + 10, hy - 58), 3);
                Piece(c, straw, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.Balloon:
            {
                using var line = Curve(Pt(hx, hy), Pt(hx - 16, hy - 120), Pt(hx - 40, hy - 230), Pt(hx - 60, hy - 300));
                // The string goes down before the balloon, so the balloon covers it wherever the
                // two overlap.
                Stroke(c, line, P.Alpha(P.Ink, 0.6f), 2);
                using var balloon = Gfx.Heart(hx - 62, hy - 350, 100);
                Piece(c, balloon, main, 12, 8);
                Gfx.Glint(c, hx - 84, hy - 372, 10);
                break;
            }
            case HandKind.Lollipop:
            {
                using var stick = Gfx.RoundRect(new SKRect(hx - 3, hy - 90, hx + 3, hy + 16), 3);
                Piece(c, stick, P.White, 0, 0, lineWidth: 2);
                using var candy = Gfx.Circle(hx, hy - 110, 34);
                Piece(c, candy, main, 6, 5, cc =>
                {
                    using var swirl = new SKPathBuilder();
                    // The angle and radius grow together, which makes a spiral of about three
                    // turns. At i = 59 the radius is 32.45, inside the candy's 34, but half the
                    // stroke width adds 3, so Piece's clip trims the outer edge. Turns lie about
                    // 10.8 apart, which leaves candy showing between strokes 6 wide.
                    for (var i = 0; i < 60; i++)
                    {
                        var a = i * 0.32f;
                        var r = i * 0.55f;
                        var p = Pt(hx + MathF.Cos(a) * r, hy - 110 + MathF.Sin(a) * r);
                        if (i == 0) swirl.MoveTo(p); else swirl.LineTo(p);
                    }
                    using var sp = swirl.Detach();
                    Stroke(cc, sp, w.Trim, 6);
                });
                break;
            }
            case HandKind.Umbrella:
            {
                using var shaft = Gfx.RoundRect(new SKRect(hx - 3, hy - 40, hx + 3, hy + 300), 3);
                Piece(c, shaft, P.Mix(main, P.Ink, 0.3f), 0, 0, lineWidth: 2);
                // The cloth starts at hy + 20 and covers the shaft from there down, leaving the
                // shaft bare between hy - 40 and hy + 20.
                using var furled = Blob(Pt(hx - 4, hy + 20), Pt(hx + 4, hy + 20), Pt(hx + 20, hy + 150), Pt(hx + 2, hy + 300), Pt(hx - 2, hy + 300), Pt(hx - 20, hy + 150));
                Piece(c, furled, main, 6, 4, cc => Patterns.Draw(cc, Pattern.Dots, furled.Bounds, main, w.Trim, w.Accent));
                using var hook = Curve(Pt(hx, hy - 40), Pt(hx - 2, hy - 60), Pt(hx + 16, hy - 70), Pt(hx + 22, hy - 52));
                // Piece would fill the area enclosed by this open curve, so the hook is stroked
                // twice instead: 9 wide in the outline colour, then 5 wide in the accent, leaving
                // a dark edge of 2 on either side.
                Stroke(c, hook, LineOf(w.Accent), 9);
                Stroke(c, hook, w.Accent, 5);
                break;
            }
            case HandKind.Wand:
            {
                using var stick = Gfx.RoundRect(new SKRect(hx - 4, hy - 110, hx + 4, hy + 20), 4);
                Piece(c, stick, w.Trim, 0, 0, lineWidth: 2);
                using var star = Gfx.Star(hx, hy - 130, 30, 13);
                Piece(c, star, main, 5, 4);
                Gfx.Glint(c, hx + 30, hy - 160, 9);
                Gfx.Glint(c, hx - 30, hy - 150, 6);
                // Strand needs a width for each spine point. These are full widths, halved inside
                // Strand, and the final 0 brings the tail to a point.
                using var ribbon = Strand([Pt(hx, hy - 104), Pt(hx + 20, hy - 80), Pt(hx + 10, hy - 50)], [10, 8, 0]);
                Piece(c, ribbon, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.Bouquet:
            {
                using var wrap = Gfx.Polygon(Pt(hx - 40, hy - 50), Pt(hx + 40, hy - 50), Pt(hx + 6, hy + 30), Pt(hx - 6, hy + 30));
                Piece(c, wrap, w.Trim, 6, 3);
                // Offsets are from the hand. The wrap is already down, so the flowers cover its
                // upper edge, and where roses overlap the later entry is on top.
                foreach (var (dx, dy, col) in new[] { (-20f, -66f, main), (16f, -70f, w.Accent), (-2f, -92f, main), (24f, -96f, w.Accent), (-28f, -94f, P.White) })
                    Patterns.Rose(c, hx + dx, hy + dy, 18, col, P.Leaf);
                Tops.Bow(c, hx, hy - 12, 0.34f, w.Accent);
                break;
            }
            case HandKind.Phone:
            {
                using var phone = Gfx.RoundRect(new SKRect(hx - 18, hy - 50, hx + 18, hy + 14), 8);
                Piece(c, phone, main, 4, 3);
                // The inset leaves a border of 5 at the sides, 6 above and 8 below. Screen and
                // heart use Fill, so they get no outline or shading.
                using var screen = Gfx.RoundRect(new SKRect(hx - 13, hy - 44, hx + 13, hy + 6), 4);
                Fill(c, screen, P.Hex("#BDE6FF"));
                using var heart = Gfx.Heart(hx, hy - 20, 14);
                Fill(c, heart, w.Accent);
                break;
            }
            case HandKind.Teddy:
            {
                // The teddy has its own origin 50 below the hand, which puts the hand's point
                // inside the head; moving bx and by shifts the whole toy.
                var bx = hx + 4;
                var by = hy + 50;
                // Ears and body come before the head so that its outline runs unbroken over their
                // inner edges.
                foreach (var dx in new[] { -26f, 26f })
                {
                    using var ear = Gfx.Circle(bx + dx, by - 58, 13);
                    Piece(c, ear, main, 3, 2, lineWidth: 2.4f);
                }
                using var body = Gfx.Oval(bx, by + 10, 30, 34);
                Piece(c, body, main, 7, 4);
                using var head = Gfx.Circle(bx, by - 34, 32);
                Piece(c, head, main, 7, 4);
                using var muzzle = Gfx.Oval(bx, by - 24, 13, 10);
                Piece(c, muzzle, P.Mix(main, P.White, 0.5f), 0, 0, lineWidth: 2);
                foreach (var dx in new[] { -12f, 12f })
                {
                    using var eye = Gfx.Circle(bx + dx, by - 40, 3.5f);
                    Fill(c, eye, P.Ink);
                }
                using var nose = Gfx.Oval(bx, by - 28, 4, 3);
                Fill(c, nose, P.Ink);
                Tops.Bow(c, bx, by - 6, 0.28f, w.Accent);
                break;
            }
            case HandKind.Fan:
            {
                for (var i = 0; i < 7; i++)
                {
                    // Ribs run from -150 to -30 degrees in steps of 20, with i = 3 pointing
                    // straight up. Each spans 0.17 radians either side of its centre, about 19.5
                    // degrees in total, so the outlines close the thin gap between neighbours.
                    var a = (-150 + i * 20) * MathF.PI / 180;
                    using var rib = Gfx.Polygon(Pt(hx, hy), Pt(hx + MathF.Cos(a - 0.17f) * 80, hy + MathF.Sin(a - 0.17f) * 80), Pt(hx + MathF.Cos(a + 0.17f) * 80, hy + MathF.Sin(a + 0.17f) * 80));
                    Piece(c, rib, i % 2 == 0 ? main : w.Trim, 2, 0, lineWidth: 2);
                }
                Patterns.Rose(c, hx - 20, hy - 56, 11, w.Accent, P.Leaf);
                break;
            }
            case HandKind.Microphone:
            {
                using var handle = Gfx.Polygon(Pt(hx - 9, hy - 40), Pt(hx + 9, hy - 40), Pt(hx + 5, hy + 30), Pt(hx - 5, hy + 30));
                Piece(c, handle, main, 4, 3);
                using var head = Gfx.Circle(hx, hy - 58, 22);
                Piece(c, head, P.Hex("#D6D8E2"), 6, 4, cc => Patterns.Draw(cc, Pattern.Gingham, head.Bounds, P.Hex("#D6D8E2"), P.Hex("#8E90A0"), P.Hex("#8E90A0")));
                // The ring spans hy - 42 to hy - 34, over the joint where the head, ending at hy -
                // 36, meets the handle's top at hy - 40.
                using var ring = Gfx.RoundRect(new SKRect(hx - 12, hy - 42, hx + 12, hy - 34), 3);
                Piece(c, ring, w.Accent, 0, 0, lineWidth: 2);
                break;
            }
            case HandKind.ShoppingBag:
            {
                // Both handle ends reach hy + 40, 10 below the bag's top edge, so the bag drawn
                // afterwards hides them.
                using var handle = Curve(Pt(hx - 18, hy + 40), Pt(hx - 10, hy - 4), Pt(hx + 10, hy - 4), Pt(hx + 18, hy + 40));
                Stroke(c, handle, LineOf(w.Accent), 7);
                Stroke(c, handle, w.Accent, 4);
                using var bag = Gfx.RoundRect(new SKRect(hx - 40, hy + 30, hx + 40, hy + 120), 6);
                Piece(c, bag, main, 8, 4);
                using var heart = Gfx.Heart(hx, hy + 76, 30);
                Piece(c, heart, w.Accent, 2, 2, lineWidth: 2);
                break;
            }
        }
    }
}
