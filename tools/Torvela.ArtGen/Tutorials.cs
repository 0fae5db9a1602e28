/*
 * Draws the help's pictures in code and hands them out as named sprites. Sprites pairs a name and
 * a tint with a page method, and Page wraps that method in the shared card: shadow, tinted ground,
 * dots and floor first, then the page's own drawing inside a clip, then the hem and outline on
 * top. The page methods place stamps of existing sprites, looked up by name, beside shapes made
 * here, in absolute canvas units. Painting waits until a sprite's draw callback runs, so the
 * wardrobe passed in must still be usable then.
 */
using SkiaSharp;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen;

/// <summary>
/// The help's pictures, one a page and the same in both languages (the game writes the texts
/// beside them): each shows what the page is about and the dressing room button that leads there.
/// </summary>
public static class Tutorials
{
    /// <summary>
    /// The page methods use fixed coordinates made for this size, so changing W or H resizes the
    /// card but leaves their contents where they are.
    /// </summary>
    public const int W = 560, H = 420;

    // The game's own pictures, drawn again here so that the help shows what the player will touch.
    private static readonly Lazy<Dictionary<string, Sprite>> Stamps = new(() =>
        Icons.Sprites().Concat(Markers.Sprites()).Concat(Skin.Sprites()).Concat(Town.Sprites()).ToDictionary(s => s.Name));

    /// <summary>
    /// An iterator: nothing happens until the caller enumerates it, and even then a sprite only
    /// holds its callback. The two pages that show the doll capture the wardrobe in a lambda; the
    /// others need only a canvas.
    /// </summary>
    public static IEnumerable<Sprite> Sprites(Content.Wardrobe wardrobe)
    {
        yield return Page("tutorial_dressup", P.Pink, c => DressUpPage(c, wardrobe));
        yield return Page("tutorial_buy", P.Violet, BuyPage);
        yield return Page("tutorial_jobs", P.Mint, JobsPage);
        yield return Page("tutorial_adverts", P.Sky, AdvertsPage);
        yield return Page("tutorial_town", P.Leaf, TownPage);
        yield return Page("tutorial_contest", P.Gold, ContestPage);
        yield return Page("tutorial_photo", P.Peach, c => PhotoPage(c, wardrobe));
        yield return Page("tutorial_options", P.Lilac, OptionsPage);
    }

    private static Sprite Page(string name, SKColor colour, Action<SKCanvas> draw) => new(name, W, H, c =>
    {
        // A rounded picture card tinted with the page's colour, dotted like the dressing room's wallpaper.
        using var card = RoundRect(new SKRect(6, 4, W - 6, H - 10), 22);
        // The shadow goes down before the fill, which hides its inner part. The card stops 10
        // short of the bottom edge but only 4 to 6 short of the others, leaving room for the
        // shadow's downward offset.
        Shadow(c, card, 0, 4, 4, 0.2f);
        FillV(c, card, P.Mix(P.White, colour, 0.22f), P.Mix(P.Paper, colour, 0.45f), 4, H - 10);
        c.Save();
        Clip(c, card);
        // Alternate rows shift by half the spacing of 40. At y = 22, y / 40 % 2 is 0.55, so x
        // starts at 25; at y = 62 it is 1.55 and x starts at 45; at y = 102 it is 0.55 again.
        // Integer steps here would lose the fraction and move the dots.
        for (var y = 22f; y < H; y += 40)
            for (var x = (y / 40 % 2) * 20 + 14; x < W; x += 40)
            {
                using var d = Circle(x, y, 3);
                Fill(c, d, P.Alpha(P.White, 0.55f));
            }
        // The oval's centre lies 30 below the canvas, so only its upper part shows, as a curved
        // floor cut off by the card's clip.
        using var floor = Oval(W / 2f, H + 30, W * 0.7f, 110);
        Fill(c, floor, P.Alpha(P.Mix(colour, P.White, 0.3f), 0.5f));
        // The page draws while the clip is on, so whatever reaches past the card's rounded edge is
        // cut off. It must leave its own Save and Restore calls balanced, or the Restore below
        // would undo the wrong state.
        draw(c);
        c.Restore();
        // Hem and outline come after the Restore; under the clip, the outer half of the outline's
        // stroke would be lost.
        using var hem = RoundRect(new SKRect(14, 12, W - 14, H - 18), 16);
        Stroke(c, hem, P.Alpha(P.White, 0.7f), 2);
        Outline(c, card);
    });

