/*
 * Builds the sprites for two rows of tabs: three category tab backgrounds in different colours,
 * one 64 x 64 picture per category, one shared family tab, and one small swatch per family.
 * Sprites yields them all, each pairing a name and size with a callback that draws it, and the
 * private methods are those callbacks or their helpers. Category pictures are redrawn from an
 * item's vector layers through PartPictures.DrawItem, with the cut layers supplying the areas that
 * frame them. The names must agree with those computed by Category and by Swatch.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>
/// The category tabs (a coloured tab and a small picture of a typical item) and the family tabs
/// (a white pill and a swatch of the family's colours).
/// </summary>
public static class TabArt
{
    /// <summary>The item whose picture stands for each category on its tab.</summary>
    private static readonly Dictionary<Slot, int> Emblem = new()
    {
        [Slot.Body] = 0, [Slot.Face] = 328, [Slot.Hair] = 151, [Slot.Coat] = 401, [Slot.Top] = 819, [Slot.Bottom] = 1,
        [Slot.Socks] = 457, [Slot.Shoes] = 501, [Slot.Hat] = 551, [Slot.HairAccessory] = 601, [Slot.Glasses] = 651,
        [Slot.Earrings] = 673, [Slot.Necklace] = 703, [Slot.Bag] = 739, [Slot.Gloves] = 761, [Slot.Wings] = 901,
        [Slot.HandItem] = 931, [Slot.Effect] = 962, [Slot.Pet] = 985,
    };

    /// <summary>
    /// Category.TabSprite picks a background by slot number modulo 3, so Coat (3) gets cat_tab_0
    /// again. The number of colours here must stay equal to that 3, or a tab names a sprite that is
    /// not made.
    /// </summary>
    public static readonly SKColor[] TabColours = [P.Hex("#FFD1E4"), P.Hex("#E2D6FF"), P.Hex("#CDF1E4")];

    public static IEnumerable<Sprite> Sprites(Wardrobe w, IReadOnlyList<CutLayer> cut)
    {
        for (var i = 0; i < TabColours.Length; i++)
        {
            // A local per pass, because the callback may run after the loop has moved on; reading
            // TabColours[i] there would then use the final i, 3, which is out of range.
            var colour = TabColours[i];
            yield return new Sprite("cat_tab_" + i, 88, 80, c => CategoryTab(c, colour), new Slice(22, 20, 22, 26));
        }
        var byItem = cut.GroupBy(l => l.Item.Key).ToDictionary(g => g.Key, g => (IReadOnlyList<CutLayer>)g.ToList());
        var scenes = Backgrounds.Sprites().ToDictionary(s => s.Name, s => s);
        foreach (var cat in w.Categories)
        {
            // Background has no entry in Emblem, so this branch must come before the lookup below.
            if (cat.Slot == Slot.Background)
            {
                yield return new Sprite(cat.TabIcon, 64, 64, c => Landscape(c));
                continue;
            }
            var item = w.Find(Emblem[cat.Slot]);
            // Stops the run when an item number in Emblem belongs to another slot. As this is an
            // iterator, the exception appears while the sprites are enumerated, not when Sprites
            // is called.
            if (item.Slot != cat.Slot) throw new InvalidOperationException($"the tab picture of {cat.Code} is item {item.Key}, of another category");
            yield return new Sprite(cat.TabIcon, 64, 64, c => PartPictures.DrawItem(c, item, byItem[item.Key], 64));
        }
        yield return new Sprite("subtab", 96, 40, SubTab, new Slice(18, 14, 18, 14));
        foreach (var f in w.AllFamilies) yield return new Sprite(Swatch(f), 60, 18, c => DrawSwatch(c, f));
    }

    public static string Swatch(Family f) => "swatch_" + f.Key;

    private static void CategoryTab(SKCanvas c, SKColor colour)
    {
        using var body = RoundRect(new SKRect(3, 3, 85, 76), 18);
        Shadow(c, body, 0, 2, 2, 0.18f);
        FillV(c, body, P.Mix(colour, P.White, 0.55f), colour);
        EdgeBand(c, body, 0, 4, P.Alpha(P.White, 0.75f));
        EdgeBand(c, body, 0, -4, P.Alpha(P.Mix(colour, P.Ink, 0.25f), 0.5f));
        Outline(c, body, 1, 0.5f);
    }

    private static void SubTab(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(2, 2, 94, 37), 17);
        Fill(c, body, P.White);
        EdgeBand(c, body, 0, -3, P.Mix(P.White, P.Violet, 0.3f));
        Outline(c, body, 1, 0.45f);
    }

    /// <summary>
    /// Splits the 60-unit width evenly among at most five colours, then adds a motif chosen by the
    /// family's code; a code without a case keeps plain bands.
    /// </summary>
    private static void DrawSwatch(SKCanvas c, Family f)
    {
        using var pill = RoundRect(new SKRect(1, 1, 59, 17), 8);
        c.Save();
        Clip(c, pill);
        var n = Math.Min(5, f.Colours.Count);
        for (var i = 0; i < n; i++)
        {
            // With three colours the bands start at 0, 20 and 40. The extra 0.5 overlaps the next
            // band so that no seam shows between them.
            using var band = RoundRect(new SKRect(i * 60f / n, 0, (i + 1) * 60f / n + 0.5f, 18), 0);
            Fill(c, band, f.Colours[i].Main);
        }
        // A hint of what the family is.
        switch (f.Code)
        {
            case "floral":
                for (var i = 0; i < n; i++) Character.Patterns.Daisy(c, (i + 0.5f) * 60f / n, 9, 6, P.White, f.Colours[i].Accent);
                break;
            case "denim":
                using (var stitch = Line(new SKPoint(0, 13), new SKPoint(60, 13)))
                using (var paint = StrokePaint(P.Hex("#E8C46A"), 1.6f))
                {
                    paint.PathEffect = SKPathEffect.CreateDash([3, 2.5f], 0);
                    c.DrawPath(stitch, paint);
                }
                break;
            case "sporty":
                // Six slanted stripes, starting at x = -10, 2, 14, 26, 38 and 50; the clip trims
                // them to the pill.
                for (var x = -10f; x < 60; x += 12)
                {
                    using var s = Line(new SKPoint(x, 18), new SKPoint(x + 8, 0));
                    Stroke(c, s, P.Alpha(P.White, 0.8f), 2.4f);
                }
                break;
            case "formal":
            case "ribbon":
                Character.Tops.Bow(c, 30, 9, 0.12f, P.Hex("#E8C46A"));
                break;
            case "shades":
            case "glasses":
                foreach (var x in new[] { 22f, 38f })
                {
                    using var lens = Circle(x, 9, 6);
                    if (f.Code == "shades") Fill(c, lens, P.Alpha(P.Ink, 0.55f));
                    Stroke(c, lens, P.Ink, 1.8f);
                }
                break;
            case "fantasy":
            case "point":
                using (var star = Star(30, 9, 7, 3))
                {
                    Fill(c, star, P.White);
                    Stroke(c, star, P.Alpha(P.Ink, 0.6f), 1.2f);
                }
                break;
        }
        using var gloss = RoundRect(new SKRect(4, 2, 56, 6), 2);
        Fill(c, gloss, P.Alpha(P.White, 0.45f));
        // The clip ends before the outline is stroked, otherwise the outer half of the line would
        // be cut off.
        c.Restore();
        Stroke(c, pill, P.Alpha(P.Ink, 0.5f), 1.5f);
    }

    private static void Landscape(SKCanvas c)
    {
        using var frame = RoundRect(new SKRect(6, 10, 58, 54), 8);
        c.Save();
        Clip(c, frame);
        FillV(c, frame, P.Hex("#BFE6FF"), P.Hex("#FFE3F0"));
        using var hill = Oval(20, 60, 34, 18);
        Fill(c, hill, P.Leaf);
        using var hill2 = Oval(50, 62, 28, 16);
        Fill(c, hill2, P.Mix(P.Leaf, P.Mint, 0.5f));
        using var sun = Circle(44, 24, 7);
        Fill(c, sun, P.Lemon);
        Cloud(c, 12, 18, 22);
        c.Restore();
        Stroke(c, frame, P.Alpha(P.Ink, 0.55f), 2.4f);
    }

    /// <summary>
    /// Makes the cloud half as high as it is wide, 22 by 11 in the landscape. The Gfx prefix is
    /// needed because this method hides the statically imported one of the same name.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float w)
    {
        using var cloud = Gfx.Cloud(x, y, w, w * 0.5f);
        Fill(c, cloud, P.White);
    }
}
