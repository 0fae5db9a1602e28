using System.Globalization;
using Torvela.Protocol;
using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>The stand-alone server and its admin commands.</summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        // Standard output is written in batches by the log's own thread, so it is not flushed per line.
        await using var stdout = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 1 << 16);
        return await RunAsync(args, stdout, Console.Error).ConfigureAwait(false);
    }

    public const string Usage = """
        usage: Torvela.Server [--urls URL] --key-file FILE [--db FILE | --postgres CONNECTION]
                              [--redis HOST:PORT] [--tables DIR]
                              [--starting-jewels N] [--contest-reward ITEM] [--required-version V]
                              [--advert-jewels N] [--advert-seconds S] [--advert-rewards-per-day N]
                              [--advert-items-per-day N] [--job-reward-every N]
                              [--contest-round-days N] [--contest-vote-jewels N]
                              [--wrong-keys-per-address N] [--wrong-keys-per-account N]
                              [--new-accounts-per-address N]
               Torvela.Server ban (--db FILE | --postgres CONNECTION) --user ID (--for 3d|12h|30m | --forever)
               Torvela.Server unban (--db FILE | --postgres CONNECTION) --user ID
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (args.Length > 0 && args[0] is "ban" or "unban") return Admin(args, stdout);
            if (args.Contains("--help") || args.Contains("-h"))
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            var options = Parse(args, stdout);
            // The log writes on a thread of its own, so a request never waits for the console.
            using var log = new BackgroundLog(stdout);
            options.Log = log.Write;
            await using var server = await GameServer.StartAsync(options).ConfigureAwait(false);
            log.Write($"torvela server: listening on {server.Url}");
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("torvela server: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or StackExchange.Redis.RedisConnectionException)
        {
            stderr.WriteLine($"torvela server: {(e is Npgsql.NpgsqlException ? "the PostgreSQL database" : "Redis")} cannot be reached: {e.Message}");
            return 1;
        }
    }

    private static Dictionary<string, string?> Options(string[] args, int from, params string[] flags)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = from; i < args.Length; i++)
        {
            var a = args[i];
            if (flags.Contains(a)) { map[a] = null; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument {a} (see --help)");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"option {a} needs a value");
            map[a] = args[++i];
        }
        return map;
    }

    internal static GameServerOptions Parse(string[] args, TextWriter stdout)
    {
        var o = Options(args, 0);
        var options = new GameServerOptions { Log = stdout.WriteLine };
        foreach (var (name, value) in o)
        {
            var v = value!;
            switch (name)
            {
                case "--urls": options.Urls = v; break;
                case "--key-file": options.Key = KeyFile.Read(v, problem => new ArgumentException("--key-file: " + problem)); break;
                case "--db": options.DatabasePath = v; break;
                case "--postgres": options.PostgresConnection = v; break;
                case "--redis": options.RedisAddress = v; break;
                case "--tables": options.TablesFolder = v; break;
                case "--starting-jewels": options.StartingJewels = Number(name, v, 0, long.MaxValue); break;
                case "--contest-reward": options.ContestRewardIndex = (int)Number(name, v, int.MinValue, int.MaxValue); break;
                case "--advert-jewels": options.AdvertRewardJewels = Number(name, v, 0, int.MaxValue); break;
                case "--advert-seconds": options.AdvertSeconds = (int)Number(name, v, 0, 86400); break;
                case "--advert-rewards-per-day": options.AdvertRewardsPerDay = (int)Number(name, v, 0, int.MaxValue); break;
                case "--advert-items-per-day": options.AdvertItemsPerDay = (int)Number(name, v, 0, int.MaxValue); break;
                case "--contest-round-days": options.ContestRoundDays = (int)Number(name, v, 1, 3650); break;
                case "--contest-vote-jewels": options.ContestVoteJewels = Number(name, v, 0, int.MaxValue); break;
                case "--wrong-keys-per-address": options.WrongKeysPerAddress = (int)Number(name, v, 0, int.MaxValue); break;
                case "--wrong-keys-per-account": options.WrongKeysPerAccount = (int)Number(name, v, 0, int.MaxValue); break;
                case "--new-accounts-per-address": options.NewAccountsPerAddress = (int)Number(name, v, 0, int.MaxValue); break;
                case "--job-reward-every": options.JobRewardEvery = (int)Number(name, v, 1, int.MaxValue); break;
                case "--required-version":
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw new ArgumentException($"{name} must be a decimal number");
                    options.RequiredVersion = v;
                    break;
                default: throw new ArgumentException($"unknown option {name} (see --help)");
            }
        }
        if (options.Key.Length == 0) throw new ArgumentException("--key-file is needed: no key is built into the server");
        if (o.ContainsKey("--db") && o.ContainsKey("--postgres")) throw new ArgumentException("--db and --postgres name two stores: give one");
        return options;
    }

    private static long Number(string name, string v, long min, long max)
        => long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");

    private static int Admin(string[] args, TextWriter stdout)
    {
        var ban = args[0] == "ban";
        var o = Options(args, 1, "--forever");
        var postgres = o.GetValueOrDefault("--postgres");
        var db = o.GetValueOrDefault("--db");
        if ((db is null) == (postgres is null)) throw new ArgumentException("--db is needed (or --postgres)");
        if (db is not null && !File.Exists(db)) throw new ArgumentException($"no database {db}");
        var user = Number("--user", o.GetValueOrDefault("--user") ?? throw new ArgumentException("--user is needed"), 1, long.MaxValue);
        long? until = null;
        if (ban)
        {
            if (o.ContainsKey("--forever")) until = long.MaxValue;
            else
            {
                var span = Duration(o.GetValueOrDefault("--for") ?? throw new ArgumentException("ban needs --for DURATION or --forever"));
                until = DateTimeOffset.UtcNow.Add(span).ToUnixTimeSeconds();
            }
        }
        using IGameStore store = postgres is not null ? new PostgresGameStore(postgres) : new SqliteGameStore(db!);
        if (!store.SetBanAsync(user, until, o.GetValueOrDefault("--reason") ?? "").GetAwaiter().GetResult()) throw new ArgumentException($"no account {user}");
        stdout.WriteLine(ban ? $"account {user} banned" + (until == long.MaxValue ? " without end" : $" until {DateTimeOffset.FromUnixTimeSeconds(until!.Value):u}") : $"account {user} unbanned");
        return 0;
    }

    /// <summary>A duration such as 3d, 12h or 30m.</summary>
    public static TimeSpan Duration(string text)
    {
        if (text.Length >= 2 && long.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 36500L * 24 * 60)
        {
            switch (text[^1])
            {
                case 'd' when n <= 36500: return TimeSpan.FromDays(n);
                case 'h' when n <= 36500L * 24: return TimeSpan.FromHours(n);
                case 'm': return TimeSpan.FromMinutes(n);
            }
        }
        throw new ArgumentException($"\"{text}\" is not a duration such as 3d, 12h or 30m");
    }
}
