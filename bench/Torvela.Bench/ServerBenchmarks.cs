using BenchmarkDotNet.Attributes;
using Torvela.Protocol;
using Torvela.Server;

namespace Torvela.Bench;

/// <summary>
/// The game server as the game runs it: in this process, on a loopback port, over HTTP with the
/// enciphered envelope, on a fresh SQLite file. One client's login and profile round trips, and
/// 50 clients at once.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class ServerBenchmarks
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    public const int Clients = 50, RequestsPerClient = 20;

    private string _folder = "";
    private GameServer _server = null!;
    private HttpClient _http = null!;
    private (string id, string key)[] _accounts = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("torvela-bench-").FullName;
        _server = GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Key = Key,
            DatabasePath = Path.Combine(_folder, "bench.db"),
            TablesFolder = Path.Combine(AppContext.BaseDirectory, "Content", "GameTable"),
            Log = _ => { },
            // Every client of the benchmark comes from 127.0.0.1.
            WrongKeysPerAddress = 0, WrongKeysPerAccount = 0, NewAccountsPerAddress = 0, NewAccountsPerNetwork = 0,
        }).GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 });
        _accounts = Enumerable.Range(0, Clients).Select(i =>
        {
            var f = Fields(Send(Login("bench-" + i)).GetAwaiter().GetResult());
            return (f[1], f[4]);
        }).ToArray();
        for (var i = 0; i < Clients; i++)
            _server.Service.Store.AddOutfitAsync(long.Parse(_accounts[i].id, System.Globalization.CultureInfo.InvariantCulture), "0,328,151,-1,819,1", 0, GameRules.MaxSavedOutfits).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string Login(string googleId) => WireJson.Write(
    [
        new("select", "login"), new("GoogleID", googleId), new("GoogleUserNickName", "Bench"),
        new("UserNickName", "Bench"), new("UserIDLoginKey", null), new("LoginKey", "-1"),
    ]);

    private static string Profile((string id, string key) a) => WireJson.Write(
        [new("select", "getcharinfo"), new("UserID", a.id), new("UserIDLoginKey", a.id), new("LoginKey", a.key)]);

    private async Task<string> Send(string json)
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("data", WireCipher.Encrypt(json, Key))]);
        using var response = await _http.PostAsync(_server.Url, content).ConfigureAwait(false);
        var reply = WireCipher.Decrypt(await response.Content.ReadAsStringAsync().ConfigureAwait(false), Key);
        if (reply.StartsWith("error", StringComparison.Ordinal) || reply.StartsWith("keyerror", StringComparison.Ordinal))
            throw new InvalidOperationException("the server refused a benchmark request");
        return reply;
    }

    private static string[] Fields(string reply) => ReplyText.Fields(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])[0]);

    /// <summary>A first-time player's later logins: a write per login (a fresh login key).</summary>
    [Benchmark]
    public string LoginRoundTrip() => Send(Login("solo")).GetAwaiter().GetResult();

    /// <summary>The profile request: a key check and a read.</summary>
    [Benchmark]
    public string ProfileRoundTrip() => Send(Profile(_accounts[0])).GetAwaiter().GetResult();

    /// <summary>50 clients at once, each sending its profile requests one after another.</summary>
    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task FiftyClientsProfile() => Task.WhenAll(_accounts.Select(a => Task.Run(async () =>
    {
        for (var i = 0; i < RequestsPerClient; i++) await Send(Profile(a)).ConfigureAwait(false);
    })));

    /// <summary>50 clients at once logging in over and over: every request writes.</summary>
    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task FiftyClientsLogin() => Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
    {
        for (var i = 0; i < RequestsPerClient; i++) await Send(Login("crowd-" + c)).ConfigureAwait(false);
    })));
}
