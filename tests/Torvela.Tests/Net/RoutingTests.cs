/*
 * Checks how the transport matches a reply to the request that is out and in what order requests
 * leave. Route covers the first part: it boots to the login state, plants a finished request with
 * the given reply in the server layer, and parses it with the handler from HandlerOf. The
 * remaining tests start real tasks, hold the first post, and watch the second wait until the reply
 * is released. Messages, room state and log are read afterwards from the static Main and the
 * returned game.
 */
using Torvela.Core;
using Torvela.Protocol.Catalogue;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

public class RoutingTests
{
    /// <summary>
    /// Ids of the message box, its text and the loading panel, as Shown and Text take them.
    /// </summary>
    private const int Box = 400, Text = 405, Loading = 8900;

    // Boots to the login state without a reply, then routes one reply text through the transport
    // as the answer to the request it is named after (or to <paramref name="sent"/>), with the
    // handler the game's task sending that request names.
    private static (TestGame game, string result) Route(string reply, string? sent = null,
        Torvela.Platform.Seams.SystemLanguage language = Torvela.Platform.Seams.SystemLanguage.Korean)
    {
        // The boot's own login post is held, so it cannot complete and disturb the request planted
        // below.
        var game = Wire.Boot(_ => null, g => { g.Http.Hold = true; g.Device.Language = language; });
        game.RunTo(GAMEROOMSTATE.LOGIN);
        var server = Main.m_PHPServerLayer;
        // Without an explicit name the text before the first "?" is used: "login?1&" gives
        // "login". "login1&" has no "?" and is taken whole, which leads to the throwing handler
        // and so proves that no handler is called for it.
        server.m_SentRequestName = sent ?? reply.Split('?')[0];
        server.www = new Torvela.Platform.Seams.HttpRequest("http://127.0.0.1:9/", []);
        // Completes the planted request with status 200, so parsing starts from a received reply
        // without any network step.
        server.www.Complete(200, Wire.Seal(reply));
        return (game, server.ParseDownloadData(HandlerOf(server.m_SentRequestName)));
    }

    /// <summary>
    /// For an unlisted name the lookup itself succeeds; the returned function throws when called. A
    /// test may therefore route such a reply as long as it is dropped before reaching a handler.
    /// </summary>
    private static Func<string, string, string> HandlerOf(string sent) => sent switch
    {
        "login" => Main.m_PHPServerLayer.RES_Login,
        "getcharinfo" => Main.m_UserData.RES_getcharinfo,
        "buyitem" => Main.m_SelectCharWindow.RES_buyitem,
        "savecostume" => Main.m_SelectCharWindow.RES_savecostume,
        _ => (_, _) => throw new InvalidOperationException($"no request \"{sent}\" is sent, yet its reply reached a handler"),
    };

    /// <summary>
    /// The expected value is what ParseDownloadData returns: the result from the head, as with the
    /// 2 of getcharinfo, "0" where the head is malformed or names a different request, and an empty
    /// text for a server error. Rows whose own name has no handler pass the name of the request
    /// that is out as the third value.
    /// </summary>
    [Theory]
    [InlineData("login?1&", "0")]                   // routed to the login handler, which finds no record to read
    [InlineData("login?0&whatever", "0")]
    [InlineData("getcharinfo?2&", "2")]
    [InlineData("login1&", "0")]                    // no "?" in the head
    [InlineData("login?1?2&", "0")]                 // two of them
    [InlineData("login?1", "0")]                    // no "&" at all
    [InlineData("nosuchreply?1&x", "0", "getcharinfo")] // a name no request has
    [InlineData("Login?1&", "0", "login")]          // names are case-sensitive
    [InlineData("error?1&a&b?c", "")]
    public void A_reply_routes_by_the_head_before_the_first_ampersand(string reply, string result, string? sent = null)
        => Assert.Equal(result, Route(reply, sent).result);

