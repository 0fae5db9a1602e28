using Torvela.Protocol;

namespace Torvela.Server;

/// <summary>What a game server needs to run: where it listens, its key, its database and its rules' settings.</summary>
public sealed class GameServerOptions
{
    /// <summary>Addresses to listen on; port 0 takes a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>
    /// Addresses of a second listener, in the form of <see cref="Urls"/>, that answers only
    /// GET /health and GET /metrics, for load balancers and monitoring; none when null.
    /// </summary>
    public string? OpsUrls { get; set; }

    /// <summary>GET /health and GET /metrics are answered on the game's addresses too.</summary>
    public bool OpsOnGamePort { get; set; }

    /// <summary>The cipher key shared with the clients. Never logged.</summary>
    public string Key { get; set; } = "";

    /// <summary>The SQLite database file; created with its schema when missing.</summary>
    public string DatabasePath { get; set; } = "torvela.db";

    /// <summary>
    /// A PostgreSQL connection string ("Host=...;Database=..."): the store that several servers
    /// share, used instead of the SQLite file when set.
    /// </summary>
    public string? PostgresConnection { get; set; }

    /// <summary>
    /// A Redis server (HOST:PORT, or any StackExchange.Redis configuration) that keeps who is in
    /// the town for every server naming it; in this process's memory when not set.
    /// </summary>
    public string? RedisAddress { get; set; }

    /// <summary>The folder of the packaged game tables (ITM3.txt, ALB.txt, ...).</summary>
    public string TablesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "GameTable");

    /// <summary>Jewels a new account starts with.</summary>
    public long StartingJewels { get; set; } = 1000;

    /// <summary>The item handed to contest winners, reported at login.</summary>
    public int ContestRewardIndex { get; set; } = 821;

    /// <summary>Days a contest round lasts; rounds follow one another from a Monday 00:00 Korean time; reported at login.</summary>
    public int ContestRoundDays { get; set; } = GameRules.ContestRoundDays;

    /// <summary>
    /// Jewels paid to a player for each contest vote, whether or not it counts: the reply never
    /// tells a vote that counts from one that does not.
    /// </summary>
    public long ContestVoteJewels { get; set; } = 1;

    /// <summary>
    /// A contest vote adds a like only when the voter's account was made this many rounds before
    /// the current one or earlier: 1 counts accounts made before the round began, so accounts made
    /// for the round move nothing; 0 counts every vote.
    /// </summary>
    public int CountedVoterRounds { get; set; } = 1;

    /// <summary>The lowest client version let in, reported at login as a decimal number.</summary>
    public string RequiredVersion { get; set; } = "8.1";

    /// <summary>Jewels paid for a rewarded advert watched to its end.</summary>
    public long AdvertRewardJewels { get; set; } = 20;

    /// <summary>
    /// The length of an advert, in seconds: at most one reward, and at most one advert item, is
    /// granted per this many seconds (0 for no spacing).
    /// </summary>
    public int AdvertSeconds { get; set; } = GameRules.AdvertSeconds;

    /// <summary>Advert rewards paid per day (days begin at midnight Korean time).</summary>
    public int AdvertRewardsPerDay { get; set; } = 10;

    /// <summary>Advert items (buy type 4) unlocked per day (days begin at midnight Korean time).</summary>
    public int AdvertItemsPerDay { get; set; } = 10;

    /// <summary>
    /// A job hands out its reward item at every completion whose count is a multiple of this
    /// (the 10th, 20th, ... with 10), as long as the player does not own the item yet.
    /// </summary>
    public int JobRewardEvery { get; set; } = GameRules.JobRewardEvery;

    /// <summary>Characters a town chat line holds at most; the login reply tells the game, which offers no more.</summary>
    public int ChatLength { get; set; } = ChatRules.MaxLength;

    /// <summary>Seconds a player waits after a chat line before the next one is taken (0 for no spacing).</summary>
    public int ChatSpacingSeconds { get; set; } = ChatRules.SpacingSeconds;

    /// <summary>Chat lines a player may say within <see cref="ChatRules.BurstSeconds"/> seconds (0 for no limit).</summary>
    public int ChatBurstLines { get; set; } = ChatRules.BurstLines;

    /// <summary>Request bodies above this many bytes are refused before anything is deciphered.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Wrong login keys counted per client address and minute; once spent, that address's
    /// requests are refused like wrong keys until the allowance refills (0 for no limit).
    /// </summary>
    public int WrongKeysPerAddress { get; set; } = 30;

    /// <summary>
    /// Wrong login keys counted per account and minute from addresses other than the one of its
    /// latest login; once spent, those addresses are refused for that account (0 for no limit).
    /// </summary>
    public int WrongKeysPerAccount { get; set; } = 10;

    /// <summary>Accounts made per client address and hour; a login that would make one more is refused (0 for no limit).</summary>
    public int NewAccountsPerAddress { get; set; } = 20;

    /// <summary>
    /// Accounts made per network and hour (an IPv4 /24, an IPv6 /48), so that many addresses of one
    /// network make no more than this between them (0 for no limit).
    /// </summary>
    public int NewAccountsPerNetwork { get; set; } = 50;

    /// <summary>
    /// The reverse proxies (addresses, or networks as ADDRESS/BITS) whose X-Forwarded-For names the
    /// client: a request from one of them counts against the address it forwards for. Any other
    /// sender's header is ignored, so no client can choose the address it is counted under.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; set; } = [];

    /// <summary>Nicknames are cut to this many characters.</summary>
    public int MaxNickNameLength { get; set; } = 16;

    /// <summary>Where the one line per request goes.</summary>
    public Action<string> Log { get; set; } = Console.WriteLine;

    /// <summary>
    /// The server's clock: every request's time, job end and day boundary comes from it, and the
    /// rate limits measure elapsed time with its timestamps.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Refuses settings out of range, naming the option: the same ranges whether the settings came
    /// from the command line or were built in code, as the embedded server's are.
    /// </summary>
    public void Validate()
    {
        foreach (var option in ServeCommand.Line.Options) option.Check(this);
    }
}
