/*
 * Starts servers with a second HTTP listener beside the game's port and checks, by real HTTP
 * requests, what each of the two answers. The first test runs the server in process through Start,
 * where the options can be varied; the other two run it as a separate process and learn its
 * addresses from ServerProcess. Reads go through Get, and the metrics page goes on through
 * Samples, which turns it into lines that can be compared. The tests share no state, since xUnit
 * makes a new instance, with its own folder and client, for each test and each theory case.
 */
using System.Net;
using System.Text.RegularExpressions;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>The listener for load balancers and monitors, beside the game's own.</summary>
public sealed class OpsListenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-ops-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Runs after the test method has ended, and so after its "await using" server has stopped and
    /// let go of the database in this folder. An IOException on deletion is dropped, so that a file
    /// still held open does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 lets the system choose free ports, so tests can run side by side; the addresses
    /// actually taken have to be read from server.Url and server.OpsUrls.
    /// </summary>
    private Task<GameServer> Start(bool opsOnGamePort) => GameServer.StartAsync(new GameServerOptions
    {
        Urls = "http://127.0.0.1:0", OpsUrls = "http://127.0.0.1:0", OpsOnGamePort = opsOnGamePort,
        Key = ServerFixture.Key, DatabasePath = Path.Combine(_folder, $"ops-{opsOnGamePort}.db"), Log = _ => { },
    });

    /// <summary>
    /// GetAsync does not throw on a 404 or 405, so the status comes back as a value to compare. The
    /// body is read before "using" disposes the response.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Get(string url)
    {
        using var r = await _client.GetAsync(url);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Health_and_metrics_are_answered_on_the_ops_listener_and_on_the_games_port_only_when_asked(bool opsOnGamePort)
    {
        await using var server = await Start(opsOnGamePort);
        var ops = Assert.Single(server.OpsUrls);
        // Were the two ports the same, the checks below could not tell which listener had
        // answered.
        Assert.NotEqual(new Uri(server.Url).Port, new Uri(ops).Port);

        Assert.Equal((HttpStatusCode.OK, "healthy"), await Get(ops + "/health"));
        // server.Url ends in a slash and the ops address does not, hence the two ways of joining
        // the path.
        Assert.Equal(opsOnGamePort ? (HttpStatusCode.OK, "healthy") : (HttpStatusCode.NotFound, ""), await Get(server.Url + "health"));
        var (status, metrics) = await Get(ops + "/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("# TYPE torvela_town_players gauge", metrics, StringComparison.Ordinal);
        var onGame = await Get(server.Url + "metrics");
        Assert.Equal(opsOnGamePort ? HttpStatusCode.OK : HttpStatusCode.NotFound, onGame.Status);
        if (opsOnGamePort) Assert.Contains("# TYPE torvela_town_players gauge", onGame.Body, StringComparison.Ordinal);

        // The ops listener takes no game request, and nothing else.
        using var posted = await _client.PostAsync(ops + "/", new FormUrlEncodedContent([new("data", "x")]));
        Assert.Equal(HttpStatusCode.NotFound, posted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Get(ops + "/")).Status);
        // These two paths exist for GET, so a POST to them is refused with 405, unlike the unknown
        // path above, which gives 404.
        foreach (var path in new[] { "/health", "/metrics" })
        {
            using var postedOps = await _client.PostAsync(ops + path, new StringContent(""));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, postedOps.StatusCode);
        }
    }

    [Fact]
    public async Task The_stand_alone_server_prints_the_ops_address_it_took()
    {
        var key = Path.Combine(_folder, "server.key");
        await File.WriteAllTextAsync(key, ServerFixture.Key + "\n");
        await using var server = await ServerProcess.StartAsync(["--key-file", key, "--db", Path.Combine(_folder, "p.db"), "--ops-urls", "http://127.0.0.1:0"], TimeSpan.FromSeconds(30));
        // The pattern wants a port that does not begin with 0: the address reported must be the
        // one taken, not the ":0" that was asked for.
        Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*$", server.OpsUrl);
        Assert.Equal((HttpStatusCode.OK, "healthy"), await Get(server.OpsUrl + "/health"));
        // No option for the game's port was passed, so this also pins the program's default:
        // health is not answered there.
        Assert.Equal(HttpStatusCode.NotFound, (await Get(server.Url + "health")).Status);
    }

    [Fact]
    public async Task Metrics_show_each_request_by_its_name_and_result_and_a_name_of_the_senders_own_as_other()
    {
        var key = Path.Combine(_folder, "server.key");
        // The file ends in a newline while Send encrypts with the bare key; the login counted
        // below as result=1 shows that the newline is not taken as part of the key.
        await File.WriteAllTextAsync(key, ServerFixture.Key + "\n");
        await using var server = await ServerProcess.StartAsync(["--key-file", key, "--db", Path.Combine(_folder, "m.db"), "--ops-urls", "http://127.0.0.1:0"], TimeSpan.FromSeconds(30));
        async Task Send(string? select)
        {
            // With no name given, the data is plain text that was never encrypted, so the server
            // cannot get a request name out of it.
            var data = select is null ? "garbage" : WireCipher.Encrypt(WireJson.Write([new("select", select), new("GoogleID", "g-metrics"), new("UserIDLoginKey", null), new("LoginKey", "-1")]), ServerFixture.Key);
            using var r = await _client.PostAsync(server.Url, new FormUrlEncodedContent([new("data", data)]));
        }
        await Send("login");
        await Send("nosuchrequest" + Guid.NewGuid().ToString("N"));
        // This one and the unknown name both fall under select=other: one sample each by result,
        // but a duration count of 2 together.
        await Send(null);

        // One sample per line: NAME{LABELS} VALUE; the labels' order is the exporter's.
        string[] expected =
        [
            "torvela_requests_total select=login result=1 1",
            "torvela_requests_total select=other result=error 1",
            "torvela_requests_total select=other result=unreadable 1",
            "torvela_request_duration_seconds_count select=login 1",
            "torvela_request_duration_seconds_count select=other 2",
        ];
        // A request may be counted only after its reply has gone out, so the page is read again
        // every 200 ms for up to 10 s. The last page read is then asserted on, and a failure names
        // the sample that is missing.
        var until = DateTime.UtcNow.AddSeconds(10);
        string metrics;
        do
        {
            metrics = (await Get(server.OpsUrl + "/metrics")).Body;
            if (expected.All(e => Samples(metrics).Contains(e))) break;
            await Task.Delay(200);
        } while (DateTime.UtcNow < until);
        Assert.All(expected, e => Assert.Contains(e, Samples(metrics)));
        Assert.DoesNotContain("nosuchrequest", metrics, StringComparison.Ordinal);
        Assert.Contains(Samples(metrics), s => s.StartsWith("http_server_request_duration_seconds_count ", StringComparison.Ordinal) && s.Contains("http_route=/", StringComparison.Ordinal));
    }

    // Each sample as "NAME select=.. result=.. VALUE" (those two labels, in that order, and
    // http_route for the HTTP server's), so a test reads it whatever order the exporter writes.
    private static HashSet<string> Samples(string metrics)
    {
        var samples = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in metrics.Split('\n'))
        {
            // Comment lines, blank lines and samples without labels do not match and are passed
            // over. For example, x_total{result="1",select="login"} 3 becomes "x_total
            // select=login result=1 3".
            var m = Regex.Match(line, @"^(\w+)\{(.*)\} (\S+)$");
            if (!m.Success) continue;
            var labels = Regex.Matches(m.Groups[2].Value, @"(\w+)=""([^""]*)""").ToDictionary(l => l.Groups[1].Value, l => l.Groups[2].Value);
            // The array fixes the order of the labels; labels not in it are dropped, so samples
            // that differ only in those and have equal values become one entry of the set.
            var shown = new[] { "select", "result", "http_route" }.Where(labels.ContainsKey).Select(k => $"{k}={labels[k]}");
            samples.Add(string.Join(' ', [m.Groups[1].Value, .. shown, m.Groups[3].Value]));
        }
        return samples;
    }
}
