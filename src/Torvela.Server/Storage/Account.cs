using System.Data.Common;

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

    /// <summary>The counted partition of the client address of the latest login (<see cref="Guards.ClientAddress"/>); null when none came over the network.</summary>
    public string? LoginAddress { get; init; }

    /// <summary>The columns every store selects for an account, in the order <see cref="Read"/> takes them.</summary>
    internal const string Columns = """
        id, google_id, nickname, security_code, login_key, jewels, running_job, job_end,
        today_jobs, today_jobs_day, banned_until, login_address
        """;

    /// <summary>The account of the reader's current row of <see cref="Columns"/>.</summary>
    internal static Account Read(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        GoogleId = r.GetString(1),
        NickName = r.GetString(2),
        SecurityCode = r.GetString(3),
        LoginKey = r.GetInt32(4),
        Jewels = r.GetInt64(5),
        RunningJob = r.GetInt32(6),
        JobEnd = r.GetInt64(7),
        TodayJobs = r.GetInt32(8),
        TodayJobsDay = r.GetInt64(9),
        BannedUntil = r.IsDBNull(10) ? null : r.GetInt64(10),
        LoginAddress = r.IsDBNull(11) ? null : r.GetString(11),
    };

    public bool IsBannedAt(long now) => BannedUntil is { } until && until > now;

    // The login key stays out of logs and test failure output.
    public override string ToString() => $"Account {{ Id = {Id}, NickName = {NickName} }}";
}
