namespace Torvela.Protocol.Catalogue;

/// <summary>"endalba": claims the running part-time job once it has ended.</summary>
public static class EndAlba
{
    public static readonly Request Request = new("endalba", RequestKeys.UserID, RequestKeys.AlbaIndex);

    /// <summary>
    /// The job claimed, its new count, the balance after paying, the jewels paid and the item
    /// handed out (-1 for none). The first field is not read.
    /// </summary>
    public sealed record Record(int AlbaIndex, int Count, long Jewel, int Earned, int RewardItem) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            f.Skip("unused");
            return new(f.Int("job"), f.Count("job count"), f.Balance("jewel balance"), f.Count("jewels paid"), f.Int("reward item"));
        }

        public void Write(RecordWriter f) => f.Int(0).Int(AlbaIndex).Int(Count).Int(Jewel).Int(Earned).Int(RewardItem);
    }
}
