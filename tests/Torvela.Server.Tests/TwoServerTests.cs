using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>Players spread over two servers, as a load balancer spreads them.</summary>
[NeedsService(TestServices.PostgresVariable), NeedsService(TestServices.RedisVariable)]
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
        Assert.Equal([jun.User, mina.User], Seen(await Report(servers, 1, jun, "120")));
        Assert.Equal([mina.User, jun.User], Seen(await Report(servers, 0, mina, "101")));

        // Leaving through one server is seen through the other.
        await As(servers, 1, jun, ("select", "reportmypos"), ("StageType", "-1"));
        Assert.Equal([mina.User], Seen(await Report(servers, 0, mina, "102")));
    }

    [Fact]
    public async Task Fifty_identical_purchases_spread_over_both_servers_charge_once()
    {
        var buyer = await servers.SignIn(0, "buyer", "Bo");
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            As(servers, i % 2, buyer, ("select", "buyitem"), ("BuyItemIndex", "200"))));

        Assert.Single(replies, r => r.StartsWith("buyitem?1&", StringComparison.Ordinal));
        using var store = new PostgresGameStore(servers.Postgres);
        var id = long.Parse(buyer.User, CultureInfo.InvariantCulture);
        Assert.Equal(700, store.FindAccount(id)!.Jewels);
        Assert.Equal([1000L, 700L], store.Ledger(id).Select(l => l.Balance));
    }

    [Fact]
    public async Task A_vote_counts_once_whichever_server_takes_it()
    {
        var entrant = await servers.SignIn(0, "vote-jun", "Jun");
        var voter = await servers.SignIn(1, "vote-mina", "Mina");
        Assert.StartsWith("uploadcontest?1&", await As(servers, 0, entrant, ("select", "uploadcontest"), ("UserNickName", "Jun"), ("CostumeIndex", ContestServer.Worn)));
        var fetched = await As(servers, 1, voter, ("select", "getcontestcostume"));
        Assert.True(ReplyText.TryParse(fetched, out _, out _, out var payload), fetched);
        var entry = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        Assert.Equal(entrant.User, entry[3]);

        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            As(servers, i % 2, voter, ("select", "contestvote"), ("voteid", entry[0]), ("voteUserID", entry[3]))));

        Assert.Single(replies, r => r.StartsWith("contestvote?1&", StringComparison.Ordinal));
        using var c = new Npgsql.NpgsqlConnection(servers.Postgres);
        c.Open();
        using var likes = new Npgsql.NpgsqlCommand("SELECT likes FROM contest_entries WHERE id = $1;", c) { Parameters = { new() { Value = long.Parse(entry[0], CultureInfo.InvariantCulture) } } };
        Assert.Equal(1, likes.ExecuteScalar());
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

    private static string[] Fields(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out _, out _, out var payload), reply);
        return ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
    }
}
