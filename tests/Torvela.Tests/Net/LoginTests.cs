/*
 * Runs the login exchange end to end against scripted replies: the request that goes out, what a
 * good reply writes into the player's data, the version gate over the title, and the way back
 * after a failed login or profile request. A test starts its game with Wire.Boot, handing it a
 * function from post to reply and, where needed, a device setup, then steps frames until a state
 * or a number of posts is reached. Assertions read the booted game and the static Main, so they
 * belong after the boot. The retry tests reassign the reply function between the failure and the
 * click on OK.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

public class LoginTests
{
    /// <summary>
    /// Ids of scene objects as Shown, Click and Text take them. The caption of the OK button is
    /// read under an id of its own, 20403.
    /// </summary>
    private const int Title = 100, Box = 400, OK = 403, Text = 405, Loading = 8900;

    [Fact]
    public void The_login_request_carries_the_sign_in_in_order_and_no_user_yet()
    {
        var game = Wire.Boot(_ => null, g =>
        {
            // Holding the post leaves the login unanswered, so no further request can follow it
            // while its fields are read.
            g.Http.Hold = true;
            g.SignIn.Succeeds = false; // the device fallback
        });
        game.RunTo(GAMEROOMSTATE.LOGIN);
        // The extra frame lets what the LOGIN state starts run before the posts are counted.
        game.Host.Frame();

        var post = Assert.Single(game.Http.Posts);
        Assert.Equal("http://127.0.0.1:9/", post.Url);
        var fields = Wire.Open(post);
        // Keys is compared as a sequence, so a field that is renamed, added or moved fails here.
        Assert.Equal(["select", "GoogleID", "GoogleUserNickName", "UserNickName", "UserIDLoginKey", "LoginKey"], fields.Keys);
        Assert.Equal("login", fields["select"]);
        Assert.Equal(game.Device.DeviceUniqueIdentifier, fields["GoogleID"]);
        // The nickname is built from the first four characters of the device id: "abcd1234" would
        // give "NoNameabcd".
        Assert.Equal("NoName" + game.Device.DeviceUniqueIdentifier[..4], fields["GoogleUserNickName"]);
        // Before any login there is no user id to send: the field is present but null, and the
        // login key goes out as -1.
        Assert.Null(fields["UserIDLoginKey"]);
        Assert.Equal("-1", fields["LoginKey"]);
    }

    [Fact]
    public void A_login_reply_fills_the_profile_opens_the_title_and_fetches_the_outfits_at_once()
    {
        // The profile reply holds two records, each an outfit id and a costume split by a backtick
        // and ended by "&". Both outfits, 7 and 9, are expected in the list below.
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply(), $"getcharinfo?1&7`{Wire.Costume(0, 328, 151)}&9`{Wire.Costume()}&"), g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English);
        Assert.True(game.Host.RunUntil(() => game.Http.Posts.Count == 2, 5));
        // the profile request went out in the same frame as the login reply was handled
        Assert.Equal("getcharinfo", Wire.Select(game.Http.Posts[1]));
        Assert.Equal(["select", "UserID", "UserIDLoginKey", "LoginKey"], Wire.Open(game.Http.Posts[1]).Keys);
        Assert.Equal("17", Wire.Open(game.Http.Posts[1])["UserIDLoginKey"]);
        Assert.Equal("777", Wire.Open(game.Http.Posts[1])["LoginKey"]);

        // These frames let the profile reply arrive and the title fill in; the two posts alone
        // prove just that the requests went out.
        game.Host.Frames(3);
        var p = Main.m_UserData;
        Assert.Equal(("Mina", "17", 4242, "C0DE", 777, 1234567L), (p.m_NickName, p.m_ID, p.m_RecomCode, p.m_SecurityCode, p.iLoginKey, p.m_HaveJewel));
        Assert.Equal((-1, 0L, 821, 3), (p.m_AlbaIndex, p.m_AlbaEndTime, p.m_ContestRewardIndex, p.m_TodayAlbaCnt));
        // a server that predates the trailing rules keeps the default ones
        Assert.Equal((Torvela.Protocol.GameRules.JobRewardEvery, Torvela.Protocol.GameRules.ContestRoundDays), (p.m_JobRewardEvery, p.m_ContestRoundDays));
        Assert.InRange(Main.m_ServerTime, 1798000000.5, 1798000001.0); // then advanced by the frames since
        Assert.Equal(Wire.JobCounts, Main.m_GameTableManager.m_ALB.Select(j => j!.m_iCnt));
        Assert.Equal(GAMEROOMSTATE.TITLE, game.State);
        Assert.True(game.Shown(Title));
        Assert.Equal("START", game.Text(20101));      // numbered labels filled in the player's language
        Assert.Equal("You don't have enough jewels.", ErrorList.GetErrorText(108));
        // The list keeps the order of the records in the reply.
        Assert.Equal([7, 9], p.m_DeckList.Select(d => d.m_id));
        // Costume(0, 328, 151) fills the slots from the front, while Costume() without arguments
        // leaves each slot at -1, as the next check shows.
        Assert.Equal([0, 328, 151], p.m_DeckList[0].m_CostumeIndex[..3]);
        Assert.All(p.m_DeckList[1].m_CostumeIndex, slot => Assert.Equal(-1, slot));
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
    }

    /// <summary>
    /// The rows pin a comparison by numeric value. As text "10" would sort before "8.1", and read
    /// as version parts 8.09 would beat 8.1; neither may happen. 8.1000001 needs more than single
    /// precision, where it rounds to the same number as 8.1 and no update would be asked for.
    /// </summary>
    [Theory]
    [InlineData("8.1", false)]    // exactly this client's version lets it in
    [InlineData("8.09", false)]
    [InlineData("8", false)]
    [InlineData("8.2", true)]
    [InlineData("8.1000001", true)]
    [InlineData("10", true)]
    public void A_required_version_above_this_client_asks_for_the_update_over_the_title(string required, bool update)
    {
        // LoginReply takes pairs of zero-based field index and value; index 14, the fifteenth
        // field, is the required version.
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply((14, required))), g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English);
        game.RunTo(GAMEROOMSTATE.TITLE);
        game.Host.Frames(3);

        Assert.True(game.Shown(Title));
        // A client that must update stops after the login post; one that is let in goes on to ask
        // for its outfits, which makes two.
        Assert.Equal(update ? 1 : 2, game.Http.Posts.Count);
        if (update)
        {
            Assert.True(game.Shown(Box));
            Assert.Equal("Please update the app.", game.Text(Text));
            // Here OK does not retry: it opens the store page and asks the app to quit.
            game.Click(OK);
            Assert.Equal(["https://store.example/torvela"], game.AppControl.OpenedUrls);
            Assert.True(game.AppControl.QuitRequested);
        }
        else Assert.False(game.Shown(Box));
    }

    /// <summary>
    /// Expected when the head is not a login with result 1, even if a whole record follows it.
    /// </summary>
    private const string Refused = "The server did not accept the login. Press OK to try again.";
    /// <summary>
    /// Expected when the head is right but the record behind it does not parse.
    /// </summary>
    private const string CannotRead = "The server's answer could not be read.\nPress OK to try again.";

    /// <summary>
    /// The result 2 row carries a complete record, so the result alone decides the refusal. Cutting
    /// the record to 13 or 14 fields makes it unreadable, because the field at index 14 is
    /// required. The last row appends two optional rules, 10 and 0, and the zero makes the whole
    /// record unreadable.
    /// </summary>
    public static TheoryData<string, string, string> FailingReplies => new()
    {
        // reply, what it breaks, what the player reads
        { "login?0&", "result 0", Refused },
        { "login?2&" + string.Join('`', Wire.LoginFields()) + "&", "result 2", Refused },
        { "error?0&The server is being updated.", "an error text", "The server is being updated.\nPress OK to try again." },
        { "getcharinfo?1&", "a reply to another request", Refused },
        { "login?1&" + string.Join('`', Wire.LoginFields()), "no final &: its only piece is not a record", CannotRead },
        { "login?1&" + string.Join('`', Wire.LoginFields()[..13]) + "&", "13 fields", CannotRead },
        { "login?1&" + string.Join('`', Wire.LoginFields()[..14]) + "&", "14 fields", CannotRead },
        { Wire.LoginReply((4, "x")), "a login key that is not a number", CannotRead },
        { Wire.LoginReply((8, "1,x,0")), "a job count that is not a number", CannotRead },
        { "login?1&" + string.Join('`', Wire.LoginFields()) + "`10`0&", "contest rounds of no days", CannotRead },
    };

    [Theory]
    [MemberData(nameof(FailingReplies))]
    public void A_login_reply_that_does_not_succeed_says_why_and_OK_tries_again(string reply, string why, string text)
    {
        var answer = Wire.Answering(reply);
        // The lambda looks up answer at each post, so the later assignment changes the reply.
        // Passing answer itself would fix the first reply for good.
        var game = Wire.Boot(post => answer(post), g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English);
        game.RunTo(GAMEROOMSTATE.LOGIN);
        // Two seconds pass with no second post, which shows that the retry waits for the click on
        // OK.
        game.Host.Seconds(2);

        Assert.True(GAMEROOMSTATE.LOGIN == game.State, why);
        Assert.Single(game.Http.Posts);
        Assert.False(game.Shown(Title));
        Assert.False(game.Shown(Loading));
        Assert.True(game.Shown(Box), why);
        Assert.Equal(text, game.Text(Text));
        Assert.Equal("OK", game.Text(20403));
        Assert.Equal(0, Main.m_UserData.m_HaveJewel); // a record that cannot be read changes nothing

        answer = Wire.Answering(Wire.LoginReply());
        game.Click(OK);
        game.RunTo(GAMEROOMSTATE.TITLE, 2);
        Assert.Equal(1234567, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void Items_the_server_does_not_know_yet_are_simply_not_owned()
    {
        // Field 6 lists ownership flags by item position: "1,0,1" covers items 0 to 2, so item 2
        // is owned and those from 3 on have no flag.
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply((6, "1,0,1"))));
        game.RunTo(GAMEROOMSTATE.TITLE);
        var items = Main.m_GameTableManager.m_ITM;
        Assert.Equal(1, items[2]!.m_isBuy);
        // Items marked AlwaysOwned are left out, since a missing flag does not decide their
        // ownership.
        Assert.All(items.Skip(3).Where(i => !i!.AlwaysOwned), i => Assert.Equal(0, i!.m_isBuy));
    }

    [Fact]
    public void A_login_with_many_records_applies_the_last_and_asks_for_the_outfits_once()
    {
        // Builds 100 complete records, from P0 with 0 jewels to P99 with 99, so the name and
        // balance left at the end tell which record won.
        var records = string.Concat(Enumerable.Range(0, 100).Select(i => string.Join('`', Wire.LoginFields((0, "P" + i), (5, i.ToString()))) + "&"));
        var game = Wire.Boot(Wire.Answering("login?1&" + records, $"getcharinfo?1&7`{Wire.Costume(0)}&"));
        game.RunTo(GAMEROOMSTATE.TITLE);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 1, 2));
        // The extra second gives any surplus profile requests, one per record for instance, time
        // to show up in the count of posts.
        game.Host.Seconds(1);

        Assert.Equal("P99", Main.m_UserData.m_NickName);
        Assert.Equal(99, Main.m_UserData.m_HaveJewel);
        Assert.Equal(2, game.Http.Posts.Count);
        Assert.Single(Main.m_UserData.m_DeckList);
    }

    /// <summary>
    /// Each row breaks the reply at a different stage: nothing arrives, the body is empty or not
    /// enciphered, it was enciphered under a different key, or it deciphers to text without a
    /// proper head. The player reads the same message for all of them.
    /// </summary>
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
        Assert.Equal("확인", game.Text(20403)); // the button reads in the player's language before any login

        answer = Wire.Answering(Wire.LoginReply());
        game.Click(OK);
        game.RunTo(GAMEROOMSTATE.TITLE, 2);
        // The second post is a login again, so OK repeats the request itself.
        Assert.Equal("login", Wire.Select(game.Http.Posts[1]));
        Assert.False(game.AppControl.QuitRequested);
    }

    /// <summary>
    /// The login succeeds in all these cases; what fails is the profile request after it, including
    /// by a well-formed reply that names the wrong request.
    /// </summary>
    public static TheoryData<string, Func<Torvela.Platform.Seams.HttpRequest, string?>> ProfileFailures => new()
    {
        { "no connection", _ => null },
        { "a reply that does not decipher", _ => "Bad Request" },
        { "an outfit id that is not a number", _ => Wire.Seal($"getcharinfo?1&x`{Wire.Costume(0)}&") },
        { "a login reply instead", _ => Wire.Seal(Wire.LoginReply()) },
    };

    [Theory]
    [MemberData(nameof(ProfileFailures))]
    public void A_failed_profile_request_is_told_and_OK_asks_again(string why, Func<Torvela.Platform.Seams.HttpRequest, string?> first)
    {
        var charInfo = first;
        // Replies are chosen by the request's name, so the login keeps working while charInfo can
        // be swapped between the failure and the retry.
        var game = Wire.Boot(post => Wire.Select(post) == "login" ? Wire.Seal(Wire.LoginReply()) : charInfo(post),
            g => g.Device.Language = Torvela.Platform.Seams.SystemLanguage.English);
        game.RunTo(GAMEROOMSTATE.TITLE);
        game.Host.Frames(5);

        Assert.True(game.Shown(Box), why);
        Assert.Equal("Your saved outfits could not be loaded. Press OK to try again.", game.Text(Text));
        // Nothing is stored from a failed reply, so the retry starts from an empty list and ends
        // with exactly one outfit.
        Assert.Empty(Main.m_UserData.m_DeckList);

        charInfo = _ => Wire.Seal($"getcharinfo?1&7`{Wire.Costume(0)}&");
        game.Click(OK);
        Assert.True(game.Host.RunUntil(() => Main.m_UserData.m_DeckList.Count == 1, 2), why);
        game.Host.Frames(3);
        Assert.False(game.Shown(Box));
        Assert.Equal(GAMEROOMSTATE.TITLE, game.State);
    }
}
