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
    private readonly List<ServerProcess> _processes = new();
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private int _redisDatabase;

    public string Postgres { get; private set; } = "";

    /// <summary>The servers' Redis, as their command line names it.</summary>
    public string Redis => $"{TestServices.Redis},defaultDatabase={_redisDatabase}";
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
        var server = await ServerProcess.StartAsync(
        [
            "--key-file", Path.Combine(_folder, "key"), "--tables", Path.Combine(_folder, "tables"), "--contest-reward", "203",
            "--postgres", Postgres, "--redis", Redis, "--new-accounts-per-address", "0",
            "--new-accounts-per-network", "0",
            // The test stands in for the proxy in front of both: it names each player's address.
            "--trusted-proxy", "127.0.0.1,::1",
        ], TimeSpan.FromSeconds(60));
        lock (_processes) _processes.Add(server);
        return server.Url;
    }

    public async Task DisposeAsync()
    {
        foreach (var p in _processes) await p.DisposeAsync();
        _client.Dispose();
        if (Postgres.Length > 0) TestServices.DropPostgresSchema(Postgres);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Posts a request to server <paramref name="server"/> (0 or 1) and returns the deciphered reply.</summary>
    public Task<string> Send(int server, params (string key, string? value)[] fields) => SendFrom(server, null, fields);

    /// <summary>As <see cref="Send"/>, from the player at <paramref name="address"/>, as the proxy in front of the servers forwards it.</summary>
    public async Task<string> SendFrom(int server, string? address, params (string key, string? value)[] fields)
    {
        var data = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.key, f.value))), ServerFixture.Key);
        using var request = new HttpRequestMessage(HttpMethod.Post, Urls[server]) { Content = new FormUrlEncodedContent([new("data", data)]) };
        if (address is not null) request.Headers.Add("X-Forwarded-For", address);
        using var response = await _client.SendAsync(request);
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
