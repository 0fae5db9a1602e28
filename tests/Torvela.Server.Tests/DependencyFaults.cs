/*
 * Gives fault tests a server configuration, a signed-in player and a stopwatch around each
 * request. A derived test builds a server from Options, gets credentials from SignIn, joins them
 * to a request with As or Report, and sends it with Timed or Recovers. Requests go to the
 * service's handler as encrypted envelopes, without passing through HTTP.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>
/// The server with PostgreSQL or Redis behind a loopback relay (<see cref="TcpRelay"/>) that plays their faults: whatever a
/// dependency does, a player has an answer within 2 s, and what was acknowledged stays.
/// </summary>
public abstract class DependencyFaults : IDisposable
{
    protected static readonly TimeSpan Answer = TimeSpan.FromSeconds(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-fault-").FullName;
    /// <summary>
    /// Options appends under a lock on this same list, so a test that reads it while a server is
    /// running must take that lock too.
    /// </summary>
    protected List<string> Log { get; } = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected GameServerOptions Options(string? postgres = null, string? redis = null) => new()
    {
        Urls = "http://127.0.0.1:0", Key = ServerFixture.Key, DatabasePath = Path.Combine(_folder, "game.db"),
        PostgresConnection = postgres, RedisAddress = redis, Log = l => { lock (Log) Log.Add(l); },
    };

    protected static async Task<(string Reply, TimeSpan Took)> Timed(GameServer server, params (string Key, string? Value)[] fields)
    {
        // Encrypted before the clock starts, so only handling the request and decrypting the reply
        // count towards the time.
        var envelope = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), ServerFixture.Key);
        var started = Stopwatch.GetTimestamp();
        var reply = await server.Service.HandleAsync(envelope);
        return (WireCipher.Decrypt(reply.Body, ServerFixture.Key), Stopwatch.GetElapsedTime(started));
    }

    protected static async Task<(string User, string Key)> SignIn(GameServer server)
    {
        var (reply, _) = await Timed(server, ("select", "login"), ("GoogleID", "g-fault"), ("UserIDLoginKey", null), ("LoginKey", "-1"));
        Assert.True(ReplyText.TryParse(reply, out var name, out var code, out var payload) && (name, code) == ("login", "1"), reply);
        var f = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        // Field 1 of the login record is the user id and field 4 the login key that later requests
        // must carry.
        return (f[1], f[4]);
    }

    protected static (string, string?)[] As((string User, string Key) p, params (string, string?)[] fields)
        => [("UserID", p.User), ("UserIDLoginKey", p.User), ("LoginKey", p.Key), .. fields];

    protected static (string, string?)[] Report((string User, string Key) p)
        => As(p, ("select", "reportmypos"), ("PosX", "0"), ("PosY", "0"), ("StageType", "0"), ("LastChatMessage", ""), ("CostumeIndex", ""));

    // Until the request succeeds again, within the time a background reconnect takes.
    protected static async Task Recovers(GameServer server, (string, string?)[] request, string success)
    {
        // Stopwatch.Frequency is ticks per second, so this deadline is 20 seconds away. It is
        // checked only after a failed attempt, and even a failed attempt must be answered within
        // the time limit.
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 20;
        while (true)
        {
            var (reply, took) = await Timed(server, request);
            Assert.True(took < Answer, $"{took} for {reply}");
            if (reply.StartsWith(success, StringComparison.Ordinal)) return;
            Assert.True(Stopwatch.GetTimestamp() < until, "never answered again: " + reply);
            await Task.Delay(200);
        }
    }
}
