using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// The processes of a bench's parts (servers, the database, the balancer), each with the cores it
/// was given, to say how many of them each kept busy during a run. Written
/// "LABEL:CORES=PID[,PID...];...": a PID counts with every process under it, as PostgreSQL's
/// backends are under its first process.
/// </summary>
public sealed class CpuParts
{
    private sealed record Part(string Label, int Cores, int[] Pids);

    private readonly Part[] _parts;
    private double?[] _start = [];

    private CpuParts(Part[] parts) => _parts = parts;

    public static CpuParts Parse(string spec)
    {
        var parts = spec.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var (name, pids) = Split(p, '=');
            var (label, cores) = Split(name, ':');
            return new Part(label, Number(cores), pids.Split(',', StringSplitOptions.TrimEntries).Select(Number).ToArray());
        }).ToArray();
        return parts.Length > 0 ? new CpuParts(parts) : throw new ArgumentException("--cpu names no part");

        static (string, string) Split(string s, char at)
            => s.IndexOf(at, StringComparison.Ordinal) is var i and > 0 ? (s[..i], s[(i + 1)..]) : throw new ArgumentException($"--cpu: {s} is not LABEL:CORES=PID[,PID...]");
        static int Number(string s)
            => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"--cpu: {s} is not a whole number");
    }

    /// <summary>Notes each part's processor time so far: the start of the measured time.</summary>
    public void Start() => _start = Seconds();

    /// <summary>"A 2.9/3, B 2.8/3, ...": the cores each part kept busy on average since <see cref="Start"/>, of those it had.</summary>
    public string Since(double seconds)
    {
        var now = Seconds();
        return string.Join(", ", _parts.Select((p, i) => _start.ElementAtOrDefault(i) is { } was && now[i] is { } then
            ? string.Create(CultureInfo.InvariantCulture, $"{p.Label} {(then - was) / seconds:0.0}/{p.Cores}")
            : $"{p.Label} ?/{p.Cores}"));
    }

    private double?[] Seconds()
    {
        var tree = CpuTime.Parents();
        return _parts.Select(p =>
        {
            double? sum = 0;
            foreach (var pid in p.Pids.SelectMany(root => CpuTime.Tree(tree, root)).Distinct()) sum += CpuTime.Of(pid) ?? 0;
            return p.Pids.Any(id => CpuTime.Of(id) is null) ? null : sum;
        }).ToArray();
    }
}