    /// <summary>One of the game's pictures by name, centred on (cx, cy) at this scale.</summary>
    private static void Stamp(SKCanvas c, string name, float cx, float cy, float scale = 1)
    {
        // The sprite table is built on the first lookup. A name that is missing from it, or one
        // that two of its sources share, throws instead of leaving a gap in the picture.
        var s = Stamps.Value[name];
        c.Save();
        // Moves to the scaled picture's top left corner, since sprites draw from their own origin.
        // A sprite 100 wide at scale 0.5, centred on 200, starts at 175. Translating before
        // scaling keeps that offset in page units.
        c.Translate(cx - s.Width * scale / 2, cy - s.Height * scale / 2);
        c.Scale(scale);
        s.Draw(c);
        c.Restore();
    }

    /// <summary>A dressing room button: the round plate with its icon and, on a pill below, the button's colour.</summary>
    private static void RoundButton(SKCanvas c, string plate, string icon, float cx, float cy, float scale = 1.2f)
    {
        Stamp(c, "btn_round_" + plate, cx, cy, scale * 68 / 96f);
        // Dividing by the icon's own width makes icons of different sizes come out equally wide:
        // 40 times the scale, so 48 at the default 1.2. Height follows in proportion.
        var iconSize = Stamps.Value[icon].Width;
        Stamp(c, icon, cx, cy - 2 * scale, scale * 40 / iconSize);
    }

