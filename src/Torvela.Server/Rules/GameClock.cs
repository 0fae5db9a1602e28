using Torvela.Protocol;

namespace Torvela.Server.Rules;

/// <summary>The server's clock in the units of the wire: Unix seconds, and days that start at midnight Korean time.</summary>
public static class GameClock
{
    private static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    public static long UnixSeconds(DateTimeOffset now) => now.ToUnixTimeSeconds();

    public static double UnixSecondsExact(DateTimeOffset now) => (now - DateTimeOffset.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;

    public static long UnixMilliseconds(DateTimeOffset now) => now.ToUnixTimeMilliseconds();

    /// <summary>
    /// The latest end time (Unix seconds) of a job that counts as finished at <paramref name="now"/>:
    /// the game shows a job finished once less than a whole second is left, so the server lets it
    /// be claimed from then on too.
    /// </summary>
    public static long LatestFinishedEnd(DateTimeOffset now)
    {
        var ticks = (now - DateTimeOffset.UnixEpoch).Ticks;
        return ticks / TimeSpan.TicksPerSecond + (ticks % TimeSpan.TicksPerSecond > 0 ? 1 : 0);
    }

    /// <summary>Days since 1970-01-01 in Korean time (UTC+9): the day of the daily job count.</summary>
    public static long KoreanDay(DateTimeOffset now) => (long)Math.Floor((now.UtcDateTime + KoreaOffset - DateTime.UnixEpoch).TotalDays);

    /// <summary>The contest round that holds <paramref name="now"/>: its start and end in Unix seconds.</summary>
    public static (long Start, long End) ContestRound(DateTimeOffset now, int days) => GameRules.ContestRound(now.ToUnixTimeSeconds(), days);

    /// <summary>The time a ban has left, for the ban reply.</summary>
    public static string BanLeft(long until, long now) => Protocol.BanLeft.Text(until, now);
}
