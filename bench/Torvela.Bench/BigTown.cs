using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;
using Torvela.Server;
using Torvela.Server.Presence;

namespace Torvela.Bench;

/// <summary>
/// A town of 100,000 players, each reporting every 5 s (20,000 reports a second), shared by four
/// servers through one Redis: this process is one server (a quarter of the players report to it),
/// a child process the other three. Prints ROW lines: Redis's CPU per report, this server's CPU per
/// report answered and per entry of the others applied, the p99 of a report's answer, and the
/// sum for four servers and one Redis on paper.
/// <code>
/// bigtown --redis HOST:PORT [--seconds S]
/// </code>
/// </summary>
public static class BigTown
{
    private const int Players = 100_000, Servers = 4, ReportEverySeconds = 5;
    private const double Rate = (double)Players / ReportEverySeconds / Servers; // reports a second to each server
    private const int WarmupSeconds = 6, ApplyOnlySeconds = 5;

    // The old shared town's cost: one script in Redis per report, measured at 333-379 µs of Redis's thread.
    private const double ScriptRedisMicros = 333;

    // A position report over HTTP with the server on 8 cores: 62,017 a second (the README's server table), so at most 129 µs of CPU each.
    private const double HttpReportMicros = 8 * 1e6 / 62_017;

    public static int Run(string[] args)
    {
        var o = Options(args);
        var redis = o["--redis"];
        var seconds = int.Parse(o.GetValueOrDefault("--seconds", "8"), CultureInfo.InvariantCulture);
        if (!IPAddressIsLoopback(redis)) throw new ArgumentException("--redis: only 127.0.0.1 or localhost is loaded");
        var prefix = $"bench-bigtown-{Guid.NewGuid():N}:";
        using var connection = ConnectionMultiplexer.Connect(RedisSettings.Of(redis));
        // INFO needs a connection that may run admin commands.
        using var admin = ConnectionMultiplexer.Connect(redis + ",allowAdmin=true");
        var db = admin.GetDatabase();

        // The others first, so that this server's town is full when it is measured.
        var total = WarmupSeconds + seconds + ApplyOnlySeconds + 2;
        using var others = Process.Start(new ProcessStartInfo(Environment.ProcessPath!)
        {
            ArgumentList = { typeof(BigTown).Assembly.Location, "bigtown-others", "--redis", redis, "--prefix", prefix, "--seconds", total.ToString(CultureInfo.InvariantCulture) },
            RedirectStandardOutput = true,
        })!;
        long othersSent = 0;
        var ready = new TaskCompletionSource();
        var reader = Task.Run(() =>
        {
            while (others.StandardOutput.ReadLine() is { } line)
            {
                if (line == "ready") ready.TrySetResult();
                else if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) Volatile.Write(ref othersSent, n);
            }
        });
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the other servers did not start");

        using var presence = new RedisPresence(connection, prefix);
        presence.Filled.Wait();
        var mine = Enumerable.Range(0, Players).Where(i => i % Servers == 0).ToArray();
        List<double> latencies = [], calls = [];
        var stop = Stopwatch.StartNew();
        var warmup = Drive(presence, mine, Rate, TimeSpan.FromSeconds(WarmupSeconds), null);
        warmup.Wait();

        var (redisBefore, cpuBefore, othersBefore) = (RedisCpu(db), CpuSeconds(), Volatile.Read(ref othersSent));
        var (pausedBefore, gen0Before, gen2Before) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
        var measured = Stopwatch.StartNew();
        var answered = Drive(presence, mine, Rate, TimeSpan.FromSeconds(seconds), latencies, calls).GetAwaiter().GetResult();
        var elapsed = measured.Elapsed.TotalSeconds;
        var (redisAfter, cpuAfter, othersAfter) = (RedisCpu(db), CpuSeconds(), Volatile.Read(ref othersSent));
        Console.Error.WriteLine($"bigtown: GC paused {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms in {GC.CollectionCount(0) - gen0Before} collections ({GC.CollectionCount(2) - gen2Before} of gen 2)");

