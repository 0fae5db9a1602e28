using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "uploadcontest": enters the worn costume, checked like a saved outfit, in the current round
/// under the account's own nickname; one entry per player and round. Anything else is result
/// "2" and changes nothing.
/// </summary>
public sealed class UploadContestRequest(GameServerOptions options, IGameStore store, ServerTables tables)
{
    public static readonly string Refused = Replies.Empty(UploadContest.Request, "2");

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var account = request.Account!;
        var costume = OwnedCostume.Check(request.Field(RequestKeys.CostumeIndex), store, tables, account.Id);
        if (costume is null) return Refused;
        // The name others see is the one the server gave the account, never text the entrant sends along.
        var nickName = NickNames.Clean(account.NickName, options.MaxNickNameLength);
        var (start, end) = GameClock.ContestRound(request.Now, options.ContestRoundDays);
        if (store.ContestEntryId(account.Id, start) is not null) return Refused;
        if (await store.AddContestEntryAsync(account.Id, nickName, costume, start, end, GameClock.UnixSeconds(request.Now)).ConfigureAwait(false) is null) return Refused;
        return Replies.Write(UploadContest.Request, Replies.Success, [new UploadContest.Record()]);
    }
}
