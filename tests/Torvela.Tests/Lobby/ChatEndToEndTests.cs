using System.Globalization;
using Torvela.Core;
using Torvela.Lobby;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Tests.Support;

namespace Torvela.Tests.Lobby;

/// <summary>
/// Talking in the town: the game, signed in as Mina, and Bo, a second player on the same server
/// (speaking its wire, as one game runs per process), on the server's own rules and clock.
/// </summary>
public sealed class ChatEndToEndTests
{
    private const int Box = 400, Yes = 401, TownBtn = 735;

    private readonly TestClock _clock = new();

    private sealed record Peer(LoopbackServer Server, string Id, string Key)
    {
        public int Code => int.Parse(Id, CultureInfo.InvariantCulture);

        public static Peer SignIn(LoopbackServer server, string googleId, string nick)
        {
            var reply = Send(server, ("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", nick), ("UserNickName", nick),
                ("UserIDLoginKey", null), ("LoginKey", "-1"));
            var login = Replies.Read<Login.Record>(Login.Request, Payload(reply)).Single();
            return new Peer(server, login.UserId, login.LoginKey.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>Bo's report, standing at x, saying the line (or nothing); the records of the reply.</summary>
        public List<ReportMyPos.Record> Report(float x, string chat = "")
            => Replies.Read<ReportMyPos.Record>(ReportMyPos.Request, Payload(Send(Server, ("select", "reportmypos"), ("UserID", Id), ("UserIDLoginKey", Id),
                ("LoginKey", Key), ("id", Id), ("LastChatMessage", chat), ("PosX", x.ToString(CultureInfo.InvariantCulture)), ("PosY", "0"),
                ("CostumeIndex", ""), ("StageType", "0")))).ToList();
    }

    private static string Send(LoopbackServer server, params (string Key, string? Value)[] fields)
    {
        var envelope = WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), Wire.Key);
        var reply = server.Server.Service.HandleAsync(envelope).AsTask().GetAwaiter().GetResult();
        return WireCipher.Decrypt(reply.Body, Wire.Key);
    }

    private static string Payload(string reply)
    {
        Assert.True(ReplyText.TryParse(reply, out _, out var code, out var payload), reply);
        Assert.Equal("1", code);
        return payload;
    }

    private static LobbyCharSlot2 Me => Main.m_LobbyCharManager.m_MyLobbyChar!;

    private static LobbyCharSlot2? Shown(int code) => Main.m_LobbyCharManager.m_OtherCharList.FirstOrDefault(s => s.m_isUse && s.m_LobbyCharData.m_ID == code);

    private static bool Bubble(LobbyCharSlot2 slot, out string text)
    {
        text = slot.m_ChatLabel?.text ?? "";
        return slot.m_ChatRoot is { activeSelf: true };
    }

