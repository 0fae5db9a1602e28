namespace Torvela.Protocol;

/// <summary>Rules of the game that the client and the server must agree on.</summary>
public static class GameRules
{
    /// <summary>
    /// What each costume slot returns to, and what a player without an outfit wears: body, face,
    /// hair, the puff dress, the skirt (dropped by the dress, which is no sailor top), the dress's
    /// Mary Janes, and the dressing room behind.
    /// </summary>
    public static ReadOnlySpan<int> DefaultCostume => [0, 328, 151, -1, 819, 1, -1, 501, -1, -1, -1, -1, -1, 321, -1, -1, -1, -1, -1, -1];

    /// <summary>Other players one town reply lists at most, nearest first.</summary>
    public const int TownMaxOthers = 50;

    /// <summary>The town's walkable band, bounds included: where a character may stand.</summary>
    public const float TownMinX = -1300, TownMaxX = 3500, TownMinY = -349, TownMaxY = 30;

    /// <summary>The nearest place of the band, on each axis; a place inside stays as it is.</summary>
    public static (float X, float Y) IntoTown(float x, float y)
        => (Math.Clamp(x, TownMinX, TownMaxX), Math.Clamp(y, TownMinY, TownMaxY));

    /// <summary>
    /// The stage a position report names when the player leaves the town: the server forgets the
    /// player at once, so the others lose that character at their next report.
    /// </summary>
    public const int LeftTownStage = -1;

    /// <summary>How many saved outfits a player may keep.</summary>
    public const int MaxSavedOutfits = 60;

    /// <summary>How many part-time jobs a player may start in one day (days begin at midnight Korean time).</summary>
    public const int DailyJobLimit = 40;

    /// <summary>
    /// How long an advert runs, in seconds, unless the server is told otherwise: the server pays
    /// at most one reward, and unlocks at most one advert item, per this many seconds.
    /// </summary>
    public const int AdvertSeconds = 15;

    /// <summary>
    /// A part-time job hands out its reward item at every this many completions of it, unless the
    /// server is told otherwise; the login reply tells the client the server's number.
    /// </summary>
    public const int JobRewardEvery = 10;

    /// <summary>Contest entries shown on one page of the voting window; the player votes for one of them.</summary>
    public const int ContestPageSize = 4;

    /// <summary>Places of a contest round's ranking; each of them wins the contest's award item.</summary>
    public const int ContestPlaces = 3;

    /// <summary>
    /// The length of a contest round in days, unless the server is told otherwise; the login reply
    /// tells the client the server's number.
    /// </summary>
    public const int ContestRoundDays = 7;

    /// <summary>Monday 5 January 1970, 00:00 Korean time (UTC+9), in Unix seconds: contest rounds are counted from here.</summary>
    public const long FirstContestRoundStart = 4 * 86400L - 9 * 3600L;

    /// <summary>
    /// The contest round that holds <paramref name="unixSeconds"/>: its start and end in Unix
    /// seconds. Rounds of <paramref name="days"/> days follow one another from a Monday 00:00
    /// Korean time, so with 7 days every round starts on a Monday.
    /// </summary>
    public static (long Start, long End) ContestRound(long unixSeconds, int days)
    {
        var length = days * 86400L;
        var since = unixSeconds - FirstContestRoundStart;
        var rounds = since >= 0 ? since / length : -((-since + length - 1) / length);
        var start = FirstContestRoundStart + rounds * length;
        return (start, start + length);
    }

    /// <summary>Free items (buy type 0) and those of buy type 100 or more belong to every player.</summary>
    public static bool AlwaysOwned(int buyType) => buyType == 0 || buyType >= 100;

    /// <summary>Whether an item with this ownership mark counts towards the player's points: only a mark of exactly 1.</summary>
    public static bool CountsForPoints(int ownershipMark) => ownershipMark == 1;

    /// <summary>The player's points: the worth of every item that counts.</summary>
    public static long Points<T>(IEnumerable<T?> items, Func<T, int> mark, Func<T, int> points) where T : class
    {
        long sum = 0;
        foreach (var item in items)
            if (item is not null && CountsForPoints(mark(item))) sum += points(item);
        return sum;
    }

    /// <summary>
    /// Whole seconds a running job has left at <paramref name="serverTime"/> (seconds since 1970),
    /// truncated toward zero; zero or less means it is finished and may be claimed.
    /// </summary>
    public static int JobSecondsLeft(long endTime, double serverTime) => (int)(endTime - serverTime);
}
