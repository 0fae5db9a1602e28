namespace Torvela.Protocol.Catalogue;

/// <summary>"buyitem": buys one item for jewels, or unlocks an advert's item.</summary>
public static class BuyItem
{
    public static readonly Request Request = new("buyitem", RequestKeys.UserID, RequestKeys.BuyItemIndex);

    /// <summary>The item now owned and the balance after paying for it.</summary>
    public sealed record Record(int ItemIndex, long Jewel) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(f.Int("item index"), f.Balance("jewel balance"));

        public void Write(RecordWriter f) => f.Int(ItemIndex).Int(Jewel);
    }
}
