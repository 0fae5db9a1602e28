/*
 * Checks when the help pages open in the dressing room, what they show, and how taps and keys move
 * through them. The tests boot a game on scripted seams, pass LOGIN, set the stage to SELECTCHAR
 * and let some host time run, then act on widgets and read them back by UI ID. The UI registry and
 * the windows on Main are static, so lookups concern the game booted last. What one start
 * remembers reaches the next only as the state file's text, which the test hands over itself.
 */
using Torvela.App;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Support;

namespace Torvela.Tests.Presentation;

public class TutorialTests
{
    private const string StateFile = "/data/" + TutorialWindow.TutorialStateFile;

    // Key names read the same on both keyboards.
    private static readonly string[] KeyNames = ["W", "A", "S", "D", "Esc"];

    /// <summary>The game started as far as the dressing room, with the player's files holding <paramref name="seen"/> (null for none).</summary>
    private static TestGame StartToDressingRoom(TutorialAtStart atStart, string? seen, SystemLanguage language = SystemLanguage.English)
    {
        // Configuration, language and file are set in the callback because TestGame.Boot runs it
        // before GameApp.Build; set afterwards, they would come too late for the start.
        var game = TestGame.Boot(g =>
        {
            g.Config = g.Config with { Tutorial = atStart };
            g.Device.Language = language;
            if (seen is not null) g.Files.WriteAllText(StateFile, seen);
        });
        game.RunTo(GAMEROOMSTATE.LOGIN);
        Main.m_Stage.SetState(GAMEROOMSTATE.SELECTCHAR);
        game.Host.Seconds(1.5);
        // Failing here separates a dressing room that never opened from a fault in the tutorial
        // itself.
        Assert.True(game.Shown(700));
        return game;
    }

    /// <summary>
    /// Looked up afresh on each call, so it follows the latest boot; a missing sprite ends the test
    /// with a null reference.
    /// </summary>
    private static UiSprite Picture() => UI_IDManager.FindInID<UiSprite>(TutorialWindow.TutorialSpriteID)!;

    [Fact]
    public void The_first_start_shows_the_tutorial_and_the_next_start_of_that_player_does_not()
    {
        var first = StartToDressingRoom(TutorialAtStart.FirstStart, seen: null);
        Assert.True(first.Shown(TutorialWindow.MainPanelID));
        Assert.Equal(TutorialWindow.Pages[0].Picture, Picture().spriteName);
        first.Click(TutorialWindow.CloseBtnID);
        var kept = first.Files.Text(StateFile);
        Assert.NotNull(kept);

        // The second game has its own empty MemoryFileStore, so the kept text must be written into
        // it. From here on ask only the second game, since Shown reads the shared registry.
        var second = StartToDressingRoom(TutorialAtStart.FirstStart, kept);
        Assert.False(second.Shown(TutorialWindow.MainPanelID));
        Main.m_SelectCharWindow.ClickHelpBtn(); // the help button still opens it
        Assert.True(second.Shown(TutorialWindow.MainPanelID));
    }

    /// <summary>
    /// The last two columns are whether the panel is open and what the state file then holds, null
    /// meaning no file. The third row expects "1\n" although nothing was closed, so opening the
    /// tutorial is enough to mark it as seen.
    /// </summary>
    [Theory]
    [InlineData(TutorialAtStart.Skip, null, false, null)]       // a scripted run: shut, and nothing remembered
    [InlineData(TutorialAtStart.Always, "1\n", true, "1\n")]    // asked for: shown though seen
    [InlineData(TutorialAtStart.Always, null, true, "1\n")]
    public void Whether_the_tutorial_opens_at_start_follows_the_configuration(TutorialAtStart atStart, string? seen, bool shown, string? after)
    {
        var game = StartToDressingRoom(atStart, seen);
        Assert.Equal(shown, game.Shown(TutorialWindow.MainPanelID));
        Assert.Equal(after, game.Files.Text(StateFile));
    }

    [Fact]
    public void A_players_file_that_cannot_be_read_or_written_shows_the_tutorial_and_the_game_goes_on()
    {
        var game = TestGame.Boot(g =>
        {
            g.Config = g.Config with { Tutorial = TutorialAtStart.FirstStart };
            // This content would count as seen if it could be read, so an open tutorial proves
            // that the failed read was taken as not seen. It is written before the path is marked
            // broken.
            g.Files.WriteAllText(StateFile, "1\n");
            g.Files.Broken.Add(StateFile);
        });
        game.RunTo(GAMEROOMSTATE.LOGIN);
        Main.m_Stage.SetState(GAMEROOMSTATE.SELECTCHAR);
        game.Host.Seconds(1.5);
        Assert.True(game.Shown(TutorialWindow.MainPanelID));
        Assert.True(game.Shown(700));
        Assert.True(game.Shown(200)); // the start went on past the file: the currency panel opened too
    }

