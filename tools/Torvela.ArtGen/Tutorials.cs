/*
 * Draws the how-to-play picture once in Korean and once in English, as sprites whose callbacks
 * paint on a canvas they are handed. Both callbacks go through Tutorial, which lays down the
 * background and title, then builds one card per Step and calls that step's picture method with
 * the centre of the card's round. The picture methods keep no state and place everything as
 * offsets from that centre. Later shapes cover earlier ones, so the order of the drawing calls is
 * part of each picture.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>The how-to-play pictures: four cards, each a picture and one short instruction.</summary>
public static class Tutorials
{
    private const int W = Scenery.W, H = Scenery.H;

    /// <summary>
    /// Picture receives the canvas and the centre point to draw around, in canvas coordinates.
    /// Colour tints the card's edge, hem, round and number badge.
    /// </summary>
    private sealed record Step(string Heading, string Line, Action<SKCanvas, float, float> Picture, SKColor Colour);

    /// <summary>
    /// Enumerating only creates the sprites; the drawing and the step arrays wait until a callback
    /// runs. The two lists pair the same pictures and colours in the same order, so a change to one
    /// language's steps needs the same change in the other.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        yield return new Sprite("tutorial_kor", W, H, c => Tutorial(c, "게임 방법", "즐거운 코디 시간 되세요!",
        [
            new("코디하기", "아이템을 터치해서 옷을 입혀요", DressUp, P.Pink),
            new("쇼핑하기", "보석으로 새 아이템을 사요", Shop, P.Violet),
            new("아르바이트", "아르바이트로 보석을 모아요", Job, P.Mint),
            new("콘테스트", "콘테스트에 참가해서 투표를 받아요", Contest, P.Gold),
        ]));
        yield return new Sprite("tutorial_eng", W, H, c => Tutorial(c, "How to Play", "Have fun dressing up!",
        [
            new("Dress up", "Touch an item to put it on", DressUp, P.Pink),
            new("Shop", "Buy new items with jewels", Shop, P.Violet),
            new("Part-time jobs", "Earn jewels with part-time jobs", Job, P.Mint),
            new("Contest", "Enter the contest and win votes", Contest, P.Gold),
        ]));
    }

    private static void Tutorial(SKCanvas c, string title, string footer, Step[] steps)
    {
        Scenery.Sky(c, P.Hex("#FFE3EF"), P.Hex("#E6DCFF"));
        // The remainder staggers the dots. At y = 20, 20 / 46 is about 0.435, so x starts at 20;
        // at y = 66 it is about 1.435, so x starts at 43, half a 46 step further along; at y = 112
        // it is back to 20.
        for (var y = 20f; y < H; y += 46)
            for (var x = (y / 46 % 2) * 23 + 10; x < W; x += 46)
            {
                using var d = Circle(x, y, 3.5f);
                Fill(c, d, P.Alpha(P.White, 0.45f));
            }
        Scenery.Confetti(c, 5, 30, new SKRect(10, 10, W - 10, H - 10), 12, 22, 0.55f, (x, y) => y > 120 && y < 640);
        Titles.Ribbon(c, title, 640, 70);
        const float cardW = 270, gap = 32, top = 140, bottom = 580;
        // Centres a row of exactly four cards: 4 * 270 + 3 * 32 = 1176, and half of what is left
        // of W goes on each side. The count is fixed here while the loop follows steps.Length, so
        // another number of steps needs this sum and the card width changed too.
        var left = (W - (cardW * 4 + gap * 3)) / 2;
        for (var i = 0; i < steps.Length; i++)
        {
            var x = left + i * (cardW + gap);
            var s = steps[i];
            using var card = RoundRect(new SKRect(x, top, x + cardW, bottom), 22);
            Shadow(c, card, 0, 6, 6, 0.2f);
            Fill(c, card, P.Paper);
            EdgeBand(c, card, 0, -6, P.Mix(P.Paper, s.Colour, 0.35f));
            using var hem = RoundRect(new SKRect(x + 8, top + 8, x + cardW - 8, bottom - 8), 16);
            Stroke(c, hem, P.Alpha(s.Colour, 0.35f), 2);
            Outline(c, card);
            // The picture on a soft round.
            using var halo = Circle(x + cardW / 2, top + 150, 96);
            Fill(c, halo, P.Alpha(P.Mix(P.White, s.Colour, 0.3f), 0.8f));
            // The centre matches the halo's, at y = 290. The picture comes after the halo so it
            // sits on top, and the heading follows 150 below this point, which limits how far down
            // a picture can reach.
            s.Picture(c, x + cardW / 2, top + 150);
            // Number badge.
            using var badge = Circle(x + 34, top + 34, 24);
            Soft(c, badge, s.Colour, 1, shadow: 2, shade: 4, light: 2);
            Text(c, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Fonts.Round, 28, x + 34, top + 44, P.White);
            Text(c, s.Heading, Fonts.Round, 30, x + cardW / 2, top + 300, P.Ink, cardW - 40);
            Wrapped(c, s.Line, Fonts.Bold, 22, x + cardW / 2, top + 348, cardW - 44, P.Alpha(P.Ink, 0.85f));
        }
        Text(c, footer, Fonts.Round, 28, 640, 650, P.Mix(P.Pink, P.Ink, 0.2f));
    }

    /// <summary>
    /// The hand hangs down from the tip, with the cuff ending 104 below it. DressUp puts the tip at
    /// cy + 14, so the hand reaches cy + 118, still above the heading's position at cy + 150.
    /// </summary>
    private static void Finger(SKCanvas c, float x, float y)
    {
        // A pointing hand whose fingertip is at (x, y).
        foreach (var r in new[] { 30f, 18f })
        {
            using var ring = Circle(x, y, r);
            Stroke(c, ring, P.Alpha(P.Pink, r > 20 ? 0.35f : 0.6f), 4);
        }
        using var finger = RoundRect(new SKRect(x - 11, y - 4, x + 11, y + 56), 11);
        using var palm = RoundRect(new SKRect(x - 16, y + 34, x + 34, y + 92), 20);
        using var thumb = RoundRect(new SKRect(x - 30, y + 44, x - 4, y + 66), 11);
        // Joining the three shapes first lets the shading and shadow follow one silhouette; drawn
        // separately, each would show its own edge inside the hand.
        using var hand = UnionOf(finger, palm, thumb);
        Soft(c, hand, Character.Body.Skin, 1, shadow: 3, shade: 6, light: 0);
        using var cuff = RoundRect(new SKRect(x - 18, y + 86, x + 36, y + 104), 6);
        Soft(c, cuff, P.Violet, 1, shadow: 2, shade: 4, light: 2);
    }

    private static void DressUp(SKCanvas c, float cx, float cy)
    {
        using var card = RoundRect(new SKRect(cx - 70, cy - 80, cx + 50, cy + 40), 16);
        Soft(c, card, P.White, 1, shadow: 4, shade: 5, light: 0);
        // The garment is drawn at the origin of a shifted canvas. Restore must come before the
        // check mark, whose coordinates already include cx and cy and would otherwise be shifted
        // twice.
        c.Save();
        c.Translate(cx - 10, cy - 74);
        Scenery.Garment(c, 0, 0, 0.85f, P.Pink, 0);
        c.Restore();
        using var check = Circle(cx + 40, cy - 74, 16);
        Soft(c, check, P.Mint, 1, shadow: 2, shade: 3, light: 0);
        using var tick = Gfx.Line(new SKPoint(cx + 32, cy - 74), new SKPoint(cx + 38, cy - 68), new SKPoint(cx + 48, cy - 80));
        Stroke(c, tick, P.White, 4);
        Finger(c, cx + 34, cy + 14);
    }

    private static void Shop(SKCanvas c, float cx, float cy)
    {
        using var handle = new SKPathBuilder();
        // Starting at 180 degrees and sweeping 180 traces the upper half of the oval, from its
        // left end over the top to its right end.
        handle.ArcTo(new SKRect(cx - 36, cy - 86, cx + 28, cy - 26), 180, 180, true);
        using var hp = handle.Detach();
        Stroke(c, hp, P.Alpha(P.Ink, 0.4f), 11);
        // The same path is stroked twice, 11 wide in dark and then 7 wide in colour, leaving a rim
        // of 2 on each side. The briefcase handle and the trophy's ears use the same trick, so
        // their two widths also differ by 4.
        Stroke(c, hp, P.Shade(P.Pink), 7);
        // The bag widens from 124 at the top to 144 at the bottom, both centred on cx - 4, which
        // is why the heart sits there and not at cx.
        using var bag = Polygon(new SKPoint(cx - 66, cy - 50), new SKPoint(cx + 58, cy - 50), new SKPoint(cx + 68, cy + 60), new SKPoint(cx - 76, cy + 60));
        Soft(c, bag, P.Pink, 1, shadow: 5, shade: 10, light: 4);
        using var heart = Heart(cx - 4, cy + 6, 44);
        Soft(c, heart, P.White, 1, shadow: 2, shade: 4, light: 0);
        Markers.DrawJewel(c, cx + 62, cy - 58, 1.6f, P.Jewel);
        using var tag = RoundRect(new SKRect(cx + 20, cy + 36, cx + 96, cy + 70), 12);
        Soft(c, tag, P.White, 1, shadow: 2, shade: 3, light: 0);
        Text(c, "100", Fonts.Round, 22, cx + 66, cy + 61, P.Ink);
        Markers.DrawJewel(c, cx + 34, cy + 53, 0.5f, P.Jewel);
    }

    private static void Job(SKCanvas c, float cx, float cy)
    {
        // A clock and an apron-coloured briefcase, with jewels flying out.
        using var face = Circle(cx + 34, cy - 30, 44);
        Soft(c, face, P.White, 1, shadow: 4, shade: 6, light: 0);
        using var rim = Circle(cx + 34, cy - 30, 44);
        Stroke(c, rim, P.Mint, 6);
        Outline(c, rim);
        // One bent line makes both hands, meeting at the clock's centre: one points straight up,
        // the other 20 right and 10 down, so it reads about four o'clock.
        using var hands = Gfx.Line(new SKPoint(cx + 34, cy - 58), new SKPoint(cx + 34, cy - 30), new SKPoint(cx + 54, cy - 20));
        Stroke(c, hands, P.Ink, 5);
        using var handle = RoundRect(new SKRect(cx - 58, cy - 4, cx - 18, cy + 20), 8);
        Stroke(c, handle, P.Alpha(P.Ink, 0.4f), 10);
        Stroke(c, handle, P.Mix(P.Wood, P.Ink, 0.2f), 6);
        // Drawn after the handle, so the bag's top at cy + 10 hides the handle's lower part, which
        // runs on to cy + 20.
        using var bag = RoundRect(new SKRect(cx - 92, cy + 10, cx + 16, cy + 80), 14);
        Soft(c, bag, P.Peach, 1, shadow: 5, shade: 9, light: 4);
        using var clasp = RoundRect(new SKRect(cx - 48, cy + 30, cx - 28, cy + 48), 4);
        Soft(c, clasp, P.Gold, 1, shadow: 1, shade: 3, light: 0);
        Markers.DrawJewel(c, cx + 50, cy + 50, 1.2f, P.Jewel);
        Markers.DrawJewel(c, cx - 70, cy - 40, 0.9f, P.Jewel);
        Glint(c, cx + 82, cy + 14, 10);
    }

    private static void Contest(SKCanvas c, float cx, float cy)
    {
        // A trophy with hearts for votes.
        using var cup = new SKPathBuilder();
        cup.MoveTo(cx - 50, cy - 70);
        cup.LineTo(cx + 50, cy - 70);
        cup.CubicTo(cx + 50, cy - 10, cx + 30, cy + 10, cx, cy + 14);
        cup.CubicTo(cx - 30, cy + 10, cx - 50, cy - 10, cx - 50, cy - 70);
        cup.Close();
        using var body = cup.Detach();
        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = Circle(cx + side * 52, cy - 42, 20);
            Stroke(c, ear, P.Alpha(P.Ink, 0.4f), 12);
            Stroke(c, ear, P.Gold, 8);
        }
        using var stem = RoundRect(new SKRect(cx - 10, cy + 8, cx + 10, cy + 44), 4);
        Soft(c, stem, P.Gold, 1, shadow: 0, shade: 3, light: 0);
        using var foot = RoundRect(new SKRect(cx - 46, cy + 40, cx + 46, cy + 64), 8);
        Soft(c, foot, P.Mix(P.Violet, P.Ink, 0.1f), 1, shadow: 4, shade: 5, light: 2);
        // The cup is painted after the ears and stem so that it covers the inner half of each ear,
        // centred 52 out against a rim 50 out, and the stem's top between cy + 8 and cy + 14.
        Soft(c, body, P.Gold, 1, shadow: 4, shade: 10, light: 4);
        using var star = Star(cx, cy - 36, 20, 9);
        Fill(c, star, P.White);
        Glint(c, cx - 28, cy - 56, 8);
        foreach (var (hx, hy, s) in new[] { (cx - 80f, cy - 70f, 30f), (cx + 82f, cy - 84f, 24f), (cx + 86f, cy + 30f, 30f) })
        {
            using var heart = Heart(hx, hy, s);
            Soft(c, heart, P.Pink, 1, shadow: 2, shade: 4, light: 2);
        }
    }
}
