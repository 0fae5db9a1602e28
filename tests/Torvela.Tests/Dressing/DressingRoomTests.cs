/*
 * Drives the dressing room as a player would, through tabs, item slots, buttons and message boxes,
 * and checks what is worn, listed, marked, bought and kept. DressingFixture opens the room on
 * small tables with category 2 and family 10 selected and top 151 worn, the state these tests
 * start from. A test that needs a server passes a function that reads the post with Wire.Open and
 * answers with Wire.Seal. Boxes appear on the frame after a touch and replies take several frames,
 * so tests run Frame or RunUntil before they look. The worn set is also written to a file, which
 * the restart tests hand to a second game.
 */
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

public class DressingRoomTests
{
    /// <summary>
    /// Looked up on each use, so after a second Open it gives the window that Main holds then.
    /// </summary>
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    [Fact]
    public void Opening_selects_the_first_family_of_category_2_and_lists_its_items()
    {
        var game = DressingFixture.Open();
        // m_Index is the costume slot. Items and families name the category by its CategoryIndex,
        // which is one higher in these tables: tops are slot 2 and category 3.
        Assert.Equal(2, Room.m_pCurCAT!.m_Index);
        Assert.Equal(10, Room.m_pCurSCA!.m_Index);
        // family 10, shown, not a store item unless owned; 206 is hidden, 205 is family 11
        Assert.Equal([151, 200, 201, 202, 203], DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
        // Seven categories less Body, whose isShow is 0.
        Assert.Equal(6, Room.m_List_R.m_SlotList.Count(s => s.m_isUse)); // every shown category has a tab
        // Three families belong to tops, but Hidden has isShow 0.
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
        // No family row names the hair category, so none is selected and the list is not narrowed
        // by family.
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
        Assert.Equal((false, false, false, "", true), Look(151));   // free and worn, from the first opening on
        // Buy type 1 shows the jewel mark with the price. Types 2 and 3, below, show words in
        // place of a number and no jewel mark.
        Assert.Equal((true, true, false, "300", false), Look(200));
        Assert.Equal((true, false, false, "알바 보상", false), Look(202));
        Assert.Equal((true, false, false, "1~3등 상품", false), Look(203));
        Assert.Equal("40", DressingFixture.SlotOf(200).m_PointLabel!.text);

        // an advert item in a slot that showed a price before shows the advert mark alone
        var slot = DressingFixture.SlotOf(200);
        // The slot has just shown a jewel mark and "300". Type 4 must clear both, and must not
        // print the 80 either.
        slot.SetData(new ItemTable { index = 900, m_BuyType = 4, m_isPrice = 80 });
        Assert.Equal((true, false, true, ""), (slot.m_PriceRoot!.activeSelf, slot.m_RubyRoot!.activeSelf, slot.m_AdsRoot!.activeSelf, slot.m_BuyPriceLabel!.text));
    }

    [Fact]
    public void A_store_item_is_listed_once_it_is_owned()
    {
        DressingFixture.Open();
        // Item 204 has a store number in its last column, which keeps it off the list until it is
        // owned. Setting the field redraws nothing, so the list is rebuilt by hand.
        Main.m_GameTableManager.Find_ITM_Table(204)!.m_isBuy = 1;
        Room.UpdateItemList();
        Assert.Contains(204, DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
    }

    [Fact]
    public void Rebuilding_a_shorter_list_reuses_the_pooled_slots()
    {
        var game = DressingFixture.Open();
        // A copy of the list holding the same slot objects, so the later comparison shows that
        // none was replaced or reordered.
        var pooled = Room.m_List2.m_SlotList.ToList();
        DressingFixture.SelectCategory(1); // 2 items after 5
        game.Host.Frame();
        Assert.Equal(pooled, Room.m_List2.m_SlotList);
        // Five slots were in use and hair needs two, so the other three are switched off but not
        // destroyed.
        Assert.Equal(2, pooled.Count(s => s.m_isUse && s.gameObject.activeSelf));
        Assert.All(pooled.Where(s => !s.m_isUse), s => Assert.False(s.gameObject.activeSelf));
        Assert.All(pooled, s => Assert.False(s.IsDestroyed));
    }

    [Fact]
    public void A_rebuilt_list_is_back_at_its_start_a_tenth_of_a_second_later()
    {
        var game = DressingFixture.Open();
        var view = Room.m_List2.m_UIScrollView!;
        // Opening also builds the list, so its own delayed return has to be over before the start
        // position is noted.
        game.Host.Seconds(0.2);
        var start = view.transform.localPosition;
        view.MoveRelative(new System.Numerics.Vector2(0, 120));
        Room.UpdateItemList();
        game.Host.Frame();
        // One frame after the rebuild the offset is still there, which shows that the return is
        // delayed and not immediate.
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
        // 328 is what the slot falls back to, so taking it off puts it straight back on.
        DressingFixture.SlotOf(328).ClickBtn();
        Assert.Equal(328, DressingFixture.Worn[1]); // the default stays on
        // Each touch also writes the costume file. All twenty entries are compared, not just the
        // hair.
        Assert.Equal(DressingFixture.Worn, Main.m_FileIO.readStringFromFile(SelectCharWindow.CurCostumeStateFile)!.Split(',').Select(int.Parse));
    }

    [Fact]
    public void The_take_off_cell_returns_the_slot_to_its_default_or_empties_it()
    {
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(5);
        // A null item means "take off" for the slot of the open category, here slot 5.
        Room.ClickItem(null);
        Assert.Equal(-1, DressingFixture.Worn[5]); // item 1 is the default, but the dress rule removes it
        DressingFixture.SelectCategory(1);
        // 329 goes on first, so that the take-off has something other than the default to remove.
        Room.ClickItem(Main.m_GameTableManager.Find_ITM_Table(329));
        Room.ClickItem(null);
        Assert.Equal(328, DressingFixture.Worn[1]);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_jewel_item_asks_to_buy_when_the_jewels_suffice_else_says_they_do_not(long jewels, bool prompt)
    {
        // Item 200 costs 300, so the two cases sit on the boundary: an equal balance is enough,
        // one less is not.
        var game = DressingFixture.Open(jewels: jewels);
        DressingFixture.SlotOf(200).ClickBtn();
        game.Host.Frame();
        var box = Main.m_MessageBoxManager.m_CurWindowInfo!;
        Assert.Equal(prompt ? GameMessageType.BuyItem : GameMessageType.NorMessage, box.WindowType);
        // -1 marks a box that shows no item.
        Assert.Equal(prompt ? 200 : -1, box.m_ShowItemIndex);
        // Text 109 has a {0} for the price.
        Assert.Equal(ErrorList.GetErrorText(prompt ? 109 : 108).Replace("{0}", "300"), box.exp);
        // Tried on while the question is up, and taken off again by no.
        Assert.Equal(prompt ? 200 : 151, DressingFixture.Worn[2]);
        // The part on screen follows the worn set, so the try-on is visible only while there is a
        // prompt.
        Assert.Equal(prompt ? "part_top2" : "part_top", Room.m_CharSlot!.m_CurSetCostumObj[2]!.Name);
        Assert.Equal([prompt ? 200 : 151], DressingFixture.Checked);
        if (!prompt) return;
        Assert.True(game.Shown(406));
        game.Click(MessageBoxManager.NoBtnID);
        Assert.Equal(151, DressingFixture.Worn[2]);
        Assert.Equal("part_top", Room.m_CharSlot!.m_CurSetCostumObj[2]!.Name);
        Assert.Equal([151], DressingFixture.Checked);
        // Saying no must not send any request.
        Assert.Empty(game.Http.Posts);
    }

    [Theory]
    [InlineData(202, 122)]
    [InlineData(203, 121)]
    public void Job_and_contest_items_cannot_be_bought(int item, int text)
    {
        var game = DressingFixture.Open();
        // Buy types 2 and 3 get a message where type 1 gets a question, so the item is not even
        // tried on and 151 stays.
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
            // After the result 1 come records ended by "&", each an item and the balance after it.
            // The reply grants 201 as well, though only 200 was asked for, to show that each
            // record is applied.
            return Wire.Seal("buyitem?1&200`700&201`650&");
        });
        var points = Main.m_UserData.m_Point;
        DressingFixture.SlotOf(200).ClickBtn();
        game.Host.Frame();
        game.Click(401);
        // 201 is the second record, so once it is owned the first has been handled too.
        Assert.True(game.Host.RunUntil(() => Main.m_GameTableManager.Find_ITM_Table(201)!.m_isBuy == 1, 3));

        Assert.Equal("buyitem", posted[0]["select"]);
        Assert.Equal("200", posted[0]["BuyItemIndex"]);
        Assert.Equal("user-1", posted[0]["UserID"]);
        // The last record's balance stands: 700 is overwritten by 650. Points add up instead, 40
        // for item 200 and 50 for 201.
        Assert.Equal(650, Main.m_UserData.m_HaveJewel);
        Assert.Equal(points + 40 + 50, Main.m_UserData.m_Point);
        Assert.False(DressingFixture.SlotOf(200).m_PriceRoot!.activeSelf);
        Assert.Equal(201, DressingFixture.Worn[2]); // bought and worn: the last of the two in the same slot
        Assert.Equal(TwoLanguages.Pick(NoticeText.Bought), Main.m_ToastWindow.m_CurText);
        Assert.True(game.Shown(ToastWindow.MainPanelID));
        // Neither a shown box nor a waiting question may remain, since the toast is the only
        // notice.
        Assert.False(Main.m_MessageBoxManager.isShow || Main.m_MessageBoxManager.m_YesNoWindows.Count > 0); // no box to close
        game.Host.Seconds(ToastWindow.ShowSeconds + 0.1);
        Assert.False(game.Shown(ToastWindow.MainPanelID));
    }

    [Theory]
    [InlineData(59, GameMessageType.SaveDeck)]
    [InlineData(60, GameMessageType.NorMessage)]
    public void Saving_is_refused_at_60_outfits(int saved, GameMessageType kind)
    {
        var game = DressingFixture.Open();
        // Filled directly, without the server. With 59 there is room for one more; at 60 the
        // question gives way to a message.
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
            // The reply repeats the costume just sent and gives 55 as the new outfit's id.
            return Wire.Seal("savecostume?1&0`55`" + sent["CostumeIndex"] + "&");
        });
        game.Click(721);
        game.Host.Frame();
        game.Click(401);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 1, 3));
        Assert.Equal("savecostume", sent!["select"]);
        Assert.Equal(Room.GetCurDeckString(), sent["CostumeIndex"]);
        // Slot 5 goes out as -1, so the set is saved as it looks after the dress rule and not as
        // the raw default.
        Assert.Equal("-1", sent["CostumeIndex"]!.Split(',')[5]);
        Assert.Equal(55, Main.m_UserData.m_DeckList[0].m_id);
        game.Host.Frame();
        // The box that confirms the save needs one more frame after the outfit has been added.
        Assert.Equal(ErrorList.GetErrorText(104), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
    }

    [Theory]
    [InlineData(false, 329)]   // the last item touched
    [InlineData(true, 328)]    // a reset after it: the default, as the player last saw it
    public void A_restart_wears_the_outfit_the_player_last_saw(bool reset, int hair)
    {
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();
        if (reset)
        {
            // The reset asks first, so a frame has to bring up the question before yes can be
            // pressed.
            game.Click(760);
            game.Host.Frame();
            game.Click(MessageBoxManager.YesBtnID);
        }
        var files = game.Files;

        // A second game is booted. The files go in during configuration, because the room reads
        // the kept outfit when it opens.
        DressingFixture.Open(configure: g =>
        {
            foreach (var (path, bytes) in files.Files) g.Files.WriteAllBytes(path, bytes);
        });
        Assert.Equal(hair, DressingFixture.Worn[1]);
        Assert.Equal(hair == 329 ? "part_hair2" : "part_hair", Room.m_CharSlot!.m_CurSetCostumObj[1]!.Name);
    }

    [Theory]
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")]  // all empty: the default
    [InlineData("0,329,x")]                                                     // damaged: ignored
    public void A_kept_outfit_that_names_nothing_gives_the_default(string kept)
    {
        DressingFixture.Open(configure: g => g.Files.WriteAllText("/data/CurCostumeState", kept + "\n"));
        // In the damaged case 329 stands before the bad entry, yet slot 1 holds 328: the text is
        // dropped as a whole and not used up to the error.
        Assert.Equal([0, 328, 151, -1, 819, -1], DressingFixture.Worn[..6]);
    }

    [Fact]
    public void Talk_shows_then_hides_the_bubble_and_buttons_without_windows_do_nothing()
    {
        var game = DressingFixture.Open();
        game.Click(762);
        Assert.True(game.Shown(761));
        // The same button shows and hides the bubble, so a second press closes it before its time
        // is up.
        game.Click(762);
        Assert.False(game.Shown(761));
        var before = Room.GetCurDeckString();
        game.Click(722);
        game.Click(730);
        // The two buttons must leave both the costume and the open window as they were.
        Assert.Equal(before, Room.GetCurDeckString());
        Assert.True(Room.m_isVisible);
    }

    [Fact]
    public void The_talk_bubble_goes_away_by_itself_and_covers_no_button()
    {
        var game = DressingFixture.Open();
        game.Click(762);
        // Stops a tenth of a second short of the limit; the next step goes a tenth past it.
        game.Host.Seconds(SelectCharWindow.TalkSeconds - 0.1f);
        Assert.True(game.Shown(761));
        game.Host.Seconds(0.2f);
        Assert.False(game.Shown(761)); // fading away
        game.Host.Seconds(1.1f);
        // Shown turns false as soon as the fade starts, but the object is switched off only when
        // the fade has ended, hence the extra wait.
        Assert.False(UI_IDManager.FindObject(761)!.activeSelf);
        // The button toggles on this flag. If it stayed set, the next tap would hide a bubble that
        // is already gone.
        Assert.False(Room.m_isShowTalkBox);
        game.Click(762); // the next tap shows it again
        Assert.True(game.Shown(761));

        var bubble = UI_IDManager.FindObject(761)!.GetComponent<Widget>()!;
        var buttons = UI_IDManager.FindObject(SelectCharWindow.MainPanelID)!.GetComponentsInChildren<UiButton>();
        // With no buttons found the loop below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
            foreach (var w in button.gameObject.GetComponentsInChildren<Widget>())
                Assert.False(Overlap(bubble, w), $"the talk bubble covers {button.gameObject.Name}");
    }

    /// <summary>
    /// True when the two boxes share some area. The comparisons are strict, so edges that only
    /// touch do not count: spans 0 to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Widget a, Widget b)
    {
        static (float x0, float y0, float x1, float y1) Box(Widget w)
        {
            Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
            w.WorldCorners(c);
            // Corners 0 and 2 are used as opposite ones. Min and Max put them in order whichever
            // comes first.
            return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        }
        var (ax0, ay0, ax1, ay1) = Box(a);
        var (bx0, by0, bx1, by1) = Box(b);
        return ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
    }

    [Theory]
    [InlineData(-1, 0, "")]
    [InlineData(3, 3725, "01:02:05")]
    [InlineData(3, 90000, "25:00:00")]
    [InlineData(3, 0, "TEXT115")]
    [InlineData(3, -10, "TEXT115")]
    public void The_job_label_counts_down_in_hours_minutes_and_seconds(int job, long left, string expected)
    {
        // The room itself is not needed, but the boot supplies the user data and the error texts.
        DressingFixture.Boot();
        var profile = Main.m_UserData;
        profile.m_AlbaIndex = job;
        // The end is set relative to the "now" passed below. 3725 seconds left is 1 hour, 2
        // minutes and 5 seconds; 90000 gives 25 hours, as hours do not wrap at 24.
        profile.m_AlbaEndTime = 1_800_000_000 + left;
        var text = SelectCharWindow.JobTimeText(profile, 1_800_000_000);
        // TEXT115 is only a marker, because attribute arguments must be constants and the real
        // text is known after the boot.
        Assert.Equal(expected == "TEXT115" ? ErrorList.GetErrorText(115) : expected, text);
    }

    /// <summary>
    /// Korean time is nine hours ahead of UTC, so 0 reads 09:00. 4 hours gives 13:00, shown as
    /// 01:00, and 15 hours gives midnight, shown as 12:00 and not 00:00. The last case shows that
    /// seconds are cut off: 59.9 does not round up to the next minute.
    /// </summary>
    [Theory]
    [InlineData(0, "09:00")]
    [InlineData(4 * 3600, "01:00")]
    [InlineData(15 * 3600, "12:00")]
    [InlineData(15 * 3600 + 59 * 60 + 59.9, "12:59")]
    public void The_clock_shows_korean_time_on_a_12_hour_dial(double serverTime, string expected)
        => Assert.Equal(expected, SelectCharWindow.ClockText(serverTime));

    [Fact]
    public void A_purchase_reply_redraws_a_slot_only_while_it_still_shows_the_item()
    {
        DressingFixture.Open();
        DressingFixture.SlotOf(200).ClickBtn();   // the prompt; the slot is the list's second
        DressingFixture.SelectCategory(1);        // the same slot now shows the second hair

        // Called directly, so the reply lands exactly while another category is open.
        Room.RES_buyitem("1", "200`700&");

        Assert.Equal([328, 329], DressingFixture.ShownItems.Select(s => s.m_pITM!.index));
        // The second slot was showing 200 when it was touched. Wearing 329 now shows that the
        // reply did not tie the slot back to the blouse.
        DressingFixture.ShownItems[1].ClickBtn();
        Assert.Equal(329, DressingFixture.Worn[1]);
        Assert.Equal(200, DressingFixture.Worn[2]); // bought is worn, though its tab is not open
        DressingFixture.SelectCategory(2);
        Assert.False(DressingFixture.SlotOf(200).m_PriceRoot!.activeSelf); // bought all the same
    }

    [Fact]
    public void Yes_buys_the_item_its_prompt_showed_though_another_was_touched_since()
    {
        var asked = new List<string?>();
        var game = DressingFixture.Open(post =>
        {
            var item = Wire.Open(post)["BuyItemIndex"];
            asked.Add(item);
            // The answer grants whatever was asked for, so a request for the wrong item would mark
            // that item as owned. 6000 jewels cover 300 and 5000, so both touches lead to a
            // prompt.
            return Wire.Seal($"buyitem?1&{item}`100&");
        }, jewels: 6000);
        DressingFixture.SlotOf(200).ClickBtn();
        DressingFixture.SlotOf(201).ClickBtn();   // both touched before the first prompt shows
        game.Host.Frame();
        // The prompts queue in the order of the touches, so 200 comes first although 201 was
        // touched last.
        Assert.Equal(200, Main.m_MessageBoxManager.m_CurWindowInfo!.m_ShowItemIndex);
        game.Click(401);
        // Waits until the one request has been answered, after which the second prompt can come
        // up.
        Assert.True(game.Host.RunUntil(() => !Main.m_PHPServerLayer.isSending() && asked.Count == 1, 3));
        game.Host.Frame();
        game.Click(402);                          // no to the second prompt
        // Leaves time for an unwanted second request to show itself before the count is checked.
        game.Host.Seconds(0.5);

        Assert.Equal(["200"], asked);
        Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(201)!.m_isBuy);
    }

    [Fact]
    public void An_advert_item_touched_is_bought_by_the_request_the_advert_starts()
    {
        string? asked = null;
        var game = DressingFixture.Open(post =>
        {
            asked = Wire.Open(post)["BuyItemIndex"];
            return Wire.Seal("buyitem?1&207`1000&");
        });
        // 207 is in family 11, and SlotOf finds only items in the shown list. The s?. is there
        // because a table can hold empty slots.
        Room.ClickSubItemTab(Main.m_GameTableManager.m_SCA.First(s => s?.m_Index == 11)!);
        DressingFixture.SlotOf(207).ClickBtn();
        Assert.Same(Main.m_GameTableManager.Find_ITM_Table(207), Room.m_pBuyItemTable);
        // Started by hand in place of the advert. The request takes its item from m_pBuyItemTable,
        // which the touch has set.
        Room.StartTask(Room.REQ_buyitem());
        Assert.True(game.Host.RunUntil(() => Main.m_GameTableManager.Find_ITM_Table(207)!.m_isBuy == 1, 3));
        Assert.Equal("207", asked);
    }

    [Fact]
    public void The_check_marks_show_exactly_the_worn_items()
    {
        DressingFixture.Open();
        Assert.Equal([151], DressingFixture.Checked);               // the first opening

        DressingFixture.SlotOf(200).ClickBtn();                     // not owned: a prompt
        DressingFixture.SlotOf(202).ClickBtn();                     // not owned: a message
        // No frame has run since the touches. The blouse is tried on only when its prompt appears,
        // so 151 is still the marked item.
        Assert.Equal([151], DressingFixture.Checked);

        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();
        Assert.Equal([329], DressingFixture.Checked);
        Room.ResetCostume();
        Assert.Equal([328], DressingFixture.Checked);

        Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = 1, m_CostumeIndex = DressingFixture.Costume((1, 329)).Split(',').Select(int.Parse).ToArray() });
        // LoadDeck wears the outfit held in this field, so it has to be set before the call.
        Main.m_DeckListWindow.m_LoadDeckInfo = Main.m_UserData.m_DeckList[0];
        Main.m_DeckListWindow.LoadDeck();
        Assert.Equal([329], DressingFixture.Checked);

        DressingFixture.SelectCategory(5);                          // the dress rule empties slot 5
        DressingFixture.SlotOf(1).ClickBtn();
        // The touch offers item 1, but the default dress in slot 4 empties slot 5 again, so there
        // is nothing to mark.
        Assert.Equal(-1, DressingFixture.Worn[5]);
        Assert.Empty(DressingFixture.Checked);
    }

    /// <summary>
    /// An entry is judged on its own: 329 is hair, category 2, so it is refused in slot 2 but kept
    /// in slot 1, and a refused slot falls back to its default, here 151.
    /// </summary>
    [Theory]
    [InlineData(2, 200, 151)]     // not owned: the slot's default
    [InlineData(2, 329, 151)]     // a hair in the top slot: the default
    [InlineData(2, 9999, 151)]    // no such item: the default
    [InlineData(1, 329, 329)]     // owned and in its own slot: worn
    [InlineData(13, 322, 322)]
    public void A_kept_outfit_is_worn_only_with_owned_items_in_their_own_slots(int slot, int kept, int worn)
    {
        var game = DressingFixture.Open(configure: g => g.Files.WriteAllText("/data/CurCostumeState", DressingFixture.Costume((slot, kept)) + "\n"));
        Assert.Equal(worn, DressingFixture.Worn[slot]);
        // The log mentions the kept outfit exactly when an entry had to be replaced.
        Assert.Equal(kept == worn, !game.Log.Recent.Any(l => l.Contains("kept outfit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drag_that_starts_between_two_cards_scrolls_the_item_list()
    {
        // Hair enough for five rows of cards: taller than the list's window.
        var hair = string.Concat(Enumerable.Range(400, 16).Select(i => $"{i}|2|Hair {i}|i328|part_hair|0|1|0|1|0|0\r\n"));
        // The 16 added hairs and the fixture's two make 18 cards.
        var game = DressingFixture.Open(configure: g => g.Resources.Texts["GameTable/ITM3"] = DressingFixture.Items + hair);
        DressingFixture.SelectCategory(1);
        // Lets the list's delayed return to its start pass, as it would otherwise undo the drag.
        game.Host.Seconds(0.2);
        var view = Room.m_List2.m_UIScrollView!;
        Assert.Equal(0, view.ScrollPosition.Y, 3);

        var cards = DressingFixture.ShownItems.Select(s => s.GetComponent<UiSprite>()!).ToList();
        // Picks a card that has a neighbour to its right in the same row; centres less than 1
        // apart in height count as one row.
        var left = cards.First(c => cards.Any(d => d != c && Math.Abs(d.WorldCenter.Y - c.WorldCenter.Y) < 1 && d.WorldCenter.X > c.WorldCenter.X));
        var right = cards.Where(d => d != left && Math.Abs(d.WorldCenter.Y - left.WorldCenter.Y) < 1 && d.WorldCenter.X > left.WorldCenter.X).MinBy(d => d.WorldCenter.X)!;
        // The middle between the left card's right edge and the right card's left edge. With
        // centres at 0 and 100 and a width of 80, the edges are 40 and 60 and the point is 50.
        var gap = new System.Numerics.Vector2((left.WorldCenter.X + left.width / 2 + right.WorldCenter.X - right.width / 2) / 2, left.WorldCenter.Y);
        Assert.Null(game.Host.Input.Pick(gap));   // nothing takes the press there

        // Drag works in screen coordinates, so both world points are converted. Moving up by 120
        // gives a positive scroll position.
        game.Host.Drag(Torvela.Platform.Input.UiInput.WorldToScreen(gap), Torvela.Platform.Input.UiInput.WorldToScreen(gap + new System.Numerics.Vector2(0, 120)), 0.2);

        Assert.True(view.ScrollPosition.Y > 0, "the list did not scroll");
        Assert.Equal(328, DressingFixture.Worn[1]); // no card was touched
    }

    [Theory]
    [InlineData(MessageBoxManager.NoBtnID, 329)]
    [InlineData(MessageBoxManager.YesBtnID, 328)]
    public void Reset_asks_first_and_only_yes_takes_the_outfit_off(int answer, int hair)
    {
        // The outfit must differ from the default before the reset, or yes and no would look
        // alike.
        var game = DressingFixture.Open();
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();

        game.Click(760);
        game.Host.Frame();
        Assert.Equal(GameMessageType.ResetOutfit, Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType);
        Assert.Equal(TwoLanguages.Pick(NoticeText.ResetQuestion), game.Text(MessageBoxManager.ExpLabelID));
        Assert.Equal(329, DressingFixture.Worn[1]); // nothing is taken off before the answer
        game.Click(answer);

        Assert.Equal(hair, DressingFixture.Worn[1]);
        Assert.Equal([hair], DressingFixture.Checked);
        // The file must agree with the screen after either answer; only the hair entry is
        // compared.
        Assert.Equal(DressingFixture.Costume((1, hair)).Split(',')[1], game.Files.ReadAllText("/data/CurCostumeState").Split(',')[1]);
    }
}
