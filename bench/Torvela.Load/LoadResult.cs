using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// The figures of one run: requests answered per second, latency percentiles in milliseconds,
/// the share of its own cores the generator kept busy while measuring (NaN when unknown), and the
/// cores each part of the bench kept busy (<see cref="CpuParts"/>; empty when not asked for).
/// </summary>
public sealed record LoadResult(
    string Scenario, string Target, double PerSecond, double P50, double P99, double P999, long Answered, long Errors, string ErrorKinds,
    double GeneratorBusy = double.NaN, string Parts = "")
{
    /// <summary>One tab-separated line, as the result file keeps it.</summary>
    public string ToLine() => string.Join('\t', "RESULT", Scenario, Target, F(PerSecond, "0"), F(P50, "0.00"), F(P99, "0.00"), F(P999, "0.00"),
        Answered.ToString(CultureInfo.InvariantCulture), Errors.ToString(CultureInfo.InvariantCulture), ErrorKinds,
        double.IsNaN(GeneratorBusy) ? "-" : F(GeneratorBusy, "0.000"), Parts.Length == 0 ? "-" : Parts);

    public static LoadResult? Parse(string line)
    {
        var f = line.Split('\t');
        // Lines of older generators end before the generator's share, or before the parts' cores.
        if (f.Length is not (10 or 11 or 12) || f[0] != "RESULT") return null;
        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return new LoadResult(f[1], f[2], D(f[3]), D(f[4]), D(f[5]), D(f[6]), long.Parse(f[7], CultureInfo.InvariantCulture), long.Parse(f[8], CultureInfo.InvariantCulture), f[9],
            f.Length >= 11 && f[10] != "-" ? D(f[10]) : double.NaN, f.Length == 12 && f[11] != "-" ? f[11] : "");
    }

    public override string ToString()
        => $"{Scenario} on {Target}: {PerSecond:0} requests/s, p50 {P50:0.00} ms, p99 {P99:0.00} ms, p99.9 {P999:0.00} ms, {Answered} answered, {Errors} errors ({ErrorKinds})"
            + (double.IsNaN(GeneratorBusy) ? "" : $", generator {GeneratorBusy:P0} of its cores busy") + (Parts.Length == 0 ? "" : $"; cores busy: {Parts}");

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
