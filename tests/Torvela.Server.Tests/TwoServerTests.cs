using System.Diagnostics;
using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// Two stand-alone server processes on two loopback ports sharing one PostgreSQL database and one
/// Redis, as they run behind a load balancer: whichever of them a request reaches, the answer and
/// the rules are the same.
/// </summary>
public sealed class TwoServers : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-two-").FullName;
    private readonly List<Process> _processes = new();
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private int _redisDatabase;

    public string Postgres { get; private set; } = "";
    public string[] Urls { get; private set; } = [];

    public async Task InitializeAsync()
    {
        // Without the servers the tests are skipped, but the fixture is still made.
        if (TestServices.Postgres is null || TestServices.Redis is null) return;
        Postgres = TestServices.FreshPostgresSchema();
        // A Redis database of their own, emptied: the servers use their usual key names, which no other test does.
        _redisDatabase = 1;
        using (var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestServices.Redis + ",allowAdmin=true"))
            await admin.GetServer(TestServices.Redis).FlushDatabaseAsync(_redisDatabase);
        File.WriteAllText(Path.Combine(_folder, "key"), ServerFixture.Key);
        WriteTables();
        // Made once before both start, so that neither server's start waits on the other's migration.
        new PostgresGameStore(Postgres).Dispose();
        Urls = await Task.WhenAll(Start(), Start());
    }

    private void WriteTables()
    {
        var tables = Directory.CreateDirectory(Path.Combine(_folder, "tables")).FullName;
        void Table(string name, params string[] lines) => File.WriteAllText(Path.Combine(tables, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", "index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3");
        Table("ITM3", "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            "200|3|Blouse|i|r|1|1|300|40|0|0",
            "203|3|Contest shirt|i|r|3|1|0|20|0|0");
        Table("ALB", "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward", "1|a|b|c|d|10|50|0|e|f|g|100|i|j|202");
    }

    private async Task<string> Start()
    {
        var start = new ProcessStartInfo("dotnet",
        [
            Path.Combine(AppContext.BaseDirectory, "Torvela.Server.dll"), "--urls", "http://127.0.0.1:0",
            "--key-file", Path.Combine(_folder, "key"), "--tables", Path.Combine(_folder, "tables"), "--contest-reward", "203",
            "--postgres", Postgres, "--redis", $"{TestServices.Redis},defaultDatabase={_redisDatabase}", "--new-accounts-per-address", "0",
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = new Process { StartInfo = start };
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        // Every request logs a line: the output is read all along, so the server never waits on it.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("torvela server: listening on ", StringComparison.Ordinal) == true)
                listening.TrySetResult(e.Data["torvela server: listening on ".Length..]);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server stopped: " + string.Join('\n', errors)));
        process.EnableRaisingEvents = true;
        process.Start();
        lock (_processes) _processes.Add(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    public async Task DisposeAsync()
    {
        foreach (var p in _processes)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await p.WaitForExitAsync();
            p.Dispose();
        }
        _client.Dispose();
        if (Postgres.Length > 0) TestServices.DropPostgresSchema(Postgres);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Posts a request to server <paramref name="server"/> (0 or 1) and returns the deciphered reply.</summary>
    public async Task<string> Send(int server, params (string key, string? value)[] fields)
    {
        var data = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.key, f.value))), ServerFixture.Key);
        using var response = await _client.PostAsync(Urls[server], new FormUrlEncodedContent([new("data", data)]));
        Assert.True(response.IsSuccessStatusCode, response.StatusCode.ToString());
        return WireCipher.Decrypt(await response.Content.ReadAsStringAsync(), ServerFixture.Key);
    }

    /// <summary>Signs in through one server: the account's identifier and login key.</summary>
    public async Task<(string User, string Key)> SignIn(int server, string googleId, string nick)
    {
        var reply = await Send(server, ("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", nick), ("UserNickName", nick),
            ("UserIDLoginKey", null), ("LoginKey", "-1"));
        Assert.True(ReplyText.TryParse(reply, out var name, out var code, out var payload), reply);
        Assert.Equal(("login", "1"), (name, code));
        var f = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        return (f[1], f[4]);
    }
}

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
}
