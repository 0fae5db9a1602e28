/*
 * Drives the store's writer on a SQLite file in a temporary folder and checks what survives when
 * writes share a commit. The BeforeCommit hook is the lever: a test blocks in it to hold the
 * writer, or throws from it to make the commit fail. InOneGroup uses the hook to let several
 * writes pile up, then proves by the commit counter that they went in together. The tests then
 * look at each write's own task and at the accounts, items and ledger read back.
 */
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>The store's one writer: many writes in one commit, each kept or undone on its own.</summary>
public sealed class GroupCommitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and store.
    /// </summary>
    private readonly string _db = Path.Combine(Directory.CreateTempSubdirectory("torvela-group-").FullName, "s.db");
    private readonly SqliteGameStore _store;

    public GroupCommitTests() => _store = new SqliteGameStore(_db);

    /// <summary>
    /// The reopening test has already disposed the store when this runs, so the store must bear a
    /// second Dispose. The store goes before its folder, as open files can keep the folder from
    /// being deleted.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_db)!, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Waits for the login to finish, so call it only while the writer is free. Inside a held
    /// commit it would block for good.
    /// </summary>
    private long NewAccount(string name, long jewels = 1000)
        => _store.LoginAsync(name, name, "AB", jewels, 1, 100).GetAwaiter().GetResult().Account.Id;

    // Runs the writes queued by <paramref name="queue"/> while the writer is busy with another
    // commit, so that they all wait and go into one commit together.
    private async Task<T> InOneGroup<T>(Func<T> queue)
    {
        var held = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // The hook reports that the writer has reached its commit, then parks it there until
        // release is set.
        _store.Writer.BeforeCommit = () => { held.Set(); release.Wait(); };
        var blocking = _store.SetBanAsync(-1, null, "");
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        // The holding commit is already inside the hook and stays parked. Clearing the hook keeps
        // it from running for the group's commit.
        _store.Writer.BeforeCommit = null;
        // Read while the holding commit is parked and not yet counted, hence the two commits
        // expected below.
        var before = _store.Writer.Commits;
        // Only starts the writes. A queue function that awaited one of them would never return,
        // since the writer moves on only after release is set.
        var queued = queue();
        release.Set();
        await blocking;
        await WhenDone(queued);
        Assert.Equal(before + 2, _store.Writer.Commits); // the holding commit, then one for all of them
        return queued;
    }

    // Waits for every task in a value made of tasks, whichever way each ends.
    private static async Task WhenDone(object? queued)
    {
        // A tuple of tasks arrives boxed and is walked through ITuple, which is how tests queue
        // writes with different result types. Items that are not tasks are dropped.
        var tasks = queued switch
        {
            Task t => [t],
            IEnumerable<Task> many => many.ToArray(),
            System.Runtime.CompilerServices.ITuple tuple => Enumerable.Range(0, tuple.Length).Select(i => tuple[i]).OfType<Task>().ToArray(),
            _ => [],
        };
        // A failed write is swallowed here because the test judges each task itself. On a timeout
        // some task is still unfinished, so the filter lets the exception through.
        try { await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(10)); }
        catch (Exception) when (tasks.All(t => t.IsCompleted)) { }
    }

    [Fact]
    public async Task Two_hundred_first_logins_at_once_all_land_and_stay_after_a_reopen()
    {
        var logins = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(() => _store.LoginAsync($"g-{i}", $"P{i}", "AB", 1000, i + 1, 100))));
        Assert.Equal(200, logins.Select(l => l.Account.Id).Distinct().Count());
        Assert.All(logins, l => Assert.True(l.Created));
        // How the logins fall into groups depends on timing, so the test asks only that some of
        // them shared a commit.
        Assert.True(_store.Writer.Commits < 200, "every write took a commit of its own");

        // Closed first, so that the second store can answer only from what reached the file.
        _store.Dispose();
        using var reopened = new SqliteGameStore(_db);
        foreach (var l in logins)
        {
            Assert.Equal(l.Account.LoginKey, reopened.FindAccount(l.Account.Id)!.LoginKey);
            Assert.Single(reopened.Ledger(l.Account.Id));
        }
    }

    [Fact]
    public async Task A_refused_write_in_a_group_undoes_only_its_own_changes()
    {
        var (rich, poor, other) = (NewAccount("rich"), NewAccount("poor", 100), NewAccount("other"));
        var (bought, refused, paid) = await InOneGroup(() => (
            _store.BuyItemAsync(rich, 7, 300, 200),
            _store.BuyItemAsync(poor, 7, 300, 200),     // marks the item owned, then finds too few jewels
            _store.AdjustJewelsAsync(other, 25, "gift", 200)));

        Assert.Equal(700, await bought);
        Assert.Null(await refused);
        Assert.True(await paid);
        // The rich account pays 300 of its 1000 jewels and owns the item. The poor one has 100, so
        // its purchase returns null and the owned mark it had already set must be gone too.
        Assert.Equal(1, _store.ItemStates(rich)[7]);
        Assert.Empty(_store.ItemStates(poor));
        Assert.Equal(100, _store.FindAccount(poor)!.Jewels);
        // The one ledger row is the one its first login wrote.
        Assert.Single(_store.Ledger(poor));
        Assert.Equal(1025, _store.FindAccount(other)!.Jewels);
    }

    [Fact]
    public async Task A_write_that_throws_fails_alone_and_leaves_nothing_behind()
    {
        var (worker, other) = (NewAccount("worker"), NewAccount("other"));
        Assert.Equal(1, await _store.StartJobAsync(worker, 2, 500, 1, 40));
        var (claim, paid) = await InOneGroup(() => (
            // Pays and counts the job, then its reward rule throws.
            _store.ClaimJobAsync(worker, 2, 500, 50, _ => throw new InvalidOperationException("reward rule"), 600),
            _store.AdjustJewelsAsync(other, 25, "gift", 600)));

        Assert.Equal("reward rule", (await Assert.ThrowsAsync<InvalidOperationException>(() => claim)).Message);
        Assert.True(await paid);
        var account = _store.FindAccount(worker)!;
        // Balance, running job and end time stand as they did before the claim, so the payment
        // made ahead of the throw was rolled back.
        Assert.Equal((1000L, 2, 500L), (account.Jewels, account.RunningJob, account.JobEnd));
        Assert.Empty(_store.JobCounts(worker));
        Assert.Single(_store.Ledger(worker));
        Assert.Equal(1025, _store.FindAccount(other)!.Jewels);
    }

    [Fact]
    public async Task A_failed_commit_acknowledges_none_of_its_writes_and_the_next_commit_works()
    {
        var payer = NewAccount("payer");
        var fail = true;
        // Set after the payer's account is committed. While fail is true each commit throws,
        // however the three writes below are grouped.
        _store.Writer.BeforeCommit = () => { if (fail) throw new IOException("disk gone"); };
        var writes = new Task[]
        {
            _store.LoginAsync("new", "New", "AB", 1000, 1, 100),
            _store.AdjustJewelsAsync(payer, 25, "gift", 100),
            _store.BuyItemAsync(payer, 9, 5000, 100),  // refused: it fails too, as it was never answered
        };
        foreach (var w in writes) await Assert.ThrowsAsync<IOException>(() => w);
        Assert.Equal(1000, _store.FindAccount(payer)!.Jewels);
        Assert.Single(_store.Ledger(payer));
        // The hook stays in place but reads this captured variable, so from here on it lets
        // commits pass.
        fail = false;

        var again = await _store.LoginAsync("new", "New", "AB", 1000, 2, 100);
        // Created is true only if the failed commit left no account behind for the same login.
        Assert.True(again.Created);
        Assert.True(await _store.AdjustJewelsAsync(payer, 25, "gift", 100));
        Assert.Equal(1025, _store.FindAccount(payer)!.Jewels);
    }

    [Fact]
    public async Task Reads_answer_while_the_writer_is_held()
    {
        var id = NewAccount("reader");
        await _store.AddOutfitAsync(id, "0,328", 100);
        var held = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        _store.Writer.BeforeCommit = () => { held.Set(); release.Wait(); };
        var write = _store.AdjustJewelsAsync(id, 5, "gift", 100);
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        try
        {
            // Runs on another thread, so that a read stuck behind the writer ends in a timeout and
            // not in a hung test.
            var read = Task.Run(() => (_store.FindAccount(id)!.Jewels, _store.Outfits(id).Count, _store.Ledger(id).Count));
            // What is committed, not what waits in the writer.
            Assert.Equal((1000L, 1, 1), await read.WaitAsync(TimeSpan.FromSeconds(5)));
            Assert.False(write.IsCompleted);
        }
        finally
        {
            // Without this a failed assertion would leave the writer parked in the hook. The event
            // stays set, so later commits pass straight through.
            release.Set();
        }
        Assert.True(await write);
    }
}
