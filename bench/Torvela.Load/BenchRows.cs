using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// The benchmark table's rows from the runs of one bench: each scenario against the game server
/// ("server") beside the same scenario against the bare endpoint ("bare"), with its goal. Where
/// a side ran more than once, its run with the most requests per second stands for it.
/// Runs against two servers sharing PostgreSQL and Redis ("two") follow each scenario's rows,
/// beside the single SQLite server of the same bench as their baseline. The position report's
/// baseline is the bare endpoint's reply of a full town's size ("bare-town") where it ran, with
/// the small bare reply in a row of its own. A ratio whose either side had the generator's cores
/// busier than <see cref="GeneratorLimit"/> measured the generator, and the row says so instead.
/// Rows are tab-separated: ROW, figure, ours, baseline, ratio, goal, met.
/// </summary>
public static class BenchRows
{
    private sealed record Goal(string Scenario, double? ShareOfBare, double? PerSecond, double? P99);

    private static readonly Goal[] Goals =
    [
        new("profile", 0.8, null, null),
        new("reportmypos", 0.8, null, null),
        new("refusedbuy", 0.7, null, null),
        new("mix", null, 20_000, 20),
        new("writes", null, 10_000, 20),
        new("logins", null, 5_000, null),
        new("crowd", null, null, null),
    ];

    /// <summary>The target label of runs against two servers sharing PostgreSQL and Redis.</summary>
    public const string TwoServers = "two";

    /// <summary>The target label of runs against the bare endpoint's town-sized reply to position reports.</summary>
    public const string BareTown = "bare-town";

    /// <summary>The share of its cores above which the generator, not the server, was the limit of a run.</summary>
    public const double GeneratorLimit = 0.85;

    public static IEnumerable<string> Rows(IEnumerable<LoadResult> results)
    {
        var list = results.ToList();
        foreach (var goal in Goals)
        {
            var ours = Best(list, goal.Scenario, "server");
            var small = Best(list, goal.Scenario, "bare");
            var town = Best(list, goal.Scenario, BareTown);
            var (bare, bareTarget) = town is not null ? (town, BareTown) : (small, "bare");
            if (ours is null) continue;
            var title = Scenario.Find(goal.Scenario)?.Title ?? goal.Scenario;
            // A failure in any run of a side counts, not only in the run that stands for it.
            var (oursErrors, oursKinds) = Errors(list, goal.Scenario, "server");
            var (bareErrors, bareKinds) = Errors(list, goal.Scenario, bareTarget);
            var clean = oursErrors == 0 && ours.Answered > 0;
            var bound = Bound(ours, bare);

            string rateGoal = "-", rateMet = "-";
            if (goal.ShareOfBare is { } share)
            {
                rateGoal = $">= {F(share, "0.0")} of bare";
                rateMet = bound is not null && clean ? "-" : YesNo(clean && bare is not null && bare.PerSecond > 0 && ours.PerSecond >= share * bare.PerSecond);
            }
            else if (goal.PerSecond is { } rate)
            {
                rateGoal = $">= {F(rate, "0")}/s" + (goal.P99 is { } p ? $" at p99 <= {F(p, "0")} ms" : "");
                var met = clean && ours.PerSecond >= rate && (goal.P99 is not { } p99 || ours.P99 <= p99);
                // Short of the goal with the generator flat out says nothing of the server.
                rateMet = !met && clean && Bound(ours, null) is not null ? "-" : YesNo(met);
            }
            var rateTitle = town is null ? title : $"{title}, bare reply of a town's size";
            yield return Row($"{rateTitle}: requests/s", Rate(ours), bare is null ? "-" : Rate(bare),
                bound ?? Ratio(ours.PerSecond, bare?.PerSecond), rateGoal, rateMet);
            yield return Row($"{title}: p50 / p99 / p99.9 ms", $"{F(ours.P50, "0.00")} / {F(ours.P99, "0.00")} / {F(ours.P999, "0.00")}",
                bare is null ? "-" : $"{F(bare.P50, "0.00")} / {F(bare.P99, "0.00")} / {F(bare.P999, "0.00")}",
                bound ?? Ratio(ours.P99, bare?.P99), goal.P99 is { } limit ? $"p99 <= {F(limit, "0")} ms" : "-",
                goal.P99 is { } l ? YesNo(clean && ours.P99 <= l) : "-");
            if (oursErrors > 0 || bareErrors > 0)
                yield return Row($"{title}: errors", $"{oursErrors} ({oursKinds})", bare is null ? "-" : $"{bareErrors} ({bareKinds})", "-", "0", YesNo(oursErrors == 0));
            if (town is not null && small is not null)
            {
                var (smallErrors, smallKinds) = Errors(list, goal.Scenario, "bare");
                yield return Row($"{title}, small bare reply: requests/s", Rate(ours), Rate(small),
                    Bound(ours, small) ?? Ratio(ours.PerSecond, small.PerSecond), "-", "-");
                if (smallErrors > 0) yield return Row($"{title}, small bare reply: errors", $"{oursErrors}", $"{smallErrors} ({smallKinds})", "-", "-", "-");
            }
            if (Best(list, goal.Scenario, TwoServers) is not { } two) continue;
            var (twoErrors, twoKinds) = Errors(list, goal.Scenario, TwoServers);
            var shared = $"{title}, two servers on PostgreSQL + Redis";
            yield return Row($"{shared}: requests/s", F(two.PerSecond, "0"), F(ours.PerSecond, "0"), Ratio(two.PerSecond, ours.PerSecond), "-", "-");
            yield return Row($"{shared}: p50 / p99 / p99.9 ms", $"{F(two.P50, "0.00")} / {F(two.P99, "0.00")} / {F(two.P999, "0.00")}",
                $"{F(ours.P50, "0.00")} / {F(ours.P99, "0.00")} / {F(ours.P999, "0.00")}", Ratio(two.P99, ours.P99), "-", "-");
            if (twoErrors > 0) yield return Row($"{shared}: errors", $"{twoErrors} ({twoKinds})", $"{oursErrors}", "-", "0", "no");
        }
    }

    /// <summary>Null when neither run was held back by the generator, else what the ratio cell says instead.</summary>
    private static string? Bound(LoadResult ours, LoadResult? bare)
    {
        if (ours.GeneratorBusy > GeneratorLimit) return $"generator-bound ({Percent(ours.GeneratorBusy)} busy on ours)";
        if (bare?.GeneratorBusy > GeneratorLimit) return $"generator-bound ({Percent(bare.GeneratorBusy)} busy on bare)";
        return null;
    }

    private static string Rate(LoadResult r) => F(r.PerSecond, "0") + (double.IsNaN(r.GeneratorBusy) ? "" : $" (gen {Percent(r.GeneratorBusy)})");

    private static string Percent(double share) => F(share * 100, "0") + " %";

    private static LoadResult? Best(List<LoadResult> results, string scenario, string target)
        => results.Where(r => r.Scenario == scenario && r.Target == target).MaxBy(r => r.PerSecond);

    private static (long count, string kinds) Errors(List<LoadResult> results, string scenario, string target)
    {
        var runs = results.Where(r => r.Scenario == scenario && r.Target == target && r.Errors > 0).ToList();
        return (runs.Sum(r => r.Errors), string.Join("; ", runs.Select(r => r.ErrorKinds)));
    }

    private static string Row(params string[] cells) => "ROW\t" + string.Join('\t', cells.Select(c => c.Replace('\t', ' ')));

    private static string Ratio(double ours, double? bare) => bare is > 0 ? F(ours / bare.Value, "0.00") : "-";

    private static string YesNo(bool met) => met ? "yes" : "no";

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
