/*
 * Writes PNG pictures of dressed characters into a folder, for checking the wardrobe by eye. Draw
 * is the entry point: for each entry of Looks, Wear turns item keys into a costume, an array
 * indexed by slot that holds an item key or a negative number for an empty slot, and Dress paints
 * that costume over a background. Draw then makes one sheet per category with each item worn over
 * the defaults, and finally a sheet of all the looks, for which it keeps their bitmaps until the
 * end.
 */
using SkiaSharp;
using Torvela.ArtGen.Character;
using Torvela.ArtGen.Content;
using Body = Torvela.ArtGen.Character.Body;

namespace Torvela.ArtGen;

/// <summary>Dressed characters put together from the wardrobe exactly as the game layers them.</summary>
public static class Outfits
{
    /// <summary>Looks to check by eye: item keys per slot, over the defaults.</summary>
    public static readonly (string Name, int[] Items)[] Looks =
    [
        ("default", []),
        ("sailor", [19, 1, 457, 502, 601]),
        ("street", [161, 832, 20, 401, 505, 554, 931, 982, 457, 314]),
        ("garden", [159, 805, 453, 501, 610, 701, 903, 965, 320, 337]),
        ("night", [172, 810, 522, 561, 905, 972, 316, 343, 710]),
        ("winter", [165, 836, 6, 412, 464, 513, 614, 765, 967, 330, 933]),
        ("stage", [168, 821, 519, 612, 341, 911, 961, 946, 319]),
        ("school", [171, 841, 3, 404, 460, 507, 652, 731, 981, 313]),
        ("sporty", [173, 847, 31, 523, 423, 556, 659, 943, 317]),
    ];

    /// <summary>
    /// Starts from a clone because DefaultCostume is shared and must not change between looks. Of
    /// two keys for the same slot the later wins, and no keys give the plain defaults. The pairing
    /// rule runs after all keys are placed, so their order does not affect it.
    /// </summary>
    private static int[] Wear(Wardrobe w, IEnumerable<int> keys)
    {
        var costume = (int[])Wardrobe.DefaultCostume.Clone();
        foreach (var k in keys) costume[(int)w.Find(k).Slot] = k;
        // Item 1 goes only with item 19, as on the character.
        if (costume[4] != 19 && costume[5] == 1) costume[5] = -1;
        return costume;
    }

    /// <summary>The costume's parts in the order the game draws them: sorting order, then slot.</summary>
    private static void Dress(SKCanvas c, Wardrobe w, int[] costume)
    {
        var layers = new List<(int Order, int Slot, Layer L)>();
        for (var s = 0; s < costume.Length; s++)
        {
            // The background is left out here because Draw paints it separately, with a scale of
            // its own.
            if (costume[s] < 0 || s == (int)Slot.Background) continue;
            foreach (var l in w.Find(costume[s]).Layers) layers.Add((l.Order, s, l));
        }
        // The sort is stable, so layers of one item with equal order keep the sequence in which
        // the item lists them.
        foreach (var (_, _, l) in layers.OrderBy(x => x.Order).ThenBy(x => x.Slot)) l.Draw(c);
    }

    public static void Draw(Wardrobe w, string folder)
    {
        Directory.CreateDirectory(folder);
        var pictures = new List<SKBitmap>();
        foreach (var (name, keys) in Looks)
        {
            var costume = Wear(w, keys);
            // The item in slot 13 names the background; First throws if no sprite has that name.
            var bg = Backgrounds.Sprites().First(b => b.Name == w.Find(costume[13]).Resource);
            var bmp = new SKBitmap(new SKImageInfo(640, 1024, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(bmp))
            {
                c.Save();
                c.Scale(1024f / 720);
                // In background units, as it follows the scale: 640 px show 450 of the 1280 units,
                // so a shift of -415 centres the view.
                c.Translate(-(1280 - 640 * 720f / 1024) / 2, 0);
                bg.Draw(c);
                c.Restore();
                c.Translate(64, 0);
                Dress(c, w, costume);
            }
            Save(bmp, Path.Combine(folder, name + ".png"));
            pictures.Add(bmp);
        }
        // Every item of a category worn over the default costume, one sheet a category.
        foreach (var cat in w.Categories.Where(c => c.Slot is not (Slot.Background or Slot.Body)))
        {
            // Rows are rounded up: 23 items give 10 columns and (23 + 9) / 10 = 3 rows.
            var items = w.Items.Where(i => i.Slot == cat.Slot).ToList();
            const int per = 10;
            const float scale = 0.4f;
            int cw = (int)(Body.W * scale), ch = (int)(Body.H * scale);
            using var page = new SKBitmap(new SKImageInfo(cw * Math.Min(per, items.Count), ch * ((items.Count + per - 1) / per), SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(page))
            {
                c.Clear(Palette.Hex("#F3EEF8"));
                for (var i = 0; i < items.Count; i++)
                {
                    c.Save();
                    // Comes before the scale so that cells are placed in page pixels: item 12 goes
                    // to column 2, row 1.
                    c.Translate(i % per * cw, i / per * ch);
                    c.Scale(scale);
                    Dress(c, w, Wear(w, [items[i].Key]));
                    c.Restore();
                }
            }
            Save(page, Path.Combine(folder, "worn_" + cat.Code + ".png"));
        }
        // All the looks side by side at half size.
        var cols = Math.Min(5, pictures.Count);
        // Nine looks give 5 columns and 2 rows, a sheet of 1600 by 1024.
        var rows = (pictures.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(new SKImageInfo(cols * 320, rows * 512, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(SKColors.White);
            for (var i = 0; i < pictures.Count; i++)
            {
                using var image = SKImage.FromBitmap(pictures[i]);
                // Mipmaps average the pixels when shrinking, which keeps thin outlines from
                // breaking up.
                c.DrawImage(image, SKRect.Create(i % cols * 320, i / cols * 512, 320, 512), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        }
        Save(sheet, Path.Combine(folder, "all.png"));
        foreach (var p in pictures) p.Dispose();
    }

    private static void Save(SKBitmap b, string path)
    {
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a picture already at that path, so repeated runs refresh the folder.
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
