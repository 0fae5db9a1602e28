using System.Globalization;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "contestvote": a like for an entry of the current round that was handed to the player, is
/// not the player's own and was not voted for by the player yet, and that "voteUserID" names
/// the entrant of; pays the set reward with a ledger row. The like counts only from an
/// established account (<see cref="GameServerOptions.CountedVoterRounds"/>); the reply is the
/// same either way, so a farmed account learns nothing from it. Anything else is result "2" and
/// changes nothing.
/// </summary>
public sealed class ContestVoteRequest(GameServerOptions options, IGameStore store)
{
    public static readonly string Refused = Replies.Empty(ContestVote.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        if (!long.TryParse(request.Field(RequestKeys.VoteId), NumberStyles.None, CultureInfo.InvariantCulture, out var entry)
            || !long.TryParse(request.Field(RequestKeys.VoteUserID), NumberStyles.None, CultureInfo.InvariantCulture, out var entrant))
            return Refused;
        var (start, end) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        if (!store.MayVote(request.Account!.Id, entry, entrant, start)) return Refused;
        // Made before the start of the round N - 1 rounds back; with 0, before this round's end, which every account is.
        var countedBefore = start - (options.CountedVoterRounds - 1L) * (end - start);
        var balance = await store.VoteContestAsync(request.Account!.Id, entry, entrant, start, countedBefore, options.ContestVoteJewels, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false);
        if (balance is null) return Refused;
        return Replies.Write(ContestVote.Request, Replies.Success, [new ContestVote.Record(balance.Value)]);
    }
}
