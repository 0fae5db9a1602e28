namespace Torvela.Protocol.Catalogue;

/// <summary>"deletecostume": deletes one of the player's saved outfits.</summary>
public static class DeleteCostume
{
    public static readonly Request Request = new("deletecostume", RequestKeys.UserID, RequestKeys.DeleteCostumeIndex);

    /// <summary>The outfit deleted. The first field is not read; the server writes "0" there.</summary>
    public sealed record Record(int OutfitId) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            f.Skip("unused");
            return new(f.Int("outfit id"));
        }

        public void Write(RecordWriter f) => f.Int(0).Int(OutfitId);
    }
}
