namespace Torvela.ArtGen;

/// <summary>Where one sprite lands in its atlas picture.</summary>
public readonly record struct Placement(int X, int Y, int Width, int Height);

/// <summary>
/// Shelf packing: sprites sorted by height (then width, then name) fill rows left to right. It
/// tries each power-of-two width up to the limit and keeps the smallest picture, so the same
/// sprites always land in the same places.
/// </summary>
public static class AtlasPacker
{
    public const int MaxSize = 2048;

    /// <summary>Gap between sprites, so that smooth filtering never blends a neighbour in.</summary>
    public const int Padding = 2;

    public sealed record Result(int Width, int Height, IReadOnlyDictionary<string, Placement> Places);

    /// <summary>Packs the sprites into one picture of at most <paramref name="maxSize"/> on a side, or throws.</summary>
    public static Result Pack(IReadOnlyList<(string Name, int Width, int Height)> items, int maxSize = MaxSize)
    {
        if (items.Count == 1)
        {
            // A picture on its own needs no gap.
            var only = items[0];
            Check(only.Width, only.Height, only.Name, maxSize);
            return new Result(only.Width, only.Height, new Dictionary<string, Placement> { [only.Name] = new(0, 0, only.Width, only.Height) });
        }
        var order = items
            .OrderByDescending(i => i.Height).ThenByDescending(i => i.Width).ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        foreach (var i in order) Check(i.Width + Padding, i.Height + Padding, i.Name, maxSize);
        Result? best = null;
        for (var width = 128; width <= maxSize; width *= 2)
        {
            var r = TryShelves(order, width, maxSize);
            if (r is null) continue;
            if (best is null || (long)r.Width * r.Height < (long)best.Width * best.Height) best = r;
        }
        return best ?? throw new InvalidOperationException(
            $"the sprites do not fit in one {maxSize} x {maxSize} picture: split the atlas");
    }

    private static void Check(int w, int h, string name, int maxSize)
    {
        if (w > maxSize || h > maxSize) throw new InvalidOperationException($"sprite {name} is larger than {maxSize} x {maxSize}");
    }

    private static Result? TryShelves(List<(string Name, int Width, int Height)> order, int width, int maxSize)
    {
        var places = new Dictionary<string, Placement>(StringComparer.Ordinal);
        int x = Padding, y = Padding, shelf = 0, used = 0;
        foreach (var (name, w, h) in order)
        {
            if (w + 2 * Padding > width) return null;
            if (x + w + Padding > width)
            {
                y += shelf + Padding;
                x = Padding;
                shelf = 0;
            }
            places[name] = new Placement(x, y, w, h);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
            used = Math.Max(used, x);
        }
        var height = y + shelf + Padding;
        height = (height + 3) / 4 * 4;
        if (height > maxSize) return null;
        return new Result(width, height, places);
    }
}
