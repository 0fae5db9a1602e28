/*
 * Checks the window that shows what another player is wearing, from the tap that opens it to
 * trying the outfit on. A fixture first builds the town or the contest ranking with other players'
 * dolls in it. The test then taps a doll, lets frames run, and reads the result through widget IDs
 * and the viewer's own list. Game state hangs off the static Main, so language and ownership are
 * set after the fixture is built and before the tap that opens the viewer.
 */
using Torvela.Contest;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Lobby;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;
using Torvela.Tests.Contest;
using Torvela.Tests.Lobby;
using Torvela.Tests.Support;
using static Torvela.Tests.Lobby.LobbyFixture;

namespace Torvela.Tests.Dressing;

public class OutfitViewerTests
{
    /// <summary>
    /// The id ties the record sent to the town to the later lookup with CharOf. The ranking test
    /// uses the same name only as text in its reply and does not need this id.
    /// </summary>
    private const int Yuna = 7;

    private static OutfitViewerWindow Viewer => Main.m_OutfitViewerWindow;

    /// <summary>
    /// Slots not in use are filtered out, as they are not rows on show. List order is kept, so
    /// comparing the whole result also checks the order of the pieces.
    /// </summary>
    private static List<(string name, string source, bool owned)> Rows()
        => Viewer.m_List.m_SlotList.Where(r => r.m_isUse)
            .Select(r => (r.m_NameLabel!.text, r.m_SourceLabel!.text, r.m_OwnedMark!.activeSelf)).ToList();

    // The unseen target over a walker's doll, tapped where the player sees it.
    private static void TapCharacter(TestGame game, LobbyCharSlot2 walker)
        => game.Host.Tap(walker.gameObject.GetComponentsInChildren<UiButton>()[0].GetComponent<Widget>()!);

    /// <summary>The town with Yuna standing a little to the right, dressed with these changes to the default outfit.</summary>
    private static LobbyFixture TownWithYuna(params (int slot, int item)[] outfit)
    {
        var f = new LobbyFixture();
        Reply(Record(Yuna, 200, costume: DressingFixture.Costume(outfit), name: "Yuna"));
        // The frames run before the fixture is handed back, so a test can look Yuna up with CharOf
        // and tap her straight away.
        f.Game.Host.Frames(30);
        return f;
    }

    /// <summary>
    /// The source text also decides the expected owned mark: only the exact English "You own this"
    /// expects it on, so a case for an owned piece has to use language 1.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Sources => new()
    {
        // language, slot, item, what the row says
        { 1, 2, 200, "Blouse", "300 jewels in the dressing room" },
        { 0, 2, 200, "Blouse", "옷장에서 보석 300개" },
        { 1, 4, 300, "Store dress", "300 jewels at Boutique" },
        { 0, 4, 300, "Store dress", "부티크에서 보석 300개" },
        { 1, 4, 303, "Job dress", "A part-time job's reward" },
        { 1, 4, 304, "Contest dress", "Prize of the contest's top three" },
        { 1, 4, 305, "Advert dress", "Watch an advert at Boutique" },
        { 0, 2, 207, "Advert tee", "옷장에서 광고 보고 받기" },
        { 1, 4, 302, "Gift dress", "You own this" },     // everyone's from the start
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_touch_on_another_player_in_town_shows_each_piece_and_where_it_is_had(int language, int slot, int item, string name, string source)
    {
        // Item 329 in slot 1 goes along with every case, so two rows are expected: the eyes first,
        // since slot 1 comes before slots 2 and 4, then the piece under test.
        var f = TownWithYuna((slot, item), (1, 329));
        Main.m_UserData.m_SelectedLanguageIndex = language;

        TapCharacter(f.Game, CharOf(Yuna));
        f.Game.Host.Frame();

        Assert.True(f.Game.Shown(OutfitViewerWindow.MainPanelID));
        Assert.Equal(language == 0 ? "Yuna의 코디" : "Yuna's outfit", f.Game.Text(OutfitViewerWindow.TitleLabelID));
        // The default pieces everyone wears are left out; the rest in slot order, named from the
        // names table in the player's language.
        var rows = Rows();
        Assert.Equal([language == 0 ? "반짝 눈" : "Sparkling Eyes", name], rows.Select(r => r.name).ToArray());
        var row = rows.Single(r => r.name == name);
        Assert.Equal(source, row.source);
        Assert.Equal(source == "You own this", row.owned);
        // The doll wears the outfit as the player sees it in town.
        Assert.Equal(item, Viewer.m_CharSlot!.m_CurSetItemTable[slot]!.index);
    }

    [Fact]
    public void A_job_item_names_the_job_that_hands_it_out_and_a_piece_bought_since_reads_owned()
    {
        // The dress in slot 4 is passed before the blouse in slot 2, yet the rows are expected
        // blouse first: slot order decides, not the order given here.
        var f = TownWithYuna((4, 303), (2, 200));
        var job = Main.m_GameTableManager.m_ALB.First(j => j is not null)!;
        // Pointing a job at 303 makes the row quote that job's name. The same item in Sources,
        // with no job set here, gets the general wording instead.
        job.m_RewardItemIndex = 303;
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy = 1;

        TapCharacter(f.Game, CharOf(Yuna));
        f.Game.Host.Frame();

        Assert.Equal([("Blouse", "You own this", true), ("Job dress", $"Reward of the job \"{job.m_AlbaName[1]}\"", false)], Rows());
        // Of the two rows only the blouse was marked as bought, hence 1 of 2.
        Assert.Equal("You own 1 of these 2", f.Game.Text(OutfitViewerWindow.OwnedLabelID));
    }

    [Fact]
    public void A_touch_on_ones_own_character_opens_nothing_and_the_close_button_and_escape_close_the_viewer()
    {
        var f = TownWithYuna((4, 300));
        // One's own character is tapped before the viewer has ever been opened, so the check below
        // cannot be confused by an earlier opening.
        TapCharacter(f.Game, MyChar);
        f.Game.Host.Frame();
        Assert.False(f.Game.Shown(OutfitViewerWindow.MainPanelID));

        TapCharacter(f.Game, CharOf(Yuna));
        f.Game.Host.Frame();
        f.Game.Click(OutfitViewerWindow.CloseBtnID);
        f.Game.Host.Frames(10);
        Assert.False(f.Game.Shown(OutfitViewerWindow.MainPanelID));

        TapCharacter(f.Game, CharOf(Yuna));
        f.Game.Host.Frame();
        f.Game.Host.Press(Key.Escape);
        f.Game.Host.Frames(10);
        Assert.False(f.Game.Shown(OutfitViewerWindow.MainPanelID));
        Assert.True(f.Game.Shown(TownWindow.MainPanelID)); // the town stays; no question to quit
        // Panel 400 is where the try-on test expects its message, so it must stay hidden here.
        Assert.False(f.Game.Shown(400));
    }

    [Fact]
    public void Try_this_look_puts_the_outfit_on_in_the_dressing_room_and_keeps_only_owned_pieces()
    {
        var f = TownWithYuna((4, 300), (2, 200), (1, 329));
        // The blouse and the eyes are owned and the dress, 300, is not, so one outfit covers both
        // what is kept and what is only tried on.
        Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy = 1;
        Main.m_GameTableManager.Find_ITM_Table(329)!.m_isBuy = 1;
        var jewels = Main.m_UserData.m_HaveJewel;
        TapCharacter(f.Game, CharOf(Yuna));
        f.Game.Host.Frame();

        f.Game.Click(OutfitViewerWindow.TryBtnID);
        f.Game.Host.Frames(10);

        Assert.False(f.Game.Shown(OutfitViewerWindow.MainPanelID));
        Assert.False(f.Game.Shown(TownWindow.MainPanelID));
        Assert.True(f.Game.Shown(SelectCharWindow.MainPanelID));
        Assert.Equal(300, DressingFixture.Worn[4]);   // tried on, not bought
        Assert.Equal(200, DressingFixture.Worn[2]);
        Assert.Equal(329, DressingFixture.Worn[1]);
        Assert.Equal(300, Main.m_SelectCharWindow.m_CharSlot!.m_CurSetItemTable[4]!.index);
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(300)!.m_isBuy);
        // The worn-outfit file keeps the owned pieces; the dress not owned falls back to the default.
        var kept = f.Game.Files.Text("/data/" + SelectCharWindow.CurCostumeStateFile)!.Trim().Split(',');
        // The saved line is split at commas and indexed by slot: slots 1 and 2 hold 329 and 200,
        // while slot 4 holds -1 even though 300 is being worn at that moment.
        Assert.Equal(["329", "200", "-1"], new[] { kept[1], kept[2], kept[4] });
        Assert.True(f.Game.Shown(400)); // the message says what is only tried on
        // Trying a look on must send neither a purchase nor a costume save to the server.
        Assert.DoesNotContain(f.Game.Http.Posts, p => Wire.Select(p) is "buyitem" or "savecostume");
    }