    [Theory]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.English)]
    public void Every_page_shows_its_picture_and_its_text_in_the_players_language_alone(SystemLanguage language)
    {
        var game = StartToDressingRoom(TutorialAtStart.Always, null, language);
        // Page texts are stored with Korean at index 0 and English at 1, so this is the index of
        // the language that must not appear.
        var other = language == SystemLanguage.Korean ? 1 : 0;
        for (var page = 0; page < TutorialWindow.Pages.Length; page++)
        {
            var expected = TutorialWindow.Pages[page];
            Assert.Equal(expected.Picture, Picture().spriteName);
            foreach (var id in new[] { TutorialWindow.TitleLabelID, TutorialWindow.HeadingLabelID, TutorialWindow.TextLabelID, TutorialWindow.PrevLabelID, TutorialWindow.NextLabelID })
            {
                // A missing label becomes an empty text, so the next check fails with its page and
                // ID.
                var text = game.Text(id) ?? "";
                Assert.False(string.IsNullOrWhiteSpace(text), $"page {page + 1}: label {id} is empty");
                Assert.Empty(OneLanguageTests.Foreign(text, language, KeyNames));
            }
            Assert.NotEqual(expected.Text[other], game.Text(TutorialWindow.TextLabelID));
            Assert.Equal($"{page + 1} / {TutorialWindow.Pages.Length}", game.Text(TutorialWindow.PageLabelID));
            // With n pages the first n - 1 taps turn the page and the last one closes the panel,
            // which the check after the loop relies on.
            game.Click(TutorialWindow.NextBtnID);
        }
        Assert.False(game.Shown(TutorialWindow.MainPanelID)); // the last page's button starts the game
    }

    [Fact]
    public void The_page_buttons_turn_the_pages_and_the_first_page_has_no_way_back()
    {
        var game = StartToDressingRoom(TutorialAtStart.Always, null);
        var back = UI_IDManager.FindInID<UiButton>(TutorialWindow.PrevBtnID)!;
        Assert.False(back.isEnabled);
        // The tap is made although the button is disabled, to show that the page index stays at 0
        // and does not go below it.
        game.Click(TutorialWindow.PrevBtnID);
        Assert.Equal(0, Main.m_TutorialWindow.m_iPage);

        // Two taps lead from index 0 to 2 and one back to 1, so this test needs at least three
        // pages.
        game.Click(TutorialWindow.NextBtnID);
        game.Click(TutorialWindow.NextBtnID);
        Assert.Equal(TutorialWindow.Pages[2].Picture, Picture().spriteName);
        Assert.True(back.isEnabled);
        game.Click(TutorialWindow.PrevBtnID);
        Assert.Equal(TutorialWindow.Pages[1].Picture, Picture().spriteName);

        game.Click(TutorialWindow.CloseBtnID);
        Main.m_SelectCharWindow.ClickHelpBtn(); // opened again, it starts from the first page
        Assert.Equal(TutorialWindow.Pages[0].Picture, Picture().spriteName);
        Assert.Equal("Next", game.Text(TutorialWindow.NextLabelID));
    }

    [Fact]
    public void The_keys_turn_the_pages_a_message_on_top_takes_them_first_and_escape_closes()
    {
        var game = StartToDressingRoom(TutorialAtStart.Always, null);
        var tutorial = Main.m_TutorialWindow;
        // Right and Enter both go forward, so the index runs 0, 1, 2.
        game.Host.Press(Key.Right);
        game.Host.Press(Key.Enter);
        Assert.Equal(2, tutorial.m_iPage);
        game.Host.Press(Key.Left);
        Assert.Equal(1, tutorial.m_iPage);
        game.Host.Press(Key.Left);
        game.Host.Press(Key.Left); // no page before the first
        Assert.Equal(0, tutorial.m_iPage);

        // The flag shows that the message box took Enter; the unchanged page index shows that the
        // tutorial did not get the same key as well.
        var answered = false;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "?", -1, onYes: () => answered = true);
        game.Host.Frames(2);
        game.Host.Press(Key.Enter);
        Assert.True(answered);
        Assert.Equal(0, tutorial.m_iPage);

        // Starts at 1 because the tutorial stands on index 0: one press fewer than there are pages
        // reaches the last page without going past it.
        for (var i = 1; i < TutorialWindow.Pages.Length; i++) game.Host.Press(Key.Right);
        Assert.Equal(TutorialWindow.Pages[^1].Picture, Picture().spriteName);
        Assert.Equal("Let's play!", game.Text(TutorialWindow.NextLabelID));
        game.Host.Press(Key.Escape);
        Assert.False(game.Shown(TutorialWindow.MainPanelID));
        Assert.True(game.Shown(700));
        game.Host.Press(Key.Right); // with the help shut, the keys leave the dressing room alone
        Assert.False(game.Shown(TutorialWindow.MainPanelID));
    }
}
