/*
 * Runs writes against a store on a temporary SQLite file and compares its in-memory answers with
 * direct SQL queries on the same file. Most tests seed an account or create a bare one, write, and
 * end in SameAsFile, which is the actual check. The writer's BeforeCommit and AfterCommit hooks
 * let a test fail a commit or read at an exact moment around it. Hooks are cleared before the
 * final comparison.
 */
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// The SQLite store keeps an account's outfits, item states and job counts in memory: what it
/// answers must be what the file holds, right after a write, after a write that failed or was
/// refused, and while reads race the writer.
/// </summary>
public sealed class AccountCacheTests : IDisposable
{
    private readonly string _db = Path.Combine(Directory.CreateTempSubdirectory("torvela-cache-").FullName, "s.db");
    private readonly SqliteGameStore _store;

    public AccountCacheTests() => _store = new SqliteGameStore(_db);

    /// <summary>
    /// The store is disposed first because it holds the database file open. A folder that still
    /// cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_db)!, recursive: true); } catch (IOException) { }
    }

    private long NewAccount(string name) => _store.LoginAsync(name, name, "AB", 100_000, 1, 100).GetAwaiter().GetResult().Account.Id;

    private static readonly AdvertLimit AnyAdvert = new(AdvertLimit.Item, 1_000_000, 0, 1, 100);

    // Each write the store makes to the kept rows, done to an account that already has an outfit, an item and a job count.
    public static TheoryData<string> Writes => new() { "save", "save again", "delete", "delete another's", "buy", "buy owned", "unlock", "claim", "claim too early" };

    /// <summary>
    /// The cases lean on what Seeded leaves behind: item 7 is owned, outfit "1,2" exists, and job 3
    /// has been claimed once and started again. "claim" is therefore the second claim, for which
    /// the callback returns 11, while "claim too early" uses time 100, before the 300 given to the
    /// last start.
    /// </summary>
    private Task Write(string write, long id, long outfit, long other) => write switch
    {
        "save" => _store.AddOutfitAsync(id, "2,3", 200, 60),
        "save again" => _store.AddOutfitAsync(id, "1,2", 200, 60),
        "delete" => _store.DeleteOutfitAsync(id, outfit),
        "delete another's" => _store.DeleteOutfitAsync(other, outfit),
        "buy" => _store.BuyItemAsync(id, 8, 10, 200),
        "buy owned" => _store.BuyItemAsync(id, 7, 10, 200),
        "unlock" => _store.UnlockAdvertItemAsync(id, 9, AnyAdvert, 200),
        "claim" => _store.ClaimJobAsync(id, 3, 500, 5, count => count == 2 ? 11 : -1, 200),
        "claim too early" => _store.ClaimJobAsync(id, 3, 100, 5, _ => 11, 200),
        _ => throw new ArgumentOutOfRangeException(nameof(write)),
    };

    /// <summary>
    /// The order matters: start, claim, then start again leaves both a job count and a running job
    /// to claim. The NotNull checks stop a refused setup step from making later comparisons pass
    /// for the wrong reason.
    /// </summary>
    private async Task<(long Id, long Outfit, long Other)> Seeded()
    {
        var (id, other) = (NewAccount("mina"), NewAccount("jun"));
        var outfit = (await _store.AddOutfitAsync(id, "1,2", 100, 60))!.Value;
        Assert.NotNull(await _store.BuyItemAsync(id, 7, 10, 100));
        Assert.NotNull(await _store.StartJobAsync(id, 3, 150, 1, 40));
        Assert.NotNull(await _store.ClaimJobAsync(id, 3, 500, 5, _ => -1, 100));
        Assert.NotNull(await _store.StartJobAsync(id, 3, 300, 1, 40));
        return (id, outfit, other);
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_read_right_after_a_write_shows_what_the_file_holds(string write)
    {
        var (id, outfit, other) = await Seeded();
        // This first comparison also reads the account's rows through the store, so they are
        // already in memory when the write comes. Without it, a write that forgot to update them
        // could go unnoticed.
        SameAsFile(id);
        await Write(write, id, outfit, other);
        SameAsFile(id);
        SameAsFile(other);
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_write_whose_commit_fails_leaves_the_kept_rows_as_the_file_holds_them(string write)
    {
        var (id, outfit, other) = await Seeded();
        SameAsFile(id);
        // Every case expects this exception, so the hook must be reached even by writes that end
        // up refused, such as buying an owned item.
        _store.Writer.BeforeCommit = () => throw new IOException("disk gone");
        await Assert.ThrowsAsync<IOException>(() => Write(write, id, outfit, other));
        _store.Writer.BeforeCommit = null;
        SameAsFile(id);
    }

    [Fact]
    public async Task A_read_made_while_a_write_waits_for_its_commit_sees_the_older_rows_and_the_next_read_the_newer()
    {
        var id = NewAccount("mina");
        var inside = new List<int>();
        // Reads from inside the pending write. Before the first commit there is nothing, giving 0;
        // before the second, the outfit is committed but the item is not, giving 1. These reads
        // may also load the older rows just before they go out of date, which the last comparison
        // covers.
        _store.Writer.BeforeCommit = () => inside.Add(_store.Outfits(id).Count + _store.ItemStates(id).Count);
        await _store.AddOutfitAsync(id, "4,5", 200, 60);
        await _store.BuyItemAsync(id, 8, 10, 200);
        _store.Writer.BeforeCommit = null;
        Assert.Equal([0, 1], inside);
        SameAsFile(id);
    }

    [Fact]
    public async Task A_read_of_the_committed_rows_made_before_the_write_is_answered_is_not_counted_twice()
    {
        var id = NewAccount("mina");
        var reads = 0;
        // Reading here loads rows that already include the new one. If the write then added its
        // own row to them, the outfit would appear twice. The counter proves that the hook ran for
        // both writes.
        _store.Writer.AfterCommit = () =>
        {
            _ = (_store.Outfits(id), _store.ItemStates(id));
            reads++;
        };
        await _store.AddOutfitAsync(id, "4,5", 200, 60);
        await _store.BuyItemAsync(id, 8, 10, 200);
        _store.Writer.AfterCommit = null;
        Assert.Equal(2, reads);
        SameAsFile(id);
    }

    [Fact]
    public async Task Reads_racing_many_writes_end_with_what_the_file_holds()
    {
        var ids = Enumerable.Range(0, 4).Select(i => NewAccount($"p{i}")).ToArray();
        using var stop = new CancellationTokenSource();
        // Each reader starts at a different account and cycles through all four until stopped, so
        // loads overlap with commits.
        var readers = Enumerable.Range(0, 4).Select(r => Task.Run(() =>
        {
            var n = r;
            while (!stop.IsCancellationRequested)
            {
                var id = ids[n++ % ids.Length];
                _ = _store.Outfits(id);
                _ = _store.ItemStates(id);
            }
        })).ToArray();
        var writes = new List<Task>();
        for (var round = 0; round < 50; round++)
        {
            foreach (var id in ids)
            {
                writes.Add(_store.AddOutfitAsync(id, $"{round},1", 200, 60));
                writes.Add(_store.BuyItemAsync(id, round, 1, 200));
                // The round number serves as an outfit id without checking that the account owns
                // it, so some deletes may find nothing.
                if (round % 3 == 0) writes.Add(_store.DeleteOutfitAsync(id, round));
            }
            // Writes are mostly left unawaited so that many are queued together; waiting every
            // tenth round limits the backlog.
            if (round % 10 == 0) await Task.WhenAll(writes);
        }
        await Task.WhenAll(writes);
        // Readers are stopped only after the last write has finished, and awaiting them brings out
        // any exception they met.
        await stop.CancelAsync();
        await Task.WhenAll(readers);
        foreach (var id in ids) SameAsFile(id);
    }

    /// <summary>
    /// The SQL goes to the tables directly, bypassing the rows in memory. Outfits must match in id
    /// order; the two dictionaries have no order of their own, so both sides are sorted by key
    /// first.
    /// </summary>
    private void SameAsFile(long id)
    {
        var file = _store.Read(id, static (l, id) =>
        {
            using var r = l.Command("SELECT id, costume FROM outfits WHERE account_id = $id ORDER BY id;", ("$id", id)).ExecuteReader();
            var outfits = new List<(long, string)>();
            while (r.Read()) outfits.Add((r.GetInt64(0), r.GetString(1)));
            return outfits;
        });
        Assert.Equal(file, _store.Outfits(id));
        Assert.Equal(Pairs("SELECT item_index, state FROM item_states WHERE account_id = $id;", id), Sorted(_store.ItemStates(id)));
        Assert.Equal(Pairs("SELECT job_index, count FROM job_counts WHERE account_id = $id;", id), Sorted(_store.JobCounts(id)));
    }

    /// <summary>
    /// The query and id are passed as one state value because the static lambda cannot capture
    /// them.
    /// </summary>
    private List<KeyValuePair<int, int>> Pairs(string sql, long id) => _store.Read((sql, id), static (l, a) =>
    {
        using var r = l.Command(a.sql, ("$id", a.id)).ExecuteReader();
        var pairs = new Dictionary<int, int>();
        while (r.Read()) pairs[r.GetInt32(0)] = r.GetInt32(1);
        return Sorted(pairs);
    });

    private static List<KeyValuePair<int, int>> Sorted(IReadOnlyDictionary<int, int> pairs) => [.. pairs.OrderBy(p => p.Key)];
}
