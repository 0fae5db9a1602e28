using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "getcontestcostume": up to 20 entries of the current round to vote on, a whole number of pages
/// where there are enough: never the player's own, never one the player voted for, those handed
/// to the fewest players first. Each is recorded as handed to the player, which a vote for it
/// needs; a player who fetches again adds to no entry's count, so no fetch moves another entry up.
/// </summary>
public sealed class GetContestCostumeRequest(GameServerOptions options, IGameStore store)
{
    public const int MostHandedOut = 20;

    /// <summary>How many of <paramref name="open"/> entries one fetch hands out.</summary>
    public static int HowMany(int open)
        => open < GameRules.ContestPageSize ? open : Math.Min(open, MostHandedOut) / GameRules.ContestPageSize * GameRules.ContestPageSize;

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var (start, _) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        var entries = await store.HandOutContestEntriesAsync(request.Account!.Id, start, HowMany, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        return Replies.Write(GetContestCostume.Request, Replies.Success, entries.Select(e => new GetContestCostume.Record(
            checked((int)e.Id), e.NickName, e.Costume, e.AccountId.ToString(CultureInfo.InvariantCulture))));
    }
}
