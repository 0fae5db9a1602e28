using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// The benchmark table's rows from the runs of one bench: each scenario against the game server
/// ("server") beside the same scenario against the bare endpoint ("bare"), with its goal. Where
/// a side ran more than once, its run with the most requests per second stands for it.
/// The several-servers rows follow (<see cref="SeveralServers"/>). The position report's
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
        new("profile", 0.85, null, null),
        new("reportmypos", 0.85, null, null),
        new("refusedbuy", 0.85, null, null),
        new("mix", 0.5, null, 10),
        new("writes", 0.3, null, 20),
        new("logins", 0.3, null, null),
        new("crowd", null, null, null),
    ];

    /// <summary>The target labels of the several-servers runs: one server on SQLite, one on PostgreSQL and Redis, both on
    /// cores of their own; and two on PostgreSQL and Redis, each on cores of its own, behind HAProxy.</summary>
    public const string OneOnSqlite = "one-sqlite", OneOnPostgres = "one-postgres", TwoServers = "two";

    // The several-servers goals: one server on PostgreSQL against one on SQLite, two against one on PostgreSQL.
    private sealed record PairGoal(string Scenario, double? PostgresOfSqlite, double TwoOfOne);

    private static readonly PairGoal[] PairGoals =
    [
        new("profile", 0.6, 1.7),
        new("reportmypos", null, 1.7),
        new("mix", null, 1.7),
        new("writes", null, 1.0),
    ];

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
                rateGoal = $">= {F(share, "0.0#")} of bare";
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
        }
        foreach (var row in SeveralServers(list)) yield return row;
    }

    /// <summary>
    /// Per scenario of <see cref="PairGoals"/>: one server on PostgreSQL and Redis beside one on
    /// SQLite, then two behind HAProxy beside the one on PostgreSQL, requests/s and p99, each cell
    /// with the cores every part kept busy of those it had, so a missed goal shows what was full.
    /// </summary>
    private static IEnumerable<string> SeveralServers(List<LoadResult> list)
    {
        foreach (var goal in PairGoals)
        {
            var title = Scenario.Find(goal.Scenario)?.Title ?? goal.Scenario;
            var (sqlite, postgres, two) = (Best(list, goal.Scenario, OneOnSqlite), Best(list, goal.Scenario, OneOnPostgres), Best(list, goal.Scenario, TwoServers));
            foreach (var (ours, ourTarget, baseline, baseTarget, share, what) in new[]
            {
                (postgres, OneOnPostgres, sqlite, OneOnSqlite, goal.PostgresOfSqlite, "one server on PostgreSQL + Redis / one on SQLite"),
                (two, TwoServers, postgres, OneOnPostgres, (double?)goal.TwoOfOne, "two servers behind HAProxy / one, on PostgreSQL + Redis"),
            })
            {
                if (ours is null) continue;
                var (oursErrors, oursKinds) = Errors(list, goal.Scenario, ourTarget);
                var (baseErrors, baseKinds) = Errors(list, goal.Scenario, baseTarget);
                var clean = oursErrors == 0 && baseErrors == 0 && ours.Answered > 0 && baseline is { PerSecond: > 0 };
                var bound = Bound(ours, baseline);
                var met = share is not { } s ? "-" : bound is not null ? "-" : YesNo(clean && ours.PerSecond >= s * baseline!.PerSecond);
                yield return Row($"{title}, {what}: requests/s", Cores(ours), baseline is null ? "-" : Cores(baseline),
                    bound ?? Ratio(ours.PerSecond, baseline?.PerSecond), share is { } g ? $">= {F(g, "0.0")} x" : "-", met);
                yield return Row($"{title}, {what}: p99 ms", F(ours.P99, "0.00"), baseline is null ? "-" : F(baseline.P99, "0.00"),
                    bound ?? Ratio(ours.P99, baseline?.P99), "-", "-");
                if (oursErrors > 0 || baseErrors > 0)
                    yield return Row($"{title}, {what}: errors", $"{oursErrors} ({oursKinds})", $"{baseErrors} ({baseKinds})", "-", "0", YesNo(oursErrors == 0 && baseErrors == 0));
            }
        }
    }

    private static string Cores(LoadResult r) => r.Parts.Length == 0 ? Rate(r) : $"{F(r.PerSecond, "0")} ({r.Parts})";

    /// <summary>Null when neither run was held back by the generator, else what the ratio cell says instead.</summary>
    private static string? Bound(LoadResult ours, LoadResult? bare)
    {
        if (ours.GeneratorBusy > GeneratorLimit) return $"generator-bound ({Percent(ours.GeneratorBusy)} busy on ours)";
        if (bare?.GeneratorBusy > GeneratorLimit) return $"generator-bound ({Percent(bare.GeneratorBusy)} busy on bare)";
        if (LoadSideBusy(ours) is > GeneratorLimit and var o) return $"load-bound (generator and HAProxy {Percent(o)} of their cores busy on ours)";
        if (bare is not null && LoadSideBusy(bare) is > GeneratorLimit and var b) return $"load-bound (generator and HAProxy {Percent(b)} of their cores busy on the baseline)";
        return null;
    }

    // HAProxy runs on the generator's cores: the share of them both kept busy, from a run's parts
    // ("..., HAProxy 1.4/6, generator 4.0/6"); null for a run without them.
    private static double? LoadSideBusy(LoadResult r)
    {
        double busy = 0, cores = 0;
        foreach (var part in r.Parts.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var space = part.LastIndexOf(' ');
            if (space < 0 || part[..space] is not ("HAProxy" or "generator")) continue;
            var figures = part[(space + 1)..].Split('/');
            if (figures.Length != 2 || !double.TryParse(figures[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
                || !double.TryParse(figures[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var c)) return null;
            busy += b;
            cores = c;
        }
        return cores > 0 ? busy / cores : null;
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
