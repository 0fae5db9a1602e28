/*
 * Turns the command line of the stand-alone server into a checked GameServerOptions. One static
 * table ties each option's name and help text to a setter that writes into the options object, and
 * for some options to a validity test with the rule to report. Parse makes a fresh options object,
 * lets the table fill it from the arguments, refuses two stores at once and validates the whole.
 * ServerProgram prints the same table as usage text, so an entry added here shows up in the help
 * as well. Problems raised as ArgumentException become a line on standard error and exit code 2 in
 * ServerProgram.RunAsync.
 */
using System.Globalization;
using Torvela.Protocol;

namespace Torvela.Server;

/// <summary>The stand-alone server's command line: every option of <see cref="GameServerOptions"/> it sets, declared once.</summary>
public static class ServeCommand
{
    /// <summary>
    /// Built once and shared, so the lambdas keep no state and touch only the options object handed
    /// to them. A setter that casts to int relies on its entry's bounds fitting int: with a wider
    /// maximum, an unchecked cast would turn 4294967297 into 1. Tests in "valid" look at the
    /// finished options, not the typed text, so an unset value must pass where it is allowed, as a
    /// null OpsUrls does. The help of --chat-lines is an interpolated string, hence its doubled
    /// braces: they leave a literal {0} for the default, as in the other entries.
    /// </summary>
    public static CommandLine<GameServerOptions> Line { get; } = new("",
    [
        CommandOption<GameServerOptions>.Text("--urls", "URL", "where to listen (default {0})", (o, v) => o.Urls = v, shown: o => o.Urls),
        CommandOption<GameServerOptions>.Text("--ops-urls", "URLS",
            "a second listener, written as --urls is (port 0 takes a free one), that answers only GET /health and GET /metrics (default: none)",
            (o, v) => o.OpsUrls = v, valid: o => o.OpsUrls is null || !string.IsNullOrWhiteSpace(o.OpsUrls), rule: "must name at least one address"),
        CommandOption<GameServerOptions>.Flag("--ops-on-game-port", "GET /health and GET /metrics are answered on the game's addresses too", o => o.OpsOnGamePort = true),
        CommandOption<GameServerOptions>.Text("--key-file", "FILE", "the cipher key, on the first line of FILE (needed)", (o, v) => o.Key = KeyFile.Read(v, problem => new ArgumentException("--key-file: " + problem)),
            valid: o => WireCipher.IsValidKey(o.Key), rule: "must give a cipher key of 16, 24 or 32 bytes of UTF-8", neededBecause: "no key is built into the server"),
        CommandOption<GameServerOptions>.Text("--db", "FILE", "the SQLite database, created with its schema when missing (default {0})", (o, v) => o.DatabasePath = v, shown: o => o.DatabasePath),
        CommandOption<GameServerOptions>.Text("--postgres", "CONNECTION",
            "a PostgreSQL database instead of the SQLite file (\"Host=…;Database=…;Username=…\"), for several servers sharing it; its schema is created or upgraded at start",
            (o, v) => o.PostgresConnection = v),
        CommandOption<GameServerOptions>.Text("--redis", "HOST:PORT", "several servers sharing their town through Redis (each keeps the whole town in memory), telling one another of logins and bans through it, and the wrong-key and chat counts kept there",
            (o, v) => o.RedisAddress = v),
        CommandOption<GameServerOptions>.Text("--trusted-proxy", "ADDRESS[,ADDRESS...]",
            "reverse proxies (addresses or ADDRESS/BITS networks) whose X-Forwarded-For header names the client; no other sender's is read",
            (o, v) => o.TrustedProxies = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            valid: o => o.TrustedProxies.All(ForwardedFrom.IsProxy), rule: "must name IP addresses or ADDRESS/BITS networks"),
        CommandOption<GameServerOptions>.Text("--tables", "DIR", "the game tables (default: the ones packaged beside the server)", (o, v) => o.TablesFolder = v),
        CommandOption<GameServerOptions>.Whole("--starting-jewels", "N", "jewels a new account starts with (default {0})", 0, long.MaxValue,
            o => o.StartingJewels, (o, n) => o.StartingJewels = n),
        CommandOption<GameServerOptions>.Whole("--contest-reward", "ITEM", "the item the contest hands out (default {0})", int.MinValue, int.MaxValue,
            o => o.ContestRewardIndex, (o, n) => o.ContestRewardIndex = (int)n),
        CommandOption<GameServerOptions>.Text("--required-version", "V", "the lowest game version let in (default {0})", (o, v) => o.RequiredVersion = v,
            shown: o => o.RequiredVersion, valid: o => double.TryParse(o.RequiredVersion, NumberStyles.Float, CultureInfo.InvariantCulture, out _), rule: "must be a decimal number"),
        CommandOption<GameServerOptions>.Whole("--advert-jewels", "N", "jewels a rewarded advert watched to its end pays (default {0})", 0, int.MaxValue,
            o => o.AdvertRewardJewels, (o, n) => o.AdvertRewardJewels = n),
        CommandOption<GameServerOptions>.Whole("--advert-seconds", "S",
            "the length of an advert: at most one reward, and at most one advert item, per S seconds (default {0}; 0 for no spacing)", 0, 86400,
            o => o.AdvertSeconds, (o, n) => o.AdvertSeconds = (int)n),
        CommandOption<GameServerOptions>.Whole("--advert-rewards-per-day", "N", "advert rewards paid per day (default {0})", 0, int.MaxValue,
            o => o.AdvertRewardsPerDay, (o, n) => o.AdvertRewardsPerDay = (int)n),
        CommandOption<GameServerOptions>.Whole("--advert-items-per-day", "N", "advert items unlocked per day (default {0})", 0, int.MaxValue,
            o => o.AdvertItemsPerDay, (o, n) => o.AdvertItemsPerDay = (int)n),
        CommandOption<GameServerOptions>.Whole("--job-reward-every", "N",
            "a part-time job hands out its reward item at every Nth completion of that job (default {0})", 1, int.MaxValue,
            o => o.JobRewardEvery, (o, n) => o.JobRewardEvery = (int)n),
        CommandOption<GameServerOptions>.Whole("--contest-round-days", "N",
            "the length of a contest round in days (default {0}: a week from Monday 00:00 Korean time)", 1, 3650,
            o => o.ContestRoundDays, (o, n) => o.ContestRoundDays = (int)n),
        CommandOption<GameServerOptions>.Whole("--contest-vote-jewels", "N", "jewels a player earns for each contest vote, counted or not (default {0})", 0, int.MaxValue,
            o => o.ContestVoteJewels, (o, n) => o.ContestVoteJewels = n),
        CommandOption<GameServerOptions>.Whole("--counted-voter-rounds", "N",
            "a contest vote adds a like only from an account made N or more rounds earlier (default {0}: made before the round began; 0 counts every vote)", 0, 520,
            o => o.CountedVoterRounds, (o, n) => o.CountedVoterRounds = (int)n),
        CommandOption<GameServerOptions>.Whole("--chat-length", "N", "characters a town chat line holds at most; the login reply tells the game (default {0})", 1, 500,
            o => o.ChatLength, (o, n) => o.ChatLength = (int)n),
        CommandOption<GameServerOptions>.Whole("--chat-seconds", "S", "seconds a player waits after a chat line before the next one is taken (default {0}; 0 for no spacing)", 0, 3600,
            o => o.ChatSpacingSeconds, (o, n) => o.ChatSpacingSeconds = (int)n),
        CommandOption<GameServerOptions>.Whole("--chat-lines", "N", $"chat lines a player may say within {ChatRules.BurstSeconds} seconds (default {{0}}; 0 for no limit)", 0, 1000,
            o => o.ChatBurstLines, (o, n) => o.ChatBurstLines = (int)n),
        CommandOption<GameServerOptions>.Whole("--wrong-keys-per-address", "N",
            "wrong login keys an address may send per minute before its requests are refused like wrong keys (default {0}; 0 for no limit)", 0, int.MaxValue,
            o => o.WrongKeysPerAddress, (o, n) => o.WrongKeysPerAddress = (int)n),
        CommandOption<GameServerOptions>.Whole("--wrong-keys-per-account", "N",
            "wrong login keys per minute an account takes from addresses other than the one of its latest login before those are refused; a login always passes (default {0}; 0 for no limit)", 0, int.MaxValue,
            o => o.WrongKeysPerAccount, (o, n) => o.WrongKeysPerAccount = (int)n),
        CommandOption<GameServerOptions>.Whole("--new-accounts-per-address", "N", "new accounts an address may make per hour (default {0}; 0 for no limit)", 0, int.MaxValue,
            o => o.NewAccountsPerAddress, (o, n) => o.NewAccountsPerAddress = (int)n),
        CommandOption<GameServerOptions>.Whole("--new-accounts-per-network", "N",
            "new accounts the addresses of one network (IPv4 /24, IPv6 /48) may make per hour between them (default {0}; 0 for no limit)", 0, int.MaxValue,
            o => o.NewAccountsPerNetwork, (o, n) => o.NewAccountsPerNetwork = (int)n),
    ]);

