using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>
/// The dressing room's small tables with two stores. Store 1 shows dresses (slot 4), then tops
/// (slot 2), then the hidden body category; it sells dresses in every buy type and one top.
/// Store 2 opens on the hidden body category. The town's third building names no store here.
/// </summary>
public static class TownFixture
{
    public const string Stores =
        "index|NameKor|NameEng|ShowCategory|Image\r\n" +
        "1|부티크|Boutique|4,2,0|shopbg1\r\n" +
        "2|숨은 가게|Back Room|0,2|shopbg2\r\n";

    // index|Category|Name|Icon|Resource|BuyType|isShow|Price|Point|SubCAT|STO
    public const string StoreItems =
        "300|5|Store dress|i300|part_dress2|1|1|300|30|0|1\r\n" +
        "302|5|Gift dress|i302|part_dress|100|1|0|10|0|1\r\n" +
        "303|5|Job dress|i303|part_dress|2|1|0|20|0|1\r\n" +
        "304|5|Contest dress|i304|part_dress|3|1|0|20|0|1\r\n" +
        "305|5|Advert dress|i305|part_dress|4|1|0|10|0|1\r\n" +
        "306|5|Other store dress|i306|part_dress|1|1|100|10|0|2\r\n" +
        "307|5|Hidden store dress|i307|part_dress|1|0|100|10|0|1\r\n" +
        "308|3|Store top|i308|part_top2|1|1|150|15|10|1\r\n" +
        "309|1|Store body|i309|part_body|1|1|50|5|0|2\r\n";

    public static string Items => DressingFixture.Items + StoreItems;

    public static void UseTables(TestGame g)
    {
        DressingFixture.UseTables(g);
        g.Resources.Texts["GameTable/ITM3"] = Items;
        g.Resources.Texts["GameTable/STO"] = Stores;
    }

    /// <summary>Boots with these tables and opens the dressing room.</summary>
    public static TestGame Open(Func<Torvela.Platform.Seams.HttpRequest, string?>? answer = null, long jewels = 1000)
        => DressingFixture.Open(answer, UseTables, jewels);

    public static TownWindow Town => Main.m_TownWindow;
    public static TownStoreWindow Store => Main.m_TownStoreWindow;

    /// <summary>The town's building that leads to the store with this key.</summary>
    public static TownStore Building(int storeIndex)
        => Town.gameObject.GetComponentsInChildren<TownStore>(includeInactive: true).Single(b => b.m_StoreIndex == storeIndex);

    /// <summary>From the dressing room into the town and through the building's door, as a player taps them.</summary>
    public static void EnterStore(TestGame game, int storeIndex)
    {
        game.Click(735);
        game.Host.Frame();
        // The town's first opening asks for the contest ranking; the door takes taps once it is answered.
        LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending(), 2);
        game.Host.Tap(Building(storeIndex).GetComponent<UiSprite>()!);
        game.Host.Frame();
    }

    public static int[] Preview => Store.m_CurDeckInfo.m_CostumeIndex;

    public static List<ItemListSlot> ShownItems => Store.m_List2.m_SlotList.Where(s => s.m_isUse).ToList();

    public static int[] Listed => ShownItems.Select(s => s.m_pITM!.index).ToArray();

    public static ItemListSlot SlotOf(int index) => ShownItems.Single(s => s.m_pITM!.index == index);

    public static int[] Tabs => Store.m_List.m_SlotList.Where(s => s.m_isUse).Select(s => s.m_pCAT!.m_Index).ToArray();

    public static int[] Checked => ShownItems.Where(s => s.m_CheckObj!.activeSelf).Select(s => s.m_pITM!.index).ToArray();

    /// <summary>The worn outfit as the dressing room's file keeps it.</summary>
    public static int[] KeptOutfit
        => Main.m_FileIO.readStringFromFile(SelectCharWindow.CurCostumeStateFile)!.Split(',').Select(int.Parse).ToArray();
}
