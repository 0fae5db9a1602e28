namespace Torvela.Protocol.Catalogue;

/// <summary>"contestvote": a vote for one entry handed to the player.</summary>
public static class ContestVote
{
    public static readonly Request Request = new("contestvote", RequestKeys.UserID, RequestKeys.VoteId, RequestKeys.VoteUserID);

    /// <summary>The player's balance after the vote. The first field is not read.</summary>
    public sealed record Record(long Jewel) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            f.Skip("unused");
            return new(f.Balance("jewel balance"));
        }

        public void Write(RecordWriter f) => f.Int(0).Int(Jewel);
    }
}
