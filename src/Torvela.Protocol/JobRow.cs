namespace Torvela.Protocol;

/// <summary>
/// One line of the part-time job table, read the same way by the game, the server and the load
/// generator: the minutes a job takes, the jewels it pays, the points it needs to open, the item
/// it can hand out, and its texts (Korean and English).
/// </summary>
public sealed record JobRow(
    int Index, string KoreanName, string EnglishName, string Image, string Animation,
    int NeedMinutes, int RewardJewels, int OpenPoints,
    string BoyKoreanName, string BoyEnglishName, string BoyFace, int BoyMaxLove,
    string KoreanTalk, string EnglishTalk, int RewardItem)
{
    public const int FieldCount = 15;

    public static JobRow Read(string[] f) => new(
        TableText.Int(f[0]), f[1], f[2], f[3], f[4],
        TableText.Int(f[5]), TableText.Int(f[6]), TableText.Int(f[7]),
        f[8], f[9], f[10], TableText.Int(f[11]),
        f[12], f[13], TableText.Int(f[14]));
}
