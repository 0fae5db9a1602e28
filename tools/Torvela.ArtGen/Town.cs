using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using static Torvela.ArtGen.Scenery;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The town: a street two screens wide, drawn as one scene and packed as its two halves, the
/// store buildings that stand on it and the stage of the contest's leading outfit. Town.layout
/// places the buildings at the street positions named here (less 640: the layout's origin is the
/// middle of the first screen). Building and stage pictures leave their signs blank: the game
/// writes the names in the player's language.
/// </summary>
public static class Town
{
    /// <summary>
    /// Covers only the two screens with shops. The pictures made by StreetSprites span Left to
    /// Right, which is five times W.
    /// </summary>
    public const int StreetWidth = 2 * W;

    /// <summary>
    /// The whole walkable street, in the same street x: the shops' two screens with room on both
    /// sides for a character walking the town's full width, five screens in all.
    /// </summary>
    public const float Left = -1320, Right = Left + 5 * W;

    /// <summary>The picture names of the street's screens, left to right.</summary>
    public const int StreetScreens = 5;

    /// <summary>Where the buildings meet the pavement; the plaza in front is where people walk.</summary>
    public const float Ground = 545;

    /// <summary>
    /// The back strip of the pavement, from the ground line to here, holds the fountains, benches
    /// and planters; the walkers' feet stay in front of it (Town.layout squeezes their band there).
    /// </summary>
    public const float PropsFront = 562;

    public const int StoreW = 380, StoreH = 480, StageW = 360, StageH = 400;

    /// <summary>Street x of the middle of each store's building, by store key 1, 2, 3.</summary>
    public static readonly float[] StoreX = [330, 1120, 1620];

    /// <summary>
    /// Half of StageW on either side gives 555 to 915, which fits between the first store's right
    /// edge at 520 and the second's left edge at 930.
    /// </summary>
    public const float StageX = 735;

    /// <summary>The middle of a building's sign, from the picture's top edge.</summary>
    public const float SignY = 176;

    // Kept clear of trees and lamps: the buildings and the stage stand there.
    private static bool Built(float x)
        => StoreX.Any(s => MathF.Abs(x - s) < StoreW / 2f + 10) || MathF.Abs(x - StageX) < StageW / 2f + 10;

