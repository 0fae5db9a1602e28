using System.Diagnostics;
using System.Globalization;
using Torvela.Protocol;

namespace Torvela.Bench;

/// <summary>
/// What one request costs the service on its own, without HTTP, on one thread: time and bytes
/// allocated per request of each kind, beside the bare work of deciphering, parsing and
/// enciphering the same envelope ("bare"). Load over HTTP is bench/Torvela.Load's.
/// <code>
/// service-cost --key-file FILE [--db FILE] [--only profile|refusedbuy|pos|bare]
/// </code>
/// </summary>
public static class ServiceCost
{
    public static int Run(string[] args)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2) o[args[i]] = args[i + 1];
        var key = KeyFile.Read(o["--key-file"], problem => new ArgumentException("--key-file: " + problem));
        InProcess(key, o.GetValueOrDefault("--db", Path.Combine(Path.GetTempPath(), $"torvela-inproc-{Environment.ProcessId}.db")), o.GetValueOrDefault("--only"));
        return 0;
    }

    // The service without HTTP on one thread: time and bytes allocated per request of each kind.
    private static void InProcess(string key, string db, string? only)
    {
        var options = new Torvela.Server.GameServerOptions { Key = key, DatabasePath = db, Log = _ => { } };
        using var store = new Torvela.Server.Storage.SqliteGameStore(db);
        var service = Torvela.Server.GameService.CreateAsync(options, store, Torvela.Server.Rules.ServerTables.Load(options.TablesFolder)).GetAwaiter().GetResult();
        string Send(string json) => WireCipher.Decrypt(service.HandleAsync(WireCipher.Encrypt(json, key)).AsTask().GetAwaiter().GetResult().Body, key);
        var players = Enumerable.Range(0, 50).Select(i =>
        {
            var reply = Send(Login("inproc-" + i));
            var f = ReplyText.Fields(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])[0]);
            return (id: f[1], key: f[4]);
        }).ToArray();
        string Signed((string id, string key) p, params (string, string?)[] f) => Json([.. f, ("UserID", p.id), ("UserIDLoginKey", p.id), ("LoginKey", p.key)]);
        foreach (var p in players) Send(Signed(p, ("select", "savecostume"), ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")));
        string Pos((string id, string key) p, int i) => Signed(p, ("select", "reportmypos"), ("id", p.id), ("LastChatMessage", ""),
            ("PosX", (i * 37 % 1200).ToString(CultureInfo.InvariantCulture)), ("PosY", (i * 53 % 300).ToString(CultureInfo.InvariantCulture)),
            ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1"), ("StageType", "0"));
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
            ServiceReplyCheck(name, Send(WireCipher.Decrypt(envelopes[0], key)));
            for (var round = 0; round < 2; round++)
            {
                var n = (name == "pos" ? 20_000 : 100_000) * (only is null ? 1 : 5);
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

    private static void ServiceReplyCheck(string name, string reply)
    {
        if (name != "bare" && (reply.StartsWith("error", StringComparison.Ordinal) || reply.StartsWith("keyerror", StringComparison.Ordinal)))
            throw new InvalidOperationException(name + ": " + reply);
    }

    private static string Json(params (string, string?)[] f) => WireJson.Write(f.Select(x => new KeyValuePair<string, string?>(x.Item1, x.Item2)));

    private static string Login(string googleId) => Json(("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", "Bench"),
        ("UserNickName", "Bench"), ("UserIDLoginKey", null), ("LoginKey", "-1"));
}
