namespace Torvela.Load;

/// <summary>
/// Whether a long run stayed healthy: no failed request, the last minute's p99 not drifting to
/// more than twice the first's (and past 20 ms), and the server's memory not growing more than
/// 20 % from minute 2 (once start-up has settled) to the end.
/// </summary>
public static class SoakVerdict
{
    public const double MaxP99Growth = 2.0, P99FloorMs = 20, MaxRssGrowth = 1.2;

    /// <summary>What went wrong, one line each; empty when the run passes.</summary>
    public static IReadOnlyList<string> Failures(IReadOnlyList<SoakMinute> minutes, long setupErrors = 0)
    {
        var failures = new List<string>();
        if (setupErrors > 0) failures.Add($"{setupErrors} requests failed while the players logged in");
        if (minutes.Count == 0)
        {
            failures.Add("no minute was sampled");
            return failures;
        }
        foreach (var m in minutes)
        {
            if (m.Errors > 0) failures.Add($"minute {m.Minute}: {m.Errors} requests failed ({m.ErrorKinds})");
            if (m.Answered == 0) failures.Add($"minute {m.Minute}: no request was answered");
        }
        var first = minutes[0];
        var last = minutes[^1];
        if (minutes.Count > 1 && last.P99 > MaxP99Growth * first.P99 && last.P99 > P99FloorMs)
            failures.Add($"p99 grew from {first.P99:0.00} ms in minute {first.Minute} to {last.P99:0.00} ms in minute {last.Minute}");
        if (minutes.Count > 2 && minutes[1].ServerRssBytes > 0 && last.ServerRssBytes > MaxRssGrowth * minutes[1].ServerRssBytes)
            failures.Add($"the server's memory grew from {Mib(minutes[1].ServerRssBytes)} in minute {minutes[1].Minute} to {Mib(last.ServerRssBytes)} in minute {last.Minute}");
        return failures;
    }

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MiB";
}
