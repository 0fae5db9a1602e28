/*
 * Measures an in-process game service in two ways against one database. Setup logs in 50 players,
 * and the ids and keys from those replies sign the later requests. The concurrent part runs first,
 * with one loop per player, and reports wall time and process CPU; the single-threaded part then
 * replays envelopes enciphered in advance and reports time and allocated bytes. Both go through
 * every measurement twice and print only the second round, so the first serves as warm-up.
 */
using System.Diagnostics;
using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Bench;

/// <summary>
/// What one request costs the service on its own, without HTTP, on one thread: time and bytes
/// allocated per request of each kind, beside the bare work of deciphering, parsing and
/// enciphering the same envelope ("bare"). Load over HTTP is bench/Torvela.Load's. Writes and fresh
/// logins run from 50 players at once and wait for their commits, so their time is mostly the
/// disk's: their process CPU per request (the writer's thread and the thread pool's) is the figure.
/// <code>
/// service-cost --key-file FILE [--db FILE] [--only profile|refusedbuy|pos|bare|writes|logins]
/// </code>
/// </summary>
public static class ServiceCost
{
    public static int Run(string[] args)
    {
        // Options are read as name and value pairs: a last argument without a partner is ignored,
        // and a repeated option keeps its last value.
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2) o[args[i]] = args[i + 1];
        // The indexer throws when --key-file is absent, so a run can't start without a key.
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
        // Full round trip for setup and checks: encipher, handle, block for the answer, decipher.
        // The timed loops call the service directly to leave this extra work out.
        string Send(string json) => WireCipher.Decrypt(service.HandleAsync(WireCipher.Encrypt(json, key)).AsTask().GetAwaiter().GetResult().Body, key);
        // The first record after the reply's '&' carries the player's id in field 1 and the login
        // key in field 4; every signed request below depends on these two positions.
        var players = Enumerable.Range(0, 50).Select(i =>
        {
            var reply = Send(Login("inproc-" + i));
            var f = ReplyText.Fields(ReplyText.Records(reply[(reply.IndexOf('&') + 1)..])[0]);
            return (id: f[1], key: f[4]);
        }).ToArray();
        string Signed((string id, string key) p, params (string, string?)[] f) => Json([.. f, ("UserID", p.id), ("UserIDLoginKey", p.id), ("LoginKey", p.key)]);
        foreach (var p in players) Send(Signed(p, ("select", "savecostume"), ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")));
        // The multipliers spread the players over fixed places that are the same in every run,
        // with x in 0..1199 and y in 0..299: player 33 gets x = 1221 % 1200 = 21.
        string Pos((string id, string key) p, int i) => Signed(p, ("select", "reportmypos"), ("id", p.id), ("LastChatMessage", ""),
            ("PosX", (i * 37 % 1200).ToString(CultureInfo.InvariantCulture)), ("PosY", (i * 53 % 300).ToString(CultureInfo.InvariantCulture)),
            ("CostumeIndex", "0,328,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1"), ("StageType", "0"));
        // Enciphered before any timing, so the client's share stays out of the figures. "bare"
        // carries the same request as "profile", which makes the gap between the two the service's
        // own work.
        var kinds = new (string Name, string[] Envelopes)[]
        {
            ("bare", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "getcharinfo")), key)).ToArray()),
            ("profile", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "getcharinfo")), key)).ToArray()),
            ("refusedbuy", players.Select(p => WireCipher.Encrypt(Signed(p, ("select", "buyitem"), ("BuyItemIndex", "990")), key)).ToArray()),
            ("pos", players.Select((p, i) => WireCipher.Encrypt(Pos(p, i), key)).ToArray()),
        };
        // Runs before the read kinds on the same store, so without --only 40,000 logins under new
        // ids have already gone through when those are measured.
        Writes(players, Signed, async e => (await service.HandleAsync(e).ConfigureAwait(false)).Body, key, only);
        foreach (var (name, envelopes) in kinds)
        {
            if (only is not null && name != only) continue;
            // The timed loop drops its replies, so one is checked here first; a refused request
            // would otherwise be timed as if it were the real work.
            ServiceReplyCheck(name, Send(WireCipher.Decrypt(envelopes[0], key)));
            for (var round = 0; round < 2; round++)
            {
                // "pos" makes 20,000 requests and the others 100,000; naming one kind with --only
                // makes that five times as many.
                var n = (name == "pos" ? 20_000 : 100_000) * (only is null ? 1 : 5);
                // Counts this thread's allocations only; whatever the service allocates on other
                // threads is not in the figure.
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
                // Whole-number division: the average is cut down to full bytes.
                var b = (GC.GetAllocatedBytesForCurrentThread() - bytes) / n;
                if (round == 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}	{us:0.00} us	{b} B"));
            }
        }
    }

    // Saves and deletes of an outfit, and fresh logins, from one loop per player at once, so that
    // writes share commits as under load: wall time and process CPU per request.
    private static void Writes((string id, string key)[] players, Func<(string id, string key), (string, string?)[], string> signed,
        Func<string, Task<string>> answer, string key, string? only)
    {
        const string Costume = "0,328,151,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1";
        var save = players.Select(p => WireCipher.Encrypt(signed(p, [("select", "savecostume"), ("CostumeIndex", Costume)]), key)).ToArray();
        // A delete needs the outfit id from the save's reply, so its envelope can't be made in
        // advance and its ciphering falls inside the timing.
        async Task<string> Plain(string json) => WireCipher.Decrypt(await answer(WireCipher.Encrypt(json, key)).ConfigureAwait(false), key);
        for (var round = 0; round < 2; round++)
        {
            const int N = 20_000;
            // The round is part of the id, so the second round's logins are as new as the first's.
            var logins = Enumerable.Range(0, N).Select(i => WireCipher.Encrypt(Login($"inproc-new-{round}-{i}"), key)).ToArray();
            // Each step returns how many requests it made, since a save with its delete counts as
            // two.
            foreach (var (name, step) in new (string, Func<int, Task<int>>)[]
            {
                ("writes", async i =>
                {
                    var p = players[i % players.Length];
                    var saved = WireCipher.Decrypt(await answer(save[i % save.Length]).ConfigureAwait(false), key);
                    if (!saved.StartsWith("savecostume?1", StringComparison.Ordinal)) throw new InvalidOperationException("savecostume: " + saved);
                    var record = ReplyText.Records(saved[(saved.IndexOf('&') + 1)..])[0];
                    var id = SaveCostume.Record.Read(new RecordReader(SaveCostume.Request.Name, ReplyText.Fields(record))).OutfitId;
                    // Deleting what was just saved keeps a player's outfits from piling up over
                    // the run.
                    var deleted = await Plain(signed(p, [("select", "deletecostume"), ("DeleteCostumeIndex", id.ToString(CultureInfo.InvariantCulture))])).ConfigureAwait(false);
                    if (!deleted.StartsWith("deletecostume?1", StringComparison.Ordinal)) throw new InvalidOperationException("deletecostume: " + deleted);
                    return 2;
                }),
                ("logins", async i =>
                {
                    await answer(logins[i]).ConfigureAwait(false);
                    return 1;
                }),
            })
            {
                if (only is not null && name != only) continue;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var t0 = Stopwatch.GetTimestamp();
                var n = 0;
                Task.WhenAll(Enumerable.Range(0, players.Length).Select(k => Task.Run(async () =>
                {
                    // Loop k takes k, k + 50, k + 100 and so on, 400 steps each, so a player never
                    // has two steps under way at once. The loops share n across threads, hence the
                    // interlocked add.
                    for (var i = k; i < N; i += players.Length) Interlocked.Add(ref n, await step(i).ConfigureAwait(false));
                }))).GetAwaiter().GetResult();
                // Wall time over all requests, not the wait of one: 40,000 requests in 2 s give 50
                // us, though with 50 under way each takes about 2,500 us.
                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / n;
                // Covers the whole process, so the loops' own ciphering is included, and work on
                // several cores can push it above the wall time.
                var cpuUs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / n;
                if (round == 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}	{us:0.00} us	{cpuUs:0.00} us of CPU"));
            }
        }
    }

    private static void ServiceReplyCheck(string name, string reply)
    {
        if (name != "bare" && (reply.StartsWith("error", StringComparison.Ordinal) || reply.StartsWith("keyerror", StringComparison.Ordinal)))
            throw new InvalidOperationException(name + ": " + reply);
    }

    private static string Json(params (string, string?)[] f) => WireJson.Write(f.Select(x => new KeyValuePair<string, string?>(x.Item1, x.Item2)));

    /// <summary>
    /// Only the GoogleID differs between calls, so it alone decides whether a login is a new one.
    /// </summary>
    private static string Login(string googleId) => Json(("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", "Bench"),
        ("UserNickName", "Bench"), ("UserIDLoginKey", null), ("LoginKey", "-1"));
}
