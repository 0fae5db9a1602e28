/*
 * Builds the two full-screen title pictures, one with Korean and one with English lettering, as
 * sprites whose drawing code runs when their Draw action is called. Title paints from back to
 * front: backdrop, loose fashion pieces, doll, confetti, logotype, ribbon, so a later step covers
 * an earlier one. The methods share no changing state except the canvas, and those that move or
 * turn it wrap that in Save and Restore. Positions are mostly literal pixels, so moving one
 * element means checking its neighbours and the areas kept free of confetti.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The title pictures: the game's name as a bouncy candy logotype, the doll dressed up on the
/// right, fashion pieces floating on the left, and the lower middle kept calm for the start button.
/// </summary>
public static class Titles
{
    private const int W = Scenery.W, H = Scenery.H;

    // The start button sits in the lower middle (its centre about 610 from the top).
    private static readonly SKRect ButtonArea = new(420, 530, 860, 700);

    /// <summary>
    /// The sprites are made lazily and their lambdas capture the wardrobe, which therefore has to
    /// stay usable until the pictures are drawn.
    /// </summary>
    public static IEnumerable<Sprite> Sprites(Content.Wardrobe wardrobe)
    {
        yield return new Sprite("title_kor", W, H, c => Title(c, wardrobe, korean: true));
        yield return new Sprite("title_eng", W, H, c => Title(c, wardrobe, korean: false));
    }

    private static void Title(SKCanvas c, Content.Wardrobe wardrobe, bool korean)
    {
        Backdrop(c);
        FashionPieces(c);
        // The doll stands on the right.
        c.Save();
        // At 0.64 the 512 x 1024 doll canvas becomes about 328 x 655 pixels, covering x 905 to
        // 1233 and y 52 to 707. Translate comes before Scale so that the offset is in picture
        // pixels and is not itself scaled.
        const float s = 0.64f;
        c.Translate(905, 52);
        c.Scale(s);
        // Drawn inside the doll's transform and before her, so it uses her coordinates and lies
        // under her feet.
        FloorShadow(c);
        Doll(c, wardrobe);
        c.Restore();
        // The callback marks places to keep clear: the button, the doll's column and the block
        // holding logo and ribbon. For example (600, 250) falls in the logo block, while (1000,
        // 60) is free because it lies above y 90. Move these bounds along with the things they
        // protect.
        Scenery.Confetti(c, 91, 26, new SKRect(20, 20, W - 20, H - 20), 14, 30, 0.9f,
            (x, y) => ButtonArea.Contains(x, y) || (x > 880 && y > 90) || (x > 300 && x < 900 && y > 90 && y < 420));
        // Three Korean letters take a larger size and extra tracking; the seven Latin ones are set
        // smaller and without it, around the same centre.
        if (korean) Logo(c, "토벨라", Fonts.Round, 190, 600, 290, 10);
        else Logo(c, "Torvela", Fonts.Round, 168, 600, 280, 0);
        Ribbon(c, korean ? "두근두근 패션 스트리트" : "Fashion Street Dress-Up", 600, 370);
    }

    /// <summary>
    /// The game's own character in the default dress, with twin tails, a bow and her shoes on,
    /// drawn on the 512 x 1024 reference canvas.
    /// </summary>
    public static void Doll(SKCanvas c, Content.Wardrobe wardrobe)
    {
        // The game's own character in the default dress and shoes, with twin tails and a bow.
        var costume = (int[])Content.Wardrobe.DefaultCostume.Clone();
        // Each key replaces whatever the default costume has in the slot its wardrobe item
        // reports. The writes go to the clone, so the shared default array stays as it was.
        foreach (var key in new[] { 167, 329, 601, 453 }) costume[(int)wardrobe.Find(key).Slot] = key;
        // A negative key means an empty slot, which the filter below drops. This follows the loop
        // so that it also clears a piece put there by it.
        costume[5] = -1;
        var layers = costume.Select((k, slot) => (k, slot)).Where(x => x.k >= 0 && x.slot != (int)Content.Slot.Background)
            .SelectMany(x => wardrobe.Find(x.k).Layers.Select(l => (l, x.slot)));
        // Layers are sorted across the whole costume, not garment by garment, so one item can have
        // parts both behind and in front of another. Equal orders fall back to the slot number,
        // and the stable sort then keeps an item's own layer sequence.
        foreach (var (l, _) in layers.OrderBy(x => x.l.Order).ThenBy(x => x.slot)) l.Draw(c);
    }

    /// <summary>A soft shadow on the floor under the character.</summary>
    private static void FloorShadow(SKCanvas c)
    {
        // These are doll coordinates: 256 is the middle of the 512-wide canvas and 992 is just
        // above its lower edge.
        using var p = Oval(256, 992, 120, 20);
        using var paint = FillPaint(P.Alpha(P.Ink, 0.18f));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        c.DrawPath(p, paint);
    }

    private static void Backdrop(SKCanvas c)
    {
        Scenery.Sky(c, P.Hex("#FFD3E6"), P.Hex("#DCCBFF"));
        // Soft rays from behind the logo.
        c.Save();
        // Eighteen wedges start 20 degrees apart and are 10 degrees wide, so rays and gaps are
        // equal and close the full circle; i = 2 spans 40 to 50 degrees. The 1600-pixel length
        // puts the outer edges beyond the picture.
        for (var i = 0; i < 18; i++)
        {
            var a0 = i * 20f * MathF.PI / 180;
            var a1 = (i * 20f + 10) * MathF.PI / 180;
            using var ray = Polygon(new SKPoint(600, 250),
                new SKPoint(600 + 1600 * MathF.Cos(a0), 250 + 1600 * MathF.Sin(a0)),
                new SKPoint(600 + 1600 * MathF.Cos(a1), 250 + 1600 * MathF.Sin(a1)));
            Fill(c, ray, P.Alpha(P.White, 0.16f));
        }
        c.Restore();
        // Painted over the rays to soften the point where they meet.
        Scenery.Glow(c, 600, 260, 460, P.White, 0.75f);
        // Polka dots for a fabric feel.
        for (var y = 20f; y < H; y += 46)
            for (var x = (y / 46 % 2) * 23 + 10; x < W; x += 46)
            {
                // Because y is a float, y / 46 keeps its fraction: the row at y 20 starts at x 20,
                // the row at 66 starts at 43 and the row at 112 at 20 again. Alternate rows are
                // thus shifted by 23, half the spacing.
                using var d = Circle(x, y, 3.5f);
                Fill(c, d, P.Alpha(P.White, 0.35f));
            }
        // Clouds along the bottom, leaving the middle for the start button.
        Scenery.CloudSoft(c, -60, 600, 420, 150);
        Scenery.CloudSoft(c, 200, 640, 260, 110);
        Scenery.CloudSoft(c, 1000, 630, 360, 120);
        Scenery.CloudSoft(c, 820, 660, 240, 90);
        Scenery.CloudSoft(c, 60, 70, 200, 70, 0.8f);
        Scenery.CloudSoft(c, 700, 40, 170, 60, 0.7f);
        using var ground = Oval(640, 790, 760, 150);
        // The oval is centred at y 790 with a half-height of 150, so its crest reaches y 640. It
        // is painted last to cover the lower parts of the clouds.
        FillV(c, ground, P.Alpha(P.White, 0.85f), P.Alpha(P.Lilac, 0.9f));
    }

    private static void FashionPieces(SKCanvas c)
    {
        // A dress on a hanger, a handbag, a heeled shoe, a lipstick, sunglasses.
        c.Save();
        c.Translate(150, 150);
        // Turning after the move tilts the garment about its own origin at (150, 150) instead of
        // swinging it round the picture's corner.
        c.RotateDegrees(-8);
        Scenery.Garment(c, 0, 0, 1.55f, P.Mint, 0);
        c.Restore();
        Handbag(c, 210, 470, P.Violet);
        Heel(c, 330, 610, P.Pink);
        Lipstick(c, 90, 380, P.Coral);
        Sunglasses(c, 110, 600);
        Markers.DrawJewel(c, 320, 390, 1.5f, P.Jewel);
    }

    /// <summary>
    /// Everything is placed relative to x and y, because the town's accessory shop draws the same
    /// bag at 0, 0 under its own scaling.
    /// </summary>
    public static void Handbag(SKCanvas c, float x, float y, SKColor colour)
    {
        using var handle = new SKPathBuilder();
        // The half circle ends at y - 20, the bag's top edge, and the bag is painted afterwards so
        // that it covers the ends of the thick strokes.
        handle.ArcTo(new SKRect(x - 40, y - 60, x + 40, y + 20), 180, 180, true);
        using var hp = handle.Detach();
        // The 13-wide ink stroke under the 9-wide coloured one leaves a 2-pixel rim on each side.
        Stroke(c, hp, P.Alpha(P.Ink, 0.4f), 13);
        Stroke(c, hp, P.Shade(colour), 9);
        using var bag = RoundRect(new SKRect(x - 62, y - 20, x + 62, y + 70), 22, 22, 26, 26);
        Soft(c, bag, colour, 1, shadow: 5, shade: 12, light: 5);
        using var flap = RoundRect(new SKRect(x - 62, y - 20, x + 62, y + 20), 22, 22, 30, 30);
        Soft(c, flap, P.Mix(colour, P.White, 0.2f), 1, shadow: 3, shade: 5, light: 3);
        using var clasp = Heart(x, y + 18, 24);
        Soft(c, clasp, P.Gold, 1, shadow: 2, shade: 4, light: 2);
    }

    public static void Heel(SKCanvas c, float x, float y, SKColor colour)
    {
        using var b = new SKPathBuilder();
        // The outline runs from the toe over the upper to the back, down the narrow heel and home
        // along the sole. Toe and heel tip both end at y + 34, so the shoe stands level.
        b.MoveTo(x - 70, y + 20);
        b.CubicTo(x - 72, y - 10, x - 40, y - 20, x - 20, y - 4);
        b.CubicTo(x + 10, y + 18, x + 40, y - 30, x + 60, y - 50);
        b.LineTo(x + 76, y - 40);
        b.LineTo(x + 70, y + 34);
        b.LineTo(x + 58, y + 34);
        b.LineTo(x + 56, y + 2);
        b.CubicTo(x + 20, y + 30, x - 20, y + 34, x - 70, y + 34);
        b.Close();
        using var shoe = b.Detach();
        Soft(c, shoe, colour, 1, shadow: 4, shade: 7, light: 4);
        using var bow = Heart(x - 40, y + 6, 22);
        Fill(c, bow, P.White);
        Outline(c, bow, 1, 0.3f);
    }

    public static void Lipstick(SKCanvas c, float x, float y, SKColor colour)
    {
        c.Save();
        c.Translate(x, y);
        // The parts are drawn around the origin so that they tilt as one piece. Each later part
        // overlaps the one above it by a few pixels, which hides the joins.
        c.RotateDegrees(18);
        using var tip = RoundRect(new SKRect(-14, -46, 14, 0), 14, 4, 0, 0);
        Soft(c, tip, colour, 1, shadow: 2, shade: 4, light: 3);
        using var sleeve = RoundRect(new SKRect(-18, -4, 18, 22), 3);
        Soft(c, sleeve, P.Gold, 1, shadow: 2, shade: 4, light: 3);
        using var tube = RoundRect(new SKRect(-20, 20, 20, 76), 6);
        Soft(c, tube, P.Violet, 1, shadow: 3, shade: 6, light: 3);
        c.Restore();
    }

    public static void Sunglasses(SKCanvas c, float x, float y)
    {
        using var bridge = new SKPathBuilder();
        bridge.MoveTo(x - 8, y - 4);
        bridge.QuadTo(x, y - 14, x + 8, y - 4);
        using var bp = bridge.Detach();
        Stroke(c, bp, P.Alpha(P.Ink, 0.5f), 6);
        foreach (var dx in new[] { -36f, 36f })
        {
            using var lens = Heart(x + dx, y + 4, 58);
            Soft(c, lens, P.Mix(P.Pink, P.Ink, 0.25f), 1, shadow: 3, shade: 6, light: 0);
            using var frame = Heart(x + dx, y + 4, 58);
            Stroke(c, frame, P.White, 4);
            Outline(c, frame);
            // The shine sits 10 pixels left of centre on both lenses, not mirrored, so the light
            // seems to come from one side.
            using var shine = Oval(x + dx - 10, y - 6, 8, 5);
            Fill(c, shine, P.Alpha(P.White, 0.7f));
        }
    }

    /// <summary>
    /// The logotype: each letter its own candy colour, tilted a little and bobbing, on one thick
    /// white rim, with the ink outline, a shade band and a glint.
    /// </summary>
    public static void Logo(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline, float tracking)
    {
        using var font = Font(face, size);
        // Each char is measured alone, since the letters are placed one by one. The text must not
        // be empty, as the crown needs a first letter, and each letter must fit in a single char.
        var advances = text.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        // Tracking counts between letters only: three letters at 10 add 20 pixels.
        var total = advances.Sum() + tracking * (text.Length - 1);
        var x = cx - total / 2;
        SKColor[] colours = [P.Pink, P.Violet, P.Mint, P.Jewel, P.Gold, P.Coral, P.Violet];
        var letters = new List<(SKPath path, SKColor colour)>();
        for (var i = 0; i < text.Length; i++)
        {
            using var raw = font.GetTextPath(text[i].ToString(), new SKPoint(x, baseline));
            var b = raw.Bounds;
            // Tilts alternate, with the first letter leaning further: -7.8, 5, -6, 5 degrees and
            // so on.
            var tilt = (i % 2 == 0 ? -6 : 5) * (i == 0 ? 1.3f : 1);
            var bob = i % 2 == 0 ? 0 : -14;
            // The letter turns about its own centre first and is then shifted; odd letters rise 14
            // pixels because y grows downwards.
            var m = SKMatrix.CreateRotationDegrees(tilt, b.MidX, b.MidY).PostConcat(SKMatrix.CreateTranslation(0, bob));
            // The list owns the transformed paths, which the glint loop below disposes; the raw
            // path goes at the end of each pass.
            letters.Add((Transformed(raw, m), colours[i % colours.Length]));
            x += advances[i] + tracking;
        }
        // Shadow and rim under all letters at once, so the rims merge into one badge.
        foreach (var (p, _) in letters)
        {
            using var paint = StrokePaint(P.Alpha(P.Ink, 0.25f), 34);
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            using var moved = Translated(p, 0, 9);
            c.DrawPath(moved, paint);
        }
        foreach (var (p, _) in letters)
        {
            // A stroke reaches half its width past the edge, so 32 here and 28 for the white leave
            // 2 pixels of ink showing. Each pass finishes for the whole word before the next
            // starts, or one letter's ink would cut across its neighbour's white.
            using var paint = StrokePaint(P.Alpha(P.Ink, 0.4f), 32);
            paint.Style = SKPaintStyle.StrokeAndFill;
            c.DrawPath(p, paint);
        }
        foreach (var (p, _) in letters)
        {
            using var paint = StrokePaint(P.White, 28);
            paint.Style = SKPaintStyle.StrokeAndFill;
            c.DrawPath(p, paint);
        }
        foreach (var (p, col) in letters)
        {
            var b = p.Bounds;
            // The gradient spans this letter's own bounds, so a raised letter gets the same range
            // of colour as a low one.
            FillV(c, p, P.Mix(col, P.White, 0.3f), col, b.Top, b.Bottom);
            EdgeBand(c, p, 0, -9, P.Shade(col));
            EdgeBand(c, p, 0, 5, P.Alpha(P.White, 0.6f));
            Outline(c, p);
        }
        for (var i = 0; i < letters.Count; i++)
        {
            var b = letters[i].path.Bounds;
            // Glints wait until the whole word is filled, so that no neighbouring letter covers
            // them.
            if (i % 2 == 0) Glint(c, b.Left + b.Width * 0.3f, b.Top + b.Height * 0.22f, 9);
            letters[i].path.Dispose();
        }
        // A crown on the first letter and twinkles round the word.
        var first = font.MeasureText(text[..1]);
        using var crown = Polygon(new SKPoint(-30, 0), new SKPoint(-34, -34), new SKPoint(-14, -16), new SKPoint(0, -40), new SKPoint(14, -16), new SKPoint(34, -34), new SKPoint(30, 0));
        // Worked out afresh because x has moved to the end of the word by now.
        var left = cx - total / 2;
        c.Save();
        // The crown's base is at its origin, so this sets where it rests: with size 190 and
        // baseline 290, at about y 142.
        c.Translate(left + first * 0.35f, baseline - size * 0.78f);
        c.RotateDegrees(-14);
        Soft(c, crown, P.Gold, 1, shadow: 3, shade: 6, light: 3);
        using var gem = Heart(0, -10, 12);
        Fill(c, gem, P.Pink);
        c.Restore();
        Glint(c, cx + total / 2 + 10, baseline - size * 0.75f, 18);
        Glint(c, cx + total / 2 - 30, baseline + 20, 11);
        Glint(c, left - 20, baseline - 10, 12);
    }

    /// <summary>A ribbon banner with folded ends and a short line on it.</summary>
    public static void Ribbon(SKCanvas c, string text, float cx, float cy)
    {
        // This face and size must match those passed to Text below, since the band's width is
        // measured with them.
        using var font = Font(Fonts.Round, 30);
        var w = font.MeasureText(text) + 80;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each end starts 10 pixels inside the band, which is painted later and hides the
            // join. With cx 600 and w 400 the right end starts at 790, its tips reach 850 and the
            // notch cuts back to 830.
            var ex = cx + side * (w / 2 - 10);
            using var end = Polygon(new SKPoint(ex, cy - 14), new SKPoint(ex + side * 60, cy - 14), new SKPoint(ex + side * 40, cy + 12), new SKPoint(ex + side * 60, cy + 38), new SKPoint(ex, cy + 38));
            Soft(c, end, P.Shade(P.Violet), 1, shadow: 3, shade: 0, light: 0);
        }
        using var band = RoundRect(new SKRect(cx - w / 2, cy - 28, cx + w / 2, cy + 28), 12);
        Soft(c, band, P.Violet, 1, shadow: 4, shade: 7, light: 4);
        Text(c, text, Fonts.Round, 30, cx, cy + 11, P.White, w - 60);
    }
}
