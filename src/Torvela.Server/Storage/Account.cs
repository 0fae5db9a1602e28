namespace Torvela.Server.Storage;

/// <summary>One player's account row.</summary>
public sealed record Account
{
    public long Id { get; init; }
    public string GoogleId { get; init; } = "";
    public string NickName { get; init; } = "";
    public string SecurityCode { get; init; } = "";
    public int LoginKey { get; init; } = -1;
    public long Jewels { get; init; }
    public int RunningJob { get; init; } = -1;
    public long JobEnd { get; init; }
    public int TodayJobs { get; init; }

    /// <summary>The Korean-time day (days since 1970) that <see cref="TodayJobs"/> counts.</summary>
    public long TodayJobsDay { get; init; }

    /// <summary>Unix second at which a ban ends; <see cref="long.MaxValue"/> for a ban without end; null when not banned.</summary>
    public long? BannedUntil { get; init; }

    public bool IsBannedAt(long now) => BannedUntil is { } until && until > now;

    // The login key stays out of logs and test failure output.
    public override string ToString() => $"Account {{ Id = {Id}, NickName = {NickName} }}";
}
