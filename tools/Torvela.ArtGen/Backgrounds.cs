/*
 * Draws nine full-size background pictures from vector shapes on a Skia canvas. Sprites pairs each
 * name with a drawing method, and a scene paints from back to front, so the order of its calls
 * decides what covers what. The smaller helpers draw one prop around a given point, often where it
 * meets the ground. Scattered details come from an Rng with a fixed seed, so adding, removing or
 * reordering a draw changes what that generator gives to everything after it. Building a path
 * paints nothing; only the later fill, stroke or Soft call does, and that call sets the layer.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using static Torvela.ArtGen.Scenery;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The dressing room backdrop and the scenes of the background costume slot. The character
/// stands a little left of the middle, so each scene keeps a floor there and its busy parts
/// towards the sides.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Nothing is painted here: a sprite carries its method, which runs when AtlasWriter.Render
    /// calls Draw. The name becomes the sprite's key in the atlas index.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("bg_room", W, H, DressingRoom);
        yield return new Sprite("bg_01", W, H, Bedroom);
        yield return new Sprite("bg_02", W, H, Street);
        yield return new Sprite("bg_03", W, H, Park);
        yield return new Sprite("bg_04", W, H, Night);
        yield return new Sprite("bg_05", W, H, Beach);
        yield return new Sprite("bg_06", W, H, Cafe);
        yield return new Sprite("bg_07", W, H, Stage);
        yield return new Sprite("bg_08", W, H, Garden);
    }

    private static void DressingRoom(SKCanvas c)
    {
        Wallpaper(c, 520, P.Hex("#FFE3EE"), P.Hex("#FFD6E7"));
        // A scalloped trim under the ceiling.
        Rect(c, new SKRect(0, 0, W, 34), P.Hex("#FFC2DA"));
        // Circles of radius 20 stand 40 apart, so they just touch. Their centres lie on the lower
        // edge of the trim at 34, so only the lower halves show as scallops.
        for (var x = 0f; x < W + 40; x += 40)
        {
            using var scallop = Circle(x, 34, 20);
            Fill(c, scallop, P.Hex("#FFC2DA"));
        }
        using var trim = Gfx.Line(new SKPoint(0, 56), new SKPoint(W, 56));
        Bunting(c, -20, 60, 700, 60, 30, 12, 3);
        // The rod goes behind the window and the drapes in front of it, which is why the curtains
        // are called once on each side of Window. Both calls need the same rectangle to line up.
        Curtains(c, new SKRect(210, 100, 490, 420), P.Violet);
        Window(c, new SKRect(240, 110, 460, 410), P.Hex("#BFE6FF"), P.Hex("#FFF0F6"), arched: true);
        Curtains(c, new SKRect(210, 100, 490, 420), P.Violet, front: true);
        WoodFloor(c, 520, P.Hex("#F2CDA8"));
        Skirting(c, 520, P.White);
        Rail(c, 20, 230, 170, 280, 5);
        Mirror(c, 600, 180);
        Plant(c, 560, 600, 120, P.Mint);
        Shelves(c, 760, 120, 460, P.White, 11);
        Rug(c, 350, 650, 230, 50, P.Hex("#FFB8D6"));
        // The condition is true between 200 and 500, the span of the window and its curtains.
        Confetti(c, 12, 12, new SKRect(20, 80, 700, 240), 10, 18, 0.6f, (x, y) => x > 200 && x < 500);
    }

    /// <summary>
    /// The flag picks one of two passes: false paints the rod and returns, true paints the two
    /// drapes. A caller that wants whole curtains has to call twice with the same rectangle, and
    /// can paint a window in between.
    /// </summary>
    internal static void Curtains(SKCanvas c, SKRect r, SKColor colour, bool front = false)
    {
        if (!front)
        {
            // The rod.
            using var rod = RoundRect(new SKRect(r.Left - 20, r.Top - 8, r.Right + 20, r.Top + 4), 6);
            Soft(c, rod, P.Gold, 1, shadow: 2, shade: 3, light: 2);
            return;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // Side is -1 on the left and 1 on the right and mirrors the offsets. For a rectangle
            // from 210 to 490 the left drape spans 200 to 270 at the top, and the right one 430 to
            // 500.
            var x0 = side < 0 ? r.Left - 10 : r.Right + 10;
            var x1 = side < 0 ? r.Left + 60 : r.Right - 60;
            using var b = new SKPathBuilder();
            b.MoveTo(x0, r.Top);
            b.LineTo(x1, r.Top);
            // The first curve brings the inner edge in to the waist of the drape: on the left of
            // the dressing room it runs from 270 at the top to 210 at height 300. The second curve
            // goes on to 20 below the rectangle.
            b.CubicTo(x1, r.Top + 120, x1 - side * 40, r.MidY + 20, x0 - side * 10, r.MidY + 40);
            b.CubicTo(x0 + side * 20, r.MidY + 90, x0 + side * 30, r.Bottom, x0 + side * 6, r.Bottom + 20);
            b.LineTo(x0 - side * 16, r.Bottom + 20);
            b.Close();
            using var drape = b.Detach();
            Soft(c, drape, colour, 1, shadow: 4, shade: 0, light: 0);
            c.Save();
            Clip(c, drape);
            for (var i = 0; i < 3; i++)
            {
                using var fold = Gfx.Line(new SKPoint(x0 + side * (10 + i * 16), r.Top), new SKPoint(x0 + side * (4 + i * 6), r.Bottom + 20));
                Stroke(c, fold, P.Alpha(P.Shade(colour), 0.5f), 5);
            }
            c.Restore();
            Outline(c, drape);
            using var tie = RoundRect(new SKRect(x0 - 14 + side * 6, r.MidY + 30, x0 + 14 + side * 6, r.MidY + 46), 6);
            Soft(c, tie, P.Pink, 1, shadow: 2, shade: 3, light: 2);
        }
    }

    /// <summary>
    /// The x is the middle and y the top edge.
    /// </summary>
    internal static void Mirror(SKCanvas c, float x, float y)
    {
        using var frame = RoundRect(new SKRect(x - 80, y, x + 80, y + 300), 80, 80, 20, 20);
        Soft(c, frame, P.Gold, 1, shadow: 5, shade: 8, light: 4);
        // The glass sits 16 inside the frame at the top and sides, and its upper corner radius is
        // 16 smaller as well, 64 against 80, so the gold rim keeps an even width round the arch.
        using var glass = RoundRect(new SKRect(x - 64, y + 16, x + 64, y + 286), 64, 64, 12, 12);
        FillV(c, glass, P.Hex("#E6F6FF"), P.Hex("#C9E6F5"));
        c.Save();
        Clip(c, glass);
        // The shine reaches 100 to the left of the middle while the glass ends at 64, so it relies
        // on the clip. The outline follows after Restore, so the shine cannot cover it.
        using var shine = Polygon(new SKPoint(x - 30, y), new SKPoint(x, y), new SKPoint(x - 70, y + 200), new SKPoint(x - 100, y + 200));
        Fill(c, shine, P.Alpha(P.White, 0.6f));
        c.Restore();
        Outline(c, glass);
        using var heart = Heart(x, y + 6, 26);
        Soft(c, heart, P.Pink, 1, shadow: 2, shade: 3, light: 2);
    }

    /// <summary>
    /// Fills three boards, 120 apart, with random things. One generator runs through all of them,
    /// so a seed fixes the whole set and a change on the first board alters the ones below.
    /// </summary>
    internal static void Shelves(SKCanvas c, float x, float y, float w, SKColor colour, uint seed)
    {
        var rng = new Rng(seed);
        for (var i = 0; i < 3; i++)
        {
            var sy = y + 90 + i * 120;
            // Things on the shelf: boxes, bags, shoes.
            for (var bx = x + 20; bx < x + w - 60;)
            {
                // The loop head has no step, so each branch must move bx on by its own width and a
                // gap: 54 to 84 for a box, 68 for a bag, 70 for a shoe. A new kind that forgets
                // this would loop for ever.
                var kind = rng.Below(3);
                var col = rng.Pick(new[] { P.Pink, P.Mint, P.Violet, P.Lemon, P.Sky, P.Peach });
                if (kind == 0)
                {
                    var bw = rng.Range(40, 70); var bh = rng.Range(40, 70);
                    using var box = RoundRect(new SKRect(bx, sy - bh, bx + bw, sy), 6);
                    Soft(c, box, col, 1, shadow: 2, shade: 6, light: 3);
                    using var lid = RoundRect(new SKRect(bx - 3, sy - bh, bx + bw + 3, sy - bh + 12), 4);
                    Soft(c, lid, P.Light(col), 1, shadow: 0, shade: 3, light: 0);
                    bx += bw + 14;
                }
                else if (kind == 1)
                {
                    using var handle = new SKPathBuilder();
                    // The oval is centred on sy - 48, the top edge of the bag, so its upper half
                    // ends exactly where the bag begins.
                    handle.ArcTo(new SKRect(bx + 10, sy - 66, bx + 44, sy - 30), 180, 180, true);
                    using var hp = handle.Detach();
                    // A dark stroke of 7 under a coloured one of 4 leaves a rim of 1.5 on each
                    // side, which serves as the outline of an open curve.
                    Stroke(c, hp, P.Alpha(P.Ink, 0.4f), 7);
                    Stroke(c, hp, P.Shade(col), 4);
                    using var bag = RoundRect(new SKRect(bx, sy - 48, bx + 54, sy), 10, 10, 14, 14);
                    Soft(c, bag, col, 1, shadow: 2, shade: 6, light: 3);
                    bx += 68;
                }
                else
                {
                    using var shoe = RoundRect(new SKRect(bx, sy - 22, bx + 56, sy), 14, 8, 8, 12);
                    Soft(c, shoe, col, 1, shadow: 2, shade: 5, light: 3);
                    bx += 70;
                }
            }
            // Painted after the things, so the board covers whatever their outlines and shadows
            // put below sy.
            using var board = RoundRect(new SKRect(x, sy, x + w, sy + 16), 5);
            Soft(c, board, colour, 1, shadow: 4, shade: 5, light: 0);
        }
    }

    private static void Bedroom(SKCanvas c)
    {
        Wallpaper(c, 500, P.Hex("#EEE6FF"), P.Hex("#E6DBFF"), 30);
        Window(c, new SKRect(120, 110, 380, 370), P.Hex("#A9DDFF"), P.Hex("#E8F6FF"));
        // Both passes can follow each other here, since the window is already painted and the rod
        // may lie in front of it.
        Curtains(c, new SKRect(100, 100, 400, 380), P.Pink);
        Curtains(c, new SKRect(100, 100, 400, 380), P.Pink, front: true);
        WoodFloor(c, 500, P.Hex("#EBC9A6"));
        Skirting(c, 500, P.White);
        // The bed on the right.
        using var head = RoundRect(new SKRect(820, 250, 1200, 520), 60, 60, 6, 6);
        Soft(c, head, P.White, 1, shadow: 5, shade: 8, light: 0);
        using var heart = Heart(1010, 330, 80);
        Soft(c, heart, P.Pink, 1, shadow: 3, shade: 6, light: 4);
        // The mattress covers the headboard from 440 down, and the pillow, from 400 to 460, then
        // overlaps both; the order makes the bed look deep.
        using var mattress = RoundRect(new SKRect(780, 440, 1260, 560), 30);
        Soft(c, mattress, P.Hex("#FFB8D6"), 1, shadow: 6, shade: 14, light: 6);
        using var pillow = RoundRect(new SKRect(840, 400, 990, 460), 28);
        Soft(c, pillow, P.White, 1, shadow: 3, shade: 8, light: 0);
        using var legs = RoundRect(new SKRect(800, 556, 820, 600), 6);
        Soft(c, legs, P.Wood, 1, shadow: 0, shade: 0, light: 0);
        using var legs2 = RoundRect(new SKRect(1220, 556, 1240, 600), 6);
        Soft(c, legs2, P.Wood, 1, shadow: 0, shade: 0, light: 0);
        // A plush bear on the pillow.
        Bear(c, 1080, 400, 0.9f);
        // Shelf with books and a lamp on the left.
        Lamp(c, 560, 500);
        Plant(c, 80, 560, 110, P.Pink);
        Rug(c, 380, 630, 260, 56, P.Mint);
        // Stars on the wall.
        Confetti(c, 33, 16, new SKRect(440, 80, 800, 420), 12, 22, 0.55f);
    }

    /// <summary>
    /// The point is the middle of the head, and s scales the offsets and sizes together. Ears and
    /// body come before the head, which hides the parts where they join it.
    /// </summary>
    private static void Bear(SKCanvas c, float x, float y, float s)
    {
        var fur = P.Hex("#F2C29B");
        foreach (var dx in new[] { -34f, 34f })
        {
            using var ear = Circle(x + dx * s, y - 40 * s, 16 * s);
            Soft(c, ear, fur, 1, shadow: 2, shade: 4, light: 0);
        }
        using var body = Oval(x, y + 50 * s, 44 * s, 40 * s);
        Soft(c, body, fur, 1, shadow: 3, shade: 8, light: 3);
        using var head = Circle(x, y, 44 * s);
        Soft(c, head, fur, 1, shadow: 3, shade: 8, light: 3);
        using var snout = Oval(x, y + 14 * s, 18 * s, 13 * s);
        Fill(c, snout, P.Cream);
        using var nose = Oval(x, y + 9 * s, 6 * s, 4 * s);
        Fill(c, nose, P.Ink);
        foreach (var dx in new[] { -16f, 16f })
        {
            using var eye = Circle(x + dx * s, y - 6 * s, 5 * s);
            Fill(c, eye, P.Ink);
        }
        Character.Tops.Bow(c, x + 30 * s, y - 30 * s, 0.24f * s, P.Pink);
    }

    /// <summary>
    /// Here floor is the height where the foot stands. The glow comes after the pole but before the
    /// shade, so it brightens the pole and stays behind the shade, whose lower edge at floor - 220
    /// also hides the pole's end at floor - 230.
    /// </summary>
    internal static void Lamp(SKCanvas c, float x, float floor)
    {
        using var pole = RoundRect(new SKRect(x - 4, floor - 230, x + 4, floor), 3);
        Soft(c, pole, P.Gold, 1, shadow: 0, shade: 0, light: 0);
        using var foot = Oval(x, floor, 40, 10);
        Soft(c, foot, P.Gold, 1, shadow: 3, shade: 3, light: 0);
        Glow(c, x, floor - 230, 120, P.Lemon, 0.45f);
        using var shade = Polygon(new SKPoint(x - 30, floor - 280), new SKPoint(x + 30, floor - 280), new SKPoint(x + 54, floor - 220), new SKPoint(x - 54, floor - 220));
        Soft(c, shade, P.Lemon, 1, shadow: 3, shade: 7, light: 3);
    }

    private static void Street(SKCanvas c)
    {
        Sky(c, P.Hex("#9ED7FF"), P.Hex("#FFE6F1"), 0, 470);
        CloudSoft(c, 80, 40, 220, 70);
        CloudSoft(c, 760, 70, 260, 80);
        // Shop fronts.
        (SKColor wall, SKColor awning)[] shops = [(P.Hex("#FFD6E7"), P.Pink), (P.Hex("#E7DDFF"), P.Violet), (P.Hex("#D4F3EA"), P.Mint), (P.Hex("#FFF1C7"), P.Gold), (P.Hex("#FFE0CC"), P.Coral)];
        var x = -40f;
        var rng = new Rng(21);
        // The row starts 40 left of the picture and goes on until x passes W, so the shops leave
        // no open space at either side. The number of shops follows from the drawn widths.
        for (var i = 0; x < W; i++)
        {
            var w = rng.Range(230, 300);
            var top = rng.Range(110, 190);
            // The colours repeat after five shops, so shop 5 looks like shop 0 again.
            var (wall, awning) = shops[i % shops.Length];
            // The front draws its garments from the same generator, and a wider shop takes more of
            // them. Changing a width or the garment spacing therefore changes the shops further
            // right too.
            ShopFront(c, new SKRect(x, top, x + w, 500), wall, awning, rng);
            x += w + 8;
        }
        // Pavement and kerb.
        RectV(c, new SKRect(0, 500, W, H), P.Hex("#F3E9F3"), P.Hex("#E4D7EA"));
        for (var tx = 0f; tx < W; tx += 80)
        {
            using var joint = Gfx.Line(new SKPoint(tx, 500), new SKPoint(tx - 40, H));
            Stroke(c, joint, P.Alpha(P.Violet, 0.25f), 2);
        }
        using var row = Gfx.Line(new SKPoint(0, 580), new SKPoint(W, 580));
        Stroke(c, row, P.Alpha(P.Violet, 0.25f), 2);
        // Painted after the pavement, so that the kerb covers the seam at 500 between it and the
        // shop fronts.
        using var kerb = RoundRect(new SKRect(-10, 495, W + 10, 510), 0);
        Soft(c, kerb, P.White, 1, shadow: 3, shade: 4, light: 0);
        StreetLamp(c, 900, 500);
        Tree(c, 60, 560, 150, P.Leaf);
        Tree(c, 1210, 560, 150, P.Mix(P.Leaf, P.Mint, 0.4f));
    }

    /// <summary>
    /// The glass and the door end at the fixed heights 486 and 500, so the rectangle passed in has
    /// to end at 500 for the parts to meet the ground.
    /// </summary>
    private static void ShopFront(SKCanvas c, SKRect r, SKColor wall, SKColor awning, Rng rng)
    {
        using var body = RoundRect(r, 6, 6, 0, 0);
        Soft(c, body, wall, 1, shadow: 4, shade: 0, light: 0);
        // Upper windows.
        for (var wy = r.Top + 24; wy < r.Top + 110 && wy < 250; wy += 70)
            for (var wx = r.Left + 24; wx + 50 < r.Right - 10; wx += 70)
            {
                // Rows are 70 apart and must start above both r.Top + 110 and 250. A top of 110
                // gives rows at 134 and 204; a top of 190 gives only 214, since 284 is too low.
                // This keeps the windows clear of the awning.
                using var win = RoundRect(new SKRect(wx, wy, wx + 46, wy + 50), 8);
                FillV(c, win, P.Hex("#CDEBFF"), P.White);
                Outline(c, win);
            }
        // Awning with stripes and a scalloped edge.
        var ay = MathF.Max(r.Top + 120, 290);
        // The awning hangs 120 below the roof but not above 290: a top of 110 gives 290, a top of
        // 190 gives 310.
        using var aw = RoundRect(new SKRect(r.Left - 6, ay, r.Right + 6, ay + 44), 6, 6, 0, 0);
        Fill(c, aw, P.White);
        c.Save();
        Clip(c, aw);
        // Coloured stripes of 18 alternate with the white beneath. The last one may run past the
        // end, which the clip cuts off.
        for (var sx = r.Left - 6; sx < r.Right + 6; sx += 36) Rect(c, new SKRect(sx, ay, sx + 18, ay + 44), awning);
        c.Restore();
        for (var sx = r.Left - 6 + 9; sx < r.Right + 6; sx += 18)
        {
            using var sc = Circle(sx, ay + 44, 9);
            // Counts steps of 18 from the left end, so each scallop takes the colour of the stripe
            // above it. The first centre gives 9 / 18, cut to 0, and the awning colour; the next
            // gives 27 / 18, cut to 1, and white.
            Fill(c, sc, ((int)((sx - r.Left + 6) / 18) % 2 == 0) ? awning : P.White);
        }
        Outline(c, aw);
        // Shop window and door.
        var wy2 = ay + 70;
        using var glass = RoundRect(new SKRect(r.Left + 18, wy2, r.Left + r.Width * 0.6f, 486), 8);
        FillV(c, glass, P.Hex("#D9F1FF"), P.Hex("#F4FBFF"));
        c.Save();
        Clip(c, glass);
        // Garments hang 44 apart and start at least 20 before the right edge of the glass; one
        // that still reaches over is cut by the clip.
        var gx = r.Left + 40;
        while (gx < r.Left + r.Width * 0.6f - 20)
        {
            Scenery.Garment(c, gx, wy2 + 12, 0.7f, rng.Pick(new[] { P.Pink, P.Mint, P.Violet, P.Lemon, P.Sky }), rng.Below(3));
            gx += 44;
        }
        c.Restore();
        Outline(c, glass);
        using var door = RoundRect(new SKRect(r.Left + r.Width * 0.66f, wy2 - 10, r.Right - 16, 500), 30, 30, 0, 0);
        Soft(c, door, P.Shade(awning), 1, shadow: 2, shade: 0, light: 0);
        using var knob = Circle(r.Left + r.Width * 0.66f + 12, wy2 + 80, 4);
        Fill(c, knob, P.Gold);
    }

    /// <summary>
    /// The ground is the bottom of the foot. The glow is painted between pole and head, so it
    /// lights the top of the pole but does not wash out the lamp itself.
    /// </summary>
    private static void StreetLamp(SKCanvas c, float x, float ground)
    {
        using var pole = RoundRect(new SKRect(x - 6, ground - 300, x + 6, ground), 4);
        Soft(c, pole, P.Mix(P.Violet, P.Ink, 0.3f), 1, shadow: 3, shade: 0, light: 0);
        Glow(c, x, ground - 320, 70, P.Lemon, 0.5f);
        using var head = RoundRect(new SKRect(x - 22, ground - 346, x + 22, ground - 296), 16);
        Soft(c, head, P.Lemon, 1, shadow: 2, shade: 6, light: 4);
        using var cap = Oval(x, ground - 346, 28, 8);
        Soft(c, cap, P.Mix(P.Violet, P.Ink, 0.3f), 1, shadow: 0, shade: 0, light: 0);
        using var foot = RoundRect(new SKRect(x - 18, ground - 20, x + 18, ground), 6);
        Soft(c, foot, P.Mix(P.Violet, P.Ink, 0.3f), 1, shadow: 2, shade: 4, light: 0);
    }

    private static void Park(SKCanvas c)
    {
        Sky(c, P.Hex("#8FD3FF"), P.Hex("#E6F7FF"), 0, 430);
        using var sun = Circle(1080, 110, 60);
        // The sun's path was only built above; painting starts with the glow, so it lies behind
        // the disc.
        Glow(c, 1080, 110, 180, P.Lemon, 0.6f);
        Soft(c, sun, P.Lemon, 1, shadow: 0, shade: 6, light: 0);
        CloudSoft(c, 120, 60, 240, 80);
        CloudSoft(c, 600, 110, 200, 60);
        // The far hills come first and are paler and higher up; the nearer row is painted over
        // their lower part.
        Hills(c, 380, P.Hex("#B6E8B0"), 90, 1);
        Hills(c, 440, P.Hex("#9BDC9A"), 60, 2);
        Tree(c, 120, 470, 200, P.Leaf);
        Tree(c, 1140, 470, 220, P.Mix(P.Leaf, P.Mint, 0.4f));
        Tree(c, 980, 430, 140, P.Leaf);
        // The lawn comes after the hills and trees and covers what they put below 460, so it hides
        // the lower ends of the trunks.
        RectV(c, new SKRect(0, 460, W, H), P.Hex("#9BDC9A"), P.Hex("#86D08A"));
        // A winding path to the front.
        using var b = new SKPathBuilder();
        // The path is 60 wide at the far end, from 560 to 620, and 440 at the front, from 260 to
        // 700, which gives the depth. It runs 10 past the bottom so that its lower edge is not
        // seen.
        b.MoveTo(560, 460);
        b.CubicTo(520, 540, 300, 600, 260, H + 10);
        b.LineTo(700, H + 10);
        b.CubicTo(700, 600, 640, 540, 620, 460);
        b.Close();
        using var path = b.Detach();
        Soft(c, path, P.Hex("#F4E3C8"), 1, shadow: 0, shade: 0, light: 0);
        Fence(c, 760, 470, 500);
        Bench(c, 900, 560);
        var rng = new Rng(8);
        for (var i = 0; i < 26; i++)
        {
            var fx = rng.Range(0, W); var fy = rng.Range(500, 700);
            // Keeps flowers off the path with one band for all heights, a little wider than the
            // path at the front. Skipped ones are not replaced, so 26 is an upper limit.
            if (fx > 230 && fx < 720) continue;
            Flower(c, fx, fy, rng.Range(9, 15), rng.Pick(new[] { P.Pink, P.White, P.Lemon, P.Violet }), 5, rng.Range(0, 70));
        }
    }

    /// <summary>
    /// Fills everything from the hilltops to the bottom of the picture, so whatever belongs in
    /// front has to be painted later.
    /// </summary>
    private static void Hills(SKCanvas c, float y, SKColor colour, float height, uint seed)
    {
        var rng = new Rng(seed);
        using var b = new SKPathBuilder();
        b.MoveTo(0, H);
        b.LineTo(0, y);
        // Each hill is 320 wide and returns to y. A quadratic curve rises only half as far as its
        // control point, so a height of 90 with a factor of 1.2 lifts the crest by 54, not 108.
        for (var x = 0f; x < W; x += 320)
            b.QuadTo(x + 160, y - height * rng.Range(0.6f, 1.2f), x + 320, y);
        b.LineTo(W, H);
        b.Close();
        using var hills = b.Detach();
        Fill(c, hills, colour);
        EdgeBand(c, hills, 0, 6, P.Light(colour));
        Outline(c, hills, 1, 0.25f);
    }

    private static void Fence(SKCanvas c, float x0, float y, float w)
    {
        for (var x = x0; x < x0 + w; x += 36)
        {
            using var post = RoundRect(new SKRect(x, y - 70, x + 22, y + 10), 11, 11, 2, 2);
            Soft(c, post, P.White, 1, shadow: 2, shade: 5, light: 0);
        }
        // Comes after the posts so that it runs across their fronts.
        using var rail = RoundRect(new SKRect(x0 - 6, y - 44, x0 + w, y - 32), 4);
        Soft(c, rail, P.White, 1, shadow: 2, shade: 3, light: 0);
    }

    /// <summary>
    /// The x is the left end of the back slats. The y lies just below the seat: the back rises 80
    /// above it and the legs reach 40 below.
    /// </summary>
    private static void Bench(SKCanvas c, float x, float y)
    {
        var wood = P.Hex("#E9A77B");
        foreach (var lx in new[] { x + 20, x + 200 })
        {
            using var leg = RoundRect(new SKRect(lx, y - 30, lx + 14, y + 40), 4);
            Soft(c, leg, P.Mix(P.Violet, P.Ink, 0.3f), 1, shadow: 2, shade: 0, light: 0);
        }
        for (var i = 0; i < 2; i++)
        {
            using var slat = RoundRect(new SKRect(x, y - 80 + i * 26, x + 234, y - 62 + i * 26), 6);
            Soft(c, slat, wood, 1, shadow: 2, shade: 4, light: 2);
        }
        using var seat = RoundRect(new SKRect(x - 6, y - 20, x + 240, y - 4), 6);
        Soft(c, seat, wood, 1, shadow: 3, shade: 4, light: 2);
    }

    private static void Night(SKCanvas c)
    {
        Sky(c, P.Hex("#2E2857"), P.Hex("#B07CC6"), 0, 520);
        var rng = new Rng(44);
        for (var i = 0; i < 90; i++)
        {
            var x = rng.Range(0, W); var y = rng.Range(0, 360);
            var r = rng.Range(1.2f, 3.2f);
            using var star = Circle(x, y, r);
            Fill(c, star, P.Alpha(P.White, rng.Range(0.5f, 0.95f)));
        }
        for (var i = 0; i < 8; i++) Glint(c, rng.Range(40, W - 40), rng.Range(30, 300), rng.Range(6, 11), 0.9f);
        // The moon.
        Glow(c, 1010, 120, 160, P.Lemon, 0.35f);
        using var moon = Circle(1010, 120, 56);
        using var bite = Circle(1036, 100, 50);
        // Cutting a circle that is shifted 26 right and 20 up out of the moon leaves a crescent
        // that is thickest at the lower left.
        using var crescent = moon.Op(bite, SKPathOp.Difference);
        // Skia returns null when a path operation fails; the scene then has the glow but no moon.
        if (crescent is not null) Soft(c, crescent, P.Lemon, 1, shadow: 0, shade: 6, light: 0);
        // Skyline, two rows.
        Skyline(c, 430, P.Hex("#5B4C8F"), 50, 0.35f, 5);
        // The nearer row stands 50 lower, is darker and has more lit windows, 0.6 against 0.35, so
        // the far towers show above and between these.
        Skyline(c, 480, P.Hex("#473C78"), 71, 0.6f, 6);
        // Starts at 500, where the near towers end, since a tower reaches 20 below its ground of
        // 480.
        RectV(c, new SKRect(0, 500, W, H), P.Hex("#3D3468"), P.Hex("#2E2857"));
        // A plaza with lamps and their light pools.
        foreach (var lx in new[] { 120f, 1160f })
        {
            // The pool is centred on the foot of the lamp and painted first, so the lamp stands in
            // its own light. The light fades to nothing at the rim, 160 from the middle.
            using var pool = Oval(lx, 640, 160, 36);
            FillRadial(c, pool, new SKPoint(lx, 640), 160, P.Alpha(P.Lemon, 0.35f), P.Alpha(P.Lemon, 0));
            StreetLamp(c, lx, 640);
        }
        using var railing = RoundRect(new SKRect(-10, 496, W + 10, 508), 0);
        Soft(c, railing, P.Hex("#6E5FA8"), 1, shadow: 0, shade: 0, light: 3);
        Bunting(c, 0, 520, W, 520, 40, 0, 1);
        for (var i = 0; i < 24; i++)
        {
            var t = (i + 0.5f) / 24;
            var x = t * W;
            // A parabola through 520 at both ends and 560 in the middle; the factors 2 and 0.5
            // cancel out. The sag of 40 repeats the number given to Bunting, so the two belong
            // together.
            var y = 520 + 4 * 40 * t * (1 - t) * 2 * 0.5f;
            Glow(c, x, y, 16, i % 2 == 0 ? P.Pink : P.Lemon, 0.8f);
            using var bulb = Circle(x, y, 5);
            Fill(c, bulb, P.White);
        }
    }

    private static void Skyline(SKCanvas c, float ground, SKColor colour, uint seed, float lit, int rows)
    {
        var rng = new Rng(seed);
        // Neighbours may overlap by up to 10 or stand up to 16 apart. With a width of at least 70,
        // x grows by at least 60 each time, so the loop ends.
        for (var x = -20f; x < W;)
        {
            var w = rng.Range(70, 150);
            var h = rng.Range(120, 300);
            using var tower = RoundRect(new SKRect(x, ground - h, x + w, ground + 20), 8, 8, 0, 0);
            Fill(c, tower, colour);
            Outline(c, tower, 1, 0.25f);
            for (var wy = ground - h + 20; wy < ground - 10; wy += 26)
                for (var wx = x + 12; wx < x + w - 16; wx += 22)
                {
                    // The first draw decides whether a window is lit, so lit is about the share of
                    // bright windows. Only a lit one takes a second draw, for its colour.
                    if (rng.Unit() > lit) continue;
                    using var win = RoundRect(new SKRect(wx, wy, wx + 10, wy + 14), 2);
                    Fill(c, win, P.Alpha(rng.Unit() < 0.7f ? P.Lemon : P.Pink, 0.85f));
                }
            x += w + rng.Range(-10, 16);
        }
    }

    private static void Beach(SKCanvas c)
    {
        Sky(c, P.Hex("#7FCBFF"), P.Hex("#FFE2EE"), 0, 360);
        Glow(c, 980, 150, 200, P.Lemon, 0.5f);
        using var sun = Circle(980, 150, 64);
        Soft(c, sun, P.Hex("#FFE07A"), 1, shadow: 0, shade: 6, light: 0);
        CloudSoft(c, 100, 60, 220, 70);
        CloudSoft(c, 520, 100, 180, 54);
        // The sea in bands, with small wave crests.
        RectV(c, new SKRect(0, 330, W, 480), P.Hex("#59C7E8"), P.Hex("#8EE3E8"));
        // Serves the waves first and the shells at the end, so another number of waves also moves
        // the shells.
        var rng = new Rng(5);
        for (var i = 0; i < 30; i++)
        {
            var x = rng.Range(0, W); var y = rng.Range(345, 470);
            using var wave = new SKPathBuilder();
            wave.MoveTo(x - 18, y);
            wave.QuadTo(x - 9, y - 6, x, y);
            wave.QuadTo(x + 9, y - 6, x + 18, y);
            using var wp = wave.Detach();
            Stroke(c, wp, P.Alpha(P.White, 0.7f), 3);
        }
        using var sb = new SKPathBuilder();
        sb.MoveTo(0, 470);
        // Scallops 80 wide along the water line. Each dips to 480, half way from 470 to the
        // control point at 490.
        for (var x = 0f; x < W; x += 80) sb.QuadTo(x + 40, 490, x + 80, 470);
        sb.LineTo(W, H);
        sb.LineTo(0, H);
        sb.Close();
        using var foam = sb.Detach();
        Fill(c, foam, P.White);
        // The sand is the foam shape moved down by 14, which leaves a white band of that height
        // along the water.
        using var sand = Translated(foam, 0, 14);
        FillV(c, sand, P.Hex("#FFE9C2"), P.Hex("#F7D49E"));
        Outline(c, sand, 1, 0.25f);
        Palm(c, 1130, 640);
        Parasol(c, 900, 620);
        using var ball = Circle(180, 630, 36);
        Soft(c, ball, P.White, 1, shadow: 4, shade: 6, light: 0);
        c.Save();
        Clip(c, ball);
        // Both stripes run from 594 to 666, the top and bottom of the ball, and their corners
        // stick out beyond the circle, so they need the clip.
        using var s1 = Polygon(new SKPoint(180, 594), new SKPoint(150, 666), new SKPoint(130, 666), new SKPoint(150, 594));
        Fill(c, s1, P.Pink);
        using var s2 = Polygon(new SKPoint(190, 594), new SKPoint(230, 666), new SKPoint(210, 666), new SKPoint(176, 594));
        Fill(c, s2, P.Jewel);
        c.Restore();
        Outline(c, ball);
        for (var i = 0; i < 6; i++)
        {
            using var shell = Star(rng.Range(60, 700), rng.Range(600, 700), 11, 5.5f, 5, rng.Range(-110, -70));
            Soft(c, shell, rng.Pick(new[] { P.Pink, P.Peach, P.White }), 1, shadow: 1, shade: 2, light: 0);
        }
    }

    private static void Palm(SKCanvas c, float x, float ground)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x - 14, ground);
        b.QuadTo(x - 20, ground - 200, x - 70, ground - 360);
        // The trunk leans left and tapers, from 28 wide around x at the ground to 20 wide around x
        // - 60 at the top. The leaves below start from that same point.
        b.LineTo(x - 50, ground - 364);
        b.QuadTo(x + 4, ground - 200, x + 14, ground);
        b.Close();
        using var trunk = b.Detach();
        Soft(c, trunk, P.Hex("#D9A77A"), 1, shadow: 4, shade: 0, light: 0);
        for (var i = 0; i < 6; i++)
        {
            // Six leaves fan out from -170 to 0 degrees. The added 40 lets the tips droop: the
            // last one, at 0 degrees, ends at x + 90 and ground - 320, which is 40 below the level
            // of the crown.
            var a = (-170 + i * 34) * MathF.PI / 180;
            float tx = x - 60 + MathF.Cos(a) * 150, ty = ground - 360 + MathF.Sin(a) * 80 + 40;
            using var lb = new SKPathBuilder();
            lb.MoveTo(x - 60, ground - 362);
            lb.QuadTo((x - 60 + tx) / 2, ground - 440, tx, ty);
            lb.QuadTo((x - 60 + tx) / 2, ground - 380, x - 60, ground - 352);
            lb.Close();
            using var leaf = lb.Detach();
            Soft(c, leaf, P.Mix(P.Leaf, P.Mint, 0.3f), 1, shadow: 2, shade: 6, light: 0);
        }
    }

    private static void Parasol(SKCanvas c, float x, float ground)
    {
        using var pole = RoundRect(new SKRect(x - 4, ground - 230, x + 4, ground), 3);
        Soft(c, pole, P.White, 1, shadow: 3, shade: 0, light: 0);
        using var b = new SKPathBuilder();
        b.MoveTo(x - 150, ground - 200);
        b.QuadTo(x - 130, ground - 300, x, ground - 310);
        b.QuadTo(x + 130, ground - 300, x + 150, ground - 200);
        // Closes the lower edge from right to left in six scallops of 50, the first from x + 150
        // to x + 100. The last ends at x - 150, where the outline began.
        for (var i = 0; i < 6; i++)
            b.QuadTo(x + 150 - (i + 0.5f) * 50, ground - 220, x + 150 - (i + 1) * 50, ground - 200);
        b.Close();
        using var canopy = b.Detach();
        Shadow(c, canopy, 0, 5, 5, 0.18f);
        Fill(c, canopy, P.White);
        c.Save();
        Clip(c, canopy);
        // Takes segments 0, 2 and 4, so pink and white alternate. The wedges meet at ground - 320,
        // above the canopy, and end at ground - 190, below its edge, so that the clip gives them
        // their final shape.
        for (var i = 0; i < 6; i += 2)
        {
            using var seg = Polygon(new SKPoint(x, ground - 320), new SKPoint(x - 150 + i * 50, ground - 190), new SKPoint(x - 100 + i * 50, ground - 190));
            Fill(c, seg, P.Pink);
        }
        c.Restore();
        // The shading and outline come after the wedges, which would otherwise paint over them.
        EdgeBand(c, canopy, 0, -8, P.Alpha(P.Ink, 0.12f));
        Outline(c, canopy);
    }

    private static void Cafe(SKCanvas c)
    {
        Wallpaper(c, 470, P.Hex("#FFF1DD"), P.Hex("#FFE8CC"), 24, dots: false);
        // The wainscot.
        RectV(c, new SKRect(0, 330, W, 470), P.Hex("#FFC9A8"), P.Hex("#F7B592"));
        for (var x = 20f; x < W; x += 80)
        {
            using var panel = RoundRect(new SKRect(x, 350, x + 60, 450), 6);
            Stroke(c, panel, P.Alpha(P.Shade(P.Peach), 0.5f), 3);
        }
        Checker(c, 470, P.Hex("#FFF6EC"), P.Hex("#F6D6DF"));
        // Menu board.
        using var board = RoundRect(new SKRect(760, 80, 1060, 290), 16);
        Soft(c, board, P.Hex("#6F8C82"), 1, shadow: 5, shade: 0, light: 0);
        using var boardFrame = RoundRect(new SKRect(760, 80, 1060, 290), 16);
        // A stroke lies half inside and half outside its path, so the wooden frame covers 5 on
        // each side of the board's edge.
        Stroke(c, boardFrame, P.Wood, 10);
        Outline(c, boardFrame);
        Text(c, "MENU", Fonts.Round, 34, 910, 130, P.White);
        for (var i = 0; i < 3; i++)
        {
            using var line = Gfx.Line(new SKPoint(800, 165 + i * 36), new SKPoint(960, 165 + i * 36));
            Stroke(c, line, P.Alpha(P.White, 0.75f), 5);
            using var dot = Heart(1010, 163 + i * 36, 16);
            Fill(c, dot, i == 1 ? P.Mint : P.Pink);
        }
        // Hanging lamps.
        foreach (var lx in new[] { 200f, 520f, 1160f })
        {
            using var cord = Gfx.Line(new SKPoint(lx, 0), new SKPoint(lx, 90));
            Stroke(c, cord, P.Alpha(P.Ink, 0.5f), 3);
            Glow(c, lx, 130, 110, P.Lemon, 0.4f);
            using var shade = RoundRect(new SKRect(lx - 44, 86, lx + 44, 126), 44, 44, 6, 6);
            Soft(c, shade, P.Mint, 1, shadow: 3, shade: 6, light: 3);
        }
        // Counter with a cake case on the right.
        using var counter = RoundRect(new SKRect(760, 400, 1300, 600), 12);
        Soft(c, counter, P.Hex("#FFB8D6"), 1, shadow: 6, shade: 16, light: 6);
        using var top = RoundRect(new SKRect(750, 384, 1300, 408), 8);
        Soft(c, top, P.White, 1, shadow: 2, shade: 5, light: 0);
        // The case is filled before the cakes are painted, so they keep their full colour and
        // stand in front of the tinted glass. Their bottom, 384, is the upper edge of the counter
        // top.
        using var glass = RoundRect(new SKRect(790, 300, 1230, 388), 14, 14, 0, 0);
        Fill(c, glass, P.Alpha(P.Hex("#DDF3FF"), 0.75f));
        Outline(c, glass);
        var rng = new Rng(17);
        // Cakes stand 84 apart from 840 to 1176. A plate is 68 wide, which leaves 16 between
        // neighbours and keeps all five inside the case.
        for (var i = 0; i < 5; i++) Cake(c, 840 + i * 84, 384, rng.Pick(new[] { P.Pink, P.Mint, P.Lemon, P.Violet, P.Peach }));
        // A round table on the left.
        using var tableTop = Oval(140, 540, 110, 26);
        using var leg = RoundRect(new SKRect(132, 540, 148, 650), 6);
        Soft(c, leg, P.Wood, 1, shadow: 2, shade: 0, light: 0);
        using var foot = Oval(140, 650, 50, 12);
        Soft(c, foot, P.Wood, 1, shadow: 3, shade: 3, light: 0);
        // The table top was built first but is painted after the leg and foot, so that it covers
        // the upper end of the leg.
        Soft(c, tableTop, P.White, 1, shadow: 4, shade: 6, light: 0);
        Cup(c, 120, 530);
        Cake(c, 176, 532, P.Pink);
        Plant(c, 640, 500, 100, P.Pink);
    }

    internal static void Checker(SKCanvas c, float top, SKColor a, SKColor b)
    {
        Rect(c, new SKRect(0, top, W, H), a);
        var size = 60f;
        // Paints only the second colour over a floor filled with the first. Even rows start at 0
        // and odd rows one square further, at 60, which gives the chequered pattern.
        for (var y = top; y < H; y += size)
            for (var x = ((int)((y - top) / size) % 2) * size; x < W; x += size * 2)
                Rect(c, new SKRect(x, y, x + size, y + size), b);
        using var edge = Gfx.Line(new SKPoint(0, top), new SKPoint(W, top));
        Stroke(c, edge, P.Alpha(P.Ink, 0.35f), 3);
    }

    /// <summary>
    /// The x is the middle and bottom the height the plate rests on. The layers go on from the
    /// plate upwards, each hiding the top of the one before.
    /// </summary>
    private static void Cake(SKCanvas c, float x, float bottom, SKColor cream)
    {
        using var plate = Oval(x, bottom - 4, 34, 7);
        Soft(c, plate, P.White, 1, shadow: 1, shade: 2, light: 0);
        using var sponge = RoundRect(new SKRect(x - 26, bottom - 44, x + 26, bottom - 6), 8);
        Soft(c, sponge, P.Cream, 1, shadow: 2, shade: 6, light: 0);
        using var icing = RoundRect(new SKRect(x - 28, bottom - 52, x + 28, bottom - 30), 10);
        Soft(c, icing, cream, 1, shadow: 0, shade: 4, light: 3);
        using var cherry = Circle(x, bottom - 58, 7);
        Soft(c, cherry, P.Coral, 1, shadow: 1, shade: 2, light: 0);
        Glint(c, x - 2, bottom - 61, 2.5f, 0.8f);
    }

    private static void Cup(SKCanvas c, float x, float bottom)
    {
        // The circle is centred on the right edge of the cup, and the cup is painted over its left
        // half, so a half ring remains as the handle.
        using var handle = Circle(x + 22, bottom - 22, 10);
        Stroke(c, handle, P.Alpha(P.Ink, 0.4f), 8);
        Stroke(c, handle, P.White, 5);
        using var cup = RoundRect(new SKRect(x - 22, bottom - 40, x + 22, bottom), 4, 4, 14, 14);
        Soft(c, cup, P.White, 1, shadow: 2, shade: 5, light: 0);
        using var heart = Heart(x, bottom - 22, 16);
        Fill(c, heart, P.Pink);
    }

    private static void Stage(SKCanvas c)
    {
        Sky(c, P.Hex("#3B2F66"), P.Hex("#7D5BB5"), 0, 520);
        // The backdrop: a big star and rays.
        for (var i = 0; i < 14; i++)
        {
            // Fourteen rays start about 25.7 degrees apart and are 12 degrees wide, so a gap of
            // about 13.7 stays between them. The angles are turned into radians for MathF.
            var a0 = (i * 360f / 14) * MathF.PI / 180; var a1 = (i * 360f / 14 + 12) * MathF.PI / 180;
            using var ray = Polygon(new SKPoint(640, 300), new SKPoint(640 + 1200 * MathF.Cos(a0), 300 + 1200 * MathF.Sin(a0)), new SKPoint(640 + 1200 * MathF.Cos(a1), 300 + 1200 * MathF.Sin(a1)));
            Fill(c, ray, P.Alpha(P.Pink, 0.14f));
        }
        using var star = Star(640, 290, 150, 70);
        Glow(c, 640, 290, 260, P.Pink, 0.4f);
        Soft(c, star, P.Gold, 1, shadow: 5, shade: 14, light: 6);
        Glint(c, 600, 240, 18);
        // Spotlight cones.
        foreach (var (sx, tx) in new[] { (150f, 420f), (1130f, 860f) })
        {
            // A cone widens from 40 at the top to 360 at height 640 and leans towards the middle,
            // the left one from 150 to 420. The floor is painted later and covers it from 520
            // down.
            using var cone = Polygon(new SKPoint(sx - 20, 0), new SKPoint(sx + 20, 0), new SKPoint(tx + 180, 640), new SKPoint(tx - 180, 640));
            FillV(c, cone, P.Alpha(P.White, 0.4f), P.Alpha(P.White, 0.05f));
        }
        // Stage floor with a front edge and footlights.
        using var floor = Polygon(new SKPoint(0, 520), new SKPoint(W, 520), new SKPoint(W, 660), new SKPoint(0, 660));
        FillV(c, floor, P.Hex("#E9B184"), P.Hex("#D9975F"));
        for (var x = 0f; x < W; x += 64)
        {
            using var plank = Gfx.Line(new SKPoint(x, 520), new SKPoint(x, 660));
            Stroke(c, plank, P.Alpha(P.Ink, 0.18f), 2);
        }
        // Starts 8 above the lower end of the floor at 660, so no gap can show between them. The
        // footlights at 676 are painted on it.
        using var front = RoundRect(new SKRect(-10, 652, W + 10, H + 10), 0);
        Soft(c, front, P.Hex("#C0467C"), 1, shadow: 0, shade: 0, light: 4);
        for (var x = 40f; x < W; x += 80)
        {
            Glow(c, x, 676, 30, P.Lemon, 0.7f);
            using var bulb = Oval(x, 676, 14, 8);
            Soft(c, bulb, P.Lemon, 1, shadow: 0, shade: 2, light: 0);
        }
        // The curtains at the sides and the pelmet on top.
        foreach (var side in new[] { -1f, 1f })
        {
            // The drape hangs from the picture's edge, and subtracting side times a distance
            // always leads inwards: for the left one, x0 - side * 260 is 260.
            var x0 = side < 0 ? 0 : W;
            using var b = new SKPathBuilder();
            b.MoveTo(x0, 0);
            b.LineTo(x0 - side * 260, 0);
            // The inner edge narrows from 260 at the top to 110 at height 420 and opens again to
            // 130 at the floor.
            b.CubicTo(x0 - side * 220, 200, x0 - side * 120, 300, x0 - side * 110, 420);
            b.CubicTo(x0 - side * 130, 520, x0 - side * 150, 600, x0 - side * 130, 660);
            b.LineTo(x0, 660);
            b.Close();
            using var drape = b.Detach();
            Soft(c, drape, P.Hex("#E8508F"), 1, shadow: 6, shade: 0, light: 0);
            c.Save();
            Clip(c, drape);
            for (var i = 0; i < 6; i++)
            {
                // The folds are 42 apart at the top and 22 apart at the bottom, so they draw
                // together as the drape does. The clip trims those that cross its waist.
                using var fold = Gfx.Line(new SKPoint(x0 - side * (20 + i * 42), 0), new SKPoint(x0 - side * (10 + i * 22), 660));
                Stroke(c, fold, P.Alpha(P.Hex("#B8336E"), 0.55f), 9);
            }
            c.Restore();
            Outline(c, drape);
            using var tie = RoundRect(new SKRect(x0 - side * 140 - 20, 410, x0 - side * 140 + 20, 432), 8);
            Soft(c, tie, P.Gold, 1, shadow: 2, shade: 4, light: 2);
        }
        using var pb = new SKPathBuilder();
        pb.MoveTo(0, 0);
        pb.LineTo(W, 0);
        pb.LineTo(W, 70);
        // Ten scallops of 128 run from right to left, 1280 in all, so the last one meets the left
        // edge only if W is 1280. Each hangs down to 95, half way to its control point.
        for (var i = 0; i < 10; i++) pb.QuadTo(W - (i + 0.5f) * 128, 120, W - (i + 1) * 128, 70);
        pb.Close();
        using var pelmet = pb.Detach();
        Soft(c, pelmet, P.Hex("#E8508F"), 1, shadow: 6, shade: 10, light: 0);
        for (var i = 0; i < 10; i++)
        {
            // Counting from i + 1 puts a tassel where one scallop ends and the next begins, so
            // this must keep the 128 used above.
            using var tassel = Circle(W - (i + 1) * 128, 74, 8);
            Soft(c, tassel, P.Gold, 1, shadow: 1, shade: 2, light: 0);
        }
    }

    private static void Garden(SKCanvas c)
    {
        Sky(c, P.Hex("#A9E0FF"), P.Hex("#FFF0F6"), 0, 420);
        CloudSoft(c, 60, 70, 200, 64);
        CloudSoft(c, 900, 50, 240, 74);
        Hills(c, 400, P.Hex("#BDEBB4"), 50, 3);
        // A hedge behind the beds.
        using var hb = new SKPathBuilder();
        hb.MoveTo(0, 480);
        // The first bump climbs from 480 at the edge; the later ones start and end at 430 and rise
        // to 415.
        for (var x = 0f; x < W; x += 60) hb.QuadTo(x + 30, 400, x + 60, 430);
        hb.LineTo(W, 500);
        hb.LineTo(0, 500);
        hb.Close();
        using var hedge = hb.Detach();
        Soft(c, hedge, P.Hex("#7CCB84"), 1, shadow: 3, shade: 0, light: 6);
        // Begins 10 above the foot of the hedge, so it covers the straight lower edge.
        RectV(c, new SKRect(0, 490, W, H), P.Hex("#A8E0A0"), P.Hex("#8FD08C"));
        // The rose arch over the middle.
        using var ab = new SKPathBuilder();
        // Takes the upper half of an oval centred on 380, 335, so the arch ends at 200 and 560 at
        // height 335. The posts start at 330 and cover those ends.
        ab.ArcTo(new SKRect(200, 150, 560, 520), 180, 180, true);
        using var arch = ab.Detach();
        Stroke(c, arch, P.Alpha(P.Ink, 0.4f), 24);
        Stroke(c, arch, P.White, 20);
        foreach (var px in new[] { 200f, 560f })
        {
            using var post = RoundRect(new SKRect(px - 12, 330, px + 12, 560), 6);
            Soft(c, post, P.White, 1, shadow: 3, shade: 0, light: 0);
        }
        var rng = new Rng(31);
        for (var i = 0; i < 22; i++)
        {
            // Twenty-two flowers in 21 steps put the first and last exactly on the ends of the
            // arch. The radii 180 and 185 are half the size of the oval above and have to change
            // with it.
            var a = MathF.PI + i * MathF.PI / 21;
            float rx = 380 + 180 * MathF.Cos(a), ry = 335 + 185 * MathF.Sin(a);
            using var leaf = Oval(rx + rng.Range(-12, 12), ry + 10, 12, 7);
            Fill(c, leaf, P.Leaf);
            Flower(c, rx, ry, rng.Range(13, 18), rng.Pick(new[] { P.Pink, P.Coral, P.White }), 6, rng.Range(0, 60));
        }
        // Flower beds left and right, and a path in the middle.
        using var path = Polygon(new SKPoint(330, 500), new SKPoint(430, 500), new SKPoint(560, H), new SKPoint(200, H));
        Fill(c, path, P.Hex("#F4E3C8"));
        for (var i = 0; i < 70; i++)
        {
            var fx = rng.Range(0, W); var fy = rng.Range(470, 710);
            // Follows the path as it widens by 130 on each side over a height of 220. At 610 it
            // reaches from 265 to 495, and with the margin of 20 a flower between 245 and 515 is
            // skipped.
            var pathLeft = 330 - (fy - 500) / 220 * 130; var pathRight = 430 + (fy - 500) / 220 * 130;
            if (fx > pathLeft - 20 && fx < pathRight + 20) continue;
            // The stem starts at the middle of the flower and is painted first, so the flower
            // hides its upper end.
            using var stem = Gfx.Line(new SKPoint(fx, fy), new SKPoint(fx, fy + 26));
            Stroke(c, stem, P.Shade(P.Leaf), 3);
            Flower(c, fx, fy, rng.Range(10, 17), rng.Pick(new[] { P.Pink, P.Violet, P.Lemon, P.White, P.Coral, P.Sky }), rng.Below(2) == 0 ? 5 : 6, rng.Range(0, 70));
        }
        // C# evaluates the arguments from left to right, so each butterfly draws its x, y and
        // colour in that order. The range from 640 keeps them to the right of the arch.
        for (var i = 0; i < 4; i++) Butterfly(c, rng.Range(640, 1220), rng.Range(160, 420), rng.Pick(new[] { P.Pink, P.Violet, P.Lemon, P.Sky }));
    }

    private static void Butterfly(SKCanvas c, float x, float y, SKColor colour)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            using var up = Oval(x + side * 14, y - 8, 14, 12);
            Soft(c, up, colour, 1, shadow: 2, shade: 3, light: 2);
            using var low = Oval(x + side * 10, y + 10, 9, 8);
            Soft(c, low, P.Light(colour), 1, shadow: 1, shade: 2, light: 0);
        }
        // Painted last, over the line where the wings of both sides meet.
        using var body = RoundRect(new SKRect(x - 3, y - 14, x + 3, y + 18), 3);
        Fill(c, body, P.Ink);
    }
}
