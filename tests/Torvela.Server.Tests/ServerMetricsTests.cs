/*
 * Listens in-process to the server's meter and checks what it reports for an outage, the town
 * gauge and the store's writer. The constructor subscribes before a test body runs, the callbacks
 * pass through Keep into one queue, and each test then searches that queue. A listener hears the
 * meter for the whole process, so tests pick out their own measurements by instrument plus a
 * unique name or an expected value.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Torvela.Server.Metrics;
using Torvela.Server.Presence;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>The hooks of the server's meter in the outage and the store's writer.</summary>
public sealed class ServerMetricsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-metrics-").FullName;
    private readonly MeterListener _listener = new();
    /// <summary>
    /// Measurement callbacks run on whichever thread records, the store's writer included, so the
    /// queue must be concurrent.
    /// </summary>
    private readonly ConcurrentQueue<(string Instrument, long Value, string? Dependency)> _seen = new();

    public ServerMetricsTests()
    {
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == ServerMetrics.MeterName) listener.EnableMeasurementEvents(instrument);
        };
        // Callbacks are matched by the instrument's exact numeric type: without the int one below,
        // int measurements would be dropped. Both widen to long.
        _listener.SetMeasurementEventCallback<long>((i, value, tags, _) => Keep(i, value, tags));
        _listener.SetMeasurementEventCallback<int>((i, value, tags, _) => Keep(i, value, tags));
        // Start also announces instruments that already exist, so the handlers must be set before
        // it.
        _listener.Start();
    }

    private void Keep(Instrument instrument, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        string? dependency = null;
        foreach (var t in tags) if (t.Key == "dependency") dependency = t.Value as string;
        _seen.Enqueue((instrument.Name, value, dependency));
    }

    public void Dispose()
    {
        _listener.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_call_that_finds_a_dependency_out_of_reach_counts_also_while_it_is_known_down()
    {
        // The unique name keeps failures counted by other tests out of the exact comparison below.
        var name = "dependency-" + Guid.NewGuid().ToString("N");
        using (var outage = new Outage(name, () => Task.FromException(new TimeoutException()), _ => { }))
        {
            outage.Failed(new TimeoutException("first"));
            outage.Failed(new TimeoutException("second"));
        }
        Assert.Equal([1L, 1L], _seen.Where(s => s.Instrument == "torvela.store.errors" && s.Dependency == name).Select(s => s.Value));
    }

    [Fact]
    public async Task The_towns_gauge_counts_the_players_present_while_it_is_shown()
    {
        using var town = new InMemoryPresence();
        var now = DateTimeOffset.UtcNow;
        for (var id = 1; id <= 3; id++) await ((IPresence)town).ReportAsync(new PresenceReport(id, $"P{id}", 0, 0, null, "", 0), now, 50);
        using (ServerMetrics.ShowTown(town, TimeProvider.System))
        {
            // An observable gauge reports only when polled, so this must run before ShowTown's
            // result is disposed.
            _listener.RecordObservableInstruments();
            Assert.Contains(_seen, s => s.Instrument == "torvela.town.players" && s.Value == 3);
        }
    }

    [Fact]
    public async Task A_commit_of_queued_writes_is_measured_as_the_number_of_writes_it_took()
    {
        using var store = new SqliteGameStore(Path.Combine(_folder, "s.db"));
        // Held in a commit of its own, the writer finds all the writes below waiting when it is let go.
        var held = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        store.Writer.BeforeCommit = () => { held.Set(); release.Wait(); };
        var holding = store.SetBanAsync(-1, null, "");
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        // The writer is already inside the hook, so clearing it affects only later commits.
        store.Writer.BeforeCommit = null;
        var before = store.Writer.Commits;
        // ToArray starts all 37 logins now; left lazy, they would start only after the release.
        var logins = Enumerable.Range(0, 37).Select(i => store.LoginAsync($"g-{i}", $"P{i}", "AB", 1000, i + 1, 100)).ToArray();
        release.Set();
        await holding;
        await Task.WhenAll(logins);
        // Two commits: the held ban, counted only after the release, then one for all 37 logins.
        Assert.Equal(before + 2, store.Writer.Commits);
        Assert.Contains(_seen, s => s.Instrument == "torvela.store.group_commit.writes" && s.Value == 37);
    }
}
