using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Diagnostics.Metrics;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Presence;

namespace Torvela.Server.Metrics;

/// <summary>
/// The server's own measurements, on one meter. Every tag takes one of a small fixed set of
/// values, so what a client sends cannot grow the series; while nothing listens to the meter
/// (no ops listener) a measurement costs a test of a flag.
/// </summary>
public static class ServerMetrics
{
    /// <summary>The meter's name, which a metrics provider subscribes to.</summary>
    public const string MeterName = "Torvela.Server";

    /// <summary>The tag value of a request whose name is none of the protocol's.</summary>
    public const string OtherRequest = "other";

    private static readonly Meter Meter = new(MeterName);

    private static readonly Counter<long> Requests = Meter.CreateCounter<long>("torvela.requests", "{request}",
        "Requests answered, by the request's name (select) and the reply's result code");

    private static readonly Histogram<double> Duration = Meter.CreateHistogram("torvela.request.duration", "s",
        "Time from an envelope's arrival to its enciphered reply, by the request's name",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });

    private static readonly Counter<long> StoreErrors = Meter.CreateCounter<long>("torvela.store.errors", "{error}",
        "Calls to the database or Redis that found it out of reach, by dependency");

    private static readonly Histogram<int> GroupCommit = Meter.CreateHistogram("torvela.store.group_commit.writes", "{write}",
        "Writes committed together in one transaction of the SQLite store's writer",
        advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });

    private static readonly FrozenSet<string> Names = RequestCatalogue.All.Select(r => r.Name).ToFrozenSet(StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<Town, byte> Towns = new();

    /// <summary>The players in the town of each server that shows its town here; read when the metrics are.</summary>
    public static ObservableGauge<int> TownPlayers { get; } = Meter.CreateObservableGauge("torvela.town.players", ObserveTowns, "{player}",
        "Players who reported from the town within its presence window (the whole shared town with Redis)");

    /// <summary>One request answered: <paramref name="select"/> as the log names it, the result as the log line has it.</summary>
    public static void Answered(string select, string result, TimeSpan took)
    {
        if (!Requests.Enabled && !Duration.Enabled) return;
        var name = new KeyValuePair<string, object?>("select", Names.TryGetValue(select, out var known) ? known : OtherRequest);
        Requests.Add(1, name, new KeyValuePair<string, object?>("result", result));
        Duration.Record(took.TotalSeconds, name);
    }

    /// <summary>A call to <paramref name="dependency"/> ("the database", "Redis") found it out of reach.</summary>
    public static void StoreError(string dependency) => StoreErrors.Add(1, new KeyValuePair<string, object?>("dependency", dependency));

    /// <summary>One commit of <paramref name="writes"/> writes.</summary>
    public static void GroupCommitted(int writes) => GroupCommit.Record(writes);

    /// <summary>Shows the players in <paramref name="presence"/> as the town's gauge until disposed.</summary>
    public static IDisposable ShowTown(IPresence presence, TimeProvider clock)
    {
        var town = new Town(presence, clock);
        Towns[town] = 0;
        return town;
    }

    private static IEnumerable<Measurement<int>> ObserveTowns()
    {
        foreach (var town in Towns.Keys)
            if (town.Count() is { } n) yield return new Measurement<int>(n);
    }

    private sealed class Town(IPresence presence, TimeProvider clock) : IDisposable
    {
        // A shared town is counted in Redis: a read of the metrics waits on it no longer than a command may take.
        public int? Count()
        {
            try
            {
                var count = presence.CountPresentAsync(clock.GetUtcNow());
                if (count.IsCompletedSuccessfully) return count.Result;
                var late = count.AsTask();
                return late.Wait(TimeSpan.FromMilliseconds(RedisSettings.TimeoutMilliseconds)) ? late.Result : null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Out of reach: the gauge shows nothing rather than a wrong count.
                return null;
            }
        }

        public void Dispose() => Towns.TryRemove(this, out _);
    }
}
