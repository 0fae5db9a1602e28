using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.TownFixture;

namespace Torvela.Tests.Economy;

public class TownTests
{
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    [Fact]
    public void The_town_button_leads_to_the_town_whose_buildings_carry_their_stores_names_and_back()
    {
        var game = Open();
        game.Click(735);
        game.Host.Frame();
        Assert.False(Room.m_isVisible);
        Assert.False(game.Shown(SelectCharWindow.MainPanelID));
        Assert.True(Town.m_isVisible);
        Assert.True(game.Shown(TownWindow.MainPanelID));
        Assert.False(Town.m_isFirstOpen);

        Assert.Equal("부티크", Building(1).m_StoreNameLabel!.text);
        Assert.Equal("숨은 가게", Building(2).m_StoreNameLabel!.text);
        // A building whose key names no store shows no name and ignores a touch.
        Assert.Null(Building(3).m_pSTO);
        Assert.Equal("", Building(3).m_StoreNameLabel!.text);
        Building(3).ClickStore();
        Assert.True(Town.m_isVisible);
        Assert.False(Store.m_isVisible);

        game.Click(TownWindow.BackBtnID);
        game.Host.Frame();
        Assert.False(Town.m_isVisible);
        Assert.True(Room.m_isVisible);
    }

    [Fact]
    public void Store_names_are_in_the_players_language()
    {
        var game = DressingFixture.Open(configure: g =>
        {
            UseTables(g);
            g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English;
        });
        game.Click(735);
        game.Host.Frame();
        Assert.Equal("Back Room", Building(2).m_StoreNameLabel!.text);
        game.Host.Tap(Building(1).GetComponent<UiSprite>()!);
        Assert.Equal("Boutique", game.Text(TownStoreWindow.TitleLabelID));
    }

    [Fact]
    public void A_store_opens_on_its_first_category_with_the_preview_dressed_like_the_dressing_room()
    {
        var game = Open();
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn(); // braids in the dressing room
        Main.m_GameTableManager.Find_ITM_Table(19)!.m_isBuy = 1;
        DressingFixture.SelectCategory(4);
        DressingFixture.SlotOf(19).ClickBtn(); // and the ribbon dress: slot 5 stays as the dress rule left it, empty
        Assert.Equal(-1, DressingFixture.Worn[5]);
        EnterStore(game, 1);

        Assert.False(Town.m_isVisible);
        Assert.True(Store.m_isVisible);
        Assert.True(game.Shown(TownStoreWindow.MainPanelID));
        Assert.Equal("부티크", game.Text(TownStoreWindow.TitleLabelID));
        Assert.Equal("shopbg1", Store.m_StoreBg!.spriteName);
        Assert.Equal("1,000", game.Text(TownStoreWindow.RubyLabelID));
        Assert.Equal([4, 2], Tabs); // the hidden body category has no tab
        Assert.Equal(4, Store.m_pCurCAT!.m_Index);
        Assert.Equal([4], Store.m_List.m_SlotList.Where(t => t.m_SelectedMark!.activeSelf).Select(t => t.m_pCAT!.m_Index));
        // Every buy type of this store and this category; not another store's, not a hidden one.
        Assert.Equal([300, 302, 303, 304, 305], Listed);

        // The dressing room's outfit, empty slots with their defaults (the jeans go with the ribbon
        // dress); slot 3 has no default and stays empty.
        Assert.Equal([0, 329, 151, -1, 19, 1], Preview[..6]);
        Assert.Equal(Room.m_CurDeckInfo.m_CostumeIndex[6..], Preview[6..]);
        Assert.Equal("part_hair2", Store.m_CharSlot!.m_CurSetCostumObj[1]!.Name);
        Assert.Equal("part_dress2", Store.m_CharSlot.m_CurSetCostumObj[4]!.Name);
        Assert.Equal("part_bottom", Store.m_CharSlot.m_CurSetCostumObj[5]!.Name);
        Assert.Empty(Checked); // nothing of this store is worn
    }

    [Fact]
    public void A_store_whose_first_key_names_a_hidden_category_opens_on_that_categorys_items()
    {
        var game = Open();
        EnterStore(game, 2);
        Assert.Equal([2], Tabs);
        Assert.Equal(0, Store.m_pCurCAT!.m_Index);
        Assert.Equal([309], Listed);
        Assert.Equal("shopbg2", Store.m_StoreBg!.spriteName);
    }

