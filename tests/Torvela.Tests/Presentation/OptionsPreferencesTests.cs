/*
 * Exercises the options window over an open dressing room: language, volume steps, and the
 * full-screen switch. `OpenOptions` boots the dressing room, may visit the town first, selects the
 * tops and opens the window; the tests then click by control id. Each choice is followed to three
 * places: the kept preferences, the labels or bars on screen, and the part of the game that obeys
 * it. `Preferences.Saved` records the writes in order, so it also shows when a click wrote
 * nothing.
 */
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Presentation;

public class OptionsPreferencesTests
{
    private const int OptionsBtn = 733, OutfitsLabel = 20520, JobShirt = 202;

    /// <summary>
    /// `configure` reaches the game as it is set up, so preferences given there are in place before
    /// any window shows them.
    /// </summary>
    private static TestGame OpenOptions(Action<TestGame>? configure = null, bool visitTown = false)
    {
        var game = DressingFixture.Open(configure: configure);
        // The visit comes before the options open, so the store signs are already written in
        // Korean and the language change has to reach them while the town is closed.
        if (visitTown)
        {
            game.Click(735);
            game.Host.Frames(5);
            game.Click(Torvela.Economy.TownWindow.BackBtnID);
            game.Host.Frames(5);
        }
        DressingFixture.SelectCategory(2); // the tops, whose job shirt wears the job mark
        game.Host.Frames(5);
        game.Click(OptionsBtn);
        game.Host.Frame();
        Assert.True(game.Shown(PauseWindow.MainPanelID));
        return game;
    }

    /// <summary>
    /// Hidden objects are searched too, because the town is closed when this is read. `Single`
    /// throws unless exactly one store has index 1.
    /// </summary>
    private static string StoreSign() => Main.m_TownWindow.gameObject.GetComponentsInChildren<Torvela.Economy.TownStore>(includeInactive: true)
        .Single(s => s.m_StoreIndex == 1).m_StoreNameLabel!.text;

    /// <summary>
    /// The job shirt shows its mark in the price label of its slot, so a relabelled card is
    /// recognised by that text.
    /// </summary>
    private static string? JobMark => DressingFixture.SlotOf(JobShirt).m_BuyPriceLabel!.text;

    [Fact]
    public void Choosing_a_language_relabels_what_is_open_at_once_and_keeps_the_choice()
    {
        var game = OpenOptions(visitTown: true);
        Assert.Equal(0, Main.m_UserData.m_SelectedLanguageIndex);
        Assert.Equal("부티크", StoreSign());
        Assert.Equal("코디 목록", game.Text(OutfitsLabel));

        game.Click(PauseWindow.EnglishBtnID);
        game.Host.Frame();

        Assert.Equal(1, Main.m_UserData.m_SelectedLanguageIndex);
        Assert.Equal(["language=en"], game.Preferences.Saved);
        Assert.Equal("Outfits", game.Text(OutfitsLabel));                    // the dressing room's numbered labels
        Assert.Equal("Options", game.Text(PauseWindow.TitleLabelID));        // the options themselves
        Assert.Equal("Music", game.Text(PauseWindow.BGMLabelID));
        Assert.Equal("Job reward", JobMark);                                  // the item cards
        // The pink sprite marks the button of the language in use.
        Assert.Equal("btn_pink", UI_IDManager.FindInID<UiButton>(PauseWindow.EnglishBtnID)!.normalSprite);
        Assert.Equal("Boutique", StoreSign());                                // and what shows later
        // A message asked for from now on reads in English too.
        Assert.Equal("Options", ErrorList.GetErrorText(20533));

        game.Click(PauseWindow.KoreanBtnID);
        game.Host.Frame();
        Assert.Equal(0, Main.m_UserData.m_SelectedLanguageIndex);
        Assert.Equal("코디 목록", game.Text(OutfitsLabel));
        Assert.Equal("알바 보상", JobMark);
        Assert.Equal(["language=en", "language=ko"], game.Preferences.Saved);

        game.Click(PauseWindow.KoreanBtnID); // the language in use: nothing to change or keep
        Assert.Equal(2, game.Preferences.Saved.Count);
    }

