namespace Torvela.Protocol;

/// <summary>One line of the item table, read the same way by the game and the server.</summary>
public sealed record ItemRow(
    int Index, int Category, string Name, string Icon, string Resource, int BuyType,
    int Show, int Price, int Points, int SubCategory, int Store)
{
    public const int FieldCount = 11;

    public static ItemRow Read(string[] f) => new(
        TableText.Int(f[0]), TableText.Int(f[1]), f[2], f[3], f[4], TableText.Int(f[5]),
        TableText.Int(f[6]), TableText.Int(f[7]), TableText.Int(f[8]), TableText.Int(f[9]), TableText.Int(f[10]));

    public bool AlwaysOwned => GameRules.AlwaysOwned(BuyType);
}