    [Fact]
    public void A_tab_rebuilds_the_item_list_alone()
    {
        var game = Open();
        Main.m_GameTableManager.Find_ITM_Table(308)!.m_isBuy = 1; // bought before, worn in the dressing room
        Room.m_CurDeckInfo.m_CostumeIndex[2] = 308;
        EnterStore(game, 1);
        var tabs = Store.m_List.m_SlotList.ToList();
        var pooled = Store.m_List2.m_SlotList.ToList();
        game.Host.Tap(tabs.Single(t => t.m_pCAT!.m_Index == 2).GetComponent<UiSprite>()!);

        Assert.Equal(2, Store.m_pCurCAT!.m_Index);
        Assert.Equal([308], Listed); // the dressing room's own tops are not sold here
        Assert.Equal([308], Checked);
        Assert.Equal([2], Store.m_List.m_SlotList.Where(t => t.m_SelectedMark!.activeSelf).Select(t => t.m_pCAT!.m_Index));
        Assert.Equal(tabs, Store.m_List.m_SlotList);
        Assert.All(tabs, t => Assert.True(t.m_isUse));
        Assert.Equal(pooled, Store.m_List2.m_SlotList); // the same slots again
        Assert.Equal(2, Room.m_pCurCAT!.m_Index); // the dressing room's selection is its own
    }

    [Fact]
    public void Trying_on_dresses_the_preview_and_the_dressing_room_and_keeps_it_in_the_file()
    {
        var game = Open();
        var roomLastClicked = Room.m_LastClickItemSlot.ToArray();
        EnterStore(game, 1);

        var gift = SlotOf(302);
        game.Host.Tap(gift.GetComponent<UiSprite>()!);
        Assert.Equal(302, Preview[4]);
        Assert.Equal("part_dress", Store.m_CharSlot!.m_CurSetCostumObj[4]!.Name);
        Assert.Equal(302, Room.m_CurDeckInfo.m_CostumeIndex[4]);
        Assert.Equal(302, KeptOutfit[4]);
        Assert.Equal([302], Checked);
        Assert.Same(gift, Store.m_LastClickItemSlot[4]);
        Assert.Equal(roomLastClicked, Room.m_LastClickItemSlot);

        // Touched again, it comes off to the slot's default, in both outfits and the file.
        game.Host.Tap(gift.GetComponent<UiSprite>()!);
        Assert.Equal(819, Preview[4]);
        Assert.Equal(819, Room.m_CurDeckInfo.m_CostumeIndex[4]);
        Assert.Equal(819, KeptOutfit[4]);
        Assert.Empty(Checked);

        // On again, then back through the town: the dressing room wears it.
        game.Host.Tap(gift.GetComponent<UiSprite>()!);
        game.Click(TownStoreWindow.BackBtnID);
        game.Host.Frame();
        Assert.False(Store.m_isVisible);
        Assert.True(Town.m_isVisible);
        game.Click(TownWindow.BackBtnID);
        game.Host.Frame();
        Assert.Equal(302, DressingFixture.Worn[4]);
        Assert.Equal("part_dress", Room.m_CharSlot!.m_CurSetCostumObj[4]!.Name);

        // The next store opening starts from the dressing room's outfit, whatever the store last showed.
        DressingFixture.SelectCategory(4);
        Room.ClickItem(null);
        EnterStore(game, 1);
        Assert.Equal(819, Preview[4]);
        Assert.Empty(Checked);
    }

