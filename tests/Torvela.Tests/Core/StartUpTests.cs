/*
 * Follows the game from boot through sign-in, login and title to the dressing room, and checks
 * what each step leaves in the windows, the profile, the server clock and the posts sent. Whatever
 * shapes start-up, such as the sign-in's delay, the language or a held reply, is set in the
 * callback given to Boot, because it must be in place before the first frame. The tests then
 * advance by frames, seconds or RunTo and read the static Main. Some jump straight to a later
 * stage by calling SetState or SetServerTime themselves.
 */
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void First_step_closes_the_currency_panel_and_starts_the_music_then_signs_in_to_login()
    {
        // The sign-in's answer is held back three frames, so what is checked after the first frame
        // comes from the first step and not from that answer.
        var game = TestGame.Boot(g => g.SignIn.DelayFrames = 3);
        Assert.Equal(GAMEROOMSTATE.NONE, game.State);
        Main.m_GoldPanel.OpenWindow(); // whatever the layout had, the first step closes it

        game.Host.Frame();

        Assert.False(Main.m_GoldPanel.m_isVisible);
        Assert.False(game.Shown(200));
        var asked = game.Audio.Events.Where(e => e.StartsWith("find ", StringComparison.Ordinal)).ToList();
        // Just the first two lookups and their order are fixed here; sounds looked up after them
        // do not matter to this test.
        Assert.Equal(["find DM-CGS-01", "find Casual Theme #5"], asked.Take(2));
        game.RunTo(GAMEROOMSTATE.LOGIN);
        Assert.True(game.SignIn.Activated);
        Assert.Equal(1, game.SignIn.Requests);
    }

    [Theory]
    [InlineData(true, 0, 1)]  // signed in already: the login goes out in the first frame
    [InlineData(false, 0, 2)] // the sign-in answers on the next frame, and the login goes out in that one
    [InlineData(false, 3, 5)]
    public void Login_goes_out_in_the_frame_the_sign_in_is_known(bool alreadySignedIn, int signInDelayFrames, int framesToLogin)
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply()), g =>
        {
            // The post is recorded even while its reply is held. Without the hold, a reply could
            // move the state past LOGIN before the last check.
            g.Http.Hold = true;
            g.SignIn.IsAuthenticated = alreadySignedIn;
            g.SignIn.DelayFrames = signInDelayFrames;
        });

        // Without an earlier sign-in the login takes the delay plus two frames. With a delay of 3,
        // frames 1 to 4 must send nothing and the fifth sends the login.
        for (var frame = 1; frame < framesToLogin; frame++)
        {
            game.Host.Frame();
            Assert.Empty(game.Http.Posts);
        }
        game.Host.Frame();

        Assert.Equal("login", Wire.Select(Assert.Single(game.Http.Posts)));
        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);
    }

    /// <summary>
    /// The fallback name is "NoName" followed by the first four characters of the device's ID, so
    /// a1b2c3d4e5f60718 gives NoNamea1b2. An earlier sign-in takes this path too, even though the
    /// scripted player-7 is on offer.
    /// </summary>
    public static TheoryData<bool, bool, string, string, string> SignInCases => new()
    {
        // succeeds, already signed in, then: m_GoogleID, m_GoogleUserNickName, m_NickName
        { true, false, "player-7", "Mina", "" },            // the answer comes after the step: the nickname stays empty
        { false, false, "a1b2c3d4e5f60718", "NoNamea1b2", "" },
        { true, true, "a1b2c3d4e5f60718", "NoNamea1b2", "NoNamea1b2" }, // already signed in: the device fallback, at once
    };

    [Theory]
    [MemberData(nameof(SignInCases))]
    public void Sign_in_outcome_fills_the_profile(bool succeeds, bool alreadySignedIn, string googleId, string googleName, string nickName)
    {
        var game = TestGame.Boot(g =>
        {
            g.SignIn.Succeeds = succeeds;
            g.SignIn.IsAuthenticated = alreadySignedIn;
            g.SignIn.ScriptedUserId = "player-7";
            g.SignIn.ScriptedUserName = "Mina";
        });

        game.RunTo(GAMEROOMSTATE.LOGIN);

        Assert.Equal(googleId, Main.m_UserData.m_GoogleID);
        Assert.Equal(googleName, Main.m_UserData.m_GoogleUserNickName);
        Assert.Equal(nickName, Main.m_UserData.m_NickName);
        // A player who is signed in already must not be asked again, so that row expects no
        // request.
        Assert.Equal(alreadySignedIn ? 0 : 1, game.SignIn.Requests);
    }

    [Fact]
    public void Login_waits_behind_the_loading_panel_until_the_server_answers()
    {
        var game = Wire.Boot(Wire.Answering(Wire.LoginReply()), g => g.Http.Hold = true);
        game.RunTo(GAMEROOMSTATE.LOGIN);
        // Two seconds go by with no reply, to show that waiting alone neither changes the state
        // nor takes the loading panel down.
        game.Host.Seconds(2);

        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);
        Assert.True(Main.m_Stage.m_StateChangeOnceAction);
        Assert.True(game.Shown(8900));
        foreach (var id in new[] { 100, 200, 400, 700 }) Assert.False(game.Shown(id), $"UI ID {id} is shown");

        // The hold is lifted before the waiting reply is let go, so that requests sent after it
        // are not held in their turn.
        game.Http.Hold = false;
        game.Http.ReleaseHeld();
        game.RunTo(GAMEROOMSTATE.TITLE);
        game.Host.Frames(2);
        Assert.True(game.Shown(100));
        Assert.False(game.Shown(8900));
    }

    [Fact]
    public void Every_window_binds_its_widgets_once_at_start_up()
    {
        TestGame.Boot();
        var windows = new GameWindow[]
        {
            Main.m_LoginWindow, Main.m_MessageBoxManager, Main.m_GoldPanel, Main.m_SelectCharWindow,
            Main.m_DeckListWindow, Main.m_ContestWindow, Main.m_ContestRankingWindow, Main.m_CaptureWindow,
            Main.m_AlbaWindow, Main.m_PauseWindow, Main.m_TutorialWindow, Main.m_TownWindow, Main.m_TownStoreWindow,
        };
        Assert.All(windows, w => Assert.True(w.m_InitGUI && w.m_MainPanel is not null, w.GetType().Name));
        Assert.True(Main.m_PHPServerLayer.m_InitGUI);
        Assert.NotNull(Main.m_PHPServerLayer.m_LoadingPanel);
        // the start button carries exactly one handler: InitGUI ran once
        Assert.Single(UI_IDManager.FindObject(LoginWindow.StartBtnID)!.GetComponentsInChildren<Torvela.Platform.Ui.UiButtonMessage>(includeInactive: true));
    }

    [Theory]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Korean, "title_kor")]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.English, "title_eng")]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Other, "title_eng")]
    public void Title_shows_the_picture_of_the_players_language_and_start_opens_the_dressing_room(
        Torvela.Platform.Seams.SystemLanguage language, string sprite)
    {
        var game = TestGame.Boot(g => g.Device.Language = language);
        game.RunTo(GAMEROOMSTATE.LOGIN);

        // What the login reply does on success.
        Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);
        game.Host.Frames(2);
        Assert.True(game.Shown(100));
        Assert.Equal(sprite, Main.m_LoginWindow.m_TitleSprite!.spriteName);

        game.Click(LoginWindow.StartBtnID);
        Assert.Equal(GAMEROOMSTATE.SELECTCHAR, game.State);
        // Every frame shows the title whole or the room (beneath a title fading away over it):
        // never an empty screen between the two.
        var title = UI_IDManager.FindObject(LoginWindow.MainPanelID)!;
        // The panel's alpha tells a whole title from a fading one: exactly 1 is whole, and from
        // the first lower value the room has to be showing.
        var titlePanel = title.GetComponent<UiPanel>()!;
        var frames = 0;
        while (title.activeInHierarchy)
        {
            Assert.True(titlePanel.alpha == 1f || game.Shown(700), $"frame {frames}: the title is fading and the room is not under it");
            if (game.Shown(700)) Assert.True(DrawnAbove(title, UI_IDManager.FindObject(700)!), "the room stands over the fading title");
            // The cap also ends the loop: a title that never went inactive would otherwise keep
            // the test running for ever.
            Assert.True(++frames <= 40, "the title stays on after the start button");
            game.Host.Frame();
        }
        // The lower bound tells a fade from a cut. A title switched off in a frame or two would
        // pass the checks inside the loop, but not this one.
        Assert.True(frames >= 25, $"the title went in {frames} frames: no fade");
        Assert.True(game.Shown(700));
        Assert.True(game.Shown(200));
        Assert.False(Main.m_LoginWindow.m_isVisible);
    }

    // Whether every widget under a is drawn after (over) every widget under b.
    private static bool DrawnAbove(GameObject a, GameObject b)
    {
        var order = new UiDrawOrder.Buffer();
        UiDrawOrder.Collect(Main.m_Stage.Scene.Roots, order);
        bool Under(Widget w, GameObject o) { for (var x = w.gameObject; x is not null; x = x.Parent) if (x == o) return true; return false; }
        // Entries run from the bottom of the screen to the top, so the lowest widget of a is
        // compared with the highest of b. With b at 1 to 4 and a at 5 to 8, 5 > 4 holds; one
        // widget of a at 3 would fail it. If a draws nothing the answer is false, and if b draws
        // nothing its index is -1 and any widget of a is enough.
        var lastB = order.Entries.FindLastIndex(e => Under(e.Widget, b));
        var firstA = order.Entries.FindIndex(e => Under(e.Widget, a));
        return firstA >= 0 && firstA > lastB;
    }

    [Fact]
    public void Server_clock_advances_by_the_local_time_that_passes()
    {
        var game = TestGame.Boot();
        Main.m_ServerTime = 1_800_000_000;
        game.Host.Seconds(3);
        // The server clock counts in seconds. It is compared to three decimals because it is built
        // up from many frame steps, whose rounding errors add up.
        Assert.Equal(1_800_000_003, Main.m_ServerTime, precision: 3);
    }

    [Theory]
    [InlineData(3600.0)]     // the machine's clock set an hour ahead, or summer time begins
    [InlineData(-86400.0)]   // set a day back
    public void A_change_of_the_machine_clock_does_not_move_the_server_clock(double jump)
    {
        var game = TestGame.Boot();
        Main.m_ServerTime = 1_800_000_000;
        var scene = game.App.Scene;
        // Step is given the time passed and the machine's clock separately. The clock jumps in the
        // first step and runs normally in the second, yet the two half seconds must add exactly 1
        // to the server time, not 3601.
        scene.Step(0.5f, scene.Clock.Now.AddSeconds(jump));
        scene.Step(0.5f, scene.Clock.Now.AddSeconds(0.5));
        Assert.Equal(1_800_000_001, Main.m_ServerTime, precision: 3);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-5.0)]
    [InlineData(1e300)]            // far beyond the year 9999
    [InlineData(253402300800.0)]   // the first second of the year 10000
    public void An_absurd_server_time_keeps_the_last_good_clock_and_is_logged_once(double bad)
    {
        var game = TestGame.Boot();
        // A good time goes in first, so that there is a value for the refused ones to leave
        // standing.
        Main.SetServerTime(1_800_000_000, "login");
        for (var i = 0; i < 3; i++) Main.SetServerTime(bad, "reportmypos");
        Assert.Equal(1_800_000_000, Main.m_ServerTime);
        // Three refusals in a row must leave a single log line, so that a server repeating a bad
        // time does not fill the log.
        Assert.Single(game.Log.Recent, l => l.Contains("server clock out of range", StringComparison.Ordinal));
        // This is one second below the refused 253402300800, which fixes the limit from both
        // sides. It also shows that a good time is still accepted after refusals.
        Main.SetServerTime(253402300799, "login");   // the last second of 9999 is still a time
        Assert.Equal(253402300799, Main.m_ServerTime);
    }

    [Fact]
    public void Ready_closes_the_dressing_room_and_moves_on_to_playing()
    {
        var game = TestGame.Boot();
        // The room is opened by hand, so that the check below sees READY close it rather than find
        // it closed all along.
        Main.m_SelectCharWindow.OpenWindow();
        Main.m_Stage.SetState(GAMEROOMSTATE.READY);
        game.Host.Frame();
        Assert.False(Main.m_SelectCharWindow.m_isVisible);
        // The first frame does the work of READY without leaving it; PLAYING comes within the next
        // three.
        Assert.Equal(GAMEROOMSTATE.READY, game.State);
        game.Host.Frames(3);
        Assert.Equal(GAMEROOMSTATE.PLAYING, game.State);
    }

    [Theory]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.Korean, "게임을 종료하시겠습니까? ")]
    [InlineData(Torvela.Platform.Seams.SystemLanguage.English, "Quit the game? ")]
    public void Escape_raises_the_exit_question(Torvela.Platform.Seams.SystemLanguage language, string question)
    {
        var game = TestGame.Boot(g => g.Device.Language = language);
        game.Host.Press(Torvela.Platform.Input.Key.Escape);
        game.Host.Frame();
        Assert.True(game.Shown(400));
        // The text is compared whole, including the space at its end.
        Assert.Equal(question, game.Text(405));
        Assert.True(game.Shown(401) && game.Shown(402) && !game.Shown(403));
    }

    [Fact]
    public void A_fault_in_a_packaged_layout_fails_the_start_with_its_file_and_line()
    {
        // The broken text replaces the layout inside the callback, before start-up reads it. Its
        // third line holds the unknown +spinner, hence the ":3:" expected in the message.
        var e = Assert.Throws<Torvela.Platform.Layout.LayoutException>(() => TestGame.Boot(g =>
            g.Resources.Texts["Layout/Loading.layout"] = "\"Loading Panel\" id=8900\n  +panel depth=100\n  +spinner speed=2\n"));
        Assert.StartsWith("Layout/Loading.layout:3:", e.Message);
        Assert.Contains("spinner", e.Message);
    }
}
