namespace Torvela.Protocol.Catalogue;

/// <summary>"reportmypos": the player's place and outfit in the town, answered with the players nearby.</summary>
public static class ReportMyPos
{
    public static readonly Request Request = new("reportmypos",
        RequestKeys.UserID, RequestKeys.LobbyId, RequestKeys.LastChatMessage, RequestKeys.PosX, RequestKeys.PosY,
        RequestKeys.CostumeIndex, RequestKeys.StageType);

    /// <summary>One player present: lobby id, nickname, position, costume string, last chat text, stage, and the server's clock.</summary>
    public sealed record Record(int LobbyId, string NickName, float X, float Y, string Costume, string Chat, int Stage, double ServerTime)
        : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(
            f.Int("lobby id"), f.Text("nickname"), (float)f.Real("x"), (float)f.Real("y"), f.Text("costume"),
            f.Text("chat"), f.Int("stage"), f.Real("server clock"));

        public void Write(RecordWriter f) => WritePlace(f, LobbyId, NickName, X, Y, Costume, Chat, Stage).Real(ServerTime);
    }

    private static RecordWriter WritePlace(RecordWriter f, int lobbyId, string nickName, float x, float y, string costume, string chat, int stage)
        => f.Int(lobbyId).Text(nickName).Real(x).Real(y).Text(costume).Text(chat).Int(stage);

    /// <summary>
    /// The fields of a record before the clock. A player's place is the same in every reply that
    /// lists them, so a server writes it once and joins it to each reply's clock with <see cref="Reply"/>.
    /// </summary>
    public static string Place(int lobbyId, string nickName, float x, float y, string costume, string chat, int stage)
    {
        var text = new System.Text.StringBuilder(96);
        WritePlace(new RecordWriter(text), lobbyId, nickName, x, y, costume, chat, stage);
        return text.ToString();
    }

    /// <summary>The same text as <see cref="Replies.Write{T}"/> of these records: each place, then the one clock.</summary>
    public static string Reply(IReadOnlyList<string> places, double serverTime)
    {
        var clock = new System.Text.StringBuilder(24);
        new RecordWriter(clock).Real(serverTime);
        var head = Request.Name.Length + 3;
        var length = head;
        foreach (var p in places) length += p.Length + clock.Length + 2;
        var text = new System.Text.StringBuilder(length);
        text.Append(Request.Name).Append(ReplyText.CodeMark).Append(Replies.Success).Append(ReplyText.HeadEnd);
        foreach (var p in places) text.Append(p).Append(ReplyText.FieldMark).Append(clock).Append(ReplyText.HeadEnd);
        return text.ToString();
    }
}
