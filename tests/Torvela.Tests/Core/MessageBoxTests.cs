/*
 * Checks the game's message box from queuing to answer. Add_Message only queues a message with its
 * kind, text, item index and optional yes and no actions; the next frame puts it on screen, and a
 * click or key answers it, closes the box and makes way for the message behind it. The tests
 * therefore follow the order queue, frame, answer, and then read the widgets by UI ID, the quit
 * count, the log or the queue itself.
 */
using Torvela.Core;
using Torvela.Data;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

public class MessageBoxTests
{
    private const int Box = 400, Yes = 401, No = 402, OK = 403, Text = 405, Item = 406;

    private static TestGame Boot() => TestGame.Boot(g => g.SignIn.Manual = true);

    [Fact]
    public void Queued_messages_show_one_at_a_time_in_order()
    {
        var game = Boot();
        var box = Main.m_MessageBoxManager;
        box.Add_Message(GameMessageType.NorMessage, "first", -1);
        box.Add_Message(GameMessageType.NorMessage, "second", -1);
        box.Add_Message(GameMessageType.NorMessage, "third", -1);
        Assert.False(game.Shown(Box)); // queuing shows nothing by itself

        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            // One frame brings up the front message. The two further frames below must leave it
            // there, as it is the click on OK that moves the queue on.
            game.Host.Frame();
            Assert.True(game.Shown(Box));
            seen.Add(game.Text(Text));
            game.Host.Frames(2);
            Assert.Equal(seen[^1], game.Text(Text)); // stays until answered
            game.Click(OK);
        }
        Assert.Equal(["first", "second", "third"], seen);
        Assert.False(game.Shown(Box));
        // m_YesNoWindows is the queue, so it must be empty once the third message is answered.
        Assert.Empty(box.m_YesNoWindows);
    }

    [Theory]
    [InlineData(GameMessageType.NorMessage, false)]
    [InlineData(GameMessageType.ExitApp, false)]
    [InlineData(GameMessageType.UpdateApp, false)]
    [InlineData(GameMessageType.ExitGame, true)]
    [InlineData(GameMessageType.LoadDeck, true)]
    [InlineData(GameMessageType.DeleteDeck, true)]
    [InlineData(GameMessageType.BuyItem, true)]
    [InlineData(GameMessageType.SaveDeck, true)]
    [InlineData(GameMessageType.UploadContest, true)]
    public void Each_kind_shows_its_buttons(GameMessageType kind, bool question)
    {
        var game = Boot();
        Main.m_MessageBoxManager.Add_Message(kind, "", -1);
        game.Host.Frame();

        Assert.True(game.Shown(Box)); // an empty text still shows the box
        Assert.Equal("", game.Text(Text));
        // A question offers Yes and No without OK, a notice offers OK alone; the single flag
        // states both halves, so a kind showing all three buttons would fail.
        Assert.Equal(question, game.Shown(Yes));
        Assert.Equal(question, game.Shown(No));
        Assert.Equal(!question, game.Shown(OK));
        Assert.False(game.Shown(Item));
    }

    [Theory]
    [InlineData(GameMessageType.ExitGame, Yes, 1, false)]
    [InlineData(GameMessageType.ExitGame, No, 0, false)]
    [InlineData(GameMessageType.ExitApp, OK, 1, false)]
    [InlineData(GameMessageType.UpdateApp, OK, 1, true)]
    [InlineData(GameMessageType.NorMessage, OK, 0, false)]
    public void Answers_quit_or_open_the_store_page_as_their_kind_says(GameMessageType kind, int button, int quits, bool opensStore)
    {
        var game = Boot();
        Main.m_MessageBoxManager.Add_Message(kind, "?", -1);
        game.Host.Frame();
        game.Click(button);

        Assert.Equal(quits, game.AppControl.QuitCount);
        Assert.Equal(opensStore ? ["https://store.example/torvela"] : Array.Empty<string>(), game.AppControl.OpenedUrls);
        // UpdateApp also quits, but by way of the store page and without this log line. So
        // ExitGame answered yes and ExitApp expect it, while UpdateApp and the two rows with no
        // quit expect it to be absent.
        Assert.Equal(quits == 1 && kind != GameMessageType.UpdateApp, game.Log.Recent.Contains("application end"));
        Assert.DoesNotContain("error: application end", game.Log.Recent);
        Assert.False(game.Shown(Box));
    }

    [Theory]
    [InlineData(Yes, 1, 0)]
    [InlineData(No, 0, 1)]
    public void An_answer_runs_the_action_its_message_was_queued_with_once(int button, int yeses, int nos)
    {
        var game = Boot();
        var box = Main.m_MessageBoxManager;
        // Both actions of the second message raise the same counter, so next shows any answer that
        // reaches that message, whichever button gave it.
        int yes = 0, no = 0, next = 0;
        box.Add_Message(GameMessageType.LoadDeck, "first", -1, () => yes++, () => no++);
        box.Add_Message(GameMessageType.DeleteDeck, "second", -1, () => next++, () => next++);
        game.Host.Frame();

        game.Click(button);
        // For the Yes row this is (1, 0, 0): one click runs one action of the first message and
        // must not run on into the second, which is still waiting.
        Assert.Equal((yeses, nos, 0), (yes, no, next));
        game.Host.Frame();
        Assert.Equal("second", game.Text(Text));

        game.Click(button);
        box.ClickYes(); // answered already: with nothing on screen, nothing more runs
        box.ClickNo();
        // The second click takes next to 1. Had either direct call above still found the answered
        // message, next would be 2 or 3.
        Assert.Equal((yeses, nos, 1), (yes, no, next));
    }

    [Fact]
    public void The_item_preview_shows_a_known_item_and_keeps_its_state_for_an_unknown_one()
    {
        var game = Boot();
        var dress = new ItemTable { index = 328, ItemName = "Ribbon Blouse" };
        // The table is cut down to one item, so 328 is found and 77777 is not.
        Main.m_GameTableManager.m_ITM = [dress];
        var box = Main.m_MessageBoxManager;

        box.Add_Message(GameMessageType.BuyItem, "buy?", 328);
        game.Host.Frame();
        Assert.True(game.Shown(Item));
        Assert.Same(dress, box.m_ItemSlot!.m_pITM);
        game.Click(No);

        box.Add_Message(GameMessageType.NorMessage, "unknown item", 77777);
        game.Host.Frame();
        // The order of the messages matters: an unknown index leaves the preview as the 328
        // message left it, shown and holding the same item, while -1 hides it.
        Assert.True(game.Shown(Item));
        Assert.Same(dress, box.m_ItemSlot.m_pITM);
        game.Click(OK);

        box.Add_Message(GameMessageType.NorMessage, "none", -1);
        game.Host.Frame();
        Assert.False(game.Shown(Item));
    }

    [Fact]
    public void The_box_covers_the_screen_so_nothing_under_it_takes_a_click()
    {
        var game = Boot();
        Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);
        game.Host.Frames(2);
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "over the title", -1);
        game.Host.Frame();

        game.Click(LoginWindow.StartBtnID);

        // Start would move the game on to SELECTCHAR, so a state still at TITLE shows that the
        // click did not get through the box.
        Assert.Equal(GAMEROOMSTATE.TITLE, game.State);
        Assert.True(game.Shown(Box));
    }

    /// <summary>
    /// Enter stands for yes or OK and Escape for no, so on ExitGame they give one quit and none.
    /// ExitApp has no way to decline, so Escape leaves it on screen.
    /// </summary>
    [Theory]
    [InlineData(GameMessageType.ExitGame, Torvela.Platform.Input.Key.Escape, false, 0)]
    [InlineData(GameMessageType.ExitGame, Torvela.Platform.Input.Key.Enter, false, 1)]
    [InlineData(GameMessageType.NorMessage, Torvela.Platform.Input.Key.Escape, false, 0)]
    [InlineData(GameMessageType.NorMessage, Torvela.Platform.Input.Key.Space, false, 0)]
    [InlineData(GameMessageType.ExitApp, Torvela.Platform.Input.Key.Escape, true, 0)]   // only its button ends the game
    [InlineData(GameMessageType.ExitApp, Torvela.Platform.Input.Key.Enter, false, 1)]
    public void Keys_answer_the_message_on_screen(GameMessageType kind, Torvela.Platform.Input.Key key, bool stillShown, int quits)
    {
        var game = Boot();
        Main.m_MessageBoxManager.Add_Message(kind, "?", -1);
        game.Host.Frame();
        game.Host.Press(key);
        Assert.Equal(stillShown, game.Shown(Box));
        Assert.Equal(quits, game.AppControl.QuitCount);
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows); // Escape on a message does not queue the quit question
    }
}
