using System.Diagnostics;
using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>Players spread over two servers by the load balancer in front of them, or sent to one or the other by name.</summary>
[NeedsService(TestServices.PostgresVariable), NeedsService(TestServices.RedisVariable), NeedsProgram("haproxy")]
public sealed class TwoServerTests(TwoServers servers) : IClassFixture<TwoServers>
{
    private static Task<string> As(TwoServers s, int server, (string User, string Key) p, params (string, string?)[] fields)
        => s.Send(server, [("UserID", p.User), ("UserIDLoginKey", p.User), ("LoginKey", p.Key), .. fields]);

    private static Task<string> Report(TwoServers s, int server, (string User, string Key) p, string x)
        => As(s, server, p, ("select", "reportmypos"), ("PosX", x), ("PosY", "0"), ("StageType", "0"), ("LastChatMessage", ""), ("CostumeIndex", ""));

    private static List<string> Seen(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out var name, out var code, out var payload), reply);
        Assert.Equal(("reportmypos", "1"), (name, code));
        return ReplyText.Records(payload).Select(r => ReplyText.Fields(r)[0]).ToList();
    }

    [Fact]
    public async Task A_player_on_each_server_sees_the_other_in_the_town()
    {
        var mina = await servers.SignIn(0, "town-mina", "Mina");
        var jun = await servers.SignIn(1, "town-jun", "Jun");

        Assert.Equal([mina.User], Seen(await Report(servers, 0, mina, "100")));
        Assert.Equal([jun.User, mina.User], await Until(() => Report(servers, 1, jun, "120"), [jun.User, mina.User]));
        Assert.Equal([mina.User, jun.User], await Until(() => Report(servers, 0, mina, "101"), [mina.User, jun.User]));

        // Leaving through one server is seen through the other.
        await As(servers, 1, jun, ("select", "reportmypos"), ("StageType", "-1"));
        Assert.Equal([mina.User], await Until(() => Report(servers, 0, mina, "102"), [mina.User]));
    }

    // The players listed, once they are those expected: a report on one server is in the other's
    // answers within one report period (players report every 5 s).
    private static async Task<List<string>> Until(Func<Task<string>> report, List<string> expected)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (true)
        {
            var seen = Seen(await report());
            if (seen.SequenceEqual(expected) || DateTime.UtcNow > until) return seen;
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Fifty_identical_purchases_spread_over_both_servers_charge_once()
    {
        var buyer = await servers.SignIn(0, "buyer", "Bo");
        var answered = new[] { servers.Process(0).Answered, servers.Process(1).Answered };
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            As(servers, TwoServers.Balancer, buyer, ("select", "buyitem"), ("BuyItemIndex", "200"))));

        // The servers write their log lines from a thread of their own, so the last may come a moment after the replies.
        int Took(int i) => servers.Process(i).Answered - answered[i];
        for (var waited = 0; Took(0) + Took(1) < 50 && waited < 5000; waited += 20) await Task.Delay(20);
        Assert.All(new[] { 0, 1 }, i => Assert.True(Took(i) >= 20, $"server {i} took {Took(i)} of 50"));
        Assert.Single(replies, r => r.StartsWith("buyitem?1&", StringComparison.Ordinal));
        using var store = new PostgresGameStore(servers.Postgres);
        var id = long.Parse(buyer.User, CultureInfo.InvariantCulture);
        Assert.Equal(700, store.FindAccount(id)!.Jewels);
        Assert.Equal([1000L, 700L], store.Ledger(id).Select(l => l.Balance));
    }

    // Runs a statement on the servers' database with $1 the account of the player.
    private static object? Sql(TwoServers s, string sql, (string User, string Key) p)
    {
        using var c = new Npgsql.NpgsqlConnection(s.Postgres);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c) { Parameters = { new() { Value = long.Parse(p.User, CultureInfo.InvariantCulture) } } };
        return cmd.ExecuteScalar();
    }

    // A player who comes back: the account was made before the round began, so its votes add likes.
    private static void Established(TwoServers s, (string User, string Key) p) => Sql(s, "UPDATE accounts SET created_at = 0 WHERE id = $1;", p);

    private static Task<string> Fetch(TwoServers s, int server, (string User, string Key) p) => As(s, server, p, ("select", "getcontestcostume"));

    [Fact]
    public async Task Fetching_again_on_either_server_raises_no_entry_and_only_an_established_vote_adds_a_like()
    {
        var (jun, kim) = (await servers.SignIn(0, "expo-jun", "Jun"), await servers.SignIn(1, "expo-kim", "Kim"));
        var (newcomer, regular) = (await servers.SignIn(0, "expo-new", "New"), await servers.SignIn(1, "expo-old", "Old"));
        Established(servers, regular);
        foreach (var (p, i) in new[] { (jun, 0), (kim, 1) })
            Assert.StartsWith("uploadcontest?1&", await As(servers, i, p, ("select", "uploadcontest"), ("UserNickName", "E"), ("CostumeIndex", ContestServer.Worn)));
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Fetch(servers, TwoServers.Balancer, jun)));
        Assert.Equal(1, Sql(servers, "SELECT shown FROM contest_entries WHERE account_id = $1;", kim));

        var votes = new List<string>();
        foreach (var (voter, i) in new[] { (newcomer, 0), (regular, 1) })
        {
            var fetched = await Fetch(servers, i, voter);
            Assert.True(ReplyText.TryParse(fetched, out _, out _, out var payload), fetched);
            var entry = ReplyText.Records(payload).Select(ReplyText.Fields).Single(f => f[3] == kim.User);
            votes.Add(await As(servers, 1 - i, voter, ("select", "contestvote"), ("voteid", entry[0]), ("voteUserID", entry[3])));
        }
        Assert.Equal(["contestvote?1&0`1001&", "contestvote?1&0`1001&"], votes);
        Assert.Equal((3, 1), ((int)Sql(servers, "SELECT shown FROM contest_entries WHERE account_id = $1;", kim)!, (int)Sql(servers, "SELECT likes FROM contest_entries WHERE account_id = $1;", kim)!));
    }

    [Fact]
    public async Task A_vote_counts_once_whichever_server_takes_it()
    {
        var entrant = await servers.SignIn(0, "vote-jun", "Jun");
        var voter = await servers.SignIn(1, "vote-mina", "Mina");
        Established(servers, voter);
        Assert.StartsWith("uploadcontest?1&", await As(servers, 0, entrant, ("select", "uploadcontest"), ("UserNickName", "Jun"), ("CostumeIndex", ContestServer.Worn)));
        var fetched = await As(servers, 1, voter, ("select", "getcontestcostume"));
        Assert.True(ReplyText.TryParse(fetched, out _, out _, out var payload), fetched);
        // The other tests' entries of the round may be handed out too.
        var entry = ReplyText.Records(payload).Select(ReplyText.Fields).Single(f => f[3] == entrant.User);

        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ =>
            As(servers, TwoServers.Balancer, voter, ("select", "contestvote"), ("voteid", entry[0]), ("voteUserID", entry[3]))));

        Assert.Single(replies, r => r.StartsWith("contestvote?1&", StringComparison.Ordinal));
        using var c = new Npgsql.NpgsqlConnection(servers.Postgres);
        c.Open();
        using var likes = new Npgsql.NpgsqlCommand("SELECT likes FROM contest_entries WHERE id = $1;", c) { Parameters = { new() { Value = long.Parse(entry[0], CultureInfo.InvariantCulture) } } };
        Assert.Equal(1, likes.ExecuteScalar());
    }

    // Each server keeps the outfits it listed beside the login check: a change on the other is
    // heard before that server answers it.
    [Fact]
    public async Task An_outfit_saved_on_one_server_is_listed_on_the_other_and_one_deleted_there_is_gone_from_both()
    {
        var p = await servers.SignIn(0, "outfits", "Kim");
        for (var server = 0; server < 2; server++)
            for (var i = 0; i < 2; i++) Assert.Equal("getcharinfo?1&", await As(servers, server, p, ("select", "getcharinfo")));

        var costume = "0,328," + string.Join(',', Enumerable.Repeat(-1, 18));
        var saved = await As(servers, 0, p, ("select", "savecostume"), ("CostumeIndex", costume));
        Assert.True(ReplyText.TryParse(saved, out _, out var code, out var payload) && code == "1", saved);
        var id = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)))[1];
        for (var server = 0; server < 2; server++)
            Assert.Equal($"getcharinfo?1&{id}`{costume}&", await As(servers, server, p, ("select", "getcharinfo")));

        Assert.StartsWith("deletecostume?1&", await As(servers, 1, p, ("select", "deletecostume"), ("DeleteCostumeIndex", id)));
        for (var server = 0; server < 2; server++)
            Assert.Equal("getcharinfo?1&", await As(servers, server, p, ("select", "getcharinfo")));
    }

    [Fact]
    public async Task A_login_on_one_server_makes_the_older_key_fail_on_the_other()
    {
        var first = await servers.SignIn(0, "keys", "Kim");
        Assert.StartsWith("getcharinfo?1&", await As(servers, 1, first, ("select", "getcharinfo")));

        var second = await servers.SignIn(0, "keys", "Kim");

        Assert.Equal(first.User, second.User);
        Assert.StartsWith("keyerror?", await As(servers, 1, first, ("select", "getcharinfo")));
        Assert.StartsWith("getcharinfo?1&", await As(servers, 1, second, ("select", "getcharinfo")));
    }

    // The other server had the older key in its cache: once the login is answered, it takes the
    // older key for nothing, neither a read nor a request that moves jewels or ownership.
    [Fact]
    public async Task After_a_login_on_one_server_the_older_key_cannot_read_buy_vote_or_claim_on_the_other()
    {
        var first = await servers.SignIn(0, "stale", "Kim");
        Sql(servers, "UPDATE accounts SET running_job = 1, job_end = 0 WHERE id = $1;", first);
        Assert.StartsWith("getcharinfo?1&", await As(servers, 1, first, ("select", "getcharinfo")));
        Assert.StartsWith("getcharinfo?1&", await As(servers, 1, first, ("select", "getcharinfo")));

        var second = await servers.SignIn(0, "stale", "Kim");

        foreach (var fields in new (string, string?)[][]
        {
            [("select", "getcharinfo")],
            [("select", "reportmypos"), ("PosX", "0"), ("PosY", "0"), ("StageType", "0"), ("LastChatMessage", ""), ("CostumeIndex", "")],
            [("select", "buyitem"), ("BuyItemIndex", "200")],
            [("select", "contestvote"), ("voteid", "1"), ("voteUserID", "1")],
            [("select", "endalba"), ("AlbaIndex", "1")],
        })
            Assert.StartsWith("keyerror?", await As(servers, 1, first, fields));
        Assert.Equal(1000L, Sql(servers, "SELECT jewels FROM accounts WHERE id = $1;", first));
        Assert.StartsWith("endalba?1&", await As(servers, 1, second, ("select", "endalba"), ("AlbaIndex", "1")));
    }

    // The ban command names the servers' Redis: both take the ban with the next request, though
    // each had the player in its cache.
    [Fact]
    public async Task A_ban_from_the_command_is_taken_at_once_by_both_servers()
    {
        var player = await servers.SignIn(0, "banned", "Bo");
        foreach (var server in new[] { 0, 1, 0, 1 })
            Assert.StartsWith("getcharinfo?1&", await As(servers, server, player, ("select", "getcharinfo")));

        using var output = new StringWriter();
        Assert.Equal(0, await AdminCommand.RunAsync(["ban", "--postgres", servers.Postgres, "--redis", servers.Redis, "--user", player.User, "--forever"], output));

        foreach (var server in new[] { 0, 1 })
            Assert.Equal("banuser?0&permanently", await As(servers, server, player, ("select", "getcharinfo")));
    }

    // Guesses spread over both servers count once, against the default of 10 a minute per
    // account, and neither server takes the owner for a guesser.
    [Fact]
    public async Task Wrong_keys_count_once_over_both_servers_and_neither_locks_the_owner_out()
    {
        var owner = Fields(await servers.SendFrom(0, "10.0.0.1", ("select", "login"), ("GoogleID", "guessed"), ("UserIDLoginKey", null), ("LoginKey", "-1")));
        var (user, key) = (owner[1], owner[4]);
        var wrong = (int.Parse(key, CultureInfo.InvariantCulture) ^ 0x5a5a).ToString(CultureInfo.InvariantCulture);
        (string, string?)[] With(string k) => [("select", "getcharinfo"), ("UserID", user), ("UserIDLoginKey", user), ("LoginKey", k)];

        for (var i = 1; i <= 12; i++)
            Assert.StartsWith("keyerror?", await servers.SendFrom(i <= 2 ? 0 : 1, $"10.0.1.{i}", With(wrong)));

        foreach (var server in new[] { 0, 1 })
        {
            Assert.StartsWith("keyerror?", await servers.SendFrom(server, "10.0.2.1", With(key)));
            Assert.StartsWith("getcharinfo?1&", await servers.SendFrom(server, "10.0.0.1", With(key)));
        }
    }

    // The balancer removes the header a client wrote and names the address it saw: 127.0.0.1 here,
    // a stranger to the account, not the owner's address claimed in the header.
    [Fact]
    public async Task Through_the_balancer_an_address_the_client_wrote_into_the_header_is_not_taken()
    {
        var owner = Fields(await servers.SendFrom(0, "10.0.3.1", ("select", "login"), ("GoogleID", "claimed"), ("UserIDLoginKey", null), ("LoginKey", "-1")));
        var (user, key) = (owner[1], owner[4]);
        var wrong = (int.Parse(key, CultureInfo.InvariantCulture) ^ 0x5a5a).ToString(CultureInfo.InvariantCulture);
        (string, string?)[] With(string k) => [("select", "getcharinfo"), ("UserID", user), ("UserIDLoginKey", user), ("LoginKey", k)];
        for (var i = 1; i <= 12; i++)
            Assert.StartsWith("keyerror?", await servers.SendFrom(i % 2, $"10.0.4.{i}", With(wrong)));

        Assert.StartsWith("keyerror?", await servers.SendFrom(TwoServers.Balancer, "10.0.3.1", With(key)));
        Assert.StartsWith("getcharinfo?1&", await servers.SendFrom(0, "10.0.3.1", With(key)));
    }

    [Fact]
    public async Task With_one_servers_database_cut_every_player_goes_to_the_other_until_it_is_back()
    {
        var player = await servers.SignIn(0, "failover", "Fay");
        Task<string> Read() => As(servers, TwoServers.Balancer, player, ("select", "getcharinfo"));
        var second = servers.Process(1);

        servers.SecondDatabase.Cut();
        try
        {
            // Until the health check has taken the second server out, its share of requests fails.
            await Until(async () => (await Read()).StartsWith("getcharinfo?1&", StringComparison.Ordinal), inARow: 20);
            var taken = second.Answered;
            var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Read()));
            Assert.All(replies, r => Assert.StartsWith("getcharinfo?1&", r));
            Assert.Equal(taken, second.Answered);
        }
        finally
        {
            servers.SecondDatabase.Resume();
        }

        // Once its database answers, it takes players again, and no request fails meanwhile.
        var before = second.Answered;
        await Until(async () =>
        {
            Assert.StartsWith("getcharinfo?1&", await Read());
            return second.Answered > before;
        }, inARow: 1);
    }

    // Polls until the check holds inARow times running, for a few seconds at most.
    private static async Task Until(Func<Task<bool>> check, int inARow)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        for (var run = 0; run < inARow;)
        {
            Assert.True(Stopwatch.GetTimestamp() < until, $"not within 10 s ({run} in a row of {inARow})");
            run = await check() ? run + 1 : 0;
            if (run == 0) await Task.Delay(50);
        }
    }

    private static string[] Fields(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out _, out _, out var payload), reply);
        return ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
    }
}
