using Torvela.Protocol;
using Torvela.Server.Presence;

namespace Torvela.Server.Tests;

/// <summary>Another server's entries taken into a town kept in memory, and the messages that carry them.</summary>
public sealed class TownApplyTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
    private const long Other = 42;
    private readonly InMemoryPresence _town = new();

    public void Dispose() => _town.Dispose();

    private static PresenceEntry Entry(int id, float x, double seconds, int stage = 0)
        => new(id, "P" + id, x, 0, TownRules.DefaultCostume, "", stage, Start.AddSeconds(seconds));

    private static PresenceEntry Left(int id, double seconds) => new(id, "", 0, 0, "", "", GameRules.LeftTownStage, Start.AddSeconds(seconds));

    private IReadOnlyList<PresenceEntry> Seen(double seconds) => _town.Report(new PresenceReport(99, "Me", 0, 0, null, "", 0), Start.AddSeconds(seconds), 50).Nearest;

    // Player 1 was last seen at 10 s, at x = 1 (kept here or by another server); then another server sends one entry.
    [Theory]
    [InlineData(true, 11, false, 2f)]   // a later report moves the player
    [InlineData(true, 10, false, 1f)]   // one seen at the same moment is not taken over the kept one
    [InlineData(true, 9, false, 1f)]    // nor one from before: messages of two servers may come in either order
    [InlineData(true, 10, true, null)]  // a leave after the last report forgets the player
    [InlineData(true, 9, true, 1f)]     // a leave from before a later report does not
    [InlineData(false, 11, false, 2f)]
    [InlineData(false, 10, true, null)]
    [InlineData(false, 9, true, 1f)]
    public void An_entry_from_another_server_replaces_the_kept_one_only_if_seen_later(bool keptHere, double seconds, bool leave, float? x)
    {
        if (keptHere) _town.Report(new PresenceReport(1, "P1", 1, 0, null, "", 0), Start.AddSeconds(10), 50);
        else _town.Apply(Other + 1, [Entry(1, 1, 10)]);

        _town.Apply(Other, [leave ? Left(1, seconds) : Entry(1, 2, seconds)]);

        Assert.Equal(x, Seen(12).SingleOrDefault(e => e.LobbyId == 1)?.X);
    }

    [Fact]
    public void Another_servers_entries_expire_by_the_time_they_were_seen_there_and_are_kept_inside_the_town()
    {
        _town.Apply(Other, [Entry(1, 0, 0), Entry(2, 99999, 5), Entry(3, 0, 5, stage: TownRules.StageCount), Entry(4, 0, 5, stage: 1)]);

        Assert.Equal([(1, 0f), (2, TownRules.MaxX)], Seen(15).Select(e => (e.LobbyId, e.X)));
        Assert.Equal([2], Seen(15.001).Select(e => e.LobbyId));
        Assert.Equal(3, _town.CountPresent(Start.AddSeconds(15.001)));
        Assert.Equal(1, _town.CountPresent(Start.AddSeconds(20.001)));
    }

    [Fact]
    public void A_message_reads_back_as_written_and_one_cut_short_or_of_another_version_adds_nothing()
    {
        PresenceEntry[] entries =
        [
            new(7, "미나`", -1300, 30.25f, TownRules.DefaultCostume, "안녕 hi", 2, Start, PresenceReport.LineAt(Start)),
            Left(8, 3),
            new(9, "", 0, 0, "", new string('x', 300), 0, DateTimeOffset.MaxValue),
        ];
        var bytes = TownBatch.Write(-5, entries);

        var read = new List<PresenceEntry>();
        Assert.True(TownBatch.TryRead(bytes, out var origin, read));
        Assert.Equal(-5, origin);
        Assert.Equal(entries, read);

        for (var length = 0; length < bytes.Length; length++)
        {
            var into = new List<PresenceEntry> { entries[0] };
            Assert.False(TownBatch.TryRead(bytes.AsSpan(0, length), out _, into), $"cut at {length}");
            Assert.Equal([entries[0]], into);
        }
        var later = (byte[])bytes.Clone();
        later[0]++;
        Assert.False(TownBatch.TryRead(later, out _, read = []));
        Assert.Empty(read);
        Assert.False(TownBatch.TryRead([.. bytes, 0], out _, read));
    }
}
