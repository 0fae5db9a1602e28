using System.Diagnostics;
using SkiaSharp;
using Torvela.ArtGen;

// Draws every packaged picture and writes the sprite atlases into src/Torvela/Content/Atlas
// (or the folder given with --out). The same sources always give the same bytes.
var watch = Stopwatch.StartNew();
string? outDir = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine("usage: dotnet run --project tools/Torvela.ArtGen -c Release [-- --out FOLDER]");
        return 2;
    }
}

if (Fonts.Missing() is { } font)
{
    Console.Error.WriteLine($"artgen: the font {font} is missing: install the Debian package fonts-nanum (sudo apt-get install fonts-nanum)");
    return 1;
}

outDir ??= Path.Combine(RepoRoot(), "src", "Torvela", "Content", "Atlas");
Directory.CreateDirectory(outDir);

var atlases = Catalogue.All();
var names = new HashSet<string>(StringComparer.Ordinal);
foreach (var s in atlases.SelectMany(a => a.Sprites))
{
    if (!names.Add(s.Name)) throw new InvalidOperationException($"sprite {s.Name} is drawn twice");
    // A sliced sprite needs a middle to stretch, or a larger widget shows a gap across it.
    if (s.Slice is { } b && (b.Left + b.Right >= s.Width || b.Top + b.Bottom >= s.Height))
        throw new InvalidOperationException($"sprite {s.Name}: its slice borders leave no middle");
}

// Draw in parallel, write in a fixed order.
var sprites = atlases.SelectMany(a => a.Sprites).ToArray();
var bitmaps = new SKBitmap[sprites.Length];
Parallel.For(0, sprites.Length, i => bitmaps[i] = AtlasWriter.Render(sprites[i]));
var drawn = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
for (var i = 0; i < sprites.Length; i++) drawn[sprites[i].Name] = bitmaps[i];
var drawTime = watch.Elapsed;

// Old atlases that are no longer drawn go, so the folder holds exactly what this run made.
var keep = atlases.SelectMany(a => new[] { a.Name + ".png", a.Name + ".txt" }).ToHashSet(StringComparer.Ordinal);
foreach (var f in Directory.GetFiles(outDir))
    if ((f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)) && !keep.Contains(Path.GetFileName(f)))
        File.Delete(f);

long total = 0;
var sizes = new long[atlases.Count];
Parallel.For(0, atlases.Count, i => sizes[i] = AtlasWriter.Write(atlases[i], drawn, outDir));
for (var i = 0; i < atlases.Count; i++)
{
    total += sizes[i];
    Console.WriteLine($"{atlases[i].Name,-14} {atlases[i].Sprites.Count,4} sprites {sizes[i] / 1024.0,9:0.0} KiB");
}
foreach (var b in bitmaps) b.Dispose();
Console.WriteLine($"{atlases.Count} atlases, {sprites.Length} sprites, {total / 1048576.0:0.00} MiB in {outDir}");
Console.WriteLine($"drawn in {drawTime.TotalSeconds:0.00} s, written in {(watch.Elapsed - drawTime).TotalSeconds:0.00} s");
return 0;

static string RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvela.sln"))) return d.FullName;
    throw new InvalidOperationException("cannot find Torvela.sln above the current folder: run from the repository or give --out");
}
