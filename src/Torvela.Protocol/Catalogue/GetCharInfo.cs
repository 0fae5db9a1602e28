namespace Torvela.Protocol.Catalogue;

/// <summary>"getcharinfo": the player's saved outfits.</summary>
public static class GetCharInfo
{
    public static readonly Request Request = new("getcharinfo", RequestKeys.UserID);

    /// <summary>One saved outfit: its identifier on the server and its costume string.</summary>
    public sealed record Record(int OutfitId, string Costume) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(f.Int("outfit id"), f.Text("costume"));

        public void Write(RecordWriter f) => f.Int(OutfitId).Text(Costume);
    }
}
