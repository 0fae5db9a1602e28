/*
 * Checks the music and effects switches from the options file through the window to the sounds
 * played, and the opening and closing of the options and tutorial windows. `Boot` puts a line into
 * the file before the game starts, because the switches are read at start-up and not when the
 * window opens. A click on a toggle rewrites the file and changes what `SFXManager` sends to the
 * audio log, which tests clear just before the step they look at. `Main` is static and follows the
 * game booted last, so a test must boot before it reads any window.
 */
using Torvela.Core;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Support;

namespace Torvela.Tests.Presentation;

public class OptionsTests
{
    private const string OptionFile = "/data/OptionState";

    /// <summary>
    /// A null line leaves the file absent, which differs from an empty file, though both start with
    /// the switches on.
    /// </summary>
    private static TestGame Boot(string? optionLine) => TestGame.Boot(g =>
    {
        g.SignIn.Manual = true;
        if (optionLine is not null) g.Files.WriteAllText(OptionFile, optionLine);
    });

    private static UiToggle Toggle(int id) => UI_IDManager.FindInID<UiToggle>(id)!;

    /// <summary>
    /// Leaves out the lookups of sound files, so that expected lists name only what is played or
    /// stopped.
    /// </summary>
    private static List<string> Plays(TestGame game)
        => game.Audio.Events.Where(e => !e.StartsWith("find ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The line holds music first, then effects. Reading stops at the first value that is no number
    /// and the rest keep their default of on: `0,x` turns music off only, while in `x,0` the 0 is
    /// never reached.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]          // no file: both on
    [InlineData("", true, true)]            // an empty line: both on
    [InlineData("0,1\n", false, true)]
    [InlineData("1,0\n", true, false)]
    [InlineData("2,1\n", false, true)]      // only 1 is on
    [InlineData("0\n", false, true)]        // one value: the second stays on
    [InlineData("0,x\n", false, true)]      // the reading ends at a value that is no number
    [InlineData("x,0\n", true, true)]
    public void The_switches_come_from_the_options_file_and_show_when_the_window_opens(string? line, bool music, bool effects)
    {
        var game = Boot(line);
        var options = Main.m_PauseWindow;
        // Asked before the window opens, which shows that the state comes from start-up and not
        // from the toggles.
        Assert.Equal(music, options.GetOptionOnOffState(SFXManager.BGM));
        Assert.Equal(effects, options.GetOptionOnOffState(SFXManager.SoundFx));

        options.OpenWindow();
        Assert.True(game.Shown(PauseWindow.MainPanelID));
        Assert.Equal(music, Toggle(PauseWindow.BGMToggleID).value);
        Assert.Equal(effects, Toggle(PauseWindow.SoundToggleID).value);
        Assert.Equal(line, game.Files.Text(OptionFile)); // opening stores nothing
    }

    [Fact]
    public void Clicking_the_effects_switch_off_and_on_rewrites_the_file_and_silences_effects_between()
    {
        var game = Boot(null);
        Main.m_PauseWindow.OpenWindow();
        game.Click(PauseWindow.SoundToggleID);
        Assert.Equal("1,0\n", game.Files.Text(OptionFile));
        game.Audio.Events.Clear();
        Main.m_SFXManager.PlaySound("click", false, 1);
        Main.m_SFXManager.PlaySound("Battle01", false, 1);        // music is not affected
        Main.m_SFXManager.PlaySound("click", true, 1);            // an override is heard
        // Music is logged as a looping play and an effect as a one-shot. Only one click is listed,
        // the override, as the first was silenced.
        Assert.Equal(["play Battle01 loop", "oneshot click 0.3 1"], Plays(game));

        game.Click(PauseWindow.SoundToggleID);
        Assert.Equal("1,1\n", game.Files.Text(OptionFile));
        Assert.True(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.SoundFx));
    }

    [Fact]
    public void Music_asked_for_while_switched_off_starts_when_the_switch_goes_on()
    {
        // The start music is asked for with the switch off, so it is only made ready.
        var game = Boot("2,1\n");
        game.Host.Frames(3);
        Assert.DoesNotContain(Plays(game), e => e.StartsWith("play Casual Theme", StringComparison.Ordinal));
        // The name is remembered although nothing plays; the track that starts when the switch
        // goes on is this one.
        Assert.Equal("Casual Theme #5", Main.m_SFXManager.m_LastPlayBGMFileName);

        Main.m_PauseWindow.OpenWindow();
        game.Audio.Events.Clear();
        game.Click(PauseWindow.BGMToggleID);
        // The 2 that was read as off is not kept: the file is rewritten with 1 for on.
        Assert.Equal("1,1\n", game.Files.Text(OptionFile));
        Assert.Equal(["oneshot click 0.3 1", "play Casual Theme #5 loop"], Plays(game));

        game.Click(PauseWindow.BGMToggleID);
        Assert.Equal("0,1\n", game.Files.Text(OptionFile));
        Assert.Equal("stop", Plays(game)[^1]);
        // Switching off stops the music and also forgets its name, unlike a start with the switch
        // already off, where the name is kept.
        Assert.Equal("", Main.m_SFXManager.m_LastPlayBGMFileName);
    }

    [Fact]
    public void An_unreadable_options_file_leaves_both_switches_on_and_the_game_starts()
    {
        var game = TestGame.Boot(g =>
        {
            g.SignIn.Manual = true;
            // Readable, this line would turn both switches off, so finding them on proves that the
            // failed read fell back to the defaults.
            g.Files.WriteAllText(OptionFile, "0,0");
            g.Files.Broken.Add(OptionFile);
        });
        Assert.True(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.BGM));
        Assert.True(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.SoundFx));
        Main.m_PauseWindow.OpenWindow();
        game.Click(PauseWindow.SoundToggleID); // a switch that cannot be saved still switches
        Assert.False(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.SoundFx));
        // The tutorial window being set up shows that the start went on despite the failed read.
        Assert.True(Main.m_TutorialWindow.m_InitGUI);
    }

    [Fact]
    public void The_switches_survive_a_restart()
    {
        var first = Boot(null);
        Main.m_PauseWindow.OpenWindow();
        first.Click(PauseWindow.BGMToggleID);
        var saved = first.Files.Text(OptionFile);
        Assert.Equal("0,1\n", saved);

        // The second game gets only the saved text, so the state checked below can have come from
        // nowhere else.
        Boot(saved);
        Assert.False(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.BGM));
        Assert.True(Main.m_PauseWindow.GetOptionOnOffState(SFXManager.SoundFx));
    }

    [Fact]
    public void The_dressing_room_opens_the_options_and_the_tutorial_and_their_close_buttons_close_them()
    {
        var game = Boot(null);
        Main.m_SelectCharWindow.ClickOptionBtn();
        Assert.True(game.Shown(PauseWindow.MainPanelID));
        game.Click(PauseWindow.CloseBtnID);
        Assert.False(game.Shown(PauseWindow.MainPanelID));
        // The window's own flag is checked beside the panel, since `ClickContinue` must act
        // differently on a hidden window.
        Assert.False(Main.m_PauseWindow.m_isVisible);

        Main.m_SelectCharWindow.ClickHelpBtn();
        Assert.True(game.Shown(TutorialWindow.MainPanelID));
        game.Click(TutorialWindow.CloseBtnID);
        Assert.False(game.Shown(TutorialWindow.MainPanelID));
    }

    [Fact]
    public void Continue_closes_the_shown_window_and_resumes_play_but_does_nothing_while_hidden()
    {
        Boot(null);
        var stage = Main.m_Stage;
        // The state is noted and compared, so the hidden case does not depend on which state the
        // game boots into.
        var before = stage.GetState();
        Main.m_PauseWindow.ClickContinue();
        Assert.Equal(before, stage.GetState());

        Main.m_PauseWindow.OpenWindow();
        // Set to true by hand, so that finding it false afterwards can only be the work of
        // `ClickContinue`.
        stage.m_StateChangeOnceAction = true;
        Main.m_PauseWindow.ClickContinue();
        Assert.False(Main.m_PauseWindow.m_isVisible);
        Assert.Equal(GAMEROOMSTATE.PLAYING, stage.GetState());
        Assert.False(stage.m_StateChangeOnceAction);
    }
}
