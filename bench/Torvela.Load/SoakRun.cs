using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// Many players at a player's own pace: each reports its position at the game's report period,
/// reads its profile now and then and writes once in a while, while every minute the answered
/// requests, failures, p99 and the server's resident memory are sampled.
/// </summary>
public static class SoakRun
{
    /// <summary>The game reports the player's position every 5 seconds while the town is shown.</summary>
    public static readonly TimeSpan ReportPeriod = TimeSpan.FromSeconds(5);

    public sealed record Settings(Uri Url, string Key, int Players, int Minutes, TimeSpan Sample, int? ServerPid, string AccountPrefix);

    public sealed record Outcome(IReadOnlyList<SoakMinute> Minutes, long SetupErrors, string SetupErrorKinds)
    {
        public IReadOnlyList<string> Failures => SoakVerdict.Failures(Minutes, SetupErrors);
    }

    public static async Task<Outcome> RunAsync(Settings s, TextWriter log, CancellationToken cancel = default)
    {
        var stats = new LoadStats();
        using var client = new LoadClient(s.Url, s.Key, s.Players, bare: false, stats);
        var actions = new PlayerActions(client, GameTables.Load());
        var players = Enumerable.Range(0, s.Players).Select(i => new Player($"{s.AccountPrefix}-{i}") { Stage = i % 3 }).ToArray();

        // Logged in 50 at a time, as a crowd arriving rather than all in one instant.
        using (var gate = new SemaphoreSlim(50))
        {
            await Task.WhenAll(players.Select(async (p, i) =>
            {
                await gate.WaitAsync(cancel).ConfigureAwait(false);
                try
                {
                    var rng = new Random(i);
                    p.X = rng.Next((int)Protocol.GameRules.TownMinX, (int)Protocol.GameRules.TownMaxX);
                    await stats.Guard(async () =>
                    {
                        if (!await actions.LoginAsync(p).ConfigureAwait(false)) return;
                        await actions.ProfileAsync(p).ConfigureAwait(false);
                        if (i % 4 == 0) await actions.EnterContestAsync(p, rng).ConfigureAwait(false);
                    }).ConfigureAwait(false);
                }
                finally
                {
                    gate.Release();
                }
            })).ConfigureAwait(false);
        }
        var setup = stats.TakeWindow().errors;
        log.WriteLine($"soak: {s.Players} players logged in; {setup.Total} failures ({setup})");
        if (setup.Total > 0) return new Outcome([], setup.Total, setup.ToString());

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stats.Measuring = true;
        var playing = players.Select((p, i) => Task.Run(() => PlayAsync(actions, stats, p, new Random(10_000 + i), stop.Token))).ToArray();
        var minutes = new List<SoakMinute>();
        try
        {
            for (var m = 1; m <= s.Minutes; m++)
            {
                await Task.Delay(s.Sample, cancel).ConfigureAwait(false);
                var (latencies, answered, errors) = stats.TakeWindow();
                var sample = new SoakMinute(m, answered, errors.Total, errors.ToString(), latencies.Percentile(0.99) / 1000.0, Rss(s.ServerPid));
                minutes.Add(sample);
                log.WriteLine(sample);
            }
        }
        finally
        {
            await stop.CancelAsync().ConfigureAwait(false);
            await Task.WhenAll(playing).ConfigureAwait(false);
        }
        return new Outcome(minutes, 0, "-");
    }

    private static async Task PlayAsync(PlayerActions a, LoadStats stats, Player p, Random rng, CancellationToken stop)
    {
        try
        {
            // Players arrive spread over one period, then keep to it.
            var next = DateTime.UtcNow + rng.NextDouble() * ReportPeriod;
            while (!stop.IsCancellationRequested)
            {
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) await Task.Delay(wait, stop).ConfigureAwait(false);
                next += ReportPeriod;
                await stats.Guard(() => PeriodAsync(a, p, rng)).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    // One report period of a player: the report, sometimes a profile read, now and then a write.
    private static async ValueTask PeriodAsync(PlayerActions a, Player p, Random rng)
    {
        await a.ReportAsync(p, rng).ConfigureAwait(false);
        if (rng.Next(6) == 0) await a.ProfileAsync(p).ConfigureAwait(false);
        if (rng.Next(12) != 0) return;
        switch (rng.Next(4))
        {
            case 0 when await a.BuyAsync(p, rng).ConfigureAwait(false): break;
            case 1 when await a.JobAsync(p).ConfigureAwait(false): break;
            case 2 when await a.VoteAsync(p).ConfigureAwait(false): break;
            default: await a.SaveOrDeleteAsync(p, rng).ConfigureAwait(false); break;
        }
    }

    /// <summary>The resident memory of a process, from /proc; 0 when there is none to read.</summary>
    public static long Rss(int? pid)
    {
        if (pid is null) return 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
