using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Presence;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "reportmypos": the player's place, outfit and stage in the town, kept in memory only, answered
/// with the player's own record (it carries the server's clock) and then the nearest others of
/// the same stage. Who the player is comes from the signed-in account: the nickname and lobby
/// identifier sent along are not taken. A position outside the town is brought to its edge; a
/// costume string of the wrong shape keeps the one the player had, and in one of the right shape
/// every item the player may not wear in its slot (as a saved outfit is checked) shows the slot's
/// default. A position that is not a
/// number, or a stage that is not one of the town's, changes nothing and is result "2". A report
/// naming the stage of a player who left the town forgets the player at once. A chat line sent
/// along goes through <see cref="ChatLines"/>; the player's own record says when it was refused.
/// </summary>
public sealed class ReportMyPosRequest(IPresence presence, IGameStore store, ServerTables tables, ChatLines chat)
{
    public static readonly string Refused = Replies.Empty(ReportMyPos.Request, "2");

    public async ValueTask<ReplyBody> HandleAsync(RequestContext request)
    {
        var account = request.Account!;
        if (request.Field(RequestKeys.StageType) == GameRules.LeftTownStage.ToString(CultureInfo.InvariantCulture))
        {
            await presence.LeaveAsync(checked((int)account.Id)).ConfigureAwait(false);
            return new(Replies.Empty(ReportMyPos.Request, Replies.Success));
        }
        if (!TryCoordinate(request.Field(RequestKeys.PosX), out var x)
            || !TryCoordinate(request.Field(RequestKeys.PosY), out var y)
            || !int.TryParse(request.Field(RequestKeys.StageType), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stage)
            || stage is < 0 or >= TownRules.StageCount)
            return new(Refused);
        // Written back in the one canonical form, so what others receive is exactly 20 numbers.
        var costume = OwnedCostume.Shown(request.Field(RequestKeys.CostumeIndex), store, tables, account.Id);
        var (line, verdict) = await chat.TakeAsync(account.Id, request.Field(RequestKeys.LastChatMessage)).ConfigureAwait(false);
        var report = new PresenceReport(
            LobbyId: checked((int)account.Id),
            // Names kept before markup was taken out of them are shown without it too.
            NickName: NickNames.Clean(account.NickName, int.MaxValue),
            X: x,
            Y: y,
            Costume: costume,
            Chat: line,
            Stage: stage,
            ChatLine: line.Length == 0 ? 0 : PresenceReport.LineAt(request.Now));
        var view = await presence.ReportAsync(report, request.Now, TownRules.MaxOthers).ConfigureAwait(false);
        var clock = Math.Round(GameClock.UnixSecondsExact(request.Now), 3);
        var places = new byte[view.Nearest.Count + 1][];
        var tails = new byte[places.Length][];
        places[0] = view.Self.PlaceUtf8();
        tails[0] = ReportMyPos.TailUtf8(view.Self.ChatLine, verdict);
        for (var i = 0; i < view.Nearest.Count; i++)
        {
            places[i + 1] = view.Nearest[i].PlaceUtf8();
            tails[i + 1] = view.Nearest[i].TailUtf8();
        }
        var (buffer, length) = ReportMyPos.RentReply(places, tails, clock);
        return new ReplyBody(buffer, length);
    }

    // A decimal number, as the game writes a position; NaN and the infinities are not places.
    private static bool TryCoordinate(string? text, out float value)
    {
        value = 0;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return false;
        value = (float)Math.Clamp(d, float.MinValue, float.MaxValue);
        return true;
    }
}
