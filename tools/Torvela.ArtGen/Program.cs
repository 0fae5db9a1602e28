using System.Diagnostics;
using SkiaSharp;
using Torvela.ArtGen;
using Torvela.ArtGen.Content;

// Draws every packaged picture and writes the sprite atlases, the costume part templates and the
// game tables into src/Torvela/Content (or the folder given with --out), the items from
// Content/items.txt. The same sources always give the same bytes. --outfits FOLDER also draws a few dressed characters to look at.
var watch = Stopwatch.StartNew();
string? outDir = null;
string? outfits = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] == "--outfits" && i + 1 < args.Length) outfits = args[++i];
    else
    {
        Console.Error.WriteLine("usage: dotnet run --project tools/Torvela.ArtGen -c Release [-- --out FOLDER] [--outfits FOLDER]");
        return 2;
    }
}

if (Fonts.Missing() is { } font)
{
    Console.Error.WriteLine($"artgen: the font {font} is missing: install the Debian package fonts-nanum (sudo apt-get install fonts-nanum)");
    return 1;
}

var content = outDir ?? Path.Combine(RepoRoot(), "src", "Torvela", "Content");
var atlasDir = Path.Combine(content, "Atlas");
Directory.CreateDirectory(atlasDir);
Directory.CreateDirectory(Path.Combine(content, "Layout"));

// The costume: every item of the item file drawn on the reference canvas and cut to size.
Wardrobe wardrobe;
try
{
    wardrobe = Wardrobe.Load(RepoRoot());
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
var cut = PartPictures.Cut(wardrobe);
var cutTime = watch.Elapsed;

var atlases = Catalogue.All(wardrobe, cut);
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
foreach (var f in Directory.GetFiles(atlasDir))
    if ((f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)) && !keep.Contains(Path.GetFileName(f)))
        File.Delete(f);

long total = 0;
var sizes = new long[atlases.Count];
Parallel.For(0, atlases.Count, i => sizes[i] = AtlasWriter.Write(atlases[i], drawn, atlasDir));
for (var i = 0; i < atlases.Count; i++)
{
    total += sizes[i];
    Console.WriteLine($"{atlases[i].Name,-18} {atlases[i].Sprites.Count,4} sprites {sizes[i] / 1024.0,9:0.0} KiB");
}
foreach (var b in bitmaps) b.Dispose();

var utf8 = new System.Text.UTF8Encoding(false);
File.WriteAllText(Path.Combine(content, "Layout", "Parts.layout"), PartPictures.Templates(wardrobe, cut), utf8);
File.WriteAllText(Path.Combine(content, "Layout", "Jobs.layout"), Jobs.Templates(), utf8);
GameTables.Write(GameTables.Build(wardrobe), Path.Combine(content, "GameTable"));

if (outfits is not null) Outfits.Draw(wardrobe, outfits);
foreach (var l in cut) l.Dispose();

Console.WriteLine($"{atlases.Count} atlases, {sprites.Length} sprites, {total / 1048576.0:0.00} MiB in {atlasDir}");
Console.WriteLine($"{wardrobe.Items.Count} items in {wardrobe.Categories.Count} categories; part templates, job scenes and tables in {content}");
Console.WriteLine($"parts cut in {cutTime.TotalSeconds:0.00} s, drawn in {(drawTime - cutTime).TotalSeconds:0.00} s, written in {(watch.Elapsed - drawTime).TotalSeconds:0.00} s");
return 0;

static string RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvela.sln"))) return d.FullName;
    throw new InvalidOperationException("cannot find Torvela.sln above the current folder: run from the repository or give --out");
}