    [Theory]
    [InlineData(303, 1000, GameMessageType.NorMessage, 122, -1)]
    [InlineData(304, 1000, GameMessageType.NorMessage, 121, -1)]
    [InlineData(300, 300, GameMessageType.BuyItem, 109, 300)]     // the price exactly: asked
    [InlineData(300, 299, GameMessageType.NorMessage, 108, -1)]   // one jewel short: told
    public void An_item_not_owned_is_asked_about_or_explained_and_not_put_on(int item, long jewels, GameMessageType kind, int text, int shown)
    {
        var game = Open(jewels: jewels);
        EnterStore(game, 1);
        game.Host.Tap(SlotOf(302).GetComponent<UiSprite>()!); // something of this tab worn
        Room.m_pBuyItemTable = null;

        game.Host.Tap(SlotOf(item).GetComponent<UiSprite>()!);
        game.Host.Frame();
        var box = Main.m_MessageBoxManager.m_CurWindowInfo!;
        Assert.Equal(kind, box.WindowType);
        Assert.Equal(ErrorList.GetErrorText(text).Replace("{0}", "300"), box.exp);
        Assert.Equal(shown, box.m_ShowItemIndex);
        Assert.Equal(shown == -1 ? null : (int?)item, Room.m_pBuyItemTable?.index);
        // Asked to buy, the preview tries it on until the answer; no takes it off again.
        var asked = kind == GameMessageType.BuyItem;
        Assert.Equal(asked ? item : 302, Preview[4]);
        Assert.Equal(asked ? item : 302, Room.m_CurDeckInfo.m_CostumeIndex[4]);
        Assert.Equal([asked ? item : 302], Checked);
        if (asked)
        {
            game.Click(MessageBoxManager.NoBtnID);
            Assert.Equal(302, Preview[4]);
            Assert.Equal(302, Room.m_CurDeckInfo.m_CostumeIndex[4]);
            Assert.Equal([302], Checked); // the worn item has its mark back
        }
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(item)!.m_isBuy);
    }

    [Theory]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Korean, "'카페 바리스타' 아르바이트를 10번 마칠 때마다 받는 아이템이에요. 지금 3 / 10")]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.English, "The part-time job \"Café Barista\" hands out this item every 10 completions. Now 3 / 10.")]
    public void A_job_item_in_a_store_names_the_job_that_hands_it_out_and_how_far_the_player_is(Torvela.Platform.Seams.SystemLanguage language, string told)
    {
        // The second job hands out the store's job dress; the first hands out something else.
        const string jobs =
            "index|NameKor|NameEng|Image|Animation|NeedMin|RewardJewels|OpenPoint|BoyKor|BoyEng|BoyFace|BoyMaxLove|TalkKor|TalkEng|RewardItem\r\n" +
            "1|전단지 돌리기|Flyer Handout|job_flyer|ani_flyer|1|10|0|하준|Hajun|boy_flyer|50|힘내자!|Let's go!|202\r\n" +
            "2|카페 바리스타|Café Barista|job_cafe|ani_cafe|5|40|0|준호|Junho|boy_cafe|100|어서 오세요!|Welcome in!|303\r\n";
        var game = DressingFixture.Open(configure: g =>
        {
            UseTables(g);
            g.Resources.Texts["GameTable/ALB"] = jobs;
            g.Device.Language = language;
        });
        Main.m_UserData.m_JobRewardEvery = 10;
        Main.m_UserData.ApplyAlbaCounts([4, 13]); // 13 of the café: 3 toward its next hand-out
        EnterStore(game, 1);
        game.Host.Tap(SlotOf(302).GetComponent<UiSprite>()!);

        game.Host.Tap(SlotOf(303).GetComponent<UiSprite>()!);
        game.Host.Frame();
        var box = Main.m_MessageBoxManager.m_CurWindowInfo!;
        Assert.Equal(GameMessageType.NorMessage, box.WindowType);
        Assert.Equal(told, box.exp);
        Assert.Equal(302, Preview[4]);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(303)!.m_isBuy);
    }

    [Fact]
    public void An_advert_item_becomes_the_pending_purchase_and_is_not_bought_or_worn_by_the_touch()
    {
        var requests = 0;
        // The town asks for the contest ranking on its first opening and reports its players' places; only a purchase would be another request.
        var game = Open(post => { if (Wire.Select(post) is not ("contestranking" or "reportmypos")) requests++; return null; });
        EnterStore(game, 1);
        game.Host.Tap(SlotOf(305).GetComponent<UiSprite>()!);
        game.Host.Frame();
        Assert.Equal(305, Room.m_pBuyItemTable?.index);
        // The test's advert networks hold no advert: the player is told so, and nothing is bought.
        Assert.Equal(NoticeText.NoAdvert(), Main.m_MessageBoxManager.m_CurWindowInfo?.exp);
        Assert.Equal(819, Preview[4]);
        Assert.Equal(0, requests);
    }

    [Fact]
    public void A_purchase_in_the_store_marks_the_item_owned_at_once_and_the_dressing_room_lists_it()
    {
        var posted = new List<Dictionary<string, string?>>();
        var game = Open(post =>
        {
            if (Wire.Select(post) == "contestranking") return Wire.Seal("contestranking?1&");
            if (Wire.Select(post) == "reportmypos") return null; // the town's position reports
            posted.Add(Wire.Open(post));
            return Wire.Seal("buyitem?1&300`700&");
        });
        EnterStore(game, 1);
        var slot = SlotOf(300);
        game.Host.Tap(slot.GetComponent<UiSprite>()!);
        game.Host.Frame();
        game.Click(401);
        Assert.True(game.Host.RunUntil(() => Main.m_GameTableManager.Find_ITM_Table(300)!.m_isBuy == 1, 3));

        Assert.Equal("300", Assert.Single(posted)["BuyItemIndex"]);
        Assert.False(slot.m_PriceRoot!.activeSelf); // its price goes at once
        Assert.Equal("700", game.Text(TownStoreWindow.RubyLabelID));
        Assert.Equal("700", game.Text(GoldPanel.JewelLabelID));
        Assert.Equal(300, Preview[4]); // tried on while asked, and kept on once bought
        Assert.Equal(TwoLanguages.Pick(NoticeText.Bought), Main.m_ToastWindow.m_CurText);

        game.Click(TownStoreWindow.BackBtnID);
        game.Host.Frame();
        game.Click(TownWindow.BackBtnID);
        game.Host.Frame();
        Assert.Equal(300, DressingFixture.Worn[4]);
        DressingFixture.SelectCategory(4);
        Assert.Contains(300, DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
        Assert.DoesNotContain(305, DressingFixture.ShownItems.Select(s => s.m_pITM!.index)); // not owned: still only in the store
        Assert.Equal([300], DressingFixture.Checked);
    }
}
