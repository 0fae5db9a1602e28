/*
 * Sets or lifts an account's ban directly in the game's store, then tells running servers through
 * Redis when one is named. RunAsync picks one of two option tables, whose setters fill a fresh
 * AdminCommand, and then checks the rules that span several options. The ban's end is worked out
 * as Unix seconds and stored before the news goes out. A bad command line or an unknown account
 * ends as an ArgumentException, while a Redis fault is only reported, because the change is
 * already stored.
 */
using System.Globalization;
using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>The commands that set and lift a ban on the database, also while servers run on it.</summary>
public sealed class AdminCommand
{
    /// <summary>
    /// Null means the option was not given; the checks in RunAsync rely on that.
    /// </summary>
    private string? _db, _postgres, _redis, _reason;
    private long _user;
    private TimeSpan? _for;
    private bool _forever;

    /// <summary>
    /// Static initializers run in textual order, so these shared options must stay above Ban and
    /// Unban, whose lists would otherwise hold nulls.
    /// </summary>
    private static readonly CommandOption<AdminCommand> Db = CommandOption<AdminCommand>.Text("--db", "FILE", "the SQLite database (or --postgres)", (c, v) => c._db = v);
    private static readonly CommandOption<AdminCommand> Postgres = CommandOption<AdminCommand>.Text("--postgres", "CONNECTION", "a PostgreSQL database instead", (c, v) => c._postgres = v);
    private static readonly CommandOption<AdminCommand> Redis = CommandOption<AdminCommand>.Text("--redis", "HOST:PORT",
        "the servers' Redis, told of the change so that they take it at once (with --postgres)", (c, v) => c._redis = v);
    private static readonly CommandOption<AdminCommand> User = CommandOption<AdminCommand>.Whole("--user", "ID", "the account's number", 1, long.MaxValue,
        c => c._user, (c, n) => c._user = n, neededBecause: "the number of the account");

    public static CommandLine<AdminCommand> Ban { get; } = new("ban",
    [
        Db, Postgres, Redis, User,
        CommandOption<AdminCommand>.Text("--for", "DURATION", "how long the ban lasts: 3d, 12h or 30m (or --forever)", (c, v) => c._for = Duration(v)),
        CommandOption<AdminCommand>.Flag("--forever", "a ban without end", c => c._forever = true),
        CommandOption<AdminCommand>.Text("--reason", "TEXT", "why, kept with the ban", (c, v) => c._reason = v),
    ]);

    /// <summary>
    /// Without the ban's own options here, "unban --for 3d" is refused as an unknown option.
    /// </summary>
    public static CommandLine<AdminCommand> Unban { get; } = new("unban", [Db, Postgres, Redis, User]);

    public static string Usage => Ban.Usage() + "\n\n" + Unban.Usage();

    /// <summary>Runs "ban ..." or "unban ..." (the command word first); a bad command line is an <see cref="ArgumentException"/>.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter stdout)
    {
        var ban = args[0] == "ban";
        var c = new AdminCommand();
        (ban ? Ban : Unban).Read(args.Skip(1).ToList(), c);
        // The two null tests are equal when neither or both are given, so exactly one database
        // gets through.
        if ((c._db is null) == (c._postgres is null)) throw new ArgumentException("--db is needed (or --postgres)");
        // Stays null for unban, and storing that null is what lifts the ban.
        long? until = null;
        if (ban)
        {
            if (c._forever && c._for is not null) throw new ArgumentException("--for and --forever say two ends: give one");
            if (!c._forever && c._for is null) throw new ArgumentException("ban needs --for DURATION or --forever");
            // Duration's cap of 36500 days keeps this sum within DateTimeOffset's range.
            until = c._forever ? long.MaxValue : DateTimeOffset.UtcNow.Add(c._for!.Value).ToUnixTimeSeconds();
        }
        if (c._db is not null && !File.Exists(c._db)) throw new ArgumentException($"no database {c._db}");
        using IGameStore store = c._postgres is not null ? new PostgresGameStore(c._postgres) : new SqliteGameStore(c._db!);
        if (!await store.SetBanAsync(c._user, until, c._reason ?? "").ConfigureAwait(false)) throw new ArgumentException($"no account {c._user}");
        // The endless case is tested first because FromUnixTimeSeconds throws on long.MaxValue.
        stdout.WriteLine(ban ? $"account {c._user} banned" + (until == long.MaxValue ? " without end" : $" until {DateTimeOffset.FromUnixTimeSeconds(until!.Value):u}") : $"account {c._user} unbanned");
        if (c._redis is null) return 0;
        try
        {
            await RedisNews.TellOnceAsync(c._redis, c._user).ConfigureAwait(false);
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            stdout.WriteLine($"the servers were not told through Redis ({e.GetType().Name}): they take the change within {LoginCache.MaxAge.TotalSeconds:0} seconds");
        }
        return 0;
    }

    /// <summary>A duration such as 3d, 12h or 30m.</summary>
    public static TimeSpan Duration(string text)
    {
        // "3d" splits into 3 and 'd'. NumberStyles.None refuses signs and spaces, and the bound
        // here is 36500 days in minutes, 52560000.
        if (text.Length >= 2 && long.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 36500L * 24 * 60)
        {
            switch (text[^1])
            {
                // Days and hours need their own tighter bounds: "36501d" passes the check above,
                // matches no case and falls through to the exception.
                case 'd' when n <= 36500: return TimeSpan.FromDays(n);
                case 'h' when n <= 36500L * 24: return TimeSpan.FromHours(n);
                case 'm': return TimeSpan.FromMinutes(n);
            }
        }
        // CommandOption.Read puts the option's name before this message and rethrows it as an
        // ArgumentException: "--for must be a duration ...".
        throw new FormatException($"must be a duration such as 3d, 12h or 30m, not \"{text}\"");
    }
}
