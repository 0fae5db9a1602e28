namespace Torvela.Protocol.Catalogue;

/// <summary>"uploadcontest": enters the outfit being worn in the current contest round.</summary>
public static class UploadContest
{
    public static readonly Request Request = new("uploadcontest", RequestKeys.UserID, RequestKeys.UserNickName, RequestKeys.CostumeIndex);

    /// <summary>One record per entry made; it carries nothing the game reads (the server writes "0").</summary>
    public sealed record Record : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new();

        public void Write(RecordWriter f) => f.Int(0);
    }
}
