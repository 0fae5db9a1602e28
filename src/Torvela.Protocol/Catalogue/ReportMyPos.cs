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
        var clockText = new System.Text.StringBuilder(24);
        new RecordWriter(clockText).Real(serverTime);
        var clock = clockText.ToString();
        var head = Request.Name + ReplyText.CodeMark + Replies.Success + ReplyText.HeadEnd;
        var length = head.Length;
        foreach (var p in places) length += p.Length + clock.Length + 2;
        // Written straight into the reply's own text: a town reply is long, and copied once less.
        return string.Create(length, (head, places, clock), static (text, s) =>
        {
            s.head.CopyTo(text);
            var at = s.head.Length;
            foreach (var p in s.places)
            {
                p.CopyTo(text[at..]);
                at += p.Length;
                text[at++] = ReplyText.FieldMark;
                s.clock.CopyTo(text[at..]);
                at += s.clock.Length;
                text[at++] = ReplyText.HeadEnd;
            }
        });
    }
}
