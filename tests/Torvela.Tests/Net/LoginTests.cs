using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

public class LoginTests
{
    private const int Title = 100, Box = 400, OK = 403, Text = 405, Loading = 8900;

    [Fact]
    public void The_login_request_carries_the_sign_in_in_order_and_no_user_yet()
    {
        var game = Wire.Boot(_ => null, g =>
        {
            g.Http.Hold = true;
            g.SignIn.Succeeds = false; // the device fallback
        });
        game.RunTo(GAMEROOMSTATE.LOGIN);
        game.Host.Frame();

        var post = Assert.Single(game.Http.Posts);
        Assert.Equal("http://127.0.0.1:9/", post.Url);
        var fields = Wire.Open(post);
        Assert.Equal(["select", "GoogleID", "GoogleUserNickName", "UserNickName", "UserIDLoginKey", "LoginKey"], fields.Keys);
        Assert.Equal("login", fields["select"]);
        Assert.Equal(game.Device.DeviceUniqueIdentifier, fields["GoogleID"]);
        Assert.Equal("NoName" + game.Device.DeviceUniqueIdentifier[..4], fields["GoogleUserNickName"]);
        Assert.Null(fields["UserIDLoginKey"]);
        Assert.Equal("-1", fields["LoginKey"]);
    }

    [Fact]
    public void A_login_reply_fills_the_profile_opens_the_title_and_fetches_the_outfits_at_once()
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply(), "getcharinfo?1&7`0,328,151&9`&"), g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English);
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 2, 5));
        // the profile request went out in the same frame as the login reply was handled
        Assert.Equal("getcharinfo", Wire.Select(game.Http.Posts[1]));
        Assert.Equal(["select", "UserID", "UserIDLoginKey", "LoginKey"], Wire.Open(game.Http.Posts[1]).Keys);
        Assert.Equal("17", Wire.Open(game.Http.Posts[1])["UserIDLoginKey"]);
        Assert.Equal("777", Wire.Open(game.Http.Posts[1])["LoginKey"]);

        game.Host.Frames(3);
        var p = Main.m_UserData;
        Assert.Equal(("Mina", "17", 4242, "C0DE", 777, 1234567L), (p.m_NickName, p.m_ID, p.m_RecomCode, p.m_SecurityCode, p.iLoginKey, p.m_HaveJewel));
        Assert.Equal((-1, 0L, 821, 3), (p.m_AlbaIndex, p.m_AlbaEndTime, p.m_ContestRewardIndex, p.m_TodayAlbaCnt));
        Assert.InRange(Main.m_ServerTime, 1798000000.5, 1798000001.0); // then advanced by the frames since
        Assert.Equal(Wire.JobCounts, Main.m_GameTableManager.m_ALB.Select(j => j!.m_iCnt));
        Assert.Equal(GAMEROOMSTATE.TITLE, game.State);
        Assert.True(game.Shown(Title));
        Assert.Equal("START", game.Text(20101));      // numbered labels filled in the player's language
        Assert.Equal("You don't have enough jewels.", ErrorList.GetErrorText(108));
        Assert.Equal([7, 9], p.m_DeckList.Select(d => d.m_id));
        Assert.Equal([0, 328, 151], p.m_DeckList[0].m_CostumeIndex);
        Assert.Empty(p.m_DeckList[1].m_CostumeIndex);
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
    }

    [Theory]
    [InlineData("8.1", false)]    // exactly this client's version lets it in
    [InlineData("8.09", false)]
    [InlineData("8", false)]
    [InlineData("8.2", true)]
    [InlineData("8.1000001", true)]
    [InlineData("10", true)]
    public void A_required_version_above_this_client_asks_for_the_update_over_the_title(string required, bool update)
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply((14, required))));
        game.RunTo(GAMEROOMSTATE.TITLE);
        game.Host.Frames(3);

        Assert.True(game.Shown(Title));
        Assert.Equal(update ? 1 : 2, game.Http.Posts.Count);
        if (update)
        {
            Assert.True(game.Shown(Box));
            Assert.Equal("Please update the app.", game.Text(Text));
            game.Click(OK);
            Assert.Equal(["https://store.example/torvela"], game.AppControl.OpenedUrls);
            Assert.True(game.AppControl.QuitRequested);
        }
        else Assert.False(game.Shown(Box));
    }

    public static TheoryData<string, string> FailingReplies => new()
    {
        // reply, what it breaks
        { "login?0&", "result 0" },
        { "login?2&" + string.Join('`', Wire.LoginFields()) + "&", "result 2" },
        { "login?1&" + string.Join('`', Wire.LoginFields()), "no final &: its only piece is not a record" },
        { "login?1&" + string.Join('`', Wire.LoginFields()[..13]) + "&", "13 fields" },
        { Wire.LoginReply((4, "x")), "a login key that is not a number" },
        { Wire.LoginReply((6, "1,0")), "a buy-state list shorter than the item table" },
        { Wire.LoginReply((8, "1,x,0")), "a job count that is not a number" },
    };

    [Theory]
    [MemberData(nameof(FailingReplies))]
    public void A_login_reply_that_does_not_succeed_stays_in_login_with_no_retry(string reply, string why)
    {
        var game = Wire.Boot(Wire.Answering(reply));
        game.RunTo(GAMEROOMSTATE.LOGIN);
        game.Host.Seconds(2);

        Assert.True(GAMEROOMSTATE.LOGIN == game.State, why);
        Assert.Single(game.Http.Posts);
        Assert.False(game.Shown(Title));
        Assert.False(game.Shown(Box), why); // no message: the reply was read
        Assert.False(game.Shown(Loading));
    }

    [Fact]
    public void Fields_applied_before_a_bad_one_stay()
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply((5, "lots"))));
        game.RunTo(GAMEROOMSTATE.LOGIN);
        game.Host.Seconds(1);
        Assert.Equal(("Mina", "17", 777), (Main.m_UserData.m_NickName, Main.m_UserData.m_ID, Main.m_UserData.iLoginKey));
        Assert.Equal(0, Main.m_UserData.m_HaveJewel);
        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);
    }

    [Fact]
    public void Two_records_apply_in_order_and_fetch_the_outfits_twice()
    {
        var second = string.Join('`', Wire.LoginFields((0, "Second"), (5, "5")));
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply() + second + "&", "getcharinfo?1&7`1,2&"));
        game.RunTo(GAMEROOMSTATE.TITLE);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 2, 2));

        Assert.Equal("Second", Main.m_UserData.m_NickName);
        Assert.Equal(5, Main.m_UserData.m_HaveJewel);
        Assert.Equal(3, game.Http.Posts.Count); // the second profile request polled behind the first
        Assert.Equal(2, Main.m_UserData.m_DeckList.Count);
    }

    public static TheoryData<string, Func<Torvela.Platform.Seams.HttpRequest, string?>> Unreadable => new()
    {
        { "no connection", _ => null },
        { "an empty body", _ => "" },
        { "a plain error page", _ => "Bad Request" },
        { "a reply under another key", _ => Torvela.Protocol.WireCipher.Encrypt(Wire.LoginReply(), "fedcba9876543210fedcba9876543210") },
        { "a reply without a head", _ => Wire.Seal("login") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_login_without_a_readable_reply_says_so_and_OK_tries_again(string why, Func<Torvela.Platform.Seams.HttpRequest, string?> first)
    {
        var answer = first;
        var game = Wire.Boot(post => answer(post), g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.Korean);
        game.RunTo(GAMEROOMSTATE.LOGIN);
        game.Host.Frames(3);

        Assert.True(game.Shown(Box), why);
        Assert.False(game.Shown(Loading));
        Assert.Equal("서버에 연결할 수 없습니다. 확인을 누르면 다시 연결합니다.", game.Text(Text));
        Assert.True(game.Shown(OK) && !game.Shown(401));

        answer = Wire.Answering(Wire.LoginReply());
        game.Click(OK);
        game.RunTo(GAMEROOMSTATE.TITLE, 2);
        Assert.Equal("login", Wire.Select(game.Http.Posts[1]));
        Assert.False(game.AppControl.QuitRequested);
    }
}
