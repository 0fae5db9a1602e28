namespace Torvela.Protocol.Catalogue;

/// <summary>"savecostume": keeps the worn costume as one more saved outfit.</summary>
public static class SaveCostume
{
    public static readonly Request Request = new("savecostume", RequestKeys.UserID, RequestKeys.CostumeIndex);

    /// <summary>The new saved outfit. The first field is not read; the server writes "0" there.</summary>
    public sealed record Record(int OutfitId, string Costume) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            f.Skip("unused");
            return new(f.Int("outfit id"), f.Text("costume"));
        }

        public void Write(RecordWriter f) => f.Int(0).Int(OutfitId).Text(Costume);
    }
}
