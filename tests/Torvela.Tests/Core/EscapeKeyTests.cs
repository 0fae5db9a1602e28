/*
 * Presses Escape in a running game and checks which layer takes the press: a message box, a
 * pop-up, then the window or store beneath it, with the quit question coming up only once these
 * are gone. Every test opens its screen through a fixture, sends the key through the Escape
 * helper, which also runs a frame, and then reads the static state in Main and the fixtures. The
 * fixture has to open the game first, because that state is read straight after it.
 */
using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Economy;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

/// <summary>Escape closes what stands on top first, and asks to quit only over a bare screen.</summary>
public class EscapeKeyTests
{
    private static void Escape(TestGame game)
    {
        game.Host.Press(Key.Escape);
        game.Host.Frame();
    }

    /// <summary>
    /// Checks the type as well as isShow, because any other message on screen, such as a purchase
    /// question, would also set isShow.
    /// </summary>
    private static bool QuitAsked() => Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo.WindowType: GameMessageType.ExitGame };

    [Theory]
    [InlineData(720, 1300)]   // saved outfits
    [InlineData(729, 1900)]   // jobs
    [InlineData(733, 2200)]   // options
    [InlineData(732, 2300)]   // help
    public void Escape_closes_the_window_the_dressing_room_opened_then_asks_to_quit(int button, int window)
    {
        var game = DressingFixture.Open();
        game.Click(button);
        game.Host.Frame();
        Assert.True(game.Shown(window));

        Escape(game);
        Assert.False(game.Shown(window));
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
        // The press that closed the window must be used up by it; if it also raised the question,
        // the box would already be showing here.
        Assert.False(Main.m_MessageBoxManager.isShow);

        Escape(game);
        Assert.True(QuitAsked());
        Escape(game); // no to the question: the game goes on
        Assert.False(Main.m_MessageBoxManager.isShow);
        Assert.False(game.AppControl.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_job_pop_up_before_the_job_list_beneath_it()
    {
        var game = AlbaFixture.OpenList();
        AlbaFixture.Running(1, 30);
        Main.m_AlbaWindow.OpenPopUp();
        game.Host.Frame();

        Escape(game);
        Assert.False(game.Shown(AlbaPopUpWindow.MainPanelID));
        Assert.True(game.Shown(AlbaWindow.MainPanelID));
        Escape(game);
        Assert.False(game.Shown(AlbaWindow.MainPanelID));
        Assert.False(Main.m_MessageBoxManager.isShow);
    }

    [Fact]
    public void Escape_leaves_a_store_for_the_town_and_asks_to_quit_in_the_town()
    {
        var game = TownFixture.Open();
        TownFixture.EnterStore(game, 1);

        Escape(game);
        Assert.False(TownFixture.Store.m_isVisible);
        Assert.True(TownFixture.Town.m_isVisible);
        Assert.False(Main.m_MessageBoxManager.isShow);

        Escape(game);
        Assert.True(QuitAsked());
        Assert.True(TownFixture.Town.m_isVisible);
    }

    [Fact]
    public void Escape_on_a_purchase_question_answers_no_and_takes_the_item_off_again()
    {
        var game = DressingFixture.Open();
        DressingFixture.SlotOf(200).ClickBtn();
        game.Host.Frame();
        // The click puts item 200 on before the question is answered, so a no has to bring 151
        // back, and no post may have gone out.
        Assert.Equal(200, DressingFixture.Worn[2]);

        Escape(game);
        Assert.False(Main.m_MessageBoxManager.isShow);
        Assert.Equal(151, DressingFixture.Worn[2]);
        Assert.Empty(game.Http.Posts);
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
    }
}
