using System.Text.RegularExpressions;
using Torvela.Capture;
using Torvela.Contest;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Input;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;

namespace Torvela.Tests.Presentation;

/// <summary>
/// Every window of the packaged game, played against the real server in one language, shows its
/// labels in that language alone: no Hangul in the English game, no Latin word in the Korean one.
/// </summary>
public sealed partial class OneLanguageTests
{
    /// <summary>Words both games show on purpose: a job's title reads "롤러장 DJ" in Korean too.</summary>
    private static readonly string[] SharedWords = ["DJ"];

    // Player-typed names, each in the other game's script: they are the players' to choose.
    private const string LatinName = "Mina", HangulName = "미나", RivalLatin = "Rival", RivalHangul = "라이벌";

    [GeneratedRegex("[\uAC00-\uD7A3\u1100-\u11FF\u3130-\u318F]+")]
    private static partial Regex Hangul();

    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex LatinWord();

    // Colour markup is drawn as colour, never as text.
    [GeneratedRegex(@"\[(?:[0-9A-Fa-f]{6}|-)\]")]
    private static partial Regex Markup();

    /// <summary>The words of <paramref name="text"/> in the script the game of <paramref name="language"/> must not show.</summary>
    public static IEnumerable<string> Foreign(string text, SystemLanguage language, IEnumerable<string> names)
    {
        text = Markup().Replace(text, " ");
        foreach (var name in names) text = text.Replace(name, " ", StringComparison.Ordinal);
        var words = language == SystemLanguage.English ? Hangul().Matches(text) : LatinWord().Matches(text);
        return words.Select(m => m.Value).Where(w => !SharedWords.Contains(w, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("오늘 3 / 40", SystemLanguage.Korean, "")]
    [InlineData("Today 3 / 40", SystemLanguage.Korean, "Today")]
    [InlineData("[FF8800]1분[-] /", SystemLanguage.Korean, "")]
    [InlineData("Mina님의 코디", SystemLanguage.Korean, "")]              // a player's name is theirs
    [InlineData("Job reward", SystemLanguage.English, "")]
    [InlineData("Quit? 게임을 종료", SystemLanguage.English, "게임을,종료")]
    [InlineData("미나", SystemLanguage.English, "")]
    public void A_word_of_the_other_script_is_found_and_a_players_name_is_not(string text, SystemLanguage language, string foreign)
        => Assert.Equal(foreign, string.Join(',', Foreign(text, language, [LatinName, HangulName])));

    [Theory]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.English)]
    public void Every_window_shows_its_labels_in_the_players_language_alone(SystemLanguage language)
    {
        var korean = language == SystemLanguage.Korean;
        string[] names = korean ? [LatinName, RivalLatin] : [HangulName, RivalHangul];
        using var loopback = new LoopbackServer();

        // A rival's entry, so that the voting window and the ranking have someone to show.
        var rival = loopback.EnterDressingRoom("rival", names[1], g => g.Device.Language = language);
        rival.Click(724);
        rival.Host.Frame();
        rival.Click(MessageBoxManager.YesBtnID);
        Settle(rival);

        var game = loopback.Boot(g =>
        {
            g.Device.Language = language;
            g.SignIn.ScriptedUserId = "player";
            g.SignIn.ScriptedUserName = names[0];
        });
        // Besides the names, the path of the shared picture is the device's, not a label.
        var seen = new Look(game, language, () => [.. names, Main.m_CaptureWindow.m_filePath]);
        Assert.True(LoopbackServer.RunUntil(game, () => game.State == GAMEROOMSTATE.TITLE && !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        seen.Window("title", LoginWindow.MainPanelID);
        game.Click(LoginWindow.StartBtnID);
        game.Host.Seconds(1.1);

        // The dressing room, every category tab and every colour tab of it.
        seen.Window("dressing room", SelectCharWindow.MainPanelID);
        var room = Main.m_SelectCharWindow;
        foreach (var category in Main.m_GameTableManager.m_CAT)
        {
            if (category is not { m_isShow: not 0 }) continue;
            room.ClickItemTab(category);
            game.Host.Frames(2);
            seen.Window($"dressing room, tab {category.m_Index}", SelectCharWindow.MainPanelID);
            foreach (var family in room.m_List_Color.m_SlotList.Where(s => s.m_isUse).Select(s => s.m_pSCA!).ToList())
            {
                room.ClickSubItemTab(family);
                game.Host.Frames(2);
                seen.Window($"dressing room, tab {category.m_Index}, colour {family.m_Index}", SelectCharWindow.MainPanelID);
            }
        }

        // Message boxes: a purchase asked for, a job's and a contest's item explained, the exit question.
        foreach (var buyType in new[] { 1, 2, 3 })
        {
            var item = Main.m_GameTableManager.m_ITM.First(i => i is { m_isShow: not 0, m_iSTOIndex: 0, m_isBuy: 0 } && i.m_BuyType == buyType)!;
            room.ClickItem(item);
            seen.Message($"the message of an item of buy type {buyType}");
        }
        game.Host.Press(Key.Escape);
        seen.Message("the exit question", MessageBoxManager.NoBtnID);

        // Saved outfits, after saving one.
        game.Click(721);
        game.Host.Frame();
        game.Click(MessageBoxManager.YesBtnID);
        Settle(game, seen);
        game.Click(720);
        game.Host.Frames(2);
        seen.Window("saved outfits", DeckListWindow.MainPanelID);
        game.Click(1302);

        // The jobs, one started, and its pop-up.
        game.Click(729);
        game.Host.Frame();
        seen.Window("jobs", AlbaWindow.MainPanelID);
        game.Host.Tap(Row(1).m_btn!.GetComponent<UiSprite>()!);
        Settle(game, seen);
        game.Host.Seconds(1.5);
        seen.Window("jobs, one running", AlbaWindow.MainPanelID);
        game.Host.Tap(Row(1).m_ItemImageSprite!);
        game.Host.Frame();
        seen.Window("the running job", AlbaPopUpWindow.MainPanelID);
        game.Click(AlbaPopUpWindow.CloseBtnID);
        game.Click(AlbaWindow.CloseBtnID);
        game.Host.Frame();
        seen.Window("dressing room with a job running", SelectCharWindow.MainPanelID);

        // The adverts screen, watched to the end.
        game.Click(727);
        Assert.True(LoopbackServer.RunUntil(game, () => game.Shown(AdvertScreen.MainPanelID)), "no advert showed");
        game.Host.Frames(2);
        seen.Window("an advert", AdvertScreen.MainPanelID);
        game.Host.Seconds(Protocol.GameRules.AdvertSeconds + 1);
        seen.Window("an advert watched", AdvertScreen.MainPanelID);
        game.Click(AdvertScreen.CloseBtnID);
        Settle(game, seen);

        // Voting and the ranking with its prize card.
        game.Click(722);
        Assert.True(LoopbackServer.RunUntil(game, () => game.Shown(ContestWindow.MainPanelID) && !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        seen.Window("contest vote", ContestWindow.MainPanelID);
        game.Click(ContestWindow.CloseBtnID);
        game.Click(723);
        Assert.True(LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        seen.Window("contest ranking", ContestRankingWindow.MainPanelID);
        Assert.True(game.Shown(ContestRankingWindow.RewardItemID), "the prize card is not shown");
        game.Click(ContestRankingWindow.CloseBtnID);

        // Capture and share.
        game.Click(725);
        Assert.True(game.Host.RunUntil(() => game.Shown(CaptureWindow.MainPanelID), 2));
        seen.Window("capture", CaptureWindow.MainPanelID);
        game.Click(1704);
        Assert.True(game.Host.RunUntil(() => game.Shown(ShareWindow.MainPanelID), 2));
        seen.Window("share", ShareWindow.MainPanelID);
        game.Click(1711);
        game.Host.Frame();
        if (game.Shown(CaptureWindow.MainPanelID)) game.Click(1701);

        // Options and help.
        game.Click(733);
        game.Host.Frame();
        seen.Window("options", PauseWindow.MainPanelID);
        game.Click(PauseWindow.CloseBtnID);
        game.Click(732);
        game.Host.Frame();
        seen.Window("help", TutorialWindow.MainPanelID);
        game.Click(TutorialWindow.CloseBtnID);
        game.Host.Frame();

        // The town and each of its stores, every tab of each.
        game.Click(735);
        Assert.True(LoopbackServer.RunUntil(game, () => game.Shown(TownWindow.MainPanelID) && !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        seen.Window("town", TownWindow.MainPanelID);
        var store = Main.m_TownStoreWindow;
        foreach (var building in Main.m_TownWindow.gameObject.GetComponentsInChildren<TownStore>(includeInactive: true))
        {
            game.Host.Tap(building.GetComponent<UiSprite>()!);
            game.Host.Frame();
            foreach (var category in store.m_List.m_SlotList.Where(s => s.m_isUse).Select(s => s.m_pCAT!).ToList())
            {
                store.ClickItemTab(category);
                game.Host.Frames(2);
                seen.Window($"store {building.m_StoreIndex}, tab {category.m_Index}", TownStoreWindow.MainPanelID);
            }
            game.Click(TownStoreWindow.BackBtnID);
            game.Host.Frame();
        }
        game.Host.Press(Key.Escape);
        seen.Message("the exit question in the town", MessageBoxManager.NoBtnID);

        Assert.True(seen.Faults.Count == 0, $"labels of the other language in the {language} game:\n" + string.Join('\n', seen.Faults));
    }

    // Lets the network answer, looking at and closing each message it brings.
    private static void Settle(TestGame game, Look? seen = null)
    {
        for (var i = 0; i < 10; i++)
        {
            LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending(), 5);
            game.Host.Frames(2);
            if (!game.Shown(MessageBoxManager.MainPanelID)) return;
            seen?.Window("a message: " + Main.m_MessageBoxManager.m_CurWindowInfo!.exp, MessageBoxManager.MainPanelID);
            game.Click(game.Shown(MessageBoxManager.OKBtnID) ? MessageBoxManager.OKBtnID : MessageBoxManager.NoBtnID);
        }
    }

    /// <summary>Collects every shown label whose words are of the other language's script.</summary>
    private sealed class Look(TestGame game, SystemLanguage language, Func<string[]> excepted)
    {
        public List<string> Faults { get; } = new();

        public void Window(string where, int panel)
        {
            Assert.True(game.Shown(panel), $"{where}: window {panel} is not shown");
            foreach (var o in game.App.Scene.AllObjects(includeInactive: false))
            {
                if (o.GetComponent<UiLabel>() is not { } label || label.text.Length == 0) continue;
                var foreign = Foreign(label.text, language, excepted().Where(e => e.Length > 0)).ToList();
                var fault = $"{where}: {o.Path}: \"{label.text}\"";
                if (foreign.Count > 0 && !Faults.Contains(fault)) Faults.Add(fault);
            }
        }

        public void Message(string where, int answer = MessageBoxManager.OKBtnID)
        {
            game.Host.Frames(2);
            Window(where, MessageBoxManager.MainPanelID);
            game.Click(game.Shown(answer) ? answer : MessageBoxManager.NoBtnID);
            game.Host.Frame();
        }
    }
}
