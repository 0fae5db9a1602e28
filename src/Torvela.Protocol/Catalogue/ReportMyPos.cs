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

        public void Write(RecordWriter f) => f
            .Int(LobbyId).Text(NickName).Real(X).Real(Y).Text(Costume).Text(Chat).Int(Stage).Real(ServerTime);
    }
}
