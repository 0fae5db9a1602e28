using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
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
    private const string LoginGoogleId = "fuzz-login", VictimGoogleId = "victim-7f3a", OtherKey = "fedcba9876543210";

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
        var mutator = new Mutator(random, _bases, _victim, _entrant);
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

    /// <summary>What the envelope is, by the way it was made: unreadable, a readable request, or either (a flip may land where it changes nothing).</summary>
    public enum Expect { Unreadable, Readable, Either }

    /// <summary>One mutated envelope: what was done, the JSON inside (when there is one), the sender and the select it names.</summary>
    public sealed record Mutant(string? Envelope, Expect Expect, string What, string? Json, string? Sender, string? Select);

    /// <summary>Makes mutants from the well-formed requests, all from one seeded generator.</summary>
    private sealed class Mutator(Random random, List<(string, string?)[]> bases, WirePlayer victim, WirePlayer entrant)
    {
        private static readonly string[] Edges =
        [
            "0", "-0", "+0", "1", "-1", "+1", "2", "59", "60", "61", "2147483647", "2147483648", "-2147483648", "-2147483649",
            "4294967296", "9223372036854775807", "9223372036854775808", "-9223372036854775808", "-9223372036854775809",
            "99999999999999999999999999999999", "00000000000000000001", "1.0", "1.5", "1e3", "-1e-3", "0x10", "1_000", "1,000",
            " 1", "1 ", "\t1", "1\n", "١٢", "１２", "NaN", "-NaN", "Infinity", "-Infinity", "∞", "3.4028235E+38", "-3.4028235E+38",
            "3.5E+38", "1e309", "-1e309", "4.9E-324", "true", "null", "[]", "{}", "", "-", "+", ".", "e", "1e", "--1", "½",
        ];

        private static readonly string[] Texts =
        [
            "a&b", "a`b", "a?b", "a,b", "&&&", "```", "???", "&1?2`3,4&", "\u0000", "\u0001\u001F\u007F", "line\nbreak", "\r\n",
            "\u2028\u2029", "\u202Eevil\u202C", "\u200F\u061C", "😀👩‍👩‍👧", "한글 이름", "𝔘𝔫𝔦𝔠𝔬𝔡𝔢", "e\u0301\u0301\u0301", "\uFEFF", "\uFFFF\uFFFE",
            "' OR '1'='1", "\"; DROP TABLE accounts; --", "%00", "%s%n", "{0}", "<script>", "../../etc/passwd", "\\", "\"", "/",
            "select", "login", "UserID", "-1,-1,-1", "  ", "fuzz-login", "Victim", "NoName0001",
        ];

        private const string Separators = "&`?,\u2028\u202E\uFEFF";

        private static readonly string[] Selects =
        [
            "", " login", "login ", "LOGIN", "Login", "buyItem", "unknown", "adsreward\u0000", "getcharinfo;", "constructor",
            "__proto__", "toString", "admin", "ban", "unban", "settle", "0", new string('x', 64), new string('y', 65), "소개",
        ];

        private static readonly string[] Keys = [.. typeof(RequestKeys).GetFields().Select(f => (string)f.GetValue(null)!), "userid", "USERID", "loginkey", "", " ", "select ", "x"];

        public Mutant Next()
        {
            var fields = bases[random.Next(bases.Count)].ToList();
            return random.Next(100) switch
            {
                < 45 => Fields(fields),
                < 65 => BrokenJson(fields),
                < 85 => BrokenEnvelope(fields),
                _ => Flipped(fields),
            };
        }

        // A readable request of mutated fields: unless two keys come out the same, which the reader refuses.
        private Mutant Fields(List<(string Key, string? Value)> fields)
        {
            var what = new List<string>();
            for (var n = random.Next(1, 4); n > 0; n--) what.Add(MutateFields(fields));
            var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
            var repeated = fields.Select(f => f.Key).Distinct(StringComparer.Ordinal).Count() != fields.Count;
            // A cut may split a surrogate pair; the reader refuses the half left.
            var halfPair = fields.Any(f => HalfPair(f.Key) || HalfPair(f.Value));
            return new Mutant(WireCipher.Encrypt(json, ServerFixture.Key), repeated || halfPair ? Expect.Unreadable : Expect.Readable,
                string.Join("; ", what), json, Sender(fields), Select(fields));
        }

        private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private static bool HalfPair(string? text)
        {
            if (text is null) return false;
            try
            {
                Strict.GetByteCount(text);
                return false;
            }
            catch (EncoderFallbackException)
            {
                return true;
            }
        }

        private string MutateFields(List<(string Key, string? Value)> f)
        {
            int At() => random.Next(f.Count);
            switch (f.Count == 0 ? 4 : random.Next(12))
            {
                case 0 or 1 or 2:
                {
                    var at = At();
                    var value = Value(f[at].Value);
                    f[at] = (f[at].Key, value);
                    return $"value of {f[at].Key}";
                }
                case 3:
                {
                    var at = At();
                    var key = f[at].Key;
                    f.RemoveAt(at);
                    return $"no {key}";
                }
                case 4:
                    f.Add((Pick(Keys), Value(null)));
                    return "a field more";
                case 5:
                {
                    var at = At();
                    f[at] = (Pick(Keys), f[at].Value);
                    return "a key renamed";
                }
                case 6:
                {
                    var at = f.FindIndex(x => x.Key == RequestKeys.Select);
                    var select = random.Next(2) == 0 ? Pick(Selects) : Pick(RequestCatalogue.All).Name;
                    if (at >= 0) f[at] = (RequestKeys.Select, select);
                    return $"select {select}";
                }
                case 7:
                {
                    // Another account, or the account's id in another spelling, with the same login key.
                    var other = Pick(new[] { entrant.User, "0" + victim.User, victim.User + " ", "-" + victim.User, "999999", "1" });
                    var key = random.Next(2) == 0 ? RequestKeys.UserID : RequestKeys.UserIDLoginKey;
                    Set(f, key, other);
                    return $"{key} {other}";
                }
                case 8:
                {
                    var key = Get(f, RequestKeys.LoginKey);
                    var wrong = int.TryParse(key, CultureInfo.InvariantCulture, out var k) && random.Next(2) == 0
                        ? (k + Pick(new[] { 1, -1, 1 << 20 })).ToString(CultureInfo.InvariantCulture)
                        : Pick(Edges);
                    Set(f, RequestKeys.LoginKey, wrong);
                    return "wrong login key";
                }
                case 9:
                {
                    var size = Pick(new[] { GameService.MaxValueLength, GameService.MaxValueLength + 1, 5000, 100_000 });
                    var at = At();
                    f[at] = (f[at].Key, new string(Pick(new[] { '1', 'a', '&', '한' }), size));
                    return $"{f[at].Key} of {size}";
                }
                case 10:
                {
                    var more = Pick(new[] { GameService.MaxMembers, GameService.MaxMembers + 1, 200 }) - f.Count;
                    for (var i = 0; i < more; i++) f.Add(("extra" + i.ToString(CultureInfo.InvariantCulture), "v"));
                    if (random.Next(2) == 0) f.Add((new string('k', GameService.MaxKeyLength + 1), "v"));
                    return "many fields";
                }
                default:
                {
                    var at = f.FindIndex(x => x.Key == RequestKeys.CostumeIndex);
                    if (at < 0) return "no costume";
                    f[at] = (RequestKeys.CostumeIndex, Costume());
                    return "costume " + f[at].Value;
                }
            }
        }

        private string? Value(string? old) => random.Next(10) switch
        {
            0 => null,
            < 4 => Pick(Edges),
            < 6 => Pick(Texts),
            6 => RandomText(random.Next(1, 40)),
            7 when old is { Length: > 0 } => old[..random.Next(old.Length)],
            8 when old is not null => old + Pick(Edges),
            _ => Costume(),
        };

        private string Costume()
        {
            var n = Pick(new[] { 20, 20, 20, 19, 21, 0, 1, 40 });
            var items = new[] { "-1", "0", "328", "200", "201", "202", "203", "300", "301", "400", "1000", "-2", "2147483647", "99999999999", " 1", "", "x" };
            return string.Join(random.Next(8) == 0 ? ";" : ",", Enumerable.Range(0, n).Select(_ => random.Next(3) == 0 ? "-1" : Pick(items)));
        }

        // Any text of whole characters: letters of many scripts, separators, controls, pairs of surrogates.
        private string RandomText(int length)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < length; i++)
            {
                var c = random.Next(6) switch
                {
                    0 => random.Next(0, 0x20),
                    1 => random.Next(0x20, 0x7F),
                    2 => random.Next(0xA0, 0x3000),
                    3 => random.Next(0xAC00, 0xD7A4),
                    4 => random.Next(0x1F300, 0x1FAFF),
                    _ => Separators[random.Next(Separators.Length)],
                };
                sb.Append(char.ConvertFromUtf32(c));
            }
            return sb.ToString();
        }

        // A good cipher around a text that is not a flat object of texts.
        private Mutant BrokenJson(List<(string Key, string? Value)> fields)
        {
            var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
            var first = fields[random.Next(fields.Count)];
            var quoted = WireJson.Write([new(first.Key, first.Value)])[1..^1];
            var key = WireJson.Write([new(first.Key, "")])[1..^4];
            var broken = random.Next(16) switch
            {
                0 => ("cut", json[..random.Next(json.Length)]),
                1 => ("an array", "[" + json + "]"),
                2 => ("a nested value", json.Replace(quoted, key + ":" + json)),
                3 => ("a number", json.Replace(quoted, key + ":" + Pick(new[] { "1", "-1", "1e400", "0.5", "2147483648" }))),
                4 => ("a boolean", json.Replace(quoted, key + ":" + Pick(new[] { "true", "false" }))),
                5 => ("an array value", json.Replace(quoted, key + ":[\"1\"]")),
                6 => ("a repeated key", json[..^1] + "," + quoted + "}"),
                7 => ("text after", json + Pick(new[] { "x", "{}", ",", "]", "\u0000" })),
                8 => ("a lone surrogate", json[..^1] + ",\"k\":\"\\uD800\"}"),
                9 => ("a comment", json[..^1] + "/*c*/}"),
                10 => ("a trailing comma", json[..^1] + ",}"),
                11 => ("single quotes", json.Replace('"', '\'')),
                12 => ("a bare value", Pick(new[] { "\"login\"", "1", "null", "true", "", " ", "{", "}" })),
                13 => ("a bad escape", json[..^1] + ",\"k\":\"\\x41\"}"),
                14 => ("a raw control character", json[..^1] + ",\"k\":\"a\u0001b\"}"),
                _ => ("too deep", new string('[', 100) + new string(']', 100)),
            };
            return new Mutant(WireCipher.Encrypt(broken.Item2, ServerFixture.Key), Expect.Unreadable, "JSON " + broken.Item1, broken.Item2, null, null);
        }

        // An envelope that cannot be read: each of these cannot come out whole.
        private Mutant BrokenEnvelope(List<(string Key, string? Value)> fields)
        {
            var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
            var envelope = WireCipher.Encrypt(json, ServerFixture.Key);
            var bytes = Convert.FromBase64String(envelope);
            (string, string?) damaged = random.Next(10) switch
            {
                0 => ("another key", WireCipher.Encrypt(json, Pick(new[] { OtherKey, "0123456789abcdef0123456789abcdeg", "0123456789abcdef01234567" }))),
                1 => ("cut inside Base64", Cut(envelope)),
                // The JSON is printable text, so a whole block of it never ends in padding.
                2 when bytes.Length > 16 => ("cut at a block", Convert.ToBase64String(bytes, 0, 16 * random.Next(1, bytes.Length / 16))),
                3 => ("a stray character", envelope.Insert(random.Next(envelope.Length + 1), Pick(new[] { "!", "*", "-", "_", ".", "%", "é", "=", "\u0000" }))),
                4 => ("not Base64", Pick(new[] { "", "=", "====", "garbage", json, Uri.EscapeDataString(envelope) == envelope ? "%%" : Uri.EscapeDataString(envelope) })),
                5 => ("no envelope", null),
                6 => ("not whole blocks", Convert.ToBase64String(bytes.AsSpan(0, bytes.Length - random.Next(1, 16)))),
                7 => ("not UTF-8", Seal([.. Encoding.ASCII.GetBytes("{\"select\":\""), 0xFF, 0xFE, 0xC0, 0x80, .. Encoding.ASCII.GetBytes("\"}")])),
                8 => ("an overlong zero", Seal([.. Encoding.ASCII.GetBytes("{\"s\":\""), 0xC0, 0x80, .. Encoding.ASCII.GetBytes("\"}")])),
                _ => ("bad padding", Seal(Encoding.ASCII.GetBytes(json), pad: (byte)random.Next(17, 256))),
            };
            return new Mutant(damaged.Item2, Expect.Unreadable, damaged.Item1, json, Sender(fields), Select(fields));
        }

        // A flip somewhere in the envelope: almost always unreadable, but a flip in Base64's spare bits reads the same.
        private Mutant Flipped(List<(string Key, string? Value)> fields)
        {
            var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
            var envelope = WireCipher.Encrypt(json, ServerFixture.Key);
            string what, flipped;
            switch (random.Next(4))
            {
                case 0:
                {
                    var bytes = Convert.FromBase64String(envelope);
                    var at = random.Next(bytes.Length);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    (what, flipped) = ($"bit flip at byte {at}", Convert.ToBase64String(bytes));
                    break;
                }
                case 1:
                {
                    var at = random.Next(envelope.Length);
                    const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
                    (what, flipped) = ($"Base64 letter at {at}", envelope[..at] + alphabet[random.Next(64)] + envelope[(at + 1)..]);
                    break;
                }
                case 2:
                    (what, flipped) = ("white space inside", envelope.Insert(random.Next(envelope.Length + 1), Pick(new[] { " ", "\n", "\t", "\r\n" })));
                    break;
                default:
                    (what, flipped) = ("a byte order mark", WireCipher.Encrypt("\uFEFF" + json, ServerFixture.Key));
                    break;
            }
            return new Mutant(flipped, Expect.Either, what, json, Sender(fields), Select(fields));
        }

        /// <summary>The form an HTTP mutant is posted in, and what the form makes of it.</summary>
        public (string Body, Expect Expect) Form(Mutant m)
        {
            var data = m.Envelope is null ? null : Uri.EscapeDataString(m.Envelope);
            return random.Next(12) switch
            {
                0 => ("", Expect.Unreadable),
                1 => ("other=" + data, Expect.Unreadable),
                2 => ("data=" + data + "&data=" + data, Expect.Unreadable),
                3 => ("data=%ZZ" + data, Expect.Unreadable),
                4 => ("data=" + m.Envelope, Expect.Either), // unescaped: a "+" reads as a space, a "%2B" as a "+"
                5 => ("data=" + data + "&x=1", m.Expect),
                6 => ("data=" + new string('A', MaxBody + 1), Expect.Unreadable),
                _ => (m.Envelope is null ? "" : "data=" + data, m.Expect),
            };
        }

        private string Cut(string envelope)
        {
            var trimmed = envelope.TrimEnd('=');
            var length = random.Next(trimmed.Length);
            if (length % 4 == 0) length = Math.Max(1, length - 1);
            return trimmed[..length];
        }

        private static string Seal(byte[] plain, byte? pad = null)
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(ServerFixture.Key);
            if (pad is null) return Convert.ToBase64String(aes.EncryptCbc(plain, new byte[16], PaddingMode.PKCS7));
            var padded = plain.Concat(Enumerable.Repeat(pad.Value, 16 - plain.Length % 16)).ToArray();
            return Convert.ToBase64String(aes.EncryptCbc(padded, new byte[16], PaddingMode.None));
        }

        private static string? Get(List<(string Key, string? Value)> f, string key) => f.FirstOrDefault(x => x.Key == key).Value;

        private static void Set(List<(string Key, string? Value)> f, string key, string? value)
        {
            var at = f.FindIndex(x => x.Key == key);
            if (at >= 0) f[at] = (key, value);
            else f.Add((key, value));
        }

        private static string? Sender(List<(string Key, string? Value)> f) => Get(f, RequestKeys.UserID);

        private static string? Select(List<(string Key, string? Value)> f) => Get(f, RequestKeys.Select);

        private T Pick<T>(IReadOnlyList<T> from) => from[random.Next(from.Count)];
    }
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
        var name = s.LoginFields(nick: sent, googleNick: null)[0];
        if (kept is null) Assert.Matches("^NoName[0-9]{4}$", name);
        else Assert.Equal(kept, name);
        Assert.DoesNotContain(s.Log, l => l.Contains(" failed: ", StringComparison.Ordinal));
    }
}