    // One report period of the game, and its answer.
    private static void NextReport(TestGame game)
    {
        game.Host.Seconds(LobbyCharManager.ReportSeconds + 0.1);
        Assert.True(LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending()));
    }

    // A request started now has been answered (a frame task posts it a frame or so later).
    private static void Answered(TestGame game)
    {
        game.Host.Frames(3);
        Assert.True(LoopbackServer.RunUntil(game, () => !Main.m_PHPServerLayer.isSending()));
    }

    [Fact]
    public void Two_players_talk_see_each_others_bubbles_one_mutes_the_other_and_a_refused_line_is_told()
    {
        using var loopback = new LoopbackServer(configure: o => o.Clock = _clock);
        var bo = Peer.SignIn(loopback, "bo", "Bo");
        var game = loopback.EnterDressingRoom("mina", "Mina");
        game.Click(TownBtn);
        Answered(game);
        var x = Me.transform.localPosition.X;
        bo.Report(x + 160);
        NextReport(game);
        var boChar = Shown(bo.Code);
        Assert.NotNull(boChar);

        // Mina types, in Hangul and Latin; the keys under the letters do not walk her.
        game.Click(TownChatBar.TalkBtnID);
        Assert.True(game.Shown(TownChatBar.BarID));
        game.Host.Type("안녕 ");
        game.Host.Input.KeyDown(Key.D);
        game.Host.Type("d");
        game.Host.Frames(5);
        game.Host.Input.KeyUp(Key.D);
        game.Host.Press(Key.Backspace);
        game.Host.Type("hi");
        Assert.Equal(x, Me.transform.localPosition.X);
        Assert.Equal("안녕 hi", Main.m_TownWindow.m_ChatBar!.m_Text);
        game.Host.Press(Key.Enter);
        Answered(game);
        Assert.True(Bubble(Me, out var mine));
        Assert.Equal("안녕 hi", mine);
        var heard = bo.Report(x + 160).Single(r => r.LobbyId == Main.m_UserData.m_RecomCode);
        Assert.Equal("안녕 hi", heard.Chat);

        // Bo answers with a word of the list in it: Mina sees his bubble, masked, once.
        _clock.Now = _clock.Now.AddSeconds(3);
        bo.Report(x + 160, "씨발 Love your outfit!");
        NextReport(game);
        Assert.True(Bubble(boChar!, out var his));
        Assert.Equal("** Love your outfit!", his);
        game.Host.Seconds(LobbyCharSlot2.MaxBubbleSeconds + 0.1);
        Assert.False(Bubble(boChar!, out _));
        NextReport(game); // the same line listed again is not said again
        Assert.False(Bubble(boChar!, out _));

        // Mina mutes Bo from his bubble: his next line does not show.
        _clock.Now = _clock.Now.AddSeconds(3);
        bo.Report(x + 160, "hello?");
        NextReport(game);
        Assert.True(Bubble(boChar!, out _));
        game.Host.Tap(boChar!.m_ChatRoot!.GetComponent<UiSprite>()!);
        game.Host.Frames(2);
        Assert.True(game.Shown(Box));
        Assert.Contains("Bo", Main.m_MessageBoxManager.m_CurWindowInfo!.exp, StringComparison.Ordinal);
        game.Click(Yes);
        game.Host.Frame();
        Assert.False(Bubble(boChar, out _));
        _clock.Now = _clock.Now.AddSeconds(3);
        bo.Report(x + 160, "are you there?");
        NextReport(game);
        Assert.False(Bubble(boChar, out _));

        // Two phrases in a row: the second comes too soon, and the toast says why.
        _clock.Now = _clock.Now.AddSeconds(3);
        game.Click(TownChatBar.FirstPhraseBtnID);
        Answered(game);
        Assert.True(Bubble(Me, out var phrase));
        Assert.Equal(TwoLanguages.Pick(ChatTexts.Phrases[0]), phrase);
        game.Click(TownChatBar.FirstPhraseBtnID + 1);
        Answered(game);
        game.Host.Frames(2);
        Assert.Equal(TwoLanguages.Pick(ChatTexts.TooSoon), game.Text(ToastWindow.TextLabelID));
        Assert.Equal(TwoLanguages.Pick(ChatTexts.Phrases[0]), bo.Report(x + 160).Single(r => r.LobbyId == Main.m_UserData.m_RecomCode).Chat);

        // Escape puts the bar away, and asks nothing.
        game.Host.Press(Key.Escape);
        game.Host.Frames(2);
        Assert.False(game.Shown(TownChatBar.BarID));
        Assert.False(game.Shown(Box));
    }

    [Fact]
    public void The_bar_takes_no_more_characters_than_the_server_keeps()
    {
        using var loopback = new LoopbackServer(configure: o => { o.Clock = _clock; o.ChatLength = 4; });
        var game = loopback.EnterDressingRoom("mina", "Mina");
        game.Click(TownBtn);
        Answered(game);
        game.Host.Press(Key.Enter);
        game.Host.Type("가나다라마바");
        Assert.Equal("가나다라", Main.m_TownWindow.m_ChatBar!.m_Text);
        Assert.Equal("4/4", game.Text(TownChatBar.CountLabelID));
    }
}
