using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Load;

/// <summary>
/// What a reply to a position report must hold: the reporting player's own record first, then
/// every other player present up to the most a reply lists, each readable as the catalogue reads
/// it. A run counts its players in town, so a reply that lists nobody in a full town fails.
/// </summary>
public static class TownExpectation
{
    /// <summary>The most others a reply lists.</summary>
    public const int MaxOthers = GameRules.TownMaxOthers;

    /// <summary>The lobby id of the account the generator makes up for the bare endpoint, which its town reply lists first.</summary>
    public const int BareLobbyId = 1000;

    /// <summary>
    /// Null when the reply is right for a player with lobby id <paramref name="lobbyId"/> in a
    /// town that held at least <paramref name="present"/> players (the reporter among them)
    /// when the report was sent, or the kind of failure it is.
    /// </summary>
    public static string? Check(string[] records, int lobbyId, long present)
    {
        if (records.Length == 0) return "reportmypos without the player's own record";
        var self = Read(records[0]);
        if (self.LobbyId != lobbyId) return "reportmypos listing another player first";
        var others = records.Length - 1;
        if (others > MaxOthers) return "reportmypos listing too many others";
        for (var i = 1; i < records.Length; i++)
            if (Read(records[i]).LobbyId == lobbyId) return "reportmypos listing the player twice";
        return others < Math.Min(MaxOthers, present - 1) ? "reportmypos listing too few others" : null;
    }

    private static ReportMyPos.Record Read(string record) => ReportMyPos.Record.Read(new RecordReader(ReportMyPos.Request.Name, ReplyText.Fields(record)));
}
