/*
 * Renders sprites to bitmaps and writes a packed atlas as a picture with a text index. The caller
 * first draws the sprites with Render and hands the bitmaps to Write by sprite name. Write gets
 * the places from AtlasPacker and uses them both for copying the pixels and for the index, so the
 * two always agree.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Torvela.ArtGen;

/// <summary>Draws the sprites of an atlas, packs them and writes NAME.png and NAME.txt.</summary>
public static class AtlasWriter
{
    /// <summary>
    /// The caller owns the returned bitmap and has to dispose of it.
    /// </summary>
    public static SKBitmap Render(Sprite s)
    {
        var bmp = new SKBitmap(new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        s.Draw(canvas);
        canvas.Flush();
        return bmp;
    }

    /// <summary>Writes one atlas from already drawn sprites; returns the bytes of the picture written.</summary>
    public static long Write(AtlasPlan atlas, IReadOnlyDictionary<string, SKBitmap> drawn, string folder)
    {
        var pack = AtlasPacker.Pack(atlas.Sprites.Select(s => (s.Name, s.Width, s.Height)).ToList());
        using var sheet = new SKBitmap(new SKImageInfo(pack.Width, pack.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        sheet.Erase(SKColors.Transparent);
        // Needs a bitmap of the sprite's own size for each name in the atlas; a missing name
        // throws.
        foreach (var s in atlas.Sprites) Copy(drawn[s.Name], sheet, pack.Places[s.Name]);

        var index = new StringBuilder();
        index.Append(CultureInfo.InvariantCulture, $"# Generated with {atlas.Name}.png by tools/Torvela.ArtGen from its drawings and the items of {Content.Wardrobe.ItemFilePath}: change those, not this file.\n");
        // Ordinal order and invariant numbers keep the text the same under any culture. A 40 by 30
        // sprite at 2, 2 gives "name|2|2|40|30", and a slice adds four more numbers.
        foreach (var s in atlas.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            var at = pack.Places[s.Name];
            index.Append(CultureInfo.InvariantCulture, $"{s.Name}|{at.X}|{at.Y}|{at.Width}|{at.Height}");
            if (s.Slice is { } b) index.Append(CultureInfo.InvariantCulture, $"|{b.Left}|{b.Bottom}|{b.Right}|{b.Top}");
            index.Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, atlas.Name + ".txt"), index.ToString(), new UTF8Encoding(false));

        var png = Path.Combine(folder, atlas.Name + ".png");
        using (var pixmap = sheet.PeekPixels())
        using (var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"cannot encode {png}"))
        using (var file = File.Create(png))
            data.SaveTo(file);
        // Read after the using block has closed the file, so the length is complete.
        return new FileInfo(png).Length;
    }

    // A plain copy of the pixels: no filtering, no blending.
    private static void Copy(SKBitmap from, SKBitmap to, Placement at)
    {
        var src = from.GetPixelSpan();
        var dst = to.GetPixelSpan();
        // Four bytes per pixel, as both bitmaps are Rgba8888. Row starts use RowBytes, which may
        // be more than the width times four.
        var row = at.Width * 4;
        for (var y = 0; y < at.Height; y++)
            src.Slice(y * from.RowBytes, row).CopyTo(dst.Slice((at.Y + y) * to.RowBytes + at.X * 4, row));
    }
}
