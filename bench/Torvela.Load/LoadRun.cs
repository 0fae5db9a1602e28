using System.Diagnostics;
using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// A closed-loop run: each connection sends a request, waits for its reply and sends the next,
/// for a warm-up and then a measured time, or until the request cap is spent.
/// </summary>
public static class LoadRun
{
    public sealed record Settings(
        Uri Url, string Key, Scenario Scenario, bool Bare, string Target, int Connections, int PlayersPerConnection,
        TimeSpan Warmup, TimeSpan Duration, long MaxRequests, string AccountPrefix, int? ServerPid = null,
        IReadOnlyList<Uri>? Urls = null, CpuParts? Parts = null)
    {
        /// <summary>Every server the connections are spread over, in turn: <see cref="Urls"/>, or <see cref="Url"/> alone.</summary>
        public IReadOnlyList<Uri> Servers => Urls is { Count: > 0 } urls ? urls : [Url];
    }

    public static async Task<LoadResult> RunAsync(Settings s, TextWriter log)
    {
        var stats = new LoadStats();
        var tables = GameTables.Load();
        // Connection c talks to server c mod n, so each server gets its share of the players,
        // and a player always to the same one, as behind a balancer that keeps its connections.
        var servers = s.Servers;
        var clients = servers.Select(u => new LoadClient(u, s.Key, (s.Connections + servers.Count - 1) / servers.Count, s.Bare, stats)).ToArray();
        using var dispose = new Disposer(clients);
        var byConnection = Enumerable.Range(0, s.Connections).Select(c => new PlayerActions(clients[c % clients.Length], tables)).ToArray();
        var players = Enumerable.Range(0, s.Connections)
            .Select(c => Enumerable.Range(0, s.PlayersPerConnection).Select(i => new Player($"{s.AccountPrefix}-{c}-{i}")).ToArray())
            .ToArray();

        if (!s.Scenario.FreshAccounts)
        {
            var started = Stopwatch.GetTimestamp();
            await Task.WhenAll(players.Select((own, c) => Task.Run(async () =>
            {
                var rng = new Random(c);
                var actions = byConnection[c];
                foreach (var p in own)
                {
                    await stats.Guard(async () =>
                    {
                        if (!await actions.LoginAsync(p).ConfigureAwait(false)) return;
                        await actions.ProfileAsync(p).ConfigureAwait(false);
                        if (s.Scenario.Setup is { } setup) await setup(actions, p, rng).ConfigureAwait(false);
                    }).ConfigureAwait(false);
                }
            }))).ConfigureAwait(false);
            log.WriteLine($"{s.Scenario.Name} on {s.Target}: {players.Sum(p => p.Length)} players logged in and set up in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s");
            if (stats.Errors.Total > 0)
                return new LoadResult(s.Scenario.Name, s.Target, 0, 0, 0, 0, 0, stats.Errors.Total, "set-up: " + stats.Errors);
        }

        long sent = 0;
        var stop = false;
        var workers = players.Select((own, c) => Task.Run(async () =>
        {
            var rng = new Random(1000 + c);
            var actions = byConnection[c];
            for (var i = 0; !Volatile.Read(ref stop); i++)
            {
                if (Interlocked.Increment(ref sent) > s.MaxRequests) break;
                var player = own[i % own.Length];
                await stats.Guard(() => s.Scenario.Step(actions, player, rng)).ConfigureAwait(false);
            }
        })).ToArray();
        var all = Task.WhenAll(workers);

        await Task.WhenAny(all, Task.Delay(s.Warmup)).ConfigureAwait(false);
        stats.Measuring = true;
        var clock = Stopwatch.StartNew();
        var (serverCpu, ownCpu) = (s.ServerPid is { } pid ? CpuTime.Of(pid) : null, CpuTime.Of(Environment.ProcessId));
        s.Parts?.Start();
        await Task.WhenAny(all, Task.Delay(s.Duration)).ConfigureAwait(false);
        stats.Measuring = false;
        var seconds = clock.Elapsed.TotalSeconds;
        var parts = s.Parts?.Since(seconds) ?? "";
        // Cores busy on average while measuring: a generator near its own core count was the limit, not the server.
        var serverCores = s.ServerPid is { } p && serverCpu is { } before && CpuTime.Of(p) is { } after ? $"server {(after - before) / seconds:0.0} cores, " : "";
        var busy = double.NaN;
        if (ownCpu is { } was && CpuTime.Of(Environment.ProcessId) is { } now)
        {
            // The cores it may use: taskset's list, which the runtime's processor count follows.
            busy = (now - was) / seconds / Environment.ProcessorCount;
            log.WriteLine($"{s.Scenario.Name} on {s.Target}: {serverCores}generator {(now - was) / seconds:0.0} of {Environment.ProcessorCount} cores busy");
            if (parts.Length > 0) parts += string.Create(CultureInfo.InvariantCulture, $", generator {(now - was) / seconds:0.0}/{Environment.ProcessorCount}");
        }
        Volatile.Write(ref stop, true);
        await all.ConfigureAwait(false);

        var h = stats.Latencies;
        return new LoadResult(s.Scenario.Name, s.Target, stats.Answered / Math.Max(seconds, 1e-3),
            h.Percentile(0.50) / 1000.0, h.Percentile(0.99) / 1000.0, h.Percentile(0.999) / 1000.0,
            stats.Answered, stats.Errors.Total, stats.Errors.ToString(), busy, parts);
    }

    private sealed class Disposer(IDisposable[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var d in all) d.Dispose();
        }
    }
}
