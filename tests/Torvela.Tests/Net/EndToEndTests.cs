/*
 * Boots the game against a server that LoopbackServer runs in the same process, and advances
 * frames until the game reaches an expected state. The first test seeds the server's store, signs
 * in as that player and follows the data to the labels of the dressing room. The second starts
 * with an address where nothing listens, then points the running game at the live server and
 * retries.
 */
using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Seams;
using Torvela.Server.Tests;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

/// <summary>The packaged game against the real server on loopback, from sign-in to the dressing room.</summary>
public class EndToEndTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "title_eng", "START")]
    [InlineData(SystemLanguage.Korean, "title_kor", "시작")]
    public async Task Sign_in_login_profile_title_start_and_the_currency_panel(SystemLanguage language, string titleSprite, string start)
    {
        using var loopback = new LoopbackServer();
        var store = loopback.Server.Service.Store;
        // Logging in through the store creates the account before the game starts. The game later
        // signs in with the same user id but the name "Mina", and the label still shows 미나, so the
        // stored name wins.
        var account = (await store.LoginAsync("player-7", "미나", "AB12CD34", 1000, 1, 0)).Account; // an earlier visit left an outfit
        await store.AddOutfitAsync(account.Id, Wire.Costume(0, 328, 151), 0);
        var game = loopback.Boot(g =>
        {
            g.Device.Language = language;
            g.SignIn.ScriptedUserId = "player-7";
            g.SignIn.ScriptedUserName = "Mina";
        });

        Assert.True(LoopbackServer.RunUntil(game, () => game.State == GAMEROOMSTATE.TITLE), $"state stayed {game.State}");
        // Reaching the title is not enough: the outfit must also have arrived and the transport be
        // idle before the deck is read.
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_DeckList.Count == 1 && !Main.m_PHPServerLayer.isSending()));
        game.Host.Frame();
        Assert.True(game.Shown(LoginWindow.MainPanelID));
        Assert.Equal(titleSprite, Main.m_LoginWindow.m_TitleSprite!.spriteName);
        Assert.Equal(start, game.Text(20101));
        Assert.False(game.Shown(400));
        Assert.False(game.Shown(8900));
        Assert.Equal([0, 328, 151], Main.m_UserData.m_DeckList[0].m_CostumeIndex[..3]);
        Assert.Equal(account.Id.ToString(), Main.m_UserData.m_ID);

        game.Click(LoginWindow.StartBtnID);
        Assert.Equal(GAMEROOMSTATE.SELECTCHAR, game.State);
        game.Host.Seconds(1.1);
        Assert.True(game.Shown(200));
        Assert.Equal("미나", game.Text(201));
        // The 1000 given to the seeded account, shown with a thousands separator.
        Assert.Equal("1,000", game.Text(202));
        // Points: the worth of the items everyone owns (free, and buy type 100 or more).
        var owned = Main.m_GameTableManager.m_ITM.Where(i => i!.m_BuyType == 0 || i.m_BuyType >= 100).Sum(i => i!.m_iPoint);
        // Guards the next comparison, which would prove little if both sides were zero.
        Assert.True(owned > 0);
        Assert.Equal(owned.ToString(), game.Text(GoldPanel.PointLabelID));
        // The server writes this log while the test reads it, so the list is held still during the
        // search.
        lock (loopback.Log)
        {
            Assert.Contains(loopback.Log, l => l.StartsWith("login user=" + account.Id + " result=1", StringComparison.Ordinal));
            Assert.Contains(loopback.Log, l => l.StartsWith("getcharinfo user=" + account.Id + " result=1", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_server_that_is_not_there_gets_the_retry_message_and_a_server_that_comes_back_lets_the_player_in()
    {
        using var loopback = new LoopbackServer();
        var url = loopback.Server.Url;
        // A port nobody listens on: a listener is opened and closed to find one.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, and the real number can be read only once the
        // listener has started.
        probe.Start();
        var deadPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var game = loopback.Boot(g => g.Config = g.Config with { Server1 = $"http://127.0.0.1:{deadPort}/" });

        Assert.True(LoopbackServer.RunUntil(game, () => game.Shown(400)));
        Assert.False(game.Shown(8900));
        // The failed login must not move the game on.
        Assert.Equal(GAMEROOMSTATE.LOGIN, game.State);

        // Set before the click, so that the retry goes to the live server.
        Main.m_PHPServerLayer.url = url; // the server is reachable again
        game.Click(403);
        Assert.True(LoopbackServer.RunUntil(game, () => game.State == GAMEROOMSTATE.TITLE));
    }
}
