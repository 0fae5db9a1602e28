/*
 * Posts enciphered forms to a server listening on a loopback port and checks status, headers and
 * deciphered reply. xUnit makes a new instance for each test case, so InitializeAsync starts a new
 * server each time and the new-account allowance is unspent. The ServerFixture lends its key, log
 * and database path, but the requests go to _server. Most tests use Post; those that depend on the
 * exact bytes sent build the request themselves.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>The real endpoint on a loopback port.</summary>
public sealed class HttpTests : IAsyncLifetime
{
    private readonly ServerFixture _s = new();
    /// <summary>
    /// Null until InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private GameServer _server = null!;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task InitializeAsync()
    {
        var o = _s.Options;
        // The suffix keeps this database apart from the fixture's own. The log is the fixture's,
        // so a test can see what the server wrote, and the 4096-byte limit lets a small body be
        // too large.
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Key = o.Key, DatabasePath = o.DatabasePath + ".http", Log = o.Log, MaxBodyBytes = 4096,
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it still uses the fixture's log and a database beside the
        // fixture's.
        await _server.DisposeAsync();
        _client.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// The form encoding escapes the +, / and = of an envelope; a bare + would be read as a space.
    /// </summary>
    private Task<HttpResponseMessage> Post(params (string, string)[] form)
        => _client.PostAsync(_server.Url, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));

    [Fact]
    public async Task A_login_round_trip_over_http()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.Url);
        var json = WireJson.Write([new("select", "login"), new("GoogleID", "g-1"), new("UserIDLoginKey", null), new("LoginKey", "-1")]);
        using var response = await Post(("data", WireCipher.Encrypt(json, ServerFixture.Key)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("login?1&", WireCipher.Decrypt(await response.Content.ReadAsStringAsync(), ServerFixture.Key));
    }

    [Fact]
    public async Task Unreadable_envelopes_all_get_the_same_bytes()
    {
        // Status, body and content headers, the last joined into one text so that the tuples
        // compare by value. General response headers are left out.
        var bodies = new List<(HttpStatusCode, string, string)>();
        // In turn: text that is no envelope, an envelope under another key, no data field, and two
        // data fields.
        foreach (var form in new[] { new[] { ("data", "garbage") }, [("data", WireCipher.Encrypt("{}x", "fedcba9876543210fedcba9876543210"))], [("other", "x")], [("data", "a"), ("data", "b")] })
        {
            using var r = await Post(form);
            bodies.Add((r.StatusCode, await r.Content.ReadAsStringAsync(), string.Join(";", r.Content.Headers.Select(h => h.Key + "=" + string.Join(",", h.Value)))));
        }
        Assert.All(bodies, b => Assert.Equal(bodies[0], b));
        // With all the answers equal, checking the first one's status covers the rest.
        Assert.Equal(HttpStatusCode.BadRequest, bodies[0].Item1);
    }

    // The usual body is read without the form reader; every other way of writing it must still
    // be read as the form reader reads it.
    [Theory]
    [InlineData("data={0}", true)]
    [InlineData("data={1}", true)]          // escapes in lower case
    [InlineData("data={2}", true)]          // a letter escaped as well
    [InlineData("?data={0}", true)]
    [InlineData("&data={0}&", true)]
    [InlineData("Data={0}", true)]          // field names are matched whatever their case
    [InlineData("\ufeffdata={0}", true)]   // a byte-order mark
    [InlineData("data={0}%2", false)]       // an escape cut short stays in the text
    [InlineData("data={0}&data={0}", false)]
    [InlineData("data={0}&x=1", true)]
    [InlineData("data=", false)]
    public async Task The_data_field_is_read_however_the_form_is_written(string pattern, bool readable)
    {
        string envelope;
        var n = 0;
        // Each round changes the identifier, and so the envelope, until one has all three
        // characters. Only that last one is sent.
        do
        {
            // An envelope with all three escaped characters, so that each escape is exercised.
            var json = WireJson.Write([new("select", "login"), new("GoogleID", "g-form-" + n++), new("UserIDLoginKey", null), new("LoginKey", "-1")]);
            envelope = WireCipher.Encrypt(json, ServerFixture.Key);
        } while (!envelope.Contains('+') || !envelope.Contains('/') || !envelope.EndsWith('='));
        // Gives upper-case escapes such as %2B, which the next line turns into %2b.
        var escaped = Uri.EscapeDataString(envelope);
        var lower = escaped.Replace("%2B", "%2b").Replace("%2F", "%2f").Replace("%3D", "%3d");
        var letter = escaped.AsSpan().IndexOfAnyInRange('A', 'Z');
        // Writes the first capital as its hex code: a text that starts with Q then starts with
        // %51, which a form reader turns back into Q.
        var withLetter = escaped[..letter] + "%" + ((int)escaped[letter]).ToString("X2") + escaped[(letter + 1)..];
        var body = pattern.Replace("{0}", escaped).Replace("{1}", lower).Replace("{2}", withLetter);
        // Sent as raw bytes, since FormUrlEncodedContent would escape the pattern again. The
        // byte-order mark goes out as its three UTF-8 bytes.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var r = await _client.PostAsync(_server.Url, content);
        var text = await r.Content.ReadAsStringAsync();
        if (readable)
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.StartsWith("login?1&", WireCipher.Decrypt(text, ServerFixture.Key));
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Equal("Bad Request", text);
        }
    }

    [Fact]
    public async Task A_body_above_the_limit_is_refused_before_anything_is_deciphered()
    {
        // With "data=" in front the body is 8197 bytes, about twice the limit.
        using var r = await Post(("data", new string('A', 8192)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.True(r.Headers.ConnectionClose);
        Assert.Empty(_s.Log); // the service never saw it
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_above_the_limit_is_answered_with_a_close_and_the_next_connection_is_served(bool chunked)
    {
        var url = new Uri(_server.Url);
        var body = "data=" + new string('A', 8192);
        // Written by hand on a socket, because HttpClient hides when the connection closes. With
        // Content-Length the size is known from the headers; chunked, the server learns it only by
        // reading. The chunk size is in hex: 8197 is written 2005.
        var head = $"POST / HTTP/1.1\r\nHost: {url.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            + (chunked ? $"Transfer-Encoding: chunked\r\n\r\n{body.Length:x}\r\n{body}\r\n0\r\n\r\n" : $"Content-Length: {body.Length}\r\n\r\n{body}");
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            await socket.ConnectAsync(IPAddress.Loopback, url.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes(head));
            // The server says it closes, then does: the answer ends where the connection does.
            var answer = new StringBuilder();
            var buffer = new byte[4096];
            // One limit for the whole answer: if the server keeps the connection open, the read is
            // cancelled and the test fails instead of hanging.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            int n;
            while ((n = await socket.ReceiveAsync(buffer, timeout.Token)) > 0) answer.Append(Encoding.ASCII.GetString(buffer, 0, n));
            var text = answer.ToString();
            Assert.StartsWith("HTTP/1.1 413 ", text);
            // The 2 keeps the line break after the last header, so the search below also finds
            // Connection when it comes last.
            var headers = text[..(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 2)];
            Assert.Contains("\r\nConnection: close\r\n", headers, StringComparison.OrdinalIgnoreCase);
        }
        var json = WireJson.Write([new("select", "login"), new("GoogleID", "g-1"), new("UserIDLoginKey", null), new("LoginKey", "-1")]);
        using var next = await Post(("data", WireCipher.Encrypt(json, ServerFixture.Key)));
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task New_accounts_are_counted_against_the_address_they_come_from()
    {
        async Task<string> Login(string googleId)
        {
            var json = WireJson.Write([new("select", "login"), new("GoogleID", googleId), new("UserIDLoginKey", null), new("LoginKey", "-1")]);
            using var r = await Post(("data", WireCipher.Encrypt(json, ServerFixture.Key)));
            return WireCipher.Decrypt(await r.Content.ReadAsStringAsync(), ServerFixture.Key);
        }
        // The server was started without setting this limit, so the default of new options is the
        // one in force.
        var limit = new GameServerOptions().NewAccountsPerAddress;
        for (var i = 0; i < limit; i++) Assert.StartsWith("login?1&", await Login("g-" + i));
        Assert.StartsWith("error?0&", await Login("g-new"));
        // The allowance is spent, but g-0 already has an account, and a login that creates none is
        // still let in.
        Assert.StartsWith("login?1&", await Login("g-0"));
    }
}
