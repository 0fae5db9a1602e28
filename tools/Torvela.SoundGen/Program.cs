/*
 * Runs from arguments to files in one pass: tunes and effects become a single list of named jobs,
 * all are rendered in memory, and only then is the output folder cleaned and written. Job names
 * become the file names. The exit code is 0 on success and 2 on bad arguments.
 */
using System.Diagnostics;
using Torvela.SoundGen;

// Synthesises every packaged sound into src/Torvela/Content/Sound (or the folder given with
// --out). The same sources always give the same bytes.
var watch = Stopwatch.StartNew();
string? outDir = null;
// The value after --out is consumed by the extra increment. A trailing --out with no value falls
// through to the usage message, and a repeated one overrides the earlier.
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine("usage: dotnet run --project tools/Torvela.SoundGen -c Release [-- --out FOLDER]");
        return 2;
    }
}
// RepoRoot runs only without --out, so an explicit folder works outside the repository.
outDir ??= Path.Combine(RepoRoot(), "src", "Torvela", "Content", "Sound");
Directory.CreateDirectory(outDir);

Instrument bell = Voices.Bell, pluck = Voices.Pluck, lead = Voices.Lead, chip = Voices.Chip;
var tunes = new[]
{
    new Tune("Casual Theme #5", 120, 12, 65, Tune.Major, [0, 5, 3, 4], lead, pluck, Groove.Light, 5, Sparkle: bell),
    new Tune("Battle01", 140, 12, 60, Tune.Major, [0, 4, 5, 3], chip, pluck, Groove.Drive, 11),
    new Tune("Battle02", 150, 12, 69, Tune.Minor, [0, 5, 2, 6], chip, pluck, Groove.Drive, 23, PadChords: true),
    new Tune("Battle03", 132, 12, 67, Tune.Mixolydian, [0, 6, 3, 0], bell, pluck, Groove.Bounce, 37),
    new Tune("Battle04", 144, 12, 62, Tune.Dorian, [0, 3, 0, 3, 0, 3, 4, 4], lead, pluck, Groove.Bounce, 41, PadChords: true),
    new Tune("Battle05", 160, 16, 64, Tune.Minor, [0, 6, 5, 6], chip, pluck, Groove.Drive, 53, Sparkle: bell, SixteenthArps: true),
};
var effects = new (string Name, Func<float[]> Make)[]
{
    ("DM-CGS-01", Effects.StartChime), ("click", Effects.Click), ("purchase", Effects.Purchase),
    ("reward", Effects.Reward), ("error", Effects.Error), ("open", Effects.Open), ("close", Effects.Close),
};

var jobs = tunes.Select(t => (t.Name, Make: (Func<float[]>)t.Render)).Concat(effects).ToArray();
var rendered = new float[jobs.Length][];
// Each iteration writes only its own slot, so finishing order does not affect which sound goes to
// which file.
Parallel.For(0, jobs.Length, i => rendered[i] = jobs[i].Make());

// Any other .wav directly in the output folder is deleted, including in a folder given with --out.
// Names are compared case-sensitively.
var keep = jobs.Select(j => j.Name + ".wav").ToHashSet(StringComparer.Ordinal);
foreach (var f in Directory.GetFiles(outDir, "*.wav"))
    if (!keep.Contains(Path.GetFileName(f))) File.Delete(f);

long total = 0;
for (var i = 0; i < jobs.Length; i++)
{
    var path = Path.Combine(outDir, jobs[i].Name + ".wav");
    WavWriter.Write(path, rendered[i]);
    var size = new FileInfo(path).Length;
    total += size;
    Console.WriteLine($"{jobs[i].Name,-16} {rendered[i].Length / (float)WavWriter.SampleRate,6:0.00} s {size / 1024.0,8:0.0} KiB");
}
Console.WriteLine($"{jobs.Length} sounds, {total / 1048576.0:0.00} MiB in {outDir}, {watch.Elapsed.TotalSeconds:0.00} s");
return 0;

// Climbs from the current folder first, then from the program's own, and returns the nearest
// parent holding the solution file.
static string RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvela.sln"))) return d.FullName;
    throw new InvalidOperationException("cannot find Torvela.sln above the current folder: run from the repository or give --out");
}
