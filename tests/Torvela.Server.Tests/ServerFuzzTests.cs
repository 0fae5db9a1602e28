using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Tests.Support;
using Torvela.Wire;
using Xunit.Abstractions;

namespace Torvela.Server.Tests;

/// <summary>
/// Mutated envelopes and requests by the hundred thousand: byte flips, truncation, damaged
/// Base64, broken JSON inside a good cipher, wrong types, huge, missing and unknown fields, wrong
/// keys, numbers at the edges, every request of the catalogue with mutated values. The server
/// never fails, never answers 5xx, gives every unreadable envelope the one refusal, and changes
/// nothing but what the sender may change.
/// </summary>
public sealed class ServerFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
    private const long StartingJewels = 325;
    private const int MaxBody = 16 * 1024;
    private const string LoginGoogleId = "fuzz-login", VictimGoogleId = "victim-7f3a";

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-fuzz-").FullName;
    private readonly ManualClock _clock = new(Start);
    private readonly List<string> _faults = new();
    private GameServer _server = null!;
    private WireClient _client = null!;
    private WirePlayer _victim = null!, _banned = null!, _entrant = null!;
    private long _loginAccount;
    private readonly List<(string, string?)[]> _bases = new();
    private readonly Dictionary<string, int> _replies = new();

    private string Db => Path.Combine(_folder, "game.db");

    public async Task InitializeAsync()
    {
        FaultTables.Write(_folder);
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Key = ServerFixture.Key, DatabasePath = Db, TablesFolder = _folder, Clock = _clock,
            StartingJewels = StartingJewels, AdvertRewardJewels = 25, AdvertSeconds = 15, AdvertRewardsPerDay = 1, AdvertItemsPerDay = 1,
            ContestRewardIndex = FaultTables.ContestShirt, ContestVoteJewels = 1, MaxBodyBytes = MaxBody,
            // Only a fault of the server's own is kept: the request lines would be a million.
            Log = l => { if (l.Contains(" failed: ", StringComparison.Ordinal)) lock (_faults) _faults.Add(l); },
        });
        _client = new WireClient(_server.Url, ServerFixture.Key);
        await SaturateAsync();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The victim, whose requests are mutated, is signed in with a good key but has used up every
    // write it could make: the day's advert reward and advert item, its vote for every entry, its
    // contest entry, jewels for anything it lacks, its sixty outfits, and a job that never ends on
    // this clock. So no request of its own can change anything but its outfits (a mutated delete
    // may name one; the fuzz follows that), and the town's presence, which is memory only.
    private async Task SaturateAsync()
    {
        static void Ok(string reply, string name) => Assert.True(WireReply.IsSuccess(reply, name), reply);
        var entrants = new List<WirePlayer>();
        foreach (var name in new[] { "E1", "E2" })
        {
            var e = await _client.LoginAsync("fuzz-" + name, name);
            Ok(await e.SendAsync("uploadcontest", ("UserNickName", name), ("CostumeIndex", FaultTables.Costume(0, 328))), "uploadcontest");
            entrants.Add(e);
        }
        _entrant = entrants[0];
        var v = _victim = await _client.LoginAsync(VictimGoogleId, "Victim");
        Ok(await v.SendAsync("adsreward"), "adsreward");
        Ok(await v.SendAsync("buyitem", ("BuyItemIndex", Number(FaultTables.FirstAdvertItem))), "buyitem");
        Ok(await v.SendAsync("uploadcontest", ("UserNickName", "V"), ("CostumeIndex", FaultTables.Costume(0, 328))), "uploadcontest");
        var handed = WireReply.Parse(await v.SendAsync("getcontestcostume"), "getcontestcostume")!.Value.Records;
        Assert.Equal(2, handed.Length);
        foreach (var entry in handed) Ok(await v.SendAsync("contestvote", ("voteid", entry[0]), ("voteUserID", entry[3])), "contestvote");
        Ok(await v.SendAsync("buyitem", ("BuyItemIndex", Number(FaultTables.Blouse))), "buyitem");
        for (var top = FaultTables.FirstTop; WireReply.IsSuccess(await v.SendAsync("buyitem", ("BuyItemIndex", Number(top))), "buyitem"); top++) { }
        for (var i = 0; i < GameRules.MaxSavedOutfits; i++)
            Ok(await v.SendAsync("savecostume", ("CostumeIndex", FaultTables.Costume(0, FaultTables.FirstHair + i, FaultTables.Blouse))), "savecostume");
        Ok(await v.SendAsync("startalba", ("AlbaIndex", Number(FaultTables.TenMinuteJob))), "startalba");

        _banned = await _client.LoginAsync("fuzz-banned", "Banned");
        await _server.Service.Store.SetBanAsync(_banned.Id, long.MaxValue, "fuzz");
        _loginAccount = (await _client.LoginAsync(LoginGoogleId, "Login")).Id;

        // One well-formed request of every kind, each a starting point for mutations.
        var outfit = WireReply.Parse(await v.SendAsync("getcharinfo"), "getcharinfo")!.Value.Records[0][0];
        var worn = FaultTables.Costume(0, FaultTables.FirstHair, FaultTables.Blouse);
        _bases.AddRange([
            WireClient.Login(LoginGoogleId, "Login"),
            WireClient.Login("fuzz-banned", "Banned"),
            v.Fields("getcharinfo"),
            v.Fields("buyitem", ("BuyItemIndex", Number(FaultTables.Gown))),
            v.Fields("buyitem", ("BuyItemIndex", Number(FaultTables.FirstTop + 100))),
            v.Fields("buyitem", ("BuyItemIndex", Number(FaultTables.FirstAdvertItem + 1))),
            v.Fields("savecostume", ("CostumeIndex", worn)),
            v.Fields("deletecostume", ("DeleteCostumeIndex", "999999")),
            v.Fields("startalba", ("AlbaIndex", Number(FaultTables.OneMinuteJob))),
            v.Fields("endalba", ("AlbaIndex", Number(FaultTables.TenMinuteJob))),
            v.Fields("adsreward"),
            v.Fields("uploadcontest", ("UserNickName", "V"), ("CostumeIndex", worn)),
            v.Fields("getcontestcostume"),
            v.Fields("contestvote", ("voteid", handed[0][0]), ("voteUserID", handed[0][3])),
            v.Fields("contestranking"),
            v.Fields("reportmypos", ("id", v.User), ("LastChatMessage", "hi"), ("PosX", "10.5"), ("PosY", "-20"), ("CostumeIndex", worn), ("StageType", "0")),
            _banned.Fields("buyitem", ("BuyItemIndex", Number(FaultTables.Blouse))),
            (_entrant with { LoginKey = "1" }).Fields("adsreward"), // an account whose key the sender does not know
        ]);
        Assert.NotEqual("999999", outfit);
        Assert.Equal(RequestCatalogue.All.Select(r => r.Name).Order(), _bases.Select(b => b[0].Item2!).Distinct().Order());
    }

    [Fact]
    public async Task Mutated_envelopes_get_the_one_refusal_or_an_answer_and_change_nothing_they_may_not()
    {
        var longRun = Environment.GetEnvironmentVariable("TORVELA_LONG") == "1";
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TORVELA_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 20261224;
        var (direct, overHttp) = longRun ? (1_000_000, 30_000) : (100_000, 3_000);
        var random = new Random(seed);
        var mutator = new Mutator(random, _bases, _victim, _entrant, MaxBody);
        var model = Snapshot();
        var watch = Stopwatch.StartNew();
        var counts = new Dictionary<Expect, int>();
        var i = 0;
        Mutant? mutant = null;
        string? sent = null;
        var closed = 0;
        try
        {
            for (; i < direct + overHttp; i++)
            {
                (mutant, sent) = (null, null);
                mutant = mutator.Next();
                counts[mutant.Expect] = counts.GetValueOrDefault(mutant.Expect) + 1;
                if (i < direct)
                {
                    var reply = await _server.Service.HandleAsync(mutant.Envelope);
                    Judge(mutant, reply.Status, reply.Body, model);
                }
                else
                {
                    var (form, expect) = mutator.Form(mutant);
                    sent = form;
                    if (Encoding.UTF8.GetByteCount(form) > MaxBody)
                    {
                        // Refused before it is read. The refusal closes its connection, at times before the
                        // body is all sent, so it gets a connection of its own and may find it closed.
                        using var once = new WireClient(_server.Url, ServerFixture.Key);
                        try
                        {
                            Assert.Equal(413, (await once.PostFormAsync(form)).Status);
                        }
                        catch (HttpRequestException e) when (e.InnerException is IOException)
                        {
                            closed++;
                        }
                        continue;
                    }
                    var (status, body) = await _client.PostFormAsync(form);
                    Judge(mutant with { Expect = expect }, status, body, model);
                }
                if (i % 5000 == 4999 || i == direct + overHttp - 1)
                {
                    mutant = null;
                    Compare(model, $"after request {i - i % 5000}");
                }
            }
            lock (_faults) Assert.True(_faults.Count == 0, "the server failed: " + string.Join('\n', _faults));
        }
        catch (Exception e)
        {
            var trace = e is Xunit.Sdk.XunitException ? "" : "\n" + e;
            var form = sent is null ? "" : $"\nposted {sent.Length} characters: {sent[..Math.Min(sent.Length, 200)]}";
            throw new Xunit.Sdk.XunitException($"seed {seed}, request {i}: {mutant?.What}\n{mutant?.Json}{form}\n{e.Message}{trace}");
        }
        output.WriteLine($"{direct} requests to the service, {overHttp} over HTTP ({closed} bodies over the limit closed before they were sent), " +
            $"{watch.Elapsed.TotalSeconds:0.0} s (seed {seed}): " +
            string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}")) + "; answers: " + string.Join(", ", _replies.OrderBy(r => r.Key).Select(r => $"{r.Key} {r.Value}")));
    }

    // What a reply must be for a mutant of this kind.
    private void Judge(Mutant m, int status, string body, Model model)
    {
        lock (_faults) Assert.True(_faults.Count == 0, "the server failed: " + string.Join('\n', _faults));
        Assert.True(status is 200 or 400, $"status {status}: {body}");
        if (status == 400)
        {
            Assert.True(m.Expect != Expect.Readable, $"a readable request was refused as unreadable: {body}");
            Assert.Equal(GameService.Unreadable.Body, body);
            return;
        }
        Assert.True(m.Expect != Expect.Unreadable, "an unreadable envelope was answered");
        Assert.True(WireCipher.TryDecrypt(body, ServerFixture.Key, out var text), "the answer does not decipher");
        Assert.True(ReplyText.TryParse(text, out var name, out var code, out var payload), text);
        _replies[name + "?" + code] = _replies.GetValueOrDefault(name + "?" + code) + 1;
        if (Replies.AnswersAnyRequest(name)) return;
        var request = RequestCatalogue.Find(name);
        Assert.True(request is not null && m.Select == name, $"a {m.Select ?? "(no select)"} request got a {name} reply");
        if (code != Replies.Success) return;
        ReadAll(request!, payload);
        // The writes the victim may still make: it follows them, and the snapshot must agree.
        var victim = long.TryParse(m.Sender, CultureInfo.InvariantCulture, out var sender) && sender == _victim.Id;
        if (name == "deletecostume" && victim)
            Assert.True(model.Outfits.Remove(Replies.Last<DeleteCostume.Record>(request!, payload)!.OutfitId), text);
        if (name == "savecostume" && victim)
        {
            var saved = Replies.Last<SaveCostume.Record>(request!, payload)!;
            model.Outfits.Add(saved.OutfitId, saved.Costume);
        }
    }

    // A success reply must read with the game's own reader, record by record.
    private static void ReadAll(Request request, string payload)
    {
        _ = request.Name switch
        {
            "login" => Replies.Read<Login.Record>(request, payload).Count(),
            "getcharinfo" => Replies.Read<GetCharInfo.Record>(request, payload).Count(),
            "buyitem" => Replies.Read<BuyItem.Record>(request, payload).Count(),
            "savecostume" => Replies.Read<SaveCostume.Record>(request, payload).Count(),
            "deletecostume" => Replies.Read<DeleteCostume.Record>(request, payload).Count(),
            "startalba" => Replies.Read<StartAlba.Record>(request, payload).Count(),
            "endalba" => Replies.Read<EndAlba.Record>(request, payload).Count(),
            "adsreward" => Replies.Read<AdsReward.Record>(request, payload).Count(),
            "uploadcontest" => Replies.Read<UploadContest.Record>(request, payload).Count(),
            "getcontestcostume" => Replies.Read<GetContestCostume.Record>(request, payload).Count(),
            "contestvote" => Replies.Read<ContestVote.Record>(request, payload).Count(),
            "contestranking" => Replies.Read<ContestRanking.Record>(request, payload).Count(),
            "reportmypos" => Replies.Read<ReportMyPos.Record>(request, payload).Count(),
            _ => throw new InvalidOperationException("no reader for " + request.Name),
        };
    }

    /// <summary>The database as the fuzz found it, with the victim's outfits followed apart.</summary>
    private sealed record Model(long LastAccount, Dictionary<string, string> Tables, Dictionary<int, string> Outfits);

    private static readonly string[] Tables =
        ["ledger", "item_states", "job_counts", "advert_uses", "contest_entries", "contest_handouts", "contest_votes", "contest_rounds", "contest_awards"];

    private Model Snapshot()
    {
        using var c = Open();
        var last = Convert.ToInt64(Scalar(c, "SELECT MAX(id) FROM accounts"), CultureInfo.InvariantCulture);
        var outfits = Rows(c, $"SELECT id, costume FROM outfits WHERE account_id = {_victim.Id}").Select(r => r.Split('|')).ToDictionary(r => int.Parse(r[0], CultureInfo.InvariantCulture), r => r[1]);
        return new Model(last, TablesOf(c, last), outfits);
    }

    // Every table's rows as text; the login account's key and login time may change with each login.
    private Dictionary<string, string> TablesOf(SqliteConnection c, long lastAccount)
    {
        var tables = Tables.ToDictionary(t => t, t => string.Join('\n', Rows(c, $"SELECT * FROM {t} ORDER BY 1, 2")));
        tables["ledger"] = string.Join('\n', Rows(c, $"SELECT * FROM ledger WHERE account_id <= {lastAccount} ORDER BY id"));
        tables["accounts"] = string.Join('\n', Rows(c, $"""
            SELECT id, google_id, nickname, security_code, CASE WHEN id = {_loginAccount} THEN 0 ELSE login_key END, jewels, running_job,
                   job_end, today_jobs, today_jobs_day, banned_until, ban_reason, created_at, CASE WHEN id = {_loginAccount} THEN 0 ELSE last_login_at END
            FROM accounts WHERE id <= {lastAccount} ORDER BY id
            """));
        tables["other outfits"] = string.Join('\n', Rows(c, $"SELECT * FROM outfits WHERE account_id <> {_victim.Id} ORDER BY id"));
        return tables;
    }

    private void Compare(Model model, string since)
    {
        using var c = Open();
        var now = TablesOf(c, model.LastAccount);
        foreach (var (table, rows) in model.Tables) Assert.True(rows == now[table], $"the table {table} changed {since}");
        var outfits = Rows(c, $"SELECT id, costume FROM outfits WHERE account_id = {_victim.Id} ORDER BY id");
        Assert.True(model.Outfits.OrderBy(o => o.Key).Select(o => $"{o.Key}|{o.Value}").SequenceEqual(outfits), $"the victim's outfits changed {since} other than its answers said");
        Assert.True(outfits.Count <= GameRules.MaxSavedOutfits, $"{outfits.Count} outfits kept {since}");
        // Accounts made by mutated logins hold their starting jewels, with its one ledger row, and nothing else.
        Assert.True(0 == Rows(c, $"""
            SELECT a.id FROM accounts a WHERE a.id > {model.LastAccount} AND (a.jewels <> {StartingJewels} OR a.running_job <> -1
                OR (SELECT COUNT(*) FROM ledger l WHERE l.account_id = a.id) <> 1
                OR NOT EXISTS (SELECT 1 FROM ledger l WHERE l.account_id = a.id AND l.delta = {StartingJewels} AND l.reason = 'starting jewels'))
            """).Count, $"an account made by a login {since} holds more than its starting jewels");
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        c.Open();
        return c;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static List<string> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
            rows.Add(string.Join('|', Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture))));
        return rows;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Inputs the fuzz found that made a request fail inside the server; each is answered like any other now.</summary>
public class FuzzFindingTests
{
    [Theory]
    [InlineData("Mi\uFFFEna", "Mina")] // normalisation refuses U+FFFE: the login failed for every account that sent it
    [InlineData("\uFFFE\uFFFF", null)] // nothing left of the name: the placeholder
    public void A_nickname_with_noncharacters_signs_in_without_them(string sent, string? kept)
    {
        using var s = new ServerFixture();
        // The Google nickname is null, so the name sent is the only one the login carries. Field 0
        // of the reply is the name the server kept.
        var name = s.LoginFields(nick: sent, googleNick: null)[0];
        // The placeholder's four digits may differ, so only its shape is checked.
        if (kept is null) Assert.Matches("^NoName[0-9]{4}$", name);
        else Assert.Equal(kept, name);
        // A failure inside the server leaves this marker in the log, the same one that the fuzz
        // watches for.
        Assert.DoesNotContain(s.Log, l => l.Contains(" failed: ", StringComparison.Ordinal));
    }
}
