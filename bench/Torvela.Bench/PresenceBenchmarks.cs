using System.Globalization;
using BenchmarkDotNet.Attributes;
using Torvela.Protocol;
using Torvela.Server;
using Torvela.Server.Presence;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Bench;

/// <summary>
/// "reportmypos" with 10,000 players present, answered by the service without HTTP (envelope in,
/// enciphered reply out, the login check on SQLite included), beside a profile read through the
/// same path, and the presence store on its own. The players stand spread over the town, crowd
/// round the spot where everyone enters, or all stand on that one spot (nobody has moved yet).
/// The clock stands still, so nobody expires during a run.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class PresenceBenchmarks
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    private const int Present = 10_000, Reporters = 64, FirstPresentId = 1_000_000;
    private const string Costume = "0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1";
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    [Params("spread", "crowd", "pile")]
    public string Town { get; set; } = "spread";

    private string _folder = "";
    private SqliteGameStore _store = null!;
    private GameService _service = null!;
    private InMemoryPresence _presence = null!;
    private string[] _reports = [], _profiles = [];
    private PresenceReport[] _direct = [];
    private int _next;

    private sealed class StillClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("torvela-bench-").FullName;
        var options = new GameServerOptions
        {
            Key = Key,
            DatabasePath = Path.Combine(_folder, "bench.db"),
            TablesFolder = Path.Combine(AppContext.BaseDirectory, "Content", "GameTable"),
            Clock = new StillClock(),
            Log = _ => { },
        };
        _store = new SqliteGameStore(options.DatabasePath);
        _presence = new InMemoryPresence();
        _service = GameService.CreateAsync(options, _store, ServerTables.Load(options.TablesFolder), _presence).GetAwaiter().GetResult();

        var random = new Random(7);
        (float X, float Y) Place() => Town switch
        {
            "pile" => (0, -150),
            "crowd" => ((float)(random.NextDouble() * 200 - 100), (float)(random.NextDouble() * 60 - 180)),
            _ => ((float)(-1300 + random.NextDouble() * 4800), (float)(-349 + random.NextDouble() * 379)),
        };
        for (var i = 0; i < Present; i++)
        {
            var (x, y) = Place();
            _presence.Report(new PresenceReport(FirstPresentId + i, "P" + i, x, y, Costume, "", 0), Now, TownRules.MaxOthers);
        }

        _reports = new string[Reporters];
        _profiles = new string[Reporters];
        _direct = new PresenceReport[Reporters];
        for (var i = 0; i < Reporters; i++)
        {
            var login = Reply(WireJson.Write(
            [
                new("select", "login"), new("GoogleID", "bench-" + i), new("GoogleUserNickName", "Bench"),
                new("UserNickName", "Bench"), new("UserIDLoginKey", null), new("LoginKey", "-1"),
            ]));
            var f = ReplyText.Fields(ReplyText.Records(login[(login.IndexOf('&') + 1)..])[0]);
            var (id, key) = (f[1], f[4]);
            var (x, y) = Place();
            _reports[i] = WireCipher.Encrypt(WireJson.Write(
            [
                new("select", "reportmypos"), new("UserID", id), new("UserIDLoginKey", id), new("LoginKey", key), new("id", id),
                new("LastChatMessage", ""), new("PosX", x.ToString("R", CultureInfo.InvariantCulture)),
                new("PosY", y.ToString("R", CultureInfo.InvariantCulture)), new("CostumeIndex", Costume), new("StageType", "0"),
            ]), Key);
            _profiles[i] = WireCipher.Encrypt(WireJson.Write(
                [new("select", "getcharinfo"), new("UserID", id), new("UserIDLoginKey", id), new("LoginKey", key)]), Key);
            _store.AddOutfitAsync(long.Parse(id, CultureInfo.InvariantCulture), Costume, 0, GameRules.MaxSavedOutfits).GetAwaiter().GetResult();
            _direct[i] = new PresenceReport(FirstPresentId + i, "P" + i, x, y, Costume, "", 0);
        }
        // Every reply must be a full one: the reporter and 50 others.
        var check = WireCipher.Decrypt(_service.HandleAsync(_reports[0]).AsTask().GetAwaiter().GetResult().Body, Key);
        if (!check.StartsWith("reportmypos?1&", StringComparison.Ordinal) || ReplyText.Records(check[(check.IndexOf('&') + 1)..]).Length != 1 + TownRules.MaxOthers)
            throw new InvalidOperationException("the benchmark's report was not answered in full");
    }

    private string Reply(string json)
    {
        var reply = WireCipher.Decrypt(_service.HandleAsync(WireCipher.Encrypt(json, Key)).AsTask().GetAwaiter().GetResult().Body, Key);
        if (reply.StartsWith("error", StringComparison.Ordinal)) throw new InvalidOperationException("the server refused a benchmark request");
        return reply;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private int Next() => _next = (_next + 1) % Reporters;

    /// <summary>The baseline: a profile read through the same path (cipher, login check, a read, cipher).</summary>
    [Benchmark(Baseline = true)]
    public ValueTask<ServiceReply> ProfileRead() => _service.HandleAsync(_profiles[Next()]);

    /// <summary>One report answered with the 50 nearest of 10,000.</summary>
    [Benchmark]
    public ValueTask<ServiceReply> ReportMyPos() => _service.HandleAsync(_reports[Next()]);

    /// <summary>The presence store alone: update and nearest-50 query.</summary>
    [Benchmark]
    public PresenceView PresenceOnly() => _presence.Report(_direct[Next()], Now, TownRules.MaxOthers);
}
