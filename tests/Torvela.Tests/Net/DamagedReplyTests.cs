/*
 * Runs the game against a scripted server that gives one bad or oversized reply per case, then
 * checks what is left of the game. The callback handed to DressingFixture.Open answers the first
 * request of the case's name with the damaged text and everything else with a bare result of 2.
 * Send starts that request through the windows and managers held by Main, so the room must be open
 * before it is called. The test then runs frames until the transport is idle, checks messages,
 * panels and list sizes, and finally saves a deck to show that the transport still takes requests.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

/// <summary>
/// Replies a misbehaving server might send, through the real transport and handlers of an open
/// dressing room: whatever comes, the player is told at most once, the game keeps a way on, the
/// work a reply causes stays bounded, and the next request still goes out.
/// </summary>
public class DamagedReplyTests
{
    /// <summary>
    /// A well-formed costume, so that a row using it is damaged only in its other fields or in its
    /// number of records.
    /// </summary>
    private static readonly string Dress = DressingFixture.Costume();

    /// <summary>
    /// Joins n records numbered from 1: Many(3, i =&gt; $"0`{i}&amp;") gives
    /// "0`1&amp;0`2&amp;0`3&amp;". A record that ignores its number is repeated unchanged.
    /// </summary>
    private static string Many(int n, Func<int, string> record) => string.Concat(Enumerable.Range(1, n).Select(record));

    /// <summary>
    /// The third text is more than a label. If it contains "not a number", "negative" or "cannot
    /// read", the test also demands that jewels and item 200 are untouched, so the wording of a new
    /// row decides which checks it gets. The first text must be a name that Send knows, while the
    /// reply may carry another head on purpose, as in the rows where a login reply answers a
    /// purchase.
    /// </summary>
    public static TheoryData<string, string, string> Replies => new()
    {
        // the request, what the server answers, what it is
        { "deletecostume", "deletecostume?1&" + Many(10_000, i => $"0`{i}&"), "a delete of 10,000 records" },
        { "savecostume", "savecostume?1&" + Many(33_000, i => $"0`{i}`{Dress}&"), "a save of 33,000 records" },
        { "buyitem", "buyitem?1&" + Many(5_000, _ => "200`700&"), "a purchase of 5,000 records" },
        { "getcharinfo", "getcharinfo?1&" + Many(20_000, i => $"{i}`{Dress}&"), "20,000 saved outfits" },
        { "buyitem", "buyitem?1&200`lots&", "a balance that is not a number" },
        { "buyitem", "buyitem?1&200`-5&", "a negative balance" },
        { "buyitem", "buyitem?1&" + Many(10_000, _ => "x&"), "10,000 records it cannot read" },
        { "savecostume", "savecostume?1&0`x`" + Dress + "&", "an outfit id that is not a number" },
        { "savecostume", "savecostume?1&0`5`0,328,151&0`6`&", "costumes of the wrong shape" },
        { "deletecostume", "deletecostume?1&0`nine&", "a deleted id that is not a number" },
        { "buyitem", Wire.LoginReply(), "a login reply to a purchase" },
        { "getcharinfo", Wire.LoginReply(), "a login reply to the profile request" },
        { "savecostume", "getcharinfo?1&7`" + Dress + "&", "a profile reply to a save" },
        { "savecostume", "error?0&" + new string('x', 100_000), "a very long error text" },
        { "buyitem", "buyitem?9&200`700&", "a result nobody defined" },
        { "buyitem", "buyitem?1", "no head end" },
        { "buyitem", "buy?item?1&", "two marks in the head" },
        { "startalba", "startalba?1&" + Many(10_000, i => $"0`1`{i}`4&"), "a start of 10,000 records" },
        { "startalba", "startalba?1&0`1`soon`4&", "an end time that is not a number" },
        { "startalba", "startalba?1&0`1`1800000000`-2&", "a negative count of jobs today" },
        { "endalba", "endalba?1&" + Many(5_000, _ => "0`1`3`900`10`200&"), "a claim of 5,000 records" },
        { "endalba", "endalba?1&0`1`3`lots`10`200&", "a balance that is not a number" },
        { "endalba", "endalba?1&0`1`3`-5`10`200&", "a negative balance" },
        { "endalba", "endalba?1&0`1`3&", "a claim it cannot read" },
        { "endalba", "endalba?1&0`1`3`900`-20`-1&", "a negative payout" },
        { "endalba", "endalba?1&0`1`3`900`10`200&", "a reward it cannot read: not the job's own" },
        { "startalba", "startalba?1&0`99`1800000000`4&", "a job it cannot read: not in the table" },
        { "uploadcontest", "uploadcontest?1&" + Many(5_000, _ => "0&"), "an entry of 5,000 records" },
        { "getcontestcostume", "getcontestcostume?1&" + Many(10_000, i => $"{i}`P{i}`{Dress}`u{i}&"), "10,000 entries to vote on" },
        { "getcontestcostume", "getcontestcostume?1&1`A`" + Dress + "`u1&x`B`" + Dress + "`u2&", "an entry id that is not a number" },
        { "getcontestcostume", "getcontestcostume?1&1`A&", "an entry it cannot read" },
        { "contestvote", "contestvote?1&" + Many(5_000, _ => "0`1001&"), "a vote of 5,000 records" },
        { "contestvote", "contestvote?1&0`lots&", "a balance that is not a number" },
        { "contestvote", "contestvote?1&0`-5&", "a negative balance" },
        { "contestranking", "contestranking?1&" + Many(10_000, i => $"P{i}`{Dress}`{i}&"), "a ranking of 10,000 places" },
        { "contestranking", "contestranking?1&A`" + Dress + "`many&", "likes that are not a number" },
        { "contestranking", "contestranking?1&A`" + Dress + "`-3&", "negative likes" },
        { "contestranking", "contestranking?1&A`0,328,x`3&", "a ranked costume it cannot read" },
        { "contestranking", "contestranking?1&A`" + Dress + "`3`0`0&", "a place of zero it cannot read" },
        { "contestranking", "contestranking?1&A`" + Dress + "`3`first`0&", "a place that is not a number" },
        { "contestranking", "contestranking?1&A`" + Dress + "`3`1`yes&", "a mark of the player's entry it cannot read" },
        { "contestranking", "contestranking?1&A`" + Dress + "`3`1&", "a place without the mark it cannot read" },
        { "contestranking", "contestranking?1&" + Many(10_000, i => $"P{i}`{Dress}`{i}`{i}`1&"), "10,000 places, each marked as the player's" },
        { "reportmypos", "reportmypos?1&" + Many(10_000, i => $"{i}`p{i}`{i}`0`{Dress}``0`1800000000&"), "10,000 players in the town" },
        { "reportmypos", "reportmypos?1&7`ann`east`0`" + Dress + "``0`1800000000&", "a position that is not a number" },
        { "reportmypos", "reportmypos?1&7`ann`Infinity`0`" + Dress + "``0`1800000000&", "a position that is not a number: infinite" },
        { "reportmypos", "reportmypos?1&" + Many(200, _ => "7`ann`1e30`0`" + Dress + "``0`1800000000&"), "one player listed 200 times, far outside the town" },
        { "reportmypos", "reportmypos?1&7`ann`0`0`" + Dress + "``0`soon&", "a server clock that is not a number" },
        { "reportmypos", "reportmypos?1&7`ann`0`0`x,y``0`1800000000&", "a costume that is not numbers" },
        { "reportmypos", "reportmypos?1&7`ann&", "a player it cannot read" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_damaged_reply_is_told_at_most_once_and_the_game_goes_on(string request, string reply, string what)
    {
        // Shared with the callback below, which clears it when the damaged reply is handed out. It
        // therefore also tells the test that the request has reached the server.
        var first = true;
        var game = DressingFixture.Open(post =>
        {
            if (first && Wire.Select(post) == request)
            {
                // Cleared before answering, so the damage happens once. In the savecostume rows
                // the save at the end of the test has the same name and must get the ordinary
                // answer.
                first = false;
                return Wire.Seal(reply);
            }
            return Wire.Seal(Wire.Select(post) + "?2&");
        });
        var room = Main.m_SelectCharWindow;
        // Two outfits give the delete and save replies something to act on. Id 7 is the one Send
        // asks to delete, and the 10,000-record delete names both 7 and 9.
        Main.m_UserData.m_DeckList.AddRange([new DeckInfo { m_id = 7 }, new DeckInfo { m_id = 9 }]);
        // Jewels and state are read before sending, as the baseline for the comparisons after the
        // reply.
        var jewels = Main.m_UserData.m_HaveJewel;
        var state = game.State;
        // Switched on before the request, because a check below counts UpdateDeckList lines in the
        // log.
        game.Log.Verbose = true;

        Send(request);
        // Both conditions are needed: an idle transport alone could also mean that the request has
        // not gone out yet, and a cleared flag alone that the reply is still being handled.
        Assert.True(game.Host.RunUntil(() => !first && !Main.m_PHPServerLayer.isSending(), 2), what);
        // Work that a handler leaves for a following frame gets its chance to run before the
        // checks.
        game.Host.Frames(2);

        var box = Main.m_MessageBoxManager;
        // Open yes/no windows and the plain box are added together, so one of either passes, while
        // one window plus a shown box makes 2 and fails.
        Assert.True(box.m_YesNoWindows.Count + (box.isShow ? 1 : 0) <= 1, $"{what}: more than one message");
        // A message without a button to press would leave the player stuck behind it.
        if (box.isShow) Assert.True(game.Shown(MessageBoxManager.OKBtnID) || game.Shown(MessageBoxManager.YesBtnID), what);
        Assert.True(game.Shown(SelectCharWindow.MainPanelID), what);
        Assert.False(game.Shown(8900), what);
        Assert.Equal(state, game.State);
        // The reply with 20,000 outfits must not grow the list past the game's own limit.
        Assert.InRange(Main.m_UserData.m_DeckList.Count, 0, Torvela.Protocol.GameRules.MaxSavedOutfits);
        // The list may be rebuilt once for a whole reply, not once per record: 10,000 deleted ids
        // must not cause 10,000 rebuilds.
        Assert.InRange(game.Log.Recent.Count(l => l.Contains("UpdateDeckList", StringComparison.Ordinal)), 0, 1);
        Assert.InRange(Main.m_LobbyCharManager.m_OtherCharList.Count, 0, Torvela.Lobby.LobbyCharManager.MaxOtherChars);
        // Only replies whose values are unusable must leave the purse alone. A row such as the
        // purchase of 5,000 records carries a readable balance of 700, which the game may take
        // over.
        if (what.Contains("not a number") || what.Contains("negative") || what.Contains("cannot read"))
        {
            Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
            Assert.Equal(0, Main.m_GameTableManager.FindItem(200)!.m_isBuy);
        }

        // The next request goes out and is answered.
        var posts = game.Http.Posts.Count;
        // Exactly one more post is expected after a single frame. None would mean the damaged
        // reply left the transport blocked, and two would mean something else was still being
        // sent.
        room.ClickSaveDeck();
        game.Host.Frame();
        Assert.Equal(posts + 1, game.Http.Posts.Count);
        Assert.Equal("savecostume", Wire.Select(game.Http.Posts[^1]));
    }

    /// <summary>
    /// Starts the request as the game does, either through a window's own click or open method or
    /// by running the REQ_ routine as a task on its owner. It returns without waiting for the
    /// reply.
    /// </summary>
    private static void Send(string request)
    {
        var room = Main.m_SelectCharWindow;
        switch (request)
        {
            // Item 200 is the one named in the purchase replies and looked up in the check that
            // nothing was bought.
            case "buyitem": room.StartTask(room.REQ_buyitem(200), "REQ_buyitem"); break;
            case "savecostume": room.ClickSaveDeck(); break;
            case "deletecostume": Main.m_DeckListWindow.StartTask(Main.m_DeckListWindow.REQ_deletecostume(7), "REQ_deletecostume"); break;
            case "getcharinfo": Main.m_UserData.StartTask(Main.m_UserData.REQ_getcharinfo(), "REQ_getcharinfo"); break;
            case "startalba": Main.m_AlbaWindow.StartTask(Main.m_AlbaWindow.REQ_startalba(1), "REQ_startalba"); break;
            case "endalba": Main.m_AlbaWindow.StartTask(Main.m_AlbaWindow.REQ_endalba(), "REQ_endalba"); break;
            case "uploadcontest": room.StartTask(room.REQ_uploadcontest(), "REQ_uploadcontest"); break;
            case "getcontestcostume": Main.m_ContestWindow.PreOpenWindow(); break;
            // The vote goes to an entry made up here, so no contest list has to be loaded first.
            case "contestvote": Main.m_ContestWindow.ClickVote(new DeckInfo { m_id = 4, m_UserID = "u4" }); break;
            case "contestranking": Main.m_ContestRankingWindow.OpenWindow(); break;
            case "reportmypos": Main.m_LobbyCharManager.StartTask(Main.m_LobbyCharManager.REQ_reportmypos(0, 0), "REQ_reportmypos"); break;
            // A misspelt name in a row fails at once with that name, instead of running until the
            // wait gives up.
            default: throw new ArgumentException(request);
        }
    }
}
