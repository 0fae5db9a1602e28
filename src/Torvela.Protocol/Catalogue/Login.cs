namespace Torvela.Protocol.Catalogue;

/// <summary>"login": opens the player's stay; the only request without "UserID".</summary>
public static class Login
{
    /// <summary>
    /// Build takes three values in this key order and throws on any other count.
    /// </summary>
    public static readonly Request Request = new("login", RequestKeys.GoogleID, RequestKeys.GoogleUserNickName, RequestKeys.UserNickName);

    /// <summary>
    /// The player's profile as the server holds it, the server's job reward rule and the length of
    /// its contest rounds and the longest chat line it takes; a server older than one of those last fields is taken to keep the
    /// default rule.
    /// </summary>
    public sealed record Record(
        string NickName,
        string UserId,
        int RecomCode,
        string SecurityCode,
        int LoginKey,
        long Jewel,
        string BuyStates,
        string Unused,
        string JobCounts,
        int RunningJob,
        int RunningJobEnd,
        double ServerTime,
        int ContestReward,
        int TodayJobs,
        double RequiredVersion,
        int JobRewardEvery = GameRules.JobRewardEvery,
        int ContestRoundDays = GameRules.ContestRoundDays,
        int ChatLength = ChatRules.MaxLength) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(
            f.Text("nickname"), f.Text("user identifier"), f.Int("user code"), f.Text("security code"),
            f.Int("login key"), f.Balance("jewel balance"), f.Text("item buy states"), f.Text("unused"),
            f.Text("job counts"), f.Int("running job"), f.Int("running job's end"), f.Real("server clock"),
            f.Int("contest reward"), f.Int("jobs today"), f.Real("required version"),
            f.HasMore ? f.Positive("job reward every") : GameRules.JobRewardEvery,
            f.HasMore ? f.Positive("contest round days") : GameRules.ContestRoundDays,
            f.HasMore ? f.Positive("chat length") : ChatRules.MaxLength);

        public void Write(RecordWriter f) => f
            .Text(NickName).Text(UserId).Int(RecomCode).Text(SecurityCode)
            .Int(LoginKey).Int(Jewel).Text(BuyStates).Text(Unused)
            .Text(JobCounts).Int(RunningJob).Int(RunningJobEnd).Real(ServerTime)
            .Int(ContestReward).Int(TodayJobs).Real(RequiredVersion).Int(JobRewardEvery).Int(ContestRoundDays).Int(ChatLength);
    }
}
