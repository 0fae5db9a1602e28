namespace Torvela.Protocol.Catalogue;

/// <summary>"adsreward": pays the reward of a rewarded advert watched to its end; the server decides the amount.</summary>
public static class AdsReward
{
    public static readonly Request Request = new("adsreward", RequestKeys.UserID);

    /// <summary>The jewels paid and the balance after.</summary>
    public sealed record Record(int Paid, long Jewel) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(f.Count("jewels paid"), f.Balance("jewel balance"));

        public void Write(RecordWriter f) => f.Int(Paid).Int(Jewel);
    }
}