    [Fact]
    public void A_touch_on_a_place_in_the_ranking_shows_that_outfit_over_the_ranking_and_closing_it_goes_back()
    {
        var f = new ContestFixture();
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        // The reply has to be in place before the click that opens the ranking. Entries end with &
        // and their fields are split by backquotes, name first and costume second.
        f.Replies["contestranking"] = "contestranking?1&" +
            $"Yuna`{DressingFixture.Costume((2, 200), (1, 329))}`9&Mina`{DressingFixture.Costume((4, 19))}`3&";
        f.Game.Click(723);
        f.Settle();

        // Index 1 is the second entry of the reply, Mina, whose only change from the default
        // outfit is item 19 in slot 4, so a single row is expected.
        var second = ContestFixture.Ranking.m_RankingSlot[1]!;
        f.Game.Host.Tap(second.gameObject.GetComponentsInChildren<UiButton>()[0].GetComponent<Widget>()!);
        f.Game.Host.Frame();

        Assert.True(f.Game.Shown(OutfitViewerWindow.MainPanelID));
        Assert.Equal("Mina's outfit", f.Game.Text(OutfitViewerWindow.TitleLabelID));
        Assert.Equal([("Navy Sailor Blouse", "300 jewels in the dressing room", false)], Rows()); // item 19 by the names table
        // The ranking's dolls would draw over the viewer: it is hidden meanwhile, and comes back.
        Assert.False(f.Game.Shown(ContestRankingWindow.MainPanelID));
        f.Game.Host.Press(Key.Escape);
        f.Game.Host.Frames(10);
        Assert.False(f.Game.Shown(OutfitViewerWindow.MainPanelID));
        Assert.True(f.Game.Shown(ContestRankingWindow.MainPanelID));

        // Trying a look from the ranking leaves the dressing room wearing it.
        f.Game.Host.Tap(ContestFixture.Ranking.m_RankingSlot[0]!.gameObject.GetComponentsInChildren<UiButton>()[0].GetComponent<Widget>()!);
        f.Game.Host.Frame();
        f.Game.Click(OutfitViewerWindow.TryBtnID);
        f.Game.Host.Frames(10);
        Assert.False(f.Game.Shown(ContestRankingWindow.MainPanelID));
        // Index 0 is Yuna, whose costume in the reply has 200 in slot 2.
        Assert.Equal(200, DressingFixture.Worn[2]);
    }
}