    /// <summary>A picture drawn around (cx, cy), grown by this scale.</summary>
    private static void Scaled(SKCanvas c, float cx, float cy, float scale, Action<SKCanvas, float, float> picture)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        // The origin already sits at (cx, cy), so the picture is drawn around zero; passing the
        // centre again would shift it twice.
        picture(c, 0, 0);
        c.Restore();
    }

    /// <summary>
    /// Unlike Stamp, (x, y) is where the doll's own origin lands, not its centre.
    /// </summary>
    private static void Doll(SKCanvas c, Content.Wardrobe wardrobe, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        // Given in the doll's units, under its feet, and drawn first so the doll stands over it.
        // On the dress-up page, 985 × 0.36 + 24 puts it at about y = 379.
        using var shade = Oval(256, 985, 150, 26);
        Fill(c, shade, P.Alpha(P.Ink, 0.12f));
        Titles.Doll(c, wardrobe);
        c.Restore();
    }

    /// <summary>
    /// (x, y) is the card's top left corner and size its side. Card and garment grow with size,
    /// while the check mark and price strip keep fixed sizes and margins. Only a null price leaves
    /// out the strip; zero would still be shown.
    /// </summary>
    private static void ItemCard(SKCanvas c, float x, float y, float size, SKColor garment, int kind, bool worn, int? price = null)
    {
        Stamp(c, worn ? "card_selected" : "card", x + size / 2, y + size / 2, size / 150f);
        c.Save();
        c.Translate(x + size / 2, y + size * 0.16f);
        Scenery.Garment(c, 0, 0, size / 120f, garment, kind);
        c.Restore();
        if (worn) Stamp(c, "check", x + size - 14, y + 14, 0.7f);
        if (price is { } p)
        {
            using var strip = RoundRect(new SKRect(x + 10, y + size - 30, x + size - 10, y + size - 8), 10);
            Soft(c, strip, P.White, 1, shadow: 1, shade: 2, light: 0);
            Markers.DrawJewel(c, x + 26, y + size - 19, 0.45f, P.Jewel);
            // The invariant culture keeps the digits the same whatever the machine's settings. The
            // number sits 10 right of the middle to clear the jewel.
            Text(c, p.ToString(System.Globalization.CultureInfo.InvariantCulture), Fonts.Round, 17, x + size / 2 + 10, y + size - 12, P.Ink);
        }
    }

    private static void DressUpPage(SKCanvas c, Content.Wardrobe wardrobe)
    {
        Doll(c, wardrobe, 20, 24, 0.36f);
        // The tabs and a grid of items, one of them worn.
        string[] tabs = ["tab_selected", "tab", "tab"];
        for (var i = 0; i < tabs.Length; i++) Stamp(c, tabs[i], 290 + i * 84, 62, 0.66f);
        SKColor[] colours = [P.Pink, P.Mint, P.Violet, P.Peach];
        // Column is i % 2 and row is i / 2 in whole numbers, so the cards start at (238, 96),
        // (366, 96), (238, 224) and (366, 224). A step of 128 with cards of 116 leaves gaps of 12.
        for (var i = 0; i < 4; i++)
            ItemCard(c, 238 + i % 2 * 128, 96 + i / 2 * 128, 116, colours[i], i % 3, worn: i == 0);
        // The fingertip falls inside the first card, the worn one, which spans 238 to 354 across
        // and 96 to 212 down.
        Finger(c, 320, 170);
        RoundButton(c, "mint", "icon_reset", 500, 352, 1f);
    }

    private static void BuyPage(SKCanvas c)
    {
        // The price matches the "100" written on the bag's tag in Shop; change the two together.
        ItemCard(c, 36, 56, 170, P.Violet, 0, worn: false, price: 100);
        Finger(c, 172, 96);
        Scaled(c, 350, 170, 1.2f, Shop);
        RoundButton(c, "pink", "icon_save", 440, 330);
        RoundButton(c, "pink", "icon_outfits", 340, 330);
    }

    private static void JobsPage(SKCanvas c)
    {
        Scaled(c, 250, 180, 1.5f, Job);
        RoundButton(c, "violet", "icon_job", 440, 320);
        Stamp(c, "icon_jewel", 120, 330, 1.2f);
    }

    private static void AdvertsPage(SKCanvas c)
    {
        // A screen playing an advert, jewels flying out of it.
        using var screen = RoundRect(new SKRect(90, 70, 360, 250), 18);
        Soft(c, screen, P.Night, 1, shadow: 5, shade: 6, light: 0);
        using var glass = RoundRect(new SKRect(104, 84, 346, 222), 10);
        FillV(c, glass, P.Mix(P.Sky, P.White, 0.3f), P.Mix(P.Violet, P.White, 0.2f));
        using var play = Polygon(new SKPoint(206, 114), new SKPoint(206, 194), new SKPoint(266, 154));
        Soft(c, play, P.White, 1, shadow: 3, shade: 4, light: 0);
        using var bar = RoundRect(new SKRect(112, 230, 338, 240), 5);
        Fill(c, bar, P.Alpha(P.White, 0.35f));
        // Covers 188 of the track's 226 units, so the advert looks about five sixths played.
        using var done = RoundRect(new SKRect(112, 230, 300, 240), 5);
        Fill(c, done, P.Pink);
        foreach (var (x, y, s) in new[] { (390f, 90f, 1.5f), (420f, 170f, 1.1f), (370f, 250f, 1.3f), (70f, 300f, 1f) })
            Markers.DrawJewel(c, x, y, s, P.Jewel);
        Glint(c, 450, 120, 10);
        RoundButton(c, "violet", "icon_advert", 440, 330);
        Stamp(c, "icon_advert", 200, 320, 1.3f);
    }

    private static void TownPage(SKCanvas c)
    {
        Stamp(c, "town_store1", 200, 196, 0.7f);
        Stamp(c, "joystick_base", 90, 330, 0.8f);
        // Drawn over the base and moved 14 right and 8 up, so the stick looks pushed.
        Stamp(c, "joystick_knob", 104, 322, 0.8f);
        Finger(c, 214, 260);
        RoundButton(c, "mint", "icon_town", 460, 320);
        foreach (var (x, y) in new[] { (420f, 90f), (470f, 150f) })
            Scenery.Flower(c, x, y, 16, P.Pink);
    }

    private static void ContestPage(SKCanvas c)
    {
        Scaled(c, 280, 170, 1.3f, Contest);
        RoundButton(c, "pink", "icon_entry", 170, 330);
        RoundButton(c, "pink", "icon_vote", 280, 330);
        RoundButton(c, "pink", "icon_ranking", 390, 330);
    }

    private static void PhotoPage(SKCanvas c, Content.Wardrobe wardrobe)
    {
        // An instant photo of the doll, tilted, with the flash's sparkle.
        c.Save();
        // Negative degrees turn anticlockwise, here about a point near the photo's middle. The
        // outer Save and Restore keep the tilt off the star and buttons that follow.
        c.RotateDegrees(-6, 210, 200);
        using var photo = RoundRect(new SKRect(110, 50, 310, 330), 8);
        Soft(c, photo, P.White, 1, shadow: 6, shade: 4, light: 0);
        using var picture = RoundRect(new SKRect(126, 66, 294, 282), 4);
        FillV(c, picture, P.Mix(P.Sky, P.White, 0.4f), P.Mix(P.Pink, P.White, 0.5f));
        c.Save();
        Clip(c, picture);
        // The inner clip crops the doll to the picture's window, which ends at y = 282: at this
        // scale that is about 623 in the doll's units, so the lower legs and the floor shadow at
        // 985 are cut away.
        Doll(c, wardrobe, 122, 70, 0.34f);
        c.Restore();
        c.Restore();
        using var star = Sparkle(350, 90, 30);
        Fill(c, star, P.White);
        Outline(c, star);
        RoundButton(c, "mint", "icon_camera", 440, 250);
        RoundButton(c, "mint", "icon_share", 440, 350, 0.9f);
    }

    private static void OptionsPage(SKCanvas c)
    {
        // One row is on and the other off, to show both states of the switch; the finger below
        // points at the second.
        foreach (var (y, icon, on) in new[] { (120f, "icon_music", true), (230f, "icon_sound", false) })
        {
            Stamp(c, "strip", 250, y, 2.6f);
            RoundButton(c, "mint", icon, 120, y, 0.9f);
            Stamp(c, on ? "toggle_on" : "toggle_off", 360, y, 1.1f);
        }
        Finger(c, 372, 236);
        RoundButton(c, "mint", "icon_options", 440, 352, 1f);
        RoundButton(c, "mint", "icon_help", 340, 352, 1f);
    }

    /// <summary>
    /// The hand hangs below its target, reaching 104 down, 30 left and 36 right, so callers need
    /// that much free room around the point.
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
        // Joined into one shape so that the shading follows the whole hand, with no seams where
        // finger, thumb and palm overlap.
        using var hand = UnionOf(finger, palm, thumb);
        Soft(c, hand, Character.Body.Skin, 1, shadow: 3, shade: 6, light: 0);
        using var cuff = RoundRect(new SKRect(x - 18, y + 86, x + 36, y + 104), 6);
        Soft(c, cuff, P.Violet, 1, shadow: 2, shade: 4, light: 2);
    }

    private static void DressUp(SKCanvas c, float cx, float cy)
    {
        using var card = RoundRect(new SKRect(cx - 70, cy - 80, cx + 50, cy + 40), 16);
        Soft(c, card, P.White, 1, shadow: 4, shade: 5, light: 0);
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
        // Starts at the left end and sweeps 180 degrees over the top, giving the upper half of the
        // oval.
        handle.ArcTo(new SKRect(cx - 36, cy - 86, cx + 28, cy - 26), 180, 180, true);
        using var hp = handle.Detach();
        // The wider dark stroke stays visible for 2 units on either side of the 7-wide one above
        // it, which gives the handle an edge.
        Stroke(c, hp, P.Alpha(P.Ink, 0.4f), 11);
        Stroke(c, hp, P.Shade(P.Pink), 7);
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
        // One line bent at the clock's centre: 28 straight up for one hand, then right and
        // slightly down for the other, close to four o'clock.
        using var hands = Gfx.Line(new SKPoint(cx + 34, cy - 58), new SKPoint(cx + 34, cy - 30), new SKPoint(cx + 54, cy - 20));
        Stroke(c, hands, P.Ink, 5);
        // Drawn before the bag, which covers the handle's lowest 10 units so that it seems to come
        // out of the top.
        using var handle = RoundRect(new SKRect(cx - 58, cy - 4, cx - 18, cy + 20), 8);
        Stroke(c, handle, P.Alpha(P.Ink, 0.4f), 10);
        Stroke(c, handle, P.Mix(P.Wood, P.Ink, 0.2f), 6);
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
        // The cup's path is ready here but painted only after the ears and stem, so it hides the
        // ears' inner halves and the stem's top.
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
        Soft(c, body, P.Gold, 1, shadow: 4, shade: 10, light: 4);
        using var star = Star(cx, cy - 36, 20, 9);
        Fill(c, star, P.White);
        Glint(c, cx - 28, cy - 56, 8);
        // Offsets from the trophy's centre, with a size; ContestPage enlarges both by 1.3 through
        // Scaled.
        foreach (var (hx, hy, s) in new[] { (cx - 80f, cy - 70f, 30f), (cx + 82f, cy - 84f, 24f), (cx + 86f, cy + 30f, 30f) })
        {
            using var heart = Heart(hx, hy, s);
            Soft(c, heart, P.Pink, 1, shadow: 2, shade: 4, light: 2);
        }
    }
}
