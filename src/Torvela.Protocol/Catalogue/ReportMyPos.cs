namespace Torvela.Protocol.Catalogue;

/// <summary>"reportmypos": the player's place and outfit in the town, answered with the players nearby.</summary>
public static class ReportMyPos
{
    public static readonly Request Request = new("reportmypos",
        RequestKeys.UserID, RequestKeys.LobbyId, RequestKeys.LastChatMessage, RequestKeys.PosX, RequestKeys.PosY,
        RequestKeys.CostumeIndex, RequestKeys.StageType);

    /// <summary>
    /// One player present: lobby id, nickname, position, costume string, last chat text, stage, and
    /// the server's clock; then the chat line's number (when the server took it, in Unix
    /// milliseconds; 0 for none), which tells a line said again from one listed again, and, on the
    /// player's own record, what became of the line the report carried. Both come after the clock,
    /// where an older game stops reading, and an older server's reply is read without them.
    /// </summary>
    public sealed record Record(
        int LobbyId, string NickName, float X, float Y, string Costume, string Chat, int Stage, double ServerTime,
        long ChatLine = 0, ChatVerdict Verdict = ChatVerdict.None)
        : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f) => new(
            f.Int("lobby id"), f.Text("nickname"), (float)f.Real("x"), (float)f.Real("y"), f.Text("costume"),
            f.Text("chat"), f.Int("stage"), f.Real("server clock"),
            f.HasMore ? f.Long("chat line") : 0,
            f.HasMore ? (ChatVerdict)f.Count("chat verdict") : ChatVerdict.None);

        public void Write(RecordWriter f) => WriteTail(WritePlace(f, LobbyId, NickName, X, Y, Costume, Chat, Stage).Real(ServerTime), ChatLine, Verdict);
    }

    private static RecordWriter WriteTail(RecordWriter f, long chatLine, ChatVerdict verdict) => f.Int(chatLine).Int((int)verdict);

    /// <summary>The fields of a record after the clock, with the separator before them, as <see cref="RentReply"/> joins them.</summary>
    public static string Tail(long chatLine, ChatVerdict verdict)
    {
        var text = new System.Text.StringBuilder(24).Append(ReplyText.FieldMark);
        WriteTail(new RecordWriter(text), chatLine, verdict);
        return text.ToString();
    }

    /// <summary><see cref="Tail"/> as UTF-8 bytes.</summary>
    public static byte[] TailUtf8(long chatLine, ChatVerdict verdict) => Utf8.GetBytes(Tail(chatLine, verdict));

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

    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A place as <see cref="Place"/> writes it, as UTF-8 bytes, for <see cref="RentReply"/>.</summary>
    public static byte[] PlaceUtf8(int lobbyId, string nickName, float x, float y, string costume, string chat, int stage)
        => Utf8.GetBytes(Place(lobbyId, nickName, x, y, costume, chat, stage));

    /// <summary>
    /// The UTF-8 bytes of <see cref="Reply"/>'s text, written into a buffer rented from the shared
    /// pool, which the caller gives back; no text of the whole reply is made on the way.
    /// </summary>
    public static (byte[] Buffer, int Length) RentReply(IReadOnlyList<byte[]> places, IReadOnlyList<byte[]> tails, double serverTime)
    {
        if (tails.Count != places.Count) throw new ArgumentException("one tail for each place", nameof(tails));
        var head = Request.Name + ReplyText.CodeMark + Replies.Success + ReplyText.HeadEnd;
        Span<byte> clock = stackalloc byte[32];
        clock = clock[..System.Text.Encoding.ASCII.GetBytes(ClockText(serverTime), clock)];
        var length = head.Length;
        for (var i = 0; i < places.Count; i++) length += places[i].Length + clock.Length + tails[i].Length + 2;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
        var into = buffer.AsSpan();
        var at = System.Text.Encoding.ASCII.GetBytes(head, into);
        for (var i = 0; i < places.Count; i++)
        {
            places[i].CopyTo(into[at..]);
            at += places[i].Length;
            into[at++] = (byte)ReplyText.FieldMark;
            clock.CopyTo(into[at..]);
            at += clock.Length;
            tails[i].CopyTo(into[at..]);
            at += tails[i].Length;
            into[at++] = (byte)ReplyText.HeadEnd;
        }
        return (buffer, at);
    }

    private static string ClockText(double serverTime)
    {
        var clockText = new System.Text.StringBuilder(24);
        new RecordWriter(clockText).Real(serverTime);
        return clockText.ToString();
    }

    /// <summary>The same text as <see cref="Replies.Write{T}"/> of these records: each place, then the one clock, then its tail.</summary>
    public static string Reply(IReadOnlyList<string> places, IReadOnlyList<string> tails, double serverTime)
    {
        if (tails.Count != places.Count) throw new ArgumentException("one tail for each place", nameof(tails));
        var clockText = new System.Text.StringBuilder(24);
        new RecordWriter(clockText).Real(serverTime);
        var clock = clockText.ToString();
        var head = Request.Name + ReplyText.CodeMark + Replies.Success + ReplyText.HeadEnd;
        var length = head.Length;
        for (var i = 0; i < places.Count; i++) length += places[i].Length + clock.Length + tails[i].Length + 2;
        // Written straight into the reply's own text: a town reply is long, and copied once less.
        return string.Create(length, (head, places, tails, clock), static (text, s) =>
        {
            s.head.CopyTo(text);
            var at = s.head.Length;
            for (var i = 0; i < s.places.Count; i++)
            {
                s.places[i].CopyTo(text[at..]);
                at += s.places[i].Length;
                text[at++] = ReplyText.FieldMark;
                s.clock.CopyTo(text[at..]);
                at += s.clock.Length;
                s.tails[i].CopyTo(text[at..]);
                at += s.tails[i].Length;
                text[at++] = ReplyText.HeadEnd;
            }
        });
    }
}
