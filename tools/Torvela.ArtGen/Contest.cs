using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using static Torvela.ArtGen.Scenery;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The contest's windows: a small stage for each outfit on the vote, the heart that votes, the
/// podium of the ranking with its medals, and the rosette on the award's card. Places and names
/// are written by the game, so medals and steps stay blank.
/// </summary>
public static class Contest
{
    public const int StageW = 236, StageH = 400, PodiumW = 780, PodiumH = 200;

    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("contest_stage", StageW, StageH, SmallStage);
        yield return new Sprite("vote_heart", 96, 96, VoteHeart);
        yield return new Sprite("podium", PodiumW, PodiumH, Podium);
        yield return new Sprite("medal_1", 72, 88, c => Medal(c, P.Gold));
        yield return new Sprite("medal_2", 72, 88, c => Medal(c, P.Hex("#C9CFDD")));
        yield return new Sprite("medal_3", 72, 88, c => Medal(c, P.Hex("#E8A36C")));
        yield return new Sprite("rosette", 84, 104, Rosette);
    }

    // A curtained alcove with rays behind the doll and a round dais under her feet.
    private static void SmallStage(SKCanvas c)
    {
        const float cx = StageW / 2f, dais = StageH - 62;
        using var card = RoundRect(new SKRect(4, 4, StageW - 4, StageH - 6), 22);
        Soft(c, card, P.Cream, 1, shadow: 3, shade: 5, light: 3);
        var arch = new SKRect(18, 18, StageW - 18, dais + 8);
        using var back = RoundRect(arch, arch.Width / 2, arch.Width / 2, 6, 6);
        FillV(c, back, P.Hex("#7A63B8"), P.Hex("#C7A2EA"));
        c.Save();
        Clip(c, back);
        for (var i = 0; i < 10; i++)
        {
            var a0 = (180 + i * 18f) * MathF.PI / 180; var a1 = (180 + i * 18f + 8) * MathF.PI / 180;
            using var ray = Polygon(new SKPoint(cx, dais), new SKPoint(cx + 500 * MathF.Cos(a0), dais + 500 * MathF.Sin(a0)), new SKPoint(cx + 500 * MathF.Cos(a1), dais + 500 * MathF.Sin(a1)));
            Fill(c, ray, P.Alpha(P.Pink, 0.2f));
        }
        Confetti(c, 61, 10, new SKRect(arch.Left, arch.Top + 30, arch.Right, dais - 80), 7, 12, 0.75f);
        // Curtains gathered at the sides.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? arch.Left : arch.Right;
            using var b = new SKPathBuilder();
            b.MoveTo(x0, arch.Top);
            b.LineTo(x0 - side * 46, arch.Top);
            b.CubicTo(x0 - side * 30, arch.Top + 120, x0 - side * 8, arch.Top + 170, x0 - side * 22, dais + 8);
            b.LineTo(x0, dais + 8);
            b.Close();
            using var curtain = b.Detach();
            Soft(c, curtain, P.Pink, 1, shadow: 2, shade: 0, light: 0);
            for (var k = 1; k < 3; k++)
            {
                using var fold = Line(new SKPoint(x0 - side * 14 * k, arch.Top + 6), new SKPoint(x0 - side * (6 + 4 * k), dais));
                Stroke(c, fold, P.Alpha(P.Shade(P.Pink), 0.6f), 2);
            }
        }
        c.Restore();
        using var frame = RoundRect(arch, arch.Width / 2, arch.Width / 2, 6, 6);
        Stroke(c, frame, P.Gold, 6);
        Outline(c, frame);
        using var star = Star(cx, arch.Top + 4, 18, 8);
        Soft(c, star, P.Gold, 1, shadow: 2, shade: 3, light: 2);
        // The dais.
        using var side2 = RoundRect(new SKRect(cx - 92, dais - 4, cx + 92, dais + 26), 0, 0, 14, 14);
        Soft(c, side2, P.Pink, 1, shadow: 3, shade: 5, light: 0);
        using var top = Oval(cx, dais - 4, 92, 18);
        Soft(c, top, P.Blush, 1, shadow: 0, shade: 0, light: 3);
        using var rim = Oval(cx, dais - 4, 74, 12);
        Stroke(c, rim, P.Alpha(P.White, 0.8f), 2);
        // The plate for the entrant's name.
        using var plate = RoundRect(new SKRect(26, StageH - 44, StageW - 26, StageH - 14), 15);
        Soft(c, plate, P.Violet, 1, shadow: 2, shade: 4, light: 3);
    }

    // A glossy heart on a round white button.
    private static void VoteHeart(SKCanvas c)
    {
        using var button = Circle(48, 48, 42);
        Soft(c, button, P.White, 1, shadow: 4, shade: 5, light: 0);
        using var ring = Circle(48, 48, 36);
        Stroke(c, ring, P.Blush, 4);
        using var heart = Heart(48, 51, 48);
        Soft(c, heart, P.Pink, 1, shadow: 2, shade: 5, light: 3);
        Glint(c, 36, 39, 7);
    }

    // Three steps: second on the left, first in the middle and highest, third on the right.
    private static void Podium(SKCanvas c)
    {
        const float w = PodiumW / 3f;
        (float x, float top, SKColor colour)[] steps = [(0, 40, P.Lilac), (w, 8, P.Blush), (2 * w, 64, P.Hex("#DDF3EC"))];
        foreach (var (x, top, colour) in steps)
        {
            using var front = RoundRect(new SKRect(x + 6, top + 18, x + w - 6, PodiumH - 4), 8, 8, 6, 6);
            Soft(c, front, colour, 1, shadow: 3, shade: 8, light: 0);
            using var lid = RoundRect(new SKRect(x, top, x + w, top + 26), 13);
            Soft(c, lid, P.Mix(colour, P.White, 0.4f), 1, shadow: 2, shade: 4, light: 3);
            // Twinkles in the corners, clear of the name and likes written on the front.
            foreach (var (dx, dy) in new[] { (24f, 44f), (w - 24, 44f), (24f, PodiumH - top - 26), (w - 24, PodiumH - top - 26) })
            {
                using var dot = Sparkle(x + dx, top + dy, 6);
                Fill(c, dot, P.Alpha(P.White, 0.8f));
            }
        }
    }

    // Two ribbon tails under a ridged disc, blank in the middle for the place.
    private static void Medal(SKCanvas c, SKColor metal)
    {
        foreach (var (x, col) in new[] { (22f, P.Pink), (50f, P.Violet) })
        {
            using var tail = Polygon(new SKPoint(x - 10, 40), new SKPoint(x + 10, 40), new SKPoint(x + 10, 84), new SKPoint(x, 76), new SKPoint(x - 10, 84));
            Soft(c, tail, col, 1, shadow: 2, shade: 3, light: 0);
        }
        using var ridge = Star(36, 34, 31, 27, 16);
        Soft(c, ridge, metal, 1, shadow: 3, shade: 3, light: 2);
        using var disc = Circle(36, 34, 22);
        Soft(c, disc, P.Mix(metal, P.White, 0.35f), 1, shadow: 0, shade: 3, light: 2);
        Glint(c, 26, 22, 5);
    }

    // A pleated rosette with tails: the contest's prize.
    private static void Rosette(SKCanvas c)
    {
        foreach (var (x, col) in new[] { (30f, P.Violet), (54f, P.Pink) })
        {
            using var tail = Polygon(new SKPoint(x - 11, 50), new SKPoint(x + 11, 50), new SKPoint(x + 11, 100), new SKPoint(x, 90), new SKPoint(x - 11, 100));
            Soft(c, tail, col, 1, shadow: 2, shade: 3, light: 0);
        }
        using var pleats = Star(42, 42, 38, 31, 18);
        Soft(c, pleats, P.Pink, 1, shadow: 3, shade: 3, light: 2);
        using var inner = Circle(42, 42, 24);
        Soft(c, inner, P.Gold, 1, shadow: 0, shade: 3, light: 2);
        using var star = Star(42, 43, 14, 6);
        Fill(c, star, P.White);
        Outline(c, star, 1, 0.25f);
    }
}
