using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// Two stand-alone server processes on two loopback ports sharing one PostgreSQL database and one
/// Redis, behind HAProxy (<see cref="HaProxy"/>): whichever of them a request reaches, the answer
/// and the rules are the same. The second reaches the database through a relay of the tests'
/// own (<see cref="SecondDatabase"/>), to cut it.
/// </summary>
public sealed class TwoServers : IAsyncLifetime
{
    /// <summary>In place of a server's number: the load balancer in front of both.</summary>
    public const int Balancer = -1;

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-two-").FullName;
    private readonly ServerProcess?[] _processes = new ServerProcess?[2];
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private HaProxy? _balancer;
    private TcpRelay? _secondDatabase;
    private int _redisDatabase;

    public string Postgres { get; private set; } = "";

    /// <summary>The servers' Redis, as their command line names it.</summary>
    public string Redis => $"{TestServices.Redis},defaultDatabase={_redisDatabase}";
    public string[] Urls { get; private set; } = [];

    /// <summary>The relay between the second server and PostgreSQL.</summary>
    public TcpRelay SecondDatabase => _secondDatabase ?? throw new InvalidOperationException("the servers did not start");

    /// <summary>Server 0 or 1's process, to read what it logged.</summary>
    public ServerProcess Process(int server) => _processes[server] ?? throw new InvalidOperationException("the servers did not start");

    public async Task InitializeAsync()
    {
        // Without the servers the tests are skipped, but the fixture is still made.
        if (TestServices.Postgres is null || TestServices.Redis is null || NeedsProgramAttribute.Find("haproxy") is null) return;
        Postgres = TestServices.FreshPostgresSchema();
        // A Redis database of their own, emptied: the servers use their usual key names, which no other test does.
        _redisDatabase = 1;
        using (var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(TestServices.Redis + ",allowAdmin=true"))
            await admin.GetServer(TestServices.Redis).FlushDatabaseAsync(_redisDatabase);
        File.WriteAllText(Path.Combine(_folder, "key"), ServerFixture.Key);
        WriteTables();
        // Made once before both start, so that neither server's start waits on the other's migration.
        new PostgresGameStore(Postgres).Dispose();
        var target = new Npgsql.NpgsqlConnectionStringBuilder(Postgres);
        _secondDatabase = new TcpRelay(target.Host!, target.Port);
        var relayed = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { Host = "127.0.0.1", Port = _secondDatabase.Port }.ToString();
        await Task.WhenAll(Start(0, Postgres), Start(1, relayed));
        Urls = _processes.Select(p => p!.Url).ToArray();
        _balancer = await HaProxy.StartAsync(_folder, _processes.Select(p => (p!.Url, p.OpsUrl)).ToList());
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

    private async Task Start(int index, string postgres)
    {
        _processes[index] = await ServerProcess.StartAsync(
        [
            "--key-file", Path.Combine(_folder, "key"), "--tables", Path.Combine(_folder, "tables"), "--contest-reward", "203",
            "--postgres", postgres, "--redis", Redis, "--new-accounts-per-address", "0",
            "--new-accounts-per-network", "0",
            // HAProxy, and the tests that stand in for it to name each player's address.
            "--trusted-proxy", "127.0.0.1,::1",
            "--ops-urls", "http://127.0.0.1:0",
        ], TimeSpan.FromSeconds(60));
    }

    public async Task DisposeAsync()
    {
        if (_balancer is not null) await _balancer.DisposeAsync();
        foreach (var p in _processes)
            if (p is not null) await p.DisposeAsync();
        _secondDatabase?.Dispose();
        _client.Dispose();
        if (Postgres.Length > 0) TestServices.DropPostgresSchema(Postgres);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Posts a request to server <paramref name="server"/> (0 or 1, or <see cref="Balancer"/>) and returns the deciphered reply.</summary>
    public Task<string> Send(int server, params (string key, string? value)[] fields) => SendFrom(server, null, fields);

    /// <summary>As <see cref="Send"/>, with an X-Forwarded-For naming <paramref name="address"/>, as a proxy in front of the servers forwards it.</summary>
    public async Task<string> SendFrom(int server, string? address, params (string key, string? value)[] fields)
    {
        var data = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.key, f.value))), ServerFixture.Key);
        var url = server == Balancer ? (_balancer ?? throw new InvalidOperationException("the balancer did not start")).Url : Urls[server];
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent([new("data", data)]) };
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
