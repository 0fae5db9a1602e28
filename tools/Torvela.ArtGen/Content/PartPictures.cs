using System.Globalization;
using System.Text;
using SkiaSharp;
using Torvela.ArtGen.Character;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>One layer of an item, drawn on the reference canvas and cut to what it covers.</summary>
public sealed class CutLayer(Item item, Layer layer, SKBitmap picture, SKRectI area) : IDisposable
{
    public Item Item { get; } = item;
    public Layer Layer { get; } = layer;
    public SKBitmap Picture { get; } = picture;

    /// <summary>Where the picture sits on the reference canvas.</summary>
    public SKRectI Area { get; } = area;

    public string Sprite => Item.LayerSprite(Layer);

    /// <summary>The layer's position under the character's node: canvas centre to picture centre, y up.</summary>
    public (float X, float Y) Offset => (Area.Left + Area.Width / 2f - Body.W / 2f, Body.H / 2f - (Area.Top + Area.Height / 2f));

    public void Dispose() => Picture.Dispose();
}

/// <summary>
/// Draws every item's layers on the reference canvas, cuts each to its covered area, and from
/// the same pictures makes the part atlases, the part templates and the item icons.
/// </summary>
public static class PartPictures
{
    public const int IconSize = 104;

    public static IReadOnlyList<CutLayer> Cut(Wardrobe w)
    {
        var jobs = w.Items.SelectMany(i => i.Layers.Select(l => (Item: i, Layer: l))).ToArray();
        var cut = new CutLayer[jobs.Length];
        Parallel.For(0, jobs.Length, k =>
        {
            var (item, layer) = jobs[k];
            using var full = new SKBitmap(new SKImageInfo(Body.W, Body.H, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(full))
            {
                c.Clear(SKColors.Transparent);
                layer.Draw(c);
            }
            var area = Covered(full) ?? throw new InvalidOperationException($"item {item.Key} layer {layer.Suffix} draws nothing on the canvas");
            var part = new SKBitmap(new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            full.ExtractSubset(part, area);
            // ExtractSubset shares pixels; copy so the full canvas can go.
            var own = part.Copy();
            part.Dispose();
            cut[k] = new CutLayer(item, layer, own, area);
        });
        return cut;
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully clear, or null.</summary>
    private static SKRectI? Covered(SKBitmap b)
    {
        var px = b.GetPixelSpan();
        int left = b.Width, top = b.Height, right = -1, bottom = -1;
        for (var y = 0; y < b.Height; y++)
        {
            var row = px.Slice(y * b.RowBytes, b.Width * 4);
            for (var x = 0; x < b.Width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                if (y > bottom) bottom = y;
            }
        }
        return right < 0 ? null : new SKRectI(left, top, right + 1, bottom + 1);
    }

    // ---- atlases ----

    /// <summary>
    /// The part pictures grouped by category, each category split over as many atlases as it
    /// needs, an item's layers always together.
    /// </summary>
    public static IEnumerable<AtlasPlan> Atlases(Wardrobe w, IReadOnlyList<CutLayer> cut)
    {
        foreach (var cat in w.Categories)
        {
            var groups = cut.Where(l => l.Item.Slot == cat.Slot).GroupBy(l => l.Item.Key)
                .Select(g => g.Select(l => new Sprite(l.Sprite, l.Area.Width, l.Area.Height, c => CopyInto(c, l.Picture))).ToList())
                .ToList();
            if (groups.Count == 0) continue;
            foreach (var plan in Split("parts_" + cat.Code, groups)) yield return plan;
        }
    }

    private static void CopyInto(SKCanvas c, SKBitmap picture)
    {
        using var image = SKImage.FromBitmap(picture);
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
    }

    /// <summary>
    /// The side of a page of costume parts: a worn item loads its whole page, so pages are kept
    /// small enough that one outfit loads a few megabytes rather than every part of its categories.
    /// </summary>
    public const int PartPageSize = 1024;

    /// <summary>Fills atlases in order, starting a new one when the next group no longer fits a page.</summary>
    public static IEnumerable<AtlasPlan> Split(string name, IReadOnlyList<List<Sprite>> groups)
    {
        var plans = new List<List<Sprite>>();
        var current = new List<Sprite>();
        foreach (var g in groups)
        {
            var trial = current.Concat(g).ToList();
            if (current.Count > 0 && !Fits(trial))
            {
                plans.Add(current);
                current = [.. g];
            }
            else current = trial;
        }
        if (current.Count > 0) plans.Add(current);
        for (var i = 0; i < plans.Count; i++)
            yield return new AtlasPlan(plans.Count == 1 ? name : $"{name}_{i + 1}", plans[i]);
    }

    private static bool Fits(List<Sprite> sprites)
    {
        long area = sprites.Sum(s => (long)(s.Width + AtlasPacker.Padding) * (s.Height + AtlasPacker.Padding));
        if (area > (long)PartPageSize * PartPageSize * 0.92) return false;
        try
        {
            AtlasPacker.Pack(sprites.Select(s => (s.Name, s.Width, s.Height)).ToList(), PartPageSize);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // ---- templates ----

    /// <summary>
    /// The layout file of the part templates: one template per item named by its resource, each
    /// layer a child at its offset with a sprite renderer at the layer's sorting order.
    /// </summary>
    public static string Templates(Wardrobe w, IReadOnlyList<CutLayer> cut)
    {
        var sb = new StringBuilder();
        sb.Append("# Generated: the costume parts, written by tools/Torvela.ArtGen with their pictures from the items of\n");
        sb.Append($"# {Wardrobe.ItemFilePath}: change that file or the generator, not this one.\n");
        sb.Append("# Each part stands on the character's node; its layers sit where they were drawn on the 512 x 1024 reference canvas.\n");
        var byItem = cut.GroupBy(l => l.Item.Key).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var item in w.Items.Where(i => i.Scene is null))
        {
            sb.Append('\n').Append("template ").Append(item.Resource).Append('\n');
            sb.Append("  ").Append(item.Resource).Append('\n');
            foreach (var l in byItem[item.Key])
            {
                var (x, y) = l.Offset;
                sb.Append(CultureInfo.InvariantCulture, $"    {l.Layer.Suffix} pos={x:0.#},{y:0.#}\n");
                sb.Append(CultureInfo.InvariantCulture, $"      +spriterenderer sprite={l.Sprite} sortingOrder={l.Layer.Order}\n");
            }
        }
        return sb.ToString();
    }

    // ---- icons ----

    public static IEnumerable<AtlasPlan> IconAtlases(Wardrobe w, IReadOnlyList<CutLayer> cut)
    {
        var byItem = cut.GroupBy(l => l.Item.Key).ToDictionary(g => g.Key, g => (IReadOnlyList<CutLayer>)g.ToList());
        var scenes = Backgrounds.Sprites().ToDictionary(s => s.Name, s => s);
        foreach (var cat in w.Categories)
        {
            var sprites = w.Items.Where(i => i.Slot == cat.Slot).Select(i =>
                new Sprite(i.Icon, IconSize, IconSize, c =>
                {
                    if (i.Scene is not null) SceneIcon(c, scenes[i.Scene]);
                    else ItemIcon(c, i, byItem[i.Key]);
                })).ToList();
            if (sprites.Count > 0) yield return new AtlasPlan("icons_" + cat.Code, sprites);
        }
    }

    private static void SceneIcon(SKCanvas c, Sprite scene)
    {
        using var frame = Gfx.RoundRect(new SKRect(4, 4, IconSize - 4, IconSize - 4), 14);
        c.Save();
        Gfx.Clip(c, frame);
        var s = (IconSize - 8) / (float)scene.Height;
        c.Translate(4, 4);
        c.Scale(s);
        c.Translate(-(scene.Width - scene.Height) / 2f, 0);
        scene.Draw(c);
        c.Restore();
        Gfx.Stroke(c, frame, P.Alpha(P.Ink, 0.45f), 2);
    }

    /// <summary>The canvas area an icon shows: the whole item, or for some kinds a fixed close-up.</summary>
    private static SKRect Frame(Item item, IReadOnlyList<CutLayer> layers)
    {
        var b = SKRect.Empty;
        foreach (var l in layers)
        {
            var r = SKRect.Create(l.Area.Left, l.Area.Top, l.Area.Width, l.Area.Height);
            b = b.IsEmpty ? r : SKRect.Union(b, r);
        }
        switch (item.Slot)
        {
            case Slot.Hair: return new SKRect(70, 64, 442, 436);
            case Slot.Face: return new SKRect(150, 206, 362, 418);
            case Slot.Body: return new SKRect(0, 100, 512, 1000);
            case Slot.Earrings:
            case Slot.Gloves:
                // One of the pair, close up.
                b = new SKRect(b.Left, b.Top, Math.Min(b.Right, Body.Cx - 20), b.Bottom);
                break;
            case Slot.Effect: return new SKRect(16, 60, 496, 1000);
        }
        return b;
    }

    private static void ItemIcon(SKCanvas c, Item item, IReadOnlyList<CutLayer> layers)
    {
        using var disc = Gfx.Circle(IconSize / 2f, IconSize / 2f, IconSize / 2f - 6);
        using var discPaint = Gfx.FillPaint(SKColors.White);
        discPaint.Shader = SKShader.CreateRadialGradient(new SKPoint(IconSize / 2f, IconSize * 0.42f), IconSize * 0.55f,
            [P.Hex("#FFFFFF"), P.Alpha(Tint(item), 0.9f)], SKShaderTileMode.Clamp);
        c.DrawPath(disc, discPaint);
        DrawItem(c, item, layers, IconSize);
    }

    /// <summary>The item alone, framed to fill a square of <paramref name="size"/>.</summary>
    public static void DrawItem(SKCanvas c, Item item, IReadOnlyList<CutLayer> layers, int size)
    {
        var frame = Frame(item, layers);
        var side = Math.Max(Math.Max(frame.Width, frame.Height) * 1.1f, 110);
        var scale = (size - 6) / side;
        c.Save();
        c.Translate(size / 2f, size / 2f);
        c.Scale(scale);
        c.Translate(-frame.MidX, -frame.MidY);
        var draw = new List<(int Order, Action<SKCanvas> Draw)>();
        // The vectors again, so the small picture is drawn sharp rather than shrunk.
        foreach (var l in layers) draw.Add((l.Layer.Order, l.Layer.Draw));
        // Hair and faces are shown on a head; effects and wings on a pale figure.
        if (item.Slot is Slot.Hair or Slot.Face)
            draw.Add((Order.Body, cc =>
            {
                using var head = Body.Head();
                Piece0(cc, head);
                foreach (var r in new[] { false, true })
                {
                    using var ear = Body.Ear(r);
                    Piece0(cc, ear);
                }
            }
            ));
        if (item.Slot == Slot.Hair)
            draw.Add((Order.Face, cc => Faces.Draw(cc, new FaceStyle(EyeShape.Round, P.Hex("#8A5CC8"), MouthShape.Smile))));
        if (item.Slot is Slot.Effect or Slot.Wings)
            draw.Add((Order.Body, cc =>
            {
                using var ghost = Body.Silhouette();
                Gfx.Fill(cc, ghost, P.Alpha(P.Violet, 0.22f));
            }
            ));
        foreach (var (_, d) in draw.OrderBy(d => d.Order)) d(c);
        c.Restore();
    }

    private static void Piece0(SKCanvas c, SKPath p) => Ink.Piece(c, p, Body.Skin, 6, 0, line: Body.SkinLine, shadeColour: Body.SkinShade);

    /// <summary>The soft colour behind an icon: from its family, else from its category.</summary>
    private static SKColor Tint(Item item) => item.Family is { } f
        ? P.Mix(item.Slot == Slot.Hair ? P.Hex("#E7DDFF") : f.Colours[0].Main, P.White, 0.6f)
        : item.Slot switch
        {
            Slot.Face or Slot.Hat or Slot.Glasses => P.Hex("#E9E0FF"),
            Slot.HairAccessory or Slot.Earrings or Slot.Necklace => P.Hex("#FFE3EE"),
            Slot.Wings or Slot.Effect => P.Hex("#DFF1FF"),
            Slot.Pet or Slot.HandItem => P.Hex("#E4F7EE"),
            _ => P.Hex("#F3ECE4"),
        };
}
