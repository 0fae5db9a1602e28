using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Wire;
using Xunit.Abstractions;

namespace Torvela.Server.Tests.Support;

/// <summary>
/// A write storm against stand-alone servers sharing one store: clients spread their writes over
/// the servers, one server is killed (SIGKILL) at a random moment, the others keep taking writes,
/// the killed one is started again, and then the store must show every balance as the sum of its
/// ledger, every write a client saw acknowledged, no item paid for twice and no vote counted twice.
/// The victim changes from kill to kill.
/// </summary>
public static class CrashStorm
{
    private const int Clients = 6;
    public const long StartingJewels = 1000, AdvertJewels = 3, VoteJewels = 1;

    public static async Task RunAsync(ICrashStore store, string folder, ITestOutputHelper output)
    {
        var longRun = Environment.GetEnvironmentVariable("TORVELA_LONG") == "1";
        var kills = longRun ? 20 : 3;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TORVELA_CRASH_SEED"), CultureInfo.InvariantCulture, out var s) ? s : Environment.TickCount;
        var random = new Random(seed);
        var players = new List<StormPlayer>();
        var watch = Stopwatch.StartNew();
        var servers = new ServerProcess?[store.Servers];
        var cycle = 0;
        Task<ServerProcess>? restarting = null;
        try
        {
            FaultTables.Write(folder);
            var keyFile = Path.Combine(folder, "key.txt");
            File.WriteAllText(keyFile, ServerFixture.Key + "\n");
            string[] options =
            [
                "--key-file", keyFile, .. store.ServerOptions, "--tables", folder, "--starting-jewels", Number(StartingJewels),
                "--advert-seconds", "0", "--advert-jewels", Number(AdvertJewels), "--advert-rewards-per-day", "1000000",
                "--advert-items-per-day", "1000000", "--contest-reward", Number(FaultTables.ContestShirt),
                "--contest-vote-jewels", Number(VoteJewels),
                .. Unlimited("--new-accounts-per-address", "--new-accounts-per-network", "--wrong-keys-per-address", "--wrong-keys-per-account"),
            ];
            Task<ServerProcess> Start() => ServerProcess.StartAsync(options, TimeSpan.FromSeconds(60));
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(longRun ? 900 : 150));
            for (var i = 0; i < servers.Length; i++) servers[i] = await Start();
            Check(store, players);
            for (cycle = 0; cycle < kills; cycle++)
            {
                // Each storm has new accounts (with jewels to spend, jobs to start and entries to
                // vote for) beside the old ones, whose writes the next checks keep looking for.
                var storming = Enumerable.Range(0, Clients)
                    .Select(i => new StormPlayer(FormattableString.Invariant($"crash-{cycle}-{i}"), seed + cycle * Clients + i)).ToList();
                players.AddRange(storming);
                var clients = servers.Select(p => new WireClient(p!.Url, ServerFixture.Key, connections: Clients, timeout: TimeSpan.FromSeconds(10))).ToList();
                var live = new LiveServers(clients.ToArray());
                using var stop = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
                try
                {
                    var storm = storming.Select(p => Task.Run(() => p.StormAsync(live, stop.Token))).ToList();
                    int Acknowledged() => storming.Sum(p => p.Acknowledged);
                    // The moment is counted from the first acknowledged write, so a slow start cannot leave a storm with none.
                    await Until(() => Acknowledged() > 0, "no write got through", servers, storm, deadline.Token);
                    await Task.Delay(random.Next(0, 1200), deadline.Token);

                    var victim = cycle % servers.Length;
                    live.Down(victim);
                    await servers[victim]!.KillAsync();
                    await servers[victim]!.DisposeAsync();
                    servers[victim] = null;
                    var atKill = Acknowledged();
                    var restart = restarting = Start();
                    // The survivors carry on alone: nothing the killed server held may stall them.
                    if (servers.Length > 1)
                        await Until(() => Acknowledged() >= atKill + 20, $"the other servers took no writes after server {victim} was killed", servers, storm, deadline.Token);
                    servers[victim] = await restart;
                    restarting = null;
                    var back = new WireClient(servers[victim]!.Url, ServerFixture.Key, connections: Clients, timeout: TimeSpan.FromSeconds(10));
                    clients.Add(back);
                    live.Up(victim, back);
                    var atRestart = Acknowledged();
                    await Until(() => Acknowledged() > atRestart, "no write got through after the restart", servers, storm, deadline.Token);
                    await Task.Delay(random.Next(0, 300), deadline.Token);
                    stop.Cancel();
                    await Task.WhenAll(storm).WaitAsync(TimeSpan.FromSeconds(30), deadline.Token);
                }
                finally
                {
                    stop.Cancel();
                    foreach (var c in clients) c.Dispose();
                }
                Check(store, players);
            }
            var sent = players.Sum(p => p.Sent);
            var acknowledged = players.Sum(p => p.Acknowledged);
            output.WriteLine($"{servers.Length} server(s), {kills} kills, {sent} requests, {acknowledged} acknowledged writes, {watch.Elapsed.TotalSeconds:0.0} s (seed {seed})");
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed}, after {cycle} kills: {e.Message}\n{Tails(servers)}\n{e}");
        }
        finally
        {
            foreach (var p in servers) if (p is not null) await p.DisposeAsync();
            // A restart still under way when the run failed: its server is stopped too.
            if (restarting is not null)
                try { await (await restarting).DisposeAsync(); } catch (InvalidOperationException) { } catch (TimeoutException) { }
        }
    }

    private static async Task Until(Func<bool> done, string failure, ServerProcess?[] servers, List<Task> storm, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // A client that met a fault on a server that is up has stopped: say what it met.
            if (storm.FirstOrDefault(t => t.IsFaulted) is { } faulted) await faulted;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), failure + "\n" + Tails(servers));
            await Task.Delay(5, cancel);
        }
    }

    private static string Tails(ServerProcess?[] servers)
        => string.Join("\n", servers.Select((p, i) => p is null ? "" : $"server {i}:\n{p.Tail()}"));

    // The rate-limit options the server knows of, each set to no limit: every client here comes from 127.0.0.1.
    private static IEnumerable<string> Unlimited(params string[] names)
        => names.Where(n => ServerProgram.Usage.Contains(n, StringComparison.Ordinal)).SelectMany(n => new[] { n, "0" });

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the store must show after a restart, whatever the moment of the kill.</summary>
    private static void Check(ICrashStore store, List<StormPlayer> players)
    {
        using var connection = store.OpenForChecks();
        // One snapshot for every check: a request the stopped clients gave up on may still be
        // landing on a server that is up.
        using var c = connection.BeginTransaction(System.Data.IsolationLevel.Serializable);
        store.CheckEngine(c);

        // Every balance is the sum of its ledger, row by row.
        var ledger = Rows(c, "SELECT account_id, delta, balance, reason FROM ledger ORDER BY id",
            r => (Account: Long(r, 0), Delta: Long(r, 1), Balance: Long(r, 2), Reason: r.GetString(3))).ToLookup(l => l.Account);
        foreach (var (id, jewels) in Rows(c, "SELECT id, jewels FROM accounts", r => (Long(r, 0), Long(r, 1))))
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
            // One charge per item and one reward per vote, however many servers took the request.
            var twice = rows.Where(r => r.Reason.StartsWith("buyitem ", StringComparison.Ordinal) || r.Reason.StartsWith("contestvote ", StringComparison.Ordinal))
                .GroupBy(r => r.Reason).FirstOrDefault(g => g.Count() > 1);
            Assert.True(twice is null, $"account {id}: ledger row \"{twice?.Key}\" is there {twice?.Count()} times");
        }
        var owned = Rows(c, "SELECT account_id, item_index FROM item_states WHERE state = 1", r => (Long(r, 0), r.GetInt32(1))).ToLookup(o => o.Item1, o => o.Item2);
        var votes = Rows(c, "SELECT account_id, entry_id FROM contest_votes", r => (Long(r, 0), Long(r, 1))).ToLookup(v => v.Item1, v => v.Item2);
        foreach (var account in ledger)
        {
            var paid = account.Where(r => r.Reason.StartsWith("buyitem ", StringComparison.Ordinal)).Select(r => int.Parse(r.Reason[8..], CultureInfo.InvariantCulture));
            Assert.True(paid.All(owned[account.Key].Contains), $"account {account.Key} paid for an item it does not own");
            var rewarded = account.Where(r => r.Reason.StartsWith("contestvote ", StringComparison.Ordinal)).Select(r => long.Parse(r.Reason[12..], CultureInfo.InvariantCulture)).Order();
            Assert.True(rewarded.SequenceEqual(votes[account.Key].Order()), $"account {account.Key}: the votes counted and the votes rewarded differ");
        }
        Assert.Empty(Rows(c, """
            SELECT e.id FROM contest_entries e WHERE e.likes <> (SELECT COUNT(*) FROM contest_votes v WHERE v.entry_id = e.id AND v.counted = 1)
            """, r => Long(r, 0)));

        foreach (var p in players)
        {
            var account = Rows(c, $"SELECT id, login_key, running_job FROM accounts WHERE google_id = '{p.GoogleId}'",
                r => (Id: Long(r, 0), Key: Long(r, 1), Job: r.GetInt32(2))).SingleOrDefault();
            if (p.Id is null)
            {
                Assert.True(p.Acknowledged == 0, $"{p.GoogleId} saw writes but no login");
                continue;
            }
            Assert.Equal(p.Id, account.Id);
            var id = account.Id;
            var rows = ledger[id].ToList();
            var outfits = Rows(c, $"SELECT id, costume FROM outfits WHERE account_id = {id}", r => (Long(r, 0), r.GetString(1))).ToDictionary();
            var claims = Rows(c, $"SELECT count FROM job_counts WHERE account_id = {id} AND job_index = {FaultTables.InstantJob}", r => r.GetInt32(0)).SingleOrDefault();
            var entered = Rows(c, $"SELECT id FROM contest_entries WHERE account_id = {id}", r => Long(r, 0)).Count > 0;
            string Who(string what) => $"{p.GoogleId} (account {id}): {what}";

            foreach (var (reason, delta, balance) in p.Paid)
                Assert.True(rows.Any(r => r.Reason == reason && r.Delta == delta && r.Balance == balance), Who($"no ledger row \"{reason}\" {delta} to {balance}"));
            foreach (var item in p.Owned) Assert.True(owned[id].Contains(item), Who($"item {item} was bought but is not owned"));
            foreach (var (outfit, costume) in p.Saved)
            {
                if (p.DeleteSent.Contains(outfit)) continue;
                Assert.True(outfits.TryGetValue(outfit, out var kept) && kept == costume, Who($"saved outfit {outfit} is gone"));
            }
            foreach (var outfit in p.Deleted) Assert.False(outfits.ContainsKey(outfit), Who($"deleted outfit {outfit} is back"));
            foreach (var entry in p.Voted) Assert.True(votes[id].Contains(entry), Who($"the vote for entry {entry} is not counted"));
            Assert.True(!p.Entered || entered, Who("the contest entry is gone"));
            Assert.True(claims >= p.Claims, Who($"{p.Claims} claims acknowledged, {claims} counted"));
            Assert.Equal(claims, rows.Count(r => r.Reason == $"endalba {FaultTables.InstantJob}"));
            if (p.RunningSure) Assert.True(account.Job == FaultTables.InstantJob, Who("the started job is not running"));
            if (p.KeySure) Assert.True(Number(account.Key) == p.Key, Who("the login key is not the last one acknowledged"));
        }
    }

    // Identifiers are 64-bit in one engine and whatever fits in the other: read them all as long.
    private static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);

    public static List<T> Rows<T>(DbTransaction t, string sql, Func<DbDataReader, T> read)
    {
        using var cmd = t.Connection!.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    /// <summary>The servers that are up, as a load balancer sees them: a killed one takes no requests until it is back.</summary>
    public sealed class LiveServers(WireClient?[] clients)
    {
        public void Down(int server) => Volatile.Write(ref clients[server], null);

        public void Up(int server, WireClient client) => Volatile.Write(ref clients[server], client);

        public bool IsUp(WireClient client) => Array.IndexOf(clients, client) >= 0;

        /// <summary>A server that is up, picked at random; null while none is.</summary>
        public WireClient? Pick(Random random)
        {
            var first = random.Next(clients.Length);
            for (var i = 0; i < clients.Length; i++)
                if (Volatile.Read(ref clients[(first + i) % clients.Length]) is { } c) return c;
            return null;
        }
    }
    /// <summary>
    /// One client: its own account, one request at a time, and a record of every write it saw
    /// acknowledged (and of the writes whose answer it never saw, which may or may not have landed).
    /// </summary>
    public sealed class StormPlayer(string googleId, int seed)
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

        public async Task StormAsync(LiveServers live, CancellationToken stop)
        {
            _session = null;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    if (live.Pick(_random) is not { } client)
                    {
                        await Task.Delay(10, stop);
                        continue;
                    }
                    try
                    {
                        await StepAsync(client, stop);
                    }
                    catch (Exception e) when (!stop.IsCancellationRequested && !live.IsUp(client) && e is HttpRequestException or OperationCanceledException or IOException or CryptographicException or FormatException)
                    {
                        // The server went down with this request: its answer was never seen. The
                        // next request goes to a server that is up, as a player's retry would. A
                        // server that is up must answer, so its failures end the test.
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // Stopped with a request under way: its answer was never seen either.
            }
            catch (Exception e) when (stop.IsCancellationRequested && e is HttpRequestException or IOException)
            {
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
                    var fetched = await client.SendEnvelopeAsync(Session().Seal("getcontestcostume"), stop);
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
