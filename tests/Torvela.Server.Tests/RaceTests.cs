/*
 * Posts one sealed request many times in parallel to a running server and checks through the
 * database that it was applied a single time. xUnit makes a new instance for each theory row, so
 * each case has its own folder, port, clock and players. The test looks up its case by name, lets
 * the setup bring the players to where the request can succeed, takes a State, releases the burst
 * and compares a second State with the first. The setups are static, so they reach the clock and
 * the database through the instance passed to them.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Torvela.Server.Tests.Support;
using Torvela.Wire;

namespace Torvela.Server.Tests;

/// <summary>
/// Fifty copies of one envelope posted at once over real connections: whatever the order the
/// server takes them in, the request takes effect once and the other forty-nine are refused.
/// </summary>
public sealed class RaceTests : IAsyncLifetime
{
    private const int Copies = 50;
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-race-").FullName;
    private readonly ManualClock _clock = new(Start);
    /// <summary>
    /// Filled by the server's log callback while requests run, so writer and reader both lock the
    /// list itself.
    /// </summary>
    private readonly List<string> _log = new();
    private GameServer _server = null!;
    private WireClient _client = null!;

    private string Db => Path.Combine(_folder, "game.db");

    public async Task InitializeAsync()
    {
        // The tables must be in the folder before the start, because the server is pointed at it
        // through TablesFolder.
        FaultTables.Write(_folder);
        // Port 0 lets the system pick a free port, so the client has to take its address from the
        // started server. The 25 and 1 jewels set here are the deltas that the advert and vote
        // cases expect.
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Key = ServerFixture.Key, DatabasePath = Db, TablesFolder = _folder, Clock = _clock,
            Log = l => { lock (_log) _log.Add(l); }, AdvertSeconds = 15, AdvertRewardJewels = 25,
            ContestRewardIndex = FaultTables.ContestShirt, ContestVoteJewels = 1,
        });
        _client = new WireClient(_server.Url, ServerFixture.Key, Copies);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        // Deleted only after the server is disposed; a file that is still held leaves the folder
        // behind without failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The case: what is done first (a is the player who sends, b another player), the request
    // sent fifty times, and the jewels it pays (negative: costs) with the ledger reason.
    private static readonly Dictionary<string, (Func<WirePlayer, WirePlayer, RaceTests, Task<(string Select, (string, string?)[] Fields)>> Setup, long Delta, string? Reason)> Cases = new()
    {
        ["the same purchase"] = ((_, _, _) => Task.FromResult(("buyitem", Fields(("BuyItemIndex", Number(FaultTables.Blouse))))),
            -FaultTables.BlousePrice, $"buyitem {FaultTables.Blouse}"),
        ["the same job claim"] = (async (a, _, t) =>
        {
            Assert.True(WireReply.IsSuccess(await a.SendAsync("startalba", ("AlbaIndex", Number(FaultTables.OneMinuteJob))), "startalba"));
            // Time stands still on this clock, so the job's minute is added by hand: 10:00 becomes
            // 10:01 before the claim is sealed.
            t._clock.Now = t._clock.Now.AddMinutes(1);
            return ("endalba", Fields(("AlbaIndex", Number(FaultTables.OneMinuteJob))));
        }, FaultTables.OneMinuteJobJewels, $"endalba {FaultTables.OneMinuteJob}"),
        ["the same advert reward"] = ((_, _, _) => Task.FromResult(("adsreward", Fields())), 25, "adsreward"),
        ["the same vote"] = (async (a, b, t) =>
        {
            t.MadeBeforeTheRound(a.Id); // a player who comes back, whose vote adds a like
            Assert.True(WireReply.IsSuccess(await b.SendAsync("uploadcontest", ("UserNickName", "B"), ("CostumeIndex", FaultTables.Costume(0, 328))), "uploadcontest"));
            // Only b has uploaded an outfit, so a must be handed exactly one entry, and its first
            // field is the id to vote for.
            var handed = WireReply.Parse(await a.SendAsync("getcontestcostume"), "getcontestcostume")!.Value.Records;
            var entry = Assert.Single(handed);
            return ("contestvote", Fields(("voteid", entry[0]), ("voteUserID", b.User)));
        }, 1, null),
        ["the same save"] = ((_, _, _) => Task.FromResult(("savecostume", Fields(("CostumeIndex", FaultTables.Costume(0, 328))))), 0, null),
    };

    [Theory]
    [InlineData("the same purchase")]
    [InlineData("the same job claim")]
    [InlineData("the same advert reward")]
    [InlineData("the same vote")]
    [InlineData("the same save")]
    public async Task Fifty_identical_requests_at_once_take_effect_once(string what)
    {
        var (setup, delta, reason) = Cases[what];
        var a = await _client.LoginAsync("g-a", "A");
        var b = await _client.LoginAsync("g-b", "B");
        var (select, fields) = await setup(a, b, this);
        // Taken after the setup, so that a job start or an upload does not count as an effect of
        // the burst.
        var before = State(a.Id);
        // Sealed once and shared: sealing inside the loop would make separate envelopes instead of
        // copies of one.
        var envelope = a.Seal(select, fields);

        // Open every connection first, so the fifty copies leave together instead of one connect at a time.
        await Task.WhenAll(Enumerable.Range(0, Copies).Select(_ => a.SendAsync("getcharinfo")));
        // Without this option SetResult could run the waiting sends one after another on this
        // thread, which would stagger them.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Select is lazy, so ToList is what starts the tasks and brings them to the gate before it
        // opens.
        var sends = Enumerable.Range(0, Copies).Select(async _ =>
        {
            await gate.Task;
            return await _client.SendEnvelopeAsync(envelope);
        }).ToList();
        gate.SetResult();
        // A request that hangs ends in a timeout after 60 seconds instead of blocking the run.
        var replies = await Task.WhenAll(sends).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Single(replies, r => WireReply.IsSuccess(r, select));
        // The match is exact, for example "buyitem?2&", so a copy that failed in another way is
        // not counted as a refusal.
        Assert.Equal(Copies - 1, replies.Count(r => r == select + "?2&"));
        var after = State(a.Id);
        Assert.Equal(before.Jewels + delta, after.Jewels);
        // The ledger is read in id order, so skipping the earlier count leaves just the rows the
        // burst added.
        var added = after.Ledger.Skip(before.Ledger.Count).ToList();
        if (delta == 0) Assert.Empty(added);
        else
        {
            var row = Assert.Single(added);
            Assert.Equal(delta, row.Delta);
            Assert.Equal(after.Jewels, row.Balance);
            // The vote is the one paying case without a fixed reason, so only the start of its
            // ledger text is compared.
            Assert.StartsWith(reason ?? "contestvote ", row.Reason, StringComparison.Ordinal);
        }
        // What the one success leaves besides jewels: the item, the count, the like, the outfit.
        Assert.Equal(before.Owned + (select == "buyitem" ? 1 : 0), after.Owned);
        Assert.Equal(before.Claims + (select == "endalba" ? 1 : 0), after.Claims);
        // Likes are summed over the entries of all players, because a's vote lands on b's entry.
        Assert.Equal(before.Likes + (select == "contestvote" ? 1 : 0), after.Likes);
        Assert.Equal(before.Outfits + (select == "savecostume" ? 1 : 0), after.Outfits);
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains(" failed: ", StringComparison.Ordinal));
    }

    private static (string, string?)[] Fields(params (string, string?)[] fields) => fields;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void MadeBeforeTheRound(long id)
    {
        // Writes straight to the file beside the running server. Pooling is off here and in State
        // so that disposing closes the file, which would otherwise stay open when the folder is
        // deleted.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE accounts SET created_at = 0 WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    private sealed record Snapshot(long Jewels, List<(long Delta, long Balance, string Reason)> Ledger, long Owned, long Claims, long Likes, long Outfits);

    private Snapshot State(long id)
    {
        using var c = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        c.Open();
        // Binds the account id for each query, including the likes sum that has no use for it. The
        // sums fall back to 0 through COALESCE, since SUM over no rows gives NULL, which could not
        // be converted.
        long Count(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$id", id);
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        var ledger = new List<(long, long, string)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT delta, balance, reason FROM ledger WHERE account_id = $id ORDER BY id";
            cmd.Parameters.AddWithValue("$id", id);
            using var r = cmd.ExecuteReader();
            while (r.Read()) ledger.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2)));
        }
        return new Snapshot(
            Count("SELECT jewels FROM accounts WHERE id = $id"),
            ledger,
            Count("SELECT COUNT(*) FROM item_states WHERE account_id = $id AND state = 1"),
            Count("SELECT COALESCE(SUM(count), 0) FROM job_counts WHERE account_id = $id"),
            Count("SELECT COALESCE(SUM(likes), 0) FROM contest_entries"),
            Count("SELECT COUNT(*) FROM outfits WHERE account_id = $id"));
    }
}
