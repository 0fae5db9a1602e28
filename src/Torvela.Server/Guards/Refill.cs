namespace Torvela.Server.Guards;

/// <summary>
/// The arithmetic of an evenly refilling count kept as the one time at which it is full again:
/// each count taken moves that time one interval later, and a count is left while that time lies
/// less than the whole period, less one interval, ahead. (<see cref="RedisKeyCounts"/> runs the
/// same arithmetic in Redis.)
/// </summary>
internal static class Refill
{
    public static bool Left(long fullAt, long now, long interval, long period) => period - Math.Max(0, fullAt - now) >= interval;
}
