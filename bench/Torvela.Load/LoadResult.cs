/*
 * Carries one run's figures between the load run, the console and the result file; ToLine and
 * Parse must agree on the same ten tab-separated fields in the same order.
 */
using System.Globalization;

namespace Torvela.Load;

/// <summary>The figures of one run: requests answered per second and latency percentiles in milliseconds.</summary>
public sealed record LoadResult(
    string Scenario, string Target, double PerSecond, double P50, double P99, double P999, long Answered, long Errors, string ErrorKinds)
{
    /// <summary>One tab-separated line, as the result file keeps it.</summary>
    public string ToLine() => string.Join('\t', "RESULT", Scenario, Target, F(PerSecond, "0"), F(P50, "0.00"), F(P99, "0.00"), F(P999, "0.00"),
        Answered.ToString(CultureInfo.InvariantCulture), Errors.ToString(CultureInfo.InvariantCulture), ErrorKinds);

    /// <summary>
    /// Gives null unless the line has ten fields and starts with RESULT, but a malformed number in
    /// such a line throws. Rates come back rounded: 1234.6 is written as 1235.
    /// </summary>
    public static LoadResult? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 10 || f[0] != "RESULT") return null;
        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return new LoadResult(f[1], f[2], D(f[3]), D(f[4]), D(f[5]), D(f[6]), long.Parse(f[7], CultureInfo.InvariantCulture), long.Parse(f[8], CultureInfo.InvariantCulture), f[9]);
    }

    public override string ToString()
        => $"{Scenario} on {Target}: {PerSecond:0} requests/s, p50 {P50:0.00} ms, p99 {P99:0.00} ms, p99.9 {P999:0.00} ms, {Answered} answered, {Errors} errors ({ErrorKinds})";

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, which Parse relies on.
    /// </summary>
    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
