using Torvela.Protocol;

namespace Torvela.Server.Tests.Support;

/// <summary>
/// Small game tables of the tests' own: free body and hair (sixty free hairs, so sixty different
/// outfits can be saved), a jewel blouse, a gown no one can afford, two hundred cheap tops, job,
/// contest and advert items, and jobs of one, ten and zero minutes.
/// </summary>
public static class FaultTables
{
    public const int Blouse = 200, BlousePrice = 300, Gown = 201, JobShirt = 202, ContestShirt = 203;
    public const int FirstHair = 400, Hairs = 60, FirstTop = 1000, Tops = 200, TopPrice = 7, FirstAdvertItem = 300, AdvertItems = 60;
    public const int OneMinuteJob = 1, TenMinuteJob = 2, InstantJob = 5, OneMinuteJobJewels = 50, InstantJobJewels = 5;

    public static void Write(string folder)
    {
        void Table(string name, IEnumerable<string> lines) => File.WriteAllText(Path.Combine(folder, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", ["index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3"]);
        Table("ITM3", [
            "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            $"{Blouse}|3|Blouse|i|r|1|1|{BlousePrice}|40|0|0",
            $"{Gown}|3|Gown|i|r|1|1|1000000|40|0|0",
            $"{JobShirt}|3|Job shirt|i|r|2|1|0|20|0|0",
            $"{ContestShirt}|3|Contest shirt|i|r|3|1|0|20|0|0",
            .. Enumerable.Range(FirstHair, Hairs).Select(i => $"{i}|2|Hair|i|r|0|1|0|1|0|0"),
            .. Enumerable.Range(FirstTop, Tops).Select(i => $"{i}|3|Top|i|r|1|1|{TopPrice}|1|0|0"),
            .. Enumerable.Range(FirstAdvertItem, AdvertItems).Select(i => $"{i}|3|Advert top|i|r|4|1|80|15|0|0"),
        ]);
        Table("ALB", [
            "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward",
            $"{OneMinuteJob}|a|b|c|d|1|{OneMinuteJobJewels}|0|e|f|g|100|i|j|{JobShirt}",
            $"{TenMinuteJob}|a|b|c|d|10|80|0|e|f|g|100|i|j|{JobShirt}",
            $"{InstantJob}|a|b|c|d|0|{InstantJobJewels}|0|e|f|g|100|i|j|{JobShirt}",
        ]);
    }

    /// <summary>A costume string with these items in the first slots and the rest empty.</summary>
    public static string Costume(params int[] first)
        => CostumeText.Write([.. first, .. Enumerable.Repeat(-1, CostumeText.SlotCount - first.Length)]);
}
