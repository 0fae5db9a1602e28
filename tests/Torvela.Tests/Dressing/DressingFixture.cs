using Torvela.Protocol;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Platform.Io;
using Torvela.Platform.Seams;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

/// <summary>
/// A dressing room on small tables: hair (slot 1, no families), tops (slot 2, families 10 and 11),
/// dresses (slot 4), bottoms (slot 5), backgrounds (slot 13). The default costume's items exist;
/// tops come in every buy type (the advert one in family 11). Every part template is one sprite renderer.
/// </summary>
public static class DressingFixture
{
    public const string Categories =
        "index|Name|Back|Front|isShow|CategoryIndex\r\n" +
        "0|Body|tab|icon_body|0|1\r\n" +
        "1|Hair|tab|icon_hair|1|2\r\n" +
        "2|Top|tab|icon_top|1|3\r\n" +
        "4|Dress|tab|icon_dress|1|5\r\n" +
        "5|Bottom|tab|icon_bottom|1|6\r\n" +
        "7|Shoes|tab|icon_shoes|1|8\r\n" +
        "13|Background|tab|icon_bg|1|14\r\n";

    public const string SubCategories =
        "index|Name|Back|Front|isShow|MainCat\r\n" +
        "10|Pastel|tab|white|1|3\r\n" +
        "11|Vivid|tab|white|1|3\r\n" +
        "12|Hidden|tab|white|0|3\r\n";

    // index|Category|Name|Icon|Resource|BuyType|isShow|Price|Point|SubCAT|STO
    public const string Items =
        "index|Category|ItemName|Icon|Resource|BuyType|isShow|Price|Point|SubCAT|STO\r\n" +
        "0|1|Body|i0|part_body|0|0|0|0|0|0\r\n" +
        "328|2|Bob|i328|part_hair|0|1|0|5|0|0\r\n" +
        "329|2|Braids|i329|part_hair2|0|1|0|5|0|0\r\n" +
        "151|3|Tee|i151|part_top|0|1|0|5|10|0\r\n" +
        "819|5|Pinafore|i819|part_dress|0|1|0|5|0|0\r\n" +
        "19|5|Ribbon dress|i19|part_dress2|1|1|300|30|0|0\r\n" +
        "1|6|Jeans|i1|part_bottom|0|1|0|5|0|0\r\n" +
        "501|8|Mary Janes|i501|part_shoes|0|1|0|2|0|0\r\n" +
        "321|14|Room|i321|bg_room|0|1|0|0|0|0\r\n" +
        "322|14|Park|i322|bg_02|0|1|0|0|0|0\r\n" +
        "200|3|Blouse|i200|part_top2|1|1|300|40|10|0\r\n" +
        "201|3|Knit|i201|part_top3|1|1|5000|50|10|0\r\n" +
        "202|3|Job shirt|i202|part_top|2|1|0|20|10|0\r\n" +
        "203|3|Contest shirt|i203|part_top|3|1|0|20|10|0\r\n" +
        "204|3|Store shirt|i204|part_top|1|1|100|10|10|2\r\n" +
        "205|3|Vivid tee|i205|part_top|0|1|0|3|11|0\r\n" +
        "207|3|Advert tee|i207|part_top|4|1|0|10|11|0\r\n" +
        "206|3|Hidden tee|i206|part_top|0|0|0|3|10|0\r\n";

    private static readonly string[] Parts = ["part_body", "part_hair", "part_hair2", "part_top", "part_top2", "part_top3", "part_dress", "part_dress2", "part_bottom", "part_shoes"];

    public static TestGame Boot(Func<Torvela.Platform.Seams.HttpRequest, string?>? answer = null, Action<TestGame>? configure = null, long jewels = 1000)
    {
        var game = Wire.Boot(answer ?? (_ => null), g =>
        {
            g.SignIn.Manual = true;
            UseTables(g);
            configure?.Invoke(g);
        });
        Main.m_UserData.m_ID = "user-1";
        Main.m_UserData.SetJewel(jewels);
        Main.m_GoldPanel.UpdateBuyState();
        return game;
    }

    /// <summary>Puts the small tables, and a one-sprite part template for each part, in place of the packaged ones.</summary>
    public static void UseTables(TestGame g)
    {
        g.Resources.Texts["GameTable/CAT"] = Categories;
        g.Resources.Texts["GameTable/SCA"] = SubCategories;
        g.Resources.Texts["GameTable/ITM3"] = Items;
        var templates = FolderResources.BesideProgram().LoadText("Layout/Templates.layout")!;
        g.Resources.Texts["Layout/Templates.layout"] = templates + string.Concat(Parts.Select(p =>
            $"\ntemplate {p}\n  {p}\n    +spriterenderer sprite={p} sortingOrder=20\n"));
    }

    /// <summary>Boots and opens the dressing room, as the start button does.</summary>
    public static TestGame Open(Func<Torvela.Platform.Seams.HttpRequest, string?>? answer = null, Action<TestGame>? configure = null, long jewels = 1000)
    {
        var game = Boot(answer, configure, jewels);
        Main.m_SelectCharWindow.OpenWindow();
        game.Host.Frame();
        return game;
    }

    public static int[] Worn => Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex;

    /// <summary>The shown item slots of the item list, in order.</summary>
    public static List<ItemListSlot> ShownItems
        => Main.m_SelectCharWindow.m_List2.m_SlotList.Where(s => s.m_isUse).ToList();

    public static ItemListSlot SlotOf(int index) => ShownItems.Single(s => s.m_pITM!.index == index);

    /// <summary>Names of the part objects the character shows, slot by slot.</summary>
    public static string?[] PartNames(CharSlot character) => character.m_CurSetCostumObj.Select(o => o?.Name).ToArray();

    public static void SelectCategory(int slot) => Main.m_SelectCharWindow.ClickItemTab(Main.m_GameTableManager.Find_CAT_Table(slot)!);

    /// <summary>The items of the shown list whose check mark is on.</summary>
    public static int[] Checked => ShownItems.Where(s => s.m_CheckObj!.activeSelf).Select(s => s.m_pITM!.index).ToArray();

    /// <summary>The default costume's string with some slots changed.</summary>
    public static string Costume(params (int slot, int item)[] changes)
    {
        var costume = (int[])SelectCharWindow.DefaultCostume.Clone();
        foreach (var (slot, item) in changes) costume[slot] = item;
        return CostumeText.Write(costume);
    }
}
