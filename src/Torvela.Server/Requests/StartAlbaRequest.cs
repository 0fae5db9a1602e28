using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "startalba": starts a job of the table when none runs, fewer than the daily limit were started
/// today (Korean time), and the player's points, counted here from what they own, reach the job's
/// opening points. It ends on the server's clock. Anything else is result "2" and changes nothing.
/// </summary>
public sealed class StartAlbaRequest(IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(StartAlba.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!int.TryParse(request.Field(RequestKeys.AlbaIndex), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
            return Refused;
        var job = tables.FindJob(index);
        if (job is null) return Refused;
        var account = request.Account!;
        if (account.RunningJob != -1) return Refused;
        var day = GameClock.KoreanDay(request.Now);
        if (account.TodayJobsDay == day && account.TodayJobs >= GameRules.DailyJobLimit) return Refused;
        if (tables.Points(store.ItemStates(account.Id)) < job.OpenPoints) return Refused;

        var end = GameClock.UnixSeconds(request.Now) + job.NeedMinutes * 60L;
        var today = await store.StartJobAsync(account.Id, index, end, day, GameRules.DailyJobLimit).ConfigureAwait(false);
        if (today is null) return Refused;
        return Replies.Write(StartAlba.Request, Replies.Success, [new StartAlba.Record(index, checked((int)end), today.Value)]);
    }
}
