using System.Globalization;
using System.Security.Cryptography;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>
/// "login": finds the account of the sign-in identifier or makes it, draws a fresh login key and
/// answers with the fifteen profile fields.
/// </summary>
public sealed class LoginRequest(GameServerOptions options, IGameStore store, ServerTables tables)
{
    // An account made by this login owns nothing and has done no job yet: its lists are known before it exists.
    private readonly string _noStates = States(tables.Items, i => i.Index, Nothing);
    private readonly string _noCounts = States(tables.Jobs, j => j.Index, Nothing);

    public const int MaxGoogleIdLength = 128;

    public async ValueTask<string> HandleAsync(RequestContext request)
    {
        var googleId = request.Field(RequestKeys.GoogleID);
        if (string.IsNullOrEmpty(googleId)) throw new RequestRefusedException("Missing field: GoogleID.");
        if (googleId.Length > MaxGoogleIdLength || googleId.Any(char.IsControl)) throw new RequestRefusedException("Bad field: GoogleID.");

        var now = GameClock.UnixSeconds(request.Now);
        // A banned player is answered from what the read shows; the login's write changes nothing for them anyway.
        if (store.FindAccountByGoogleId(googleId) is { } known && known.IsBannedAt(now))
        {
            request.Account = known;
            return ReplyText.Plain(Replies.BanUser, "0", GameClock.BanLeft(known.BannedUntil!.Value, now));
        }
        var nickName = NickNames.Choose(request.Field(RequestKeys.UserNickName), request.Field(RequestKeys.GoogleUserNickName), options.MaxNickNameLength);
        var outcome = await store.LoginAsync(googleId, nickName, SecurityCode(), options.StartingJewels, RandomNumberGenerator.GetInt32(1, int.MaxValue), now,
            Guards.KeyGuard.AddressText(request.Client)).ConfigureAwait(false);
        var account = outcome.Account;
        request.Account = account;
        if (account.IsBannedAt(now)) return ReplyText.Plain(Replies.BanUser, "0", GameClock.BanLeft(account.BannedUntil!.Value, now));

        var today = account.TodayJobsDay == GameClock.KoreanDay(request.Now) ? account.TodayJobs : 0;
        var profile = new Login.Record(
            NickName: account.NickName,
            UserId: Text(account.Id),
            RecomCode: checked((int)account.Id),
            SecurityCode: account.SecurityCode,
            LoginKey: account.LoginKey,
            Jewel: account.Jewels,
            BuyStates: outcome.Created ? _noStates : States(tables.Items, i => i.Index, store.ItemStates(account.Id)),
            Unused: "",
            JobCounts: outcome.Created ? _noCounts : States(tables.Jobs, j => j.Index, store.JobCounts(account.Id)),
            RunningJob: account.RunningJob,
            RunningJobEnd: checked((int)account.JobEnd),
            ServerTime: Math.Round(GameClock.UnixSecondsExact(request.Now), 3),
            ContestReward: options.ContestRewardIndex,
            TodayJobs: today,
            RequiredVersion: double.Parse(options.RequiredVersion, CultureInfo.InvariantCulture),
            JobRewardEvery: options.JobRewardEvery,
            ContestRoundDays: options.ContestRoundDays,
            ChatLength: options.ChatLength);
        return Replies.Write(Login.Request, Replies.Success, [profile]);
    }

    private static readonly IReadOnlyDictionary<int, int> Nothing = new Dictionary<int, int>();

    // The value of each row of a table in its order, 0 for a gap or a row without one, joined by ",".
    private static string States<T>(T?[] rows, Func<T, int> index, IReadOnlyDictionary<int, int> values)
        where T : class
    {
        var text = new System.Text.StringBuilder(rows.Length * 2);
        foreach (var row in rows)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(row is not null && values.TryGetValue(index(row), out var v) ? v : 0);
        }
        return text.ToString();
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string SecurityCode() => Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
}
