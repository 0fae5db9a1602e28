using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Xunit.Abstractions;

namespace Torvela.Server.Tests;

/// <summary>
/// A stand-alone server on a fresh database, written to by several clients at once and killed
/// (SIGKILL) at a random moment, again and again. After every restart the database is whole,
/// every balance is the sum of its ledger, and every write a client saw acknowledged is there.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Clients = 6;
    private const long StartingJewels = 1000, AdvertJewels = 3, VoteJewels = 1;

    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_and_the_ledger_adds_up()
    {
        var longRun = Environment.GetEnvironmentVariable("TORVELA_LONG") == "1";
        var kills = longRun ? 20 : 3;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TORVELA_CRASH_SEED"), CultureInfo.InvariantCulture, out var s) ? s : Environment.TickCount;
        var folder = Directory.CreateTempSubdirectory("torvela-crash-").FullName;
        var random = new Random(seed);
        var players = new List<StormPlayer>();
        var watch = Stopwatch.StartNew();
        ServerProcess? server = null;
        var cycle = 0;
        try
        {
            FaultTables.Write(folder);
            var keyFile = Path.Combine(folder, "key.txt");
            File.WriteAllText(keyFile, ServerFixture.Key + "\n");
            var db = Path.Combine(folder, "game.db");
            string[] options =
            [
                "--key-file", keyFile, "--db", db, "--tables", folder, "--starting-jewels", Number(StartingJewels),
                "--advert-seconds", "0", "--advert-jewels", Number(AdvertJewels), "--advert-rewards-per-day", "1000000",
                "--advert-items-per-day", "1000000", "--contest-reward", Number(FaultTables.ContestShirt),
                "--contest-vote-jewels", Number(VoteJewels),
                .. Unlimited("--new-accounts-per-address", "--wrong-keys-per-address", "--wrong-keys-per-account"),
            ];
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(longRun ? 600 : 90));
            for (cycle = 0; cycle <= kills; cycle++)
            {
                server = await ServerProcess.StartAsync(options, TimeSpan.FromSeconds(30));
                Check(db, players);
                if (cycle == kills) break;

                // The storm, and the kill at a moment none of the clients knows. Each storm has new
                // accounts (with jewels to spend, jobs to start and entries to vote for) beside
                // the old ones, whose writes the next checks keep looking for.
                var storming = Enumerable.Range(0, Clients)
                    .Select(i => new StormPlayer(FormattableString.Invariant($"crash-{cycle}-{i}"), seed + cycle * Clients + i)).ToList();
                players.AddRange(storming);
                using var stop = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
                using var client = new WireClient(server.Url, connections: Clients, timeout: TimeSpan.FromSeconds(10));
                var storm = storming.Select(p => Task.Run(() => p.StormAsync(client, stop.Token))).ToList();
                // The moment is counted from the first acknowledged write, so a slow start cannot leave a storm with none.
                var first = Stopwatch.StartNew();
                while (storming.Sum(p => p.Acknowledged) == 0)
                {
                    Assert.True(first.Elapsed < TimeSpan.FromSeconds(30), "no write got through\n" + server.Tail());
                    await Task.Delay(5, deadline.Token);
                }
                await Task.Delay(random.Next(0, 1200), deadline.Token);
                await server.KillAsync();
                await server.DisposeAsync();
                server = null;
                stop.Cancel();
                await Task.WhenAll(storm).WaitAsync(TimeSpan.FromSeconds(30), deadline.Token);
            }
            var sent = players.Sum(p => p.Sent);
            var acknowledged = players.Sum(p => p.Acknowledged);
            output.WriteLine($"{kills} kills, {sent} requests, {acknowledged} acknowledged writes, {watch.Elapsed.TotalSeconds:0.0} s (seed {seed})");
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, after {cycle} kills: {e.Message}\n{server?.Tail()}\n{e}");
        }
        finally
        {
            if (server is not null) await server.DisposeAsync();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    // The rate-limit options the server knows of, each set to no limit: every client here comes from 127.0.0.1.
    private static IEnumerable<string> Unlimited(params string[] names)
        => names.Where(n => ServerProgram.Usage.Contains(n, StringComparison.Ordinal)).SelectMany(n => new[] { n, "0" });

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the database must show after a restart, whatever the moment of the kill.</summary>
    private static void Check(string db, List<StormPlayer> players)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        Assert.Equal(["ok"], Rows(c, "PRAGMA integrity_check", r => r.GetString(0)));
        Assert.Empty(Rows(c, "PRAGMA foreign_key_check", r => r.GetString(0)));

        // Every balance is the sum of its ledger, row by row.
        var ledger = Rows(c, "SELECT account_id, delta, balance, reason FROM ledger ORDER BY id",
            r => (Account: r.GetInt64(0), Delta: r.GetInt64(1), Balance: r.GetInt64(2), Reason: r.GetString(3))).ToLookup(l => l.Account);
        foreach (var (id, jewels) in Rows(c, "SELECT id, jewels FROM accounts", r => (r.GetInt64(0), r.GetInt64(1))))
        {
            var rows = ledger[id].ToList();
            Assert.True(rows.Count > 0 && rows[0] is { Delta: StartingJewels, Reason: "starting jewels" }, $"account {id} has no starting jewels row");
            var sum = 0L;
            foreach (var row in rows)
            {
                sum += row.Delta;
                Assert.True(sum == row.Balance, $"account {id}: ledger row \"{row.Reason}\" says {row.Balance}, its rows add up to {sum}");
            }
            Assert.True(sum == jewels, $"account {id} holds {jewels} jewels, its ledger adds up to {sum}");
        }
        Assert.Empty(Rows(c, """
            SELECT e.id FROM contest_entries e WHERE e.likes <> (SELECT COUNT(*) FROM contest_votes v WHERE v.entry_id = e.id)
            """, r => r.GetInt64(0)));

        foreach (var p in players)
        {
            var account = Rows(c, $"SELECT id, login_key, running_job FROM accounts WHERE google_id = '{p.GoogleId}'",
                r => (Id: r.GetInt64(0), Key: r.GetInt64(1), Job: r.GetInt32(2))).SingleOrDefault();
            if (p.Id is null)
            {
                Assert.True(p.Acknowledged == 0, $"{p.GoogleId} saw writes but no login");
                continue;
            }
            Assert.Equal(p.Id, account.Id);
            var id = account.Id;
            var rows = ledger[id].ToList();
            var owned = Rows(c, $"SELECT item_index FROM item_states WHERE account_id = {id} AND state = 1", r => r.GetInt32(0)).ToHashSet();
            var outfits = Rows(c, $"SELECT id, costume FROM outfits WHERE account_id = {id}", r => (r.GetInt64(0), r.GetString(1))).ToDictionary();
            var votes = Rows(c, $"SELECT entry_id FROM contest_votes WHERE account_id = {id}", r => r.GetInt64(0)).ToHashSet();
            var claims = Rows(c, $"SELECT count FROM job_counts WHERE account_id = {id} AND job_index = {FaultTables.InstantJob}", r => r.GetInt32(0)).SingleOrDefault();
            var entered = Rows(c, $"SELECT id FROM contest_entries WHERE account_id = {id}", r => r.GetInt64(0)).Count > 0;
            string Who(string what) => $"{p.GoogleId} (account {id}): {what}";

            foreach (var (reason, delta, balance) in p.Paid)
                Assert.True(rows.Any(r => r.Reason == reason && r.Delta == delta && r.Balance == balance), Who($"no ledger row \"{reason}\" {delta} to {balance}"));
            foreach (var item in p.Owned) Assert.True(owned.Contains(item), Who($"item {item} was bought but is not owned"));
            foreach (var (outfit, costume) in p.Saved)
            {
                if (p.DeleteSent.Contains(outfit)) continue;
                Assert.True(outfits.TryGetValue(outfit, out var kept) && kept == costume, Who($"saved outfit {outfit} is gone"));
            }
            foreach (var outfit in p.Deleted) Assert.False(outfits.ContainsKey(outfit), Who($"deleted outfit {outfit} is back"));
            foreach (var entry in p.Voted) Assert.True(votes.Contains(entry), Who($"the vote for entry {entry} is not counted"));
            Assert.True(!p.Entered || entered, Who("the contest entry is gone"));
            Assert.True(claims >= p.Claims, Who($"{p.Claims} claims acknowledged, {claims} counted"));
            Assert.Equal(claims, rows.Count(r => r.Reason == $"endalba {FaultTables.InstantJob}"));
            if (p.RunningSure) Assert.True(account.Job == FaultTables.InstantJob, Who("the started job is not running"));
            if (p.KeySure) Assert.True(Number(account.Key) == p.Key, Who("the login key is not the last one acknowledged"));
        }
    }

    private static List<T> Rows<T>(SqliteConnection c, string sql, Func<SqliteDataReader, T> read)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    /// <summary>
    /// One client: its own account, one request at a time, and a record of every write it saw
    /// acknowledged (and of the writes whose answer it never saw, which may or may not have landed).
    /// </summary>
    private sealed class StormPlayer(string googleId, int seed)
    {
        private readonly Random _random = new(seed);
        private readonly List<int> _toBuy = Enumerable.Range(FaultTables.FirstTop, FaultTables.Tops).ToList();
        private readonly List<int> _toUnlock = Enumerable.Range(FaultTables.FirstAdvertItem, FaultTables.AdvertItems).ToList();
        private WirePlayer? _session;

        public string GoogleId => googleId;
        public long? Id { get; private set; }
        public int Sent { get; private set; }
        private int _acknowledged;

        /// <summary>Writes acknowledged; read by the test while the storm runs.</summary>
        public int Acknowledged => Volatile.Read(ref _acknowledged);

        public List<(string Reason, long Delta, long Balance)> Paid { get; } = new();
        public HashSet<int> Owned { get; } = new();
        public Dictionary<long, string> Saved { get; } = new();
        public HashSet<long> DeleteSent { get; } = new();
        public HashSet<long> Deleted { get; } = new();
        public HashSet<long> Voted { get; } = new();
        public bool Entered { get; private set; }
        public int Claims { get; private set; }

        /// <summary>True when the last job start was acknowledged and no claim was sent since.</summary>
        public bool RunningSure { get; private set; }

        /// <summary>The key of the last login acknowledged; sure when no login was sent after it.</summary>
        public string Key { get; private set; } = "";
        public bool KeySure { get; private set; }

        public async Task StormAsync(WireClient client, CancellationToken stop)
        {
            _session = null;
            try
            {
                while (!stop.IsCancellationRequested) await StepAsync(client, stop);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or CryptographicException or FormatException)
            {
                // The server went down with this request: its answer was never seen.
            }
        }

        private async Task StepAsync(WireClient client, CancellationToken stop)
        {
            if (_session is null || _random.Next(100) == 0)
            {
                KeySure = false;
                Sent++;
                _session = await client.LoginAsync(googleId, "Storm", stop);
                Id = _session.Id;
                (Key, KeySure) = (_session.LoginKey, true);
                Interlocked.Increment(ref _acknowledged);
                return;
            }
            switch (_random.Next(10))
            {
                case 0 or 1 when _toBuy.Count > 0:
                {
                    var item = Take(_toBuy);
                    if (await SendAsync<BuyItem.Record>(client, BuyItem.Request, stop, ("BuyItemIndex", Number(item))) is { } bought)
                    {
                        Owned.Add(item);
                        Paid.Add(($"buyitem {item}", -FaultTables.TopPrice, bought.Jewel));
                    }
                    break;
                }
                case 2 when _toUnlock.Count > 0:
                {
                    var item = Take(_toUnlock);
                    if (await SendAsync<BuyItem.Record>(client, BuyItem.Request, stop, ("BuyItemIndex", Number(item))) is not null) Owned.Add(item);
                    break;
                }
                case 3 or 4:
                {
                    // Sixty free hairs, so the outfits differ; deleted ones make room again.
                    var costume = FaultTables.Costume(0, FaultTables.FirstHair + _random.Next(FaultTables.Hairs));
                    if (Saved.Count - DeleteSent.Count < 40)
                    {
                        if (await SendAsync<SaveCostume.Record>(client, SaveCostume.Request, stop, ("CostumeIndex", costume)) is { } saved)
                            Saved[saved.OutfitId] = saved.Costume;
                    }
                    else
                    {
                        var outfit = Saved.Keys.First(o => !DeleteSent.Contains(o));
                        DeleteSent.Add(outfit);
                        if (await SendAsync<DeleteCostume.Record>(client, DeleteCostume.Request, stop, ("DeleteCostumeIndex", Number(outfit))) is not null) Deleted.Add(outfit);
                    }
                    break;
                }
                case 5:
                {
                    RunningSure = false;
                    if (await SendAsync<StartAlba.Record>(client, StartAlba.Request, stop, ("AlbaIndex", Number(FaultTables.InstantJob))) is not null) RunningSure = true;
                    break;
                }
                case 6:
                {
                    RunningSure = false;
                    if (await SendAsync<EndAlba.Record>(client, EndAlba.Request, stop, ("AlbaIndex", Number(FaultTables.InstantJob))) is { } claim)
                    {
                        Claims++;
                        Paid.Add(($"endalba {FaultTables.InstantJob}", claim.Earned, claim.Jewel));
                    }
                    break;
                }
                case 7:
                {
                    if (await SendAsync<AdsReward.Record>(client, AdsReward.Request, stop) is { } reward)
                        Paid.Add(("adsreward", reward.Paid, reward.Jewel));
                    break;
                }
                case 8:
                {
                    if (!Entered && await SendAsync<UploadContest.Record>(client, UploadContest.Request, stop, ("UserNickName", "Storm"), ("CostumeIndex", FaultTables.Costume(0, 328))) is not null)
                        Entered = true;
                    break;
                }
                default:
                {
                    Sent++;
                    var fetched = await Session().SendAsync("getcontestcostume");
                    if (!ReplyText.TryParse(fetched, out var name, out var code, out var payload) || (name, code) != ("getcontestcostume", "1")) break;
                    var entries = Replies.Read<GetContestCostume.Record>(GetContestCostume.Request, payload).ToList();
                    if (entries.Count == 0) break;
                    var pick = entries[_random.Next(entries.Count)];
                    if (await SendAsync<ContestVote.Record>(client, ContestVote.Request, stop, ("voteid", pick.EntryId.ToString(CultureInfo.InvariantCulture)), ("voteUserID", pick.UserId)) is { } vote)
                    {
                        Voted.Add(pick.EntryId);
                        Paid.Add(($"contestvote {pick.EntryId}", VoteJewels, vote.Jewel));
                    }
                    break;
                }
            }
        }

        private WirePlayer Session() => _session ?? throw new InvalidOperationException("not signed in");

        // Sends one write; its one record when it was acknowledged, else null. A refusal is fine
        // (a top owned already, say); a key error sends the next step to a login.
        private async Task<T?> SendAsync<T>(WireClient client, Request request, CancellationToken stop, params (string, string?)[] fields)
            where T : class, IReplyRecord<T>
        {
            Sent++;
            var reply = await client.SendEnvelopeAsync(Session().Seal(request.Name, fields), stop);
            if (!ReplyText.TryParse(reply, out var name, out var code, out var payload)) throw new InvalidOperationException($"{request}: {reply}");
            if (name == Replies.KeyError) _session = null;
            else if (name != request.Name) throw new InvalidOperationException($"{request}: {reply}");
            if (name != request.Name || code != Replies.Success) return null;
            var record = Replies.Last<T>(request, payload) ?? throw new InvalidOperationException($"{request}: no record in {reply}");
            Interlocked.Increment(ref _acknowledged);
            return record;
        }

        private T Take<T>(List<T> list)
        {
            var at = _random.Next(list.Count);
            var item = list[at];
            list.RemoveAt(at);
            return item;
        }
    }
}
