namespace Torvela.Protocol.Catalogue;

/// <summary>
/// "contestranking": the current round's leading entries, best first; then, when the player's own
/// entry is not among them, that entry, marked as the player's, with its place.
/// </summary>
public static class ContestRanking
{
    public static readonly Request Request = new("contestranking", RequestKeys.UserID);

    /// <summary>
    /// One ranked entry: the entrant's nickname, the costume string, its likes, its place and
    /// whether it is the asking player's. A server older than the last two sends neither: the
    /// place is then the record's position and no entry is marked.
    /// </summary>
    public sealed record Record(string NickName, string Costume, int Likes, int? Place = null, bool Mine = false) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            var (nickName, costume, likes) = (f.Text("nickname"), f.Text("costume"), f.Count("likes"));
            return f.HasMore ? new(nickName, costume, likes, f.Positive("place"), f.Flag("mine")) : new(nickName, costume, likes);
        }

        /// <summary>Both last fields, or neither: an older game reads the first three and passes over the rest.</summary>
        public void Write(RecordWriter f)
        {
            f.Text(NickName).Text(Costume).Int(Likes);
            if (Place is { } place) f.Int(place).Int(Mine ? 1 : 0);
        }
    }
}
