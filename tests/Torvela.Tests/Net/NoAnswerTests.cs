/*
 * Opens a dressing room with a known balance, makes the transport fail in a chosen way, and checks
 * the messages, the repeated sendings and the jewels left. Three outcomes are told apart:
 * purchases, saves, votes and job claims are offered again, an outfit deletion is just reported,
 * and an advert reward repeats by itself within a time limit. Open must run first, because Room,
 * Box and the other windows are reached through the static Main. Start turns a request name into
 * the window call that sends it, and ShowRetry steps past earlier messages to the offer.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;

namespace Torvela.Tests.Net;

/// <summary>
/// What the player is told when the server does not answer, answers with a failure status, or
/// refuses the login key, through the real transport and handlers of an open dressing room.
/// </summary>
public class NoAnswerTests
{
    /// <summary>
    /// Looked up on each access, so it yields the window Main holds now and not one kept from an
    /// earlier test's game.
    /// </summary>
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    private static MessageBoxManager Box => Main.m_MessageBoxManager;

    private static readonly string Dress = DressingFixture.Costume();

    /// <summary>
    /// The 700 in three of the answers is the jewel balance the test expects afterwards; the
    /// savecostume answer carries 33, the id under which the outfit must then be listed.
    /// </summary>
    public static TheoryData<string, string> Resendable => new()
    {
        // the request, the answer to its second sending
        { "buyitem", "buyitem?1&200`700&" },
        { "savecostume", $"savecostume?1&0`33`{Dress}&" },
        { "contestvote", "contestvote?1&0`700&" },
        { "endalba", "endalba?1&0`1`3`700`10`-1&" },
    };

    [Theory]
    [MemberData(nameof(Resendable))]
    public void A_request_without_an_answer_is_told_and_sent_again_the_same_on_yes(string request, string answer)
    {
        var sent = 0;
        var game = Open(post =>
        {
            // Other requests get no answer and are not counted, so sent is the number of sendings
            // of the request under test.
            if (Wire.Select(post) != request) return null;
            return ++sent == 1 ? null : Wire.Seal(answer);
        });
        Start(request);
        // Both conditions are needed: the count rises as soon as the post is made, while isSending
        // falls only when its failure has been taken in.
        Assert.True(game.Host.RunUntil(() => sent == 1 && !Main.m_PHPServerLayer.isSending(), 2));

        Assert.True(ShowRetry(game), "no offer to send it again");
        Assert.Equal(TwoLanguages.Pick(ServerTexts.NoAnswerTryAgain), Box.m_CurWindowInfo!.exp);
        Assert.True(game.Shown(MessageBoxManager.YesBtnID) && game.Shown(MessageBoxManager.NoBtnID));
        // What is worn now is not what was asked for: the request goes again as it first went.
        Room.m_CurDeckInfo.m_CostumeIndex[2] = 205;
        game.Click(MessageBoxManager.YesBtnID);
        Assert.True(game.Host.RunUntil(() => sent == 2 && !Main.m_PHPServerLayer.isSending(), 2));

        var posts = game.Http.Posts.Where(p => Wire.Select(p) == request).Select(Wire.Open).ToList();
        Assert.Equal(2, posts.Count);
        // Compares all fields of both sendings, so the change to slot 2 made before the click must
        // not show up in the second one.
        Assert.Equal(posts[0], posts[1]);
        // A saved outfit is recognised by its new id, the other three requests by the balance
        // their answer sets.
        if (request == "savecostume") Assert.Contains(Main.m_UserData.m_DeckList, d => d.m_id == 33);
        else Assert.Equal(700, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void No_on_the_offer_lets_the_request_go()
    {
        var game = Open(_ => null);
        Start("buyitem");
        Assert.True(ShowRetry(game));
        game.Click(MessageBoxManager.NoBtnID);
        // A second without a new post shows that No drops the request and does not merely delay
        // it.
        game.Host.Seconds(1);
        Assert.Single(game.Http.Posts);
        Assert.False(Box.isShow);
    }

    [Fact]
    public void Another_request_without_an_answer_is_told_once()
    {
        var game = Open(_ => null);
        Main.m_DeckListWindow.StartTask(Main.m_DeckListWindow.REQ_deletecostume(7), "REQ_deletecostume");
        Main.m_DeckListWindow.StartTask(Main.m_DeckListWindow.REQ_deletecostume(9), "REQ_deletecostume");
        // The second deletion waits behind the first, so two posts and an idle transport mean that
        // both have failed.
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 2 && !Main.m_PHPServerLayer.isSending(), 2));
        game.Host.Frames(2);
        Assert.True(Box.isShow);
        Assert.Equal(TwoLanguages.Pick(ServerTexts.NoAnswer), Box.m_CurWindowInfo!.exp);
        // The message on screen has already left the queue, so an empty queue means the second
        // failure added none.
        Assert.Empty(Box.m_YesNoWindows);
    }

    [Fact]
    public void An_advert_reward_without_an_answer_is_sent_again_by_itself_and_paid_once()
    {
        var sent = 0;
        // The counter sits behind the && and rises for adsreward alone. The first two sendings get
        // null, the third pays 50 on top of 1000, which gives 1050.
        var game = Open(post => Wire.Select(post) == "adsreward" && ++sent == 3 ? Wire.Seal("adsreward?1&50`1050&") : null);
        Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward");
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_HaveJewel == 1050, 10));
        // Runs on for the advert's length after the payment, so that a surplus sending would be
        // counted.
        game.Host.Seconds(GameRules.AdvertSeconds);

        Assert.Equal(3, sent);
        Assert.Equal([(ErrorList.GetErrorText(118).Replace("{0}", "50"), -1)], Messages());
    }

    [Theory]
    [InlineData(0)]    // no connection, at once
    [InlineData(16)]   // a time-out after 16 s: past the advert's length, a second sending could pay again
    public void An_advert_reward_never_answered_is_sent_again_only_while_the_server_would_refuse_a_second_payment(int secondsToFail)
    {
        var sentAt = new List<double>();
        // Declared before Open because the reply function reads the game's clock. It runs for
        // adsreward after the assignment, so the variable is set by then.
        TestGame? game = null;
        game = Open(post =>
        {
            if (Wire.Select(post) == "adsreward") sentAt.Add(game!.App.Scene.Clock.realtimeSinceStartup);
            return null;
        });
        // The delay is counted in frames, 30 to the second: 16 seconds become 480 frames.
        game.Http.DelayFrames = secondsToFail * 30;
        var first = game.App.Scene.Clock.realtimeSinceStartup;
        Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward");
        // Covers the whole time in which a repeat is possible, the delay of the failure itself,
        // and five seconds for the message to appear.
        game.Host.Seconds(GameRules.AdvertSeconds + secondsToFail + 5);

        Assert.Equal([(TwoLanguages.Pick(ServerTexts.RewardUnconfirmed), -1)], Messages());
        // Every sending within the advert's length of the first (the answer comes at once here).
        if (secondsToFail == 0)
        {
            Assert.True(sentAt.Count > 1);
            // The last sending must leave at least half a second before the advert's length is
            // over.
            Assert.All(sentAt, t => Assert.InRange(t - first, 0, GameRules.AdvertSeconds - 0.5));
        }
        else
        {
            // The failure arrives after the limit has passed, so the first sending stays the only
            // one.
            Assert.Single(game.Http.Posts, p => Wire.Select(p) == "adsreward");
        }
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void An_advert_reward_waiting_behind_another_request_past_its_time_is_not_sent_again()
    {
        var game = Open(_ => null);
        Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward");
        // The first sending has failed here and its repeat is still to come, which is the gap the
        // purchase has to slip into.
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 1 && !Main.m_PHPServerLayer.isSending(), 2));
        // A purchase goes out before the reward's second sending and is answered only after its time.
        game.Http.Hold = true;
        Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem");
        // The held purchase blocks the line for the advert's whole length, so the reward's turn
        // comes too late for a repeat.
        game.Host.Seconds(GameRules.AdvertSeconds);
        game.Http.Hold = false;
        game.Http.ReleaseHeld();
        game.Host.Seconds(3);

        Assert.Single(game.Http.Posts, p => Wire.Select(p) == "adsreward");
        // Contains and not Equal, because the purchase that got no answer may add a message of its
        // own.
        Assert.Contains((TwoLanguages.Pick(ServerTexts.RewardUnconfirmed), -1), Messages());
    }

    /// <summary>
    /// The body is a valid purchase reply in all rows, so the status alone causes the rejection;
    /// even 204, a success code in HTTP, does not count.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(302)]
    [InlineData(204)]
    public void A_reply_with_a_status_other_than_200_is_unreadable_and_told_once(int status)
    {
        var game = Open(post => Wire.Select(post) == "buyitem" ? Wire.Seal("buyitem?1&200`700&") : null);
        game.Http.Status = _ => status;
        // Two purchases fail in turn, yet one message is expected for both.
        Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem");
        Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem");
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 2 && !Main.m_PHPServerLayer.isSending(), 2));
        game.Host.Frames(2);

        // An unchanged balance and an item still not bought show that the readable body was not
        // applied.
        Assert.Equal(1000, Main.m_UserData.m_HaveJewel);
        Assert.Equal(0, Main.m_GameTableManager.FindItem(200)!.m_isBuy);
        Assert.Equal([(TwoLanguages.Pick(ServerTexts.Unreadable), -1)], Messages());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_owner_whose_key_is_refused_logs_in_again_and_plays_on(int language)
    {
        var refused = false;
        // The first purchase is refused and sets the flag as it is answered; later ones succeed.
        // The login reply brings the new key 888 and repeats the balance of 1000, so the later
        // fall to 700 can come only from the purchase.
        var game = Open(post => Wire.Select(post) switch
        {
            "buyitem" when !refused => Seal(() => refused = true, "keyerror?1&"),
            "buyitem" => Wire.Seal("buyitem?1&200`700&"),
            "login" => Wire.Seal(Wire.LoginReply((4, "888"), (5, "1000"), (6, ""))),
            _ => null,
        });
        Main.m_UserData.m_SelectedLanguageIndex = language;
        // In the game: the dressing room is open and the title is behind.
        Main.m_Stage.m_RoomState = GAMEROOMSTATE.SELECTCHAR;
        Main.m_Stage.m_StateChangeOnceAction = true;
        Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem");
        Assert.True(game.Host.RunUntil(() => refused && !Main.m_PHPServerLayer.isSending(), 2));
        game.Host.Frames(2);

        Assert.True(Box.isShow);
        Assert.Equal(GameMessageType.RetryLogin, Box.m_CurWindowInfo!.WindowType);
        Assert.Equal(ServerTexts.KeyRefused[language], game.Text(MessageBoxManager.ExpLabelID));
        game.Click(MessageBoxManager.OKBtnID);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.iLoginKey == 888 && !Main.m_PHPServerLayer.isSending(), 2));
        // Two further seconds would let a change to the title or an extra profile request show
        // itself.
        game.Host.Seconds(2);

        Assert.False(game.AppControl.QuitRequested);
        Assert.Equal(GAMEROOMSTATE.SELECTCHAR, game.State);
        Assert.True(game.Shown(SelectCharWindow.MainPanelID));
        Assert.False(game.Shown(LoginWindow.MainPanelID));
        Assert.Equal(["buyitem", "login"], Posted(game)); // the saved outfits on screen stay; none asked for again
        Assert.Equal([7, 9], Main.m_UserData.m_DeckList.Select(d => d.m_id));

        // The next request carries the new key and goes through.
        Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem");
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_HaveJewel == 700, 2));
        // The last post is the new purchase; it must carry the key from the second login.
        Assert.Equal("888", Wire.Open(game.Http.Posts[^1])["LoginKey"]);
    }

    /// <summary>
    /// Runs the action before sealing the reply, so that an arm of a switch expression can record a
    /// fact and still return a value.
    /// </summary>
    private static string Seal(Action first, string reply)
    {
        first();
        return Wire.Seal(reply);
    }

    // The jobs' dressing room, the player with 1,000 jewels, two saved outfits and job 1 done.
    private static TestGame Open(Func<Torvela.Platform.Seams.HttpRequest, string?> answer)
    {
        // The full name is required: a plain Open would bind to this method and call itself
        // without end.
        var game = Torvela.Tests.Economy.AlbaFixture.Open(answer);
        Main.m_UserData.m_DeckList.AddRange([new DeckInfo { m_id = 7 }, new DeckInfo { m_id = 9 }]);
        // The endalba case of Start relies on job 1 being finished, since StartOrClaim then claims
        // it.
        Running(1, 0);
        return game;
    }

    /// <summary>
    /// Goes through the same window methods the game uses, so the request is built by the code
    /// under test. An unknown name throws, so a mistyped row cannot pass unnoticed.
    /// </summary>
    private static void Start(string request)
    {
        switch (request)
        {
            case "buyitem": Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem"); break;
            case "savecostume": Room.ClickSaveDeck(); break;
            case "contestvote": Main.m_ContestWindow.ClickVote(new DeckInfo { m_id = 4, m_UserID = "u4" }); break;
            case "endalba": Window.StartOrClaim(Main.m_GameTableManager.Find_ALB_Table(1)!); break;
            default: throw new ArgumentException(request);
        }
    }

    // Answers the messages before it (a claim's "no advert") until the offer to send again shows.
    private static bool ShowRetry(TestGame game)
    {
        // Ten frames bound the search, so a missing offer ends in false and the caller's
        // assertion, not in an endless loop.
        for (var i = 0; i < 10; i++)
        {
            game.Host.Frame();
            if (!Box.isShow) continue;
            if (Box.m_CurWindowInfo!.WindowType == GameMessageType.RetryRequest) return true;
            // Any other message is answered with Yes to make room for the next one in the queue.
            Box.ClickYes();
        }
        return false;
    }
}
