/*
 * Draws the three store backgrounds, each a full-stage sprite painted by its own method. Sprites
 * pairs a sprite name with the method that paints it. Each store works back to front with the
 * Scenery pieces: wall, floor, goods, then the rug and the blank sign, whose positions come from
 * the shared constants so that every store matches the preview laid over it. Random picks use
 * fixed seeds inside each method, so the stores share no changing state and do not depend on the
 * order they are drawn in.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using static Torvela.ArtGen.Scenery;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// Store interiors. The preview character stands on the rug on the left and the item panel covers
/// the right, so each store shows its character on the left half: its colour, its goods, and a
/// hanging sign left blank for the store's name, which the game writes in the player's language.
/// </summary>
public static class Shops
{
    /// <summary>Where the preview stands (the rug) and where the sign hangs, in screen pixels.</summary>
    public const float StandX = 330, RugY = 655, SignX = 330, SignTop = 86;

    /// <summary>
    /// Hands over the drawing methods without calling them. Program throws when two sprites carry
    /// the same name, so these names must stay unique.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("shopbg1", W, H, Boutique);
        yield return new Sprite("shopbg2", W, H, Accessories);
        yield return new Sprite("shopbg3", W, H, Sports);
    }

    /// <summary>
    /// Call this after the wall and its goods, since the sign hangs in front of them. Its centre
    /// equals StandX, which puts it straight above the character.
    /// </summary>
    private static void Sign(SKCanvas c, SKColor colour)
    {
        const float cx = SignX, y = SignTop;
        // The chains start at the top of the stage and lean in by 10 pixels. They are stroked
        // before the board so that it covers their lower ends.
        using var chainL = Gfx.Line(new SKPoint(cx - 110, 0), new SKPoint(cx - 100, y));
        using var chainR = Gfx.Line(new SKPoint(cx + 110, 0), new SKPoint(cx + 100, y));
        Stroke(c, chainL, P.Alpha(P.Ink, 0.45f), 3);
        Stroke(c, chainR, P.Alpha(P.Ink, 0.45f), 3);
        // The radius of 35 is half the height of 70, which makes the ends full half circles; the
        // inner line does the same with 27 and 54.
        using var board = RoundRect(new SKRect(cx - 150, y, cx + 150, y + 70), 35);
        Soft(c, board, colour, 1, shadow: 5, shade: 8, light: 4);
        using var inner = RoundRect(new SKRect(cx - 140, y + 8, cx + 140, y + 62), 27);
        Stroke(c, inner, P.Alpha(P.White, 0.7f), 2.5f);
        Glint(c, cx + 122, y + 14, 9);
    }

    private static void Boutique(SKCanvas c)
    {
        Wallpaper(c, 500, P.Hex("#FFE6F0"), P.Hex("#FFDCEA"), 36);
        // Arched alcoves with garments.
        for (var i = 0; i < 3; i++)
        {
            // The alcoves start at 60, 460 and 860 and are 340 wide, leaving 60 pixels of wall
            // between them. The corner radius of 170 is half that width, so the top is a full
            // arch.
            var x = 60 + i * 400f;
            using var alcove = RoundRect(new SKRect(x, 140, x + 340, 500), 170, 170, 0, 0);
            Fill(c, alcove, P.Hex("#FFF6FA"));
            EdgeBand(c, alcove, 0, 10, P.Alpha(P.Pink, 0.25f));
            Outline(c, alcove);
            // The rail is centred with 40 pixels on each side. Seeds 40, 41 and 42 give each
            // alcove its own clothes.
            Rail(c, x + 40, 260, 260, 230, (uint)(40 + i));
        }
        WoodFloor(c, 500, P.Hex("#F4D2B4"));
        // The board covers y 478 to 502. It goes on after the rails and hides their feet, which
        // end at 494, so the rails seem to stand behind it.
        Skirting(c, 500, P.White);
        Backgrounds.Mirror(c, 110, 300);
        Rug(c, StandX, RugY, 220, 46, P.Hex("#FFC3DC"));
        Plant(c, 620, 610, 110, P.Violet);
        // A stand with a bag.
        using var stand = RoundRect(new SKRect(470, 520, 570, 640), 12);
        Soft(c, stand, P.White, 1, shadow: 5, shade: 10, light: 0);
        Titles.Handbag(c, 520, 470, P.Pink);
        Sign(c, P.Pink);
        // At 0.6 opacity these pieces fall below the limit at which Confetti adds outlines.
        Confetti(c, 51, 10, new SKRect(20, 110, 800, 200), 10, 16, 0.6f);
    }

    private static void Accessories(SKCanvas c)
    {
        Wallpaper(c, 470, P.Hex("#EEE4FF"), P.Hex("#E6DAFF"), 28);
        Backgrounds.Checker(c, 470, P.Hex("#FFF6EC"), P.Hex("#E7DDFF"));
        // Wall shelves with hats and bags.
        Backgrounds.Shelves(c, 620, 110, 600, P.White, 77);
        // Hat stands.
        foreach (var (x, col) in new[] { (110f, P.Pink), (270f, P.Mint) })
        {
            using var pole = RoundRect(new SKRect(x - 5, 260, x + 5, 470), 4);
            Soft(c, pole, P.Gold, 1, shadow: 2, shade: 0, light: 0);
            using var foot = Oval(x, 470, 40, 10);
            Soft(c, foot, P.Gold, 1, shadow: 3, shade: 3, light: 0);
            // The hat goes on last so that it covers the top of the pole at 260.
            Hat(c, x, 262, col);
        }
        // A glass case with jewellery.
        using var caseBody = RoundRect(new SKRect(470, 440, 660, 620), 10);
        Soft(c, caseBody, P.White, 1, shadow: 6, shade: 10, light: 0);
        // The glass reaches 4 pixels down over the case, so no gap shows between them. The jewels
        // are painted after it and keep their full colour; they sit 45 apart around 565, the
        // middle of the case.
        using var glass = RoundRect(new SKRect(480, 372, 650, 444), 10, 10, 0, 0);
        Fill(c, glass, P.Alpha(P.Hex("#DDF3FF"), 0.7f));
        Outline(c, glass);
        Markers.DrawJewel(c, 520, 420, 1.1f, P.Jewel);
        Markers.DrawJewel(c, 565, 420, 1.1f, P.Pink);
        Markers.DrawJewel(c, 610, 420, 1.1f, P.Mint);
        Titles.Sunglasses(c, 565, 530);
        Rug(c, StandX, RugY, 200, 44, P.Violet);
        Backgrounds.Lamp(c, 40, 560);
        Sign(c, P.Violet);
    }

    /// <summary>
    /// The point (x, y) is the middle of the brim. The crown reaches 2 pixels below it and is drawn
    /// second, which hides the far part of the brim; the band and heart then go over the crown.
    /// </summary>
    private static void Hat(SKCanvas c, float x, float y, SKColor colour)
    {
        using var brim = Oval(x, y, 70, 16);
        Soft(c, brim, colour, 1, shadow: 3, shade: 5, light: 0);
        using var crown = RoundRect(new SKRect(x - 40, y - 56, x + 40, y + 2), 30, 30, 6, 6);
        Soft(c, crown, colour, 1, shadow: 0, shade: 6, light: 4);
        using var band = RoundRect(new SKRect(x - 40, y - 18, x + 40, y - 4), 2);
        Fill(c, band, P.White);
        Outline(c, band, 1, 0.3f);
        using var flower = Heart(x + 26, y - 14, 18);
        Fill(c, flower, P.Coral);
    }

    private static void Sports(SKCanvas c)
    {
        // The hearts are turned off here because painted stripes cross this wall.
        Wallpaper(c, 480, P.Hex("#DDF6EE"), P.Hex("#CFF0E5"), 50, dots: false);
        // A painted stripe across the wall.
        Rect(c, new SKRect(0, 300, W, 340), P.Hex("#9FE3D1"));
        Rect(c, new SKRect(0, 346, W, 360), P.Hex("#FFB8D6"));
        RectV(c, new SKRect(0, 480, W, H), P.Hex("#C9C3DE"), P.Hex("#B3ABD0"));
        // Every floor line leans left by 80 pixels on its way down, so the lines stay parallel and
        // do not meet at a vanishing point.
        for (var x = 0f; x < W; x += 160)
        {
            using var line = Gfx.Line(new SKPoint(x, 480), new SKPoint(x - 80, H));
            Stroke(c, line, P.Alpha(P.White, 0.3f), 3);
        }
        using var edge = Gfx.Line(new SKPoint(0, 480), new SKPoint(W, 480));
        Stroke(c, edge, P.Alpha(P.Ink, 0.35f), 3);
        // A wall of sneakers.
        var rng = new Rng(63);
        for (var row = 0; row < 3; row++)
        {
            // Shoes stand at y 170, 270 and 370, six to a row from x 640 to 1140. One generator
            // serves all rows, so a change to the number in a row recolours the rows below.
            var y = 170 + row * 100f;
            for (var x = 640f; x < 1240; x += 100)
                Sneaker(c, x, y, rng.Pick(new[] { P.Pink, P.Mint, P.Violet, P.White, P.Lemon, P.Sky }));
            using var board = RoundRect(new SKRect(620, y + 6, 1250, y + 18), 4);
            Soft(c, board, P.White, 1, shadow: 3, shade: 3, light: 0);
        }
        // Folded denim on a table.
        using var table = RoundRect(new SKRect(20, 450, 200, 600), 10);
        Soft(c, table, P.Wood, 1, shadow: 6, shade: 12, light: 4);
        for (var i = 0; i < 4; i++)
        {
            // Each fold is 28 high but only 26 above the last, so it overlaps the one beneath by 2
            // pixels. Odd folds are 6 pixels narrower on each side, which makes the pile look
            // uneven.
            using var fold = RoundRect(new SKRect(44 + (i % 2) * 6, 420 - i * 26, 176 - (i % 2) * 6, 448 - i * 26), 8);
            Soft(c, fold, i % 2 == 0 ? P.Hex("#7FA7E0") : P.Hex("#A3C3F0"), 1, shadow: 2, shade: 5, light: 2);
        }
        // A ball and a cap.
        using var ball = Circle(520, 620, 44);
        Soft(c, ball, P.Peach, 1, shadow: 5, shade: 8, light: 4);
        using var seam = new SKPathBuilder();
        // Both seams run from edge to edge of the ball, whose radius is 44, and bow 10 pixels off
        // its centre: the control point is 20 away and the curve goes half as far.
        seam.MoveTo(476, 620); seam.QuadTo(520, 600, 564, 620);
        seam.MoveTo(520, 576); seam.QuadTo(500, 620, 520, 664);
        using var sp = seam.Detach();
        // The clip trims the stroke ends to the ball's round edge. It must be lifted before the
        // rug, plant and sign, or they would be cut to the ball too.
        c.Save();
        Clip(c, ball);
        Stroke(c, sp, P.Alpha(P.Ink, 0.4f), 3);
        c.Restore();
        Rug(c, StandX, RugY, 190, 40, P.Mint);
        Plant(c, 600, 470, 100, P.Pink);
        Sign(c, P.Mint);
    }

    /// <summary>A sneaker standing at (x, y), toe to the right; the store rooms and the town's window show them.</summary>
    internal static void Sneaker(SKCanvas c, float x, float y, SKColor colour)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x - 38, y);
        b.LineTo(x - 36, y - 34);
        b.QuadTo(x - 20, y - 40, x - 8, y - 30);
        b.QuadTo(x + 18, y - 20, x + 38, y - 12);
        b.QuadTo(x + 44, y - 4, x + 40, y);
        b.Close();
        using var upper = b.Detach();
        Soft(c, upper, colour, 1, shadow: 2, shade: 5, light: 2);
        // Drawn over the upper to hide its flat bottom edge; it reaches 2 pixels below y, so a
        // shelf has to start lower than that.
        using var sole = RoundRect(new SKRect(x - 40, y - 8, x + 42, y + 2), 4);
        Soft(c, sole, P.White, 1, shadow: 0, shade: 3, light: 0);
        using var swoosh = new SKPathBuilder();
        swoosh.MoveTo(x - 26, y - 16);
        swoosh.QuadTo(x, y - 10, x + 24, y - 18);
        using var sw = swoosh.Detach();
        // A white stripe would vanish on a white shoe, so that one gets pink. The test is for the
        // exact colour, and a near-white shoe still gets white.
        Stroke(c, sw, colour == P.White ? P.Pink : P.White, 4);
    }
}
