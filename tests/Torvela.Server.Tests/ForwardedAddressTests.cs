using System.Globalization;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>The per-address limits behind a reverse proxy: the forwarded address counts when, and only when, the proxy is trusted.</summary>
public sealed class ForwardedAddressTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-proxy-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _client.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private async Task<string> Send(GameServer server, string? forwardedFor, params (string Key, string? Value)[] fields)
    {
        var data = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), ServerFixture.Key);
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url) { Content = new FormUrlEncodedContent([new("data", data)]) };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await _client.SendAsync(request);
        return WireCipher.Decrypt(await response.Content.ReadAsStringAsync(), ServerFixture.Key);
    }

    // Two wrong keys spend an address's allowance. They come through the test's loopback
    // connection, forwarded for 10.0.0.5; then the right key, forwarded for another.
    [Theory]
    [InlineData("127.0.0.1", "10.0.0.6", true)]             // each player counted under their own address
    [InlineData("127.0.0.0/8", "10.0.0.6", true)]           // a trusted network
    [InlineData("127.0.0.1", "10.0.0.5", false)]            // the guesser's own address is still spent
    [InlineData("127.0.0.1", "10.0.0.6, 10.0.0.5", false)]  // what a client wrote before the proxy's entry is not taken
    [InlineData("", "10.0.0.6", false)]                     // no proxy trusted: the header is no one's word
    [InlineData("10.1.0.0/16", "10.0.0.6", false)]          // nor from a sender not among the trusted
    public async Task The_forwarded_address_counts_only_from_a_trusted_proxy(string trusted, string owner, bool admitted)
    {
        await using var server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Key = ServerFixture.Key, DatabasePath = Path.Combine(_folder, "game.db"), Log = _ => { },
            WrongKeysPerAddress = 2, WrongKeysPerAccount = 0,
            TrustedProxies = trusted.Split(',', StringSplitOptions.RemoveEmptyEntries),
        });
        var login = await Send(server, owner, ("select", "login"), ("GoogleID", "g-proxy"), ("UserIDLoginKey", null), ("LoginKey", "-1"));
        Assert.True(ReplyText.TryParse(login, out _, out _, out var payload), login);
        var f = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        var wrong = (int.Parse(f[4], CultureInfo.InvariantCulture) ^ 0x5a5a).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 2; i++)
            Assert.StartsWith("keyerror?", await Send(server, "10.0.0.5", ("select", "getcharinfo"), ("UserID", f[1]), ("UserIDLoginKey", f[1]), ("LoginKey", wrong)));

        var reply = await Send(server, owner, ("select", "getcharinfo"), ("UserID", f[1]), ("UserIDLoginKey", f[1]), ("LoginKey", f[4]));

        Assert.StartsWith(admitted ? "getcharinfo?1&" : "keyerror?", reply);
    }
}
