using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// The benchmark table's rows from the runs of one bench: each scenario against the game server
/// ("server") beside the same scenario against the bare endpoint ("bare"), with its goal.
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

    public static IEnumerable<string> Rows(IEnumerable<LoadResult> results)
    {
        var list = results.ToList();
        foreach (var goal in Goals)
        {
            var ours = list.LastOrDefault(r => r.Scenario == goal.Scenario && r.Target == "server");
            var bare = list.LastOrDefault(r => r.Scenario == goal.Scenario && r.Target == "bare");
            if (ours is null) continue;
            var title = Scenario.Find(goal.Scenario)?.Title ?? goal.Scenario;
            var clean = ours.Errors == 0 && ours.Answered > 0;

            string rateGoal = "-", rateMet = "-";
            if (goal.ShareOfBare is { } share)
            {
                rateGoal = $">= {F(share, "0.0")} of bare";
                rateMet = YesNo(clean && bare is not null && bare.PerSecond > 0 && ours.PerSecond >= share * bare.PerSecond);
            }
            else if (goal.PerSecond is { } rate)
            {
                rateGoal = $">= {F(rate, "0")}/s" + (goal.P99 is { } p ? $" at p99 <= {F(p, "0")} ms" : "");
                rateMet = YesNo(clean && ours.PerSecond >= rate && (goal.P99 is not { } p99 || ours.P99 <= p99));
            }
            yield return Row($"{title}: requests/s", F(ours.PerSecond, "0"), bare is null ? "-" : F(bare.PerSecond, "0"),
                Ratio(ours.PerSecond, bare?.PerSecond), rateGoal, rateMet);
            yield return Row($"{title}: p50 / p99 / p99.9 ms", $"{F(ours.P50, "0.00")} / {F(ours.P99, "0.00")} / {F(ours.P999, "0.00")}",
                bare is null ? "-" : $"{F(bare.P50, "0.00")} / {F(bare.P99, "0.00")} / {F(bare.P999, "0.00")}",
                Ratio(ours.P99, bare?.P99), goal.P99 is { } limit ? $"p99 <= {F(limit, "0")} ms" : "-",
                goal.P99 is { } l ? YesNo(clean && ours.P99 <= l) : "-");
            if (ours.Errors > 0 || bare?.Errors > 0)
                yield return Row($"{title}: errors", $"{ours.Errors} ({ours.ErrorKinds})", bare is null ? "-" : $"{bare.Errors} ({bare.ErrorKinds})", "-", "0", YesNo(ours.Errors == 0));
        }
    }

    private static string Row(params string[] cells) => "ROW\t" + string.Join('\t', cells.Select(c => c.Replace('\t', ' ')));

    private static string Ratio(double ours, double? bare) => bare is > 0 ? F(ours / bare.Value, "0.00") : "-";

    private static string YesNo(bool met) => met ? "yes" : "no";

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
