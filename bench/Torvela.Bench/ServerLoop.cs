/*
 * Measures how fast a game server answers, over HTTP or inside this process. Run(string[]) reads
 * the options and picks the mode: bare hosts a small endpoint, inproc times GameService directly
 * on one thread, and another first word starts the load run. The load run opens one Client per
 * connection, prepares its request bytes, checks one answer of each kind and only then starts the
 * timed tasks. Each task keeps to its own Client, request list and latency list, so no lock is
 * needed, and the latencies are merged after all tasks have ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Torvela.Protocol;

namespace Torvela.Bench;

/// <summary>
/// A quick load loop against a running server: keep-alive connections on plain sockets, each
/// sending one kind of request after another, with the requests enciphered before the clock
/// starts. "bare" runs the endpoint that only deciphers, parses and enciphers, for the baseline.
/// <code>
/// serverloop bare --urls http://127.0.0.1:5091 --key-file FILE
/// serverloop run --url http://127.0.0.1:5090/ --key-file FILE --scenario profile [--connections 50] [--seconds 10]
/// </code>
/// Scenarios: bare (an envelope the bare endpoint answers), profile, pos, refusedbuy, writes
/// (logins of known players), fresh (logins of new players), mix.
/// </summary>
public static class ServerLoop
{
    public static int Run(string[] args)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        // Options start at index 1, after the mode word, and are read in pairs: run --seconds 5
        // stores 5 under --seconds. A repeated name keeps its last value, and a final name without
        // a value is passed over.
        for (var i = 1; i + 1 < args.Length; i += 2) o[args[i]] = args[i + 1];
        // The key is the first line of the file; Trim also drops a carriage return left by Windows
        // line ends.
        var key = File.ReadAllText(o["--key-file"]).Split('\n')[0].Trim();
        if (args[0] == "bare") { Bare(o["--urls"], key); return 0; }
        if (args[0] == "inproc") { InProcess(key, o.GetValueOrDefault("--db", Path.Combine(Path.GetTempPath(), $"torvela-inproc-{Environment.ProcessId}.db")), o.GetValueOrDefault("--only")); return 0; }
        var url = new Uri(o["--url"]);
        var connections = int.Parse(o.GetValueOrDefault("--connections", "50"), CultureInfo.InvariantCulture);
        var seconds = double.Parse(o.GetValueOrDefault("--seconds", "10"), CultureInfo.InvariantCulture);
        var scenario = o.GetValueOrDefault("--scenario", "profile");
        // The tag begins each player name, and the process id keeps runs apart. Passing a tag
        // again signs in the same players, so the fresh scenario needs one the database has not
        // seen.
        var tag = o.GetValueOrDefault("--tag", "run" + Environment.ProcessId);
        Run(url, key, scenario, connections, TimeSpan.FromSeconds(seconds), tag).GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>
    /// Sends back the JSON it received, enciphered again, so its cost is HTTP plus envelope work
    /// with no rules or storage. Blocks in app.Run until the host shuts down.
    /// </summary>
    private static void Bare(string urls, string key)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        app.MapPost("/", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync(http.RequestAborted);
            var form = QueryHelpers.ParseNullableQuery(body);
            // Exactly one data field is accepted; a missing or repeated one leaves null, which
            // ends in the 400 reply.
            var data = form is not null && form.TryGetValue("data", out var v) && v.Count == 1 ? v[0] : null;
            http.Response.ContentType = "text/plain; charset=utf-8";
            if (data is null || !WireCipher.TryDecrypt(data, key, out var json) || !WireJson.TryRead(json, out _))
            {
                http.Response.StatusCode = 400;
                // The byte length of the text written next; change both together.
                http.Response.ContentLength = 11;
                await http.Response.WriteAsync("Bad Request");
                return;
            }
            var reply = WireCipher.Encrypt(json, key);
            // Length counts characters, which equals the byte count as long as the envelope is
            // ASCII.
            http.Response.ContentLength = reply.Length;
            await http.Response.WriteAsync(reply);
        });
        Console.WriteLine("bare endpoint: listening");
        app.Run();
    }

    // The service without HTTP on one thread: time and bytes allocated per request of each kind.
    private static void InProcess(string key, string db, string? only)
    {
        var options = new Torvela.Server.GameServerOptions { Key = key, DatabasePath = db, Log = _ => { } };
        using var store = new Torvela.Server.Storage.SqliteGameStore(db);
        var service = new Torvela.Server.GameService(options, store, Torvela.Server.Rules.ServerTables.Load(options.TablesFolder));
        string Send(string json) => WireCipher.Decrypt(service.HandleAsync(WireCipher.Encrypt(json, key)).AsTask().GetAwaiter().GetResult().Body, key);
        // The text up to the first & is skipped; in the first record after it, field 1 is the
        // player id and field 4 the login key that Signed puts into later requests.
        var players = Enumerable.Range(0, 50).Select(i =>
        {
            var reply = Send(Login("inproc-" + i));
            var f = ReplyText.Fields(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])[0]);
            return (id: f[1], key: f[4]);
        }).ToArray();
        string Signed((string id, string key) p, params (string, string?)[] f) => Json([.. f, ("UserID", p.id), ("UserIDLoginKey", p.id), ("LoginKey", p.key)]);
        foreach (var p in players) Send(Signed(p, ("select", "savecostume"), ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")));
        // Spreads the players over the map by index: player 40 stands at 1480 % 1200 = 280 and
        // 2120 % 300 = 20.
        string Pos((string id, string key) p, int i) => Signed(p, ("select", "reportmypos"), ("id", p.id), ("LastChatMessage", ""),
            ("PosX", (i * 37 % 1200).ToString(CultureInfo.InvariantCulture)), ("PosY", (i * 53 % 300).ToString(CultureInfo.InvariantCulture)),
            ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1"), ("StageType", "0"));
        // Envelopes are enciphered here, outside the timed loop. The bare row uses the same
        // request as profile, so the gap between the two rows is what the service adds.
        var kinds = new (string Name, string[] Envelopes)[]
        {
            ("bare", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "getcharinfo")), key)).ToArray()),
            ("profile", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "getcharinfo")), key)).ToArray()),
            ("refusedbuy", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "buyitem"), ("BuyItemIndex", "990")), key)).ToArray()),
            ("pos", players.Select((p, i) => WireCipher.Encrypt(Pos(p, i), key)).ToArray()),
        };
        foreach (var (name, envelopes) in kinds)
        {
            if (only is not null && name != only) continue;
            // Send takes plain JSON, so the envelope is deciphered first. A refused request stops
            // the run here, before a fast refusal could be timed as a normal answer.
            ServiceReplyCheck(name, Send(WireCipher.Decrypt(envelopes[0], key)));
            // Round 0 lets the JIT and the caches settle; round 1 is the one printed.
            for (var round = 0; round < 2; round++)
            {
                // Position reports run 20,000 times and the others 100,000; naming a single kind
                // with --only makes that 100,000 and 500,000.
                var n = (name == "pos" ? 20_000 : 100_000) * (only is null ? 1 : 5);
                // This counter covers the current thread alone, so allocations made by work that
                // continues on another thread are not in the figure.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                for (var i = 0; i < n; i++)
                {
                    var e = envelopes[i % envelopes.Length];
                    if (name == "bare")
                    {
                        if (WireCipher.TryDecrypt(e, key, out var json) && WireJson.TryRead(json, out _)) WireCipher.Encrypt(json, key);
                    }
                    else service.HandleAsync(e).AsTask().GetAwaiter().GetResult();
                }
                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / n;
                var b = (GC.GetAllocatedBytesForCurrentThread() - bytes) / n;
                if (round == 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}	{us:0.00} us	{b} B"));
            }
        }
    }

    /// <summary>
    /// The bare kind is exempt because its timed path never calls the service, so the service's
    /// answer to it does not matter.
    /// </summary>
    private static void ServiceReplyCheck(string name, string reply)
    {
        if (name != "bare" && (reply.StartsWith("error", StringComparison.Ordinal) || reply.StartsWith("keyerror", StringComparison.Ordinal)))
            throw new InvalidOperationException(name + ": " + reply);
    }

    /// <summary>
    /// One keep-alive connection carrying one request at a time. Each reply is read into the same
    /// buffer from offset 0, so the next request may go out only after the whole reply is in. Bytes
    /// are never moved down, so a reply with its headers has to fit in 64 KiB.
    /// </summary>
    private sealed class Client(Uri url) : IDisposable
    {
        private readonly Socket _socket = Connect(url);
        private readonly byte[] _buffer = new byte[1 << 16];
        /// <summary>
        /// Stops right after the Content-Length name, so that Request can append the number, the
        /// blank line and the body.
        /// </summary>
        private readonly string _head = $"POST {url.AbsolutePath} HTTP/1.1\r\nHost: {url.Host}:{url.Port}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: ";

        private static Socket Connect(Uri url)
        {
            // NoDelay sends small requests at once; otherwise Nagle's algorithm could hold them
            // back and add to the measured latency.
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // IPAddress.Parse does no name lookup, so the URL must hold a literal IPv4 address
            // such as 127.0.0.1.
            s.Connect(IPAddress.Parse(url.Host), url.Port);
            return s;
        }

        public byte[] Request(string envelope)
        {
            // Escaping keeps characters such as + from changing meaning in a form body. It also
            // leaves pure ASCII, so body.Length is the byte count too.
            var body = "data=" + Uri.EscapeDataString(envelope);
            return Encoding.ASCII.GetBytes(_head + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n\r\n" + body);
        }

        /// <summary>Sends one request and returns the status and the body.</summary>
        public async Task<(int Status, string Body)> SendAsync(byte[] request)
        {
            await _socket.SendAsync(request, SocketFlags.None).ConfigureAwait(false);
            var have = 0;
            int headEnd;
            while ((headEnd = IndexOfHeadEnd(have)) < 0) have += await Receive(have).ConfigureAwait(false);
            var head = Encoding.ASCII.GetString(_buffer, 0, headEnd);
            // In a status line such as HTTP/1.1 200 OK, the three digits start at index 9.
            var status = int.Parse(head.AsSpan(9, 3), CultureInfo.InvariantCulture);
            var at = head.IndexOf("Content-Length:", StringComparison.OrdinalIgnoreCase);
            // Without a Content-Length the body is taken to be chunked; it starts 4 bytes after
            // headEnd, past the blank line.
            if (at < 0) return (status, await Chunked(headEnd + 4, have).ConfigureAwait(false));
            var lineEnd = head.IndexOf('\r', at);
            // 15 is the length of the header name with its colon. The head text ends before the
            // blank line, so the last header has no carriage return after it and runs to the end
            // of the head.
            var length = int.Parse(head.AsSpan(at + 15, (lineEnd < 0 ? head.Length : lineEnd) - at - 15).Trim(), CultureInfo.InvariantCulture);
            // With headEnd 120 and length 300, the reply is complete at 424 bytes.
            var total = headEnd + 4 + length;
            while (have < total) have += await Receive(have).ConfigureAwait(false);
            // The next call starts again at offset 0, so extra bytes would be lost and the replies
            // would fall out of step.
            if (have != total) throw new InvalidOperationException("pipelined bytes");
            return (status, Encoding.UTF8.GetString(_buffer, headEnd + 4, length));
        }

        // A chunked body: size line, data, CRLF, ... until the chunk of size 0.
        private async Task<string> Chunked(int at, int have)
        {
            var body = new StringBuilder();
            while (true)
            {
                int line;
                while ((line = _buffer.AsSpan(at, have - at).IndexOf("\r\n"u8)) < 0) have += await Receive(have).ConfigureAwait(false);
                var size = int.Parse(Encoding.ASCII.GetString(_buffer, at, line), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                at += line + 2;
                while (have < at + size + 2) have += await Receive(have).ConfigureAwait(false);
                if (size == 0)
                {
                    // After the 0 chunk just the closing CRLF may remain, the same rule as for a
                    // body with a known length.
                    if (have != at + 2) throw new InvalidOperationException("pipelined bytes");
                    return body.ToString();
                }
                body.Append(Encoding.UTF8.GetString(_buffer, at, size));
                at += size + 2;
            }
        }

        private async Task<int> Receive(int have)
        {
            // Appends after the bytes already held and returns how many arrived, which callers add
            // to their count. Zero means the peer has closed.
            var n = await _socket.ReceiveAsync(_buffer.AsMemory(have), SocketFlags.None).ConfigureAwait(false);
            if (n == 0) throw new IOException("the server closed the connection");
            return n;
        }

        /// <summary>
        /// Searches from the start each time, so a blank line split over two receives is still
        /// found; returns -1 until it is there.
        /// </summary>
        private int IndexOfHeadEnd(int have) => _buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);

        public void Dispose() => _socket.Dispose();
    }

    private static string Json(params (string, string?)[] f) => WireJson.Write(f.Select(x => new KeyValuePair<string, string?>(x.Item1, x.Item2)));

    private static string Login(string googleId) => Json(("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", "Bench"),
        ("UserNickName", "Bench"), ("UserIDLoginKey", null), ("LoginKey", "-1"));

    private static async Task Run(Uri url, string key, string scenario, int connections, TimeSpan length, string tag)
    {
        var clients = Enumerable.Range(0, connections).Select(_ => new Client(url)).ToArray();
        // Each connection plays its own player, signed in before the clock starts.
        var kinds = new List<Func<int, byte[]>>[connections];
        for (var c = 0; c < connections; c++)
        {
            var client = clients[c];
            kinds[c] = [];
            if (scenario == "bare")
            {
                // The bare endpoint looks up no player, so fixed ids will do. It would also echo a
                // login instead of answering it, hence no sign-in.
                var r = client.Request(WireCipher.Encrypt(Json(("select", "getcharinfo"), ("UserID", "1"), ("UserIDLoginKey", "1"), ("LoginKey", "5")), key));
                kinds[c].Add(_ => r);
                continue;
            }
            var (status, body) = await client.SendAsync(client.Request(WireCipher.Encrypt(Login($"{tag}-{c}"), key)));
            var fields = ReplyText.Fields(ReplyText.Records(WireCipher.Decrypt(body, key)[(WireCipher.Decrypt(body, key).IndexOf('&') + 1)..])[0]);
            var (id, loginKey) = (fields[1], fields[4]);
            (string, string?)[] Signed(params (string, string?)[] f) => [.. f, ("UserID", id), ("UserIDLoginKey", id), ("LoginKey", loginKey)];
            var profile = client.Request(WireCipher.Encrypt(Json(Signed(("select", "getcharinfo"))), key));
            var pos = client.Request(WireCipher.Encrypt(Json(Signed(("select", "reportmypos"), ("id", id), ("LastChatMessage", ""),
                ("PosX", (c * 37 % 1200).ToString(CultureInfo.InvariantCulture)), ("PosY", (c * 53 % 600).ToString(CultureInfo.InvariantCulture)),
                ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1"), ("StageType", "0"))), key));
            var refused = client.Request(WireCipher.Encrypt(Json(Signed(("select", "buyitem"), ("BuyItemIndex", "990"))), key));
            // Logs in a separate player, so repeated logins leave alone the login key that this
            // connection's other prepared requests carry.
            var relogin = client.Request(WireCipher.Encrypt(Login($"{tag}-w{c}"), key));
            // A for loop shares one variable over all its rounds, so the fresh lambda needs a copy
            // to keep this connection's number.
            var cc = c;
            switch (scenario)
            {
                case "profile": kinds[c].Add(_ => profile); break;
                case "pos": kinds[c].Add(_ => pos); break;
                case "refusedbuy": kinds[c].Add(_ => refused); break;
                case "writes": kinds[c].Add(_ => relogin); break;
                // Builds a new name per request, so this kind alone enciphers during the run,
                // though before its latency clock starts.
                case "fresh": kinds[c].Add(i => client.Request(WireCipher.Encrypt(Login($"{tag}-f{cc}-{i}"), key))); break;
                case "mix":
                    // Of 20 requests: 11 town reports, 5 profile reads, 2 refused purchases, 2 writes.
                    for (var i = 0; i < 11; i++) kinds[c].Add(_ => pos);
                    for (var i = 0; i < 5; i++) kinds[c].Add(_ => profile);
                    for (var i = 0; i < 2; i++) kinds[c].Add(_ => refused);
                    for (var i = 0; i < 2; i++) kinds[c].Add(_ => relogin);
                    break;
                default: throw new ArgumentException("unknown scenario " + scenario);
            }
        }
        // Every kind answers as it should before anything is counted.
        for (var c = 0; c < connections; c++)
            foreach (var kind in kinds[c].Distinct())
            {
                // Repeated delegates compare equal, so mix sends 4 checks per connection, not 20.
                // The number -1 keeps the names used by fresh from 0 upward unseen.
                var (status, body) = await clients[c].SendAsync(kind(-1));
                var text = status == 200 ? WireCipher.Decrypt(body, key) : body;
                if (status != 200 || text.StartsWith("error", StringComparison.Ordinal) || text.StartsWith("keyerror", StringComparison.Ordinal))
                    throw new InvalidOperationException($"{scenario}: {status} {text}");
            }

        // A fifth of the run, at most 2 seconds: 5 seconds warm up for 1, and 10 or more for 2.
        // This comes on top of the measured time.
        var warm = TimeSpan.FromSeconds(Math.Min(2, length.TotalSeconds / 5));
        var latencies = new List<long>[connections];
        var started = Stopwatch.GetTimestamp();
        var warmEnd = started + (long)(warm.TotalSeconds * Stopwatch.Frequency);
        var end = warmEnd + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var tasks = Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
        {
            var list = latencies[c] = new List<long>(1 << 16);
            // Seeding with the connection number gives the same order of kinds in each run.
            var rnd = new Random(c);
            for (var i = 0; ; i++)
            {
                var kind = kinds[c][kinds[c].Count == 1 ? 0 : rnd.Next(kinds[c].Count)];
                var request = kind(i);
                var t0 = Stopwatch.GetTimestamp();
                // The end is checked before sending, so a request begun in time is still finished
                // and counted.
                if (t0 >= end) break;
                var (status, _) = await clients[c].SendAsync(request).ConfigureAwait(false);
                if (status != 200) throw new InvalidOperationException("status " + status);
                // The start time decides: a request begun during warm-up is dropped even if its
                // answer comes later.
                if (t0 >= warmEnd) list.Add(Stopwatch.GetTimestamp() - t0);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var rate = all.Length / length.TotalSeconds;
        // Percentiles are read by index from the sorted ticks: of 1000 samples, p50 is index 500
        // and p99 index 990. At least one sample is required.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scenario}\t{rate:0}\treq/s\tp50 {Ms(all[all.Length / 2]):0.00} ms\tp99 {Ms(all[(int)(all.Length * 0.99)]):0.00} ms\tmax {Ms(all[^1]):0.0} ms\tn={all.Length}"));
        foreach (var c in clients) c.Dispose();
    }
}
