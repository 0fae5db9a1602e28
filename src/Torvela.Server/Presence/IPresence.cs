namespace Torvela.Server.Presence;

/// <summary>
/// Who is in the town right now, kept apart from the database: a report replaces the player's
/// entry and answers with the players nearest to them. One server keeps it in memory; servers
/// that share their players keep it in Redis (<see cref="RedisPresence"/>).
/// </summary>
public interface IPresence
{
    /// <summary>
    /// Takes <paramref name="report"/> as the player's entry at <paramref name="now"/> and answers
    /// with that entry as kept, and up to <paramref name="maxOthers"/> other players of the same
    /// stage seen within the presence window, nearest first (equal distances by lobby id).
    /// </summary>
    ValueTask<PresenceView> ReportAsync(PresenceReport report, DateTimeOffset now, int maxOthers);

    /// <summary>The players whose entries have not expired at <paramref name="now"/>, on every stage.</summary>
    ValueTask<int> CountPresentAsync(DateTimeOffset now);

    /// <summary>Forgets a player who has left the town.</summary>
    ValueTask LeaveAsync(int lobbyId);
}

/// <summary>
/// One player's report, already checked: a position (one outside the town is kept at its edge),
/// a nickname and chat text without separators, and a costume string of the right shape, or null
/// to keep the one the player had (the default costume for a newcomer).
/// </summary>
public sealed record PresenceReport(int LobbyId, string NickName, float X, float Y, string? Costume, string Chat, int Stage);

/// <summary>A player as the town knows them: what they last reported, and when.</summary>
public sealed record PresenceEntry(int LobbyId, string NickName, float X, float Y, string Costume, string Chat, int Stage, DateTimeOffset Seen);

/// <summary>The answer to a report: the reporter's own entry and the others nearest to them.</summary>
public sealed record PresenceView(PresenceEntry Self, IReadOnlyList<PresenceEntry> Nearest);
