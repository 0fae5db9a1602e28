using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Server.Presence;

/// <summary>
/// Who is in the town right now, kept apart from the database: a report replaces the player's
/// entry and answers with the players nearest to them. One server keeps it in memory; servers
/// that share their players each keep the whole town in memory and share it through Redis
/// (<see cref="RedisPresence"/>).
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
/// to keep the one the player had (the default costume for a newcomer). A report with a chat line
/// numbers it (<paramref name="ChatLine"/>, when it was taken, in Unix milliseconds); one without
/// keeps the player's last line while it is younger than <see cref="ChatRules.CarrySeconds"/>.
/// </summary>
public sealed record PresenceReport(int LobbyId, string NickName, float X, float Y, string? Costume, string Chat, int Stage, long ChatLine = 0)
{
    /// <summary>The number a line taken at <paramref name="now"/> gets.</summary>
    public static long LineAt(DateTimeOffset now) => now.ToUnixTimeMilliseconds();

    /// <summary>The oldest line number still carried at <paramref name="now"/>.</summary>
    public static long KeepLineFrom(DateTimeOffset now) => LineAt(now) - ChatRules.CarrySeconds * 1000L;
}

/// <summary>A player as the town knows them: what they last reported, and when; their chat line (empty, numbered 0, for none).</summary>
public sealed record PresenceEntry(int LobbyId, string NickName, float X, float Y, string Costume, string Chat, int Stage, DateTimeOffset Seen, long ChatLine = 0)
{
    private PlaceText _place;

    /// <summary>
    /// The entry as a town reply lists it (all but the clock), in UTF-8: written by the first
    /// reply that lists the entry and shared by every later one.
    /// </summary>
    public byte[] PlaceUtf8() => _place.Of(this).Place;

    /// <summary>What a reply lists after the clock for this entry as another player's (no verdict), in UTF-8, shared like the place.</summary>
    public byte[] TailUtf8() => _place.Of(this).Tail;

    // No part of the entry's value: entries that are equal stay equal whether or not either has
    // been listed yet, and a copy made with "with" (which copies the field) writes its own.
    private struct PlaceText : IEquatable<PlaceText>
    {
        public sealed class Made(PresenceEntry entry, byte[] place, byte[] tail)
        {
            public readonly PresenceEntry Entry = entry;
            public readonly byte[] Place = place, Tail = tail;
        }

        private Made? _made;

        public Made Of(PresenceEntry e)
        {
            if (_made is { } made && ReferenceEquals(made.Entry, e)) return made;
            return _made = new Made(e, ReportMyPos.PlaceUtf8(e.LobbyId, e.NickName, e.X, e.Y, e.Costume, e.Chat, e.Stage),
                ReportMyPos.TailUtf8(e.ChatLine, ChatVerdict.None));
        }

        public readonly bool Equals(PlaceText other) => true;

        public override readonly bool Equals(object? obj) => obj is PlaceText;

        public override readonly int GetHashCode() => 0;
    }
}

/// <summary>The answer to a report: the reporter's own entry and the others nearest to them.</summary>
public sealed record PresenceView(PresenceEntry Self, IReadOnlyList<PresenceEntry> Nearest);
