namespace Torvela.Protocol.Catalogue;

/// <summary>"getcontestcostume": entries of the current round for the player to vote on.</summary>
public static class GetContestCostume
{
    public static readonly Request Request = new("getcontestcostume", RequestKeys.UserID);

    /// <summary>One entry: its id, the entrant's nickname, the costume string and the entrant's user id.</summary>
    public sealed record Record(int EntryId, string NickName, string Costume, string UserId) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(f.Int("entry id"), f.Text("nickname"), f.Text("costume"), f.Text("entrant"));

        public void Write(RecordWriter f) => f.Int(EntryId).Text(NickName).Text(Costume).Text(UserId);
    }
}