    /// <summary>
    /// StreetScreens has to match the factor 5 in Right, or the pictures would stop short of the
    /// scene or run past it. Here from is declared inside the loop, so each delegate keeps its own
    /// start; a variable shared by the passes would leave them all drawing the last screen.
    /// </summary>
    public static IEnumerable<Sprite> StreetSprites()
    {
        for (var i = 0; i < StreetScreens; i++)
        {
            var from = Left + i * W;
            yield return new Sprite($"town_street_{i}", W, H, c => Street(c, from));
        }
    }

    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("town_store1", StoreW, StoreH, Boutique);
        yield return new Sprite("town_store2", StoreW, StoreH, Accessories);
        yield return new Sprite("town_store3", StoreW, StoreH, Sporty);
        yield return new Sprite("town_stage", StageW, StageH, StagePicture);
    }

    // ---- the street ----

    private static void Street(SKCanvas c, float from)
    {
        c.Save();
        c.Translate(-from, 0);
        using (var sky = RoundRect(new SKRect(Left, 0, Right, H), 0))
            FillV(c, sky, P.Hex("#A6DBFF"), P.Hex("#FFE8F2"), 0, 480);
        Glow(c, 2330, 120, 200, P.Lemon, 0.55f);
        using (var sun = Circle(2330, 120, 58)) Soft(c, sun, P.Lemon, 1, shadow: 0, shade: 6, light: 0);
        foreach (var (x, y, w) in new[] { (60f, 60f, 220f), (620f, 30f, 180f), (1010f, 90f, 260f), (1500f, 40f, 200f), (1900f, 80f, 240f), (2440f, 50f, 190f), (-1200f, 70f, 230f), (-640f, 40f, 200f), (-160f, 85f, 240f), (2980f, 35f, 210f), (3520f, 80f, 250f), (4100f, 45f, 200f), (4650f, 75f, 230f) })
            CloudSoft(c, x, y, w, w * 0.32f);
        Skyline(c);
        Hedge(c);
        Pavement(c);
        foreach (var x in new[] { 55f, 1372f, 1900f, 2480f }) if (!Built(x)) Tree(c, x, Ground - 8, 150, x % 2 < 1 ? P.Leaf : P.Mix(P.Leaf, P.Mint, 0.45f));
        Lamp(c, 545);
        Lamp(c, 1842);
        Bunting(c, 1842, 230, 2130, 236, 26, 8, 5);
        Bunting(c, 2130, 236, 2560 + 20, 226, 26, 10, 9);
        Fountain(c, 2160, PropsFront - 46);
        // The stretches beyond the shops: a park to the west, a square to the east.
        foreach (var x in new[] { -1240f, -1010f, -700f, -330f, 2860f, 3300f, 3720f, 4300f, 4820f })
            Tree(c, x, Ground - 8, 150 + (x % 3 == 0 ? 20 : 0), x < 0 ? P.Mix(P.Leaf, P.Mint, 0.45f) : P.Leaf);
        foreach (var x in new[] { -860f, -120f, 3060f, 4060f, 4620f }) Lamp(c, x);
        Bunting(c, 3060, 230, 4060, 236, 26, 16, 3);
        Fountain(c, 3960, PropsFront - 46);
        foreach (var x in new[] { -980f, -520f, 3500f, 4470f, 2450f }) Bench(c, x, PropsFront - 20);
        // Planters only where no building stands in front of the pavement's back strip.
        foreach (var x in new[] { -1160f, -220f, 1370f, 3220f, 4900f }) Planter(c, x, PropsFront);
        Confetti(c, 71, 30, new SKRect(Left, 150, Right, 300), 9, 15, 0.45f, (x, _) => Built(x));
        c.Restore();
    }

    // Pale rooftops far behind the stores.
    private static void Skyline(SKCanvas c)
    {
        // The seed is fixed, so the same roofs appear in every screen's picture. The numbers are
        // drawn in sequence for width, top, tone, shape and gap; an added or reordered draw
        // changes every later building.
        var rng = new Rng(404);
        SKColor[] tones = [P.Hex("#F2DDF0"), P.Hex("#E3DDFA"), P.Hex("#DDEFF5"), P.Hex("#FBE3E6")];
        // The step is taken at the end of the body. A block is at least 90 wide and the gap no
        // less than -10, so x always moves on by 80 or more and the loop ends. Starting 30 px
        // early and ending 30 px late keeps the scene's edges filled.
        for (var x = Left - 30; x < Right + 30;)
        {
            var w = rng.Range(90, 170);
            var top = rng.Range(230, 360);
            var tone = rng.Pick(tones);
            // One time in three the upper corners get half the width as their radius, which turns
            // the roof into a round dome.
            using var block = rng.Below(3) == 0
                ? RoundRect(new SKRect(x, top, x + w, Ground), w / 2, w / 2, 0, 0)
                : RoundRect(new SKRect(x, top, x + w, Ground), 10, 10, 0, 0);
            Fill(c, block, tone);
            Outline(c, block, 1, 0.14f);
            for (var wy = top + 24; wy < Ground - 90; wy += 44)
                for (var wx = x + 16; wx + 18 < x + w - 10; wx += 34)
                {
                    using var win = RoundRect(new SKRect(wx, wy, wx + 18, wy + 22), 5);
                    Fill(c, win, P.Alpha(P.White, 0.55f));
                }
            x += w + rng.Range(-10, 14);
        }
    }

    // A low hedge along the back of the pavement, flowering here and there.
    private static void Hedge(SKCanvas c)
    {
        var rng = new Rng(77);
        using var b = new SKPathBuilder();
        b.MoveTo(Left - 20, Ground);
        // Each bump is a curve between points 50 px above the ground, pulled up by a control point
        // at 74 to 92. A curve of this kind climbs half of the way to its control point, so the
        // bumps peak at about 62 to 71 px.
        for (var x = Left - 20; x < Right + 20; x += 60)
            b.QuadTo(x + 30, Ground - 74 - rng.Range(0, 18), x + 60, Ground - 50);
        b.LineTo(Right + 20, Ground);
        b.Close();
        using var hedge = b.Detach();
        Soft(c, hedge, P.Mix(P.Leaf, P.Mint, 0.3f), 1, shadow: 0, shade: 10, light: 5);
        // The generator goes on from where the bumps left it, so changing the step or the hedge's
        // length also rearranges the flowers. Their number is for the whole street, not for one
        // screen.
        for (var i = 0; i < 170; i++)
        {
            var fx = rng.Range(Left, Right);
            Flower(c, fx, Ground - rng.Range(24, 60), rng.Range(6, 9), rng.Pick(new[] { P.Pink, P.White, P.Lemon, P.Violet }), 5, rng.Range(0, 70));
        }
    }

    // The plaza where people walk: pastel tiles in rows, a kerb along the back.
    private static void Pavement(SKCanvas c)
    {
        using (var ground = RoundRect(new SKRect(Left, Ground, Right, H), 0))
            FillV(c, ground, P.Hex("#FCEFF4"), P.Hex("#EFDDEC"));
        // Four edges make three rows. The last edge lies 1 px below the picture, so the tiles of
        // the front row run down to the bottom, less their own joint.
        var rows = new[] { Ground + 6, 600f, 662f, H + 1 };
        for (var r = 0; r < rows.Length - 1; r++)
        {
            // Tiles are 96, 112 and 128 wide from back to front, which makes the nearer rows look
            // closer. The middle row starts half a tile, 56 px, further left, so its joints fall
            // out of line with those behind.
            var tile = 96f + r * 16;
            var shift = r % 2 == 0 ? 0 : tile / 2;
            for (var x = Left - shift; x < Right; x += tile)
            {
                // Counts the tile within its row and adds the row number, so the three colours run
                // on by one from row to row. The first tile of row 0 gets k = 0, the first of row
                // 1 gets 1. Positions and widths are whole numbers, so the division comes out
                // exact and Floor does not slip to the tile before.
                var k = (int)MathF.Floor((x - Left + shift) / tile) + r;
                // Taking 3 px off each side leaves joints of 6 px in which the ground shows.
                var rect = new SKRect(x + 3, rows[r] + 3, x + tile - 3, rows[r + 1] - 3);
                using var t = RoundRect(rect, 8);
                Fill(c, t, k % 3 == 0 ? P.Hex("#FFE1EC") : k % 3 == 1 ? P.Hex("#F6EBFA") : P.Hex("#FFF5EA"));
                Outline(c, t, 1, 0.12f);
            }
        }
        // Painted last, this covers the seam between hedge and pavement. It ends at Ground + 8,
        // and the first tiles begin at Ground + 9.
        using var kerb = RoundRect(new SKRect(Left - 10, Ground - 6, Right + 10, Ground + 8), 0);
        Soft(c, kerb, P.White, 1, shadow: 3, shade: 4, light: 0);
    }

    /// <summary>
    /// All heights count upwards from Ground, so a lamp needs only its x. The glow is painted over
    /// the pole but under the head, and cap and foot come after the parts whose ends they hide.
    /// </summary>
    private static void Lamp(SKCanvas c, float x)
    {
        var metal = P.Mix(P.Violet, P.Ink, 0.3f);
        using var pole = RoundRect(new SKRect(x - 6, Ground - 320, x + 6, Ground + 4), 4);
        Soft(c, pole, metal, 1, shadow: 3, shade: 0, light: 0);
        Glow(c, x, Ground - 338, 70, P.Lemon, 0.5f);
        using var head = RoundRect(new SKRect(x - 22, Ground - 364, x + 22, Ground - 314), 16);
        Soft(c, head, P.Lemon, 1, shadow: 2, shade: 6, light: 4);
        using var cap = Oval(x, Ground - 364, 28, 8);
        Soft(c, cap, metal, 1, shadow: 0, shade: 0, light: 0);
        using var foot = RoundRect(new SKRect(x - 18, Ground - 16, x + 18, Ground + 6), 6);
        Soft(c, foot, metal, 1, shadow: 2, shade: 4, light: 0);
        using var banner = RoundRect(new SKRect(x + 6, Ground - 290, x + 46, Ground - 220), 0, 8, 8, 0);
        Soft(c, banner, P.Pink, 1, shadow: 2, shade: 6, light: 3);
        using var heart = Heart(x + 26, Ground - 256, 20);
        Fill(c, heart, P.White);
    }

    /// <summary>
    /// The given y is the middle of the pool, and the rest is built upwards from it, from back to
    /// front: pool, water, stem, bowl, falling arcs and jet.
    /// </summary>
    private static void Fountain(SKCanvas c, float x, float y)
    {
        using var pool = Oval(x, y, 180, 44);
        Soft(c, pool, P.Hex("#F3E6F7"), 1, shadow: 6, shade: 10, light: 0);
        using var water = Oval(x, y - 6, 160, 32);
        FillV(c, water, P.Hex("#BDE8FF"), P.Hex("#8FD3F5"));
        Outline(c, water, 1, 0.2f);
        using var stem = RoundRect(new SKRect(x - 16, y - 120, x + 16, y - 10), 8);
        Soft(c, stem, P.White, 1, shadow: 2, shade: 6, light: 0);
        using var bowl = Oval(x, y - 120, 70, 16);
        Soft(c, bowl, P.Hex("#F3E6F7"), 1, shadow: 3, shade: 6, light: 0);
        // Arcs of water falling from the bowl into the pool.
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 3; i++)
            {
                using var b = new SKPathBuilder();
                // With side as a sign, the right-hand arcs are mirrored to the left. They leave
                // the bowl 20, 34 and 48 px from the middle and land 96, 120 and 144 px out at y -
                // 16, inside the water's half width of 160. The wider an arc, the lower its
                // control point.
                b.MoveTo(x + side * (20 + i * 14), y - 126);
                b.QuadTo(x + side * (80 + i * 26), y - 190 + i * 20, x + side * (96 + i * 24), y - 16);
                using var arc = b.Detach();
                Stroke(c, arc, P.Alpha(P.Hex("#9FDCFF"), 0.85f), 6);
                Stroke(c, arc, P.Alpha(P.White, 0.7f), 2);
            }
        using var jet = Oval(x, y - 160, 10, 40);
        Fill(c, jet, P.Alpha(P.Hex("#BDE8FF"), 0.9f));
        foreach (var (dx, dy) in new[] { (-120f, -40f), (110f, -70f), (-40f, -190f), (60f, -200f) }) Glint(c, x + dx, y + dy, 10);
    }

    private static void Bench(SKCanvas c, float x, float y)
    {
        var wood = P.Hex("#E9A77B");
        var metal = P.Mix(P.Violet, P.Ink, 0.3f);
        // The numbers are left edges: -70 to -58 and 58 to 70 lie evenly about x. The legs end at
        // y + 20, so y is not the floor line but lies 20 px above the feet. The seat is painted
        // later and covers their tops.
        foreach (var lx in new[] { x - 70, x + 58 })
        {
            using var leg = RoundRect(new SKRect(lx, y - 36, lx + 12, y + 20), 4);
            Soft(c, leg, metal, 1, shadow: 2, shade: 0, light: 0);
        }
        for (var i = 0; i < 2; i++)
        {
            using var slat = RoundRect(new SKRect(x - 84, y - 92 + i * 24, x + 84, y - 76 + i * 24), 6);
            Soft(c, slat, wood, 1, shadow: 2, shade: 4, light: 2);
        }
        using var seat = RoundRect(new SKRect(x - 90, y - 34, x + 90, y - 18), 6);
        Soft(c, seat, wood, 1, shadow: 3, shade: 4, light: 2);
    }

    private static void Planter(SKCanvas c, float x, float y)
    {
        // The seed is worked out from x, 4503 for x = 900, so a planter at that spot has the same
        // flowers in every street picture that paints it.
        var rng = new Rng((uint)(x * 5 + 3));
        // The flowers come before the box, so its front covers whatever of them hangs below the
        // rim at y - 40.
        for (var i = 0; i < 5; i++)
            Flower(c, x - 36 + i * 18, y - 44 - rng.Range(0, 14), rng.Range(9, 12), rng.Pick(new[] { P.Pink, P.Lemon, P.Violet, P.White, P.Coral }), 5, rng.Range(0, 70));
        using var box = RoundRect(new SKRect(x - 50, y - 40, x + 50, y), 10);
        Soft(c, box, P.Hex("#FFFFFF"), 1, shadow: 4, shade: 8, light: 0);
        using var band = RoundRect(new SKRect(x - 50, y - 30, x + 50, y - 22), 0);
        Fill(c, band, P.Alpha(P.Pink, 0.7f));
    }

    // ---- the buildings ----

    // What every store front shares: walls, the blank sign, a striped awning, the door and its step.
    private static void Front(SKCanvas c, SKColor wall, SKColor accent, Action? trim = null)
    {
        using var body = RoundRect(new SKRect(22, 140, StoreW - 22, StoreH - 6), 8, 8, 0, 0);
        Soft(c, body, wall, 1, shadow: 6, shade: 0, light: 0);
        trim?.Invoke();
        // A darker base course.
        using var baseCourse = RoundRect(new SKRect(22, StoreH - 40, StoreW - 22, StoreH - 6), 0);
        Fill(c, baseCourse, P.Shade(wall));
        Outline(c, baseCourse, 1, 0.25f);
        Awning(c, 230, accent);
        Sign(c, accent);
        // The door, open, with warm light inside.
        using var door = RoundRect(new SKRect(250, 292, 344, StoreH - 12), 47, 47, 0, 0);
        Soft(c, door, P.White, 1, shadow: 3, shade: 0, light: 0);
        using var inside = RoundRect(new SKRect(260, 302, 334, StoreH - 12), 37, 37, 0, 0);
        FillV(c, inside, P.Hex("#FFF3C9"), P.Hex("#FFD9A8"));
        Outline(c, inside, 1, 0.3f);
        using var heart = Heart(297, 340, 26);
        Soft(c, heart, accent, 1, shadow: 1, shade: 3, light: 2);
        // Comes last, to cover the foot of the door: the door ends at 468 and the step starts at
        // 464.
        using var step = RoundRect(new SKRect(238, StoreH - 16, 356, StoreH), 4);
        Soft(c, step, P.Hex("#F3E6F7"), 1, shadow: 0, shade: 4, light: 0);
    }

    private static void Sign(SKCanvas c, SKColor colour)
    {
        // The board is centred on SignY, the constant offered to whoever writes the name on it.
        // Its radius of 30 is half its height, so the ends are round, and nothing is written here.
        var r = new SKRect(StoreW / 2f - 142, SignY - 30, StoreW / 2f + 142, SignY + 30);
        using var board = RoundRect(r, 30);
        Soft(c, board, colour, 1, shadow: 5, shade: 7, light: 4);
        using var inner = RoundRect(new SKRect(r.Left + 8, r.Top + 7, r.Right - 8, r.Bottom - 7), 23);
        Stroke(c, inner, P.Alpha(P.White, 0.75f), 2.5f);
        Glint(c, r.Right - 22, r.Top + 12, 9);
    }

    private static void Awning(SKCanvas c, float y, SKColor colour)
    {
        const float left = 10, right = StoreW - 10, depth = 44;
        using var aw = RoundRect(new SKRect(left, y, right, y + depth), 8, 8, 0, 0);
        Fill(c, aw, P.White);
        c.Save();
        // The stripes are plain rectangles, and the clip trims them to the awning's rounded upper
        // corners. It is lifted before the scallops, which hang below the awning and would
        // otherwise be cut away.
        Clip(c, aw);
        for (var sx = left; sx < right; sx += 36) Rect(c, new SKRect(sx, y, sx + 18, y + depth), colour);
        c.Restore();
        // A scallop sits every 18 px, half a stripe's step, centred under a coloured or a white
        // stripe. At sx = 19 the sum is 0.5 and cuts down to 0, coloured; at 37 it is 1.5, so 1,
        // white. The scallops reach y = 283 on a store, 1 px above the window's frame.
        for (var sx = left + 9; sx < right; sx += 18)
        {
            using var sc = Circle(sx, y + depth, 9);
            Fill(c, sc, (int)((sx - left) / 18) % 2 == 0 ? colour : P.White);
            Outline(c, sc, 1, 0.25f);
        }
        Outline(c, aw);
    }

    // The display window left of the door: glass, its frame, and whatever the store shows in it.
    private static void Display(SKCanvas c, Action<SKRect> goods)
    {
        var r = new SKRect(40, 292, 230, StoreH - 52);
        using var frame = RoundRect(new SKRect(r.Left - 8, r.Top - 8, r.Right + 8, r.Bottom + 8), 14);
        Soft(c, frame, P.White, 1, shadow: 3, shade: 5, light: 0);
        using var glass = RoundRect(r, 8);
        FillV(c, glass, P.Hex("#DFF3FF"), P.Hex("#F7FCFF"));
        c.Save();
        Clip(c, glass);
        goods(r);
        using var shine = Polygon(new SKPoint(r.Left + 100, r.Top), new SKPoint(r.Left + 130, r.Top), new SKPoint(r.Left + 60, r.Bottom), new SKPoint(r.Left + 30, r.Bottom));
        Fill(c, shine, P.Alpha(P.White, 0.35f));
        c.Restore();
        Outline(c, glass);
    }

    private static void RoundWindow(SKCanvas c, float x, float y, float r, SKColor curtain)
    {
        using var frame = Circle(x, y, r);
        Soft(c, frame, P.White, 1, shadow: 2, shade: 4, light: 0);
        using var glass = Circle(x, y, r - 8);
        FillV(c, glass, P.Hex("#CDEBFF"), P.White);
        c.Save();
        Clip(c, glass);
        // The curtain is a plain rectangle that the round clip cuts to shape. With r = 34 it ends
        // about 12 px above the window's middle.
        Rect(c, new SKRect(x - r, y - r, x + r, y - r * 0.35f), P.Alpha(curtain, 0.8f));
        c.Restore();
        Outline(c, glass, 1, 0.3f);
        using var bar = Gfx.Line(new SKPoint(x - r + 8, y + 4), new SKPoint(x + r - 8, y + 4));
        Stroke(c, bar, P.White, 5);
    }

    private static void Boutique(SKCanvas c)
    {
        var wall = P.Hex("#FFD9E8");
        // A scalloped gable with a round window and a heart on top.
        using var gable = RoundRect(new SKRect(40, 40, StoreW - 40, 160), 90, 90, 0, 0);
        Soft(c, gable, P.Hex("#FFC2DA"), 1, shadow: 4, shade: 0, light: 6);
        using var top = Heart(StoreW / 2f, 40, 46);
        Soft(c, top, P.Pink, 1, shadow: 3, shade: 5, light: 3);
        // The scallops passed as trim sit along the seam at y = 140, where the pink wall meets the
        // gable, and hide it.
        Front(c, wall, P.Pink, () =>
        {
            for (var x = 36f; x < StoreW - 22; x += 26)
            {
                using var sc = Circle(x, 141, 11);
                Soft(c, sc, P.Hex("#FFC2DA"), 1, shadow: 0, shade: 3, light: 0);
            }
        });
        RoundWindow(c, StoreW / 2f, 100, 34, P.Pink);
        Display(c, r =>
        {
            // A dress on a dummy and two garments on a rail.
            Scenery.Garment(c, r.Left + 50, r.Top + 14, 0.85f, P.Pink, 0);
            Scenery.Garment(c, r.Left + 110, r.Top + 14, 0.7f, P.Violet, 1);
            Scenery.Garment(c, r.Left + 160, r.Top + 14, 0.7f, P.Mint, 0);
        });
    }

    private static void Accessories(SKCanvas c)
    {
        var wall = P.Hex("#E9DEFF");
        // A dome with a star.
        using var dome = RoundRect(new SKRect(70, 40, StoreW - 70, 170), 120, 120, 0, 0);
        Soft(c, dome, P.Hex("#D3C2FF"), 1, shadow: 4, shade: 0, light: 6);
        for (var i = 0; i < 5; i++)
        {
            // The ribs' feet are 40 px apart and their tops only 14, so they draw together towards
            // the star; the middle one is upright at x = 190. Front later covers the feet below y
            // = 140.
            using var rib = Gfx.Line(new SKPoint(110 + i * 40, 170), new SKPoint(StoreW / 2f + (i - 2) * 14, 46));
            Stroke(c, rib, P.Alpha(P.White, 0.5f), 3);
        }
        using var star = Star(StoreW / 2f, 34, 26, 12);
        Soft(c, star, P.Gold, 1, shadow: 3, shade: 4, light: 2);
        Front(c, wall, P.Violet);
        RoundWindow(c, StoreW / 2f, 110, 30, P.Violet);
        Display(c, r =>
        {
            // A hat on a stand, a bag and jewels.
            using var pole = RoundRect(new SKRect(r.Left + 52, r.Top + 70, r.Left + 58, r.Bottom - 6), 3);
            Fill(c, pole, P.Gold);
            using var brim = Oval(r.Left + 55, r.Top + 68, 42, 10);
            Soft(c, brim, P.Pink, 1, shadow: 2, shade: 3, light: 0);
            using var crown = RoundRect(new SKRect(r.Left + 31, r.Top + 34, r.Left + 79, r.Top + 70), 20, 20, 4, 4);
            Soft(c, crown, P.Pink, 1, shadow: 0, shade: 4, light: 3);
            c.Save();
            c.Translate(r.Left + 138, r.Top + 58);
            // Handbag draws about its origin, so the canvas is moved to the bag's place and then
            // scaled. At 0.55 the bag's half width of 62 becomes 34 px, which fits the glass.
            c.Scale(0.55f);
            Titles.Handbag(c, 0, 0, P.Mint);
            c.Restore();
            Markers.DrawJewel(c, r.Left + 112, r.Bottom - 20, 0.7f, P.Jewel);
            Markers.DrawJewel(c, r.Left + 162, r.Bottom - 20, 0.7f, P.Pink);
        });
    }

    private static void Sporty(SKCanvas c)
    {
        var wall = P.Hex("#D2F3EA");
        // A flat roof with a flag and a giant sneaker on it.
        using var roof = RoundRect(new SKRect(30, 110, StoreW - 30, 150), 6);
        Soft(c, roof, P.Hex("#9FE3D1"), 1, shadow: 4, shade: 6, light: 3);
        using var pole = RoundRect(new SKRect(60, 30, 66, 112), 3);
        Fill(c, pole, P.Mix(P.Violet, P.Ink, 0.3f));
        using var flag = Polygon(new SKPoint(66, 32), new SKPoint(120, 46), new SKPoint(66, 60));
        Soft(c, flag, P.Pink, 1, shadow: 2, shade: 3, light: 0);
        using var plinth = RoundRect(new SKRect(StoreW / 2f - 40, 94, StoreW / 2f + 104, 112), 4);
        Soft(c, plinth, P.White, 1, shadow: 2, shade: 4, light: 0);
        c.Save();
        // The offset of 32 puts the sneaker over the middle of its plinth, which runs from -40 to
        // 104 about the same centre.
        c.Translate(StoreW / 2f + 32, 96);
        c.Scale(1.6f);
        Shops.Sneaker(c, 0, 0, P.White);
        c.Restore();
        Front(c, wall, P.Mint);
        Display(c, r =>
        {
            Shops.Sneaker(c, r.Left + 60, r.Top + 60, P.Pink);
            Shops.Sneaker(c, r.Left + 140, r.Top + 60, P.Violet);
            // The shelf is painted after the two sneakers, so where they overlap the shelf lies in
            // front.
            using var shelf = RoundRect(new SKRect(r.Left + 10, r.Top + 62, r.Right - 10, r.Top + 70), 3);
            Fill(c, shelf, P.White);
            using var ball = Circle(r.Left + 70, r.Bottom - 34, 28);
            Soft(c, ball, P.Peach, 1, shadow: 3, shade: 5, light: 3);
            using var cap = RoundRect(new SKRect(r.Left + 118, r.Bottom - 50, r.Left + 168, r.Bottom - 20), 24, 24, 4, 4);
            Soft(c, cap, P.Sky, 1, shadow: 2, shade: 4, light: 2);
        });
    }

    // ---- the contest's stage ----

    /// <summary>The top of the dais, from the picture's top edge: where the leading outfit stands.</summary>
    public const float DaisY = 322;

    /// <summary>
    /// The middle of the ribbon across the stage's top that carries its caption and the leader's
    /// name: above the heads of the leader and of anyone walking in front, and clear of the joystick.
    /// </summary>
    public const float RibbonY = 40;

    private static void StagePicture(SKCanvas c)
    {
        const float cx = StageW / 2f;
        // An arched backdrop with rays and stars.
        var arch = new SKRect(44, RibbonY + 46, StageW - 44, DaisY + 10);
        using var frame = RoundRect(new SKRect(arch.Left - 10, arch.Top - 10, arch.Right + 10, arch.Bottom), (arch.Width + 20) / 2, (arch.Width + 20) / 2, 0, 0);
        Soft(c, frame, P.Gold, 1, shadow: 5, shade: 6, light: 4);
        using var back = RoundRect(arch, arch.Width / 2, arch.Width / 2, 0, 0);
        FillV(c, back, P.Hex("#6B55A8"), P.Hex("#B58BE0"));
        c.Save();
        Clip(c, back);
        for (var i = 0; i < 12; i++)
        {
            var a0 = (180 + i * 15f) * MathF.PI / 180; var a1 = (180 + i * 15f + 7) * MathF.PI / 180;
            using var ray = Polygon(new SKPoint(cx, DaisY), new SKPoint(cx + 400 * MathF.Cos(a0), DaisY + 400 * MathF.Sin(a0)), new SKPoint(cx + 400 * MathF.Cos(a1), DaisY + 400 * MathF.Sin(a1)));
            Fill(c, ray, P.Alpha(P.Pink, 0.22f));
        }
        Confetti(c, 33, 14, new SKRect(arch.Left, arch.Top + 20, arch.Right, DaisY - 40), 8, 14, 0.8f);
        c.Restore();
        Outline(c, back);
        // The round dais with a draped front and gold trim.
        using var face = RoundRect(new SKRect(cx - 160, DaisY, cx + 160, DaisY + 54), 0, 0, 24, 24);
        Soft(c, face, P.Hex("#E8508F"), 1, shadow: 6, shade: 8, light: 0);
        c.Save();
        Clip(c, face);
        for (var x = cx - 160; x < cx + 160; x += 32)
        {
            using var fold = Gfx.Line(new SKPoint(x + 16, DaisY), new SKPoint(x + 16, DaisY + 60));
            Stroke(c, fold, P.Alpha(P.Hex("#B8336E"), 0.5f), 6);
        }
        c.Restore();
        using var top = Oval(cx, DaisY, 160, 26);
        Soft(c, top, P.Hex("#FFE6F1"), 1, shadow: 0, shade: 5, light: 0);
        using var rim = Oval(cx, DaisY, 160, 26);
        Stroke(c, rim, P.Gold, 4);
        Outline(c, rim);
        // The ribbon that carries the stage's caption and, under it, the leader's name; a star at each end.
        const float y = RibbonY;
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + side * 128;
            using var end = Polygon(new SKPoint(ex, y - 20), new SKPoint(ex + side * 44, y - 20), new SKPoint(ex + side * 30, y + 6), new SKPoint(ex + side * 44, y + 32), new SKPoint(ex, y + 32));
            Soft(c, end, P.Shade(P.Violet), 1, shadow: 3, shade: 0, light: 0);
        }
        using var band = RoundRect(new SKRect(cx - 138, y - 32, cx + 138, y + 32), 14);
        Soft(c, band, P.Violet, 1, shadow: 4, shade: 6, light: 3);
        foreach (var side in new[] { -1f, 1f })
        {
            using var star = Star(cx + side * 150, y - 26, 16, 7);
            Soft(c, star, P.Gold, 1, shadow: 2, shade: 4, light: 2);
        }
    }
}
