/*
 * Checks how panels fade in and out and how an effect pack plays, stops and mutes its children.
 * `Fader` boots a game and puts a banner with a panel and its fader into the scene; the tests then
 * advance the host frame by frame, 1/30 s each, and read alpha and the active flag between steps.
 * Because the fade moves only with those frames, the frame counts are the timing being tested. The
 * effect pack test builds its own object tree and reads the recorded audio events instead.
 */
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Support;

namespace Torvela.Tests.Presentation;

public class EffectTests
{
    private static (TestGame game, PanelActionManager fader, UiPanel panel) Fader()
    {
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        var obj = new GameObject("Banner");
        var panel = obj.AddComponent<UiPanel>();
        var fader = obj.AddComponent<PanelActionManager>();
        fader.m_Panel = panel;
        game.App.Scene.Add(obj);
        return (game, fader, panel);
    }

    [Fact]
    public void Hide_fades_slowly_then_fast_then_slowly_over_one_second_and_then_deactivates()
    {
        var (game, fader, panel) = Fader();
        fader.Hide();
        // Frames of 1/30 s; easeInOutQuart gives 0.0128 of the way at 0.2 s, half at 0.5 s, 0.9872 at 0.8 s.
        var expected = new (int frames, float alpha)[] { (6, 0.9872f), (15, 0.5f), (24, 0.0128f), (29, 0.0002f) };
        var done = 0;
        foreach (var (frames, alpha) in expected)
        {
            // The frame numbers in the table count from the start of the fade, so only the
            // difference is run: 6, 9, 9 and 5 frames.
            game.Host.Frames(frames - done);
            done = frames;
            Assert.Equal(alpha, panel.alpha, 3);
            Assert.True(panel.gameObject.activeSelf, $"hidden already after {frames} frames");
        }
        // The thirtieth frame completes the second: alpha must now be exactly 0 and the object
        // inactive, which it was not one frame earlier.
        game.Host.Frames(1);
        Assert.Equal(0f, panel.alpha);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Show_is_at_once_and_stops_a_running_fade_so_the_panel_stays_shown()
    {
        var (game, fader, panel) = Fader();
        // Starts both inactive and nearly transparent, so `Show` has to put right the active flag
        // as well as the alpha.
        panel.gameObject.SetActive(false);
        panel.alpha = 0.2f;
        fader.Show();
        Assert.Equal(1f, panel.alpha);
        Assert.True(panel.gameObject.activeSelf);

        fader.Hide();
        // Fifteen frames are half of the fade, so alpha is near 0.5 when `Show` cuts in; a fade
        // left running would hide the panel 15 frames later.
        game.Host.Frames(15);
        fader.Show();
        Assert.Equal(1f, panel.alpha);
        game.Host.Frames(45); // well past the end of the fade it cut short
        Assert.Equal(1f, panel.alpha);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(fader.IsFading);

        fader.Hide(); // and it still fades when asked again
        game.Host.Frames(30);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_fading_out_lets_a_tap_through_to_the_button_beneath_it()
    {
        var (game, fader, panel) = Fader();
        // Puts the banner above `Under`, whose panel keeps its default depth, so the cover is the
        // first to meet a tap.
        panel.depth = 10;
        panel.gameObject.AddComponent<UiSprite>().raycastTarget = true; // a full-size cover, as a dimmed screen is
        var under = new GameObject("Under");
        under.AddComponent<UiPanel>();
        var button = under.AddComponent<UiSprite>();
        var taps = 0;
        under.AddComponent<UiButton>().Clicked += _ => taps++;
        game.App.Scene.Add(under);

        // The control case: the fully shown cover takes the tap, so the count of 1 further down
        // can only be due to `Hide`.
        game.Host.Tap(button);
        game.Host.Frame();
        Assert.Equal(0, taps);

        fader.Hide();
        game.Host.Frame();
        game.Host.Tap(button);
        game.Host.Frame();
        Assert.Equal(1, taps);
        // The panel is still active, so the tap passed because of the fade and not because the
        // cover had already gone.
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void An_effect_pack_restarts_stops_and_mutes_its_effects_by_name()
    {
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        var root = new GameObject("Effects");
        var pack = root.AddComponent<EffectPack>();
        var sparkle = new GameObject("Sparkle");
        sparkle.SetParent(root);
        var sparkleSound = sparkle.AddComponent<EffectSound>();
        sparkleSound.clip = "reward";
        var stars = new GameObject("Stars");
        stars.SetParent(root);
        var deep = new GameObject("Twinkle"); // a sound deeper down, and inactive, is collected too
        deep.SetParent(stars);
        var deepSound = deep.AddComponent<EffectSound>();
        deepSound.clip = "click";
        deep.SetActive(false);
        game.App.Scene.Add(root);

        // Effects are the direct children only: `Twinkle` is missing here, though its sound is
        // collected below.
        Assert.Equal(["Sparkle", "Stars"], pack.m_Effects.Select(e => e.Name));
        Assert.Equal([sparkleSound, deepSound], pack.m_AudioSources);
        Assert.All(pack.m_AudioSources, s => Assert.Equal(0.6f, s.volume));

        game.Audio.Events.Clear();
        pack.PlayEffect("Sparkle");
        // The stop comes before the play even on a first start, so an effect that is already
        // sounding begins again from its start.
        Assert.Equal(["stop", "find reward", "play reward"], game.Audio.Events);
        Assert.Same(sparkle, pack.m_pCurOnEffect);
        // An empty or unknown name changes nothing: the current effect stays `Sparkle`.
        pack.PlayEffect("");
        pack.PlayEffect("Nothing");
        Assert.Same(sparkle, pack.m_pCurOnEffect);

        // Stops the named effect alone. `Stars` was never played but is active since its creation,
        // and `StopEffects` switches it off as well.
        pack.StopEffect("Sparkle");
        Assert.False(sparkle.activeSelf);
        Assert.True(stars.activeSelf);
        pack.StopEffects();
        Assert.False(stars.activeSelf);

        // Muting reaches the sounds of inactive objects too, as `Twinkle` has been inactive since
        // before the pack joined the scene.
        pack.SetFXSoundOnOff(false);
        Assert.All(pack.m_AudioSources, s => Assert.True(s.mute));
        pack.SetFXSoundOnOff(true);
        Assert.All(pack.m_AudioSources, s => Assert.False(s.mute));
    }
}