    /// <summary>The server's options from its command line, checked as <see cref="GameServerOptions.Validate"/> checks them.</summary>
    public static GameServerOptions Parse(IReadOnlyList<string> args)
    {
        // A new object for each call: options the arguments don't name keep the defaults of
        // GameServerOptions, and nothing carries over from an earlier call although the table
        // itself is shared.
        var options = new GameServerOptions();
        // Runs the setters, so this step fills the options object and also reads the key file,
        // whose problems surface here as ArgumentException with "--key-file: " in front. The
        // returned names are kept because the options alone can't tell a typed value from a
        // default: DatabasePath holds a path whether or not --db was given.
        var given = Line.Read(args, options);
        // Tests the names given, not the values. "--postgres C" alone passes even though
        // DatabasePath still has its default, while "--db F --postgres C" is refused even if F
        // equals that default. Without this check one of the two stores the operator named would
        // go unused without a word.
        if (given.Contains("--db") && given.Contains("--postgres")) throw new ArgumentException("--db and --postgres name two stores: give one");
        // Comes after all arguments are read, so their order on the command line doesn't matter to
        // the checks, and values left at their defaults are covered too. A throw here leaves
        // RunAsync before it has made the log or started the server.
        options.Validate();
        // The log is not set here: RunAsync assigns Log on this same object before it passes it to
        // GameServer.StartAsync.
        return options;
    }
}
