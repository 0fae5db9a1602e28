namespace Torvela.Protocol.Catalogue;

/// <summary>"contestranking": the current round's leading entries, best first.</summary>
public static class ContestRanking
{
    public static readonly Request Request = new("contestranking", RequestKeys.UserID);

    /// <summary>One ranked entry: the entrant's nickname, the costume string and its likes.</summary>
    public sealed record Record(string NickName, string Costume, int Likes) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(f.Text("nickname"), f.Text("costume"), f.Count("likes"));

        public void Write(RecordWriter f) => f.Text(NickName).Text(Costume).Int(Likes);
    }
}
