using System.Net;

namespace Torvela.Server.Tests;

/// <summary>The listener for load balancers and monitors, beside the game's own.</summary>
public sealed class OpsListenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-ops-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _client.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private Task<GameServer> Start(bool opsOnGamePort) => GameServer.StartAsync(new GameServerOptions
    {
        Urls = "http://127.0.0.1:0", OpsUrls = "http://127.0.0.1:0", OpsOnGamePort = opsOnGamePort,
        Key = ServerFixture.Key, DatabasePath = Path.Combine(_folder, $"ops-{opsOnGamePort}.db"), Log = _ => { },
    });

    private async Task<(HttpStatusCode Status, string Body)> Get(string url)
    {
        using var r = await _client.GetAsync(url);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Health_is_answered_on_the_ops_listener_and_on_the_games_port_only_when_asked(bool opsOnGamePort)
    {
        await using var server = await Start(opsOnGamePort);
        var ops = Assert.Single(server.OpsUrls);
        Assert.NotEqual(new Uri(server.Url).Port, new Uri(ops).Port);

        Assert.Equal((HttpStatusCode.OK, "healthy"), await Get(ops + "/health"));
        Assert.Equal(opsOnGamePort ? (HttpStatusCode.OK, "healthy") : (HttpStatusCode.NotFound, ""), await Get(server.Url + "health"));

        // The ops listener takes no game request, and nothing else.
        using var posted = await _client.PostAsync(ops + "/", new FormUrlEncodedContent([new("data", "x")]));
        Assert.Equal(HttpStatusCode.NotFound, posted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Get(ops + "/")).Status);
        using var postedHealth = await _client.PostAsync(ops + "/health", new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, postedHealth.StatusCode);
    }

    [Fact]
    public async Task The_stand_alone_server_prints_the_ops_address_it_took()
    {
        var key = Path.Combine(_folder, "server.key");
        await File.WriteAllTextAsync(key, ServerFixture.Key + "\n");
        await using var server = await ServerProcess.StartAsync(["--key-file", key, "--db", Path.Combine(_folder, "p.db"), "--ops-urls", "http://127.0.0.1:0"], TimeSpan.FromSeconds(30));
        Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*$", server.OpsUrl);
        Assert.Equal((HttpStatusCode.OK, "healthy"), await Get(server.OpsUrl + "/health"));
        Assert.Equal(HttpStatusCode.NotFound, (await Get(server.Url + "health")).Status);
    }
}
