using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

public class DressingRoomTests
{
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    [Fact]
    public void Opening_selects_the_first_family_of_category_2_and_lists_its_items()
    {
        var game = DressingFixture.Open();
        Assert.Equal(2, Room.m_pCurCAT!.m_Index);
        Assert.Equal(10, Room.m_pCurSCA!.m_Index);
        // family 10, shown, not a store item unless owned; 206 is hidden, 205 is family 11
        Assert.Equal([151, 200, 201, 202, 203], DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
        Assert.Equal(5, Room.m_List_R.m_SlotList.Count(s => s.m_isUse)); // every shown category has a tab
        Assert.Equal(2, Room.m_List_Color.m_SlotList.Count(s => s.m_isUse));
        // the selected tabs stand out
        Assert.Equal([2], Room.m_List_R.m_SlotList.Where(t => t.m_SelectedMark!.activeSelf).Select(t => t.m_pCAT!.m_Index));
        Assert.Equal([10], Room.m_List_Color.m_SlotList.Where(t => t.m_SelectedMark!.activeSelf).Select(t => t.m_pSCA!.m_Index));
        game.Host.Tap(Room.m_List_R.m_SlotList.Single(t => t.m_pCAT!.m_Index == 1).GetComponent<UiSprite>()!); // through the pointer
        Assert.Equal([1], Room.m_List_R.m_SlotList.Where(t => t.m_SelectedMark!.activeSelf).Select(t => t.m_pCAT!.m_Index));
    }

    [Fact]
    public void A_category_without_families_lists_all_its_items()
    {
        DressingFixture.Open();
        DressingFixture.SelectCategory(1);
        Assert.Null(Room.m_pCurSCA);
        Assert.Equal([328, 329], DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
        Assert.Equal(0, Room.m_List_Color.m_SlotList.Count(s => s.m_isUse));
    }

    [Fact]
    public void Item_slots_show_price_marks_by_buy_type_and_the_check_on_the_worn_item()
    {
        DressingFixture.Open();
        (bool price, bool jewel, bool ads, string label, bool check) Look(int index)
        {
            var s = DressingFixture.SlotOf(index);
            return (s.m_PriceRoot!.activeSelf, s.m_RubyRoot!.activeSelf, s.m_AdsRoot!.activeSelf, s.m_BuyPriceLabel!.text, s.m_CheckObj!.activeSelf);
        }
        // The list is built before the character is dressed, so the first opening marks nothing worn.
        Assert.Equal((false, false, false, "", false), Look(151));
        Room.CloseWindow();
        Room.OpenWindow();
        Assert.Equal((false, false, false, "", true), Look(151));   // free and worn
        Assert.Equal((true, true, false, "300", false), Look(200));
        Assert.Equal((true, false, false, "Alb", false), Look(202));
        Assert.Equal((true, false, false, "1st", false), Look(203));
        Assert.Equal("40", DressingFixture.SlotOf(200).m_PointLabel!.text);

        // an advert item in a slot that showed a price before shows the advert mark alone
        var slot = DressingFixture.SlotOf(200);
        slot.SetData(new ItemTable { index = 900, m_BuyType = 4, m_isPrice = 80 });
        Assert.Equal((true, false, true, ""), (slot.m_PriceRoot!.activeSelf, slot.m_RubyRoot!.activeSelf, slot.m_AdsRoot!.activeSelf, slot.m_BuyPriceLabel!.text));
    }

    [Fact]
    public void A_store_item_is_listed_once_it_is_owned()
    {
        DressingFixture.Open();
        Main.m_GameTableManager.Find_ITM_Table(204)!.m_isBuy = 1;
        Room.UpdateItemList();
        Assert.Contains(204, DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
    }

    [Fact]
    public void Rebuilding_a_shorter_list_reuses_the_pooled_slots()
    {
        var game = DressingFixture.Open();
        var pooled = Room.m_List2.m_SlotList.ToList();
        DressingFixture.SelectCategory(1); // 2 items after 5
        game.Host.Frame();
        Assert.Equal(pooled, Room.m_List2.m_SlotList);
        Assert.Equal(2, pooled.Count(s => s.m_isUse && s.gameObject.activeSelf));
        Assert.All(pooled.Where(s => !s.m_isUse), s => Assert.False(s.gameObject.activeSelf));
        Assert.All(pooled, s => Assert.False(s.IsDestroyed));
    }

    [Fact]
    public void A_rebuilt_list_is_back_at_its_start_a_tenth_of_a_second_later()
    {
        var game = DressingFixture.Open();
        var view = Room.m_List2.m_UIScrollView!;
        game.Host.Seconds(0.2);
        var start = view.transform.localPosition;
        view.MoveRelative(new System.Numerics.Vector2(0, 120));
        Room.UpdateItemList();
        game.Host.Frame();
        Assert.NotEqual(start, view.transform.localPosition);
        game.Host.Seconds(0.15);
        Assert.Equal(start, view.transform.localPosition);
    }

    [Fact]
    public void Touching_the_worn_item_takes_it_off_and_touching_it_again_puts_it_back()
    {
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();
        Assert.Equal(329, DressingFixture.Worn[1]);
        Assert.True(DressingFixture.SlotOf(329).m_CheckObj!.activeSelf);
        DressingFixture.SlotOf(329).ClickBtn();
        Assert.Equal(328, DressingFixture.Worn[1]); // back to the default
        Assert.False(DressingFixture.SlotOf(329).m_CheckObj!.activeSelf);
        DressingFixture.SlotOf(328).ClickBtn();
        Assert.Equal(328, DressingFixture.Worn[1]); // the default stays on
        Assert.Equal(DressingFixture.Worn, Main.m_FileIO.readStringFromFile(SelectCharWindow.CurCostumeStateFile)!.Split(',').Select(int.Parse));
    }

    [Fact]
    public void The_take_off_cell_returns_the_slot_to_its_default_or_empties_it()
    {
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(5);
        Room.ClickItem(null);
        Assert.Equal(-1, DressingFixture.Worn[5]); // item 1 is the default, but the dress rule removes it
        DressingFixture.SelectCategory(1);
        Room.ClickItem(Main.m_GameTableManager.Find_ITM_Table(329));
        Room.ClickItem(null);
        Assert.Equal(328, DressingFixture.Worn[1]);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_jewel_item_asks_to_buy_when_the_jewels_suffice_else_says_they_do_not(long jewels, bool prompt)
    {
        var game = DressingFixture.Open(jewels: jewels);
        DressingFixture.SlotOf(200).ClickBtn();
        game.Host.Frame();
        var box = Main.m_MessageBoxManager.m_CurWindowInfo!;
        Assert.Equal(prompt ? GameMessageType.BuyItem : GameMessageType.NorMessage, box.WindowType);
        Assert.Equal(prompt ? 200 : -1, box.m_ShowItemIndex);
        Assert.Equal(ErrorList.GetErrorText(prompt ? 109 : 108).Replace("{0}", "300"), box.exp);
        Assert.Equal(151, DressingFixture.Worn[2]); // not worn
        if (prompt) Assert.True(game.Shown(406));
    }

    [Theory]
    [InlineData(202, 122)]
    [InlineData(203, 121)]
    public void Job_and_contest_items_cannot_be_bought(int item, int text)
    {
        var game = DressingFixture.Open();
        DressingFixture.SlotOf(item).ClickBtn();
        game.Host.Frame();
        Assert.Equal(ErrorList.GetErrorText(text), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        Assert.Equal(151, DressingFixture.Worn[2]);
    }

    [Fact]
    public void A_purchase_marks_items_owned_sets_the_balance_and_the_points()
    {
        var posted = new List<Dictionary<string, string?>>();
        var game = DressingFixture.Open(post =>
        {
            posted.Add(Wire.Open(post));
            return Wire.Seal("buyitem?1&200`700&201`650&");
        });
        var points = Main.m_UserData.m_Point;
        DressingFixture.SlotOf(200).ClickBtn();
        game.Host.Frame();
        game.Click(401);
        Assert.True(game.Host.RunUntil(() => Main.m_GameTableManager.Find_ITM_Table(201)!.m_isBuy == 1, 3));

        Assert.Equal("buyitem", posted[0]["select"]);
        Assert.Equal("200", posted[0]["BuyItemIndex"]);
        Assert.Equal("user-1", posted[0]["UserID"]);
        Assert.Equal(650, Main.m_UserData.m_HaveJewel);
        Assert.Equal(points + 40 + 50, Main.m_UserData.m_Point);
        Assert.False(DressingFixture.SlotOf(200).m_PriceRoot!.activeSelf);
        Assert.Equal(151, DressingFixture.Worn[2]); // bought, not put on
    }

    [Theory]
    [InlineData(59, GameMessageType.SaveDeck)]
    [InlineData(60, GameMessageType.NorMessage)]
    public void Saving_is_refused_at_60_outfits(int saved, GameMessageType kind)
    {
        var game = DressingFixture.Open();
        for (var i = 0; i < saved; i++) Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = i });
        game.Click(721);
        game.Host.Frame();
        Assert.Equal(kind, Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType);
    }

    [Fact]
    public void Saving_sends_the_worn_set_and_keeps_the_new_outfit()
    {
        Dictionary<string, string?>? sent = null;
        var game = DressingFixture.Open(post =>
        {
            sent = Wire.Open(post);
            return Wire.Seal("savecostume?1&0`55`" + sent["CostumeIndex"] + "&");
        });
        game.Click(721);
        game.Host.Frame();
        game.Click(401);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 1, 3));
        Assert.Equal("savecostume", sent!["select"]);
        Assert.Equal(Room.GetCurDeckString(), sent["CostumeIndex"]);
        Assert.Equal("-1", sent["CostumeIndex"]!.Split(',')[5]);
        Assert.Equal(55, Main.m_UserData.m_DeckList[0].m_id);
        game.Host.Frame();
        Assert.Equal(ErrorList.GetErrorText(104), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
    }

    [Fact]
    public void The_outfit_of_the_last_item_touched_comes_back_after_a_restart_not_a_reset()
    {
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();
        game.Click(760); // reset: the file keeps the outfit of the last touch
        Assert.Equal(328, DressingFixture.Worn[1]);
        var files = game.Files;

        var again = DressingFixture.Open(configure: g =>
        {
            foreach (var (path, bytes) in files.Files) g.Files.WriteAllBytes(path, bytes);
        });
        Assert.Equal(329, DressingFixture.Worn[1]);
        Assert.Equal("part_hair2", Room.m_CharSlot!.m_CurSetCostumObj[1]!.Name);
    }

    [Theory]
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")]  // all empty: the default
    [InlineData("0,329,x")]                                                     // damaged: ignored
    public void A_kept_outfit_that_names_nothing_gives_the_default(string kept)
    {
        DressingFixture.Open(configure: g => g.Files.WriteAllText("/data/CurCostumeState", kept + "\n"));
        Assert.Equal([0, 328, 151, -1, 819, -1], DressingFixture.Worn[..6]);
    }

    [Fact]
    public void Talk_shows_then_hides_the_bubble_and_buttons_without_windows_do_nothing()
    {
        var game = DressingFixture.Open();
        game.Click(762);
        Assert.True(game.Shown(761));
        game.Click(762);
        Assert.False(game.Shown(761));
        var before = Room.GetCurDeckString();
        game.Click(722);
        game.Click(730);
        Assert.Equal(before, Room.GetCurDeckString());
        Assert.True(Room.m_isVisible);
    }

    [Theory]
    [InlineData(-1, 0, "")]
    [InlineData(3, 3725, "01:02:05")]
    [InlineData(3, 90000, "25:00:00")]
    [InlineData(3, 0, "TEXT115")]
    [InlineData(3, -10, "TEXT115")]
    public void The_job_label_counts_down_in_hours_minutes_and_seconds(int job, long left, string expected)
    {
        DressingFixture.Boot();
        var profile = Main.m_UserData;
        profile.m_AlbaIndex = job;
        profile.m_AlbaEndTime = 1_800_000_000 + left;
        var text = SelectCharWindow.JobTimeText(profile, 1_800_000_000);
        Assert.Equal(expected == "TEXT115" ? ErrorList.GetErrorText(115) : expected, text);
    }

    [Theory]
    [InlineData(0, "09:00")]
    [InlineData(4 * 3600, "01:00")]
    [InlineData(15 * 3600, "12:00")]
    [InlineData(15 * 3600 + 59 * 60 + 59.9, "12:59")]
    public void The_clock_shows_korean_time_on_a_12_hour_dial(double serverTime, string expected)
        => Assert.Equal(expected, SelectCharWindow.ClockText(serverTime));
}
