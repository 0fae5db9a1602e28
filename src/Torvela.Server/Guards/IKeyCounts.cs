namespace Torvela.Server.Guards;

/// <summary>
/// Counts that refill evenly, <c>limit</c> per <c>period</c> for each key, kept where the servers
/// that count them see them. A key that has refilled in full holds nothing, so it may be forgotten.
/// </summary>
public interface IKeyCounts
{
    /// <summary>Whether the key has a count left, without taking it.</summary>
    ValueTask<bool> LeftAsync(string key, int limit, TimeSpan period);

    /// <summary>Takes one of the key's counts; false, with nothing taken, when none is left.</summary>
    ValueTask<bool> TakeAsync(string key, int limit, TimeSpan period);
}