    [Theory]
    [InlineData("login?1&", "buyitem")]          // a login reply to a purchase would send the game back to the title
    [InlineData("login?1&", "getcharinfo")]      // and to the profile request would loop for ever
    [InlineData("buyitem?1&5`10&", "savecostume")]
    public void A_reply_to_a_request_that_is_not_out_is_ignored_with_a_line(string reply, string sent)
    {
        var (game, result) = Route(reply, sent);
        Assert.Equal("0", result);
        // The room state and the message queue stay as they were: a mismatched reply leaves its
        // trace in the log and not on the screen.
        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
        Assert.Contains(game.Log.Recent, l => l.Contains($"does not answer \"{sent}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unlisted_reply_is_dropped_with_a_line_naming_it()
    {
        var (game, _) = Route("lotterydraw?1&", sent: "getcharinfo");
        Assert.Contains(game.Log.Recent, l => l.Contains("lotterydraw", StringComparison.Ordinal));
    }

    /// <summary>
    /// These three heads are accepted in answer to a purchase, unlike other names that do not
    /// match. In Korean a ban's length is translated when its form is known: "3 days" becomes 3일
    /// and "1 hour" 1시간, but "1 days" mixes singular and plural and is shown unchanged. English
    /// shows the server's words as sent.
    /// </summary>
    [Theory]
    [InlineData("error?7&Try again later.", GameMessageType.NorMessage, "Try again later.", Torvela.Platform.Seams.SystemLanguage.English)]
    [InlineData("error?1&a&b", GameMessageType.NorMessage, "a&b", Torvela.Platform.Seams.SystemLanguage.English)]   // the payload is everything after the first "&"
    [InlineData("banuser?0&3 days", GameMessageType.ExitApp, "ban user  .3 days", Torvela.Platform.Seams.SystemLanguage.English)]
    [InlineData("banuser?0&3 days", GameMessageType.ExitApp, "이용이 정지된 계정입니다. 남은 기간: 3일", Torvela.Platform.Seams.SystemLanguage.Korean)]
    [InlineData("banuser?0&1 hour", GameMessageType.ExitApp, "이용이 정지된 계정입니다. 남은 기간: 1시간", Torvela.Platform.Seams.SystemLanguage.Korean)]
    [InlineData("banuser?0&permanently", GameMessageType.ExitApp, "이용이 정지된 계정입니다. 남은 기간: 무기한", Torvela.Platform.Seams.SystemLanguage.Korean)]
    [InlineData("banuser?0&permanently", GameMessageType.ExitApp, "ban user  .permanently", Torvela.Platform.Seams.SystemLanguage.English)]
    [InlineData("banuser?0&until Friday", GameMessageType.ExitApp, "이용이 정지된 계정입니다. 남은 기간: until Friday", Torvela.Platform.Seams.SystemLanguage.Korean)]   // a form it cannot read stands as it is
    [InlineData("banuser?0&1 days", GameMessageType.ExitApp, "이용이 정지된 계정입니다. 남은 기간: 1 days", Torvela.Platform.Seams.SystemLanguage.Korean)]
    [InlineData("keyerror?1&", GameMessageType.RetryLogin, "서버가 로그인을 확인하지 못했습니다. 다른 기기에서 로그인했을 수 있습니다. 확인을 누르면 다시 로그인합니다. 방금 한 일은 다시 해 주세요.", Torvela.Platform.Seams.SystemLanguage.Korean)]
    [InlineData("keyerror?1&", GameMessageType.RetryLogin, "The server could not confirm your sign-in: the account may have signed in on another device. Press OK to sign in again, then try once more.", Torvela.Platform.Seams.SystemLanguage.English)]
    public void Server_replies_queue_their_messages_whatever_the_code(string reply, GameMessageType kind, string text, Torvela.Platform.Seams.SystemLanguage language)
    {
        var (game, _) = Route(reply, sent: "buyitem", language: language);
        // The queue is read before any frame runs, because showing the message takes it out of the
        // queue.
        var queued = Assert.Single(Main.m_MessageBoxManager.m_YesNoWindows);
        Assert.Equal(kind, queued.WindowType);
        Assert.Equal(text, queued.exp);
        Assert.Equal(-1, queued.m_ShowItemIndex);
        // One frame is enough for the queued message to reach the screen.
        game.Host.Frame();
        Assert.True(game.Shown(Box));
        Assert.Equal(text, game.Text(Text));
    }

    [Fact]
    public void Each_reply_reaches_the_handler_its_own_request_named_though_another_task_sent_first()
    {
        // The reply echoes the name of the post it answers, as in "getcharinfo?1&of getcharinfo",
        // so the payload reveals which reply a handler was given. Manual sign-in keeps the game's
        // own login out of the line.
        var game = Wire.Boot(post => Wire.Seal(Wire.Select(post) + "?1&of " + Wire.Select(post)), g => { g.Http.Hold = true; g.SignIn.Manual = true; });
        var server = Main.m_PHPServerLayer;
        var handled = new List<string>();
        // Builds a handler that notes its owner beside the payload; a swapped reply would read
        // "profile: of deletecostume".
        Func<string, string, string> Handler(string owner) => (result, payload) =>
        {
            handled.Add($"{owner}: {payload}");
            return result;
        };
        Main.m_UserData.StartTask(server.SendRequest(GetCharInfo.Request, () => ["17"], Handler("profile")), "first");
        Main.m_DeckListWindow.StartTask(server.SendRequest(DeleteCostume.Request, () => ["17", "7"], Handler("outfits")), "second");
        Assert.Single(game.Http.Posts); // the second waits behind the first

        game.Http.Hold = false;
        game.Http.ReleaseHeld();
        Assert.True(game.Host.RunUntil(() => handled.Count == 2, 2));
        // Further frames would expose a handler that is called a second time.
        game.Host.Frames(2);

        Assert.Equal(["profile: of getcharinfo", "outfits: of deletecostume"], handled);
    }

    [Fact]
    public void The_loading_panel_shows_exactly_while_a_request_is_out()
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply()), g => g.Http.Hold = true);
        game.RunTo(GAMEROOMSTATE.LOGIN);
        game.Host.Frame();
        Assert.Single(game.Http.Posts);
        Assert.True(game.Shown(Loading));
        Assert.True(Main.m_PHPServerLayer.isSending());

        game.Http.Hold = false;
        game.Http.ReleaseHeld();
        // The profile request follows the login reply at once, so two posts and an idle transport
        // together mean that nothing is left to send.
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 2 && !Main.m_PHPServerLayer.isSending(), 1));
        Assert.False(game.Shown(Loading));
    }

    [Fact]
    public void A_second_request_waits_for_the_first_reply_then_posts_on_a_tenth_of_a_second_poll()
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply()), g => { g.Http.Hold = true; g.SignIn.Manual = true; });
        var server = Main.m_PHPServerLayer;
        var profile = Main.m_UserData;
        // No login has run to fill in the user id, so it is set by hand for the request that reads
        // it.
        profile.m_ID = "17";
        var firstDone = false;
        profile.StartTask(profile.REQ_getcharinfo(), "first");
        // The callback that sets firstDone belongs to this second request, so the last check waits
        // for its reply.
        profile.StartTask(server.SendRequest(GetCharInfo.Request, () => ["17"], profile.RES_getcharinfo, _ => firstDone = true), "second");
        Assert.Single(game.Http.Posts); // the first posts at once, in the same frame it started

        game.Host.Seconds(1);
        // A whole second of polling must not let the second request past the held one.
        Assert.Single(game.Http.Posts); // the second keeps polling behind the first
        game.Http.Hold = false;
        game.Http.ReleaseHeld();
        var answeredAt = -1.0;
        Assert.True(game.Host.RunUntil(() =>
        {
            // Notes the time of the first check that finds the transport idle; the test for a
            // negative value keeps later checks from overwriting it.
            if (answeredAt < 0 && !server.isSending()) answeredAt = game.App.Scene.Clock.time;
            return game.Http.Posts.Count == 2;
        }, 2));
        var waited = game.App.Scene.Clock.time - answeredAt;
        // The longest wait is one poll of 0.1 s plus one frame of 1/30 s, about 0.133 s, with a
        // small allowance for rounding.
        Assert.InRange(waited, 0.0, 0.1 + 1.0 / 30 + 1e-6);
        Assert.True(game.Host.RunUntil(() => firstDone, 1));
    }
}