        // Then the others alone: what applying their entries costs this server.
        var applyStart = CpuSeconds();
        var applyOthers = Volatile.Read(ref othersSent);
        var applyClock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(ApplyOnlySeconds));
        var applyCpu = CpuSeconds() - applyStart;
        var applied = Volatile.Read(ref othersSent) - applyOthers;
        var applyElapsed = applyClock.Elapsed.TotalSeconds;
        others.WaitForExit();
        reader.Wait();

        var othersInRun = othersAfter - othersBefore;
        var reports = answered + othersInRun;
        var redisMicros = (redisAfter - redisBefore) * 1e6 / reports;
        var applyMicros = applyCpu * 1e6 / Math.Max(1, applied);
        // The run's CPU less what applying the others' entries took at the same rate.
        var reportMicros = ((cpuAfter - cpuBefore) - applyCpu / applyElapsed * elapsed) * 1e6 / answered;
        var (p99, callP99) = (P99(latencies), P99(calls));
        var alone = InMemoryReportMicros(mine);

        var town = $"town of {Players:N0}, {reports / elapsed:N0} reports/s";
        ClientSuite.Row($"{town}: Redis CPU per report, µs (baseline: the shared script, recorded)", redisMicros, ScriptRedisMicros, "<= 25", redisMicros <= 25);
        ClientSuite.Row($"{town}: one server's CPU per report answered, µs (baseline: the same town in one server's memory alone)", reportMicros, alone, "-", null);
        ClientSuite.Row($"{town}: one server's CPU per entry of the others applied, µs", applyMicros, 0, "-", null);
        ClientSuite.Row($"{town}: p99 of a report's answer, ms (from when it was due)", p99, 0, "<= 20", p99 <= 20);
        // The same answers timed from when each call began: what is left of the above is the driver's and the collector's pauses.
        ClientSuite.Row($"{town}: p99 of a report's answer, ms (the call alone)", callP99, 0, "<= 20", callP99 <= 20);
        // Each of four servers answers a quarter of the reports over HTTP and applies the other three quarters.
        var cores = (Players / ReportEverySeconds / Servers * (HttpReportMicros + Math.Max(0, reportMicros - alone))
            + Players / ReportEverySeconds * (Servers - 1) / Servers * applyMicros) / 1e6;
        ClientSuite.Row($"four servers on paper, 20,000 reports/s: cores each (a report over HTTP {HttpReportMicros:0} µs, recorded)", cores, 8, "<= 8", cores <= 8);
        var thread = 20_000 * redisMicros / 1e6;
        ClientSuite.Row("one Redis on paper, 20,000 reports/s: share of its one thread", thread, 20_000 * ScriptRedisMicros / 1e6, "<= 0.5", thread <= 0.5);
        Console.Error.WriteLine($"bigtown: {answered} reports answered here, {othersInRun} by the others in {elapsed:0.0} s; {applied} entries applied in {applyElapsed:0.0} s; total {stop.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>The child: three servers, each answering a quarter of the town's reports.</summary>
    public static int Others(string[] args)
    {
        var o = Options(args);
        using var connection = ConnectionMultiplexer.Connect(RedisSettings.Of(o["--redis"]));
        var seconds = int.Parse(o["--seconds"], CultureInfo.InvariantCulture);
        var servers = Enumerable.Range(1, Servers - 1).Select(_ => new RedisPresence(connection, o["--prefix"])).ToArray();
        foreach (var s in servers) s.Filled.Wait();
        Console.WriteLine("ready");
        long sent = 0;
        using var progress = new Timer(_ => Console.WriteLine(Volatile.Read(ref sent).ToString(CultureInfo.InvariantCulture)), null, 0, 100);
        var runs = servers.Select((s, k) => Drive(s, Enumerable.Range(0, Players).Where(i => i % Servers == k + 1).ToArray(), Rate, TimeSpan.FromSeconds(seconds), null,
            sent: () => Interlocked.Increment(ref sent))).ToArray();
        Task.WaitAll(runs);
        Console.WriteLine(Volatile.Read(ref sent).ToString(CultureInfo.InvariantCulture));
        foreach (var s in servers) s.Dispose();
        return 0;
    }

    // Reports at a steady rate from four threads, each player a few steps from where it was; a
    // report's time is counted from when it was due, so a late start counts against the answer.
    private static async Task<long> Drive(RedisPresence presence, int[] ids, double rate, TimeSpan length, List<double>? latencies, List<double>? took = null, Action? sent = null)
    {
        const int Threads = 4;
        long answered = 0;
        await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Factory.StartNew(() =>
        {
            var random = new Random(ids[0] * 31 + t);
            var own = ids.Where((_, i) => i % Threads == t).ToArray();
            var places = own.Select(_ => Place(random)).ToArray();
            var times = new List<double>();
            var calls = new List<double>();
            var clock = Stopwatch.StartNew();
            var each = Threads / rate;
            for (long n = 0; ; n++)
            {
                var due = n * each;
                if (due >= length.TotalSeconds) break;
                var wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
                var i = (int)(n % own.Length);
                var (x, y) = places[i];
                places[i] = (Math.Clamp(x + random.Next(-150, 151), TownRules.MinX, TownRules.MaxX), Math.Clamp(y + random.Next(-30, 31), TownRules.MinY, TownRules.MaxY));
                var report = new PresenceReport(own[i] + 1, "P" + own[i], places[i].X, places[i].Y, n < own.Length ? TownRules.DefaultCostume : null, "", 0);
                var started = clock.Elapsed.TotalSeconds;
                var answer = presence.ReportAsync(report, DateTimeOffset.UtcNow, TownRules.MaxOthers);
                if (!answer.IsCompleted) answer.AsTask().Wait();
                // From when it was due, or from when it was sent if that was a little early.
                var done = clock.Elapsed.TotalSeconds;
                times.Add((done - Math.Min(started, due)) * 1000);
                calls.Add((done - started) * 1000);
                sent?.Invoke();
            }
            Interlocked.Add(ref answered, times.Count);
            if (latencies is not null) lock (latencies) latencies.AddRange(times);
            if (took is not null) lock (took) took.AddRange(calls);
        }, TaskCreationOptions.LongRunning))).ConfigureAwait(false);
        return answered;
    }

    private static double P99(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[(int)Math.Ceiling(values.Count * 0.99) - 1];
    }

    // A third round the entry point, the rest spread over the town.
    private static (float X, float Y) Place(Random random) => random.Next(3) == 0
        ? ((float)(random.NextDouble() * 200 - 100), (float)(random.NextDouble() * 60 - 180))
        : ((float)(TownRules.MinX + random.NextDouble() * (TownRules.MaxX - TownRules.MinX)), (float)(TownRules.MinY + random.NextDouble() * (TownRules.MaxY - TownRules.MinY)));

    // The same reports answered by a town kept in one server's memory alone, on one thread.
    private static double InMemoryReportMicros(int[] mine)
    {
        using var town = new InMemoryPresence();
        var random = new Random(5);
        var now = DateTimeOffset.UtcNow;
        for (var i = 0; i < Players; i++)
        {
            var (x, y) = Place(random);
            town.Report(new PresenceReport(i + 1, "P" + i, x, y, TownRules.DefaultCostume, "", 0), now, TownRules.MaxOthers);
        }
        var count = 50_000;
        var before = CpuSeconds();
        for (var n = 0; n < count; n++)
        {
            var (x, y) = Place(random);
            town.Report(new PresenceReport(mine[n % mine.Length] + 1, "P", x, y, null, "", 0), now, TownRules.MaxOthers);
        }
        return (CpuSeconds() - before) * 1e6 / count;
    }

    private static double RedisCpu(IDatabase db)
    {
        double total = 0;
        foreach (var line in ((string)db.Execute("INFO", "cpu")!).Split('\n'))
        {
            var parts = line.Trim().Split(':');
            if (parts is ["used_cpu_sys" or "used_cpu_user", var v]) total += double.Parse(v, CultureInfo.InvariantCulture);
        }
        return total;
    }

    private static double CpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    private static bool IPAddressIsLoopback(string address)
    {
        var host = address.Split(',')[0];
        host = host[..host.LastIndexOf(':')];
        return host is "127.0.0.1" or "localhost";
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2) o[args[i]] = args[i + 1];
        return o;
    }
}