    [Fact]
    public void The_volume_buttons_step_between_silence_and_full_and_the_sounds_follow()
    {
        var game = OpenOptions();
        var music = Main.m_SFXManager.m_BGMAudioAource!;
        // What is heard is this table volume times the player's level, so the table value is
        // needed to work out the expected volume.
        var table = Main.m_SFXManager.m_BGMTableVolume;

        // Each click moves the level by a tenth: 1 becomes 0.7 after three. The check on the
        // preference is exact, so the small drift of repeated float subtraction would fail it.
        for (var i = 0; i < 3; i++) game.Click(PauseWindow.MusicDownBtnID);
        Assert.Equal(0.7f, game.Preferences.MusicVolume);
        Assert.Equal(table * 0.7f, music.Volume, 4);                           // the music playing follows at once
        Assert.Equal("70%", game.Text(PauseWindow.MusicLevelID));
        Assert.Equal(0.7f, UI_IDManager.FindInID<UiProgressBar>(PauseWindow.MusicBarID)!.value, 4);

        // Ten clicks reach 0 and the last two must be lost. If the level had gone on to -0.2, the
        // two clicks up that follow would give 0 and not 0.2.
        for (var i = 0; i < 12; i++) game.Click(PauseWindow.EffectsDownBtnID);
        Assert.Equal(0f, game.Preferences.EffectsVolume);
        Assert.Equal("0%", game.Text(PauseWindow.EffectsLevelID));
        game.Click(PauseWindow.EffectsUpBtnID);
        game.Click(PauseWindow.EffectsUpBtnID);
        Assert.Equal(0.2f, game.Preferences.EffectsVolume);
        game.Audio.Events.Clear();
        Main.m_SFXManager.PlaySound("click", false, 1);
        // The click's own volume of 0.3 times the effects level of 0.2 gives 0.06.
        Assert.Equal(["oneshot click 0.06 1"], game.Audio.Events.Where(e => e.StartsWith("oneshot", StringComparison.Ordinal)));

        // Three clicks bring 0.7 back to 1; the other two must leave it there.
        for (var i = 0; i < 5; i++) game.Click(PauseWindow.MusicUpBtnID);
        Assert.Equal(1f, game.Preferences.MusicVolume);
        Assert.Equal("100%", game.Text(PauseWindow.MusicLevelID));
    }

    [Fact]
    public void Kept_choices_show_when_the_options_open_and_the_full_screen_switch_keeps_its_own()
    {
        var game = OpenOptions(g =>
        {
            g.Preferences.MusicVolume = 0.4f;
            g.Preferences.FullScreen = true;
        });
        Assert.Equal("40%", game.Text(PauseWindow.MusicLevelID));
        Assert.True(UI_IDManager.FindInID<UiToggle>(PauseWindow.FullScreenToggleID)!.value);
        // Emptied so that the list below holds only what the switch itself writes.
        game.Preferences.Saved.Clear();

        game.Click(PauseWindow.FullScreenToggleID);
        Assert.False(game.Preferences.FullScreen);
        Assert.Equal(["fullScreen=False"], game.Preferences.Saved);

        // Escape closes the options as their close button does.
        game.Host.Press(Key.Escape);
        game.Host.Frames(10);
        Assert.False(game.Shown(PauseWindow.MainPanelID));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_screen_switch_shows_only_where_the_host_can_go_full_screen(bool can)
    {
        var game = OpenOptions(g => g.Preferences = new Torvela.Platform.Headless.MemoryPreferences { CanFullScreen = can });
        // The whole row is looked up, not just the toggle, so its caption goes with it.
        Assert.Equal(can, game.Shown(PauseWindow.FullScreenRowID));
    }
}
