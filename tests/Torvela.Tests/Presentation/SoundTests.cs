/*
 * Checks how a sound name becomes audio events: looping music, single effects, the random battle
 * theme, and the sounds of buttons and messages. Most tests boot with a small sound table laid
 * over the packaged one, so that volumes and music flags are known; the button test keeps the
 * packaged table and varies the option file. Where a list of events is compared, what booting
 * recorded is cleared first.
 */
using Torvela.Core;
using Torvela.Tests.Support;

namespace Torvela.Tests.Presentation;

public class SoundTests
{
    /// <summary>
    /// The two themes differ in volume so that a mix-up would show. The click has 1.0 here but is
    /// expected at 0.3 below, so the number in the table is not the volume that is played for an
    /// effect.
    /// </summary>
    private const string Sounds =
        "index|SoundFileName|isBGM|DefaultVolume\r\n" +
        "1|Theme|1|0.7\r\n" +
        "2|Other Theme|1|0.5\r\n" +
        "3|click|0|1.0\r\n" +
        "4|Battle01|1|0.8\r\n5|Battle02|1|0.8\r\n6|Battle03|1|0.8\r\n7|Battle04|1|0.8\r\n8|Battle05|1|0.8\r\n";

    private static TestGame Boot() => TestGame.Boot(g =>
    {
        g.SignIn.Manual = true;
        // Has to be set in this callback, before the application is built, to take the place of
        // the packaged table.
        g.Resources.Texts["GameTable/SDT"] = Sounds;
    });

    private static List<string> Plays(TestGame game)
        => game.Audio.Events.Where(e => !e.StartsWith("find ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Music_loops_and_asking_for_it_again_does_not_restart_it_unless_overridden()
    {
        var game = Boot();
        game.Audio.Events.Clear();
        var sfx = Main.m_SFXManager;
        sfx.PlaySound("Theme", false, 1);
        sfx.PlaySound("Theme", false, 1);
        // Two requests give one event, because the second names the music that is already playing.
        Assert.Equal(["play Theme loop"], Plays(game));
        Assert.Equal(0.7f, sfx.m_BGMAudioAource!.Volume);
        // The override restarts the same theme and adds the second "play Theme loop"; changing to
        // another theme needs no override.
        sfx.PlaySound("Theme", true, 1);
        sfx.PlaySound("Other Theme", false, 1);
        Assert.Equal(["play Theme loop", "play Theme loop", "play Other Theme loop"], Plays(game));
        Assert.Equal("Other Theme", sfx.m_LastPlayBGMFileName);
    }

    [Fact]
    public void Switching_music_off_forgets_it_and_on_plays_the_last_again()
    {
        var game = Boot();
        var sfx = Main.m_SFXManager;
        sfx.PlaySound("Theme", false, 1);
        sfx.ActiveBGM(false);
        Assert.Equal("", sfx.m_LastPlayBGMFileName);
        game.Audio.Events.Clear();
        // The remembered name is empty at this point, so the replay cannot be taken from
        // m_LastPlayBGMFileName.
        sfx.ActiveBGM(true);
        Assert.Equal(["play Theme loop"], Plays(game));
    }

    [Theory]
    [InlineData("click", 1.2f, "oneshot click 0.3 1.2")]     // an effect of the table
    [InlineData("unlisted", 1f, "oneshot unlisted 0.6 1")]   // no record: an effect, louder
    public void Effects_play_once_at_the_volume_their_record_gives(string name, float pitch, string expected)
    {
        var game = Boot();
        game.Audio.Events.Clear();
        // The pitch comes through unchanged, 1.2 in the first case, while the volume depends on
        // the record: 0.3 for click, 0.6 for a name without one.
        Main.m_SFXManager.PlaySound(name, false, pitch);
        Assert.Equal([expected], Plays(game));
    }

    [Fact]
    public void Battle_plays_one_of_the_five_battle_themes()
    {
        var game = Boot();
        var heard = new HashSet<string>();
        // If the five themes are equally likely, sixty passes that all give the same one have a
        // chance of 0.2 to the power 59, so the count check below does not fail by bad luck.
        for (var i = 0; i < 60; i++)
        {
            Main.m_SFXManager.PlaySound("Battle", true, 1);
            heard.Add(Main.m_SFXManager.m_LastPlayBGMFileName);
        }
        Assert.Subset(new HashSet<string> { "Battle01", "Battle02", "Battle03", "Battle04", "Battle05" }, heard);
        Assert.True(heard.Count > 1);
        // "Battle" stands for a group and must be replaced by a numbered name before the audio is
        // asked for a sound.
        Assert.DoesNotContain("find Battle", game.Audio.Events);
    }

    [Theory]
    [InlineData("1,1", true, new[] { "oneshot click 0.3 1" })]
    [InlineData("1,1", false, new string[0])]  // a disabled button does nothing, so says nothing
    [InlineData("1,0", true, new string[0])]   // the effects switch is off
    public void A_click_on_a_button_plays_the_click_unless_effects_are_off(string options, bool enabled, string[] expected)
    {
        var game = TestGame.Boot(g =>
        {
            g.SignIn.Manual = true;
            g.Files.WriteAllText("/data/OptionState", options);
        });
        game.Host.Frames(2); // past the start music
        Main.m_TutorialWindow.OpenWindow();
        Torvela.Core.UI_IDManager.FindInID<Torvela.Platform.Ui.UiButton>(Torvela.Presentation.TutorialWindow.CloseBtnID)!.isEnabled = enabled;
        // Cleared after the window is open, so that only the click itself can add events.
        game.Audio.Events.Clear();
        game.Click(Torvela.Presentation.TutorialWindow.CloseBtnID);
        Assert.Equal(expected, Plays(game));
    }

    [Fact]
    public void A_message_plays_its_sound_when_it_shows()
    {
        var game = Boot();
        game.Host.Frames(2); // past the start music
        game.Audio.Events.Clear();
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "hello", -1);
        Assert.Empty(Plays(game)); // queued, not shown yet
        game.Host.Frames(1);
        Assert.Equal(["oneshot open 0.6 1"], Plays(game));
    }
}
